using Stuntfield.Career;
using Stuntfield.Content;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Testing;
using Stuntfield.Tracks;
using Xunit.Abstractions;

namespace Game.Tests.Tracks;

/// <summary>Drives a career level with the autopilot through the real scene, at 1/30 s frames.</summary>
static class AutopilotRuns
{
    public const float Frame = CourseDrive.Frame;

    /// <summary>Drives the level, writes its finish time against its limit, and fails when it is over. With the
    /// autopilot in the starter car, whose runs set the medal times, the run must also earn gold: the medals are in
    /// reach.</summary>
    public static void Check(ITestOutputHelper output, string mode, int number, int car = 0, bool novice = false)
    {
        var run = CourseDrive.Run(mode, number, car, novice);
        float? t = run.Seconds;
        var level = LevelCatalogue.Installed().Load(mode, number).Level!;
        var limit = level.TimeLimit;
        string time = t is { } s ? s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s" : "did not finish, " + run.Where;
        string medal = run.Clock is { } cs && level.Medals is { } m ? $", clock {RunTime.Format(cs)}: {MedalRule.Name(MedalRule.Earned(cs, m))}" : "";
        string who = novice ? "novice" : "autopilot";
        output.WriteLine($"{who} {mode} {number} ({run.Car}): {time} of {limit:0} s{medal}" + (novice ? $", {run.Resets} resets" : ""));
        Assert.True(t != null && t <= limit, $"{mode} {number}: the {who} did not finish within {limit} s");
        if (car != 0 || novice) return;
        Assert.True(level.Medals != null, $"{mode} {number} has no medal times (dotnet run --project tools/LevelGen -- medals .)");
        Assert.True(run.Clock != null, $"{mode} {number}: the run clock did not see the finish");
        Assert.True(MedalRule.Earned(run.Clock!.Value, level.Medals!) >= Medal.Gold,
            $"{mode} {number}: the autopilot's {RunTime.Format(run.Clock.Value)} is slower than gold at {level.Medals!.Gold} s");
    }

    /// <summary>Levels <paramref name="first"/> to <paramref name="last"/> of a set (to its end when the set is shorter).</summary>
    public static TheoryData<string, int> Levels(string mode, int first = 1, int last = int.MaxValue)
    {
        var data = new TheoryData<string, int>();
        for (int n = first; n <= Math.Min(last, LevelCatalogue.FindSet(mode)!.Count); n++) data.Add(mode, n);
        return data;
    }
}

// One class per batch of about eight levels: xunit runs classes in parallel, the cases of a class one by one.

public class AutopilotClassicOpeningTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels => AutopilotRuns.Levels("Classic", 1, 8);
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(output, mode, number);
}

public class AutopilotClassicEarlyTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels => AutopilotRuns.Levels("Classic", 9, 16);
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(output, mode, number);
}

public class AutopilotClassicLateTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels => AutopilotRuns.Levels("Classic", 17, 24);
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(output, mode, number);
}

public class AutopilotClassicClosingTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels => AutopilotRuns.Levels("Classic", 25);
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(output, mode, number);
}

public class AutopilotRushTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels => AutopilotRuns.Levels("Rush");
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(output, mode, number);
}

public class AutopilotDriftTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels => AutopilotRuns.Levels("Drift");
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(output, mode, number);
}

public class AutopilotGravityTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels => AutopilotRuns.Levels("Gravity");
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(output, mode, number);
}

// The tables above drive the starter car. These levels and cars were lost before: a van and a taxi losing their
// speed to body contact in loops, a supercar thrown over the finish banner, a formula car thrown off the road in
// low gravity and put back past the finish, cars falling into the ground below.
public class AutopilotOtherCarsTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, int> Runs => new()
    {
        { "Classic", 7, 8 }, { "Classic", 7, 14 }, { "Classic", 8, 13 }, { "Classic", 26, 8 },
        { "Rush", 5, 5 }, { "Rush", 5, 8 }, { "Gravity", 1, 15 }, { "Gravity", 3, 14 }, { "Gravity", 10, 12 },
    };

    [Theory, MemberData(nameof(Runs))]
    public void Autopilot_FinishesInTime(string mode, int number, int car) => AutopilotRuns.Check(output, mode, number, car);
}

// A new player must be able to climb the first levels of every set: the novice drives them through the touch controls.
public class NoviceFirstLevelsTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> Levels => new()
    {
        { "Classic", 1 }, { "Classic", 2 }, { "Classic", 3 }, { "Rush", 1 }, { "Rush", 2 }, { "Rush", 3 },
        { "Drift", 1 }, { "Drift", 2 }, { "Drift", 3 }, { "Gravity", 1 }, { "Gravity", 2 }, { "Gravity", 3 },
    };

    [Theory, MemberData(nameof(Levels))]
    public void Novice_FinishesInTime(string mode, int number) => AutopilotRuns.Check(output, mode, number, novice: true);
}
