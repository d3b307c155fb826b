using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Xunit;

namespace Stuntfield.Tests.CareerLevels;

public class LevelRunTests
{
    [Fact]
    public void DrivingToTheFinish_ShowsTheRewardAndOpensTheNextLevel()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        Assert.NotNull(run.Car);
        run.host.RunSeconds(0.6f);
        run.input.Press(Key.W);
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 60f), "the car never reached the finish");
        run.input.Release(Key.W);
        run.host.RunFrames(2);
        Assert.True(run.Shown("Level Complete"));
        Assert.Equal(2000, run.Coins);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.LevelCompleted(ModeTable.Classic), 1));
    }
}
