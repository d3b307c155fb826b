using System.Numerics;
using Stuntfield.Career;
using Stuntfield.Content.Course;
using Stuntfield.Content.Traps;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Tracks;

namespace Game.Tests.LevelPlay;

public class LevelRunTests
{
    /// <summary>The autopilot (the --autopilot option) drives Classic level 1; the keyboard drive of the same level
    /// is <see cref="KeyboardCareerRunTests"/>.</summary>
    [Fact]
    public void DrivingToTheFinish_ShowsTheRewardAndOpensTheNextLevel()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true);
        Assert.NotNull(run.Car);
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 150f), "the car never reached the finish");
        run.host.RunFrames(2);
        Assert.True(run.Shown("Level Complete"));
        Assert.Equal(2000, run.Coins);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.LevelCompleted(ModeTable.Classic), 1));
    }

    /// <summary>A car that drops into the pool under a gap is put back on the road beyond the gap, once: put back on
    /// the landing edge it would tip back into the pool and be put back there for good.</summary>
    [Fact]
    public void ACarFallenIntoAGapPool_IsPutBackBeyondTheGapAndStaysOut()
    {
        var catalogue = LevelCatalogue.Installed();
        int number = Enumerable.Range(1, 31).First(n => catalogue.Load(ModeTable.Classic, n).Level!.Segments.Any(s => s.Pool == true));
        using var run = new CareerRun(ModeTable.Classic, number + 1);
        run.host.RunSeconds(1f);
        var layout = EngineObject.FindObjectOfType<TrackPacer>()!.track!.layout!;
        var gap = layout.Spans.First(s => layout.Level.Segments[s.Segment].Pool == true);
        var car = run.Car!;
        car.transform.SetPositionAndRotation(layout.SampleAt((gap.StartDistance + gap.EndDistance) / 2f).Position - Vector3.UnitY * 2f,
            VectorUtil.Euler(0f, car.transform.eulerAngles.Y, 0f));
        int before = run.Log(car.name);

        run.host.RunSeconds(10f);

        // The water logs the car's name each time it falls in.
        Assert.Equal(1, run.Log(car.name) - before);
        var at = layout.Samples[layout.NearestSample(car.transform.position)];
        Assert.Equal(gap.Segment + 1, at.Segment);
        Assert.True(at.Distance > gap.EndDistance + 2f, $"the car rests {at.Distance - gap.EndDistance:0.0} m past the gap");
    }

    /// <summary>Breakables and ramps can throw a car high over the finish banner; it has still crossed the line.</summary>
    [Fact]
    public void ACarFlyingHighOverTheFinishGate_CompletesTheLevel()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunSeconds(1f);
        var finish = EngineObject.FindObjectOfType<TrackPacer>()!.track!.layout!.FinishPose;
        var body = run.Car!.GetComponent<Rigidbody>()!;
        body.position = finish.Position - finish.Forward * 10f + finish.Up * 15f;
        body.rotation = finish.Rotation;
        body.velocity = finish.Forward * 30f;
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 5f), "the crossing high over the gate was not seen");
    }

    /// <summary>A thrust ball is pushed along its own up by less than its weight: it wanders on the road as it
    /// tumbles, and never climbs away into the sky.</summary>
    [Fact]
    public void ThrustBalls_StayOnTheCourse()
    {
        var catalogue = LevelCatalogue.Installed();
        int number = Enumerable.Range(1, 31).First(n => catalogue.Load(ModeTable.Classic, n).Level!.Segments.Any(s => s.Features.Any(f => f.Kind == "Ballz")));
        using var run = new CareerRun(ModeTable.Classic, number + 1);
        var balls = EngineObject.FindObjectsOfType<Ballz>();
        Assert.NotEmpty(balls);
        var start = balls.Select(b => b.transform.position.Y).ToArray();
        run.host.RunSeconds(8f);
        for (int i = 0; i < balls.Count; i++)
            Assert.True(balls[i].transform.position.Y < start[i] + 3f, $"a thrust ball rose {balls[i].transform.position.Y - start[i]:0} m");
    }
}
