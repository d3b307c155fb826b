/*
 * Boots the free-roam city through CityRun and checks what it builds: the car and canvas, a layout
 * that repeats for a seed, and the culling of distant blocks and small props. Each test owns its
 * run and disposes of it on leaving. The culling tests step some frames first, then compare what
 * is switched on with its flat distance from the main camera. They judge only things well inside
 * or well outside the switching distance and leave the band between unchecked.
 */
using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Hud;

namespace Game.Tests.City;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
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
        // Reduces a city to a string of collider count, summed X and Z positions to one decimal,
        // and mission zone count. The run is disposed of before the string is returned, so the two
        // cities being compared never exist together.
        string Scene(int seed)
        {
            using var run = new CityRun(seed);
            var colliders = EngineObject.FindObjectsOfType<BoxCollider>();
            return $"{colliders.Count}:{colliders.Sum(c => c.transform.position.X + c.transform.position.Z):0.0}:{run.Map.MissionZones.Count}";
        }
        Assert.Equal(Scene(seedA), Scene(seedB));
    }

    [Fact]
    public void Far_blocks_are_one_plain_mesh_per_cell_covering_its_buildings_and_swap_with_the_camera()
    {
        using var run = new CityRun();
        // Two culling intervals pass here, so the flags already answer to the camera when they are
        // read.
        run.host.RunFrames(CityDetailCulling.EveryFrames * 2);
        var cells = run.World.blockCells;
        Assert.True(cells.Count > 80, $"{cells.Count} building cells");
        void Check(string where)
        {
            var cam = Camera.main!.transform.position;
            int near = 0, far = 0;
            foreach (var c in cells)
            {
                // The cell centre is a Vector2 whose second part is world Z, so height plays no
                // part in the distance.
                float dist = Vector2.Distance(c.centre, new Vector2(cam.X, cam.Z));
                if (dist < CityDetailCulling.BlockDistance - 10f) { Assert.False(c.showsFar, $"{where}: cell {c.cx},{c.cz} at {dist:0} m drawn far"); Assert.All(c.near, n => Assert.True(n.activeSelf)); near++; }
                // Cells without a far mesh have nothing to swap to, so they are left out of the
                // far check.
                if (dist > CityDetailCulling.BlockDistance + 2f * CityWorld.CellSize && c.far != null) { Assert.True(c.showsFar, $"{where}: cell {c.cx},{c.cz} at {dist:0} m drawn in full"); Assert.All(c.near, n => Assert.False(n.activeSelf)); far++; }
            }
            Assert.True(near > 0 && far > 0, $"{where}: {near} near, {far} far");
            // A far cell is drawn once: by its group's mesh while the whole group is far, else by its own.
            foreach (var g in run.World.farGroups)
            {
                // If three of a group's four cells are far, the group mesh is off and those three
                // show their own far meshes. When the fourth goes far too, the group mesh comes on
                // and all four go off.
                bool whole = g.cells.All(c => c.showsFar);
                Assert.Equal(whole, g.mesh.activeSelf);
                foreach (var c in g.cells) Assert.Equal(c.showsFar && !whole, c.far!.activeSelf);
            }
            // Without this, the loop above would also pass if no group were ever drawn as one
            // mesh.
            Assert.Contains(run.World.farGroups, g => g.mesh.activeSelf);
        }
        Check("at the spawn");
        // A group's mesh is its cells' far meshes, nothing more.
        Assert.NotEmpty(run.World.farGroups);
        foreach (var g in run.World.farGroups)
            Assert.Equal(g.cells.Sum(c => c.far!.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount), g.mesh.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        foreach (var c in cells.Where(c => c.far != null))
        {
            // The far mesh stands where the full buildings do: same footprint, same height, one material.
            var fb = c.far!.GetComponent<MeshRenderer>()!.bounds;
            // Aggregate without a seed throws on an empty sequence, so each cell with a far mesh
            // must have at least one full building.
            var nb = c.near.Select(n => n.GetComponent<MeshRenderer>()!.bounds).Aggregate((a, b) => { a.Encapsulate(b); return a; });
            Assert.True(Vector3.Distance(fb.min, nb.min) < 3f && MathF.Abs(fb.max.X - nb.max.X) < 3f && MathF.Abs(fb.max.Z - nb.max.Z) < 3f, $"cell {c.cx},{c.cz}: far {fb.min}-{fb.max}, full {nb.min}-{nb.max}");
            // The far top may be up to 16 m lower than the tallest full building.
            Assert.True(fb.max.Y > nb.max.Y - 16f, $"cell {c.cx},{c.cz}: far top {fb.max.Y}, full {nb.max.Y}");
            Assert.Single(c.far.GetComponent<MeshRenderer>()!.sharedMaterials);
        }
        // Across the city the two swap round.
        var car = run.Car!;
        // The car is put down far from the spawn, and four culling intervals then give the camera
        // and the flags time to follow before the second check.
        Stuntfield.LevelPlay.CarPlacement.Place(car, new Vector3(-600f + CityMap.LaneOffset, 0.6f, 600f), Quaternion.Identity);
        run.host.RunFrames(CityDetailCulling.EveryFrames * 4);
        Check("in the far corner");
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
            // Measured from the centre of the drawn bounds, not from the batch's own transform.
            float dist = Vector2.Distance(new Vector2(b.center.X, b.center.Z), new Vector2(cam.X, cam.Z));
            if (dist < 150f) { Assert.True(d.activeSelf, $"{d.name} near the camera is hidden"); near++; }
            if (dist > 500f) { Assert.False(d.activeSelf, $"{d.name} {dist:0} m away is drawn"); far++; }
        }
        // Both counts must be above zero, or the distance checks could pass without having judged
        // a single batch.
        Assert.True(near > 0 && far > 0);
    }
}
