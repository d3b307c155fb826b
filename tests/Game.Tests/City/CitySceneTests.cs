using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Hud;

namespace Game.Tests.City;

[Collection("City scene")]
public class CitySceneTests
{
    [Fact]
    public void The_city_builds_the_car_on_the_spawn_and_the_level_canvas()
    {
        using var run = new CityRun();
        var car = run.Car;
        Assert.NotNull(car);
        Assert.True(Vector3.Distance(car!.transform.position, run.Map.SpawnPosition) < 2f, $"car at {car.transform.position}");
        var canvas = GameObject.Find("Canvas");
        Assert.NotNull(canvas);
        Assert.Equal("Canves", canvas!.tag);
        Assert.NotNull(canvas.GetComponent<VehicleMenu>());
        Assert.NotNull(canvas.GetComponent<CanvasManager_>());
        Assert.NotNull(canvas.GetComponentInChildren<PausePanel>(true));
        // The car stands on the road and stays there.
        run.host.RunSeconds(2f);
        Assert.InRange(car.transform.position.Y, -0.2f, 1.5f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void The_same_seed_builds_the_same_city(int seedA, int seedB)
    {
        string Scene(int seed)
        {
            using var run = new CityRun(seed);
            var colliders = EngineObject.FindObjectsOfType<BoxCollider>();
            return $"{colliders.Count}:{colliders.Sum(c => c.transform.position.X + c.transform.position.Z):0.0}:{run.Map.MissionZones.Count}";
        }
        Assert.Equal(Scene(seedA), Scene(seedB));
    }

    [Fact]
    public void Small_things_are_merged_per_cell_and_drawn_only_near_the_camera()
    {
        using var run = new CityRun();
        run.host.RunFrames(CityDetailCulling.EveryFrames * 2);
        var details = run.World.details;
        Assert.True(details.Count > 100, $"{details.Count} detail batches: not split per cell");
        var cam = Camera.main!.transform.position;
        int near = 0, far = 0;
        foreach (var d in details)
        {
            var b = d.GetComponent<MeshRenderer>()!.bounds;
            // A batch stays within its cell, give or take a lamp arm reaching over the line.
            Assert.True(b.size.X < CityWorld.CellSize + 10f && b.size.Z < CityWorld.CellSize + 10f, $"{d.name} spans {b.size}");
            float dist = Vector2.Distance(new Vector2(b.center.X, b.center.Z), new Vector2(cam.X, cam.Z));
            if (dist < 150f) { Assert.True(d.activeSelf, $"{d.name} near the camera is hidden"); near++; }
            if (dist > 500f) { Assert.False(d.activeSelf, $"{d.name} {dist:0} m away is drawn"); far++; }
        }
        Assert.True(near > 0 && far > 0);
    }
}
