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
    public const float Frame = 1f / 30f;

    /// <summary>Seconds from the start until the level-complete pop-up, or null when it did not come within the limit.</summary>
    public static float? Finish(string mode, int number, int car = 0)
    {
        var level = LevelCatalogue.Installed().Load(mode, number).Level!;
        var career = CareerLevel.OfNumber(mode, number);
        using var game = HeadlessGame.Career(mode, career.Scene, () => PlayerPrefs.SetInt(PrefKeys.CarSelected, car), autopilot: true, startFrames: 0);
        var host = game.Host;
        host.RunFrames(2, Frame);
        var manager = EngineObject.FindObjectOfType<GameManager>()!;
        float start = Time.time;
        // The finish volume completes the level two seconds after the crossing.
        bool done = host.RunUntil(() => manager.gameState == GameManager.Completed, level.TimeLimit + EndPoint.CompleteDelay, Frame);
        if (done && level.Race)
        {
            // A race ends with the player's place among the opponents that started.
            var standings = EngineObject.FindObjectOfType<RaceStandings>()!;
            Assert.InRange(standings.finishingPosition, 1, level.Opponents + 1);
            Assert.Equal(level.Opponents, standings.race!.carsInstance.Count(c => c != null));
        }
        if (!done) Stuck = Where();
        Clock = EngineObject.FindObjectOfType<RunClock>() is { finished: true } clock ? clock.Centiseconds : null;
        Driven = EngineObject.FindObjectsOfType<Stuntfield.Engine.Vehicles.FollowAIDriver>().FirstOrDefault(a => a.CompareTag(TrackSignals.CarTag))?.name;
        return done ? Time.time - start - EndPoint.CompleteDelay : null;
    }

    /// <summary>Where a run that did not finish left the car, and which car was driven.</summary>
    [ThreadStatic] static string? Stuck, Driven;
    /// <summary>The run clock's time of the last finished run, in hundredths.</summary>
    [ThreadStatic] static int? Clock;

    /// <summary>Where the autopilot's car is, for a run that did not finish.</summary>
    static string Where()
    {
        var ai = EngineObject.FindObjectsOfType<Stuntfield.Engine.Vehicles.FollowAIDriver>().FirstOrDefault(a => a.CompareTag(TrackSignals.CarTag));
        if (ai == null) return "no car";
        var track = EngineObject.FindObjectOfType<TrackPacer>()?.track?.layout;
        var p = ai.transform.position;
        string segment = track == null ? "" : $", segment {track.Samples[track.NearestSample(p)].Segment} ({track.Spans[track.Samples[track.NearestSample(p)].Segment].Kind})";
        return $"at {ai.progress:0} m of {ai.pathLength:0} m{segment}, {ai.resets} resets, game state {EngineObject.FindObjectOfType<GameManager>()?.gameState}";
    }

    /// <summary>Drives the level, writes its finish time against its limit, and fails when it is over. With the
    /// starter car, whose runs set the medal times, the run must also earn gold: the medals are in reach.</summary>
    public static void Check(ITestOutputHelper output, string mode, int number, int car = 0)
    {
        Stuck = null;
        Clock = null;
        float? t = Finish(mode, number, car);
        var level = LevelCatalogue.Installed().Load(mode, number).Level!;
        var limit = level.TimeLimit;
        string time = t is { } s ? s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s" : "did not finish, " + Stuck;
        string medal = Clock is { } cs && level.Medals is { } m ? $", clock {RunTime.Format(cs)}: {MedalRule.Name(MedalRule.Earned(cs, m))}" : "";
        output.WriteLine($"autopilot {mode} {number} ({Driven}): {time} of {limit:0} s{medal}");
        Assert.True(t != null && t <= limit, $"{mode} {number}: the autopilot did not finish within {limit} s");
        if (car != 0) return;
        Assert.True(level.Medals != null, $"{mode} {number} has no medal times (dotnet run --project tools/LevelGen -- medals .)");
        Assert.True(Clock != null, $"{mode} {number}: the run clock did not see the finish");
        Assert.True(MedalRule.Earned(Clock!.Value, level.Medals!) >= Medal.Gold,
            $"{mode} {number}: the autopilot's {RunTime.Format(Clock.Value)} is slower than gold at {level.Medals!.Gold} s");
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
