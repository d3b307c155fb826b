/*
 * Plays Rush levels, and one Classic level, through a CareerRun and checks the objective panel,
 * the countdown and the end of the level. Each test builds its own run, acts by clicks and keys,
 * and lets game time pass only by running the host, so an assertion sees the state of the last
 * frame run. The manager's levelTime is the full limit, while the timeMode component's levelTime
 * is what is left of it.
 */
using System.Numerics;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;

namespace Game.Tests.LevelPlay;

public class TimedLevelTests
{
    [Fact]
    public void ATimedLevel_StartsOnAccept_TurnsRedBelow15_AndEndsWithTimeOver()
    {
        using var run = new CareerRun(ModeTable.Rush, 33);
        Assert.True(run.Shown("Objective"));
        Assert.False(run.Shown("Timer"));
        // Three seconds pass with the objective still open; the label must show the full limit
        // afterwards, so waiting costs the player nothing.
        run.host.RunSeconds(3f);
        run.Click("Accept");
        Assert.False(run.Shown("Objective"));
        var text = GameObject.Find("Time")!.GetComponent<Text>()!;
        float limit = run.Manager.levelTime;
        Assert.Equal($"{limit:00} secs", text.text);
        Assert.Equal(Color.white, text.color);

        // Stops at the first frame under 15.5 s, where the text is still white. Another 0.6 s
        // leaves at most 14.9 s, which is past the change of colour.
        Assert.True(run.RunUntil(() => EngineObject.FindObjectOfType<timeMode>()!.levelTime < 15.5f, limit));
        Assert.Equal(Color.white, text.color);
        run.host.RunSeconds(0.6f);
        Assert.Equal(timeMode.Warning, text.color);

        // Just under 15 s are left here, so 20 s is enough to reach the failure.
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Failed, 20f));
        Assert.True(run.Shown("Time Over"));
        Assert.Equal("00 secs", text.text);
        run.host.RunSeconds(1.1f);
        Assert.Equal(1, run.Log("Ad Called"));
        Assert.Contains("event LevelFailed Rush=1", run.analytics.Lines);
    }

    [Fact]
    public void AnUntimedLevel_NeverShowsTheObjectiveOrTheTimer()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunSeconds(2f);
        Assert.False(run.Shown("Objective"));
        Assert.False(run.Shown("Timer"));
    }

    [Fact]
    public void TheCountdownStops_WhenTheLevelIsComplete()
    {
        using var run = new CareerRun(ModeTable.Rush, 34);
        run.Click("Accept");
        run.host.RunSeconds(1f);
        run.Manager.LevelComplete();
        var timer = EngineObject.FindObjectOfType<timeMode>()!;
        // Taken after LevelComplete; the comparison below is exact, so even one more frame of
        // countdown fails the test.
        float left = timer.levelTime;
        run.host.RunSeconds(2f);
        Assert.Equal(left, timer.levelTime);
        Assert.False(run.Shown("Time Over"));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("back key")]
    public void TheClock_HoldsThroughPauses(string pauseWith)
    {
        using var run = new CareerRun(ModeTable.Rush, 33);
        run.Click("Accept");
        var timer = EngineObject.FindObjectOfType<timeMode>()!;
        float limit = run.Manager.levelTime;
        // Two rounds of 5 s driving and 2 s paused: the clock must lose about 10 s in all, not 14.
        // The second round shows that resuming leaves the pause working.
        for (int i = 0; i < 2; i++)
        {
            run.host.RunSeconds(5f);
            float left = timer.levelTime;
            if (pauseWith == "button") run.Click("Pause");
            else run.Tap(Key.Escape);
            Assert.True(run.Shown("Pause Panel"));
            Assert.False(run.Shown("Timer"));
            run.host.RunSeconds(2f);
            run.Click("Resume");
            Assert.True(run.Shown("Timer"));
            // The 0.1 s allows for frames that run around the clicks, far less than the 2 s spent
            // paused.
            Assert.InRange(timer.levelTime, left - 0.1f, left);
            Assert.Equal($"{timer.levelTime:00} secs", GameObject.Find("Time")!.GetComponent<Text>()!.text);
        }
        Assert.InRange(timer.levelTime, limit - 10.2f, limit - 9.8f);
    }

    [Fact]
    public void TheCar_WaitsAtTheStartUntilGo_ThenDrives()
    {
        using var run = new CareerRun(ModeTable.Rush, 33);
        run.host.RunSeconds(1f);
        var car = run.Car!;
        var start = car.transform.position;
        // The key stays down for the rest of the test, so the same input that must do nothing
        // before Accept must move the car after it.
        run.input.Press(Key.W);
        run.host.RunSeconds(4f);
        // Height is left out, so a car settling on its wheels does not count as having moved.
        Assert.True(Vector3.Distance(Flat(start), Flat(car.transform.position)) < 0.5f, $"moved to {car.transform.position} from {start}");
        Assert.False(run.Shown("Timer"));
        run.Click("Accept");
        run.host.RunSeconds(3f);
        Assert.True(Vector3.Distance(Flat(start), Flat(car.transform.position)) > 10f, $"still at {car.transform.position}");
        Assert.True(EngineObject.FindObjectOfType<timeMode>()!.levelTime < run.Manager.levelTime - 2.5f);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
