/*
 * Checks the wrong-way warning by forcing the car's velocity along the handler's route, forwards
 * or backwards, instead of steering it. Drive runs the frames in which PlayerDirectionHandler can
 * react, and the test reads its flag, its warning object and the log between drives. The drives
 * build on each other, so their order and lengths matter.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.FreeRoam;

namespace Game.Tests.LevelPlay;

public class WrongWayTests
{
    /// <summary>Holds the car at a speed along (+1) or against (−1) the course for a while.</summary>
    static void Drive(CareerRun run, PlayerDirectionHandler w, float sense, float seconds, float speed = 10f)
    {
        var body = run.Car!.GetComponent<Rigidbody>()!;
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            var p = body.position;
            int i = 0;
            float bd = float.MaxValue;
            for (int k = 0; k < w.route.Count; k++) { float d = Vector3.DistanceSquared(w.route[k], p); if (d < bd) { bd = d; i = k; } }
            // The direction needs a following point: on a route of 10 points, a nearest index of 9
            // becomes 8.
            i = Math.Min(i, w.route.Count - 2);
            var dir = Vector3.Normalize(w.route[i + 1] - w.route[i]);
            // The vertical speed is kept, so gravity still acts on the car.
            body.velocity = new Vector3(dir.X, 0f, dir.Z) * speed * sense + new Vector3(0f, body.velocity.Y, 0f);
            run.host.RunFrame(1f / 60f);
        }
    }

    [Fact]
    public void DrivingBackAlongTheCourse_WarnsOnce_AndClearsWhenTurnedRound()
    {
        using var run = new CareerRun("Classic", 2);
        run.host.RunSeconds(1f);
        var w = EngineObject.FindObjectOfType<PlayerDirectionHandler>()!;
        var car = run.Car!;
        // Put the car a way down the course, so it has room to roll back.
        CarPlacement(car, w.route[w.route.Count / 2] + Vector3.UnitY * 0.6f);
        run.host.RunFrames(5);
        Drive(run, w, +1f, 1f);
        Assert.False(w.wrongWay);
        // One second backwards is not yet enough for a warning; the next second brings it.
        Drive(run, w, -1f, 1f);
        Assert.False(w.wrongWay);
        Drive(run, w, -1f, 1f);
        Assert.True(w.wrongWay);
        Assert.True(w.warning!.activeInHierarchy);
        Drive(run, w, -1f, 1f);
        // Counted after a third second backwards, to show that the message is not repeated while
        // the warning stays up.
        Assert.Equal(1, run.Log(PlayerDirectionHandler.WrongWayLog));
        Drive(run, w, +1f, 0.7f);
        Assert.False(w.wrongWay);
        Assert.False(w.warning.activeInHierarchy);
    }

    static void CarPlacement(GameObject car, Vector3 at) => Stuntfield.LevelPlay.CarPlacement.Place(car, at, car.transform.rotation);
}
