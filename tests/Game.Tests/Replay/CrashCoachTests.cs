using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.LevelPlay;
using Stuntfield.Replay;
using Stuntfield.Tracks;

namespace Game.Tests.Replay;

public class CrashCoachTests
{
    /// <summary>The first untimed level over the void whose first gap, off a ramp with no boost pad on the way, has no
    /// pool: a slow car that drops into it falls off the course.</summary>
    static readonly (string Mode, int Number, int Gap) Falling = FirstFall();
    static int FallScene => CareerLevel.OfNumber(Falling.Mode, Falling.Number).Scene;
    static int GapSegment => Falling.Gap;

    static (string, int, int) FirstFall()
    {
        var catalogue = LevelCatalogue.Installed();
        foreach (var set in LevelCatalogue.Sets.Where(s => s.Mode != ModeTable.Rush))
            for (int n = 1; n <= set.Count; n++)
            {
                var level = catalogue.Load(set.Mode, n).Level!;
                if (level.Environment.Ground != "void" || level.Race) continue;
                var segs = level.Segments;
                int gap = segs.ToList().FindIndex(s => s.Kind == SegmentKind.Gap);
                if (gap >= 2 && segs[gap].Pool != true && segs[gap - 1].Kind == SegmentKind.Ramp && segs[gap].Features.All(f => f.Kind != "Gravitytest")
                    && segs.Take(gap).All(s => s.Features.All(f => f.Kind is not ("NitrousBoost" or "SpingBox" or "box_out")))) return (set.Mode, n, gap);
            }
        throw new InvalidOperationException("no untimed level over the void opens with a gap without a pool");
    }

    const float SlowSpeed = 10f;

    /// <summary>The autopilot drives that level too slowly for its gap and lets go of the car once it is in the air,
    /// so the car falls and the level fails.</summary>
    static CareerRun FallIntoTheGap()
    {
        var run = new CareerRun(Falling.Mode, FallScene, autopilot: true);
        var car = run.Car!;
        var ai = car.GetComponent<FollowAIDriver>()!;
        var screen = EngineObject.FindObjectOfType<ReplayScreen>(true)!;
        ai.SetPath(screen.line, closedLoop: false);
        // Once the pacer has handed the driver the road's frame, it no longer sets the driver's speed.
        run.game.RunFrames(3);
        EngineObject.FindObjectOfType<Stuntfield.Content.Course.TrackPacer>()!.enabled = false;
        ai.maxSpeed = SlowSpeed;
        ai.useBoost = false;
        var vc = car.GetComponent<VehicleController>()!;
        var layout = TrackLayout.Build(FallLevel());
        var lip = layout.Samples[layout.Spans[GapSegment].FirstSample].Position;
        Assert.True(run.RunUntil(() =>
        {
            if (ai.enabled && !vc.isGrounded && Vector3.Distance(car.transform.position, lip) < 15f) ai.enabled = false;
            return run.Manager.gameState == GameManager.Failed;
        }, 120f), $"the car did not fall off {Falling.Mode} {Falling.Number}");
        run.game.RunFrames(2);
        return run;
    }

    static LevelData FallLevel() => new LevelCatalogue(Path.Combine(Application.dataPath, "levels")).Load(Falling.Mode, Falling.Number).Level!;

    [Fact]
    public void AfterAFall_WhyShowsTheLastTakeOff_AndItsSpeedAgainstTheSpeedTheGapNeeds()
    {
        using var run = FallIntoTheGap();
        var recording = run.game.Get<RunRecorder>().recording;
        Assert.Equal(IncidentKind.Fall, recording.IncidentAt(recording.IncidentCount - 1).Kind);
        float gapNeeds = TrackLayout.Build(FallLevel()).Spans[GapSegment].MinSpeed;
        Assert.True(gapNeeds > SlowSpeed + 3f, $"the gap needs only {gapNeeds} m/s");

        run.Click("Why Failed");
        var screen = EngineObject.FindObjectOfType<ReplayScreen>(true)!;
        Assert.True(screen.IsOpen);
        var coach = screen.coach!;
        // The take-off is the last grounded pose before the car went into the air for good.
        int t = coach.TakeOffFrame;
        Assert.False(recording[t].Airborne);
        for (int i = t + 1; i < recording.FrameAt(coach.Incident.Time); i++) Assert.True(recording[i].Airborne, $"pose {i} after the take-off is on the ground");
        Assert.Equal(recording[t].Speed, coach.TakeOffSpeed);
        Assert.InRange(coach.TakeOffSpeed, SlowSpeed - 2f, SlowSpeed + 1f);
        Assert.Equal(gapNeeds, coach.NeededSpeed);

        string hint = $"You left the ramp at {CrashCoach.Mph(coach.TakeOffSpeed)}; this jump needs {CrashCoach.Mph(gapNeeds)} — boost earlier";
        Assert.Equal(hint, coach.Hint);
        Assert.Contains(hint, run.game.Texts());
        Assert.True(run.Shown("Take-off Mark"));
        // The replay starts a little before the take-off, which is still ahead.
        Assert.InRange(screen.time, coach.TakeOffTime - CrashCoach.LeadSeconds, coach.TakeOffTime);
    }

