/*
 * Drives the same level twice with the autopilot and compares the second run with the ghost saved
 * from the first. There is no ghost before a run has been completed, and the restart brings in the
 * puppet that is then followed to the finish.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Replay;

namespace Game.Tests.Replay;

public class GhostTests
{
    [Fact]
    public void TheBestRun_DrivesAgainAsAGhost_AlongItsRecordedPoses_AndTouchesNothing()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, autopilot: true);
        Assert.Null(run.game.Get<GhostCar>().puppet);
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 120f), "the autopilot did not finish Classic 1");
        Assert.True(run.game.Get<RunRecorder>().SavedGhost);

        run.Click("Restart");
        run.game.RunFrames(3);
        var ghost = run.game.Get<GhostCar>();
        Assert.NotNull(ghost.puppet);
        // Inactive children are searched too, so a disabled collider or rigidbody that could later
        // be switched on also fails the test.
        Assert.Empty(ghost.puppet!.root.GetComponentsInChildren<Collider>(true));
        Assert.Empty(ghost.puppet.root.GetComponentsInChildren<Rigidbody>(true));
        var clock = run.game.Get<RunClock>();
        float worst = 0f;
        int frames = 0;
        // The autopilot drives the same run again, so the ghost should ride on the car all the way.
        Assert.True(run.RunUntil(() =>
        {
            // The gap is sampled inside the wait condition, and just while the clock runs and a
            // car exists.
            if (clock.Running && run.Car is { } car)
            {
                worst = MathF.Max(worst, Vector3.Distance(ghost.puppet.root.transform.position, car.transform.position));
                frames++;
            }
            return run.Manager.gameState == GameManager.Completed;
        }, 120f));
        // Without enough samples, worst could stay at 0 and the distance check would pass on
        // nothing.
        Assert.True(frames > 600, "the second run was not watched");
        Assert.True(worst < 0.1f, $"the ghost strayed {worst} m from the car driving the same run");
    }
}
