using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Tracks;

namespace Game.Tests.LevelPlay;

/// <summary>Best times and medals, through Classic 1 finished by the autopilot in the real scene.</summary>
public class RunRecordTests
{
    static readonly CareerLevel Classic1 = CareerLevel.OfNumber(ModeTable.Classic, 1);
    static string BestKey => PrefKeys.BestTime(ModeTable.Classic, 1);
    static string MedalKey => PrefKeys.Medal(ModeTable.Classic, 1);

    /// <summary>Finishes Classic 1 with the autopilot; <paramref name="atFinish"/> runs at the crossing, before the
    /// pop-up sets the run against the records.</summary>
    static CareerRun Finish(Action? prefs = null, Action<RunClock>? atFinish = null, CareerLevel? level = null)
    {
        var at = level ?? Classic1;
        var run = new CareerRun(at.Set.Mode, at.Scene, prefs, autopilot: true);
        var clock = run.game.Get<RunClock>();
        Assert.True(run.RunUntil(() => clock.finished, 150f), $"the autopilot did not finish {at.Set.Mode} {at.Number}");
        atFinish?.Invoke(clock);
        Assert.True(run.RunUntil(() => run.Shown("Level Complete"), 3f));
        return run;
    }

    static string Shown(CareerRun run, string name) => run.game.Object(name).GetComponent<Text>()!.text;

    public static TheoryData<int, Medal, bool, Medal> Records => new()
    {
        // stored best (hundredths, 0 for none), stored medal, whether the run is a new best, medal kept after it
        { 0, Medal.None, true, Medal.Gold },
        { 99_99, Medal.Bronze, true, Medal.Gold },
        { 10_00, Medal.Master, false, Medal.Master },
    };

    /// <summary>A faster run replaces the best and says so; a slower one keeps the old best; the medal kept is the best
    /// ever won. The autopilot's own run equals its time in the file, which earns gold, not master.</summary>
    [Theory, MemberData(nameof(Records))]
    public void AFinishedRun_SetsTheBestTimeAndMedal_OnlyWhenItBeatsThem(int storedBest, Medal storedMedal, bool newBest, Medal kept)
    {
        using var run = Finish(() =>
        {
            if (storedBest > 0) PlayerPrefs.SetInt(BestKey, storedBest);
            if (storedMedal != Medal.None) PlayerPrefs.SetInt(MedalKey, (int)storedMedal);
        });
        var clock = run.game.Get<RunClock>();
        int time = clock.Centiseconds;
        int best = newBest ? time : storedBest;
        Assert.Equal(best, run.game.Int(BestKey));
        Assert.Equal((int)kept, run.game.Int(MedalKey));

        Assert.Equal(RunTime.Format(time), Shown(run, "Run Time"));
        Assert.Equal("BEST " + RunTime.Format(best), Shown(run, "Best Time"));
        Assert.Equal(newBest, run.Shown("New Best"));
        Assert.Equal("GOLD", Shown(run, "Medal Name"));
        Assert.Equal(MedalRule.Centiseconds(LevelCatalogue.Installed().Load(ModeTable.Classic, 1).Level!.Medals!.Autopilot), time);
        Assert.Equal(2000, run.Coins);
    }

    public static TheoryData<int[], Medal, string, string> MedalCases => new()
    {
        // medal times as hundredths relative to the run (autopilot, gold, silver, bronze), medal, next medal, gap
        { new[] { 1, 200, 400, 600 }, Medal.Master, "FASTER THAN THE AUTOPILOT", "" },
        { new[] { 0, 200, 400, 600 }, Medal.Gold, "MASTER: BEAT THE AUTOPILOT'S {a}", "0.01 SECONDS FASTER" },
        { new[] { -300, 0, 400, 600 }, Medal.Gold, "MASTER: BEAT THE AUTOPILOT'S {a}", "3.01 SECONDS FASTER" },
        { new[] { -300, -50, 0, 600 }, Medal.Silver, "GOLD AT {g}", "0.50 SECONDS FASTER" },
        { new[] { -300, -200, -1, 0 }, Medal.Bronze, "SILVER AT {s}", "0.01 SECONDS FASTER" },
        { new[] { -300, -200, -100, -1 }, Medal.None, "BRONZE AT {b}", "0.01 SECONDS FASTER" },
    };