    /// <summary>The first Classic level that opens with two straights, a ramp and a gap over a pool, no boost pad on
    /// the way.</summary>
    static readonly int PoolLevel = FirstPoolOpening();
    static int PoolScene => CareerLevel.OfNumber(ModeTable.Classic, PoolLevel).Scene;
    const int PoolGapSegment = 3;

    static int FirstPoolOpening()
    {
        var catalogue = LevelCatalogue.Installed();
        for (int n = 1; n <= 31; n++)
        {
            var segs = catalogue.Load(ModeTable.Classic, n).Level!.Segments;
            if (segs.Count > 4 && segs[0].Kind == SegmentKind.Straight && segs[1].Kind == SegmentKind.Straight && segs[2].Kind == SegmentKind.Ramp
                && segs[3] is { Kind: SegmentKind.Gap, Pool: true } && segs.Take(3).All(s => s.Features.All(f => f.Kind is not ("NitrousBoost" or "SpingBox" or "box_out"))))
                return n;
        }
        throw new InvalidOperationException("no Classic level opens with a gap over a pool");
    }

    [Fact]
    public void AFallIntoAPool_IsOneTheCoachExplains_AfterTheCarIsPutBack()
    {
        using var run = new CareerRun(ModeTable.Classic, PoolScene);
        run.game.RunSeconds(1f);
        // Off the accelerator well before the ramp: the car rolls over the lip far too slowly.
        run.Hold(Key.W, 4.5f);
        var recording = run.game.Get<RunRecorder>().recording;
        Assert.True(run.RunUntil(() => recording.IncidentCount > 0, 15f), "the car did not fall into the pool");
        Assert.Equal(IncidentKind.Fall, recording.IncidentAt(0).Kind);
        // The pool puts the car back and the run goes on.
        run.game.RunSeconds(2f);
        Assert.Equal(GameManager.Playing, run.Manager.gameState);

        run.Click("Pause");
        run.Click("Pause Replay");
        run.Click("Why");
        var coach = EngineObject.FindObjectOfType<ReplayScreen>(true)!.coach!;
        var level = new LevelCatalogue(Path.Combine(Application.dataPath, "levels")).Load(ModeTable.Classic, PoolLevel).Level!;
        Assert.Equal(TrackLayout.Build(level).Spans[PoolGapSegment].MinSpeed, coach.NeededSpeed);
        Assert.True(coach.TakeOffSpeed < coach.NeededSpeed);
        Assert.EndsWith("boost earlier", coach.Hint);
        Assert.Contains(coach.Hint, run.game.Texts());
    }

    /// <summary>Poses of a made-up run: 'g' on the ground, 'a' in the air, one every 1/25 s.</summary>
    static RunRecording Run(string air, params (IncidentKind kind, int frame)[] incidents)
    {
        var run = new RunRecording(air.Length);
        for (int i = 0; i < air.Length; i++)
            run.Add(new RunPose(new Vector3(0f, 0f, i), Quaternion.Identity, 0f, 0f, 10f + i, air[i] == 'a' ? PoseFlags.Airborne : PoseFlags.None));
        foreach (var (kind, frame) in incidents) run.AddIncident(kind, RunRecording.TimeOf(frame));
        return run;
    }

