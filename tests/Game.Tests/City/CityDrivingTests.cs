/*
 * Checks how cars move through a running city: traffic on its loops, traffic parked far from the
 * player, a drive along a planned road path, and the rescue of a car from the water. Each test
 * builds its own CityRun and lets simulated time pass on its host before it reads any car, then
 * acts and lets more time pass before judging. Map supplies roads, paths and respawn spots, while
 * FollowAIDriver's progress, laps and resets show whether a car really drove. Moving the player by
 * hand means setting body and transform together and clearing the velocity before time runs on.
 */
using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Game.Tests.City;

/// <summary>
/// Classes that share this collection name do not run in parallel with each other, which keeps two
/// city scenes from being alive at once between these tests and the prop tests.
/// </summary>
[Collection("City scene")]
public class CityDrivingTests
{
    [Fact]
    public void The_traffic_near_the_player_drives_round_its_loops_and_stays_on_the_roads()
    {
        using var run = new CityRun();
        var cars = run.World.trafficCars;
        Assert.True(cars.Count >= 4, $"{cars.Count} traffic cars");
        run.host.RunSeconds(1f);
        var awake = cars.Where(c => c.activeSelf).ToList();
        Assert.NotEmpty(awake);
        float worstOff = 0f;
        for (int s = 0; s < 25; s++)
        {
            run.host.RunSeconds(1f);
            // Sampled once a second and before parked cars are dropped, so a car's position in the
            // second it parks still counts.
            foreach (var c in awake) worstOff = MathF.Max(worstOff, run.Map.Roads.DistanceToRoad(c.transform.position));
            // A car that drives out of the player's range parks itself; judge the ones that kept driving.
            awake.RemoveAll(c => !c.activeSelf);
        }
        // Without this check the loop below would pass with no car left to judge.
        Assert.NotEmpty(awake);
        foreach (var car in awake)
        {
            var driver = car.GetComponent<FollowAIDriver>()!;
            // Laps are added because progress alone covers the current lap: 40 m into the third
            // lap of a 300 m loop is 40 + 2 * 300 = 640 m.
            Assert.True(driver.progress + driver.lapsCompleted * driver.pathLength > 150f, $"{car.name} drove {driver.progress} m");
            Assert.True(driver.resets == 0, $"{car.name} was put back {driver.resets} times");
            Assert.InRange(car.transform.position.Y, -0.5f, 2f);
        }
        // Within the carriageway and the junction corners: never up on the pavement or in a block.
        Assert.True(worstOff < CityMap.RoadWidth * 0.5f + 1f, $"a traffic car got {worstOff:0.0} m from a road's centre");
    }

    [Fact]
    public void Far_traffic_sleeps_and_wakes_where_it_stopped_when_the_player_comes_near()
    {
        using var run = new CityRun();
        run.host.RunSeconds(1f);
        var car = run.Car!;
        // The 50 m margin keeps cars near the sleep limit, which could be in either state, out of
        // the sample.
        var far = run.World.trafficCars.Where(c => Vector3.Distance(c.transform.position, car.transform.position) > TrafficCar.SleepDistance + 50f).ToList();
        Assert.NotEmpty(far);
        Assert.All(far, c => Assert.False(c.activeSelf, $"{c.name} drives {Vector3.Distance(c.transform.position, car.transform.position):0} m away"));
        var sleeper = far[0];
        var parkedAt = sleeper.transform.position;
        var rb = car.GetComponent<Rigidbody>()!;
        // The player lands 200 m to the side of the sleeper, not in the lane ahead of it. That
        // distance has to stay inside the waking range.
        var near = parkedAt + new Vector3(0f, 0.6f, 0f) + RoadGraph.RightOf(sleeper.transform.forward) * 200f;
        rb.position = near;
        car.transform.position = near;
        rb.velocity = Vector3.Zero;
        // Just over one check interval, so at least one distance check falls within it while the
        // woken car has hardly moved.
        run.host.RunSeconds(TrafficCar.CheckInterval + 0.1f);
        Assert.True(sleeper.activeSelf);
        Assert.True(Vector3.Distance(sleeper.transform.position, parkedAt) < 2f, "the car did not wake where it stopped");
        run.host.RunSeconds(5f);
        Assert.True(Vector3.Distance(sleeper.transform.position, parkedAt) > 20f, "the woken car does not drive");
    }

    public static TheoryData<float, float> Destinations => new()
    {
        // Up the avenue and right along a cross street; round a block to a road behind the spawn.
        { 200f, 300f },
        { -300f, -200f },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void The_car_can_drive_from_the_spawn_along_a_road_path(float x, float z)
    {
        using var run = new CityRun();
        run.host.RunSeconds(0.7f);
        var car = run.Car!;
        var target = new Vector3(x, 0f, z);
        var path = run.Map.PathAlongRoads(car.transform.position, target);
        var ai = car.GetComponent<FollowAIDriver>()!;
        // The player's input is switched off so that it does not compete with the AI driver for
        // the same car.
        car.GetComponent<Stuntfield.Controls.MobileInputGet>()!.enabled = false;
        ai.SetPath(path, closedLoop: false);
        ai.maxSpeed = 18f;
        ai.enabled = true;
        // Arrival is measured to the path's last point, not to the target, because the path ends
        // on a lane and the target may lie off the road.
        bool arrived = run.host.RunUntil(() => Vector3.Distance(car.transform.position, path[^1]) < 12f, 90f);
        Assert.True(arrived, $"car stopped at {car.transform.position}, {ai.progress:0} of {ai.pathLength:0} m");
        Assert.Equal(0, ai.resets);
    }

    [Fact]
    public void A_car_in_the_harbour_is_put_back_on_the_nearest_quay_spot()
    {
        using var run = new CityRun();
        run.host.RunSeconds(0.7f);
        var car = run.Car!;
        // Takes the first water area whose low-Z edge lies inside the city's outer limit, passing
        // over water that reaches farther out.
        var basin = run.Map.Water.First(w => w.MinZ > -CityMap.HalfSize - CityMap.Corridor);
        var drop = basin.Centre + Vector3.UnitY * 2f;
        var expected = run.Map.WaterRespawns.OrderBy(r => Vector3.Distance(r.Position, drop)).First();
        var rb = car.GetComponent<Rigidbody>()!;
        rb.position = drop;
        car.transform.position = drop;
        rb.velocity = Vector3.Zero;
        Assert.True(run.host.RunUntil(() => Vector3.Distance(car.transform.position, expected.Position) < 2f, 4f),
            $"car at {car.transform.position}, expected {expected.Position}");
        // Another second shows that the car stays on the quay and does not slide back in or sink
        // through it.
        run.host.RunSeconds(1f);
        Assert.False(run.Map.InWater(car.transform.position), "car is still over the water");
        Assert.True(car.transform.position.Y > -0.5f);
    }
}
