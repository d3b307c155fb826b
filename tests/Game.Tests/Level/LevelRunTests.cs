using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Xunit;

namespace Stuntfield.Tests.CareerLevels;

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
}