    public static TheoryData<string, int, int> TakeOffs => new()
    {
        // poses, incident frame, expected take-off frame
        { "ggggaaaagg", 9, 3 },
        { "ggggaaggggaaaaaa", 15, 9 },
        { "ggggaaggggaaaaaa", 7, 3 },
        // Wheels that brush the landing lip for a moment in the middle of a fall.
        { "gggggaaaagaaaa", 13, 4 },
        { "gggggaaaaggaaaa", 14, 4 },
        { "gggggggggg", 8, -1 },
        { "aaaaaa", 5, -1 },
        { "ggaaaa", 5, -1 },
    };

    /// <summary>The coach names the last take-off before the fall, not the first of the run nor one after it.</summary>
    [Theory, MemberData(nameof(TakeOffs))]
    public void TheCoach_NamesTheLastTakeOffBeforeTheIncident(string air, int incident, int takeOff)
    {
        var run = Run(air, (IncidentKind.PutBack, incident));
        var line = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 50f) };
        var coach = CrashCoach.Explain(run, line, new[] { 0f, 0f })!;
        Assert.Equal(takeOff, coach.TakeOffFrame);
        if (takeOff >= 0) Assert.Equal(10f + takeOff, coach.TakeOffSpeed);
    }

    public static TheoryData<float, float, bool, string> Hints => new()
    {
        { 27.3f, 34.9f, false, "You left the ramp at 61 mph; this jump needs 78 mph — boost earlier" },
        { 36f, 34.9f, false, "You left the ramp at 81 mph; this jump needs 78 mph — fast enough: keep straight and land on your wheels" },
        { 12f, 15f, true, "You came off the loop at 27 mph; this loop needs 34 mph — boost earlier" },
        { 20f, 0f, false, "You left the road at 45 mph where no jump is needed — steer and slow down before the edge" },
    };

    [Theory, MemberData(nameof(Hints))]
    public void TheHint_ComparesTheSpeedsAsTheSpeedometerShowsThem(float takeOff, float needed, bool loop, string hint) =>
        Assert.Equal(hint, CrashCoach.Hint(takeOff, needed, loop));

    public static TheoryData<IncidentKind, string> GroundIncidents => new()
    {
        { IncidentKind.PutBack, "No jump went wrong here: the car was stuck and was put back on the road" },
        { IncidentKind.Reset, "No jump went wrong here: you reset the car onto the road" },
        { IncidentKind.Fall, "The car slid off the road without leaving the ground — keep to the middle" },
    };

    /// <summary>With no take-off before it, the coach says what happened: the car was stuck and put back by itself, the
    /// player reset it, or it slid off.</summary>
    [Theory, MemberData(nameof(GroundIncidents))]
    public void WithoutATakeOff_TheCoachSaysWhatHappened(IncidentKind kind, string hint) =>
        Assert.Equal(hint, CrashCoach.Explain(Run("gggggggggg", (kind, 8)), Array.Empty<Vector3>(), null)!.Hint);

    /// <summary>The reset key is the player's own doing: "WHY?" says so rather than calling the car stuck.</summary>
    [Fact]
    public void AfterTheResetKey_WhySaysThePlayerResetTheCar()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => Stuntfield.Engine.PlayerPrefs.SetInt(Stuntfield.Shell.PrefKeys.FirstRunGuideShown, 1));
        run.game.RunSeconds(1.5f);
        run.Tap(Key.T);
        var rescue = EngineObject.FindObjectOfType<CarRescue>()!;
        Assert.True(run.RunUntil(() => rescue.rescues == 1 && !rescue.busy, 2f), "the reset did not put the car back");
        var recording = run.game.Get<RunRecorder>().recording;
        Assert.Equal(IncidentKind.Reset, recording.IncidentAt(recording.IncidentCount - 1).Kind);

        run.Click("Pause");
        run.Click("Pause Replay");
        run.Click("Why");
        var texts = run.game.Texts();
        Assert.Contains("No jump went wrong here: you reset the car onto the road", texts);
        Assert.Contains(texts, t => t.StartsWith("RESET AT ", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, t => t.Contains("was stuck", StringComparison.Ordinal));
    }

    [Fact]
    public void ARunWithoutAFallOrPutBack_HasNothingToExplain() =>
        Assert.Null(CrashCoach.Explain(Run("ggaagg"), Array.Empty<Vector3>(), null));
}
