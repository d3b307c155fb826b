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
        run.host.RunSeconds(3f);
        run.Click("Accept");
        Assert.False(run.Shown("Objective"));
        var text = GameObject.Find("Time")!.GetComponent<Text>()!;
        float limit = run.Manager.levelTime;
        Assert.Equal($"{limit:00} secs", text.text);
        Assert.Equal(Color.white, text.color);

        Assert.True(run.RunUntil(() => EngineObject.FindObjectOfType<timeMode>()!.levelTime < 15.5f, limit));
        Assert.Equal(Color.white, text.color);
        run.host.RunSeconds(0.6f);
        Assert.Equal(timeMode.Warning, text.color);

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
        float left = timer.levelTime;
        run.host.RunSeconds(2f);
        Assert.Equal(left, timer.levelTime);
        Assert.False(run.Shown("Time Over"));
    }
}
