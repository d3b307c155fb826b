/*
 * Tests the replay screen as a player uses it, opened from the level-complete pop-up or from the
 * pause panel. Most tests let FinishClassic1 drive a run, click Replay, and compare the screen's
 * time, puppet and texts with the RunRecorder's recording. The level's time scale is 0 while a
 * replay is open, so playback has to advance on unscaled time. Closing the replay must return to
 * the panel it came from, with that panel's time scale.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Replay;

namespace Game.Tests.Replay;

public class ReplayTests
{
    /// <summary>
    /// Each access searches the scene again, inactive objects included, so tests keep the result in
    /// a local when they need it repeatedly.
    /// </summary>
    static ReplayScreen Screen => EngineObject.FindObjectOfType<ReplayScreen>(true)!;

    /// <summary>Classic 1 driven by the autopilot to its level-complete pop-up; the car's pose when the run's
    /// recording ended, and its speed then.</summary>
    static (Vector3 at, float speed) FinishClassic1(CareerRun run)
    {
        var recorder = run.game.Get<RunRecorder>();
        Vector3 at = default;
        float speed = 0f;
        Assert.True(run.RunUntil(() =>
        {
            // A speed of 0 marks the pose as not yet taken. The floor of 0.01 ends that state even
            // for a standing car, so later polls cannot overwrite the first pose after the
            // recorder stopped.
            if (recorder.Stopped && speed == 0f && run.Car is { } car)
            {
                at = car.transform.position;
                speed = MathF.Max(0.01f, car.GetComponent<Stuntfield.Engine.Vehicles.VehicleController>()!.speed);
            }
            return run.Manager.gameState == GameManager.Completed;
        }, 120f), "the autopilot did not finish Classic 1");
        // The wait ends as soon as the state changes. Two more frames give the pop-up time to
        // appear before callers click its Replay button.
        run.game.RunFrames(2);
        return (at, speed);
    }

    [Fact]
    public void AReplay_PlaysTheWholeRun_AndEndsWhereTheRunEnded()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true);
        var (end, speed) = FinishClassic1(run);
        var recording = run.game.Get<RunRecorder>().recording;
        Assert.True(recording.Duration > 10f);

        run.Click("Replay");
        var screen = Screen;
        Assert.True(screen.IsOpen);
        Assert.False(run.Shown("Level Complete"), "the pop-up stays over the replay");
        Assert.Equal(0f, Time.timeScale);
        run.Click("Replay Speed");
        Assert.Equal(2f, ReplayScreen.Speeds[screen.speedIndex]);
        // Twice as fast: the run's length in half the time, on the unscaled clock.
        run.game.RunSeconds(recording.Duration / 2f - 0.5f);
        // For a 20 s run the wait above is 9.5 s, which reaches 19 s at double speed, so playback
        // must still be going. The last second of the recording then takes 0.5 s, inside the 1 s
        // limit below.
        Assert.True(screen.playing, "the replay ended early");
        Assert.True(run.RunUntil(() => !screen.playing, 1f), "the replay did not end with the run");

        // Playback must stop on the recording's length to three decimals, not run past it by part
        // of a frame.
        Assert.Equal(recording.Duration, screen.time, 3);
        // The last pose was recorded at most three physics steps before the recording ended.
        float slack = speed * 3f * Time.fixedDeltaTime + 0.05f;
        float off = Vector3.Distance(screen.puppet!.root.transform.position, end);
        Assert.True(off <= slack, $"the replay ended {off} m from where the run ended (allowed {slack} m)");

        run.Click("Close Replay");
        Assert.False(screen.IsOpen);
        Assert.True(run.Shown("Level Complete"));
        // The level is over here, so closing restores normal time; a replay opened from the pause
        // panel leaves time at 0 instead.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheReplayControls_PauseScrubAndChangeSpeed_AndTheStripShowsTheRecordedPose()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true);
        FinishClassic1(run);
        var recording = run.game.Get<RunRecorder>().recording;
        run.Click("Replay");
        var screen = Screen;

        // The replay opens playing, so the first click on this button pauses it, and the button
        // then offers PLAY.
        run.Click("Replay Play");
        float held = screen.time;
        run.game.RunSeconds(1f);
        Assert.Equal(held, screen.time);
        Assert.Contains("PLAY", run.game.Texts());

        // Half way along the scrub bar is half way through the run.
        run.Click("Replay Scrub");
        Assert.Equal(recording.Duration * 0.5f, screen.time, 2);
        // The scrubbed time is sampled from the recording itself, so puppet, speed text and boost
        // text are all checked against one pose.
        var pose = recording.Sample(screen.time);
        Assert.True(Vector3.Distance(pose.Position, screen.puppet!.root.transform.position) < 1e-3f);
        Assert.Contains(CrashCoach.Mph(pose.Speed), run.game.Texts());
        Assert.Contains(pose.Boosting ? "BOOST ON" : "BOOST OFF", run.game.Texts());

        // Starting from normal speed, four clicks go through the whole cycle and end on 1 again.
        // The three clicks after the loop therefore pass 2 and 0.25 and stop at 0.5.
        foreach (float expected in new[] { 2f, 0.25f, 0.5f, 1f })
        {
            run.Click("Replay Speed");
            Assert.Equal(expected, ReplayScreen.Speeds[screen.speedIndex]);
        }
        run.Click("Replay Speed");
        run.Click("Replay Speed");
        run.Click("Replay Speed");
        Assert.Equal(0.5f, ReplayScreen.Speeds[screen.speedIndex]);
        run.Click("Replay Play");
        float from = screen.time;
        run.game.RunSeconds(2f);
        // Two seconds at half speed move the replay by one second, compared to one decimal to
        // leave room for whole frames.
        Assert.Equal(from + 1f, screen.time, 1);
    }

    /// <summary>The first frame in the air of the longest jump of a run.</summary>
    static int LongestJump(RunRecording run)
    {
        // Keeps the index with the largest air time. The strict comparison lets the first of equal
        // values win: air times 0, 0.1, 0.2, 0.2, 0 give index 2. The search starts at index 1,
        // and a run whose best is 0.3 s or less fails the calling test.
        int best = -1;
        float longest = 0f;
        for (int i = 1; i < run.Count; i++)
            if (run.AirTimeAt(i) > longest) { longest = run.AirTimeAt(i); best = i; }
        Assert.True(longest > 0.3f, "the run has no jump");
        return best;
    }

    [Fact]
    public void TheAirTime_CountsUpThroughAJump()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true);
        FinishClassic1(run);
        var recording = run.game.Get<RunRecorder>().recording;
        run.Click("Replay");
        // Playback is paused before the seek, so the frame run afterwards refreshes the text
        // without moving on from the chosen sample.
        run.Click("Replay Play");
        int landing = LongestJump(recording);
        Screen.Seek(RunRecording.TimeOf(landing));
        run.game.RunFrames(1);
        Assert.Contains("AIR " + recording.AirTimeAt(landing).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s", run.game.Texts());
    }

    /// <summary>
    /// Each row gives a view and the smallest and largest distance allowed. The trackside limit is
    /// built from the screen's own reach, so it follows a change of that constant.
    /// </summary>
    public static TheoryData<ReplayView, float, float> Views => new()
    {
        { ReplayView.Chase, 4f, 14f },
        { ReplayView.Orbit, 8f, 11f },
        { ReplayView.Trackside, 5f, ReplayScreen.TracksideReach + 15f },
    };

    /// <summary>Each camera keeps the replayed car in the middle of the picture, from its own distance.</summary>
    [Theory, MemberData(nameof(Views))]
    public void EachReplayCamera_LooksAtTheCar_FromItsOwnDistance(ReplayView view, float near, float far)
    {
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true);
        FinishClassic1(run);
        run.Click("Replay");
        // The loop below relies on the camera button cycling through all the views; it would not
        // end if the wanted one were never reached.
        var screen = Screen;
        while (screen.view != view) run.Click("Replay Camera");
        Assert.Contains(view.ToString().ToUpperInvariant(), run.game.Texts());
        var cam = GameObject.FindWithTag("MainCamera")!.transform;
        for (int second = 0; second < 6; second++)
        {
            run.game.RunSeconds(1f);
            // The aim point is one metre above the puppet's root.
            var car = screen.puppet!.root.transform.position + Vector3.UnitY;
            float d = Vector3.Distance(cam.position, car);
            Assert.InRange(d, near, far);
            // Both vectors have length 1, so a dot product above 0.99 means the aim is off by less
            // than about 8 degrees.
            Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(car - cam.position)) > 0.99f, "the camera looks away from the car");
        }
    }

    [Fact]
    public void TheReplay_FromThePausePanel_HoldsTheLevel_AndGoesBackToThePanel()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true);
        // Six seconds of driving give the replay something to play while the run is still
        // unfinished.
        run.game.RunSeconds(6f);
        var clock = run.game.Get<RunClock>();
        run.Click("Pause");
        double held = clock.Elapsed;
        run.Click("Pause Replay");
        var screen = Screen;
        Assert.True(screen.IsOpen);
        Assert.False(run.Shown("Pause Panel"));
        run.game.RunSeconds(2f);
        Assert.Equal(held, clock.Elapsed);
        // The run clock must stand still while the replay's own time moves on: two seconds at
        // normal speed have to show more than 1.5.
        Assert.True(screen.time > 1.5f, "the replay does not play while the level is held");
        // The back key leaves the replay for the panel, as it closes every pop-up.
        run.game.Back();
        Assert.False(screen.IsOpen);
        Assert.True(run.Shown("Pause Panel"));
        // The level is still paused beneath the panel, so time stays at 0 until Resume.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(run.game.Get<RunRecorder>().Recording, "closing the replay ended the run's recording");
        run.Click("Resume");
        run.game.RunSeconds(1f);
        // Resuming must continue from the held time; the tenth of a second less allows for frame
        // rounding.
        Assert.True(clock.Elapsed > held + 0.9d);
    }
}
