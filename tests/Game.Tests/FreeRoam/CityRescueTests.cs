using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.FreeRoam;
using Stuntfield.LevelPlay;
using Xunit;

namespace Game.Tests.FreeRoam;

/// <summary>The car rescue in the real city scene: on the nearest road facing along it in free roam, and on the
/// course before its next checkpoint in a mission.</summary>
public class CityRescueTests
{
    static readonly CityMap Map = CityMap.Generate(1);

    static CarRescue Rescue => EngineObject.FindObjectOfType<CarRescue>()!;

    static void Reset(MissionRun run, string how)
    {
        int before = Rescue.rescues;
        if (how == "Reset Car") run.Click(how);
        else run.game.Tap(how == "T" ? Key.T : Key.Backspace);
        Assert.True(run.host.RunUntil(() => Rescue.rescues == before + 1 && !Rescue.busy, 1.5f), "the reset did not put the car back");
    }

    /// <summary>The lane direction at a point, from the road graph: the car stands on a lane and faces along it.</summary>
    static (float offLane, float along) LaneFit(Vector3 p, Vector3 forward)
    {
        float bestOff = float.MaxValue, bestAlong = 0f;
        foreach (var e in Map.Roads.Edges)
        {
            var d = e.Direction;
            var flat = new Vector3(p.X, 0f, p.Z);
            float t = Math.Clamp(Vector3.Dot(flat - e.From, d), 0f, e.Length);
            float off = Vector3.Distance(e.From + d * t, flat);
            if (off < bestOff) { bestOff = off; bestAlong = MathF.Abs(Vector3.Dot(forward, d)); }
        }
        return (MathF.Abs(bestOff - CityMap.LaneOffset), bestAlong);
    }

    /// <summary>Off the road in several places (a park lawn, a pavement corner, the stunt plaza, downtown beside the
    /// spawn), pointing different ways, by each of the three controls.</summary>
    public static TheoryData<string, float, float, float> Strandings => new()
    {
        { "T", -150f, 560f, 30f },
        { "Backspace", 14f, -45f, 180f },
        { "Reset Car", 520f, 420f, 270f },
        { "T", 12f, -140f, 0f },
    };

    [Theory, MemberData(nameof(Strandings))]
    public void InFreeRoam_AResetPutsTheCarOnTheNearestRoad_FacingTheWayItPointed(string how, float x, float z, float heading)
    {
        using var run = new MissionRun();
        run.PutCar(new Vector3(x, 1f, z), heading);
        run.host.RunSeconds(0.3f);
        var was = run.Car.transform.position;
        var pointed = VectorUtil.Rotate(run.Car.transform.rotation, Vector3.UnitZ);
        Reset(run, how);
        run.host.RunSeconds(0.3f);
        var at = run.Car.transform.position;
        var forward = VectorUtil.Rotate(run.Car.transform.rotation, Vector3.UnitZ);
        var (offLane, along) = LaneFit(at, forward);
        Assert.True(offLane < 1f, $"put back {offLane:0.0} m off a lane at {at}");
        Assert.True(along > 0.95f, $"put back facing {forward}, not along the road");
        Assert.True(Vector3.Dot(forward, pointed) > -0.1f, $"turned round: pointed {pointed}, now {forward}");
        Assert.True(Map.Roads.DistanceToRoad(was) + 10f >= Vector3.Distance(new Vector3(was.X, 0f, was.Z), new Vector3(at.X, 0f, at.Z)),
            $"put back far from the nearest road: {was} to {at}");
        var v = run.Car.GetComponent<Rigidbody>()!.velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 1f, $"moving at {v} after the reset");
    }

    [Fact]
    public void ACarHeldOnItsRoof_IsPutBackUprightOnTheRoad_WithTheHint()
    {
        using var run = new MissionRun();
        run.Car.GetComponent<FlipControl>()!.enabled = false;
        CarPlacement.Place(run.Car, Map.SpawnPosition + new Vector3(8f, 1.5f, 30f), VectorUtil.Euler(0f, 0f, 180f));
        Assert.True(run.host.RunUntil(() => Rescue.rescues == 1 && !Rescue.busy, CarRescue.UpsideDownSeconds + 3f), "the overturned car was not put back");
        Assert.True(GameObject.Find("Rescue Hint") is { activeInHierarchy: true });
        run.host.RunSeconds(0.5f);
        var up = VectorUtil.Rotate(run.Car.GetComponent<Rigidbody>()!.rotation, Vector3.UnitY);
        Assert.True(up.Y > 0.9f, $"the car's roof points {up}");
        Assert.True(LaneFit(run.Car.transform.position, VectorUtil.Rotate(run.Car.transform.rotation, Vector3.UnitZ)).offLane < 1f);
    }

    /// <summary>Checkpoints of a time trial collected before the car is stranded far ahead, past ones not reached.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void InAMission_AResetNeverPutsTheCarPastTheNextCheckpoint(int collected)
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        var lm = run.StartMission(m);
        var route = MissionCourses.Plan(Map)[m].Route;
        // Through the rings in order, by putting the car in each.
        for (int i = lm.collectedRings; i < collected; i++)
        {
            run.PutCar(lm.ringPosition[i], lm.ringHeading[i]);
            Assert.True(run.host.RunUntil(() => lm.collectedRings > i, 1f), $"ring {i} not collected");
        }
        Assert.Equal(collected, lm.collectedRings);
        // Stranded beside the road near the last ring, checkpoints still to take in between.
        var last = lm.ringPosition[^1];
        run.PutCar(last + new Vector3(6f, 0.5f, 6f), 90f);
        Reset(run, "T");
        int at = Nearest(route, run.Car.transform.position);
        int next = Nearest(route, lm.ringPosition[collected]);
        Assert.True(at < next, $"put back at route point {at}, the next checkpoint {collected} is at {next}");
        Assert.True(Vector3.Distance(route[at], run.Car.transform.position) < 1.5f, "put back off the course's line");
        Assert.Equal(collected, lm.collectedRings);
        // Driven on from there, the next ring is the one not yet reached.
        Assert.Equal(1, lm.levelState);
    }

    static int Nearest(IReadOnlyList<Vector3> route, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < route.Count; i++)
            if (Vector2.Distance(new(route[i].X, route[i].Z), new(p.X, p.Z)) < Vector2.Distance(new(route[best].X, route[best].Z), new(p.X, p.Z))) best = i;
        return best;
    }
}
