using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Xunit;

namespace Game.Tests.City;

[Collection("City scene")]
public class CityDrivingTests
{
    [Fact]
    public void The_traffic_drives_round_its_loops_and_stays_on_the_roads()
    {
        using var run = new CityRun();
        var cars = run.World.trafficCars;
        Assert.True(cars.Count >= 4, $"{cars.Count} traffic cars");
        var start = cars.Select(c => c.transform.position).ToList();
        float worstOff = 0f;
        for (int s = 0; s < 25; s++)
        {
            run.host.RunSeconds(1f);
            foreach (var c in cars) worstOff = MathF.Max(worstOff, run.Map.Roads.DistanceToRoad(c.transform.position));
        }
        for (int i = 0; i < cars.Count; i++)
        {
            var driver = cars[i].GetComponent<FollowAIDriver>()!;
            Assert.True(driver.progress + driver.lapsCompleted * driver.pathLength > 150f, $"{cars[i].name} drove {driver.progress} m");
            Assert.True(driver.resets == 0, $"{cars[i].name} was put back {driver.resets} times");
            Assert.InRange(cars[i].transform.position.Y, -0.5f, 2f);
        }
        // Within the carriageway and the junction corners: never up on the pavement or in a block.
        Assert.True(worstOff < CityMap.RoadWidth * 0.5f + 1f, $"a traffic car got {worstOff:0.0} m from a road's centre");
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
        car.GetComponent<Stuntfield.Controls.MobileInputGet>()!.enabled = false;
        ai.SetPath(path, closedLoop: false);
        ai.maxSpeed = 18f;
        ai.enabled = true;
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
        var basin = run.Map.Water.First(w => w.MinZ > -CityMap.HalfSize - CityMap.Corridor);
        var drop = basin.Centre + Vector3.UnitY * 2f;
        var expected = run.Map.WaterRespawns.OrderBy(r => Vector3.Distance(r.Position, drop)).First();
        var rb = car.GetComponent<Rigidbody>()!;
        rb.position = drop;
        car.transform.position = drop;
        rb.velocity = Vector3.Zero;
        Assert.True(run.host.RunUntil(() => Vector3.Distance(car.transform.position, expected.Position) < 2f, 4f),
            $"car at {car.transform.position}, expected {expected.Position}");
        run.host.RunSeconds(1f);
        Assert.False(run.Map.InWater(car.transform.position), "car is still over the water");
        Assert.True(car.transform.position.Y > -0.5f);
    }
}
