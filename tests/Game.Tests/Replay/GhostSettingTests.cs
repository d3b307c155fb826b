/*
 * Drives the ghost setting through its buttons and checks that the stored choice decides whether
 * the restarted run has a ghost. The steps depend on each other: the first completed run supplies
 * the ghost, then each change is made from the pause panel and followed by a restart.
 * GhostCar.puppet is read a few frames into each new run as the sign of a ghost.
 */
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.LevelPlay;
using Stuntfield.Replay;
using Stuntfield.Shell;

namespace Game.Tests.Replay;

public class GhostSettingTests
{
    [Fact]
    public void TurningGhostsOff_InTheSettings_TakesTheGhostAwayFromTheNextRun_AndOnBringsItBack()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true);
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 120f));
        run.Click("Restart");
        run.game.RunFrames(3);
        Assert.NotNull(run.game.Get<GhostCar>().puppet);

        run.Click("Pause");
        run.Click("Pause Settings");
        run.Click("Game Tab");
        Assert.True(run.Shown("Ghost ON"));
        // The first child of each option's object is its mark, so it must be active on the chosen
        // option and inactive on the other.
        Assert.True(run.game.Object("Ghost ON").transform.GetChild(0).gameObject.activeSelf, "the stored choice is not marked");
        run.Click("Ghost OFF");
        Assert.Equal(0, run.game.Int(PrefKeys.GhostCar, 1));
        Assert.True(run.game.Object("Ghost OFF").transform.GetChild(0).gameObject.activeSelf);
        Assert.False(run.game.Object("Ghost ON").transform.GetChild(0).gameObject.activeSelf);

        run.Click("Settings Done");
        run.Click("Pause Restart");
        // The setting is judged on the restarted run, once its first frames have had time to build
        // the puppet or leave it out.
        run.game.RunFrames(3);
        Assert.Null(run.game.Get<GhostCar>().puppet);

        run.Click("Pause");
        run.Click("Pause Settings");
        run.Click("Game Tab");
        run.Click("Ghost ON");
        Assert.Equal(1, run.game.Int(PrefKeys.GhostCar, 0));
        run.Click("Settings Done");
        run.Click("Pause Restart");
        run.game.RunFrames(3);
        Assert.NotNull(run.game.Get<GhostCar>().puppet);
    }
}