    /// <summary>The pop-up names the medal the run won and how much faster the next one is; master only for a run
    /// faster than the autopilot's.</summary>
    [Theory, MemberData(nameof(MedalCases))]
    public void ThePopUp_ShowsTheMedalWon_AndTheTimeToTheNextOne(int[] relative, Medal medal, string next, string gap)
    {
        MedalTimes? times = null;
        using var run = Finish(atFinish: clock =>
        {
            int t = clock.Centiseconds;
            float At(int i) => (t + relative[i]) / 100f;
            clock.medals = times = new MedalTimes { Autopilot = At(0), Gold = At(1), Silver = At(2), Bronze = At(3) };
        });
        string Format(float s) => RunTime.Format(MedalRule.Centiseconds(s));
        Assert.Equal(MedalRule.Name(medal), Shown(run, "Medal Name"));
        Assert.Equal(medal != Medal.None, run.Shown("Medal"));
        Assert.Equal(next.Replace("{a}", Format(times!.Autopilot)).Replace("{g}", Format(times.Gold)).Replace("{s}", Format(times.Silver))
            .Replace("{b}", Format(times.Bronze)), Shown(run, "Next Medal"));
        Assert.Equal(gap, Shown(run, "Next Medal Gap"));
        Assert.Equal((int)medal, run.game.Int(MedalKey));
    }

    public static TheoryData<int, int, Medal, string, string> RaceCases => new()
    {
        // place the player crossed the line in, the autopilot's medal time relative to the run, medal, next medal, gap
        { 1, 1, Medal.Master, "FASTER THAN THE AUTOPILOT", "" },
        { 2, 1, Medal.Gold, "MASTER: WIN THE RACE", "" },
        { 3, 1, Medal.Gold, "MASTER: WIN THE RACE", "" },
        { 3, -50, Medal.Gold, "MASTER: WIN THE RACE", "0.51 SECONDS FASTER" },
        { 1, -50, Medal.Gold, "MASTER: BEAT THE AUTOPILOT'S {a}", "0.51 SECONDS FASTER" },
    };

    /// <summary>In a race (Classic 5, two rivals) the master medal, the best there is, needs the win: a run fast
    /// enough for it that crossed the line behind a rival is told it came second or third and keeps gold, on the card
    /// and in the saved medal.</summary>
    [Theory, MemberData(nameof(RaceCases))]
    public void ARaceRun_WinsTheMasterMedalOnlyInFirstPlace(int place, int autopilot, Medal medal, string next, string gap)
    {
        var race = CareerLevel.OfNumber(ModeTable.Classic, 5);
        MedalTimes? times = null;
        using var run = Finish(level: race, atFinish: clock =>
        {
            int t = clock.Centiseconds;
            clock.medals = times = new MedalTimes { Autopilot = (t + autopilot) / 100f, Gold = (t + 200) / 100f, Silver = (t + 400) / 100f, Bronze = (t + 600) / 100f };
            EngineObject.FindObjectOfType<Stuntfield.Content.Course.RaceStandings>()!.finishingPosition = place;
        });
        Assert.Equal($"FINISHED {Stuntfield.Content.Course.RaceStandings.Ordinal(place)} OF 3", Shown(run, "Place"));
        Assert.Equal(MedalRule.Name(medal), Shown(run, "Medal Name"));
        Assert.Equal(next.Replace("{a}", RunTime.Format(MedalRule.Centiseconds(times!.Autopilot))), Shown(run, "Next Medal"));
        Assert.Equal(gap, Shown(run, "Next Medal Gap"));
        Assert.Equal((int)medal, run.game.Int(PrefKeys.Medal(ModeTable.Classic, 5)));
    }

    public static TheoryData<int, float?, float, float, float> Thresholds => new()
    {
        // autopilot (hundredths), time limit of a timed level, gold, silver, bronze
        { 41_00, null, 45.1f, 51.3f, 59.5f },
        { 17_49, null, 19.3f, 21.9f, 25.4f },
        { 100_00, null, 110f, 125f, 145f },
        { 48_93, 63f, 53.9f, 61.2f, 63f },
        { 58_00, 61f, 61f, 61f, 61f },
    };

    /// <summary>Gold is the autopilot's time × 1.10, silver × 1.25, bronze × 1.45, rounded up to the tenth (an exact
    /// product stays put), each capped at a timed level's limit.</summary>
    [Theory, MemberData(nameof(Thresholds))]
    public void MedalTimes_FollowTheRule(int autopilot, float? limit, float gold, float silver, float bronze)
    {
        var m = MedalRule.From(autopilot, limit);
        Assert.Equal(autopilot / 100f, m.Autopilot);
        Assert.Equal((gold, silver, bronze), (m.Gold, m.Silver, m.Bronze));
        Assert.Equal(Medal.Gold, MedalRule.Earned(autopilot, m));
        Assert.Equal(Medal.Master, MedalRule.Earned(autopilot - 1, m));
        Assert.True(MedalRule.Earned(MedalRule.Centiseconds(m.Bronze), m) >= Medal.Bronze);
        Assert.Equal(Medal.None, MedalRule.Earned(MedalRule.Centiseconds(m.Bronze) + 1, m));
    }
}
