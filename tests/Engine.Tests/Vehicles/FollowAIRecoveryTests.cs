/*
 * Tests how the follow AI returns a car that has left a raised road. DriveOnRaisedRoad builds the
 * road, gives the AI a path with up directions and lets it drive for a while. Each test then
 * disturbs the body directly and watches the AI's reset count and the place where the car
 * reappears.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Xunit.Abstractions;

namespace Engine.Tests.Vehicles;

/// <summary>The follow-AI putting its car back on a raised straight road, 12 m wide with its top 10 m above the ground.</summary>
public class FollowAIRecoveryTests(ITestOutputHelper output)
{
    const float RoadTop = 10f, HalfWidth = 6f;

    static (VehicleWorld world, FollowAIDriver ai) DriveOnRaisedRoad(float seconds)
    {
        // The block's top lies at 10 m, and it runs from z = -10 to 410, which leaves 10 m of road
        // beyond either end of the path.
        var w = new VehicleWorld(4, () =>
            VehicleWorld.Block("Road", new Vector3(0f, RoadTop - 1f, 200f), new Vector3(HalfWidth * 2f, 2f, 420f), Quaternion.Identity),
            start: new Vector3(0f, RoadTop + 0.6f, 5f));
        var line = Enumerable.Range(0, 81).Select(i => new Vector3(0f, RoadTop, i * 5f)).ToList();
        var ai = w.CarObject.GetComponent<FollowAIDriver>()!;
        ai.SetPath(line, closedLoop: false);
        ai.SetPathFrames(line.Select(_ => Vector3.UnitY).ToList());
        ai.enabled = true;
        w.Run(seconds);
        // The world is still running when it is returned, so the caller has to dispose it.
        return (w, ai);
    }

    [Fact]
    public void ThrownOverTheEdge_IsPutBackOnTheRoadBeforeItReachesTheGround()
    {
        var (w, ai) = DriveOnRaisedRoad(4f);
        using var _ = w;
        // At 14 m/s sideways the car crosses the 6 m half width in under half a second.
        w.Body.velocity += new Vector3(14f, 2f, 0f);
        float lowest = float.MaxValue;
        w.Step(() => { lowest = MathF.Min(lowest, w.Body.position.Y); return ai.resets == 0; }, 6f);
        output.WriteLine($"lowest {lowest:0.0} m, put back at {w.Body.position}");
        Assert.Equal(1, ai.resets);
        // Allows a drop of 6 m, which still leaves 4 m to the ground.
        Assert.True(lowest > RoadTop - 6f, $"fell to {lowest:0.0} m before it was put back");
        Assert.InRange(w.Body.position.X, -HalfWidth, HalfWidth);
        Assert.True(w.Body.position.Y > RoadTop);
    }

    [Fact]
    public void FlungFarAhead_IsPutBackWhereItLeftTheRoad_NotWhereItCameDown()
    {
        var (w, ai) = DriveOnRaisedRoad(3f);
        using var _ = w;
        // Has to be read before the car is moved. The path starts at z = 0 and runs straight along
        // z, so progress can be compared with a z position directly.
        float left = ai.progress;
        w.Body.position = new Vector3(40f, RoadTop, w.Body.position.Z + 60f);
        // A single frame has to be enough for the AI to notice the jump and reset.
        w.Run(0.02f);
        Assert.Equal(1, ai.resets);
        Assert.InRange(w.Body.position.Z, left - FollowAIDriver.ResetRunUp, left + 3f);
        Assert.InRange(w.Body.position.X, -HalfWidth, HalfWidth);
    }
}
