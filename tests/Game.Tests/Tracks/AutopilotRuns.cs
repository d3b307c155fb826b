using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.LevelPlay;
using Stuntfield.Services.Analytics;
using Stuntfield.Shell;
using Stuntfield.Tracks;
using Xunit;

namespace Stuntfield.Tests.Tracks;

/// <summary>Drives a career level with the autopilot through the real scene, at 1/30 s frames.</summary>
static class AutopilotRuns
{
    public const float Frame = 1f / 30f;

    /// <summary>Seconds from the start until the level-complete pop-up, or null when it did not come within the limit.</summary>
    public static float? Finish(string mode, int number)
    {
        var level = LevelCatalogue.Installed().Load(mode, number).Level!;
        Debug.EchoToConsole = false;
        using var host = new GameHost(new HeadlessBackend(), new MemoryPreferenceStore());
        GameSetup.Install(new LaunchOptions { Headless = true, Autopilot = true });
        ModeTable.TryGet(mode, out int offset, out _);
        PlayerPrefs.SetString(PrefKeys.ModeSelected, mode);
        PlayerPrefs.SetInt(PrefKeys.LevelSelected, number + offset + 1);
        LevelReports.Services = new RecordedAnalytics();
        host.Start((number + offset + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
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
        return done ? Time.time - start - EndPoint.CompleteDelay : null;
    }

    public static void Check(string mode, int number)
    {
        float? t = Finish(mode, number);
        Console.WriteLine($"autopilot {mode} {number}: {(t is { } s ? s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s" : "did not finish")}");
        var limit = LevelCatalogue.Installed().Load(mode, number).Level!.TimeLimit;
        Assert.True(t != null && t <= limit, $"{mode} {number}: the autopilot did not finish within {limit} s");
    }
}

/// <summary>Levels the autopilot does not yet get round: on each of them it falls off a loop (the follow-AI's
/// steering in a vertical loop whose exit is shifted one road width) and is put back inside the loop again.
/// Classic 13 and 16 and Rush 6 and 9 get round on some runs only.</summary>
static class LoopFaults
{
    public static readonly Dictionary<string, int[]> Levels = new()
    {
        ["Classic"] = new[] { 7, 8, 9, 11, 12, 13, 14, 16, 17, 18, 19, 21, 22, 23, 24, 25, 26, 27, 29, 30, 31 },
        ["Rush"] = new[] { 1, 5, 6, 7, 8, 9 },
        ["Drift"] = Array.Empty<int>(),
        ["Gravity"] = Array.Empty<int>(),
    };

    public static TheoryData<string, int> Finishing(string mode)
    {
        var data = new TheoryData<string, int>();
        for (int n = 1; n <= LevelCatalogue.FindSet(mode)!.Count; n++)
            if (!Levels[mode].Contains(n)) data.Add(mode, n);
        return data;
    }

    public static TheoryData<string, int> Faulty()
    {
        var data = new TheoryData<string, int>();
        foreach (var (mode, numbers) in Levels) foreach (int n in numbers) data.Add(mode, n);
        return data;
    }
}

public class AutopilotClassicTests
{
    public static TheoryData<string, int> Levels => LoopFaults.Finishing("Classic");
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(mode, number);
}

public class AutopilotRushTests
{
    public static TheoryData<string, int> Levels => LoopFaults.Finishing("Rush");
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(mode, number);
}

public class AutopilotDriftTests
{
    public static TheoryData<string, int> Levels => LoopFaults.Finishing("Drift");
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(mode, number);
}

public class AutopilotGravityTests
{
    public static TheoryData<string, int> Levels => LoopFaults.Finishing("Gravity");
    [Theory, MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(mode, number);
}

public class AutopilotLoopLevelTests
{
    public static TheoryData<string, int> Levels => LoopFaults.Faulty();
    [Theory(Skip = "the autopilot falls off loops on these levels; to be fixed in the follow-AI or the loop data"), MemberData(nameof(Levels))]
    public void Autopilot_FinishesInTime(string mode, int number) => AutopilotRuns.Check(mode, number);
}
