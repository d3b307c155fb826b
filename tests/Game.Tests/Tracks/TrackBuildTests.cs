using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Testing;
using Stuntfield.Tracks;

namespace Game.Tests.Tracks;

/// <summary>Every shipped level builds in the real career scene: road, platform with 16 spawns, finish, ground.</summary>
public class TrackBuildTests
{
    public static TheoryData<string, int> Levels(string mode)
    {
        var data = new TheoryData<string, int>();
        for (int n = 1; n <= LevelCatalogue.FindSet(mode)!.Count; n++) data.Add(mode, n);
        return data;
    }

    public static TheoryData<string, int> Classic => Levels("Classic");
    public static TheoryData<string, int> Rush => Levels("Rush");
    public static TheoryData<string, int> Drift => Levels("Drift");
    public static TheoryData<string, int> Gravity => Levels("Gravity");

    [Theory]
    [MemberData(nameof(Classic))]
    [MemberData(nameof(Rush))]
    [MemberData(nameof(Drift))]
    [MemberData(nameof(Gravity))]
    public void Level_Builds(string mode, int number)
    {
        var result = LevelCatalogue.Installed().Load(mode, number);
        Assert.True(result.Ok, result.ToString());
        using var host = TestHost.Create(prefs: new MemoryPreferenceStore());
        BuiltTrack? built = null;
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "track", () =>
        {
            var parent = new GameObject("Level");
            built = TrackBuilder.Build(result.Level!, result.Layout!, parent.transform);
        }) });
        host.Start("0");
        host.RunFrames(3);
        Assert.NotNull(built);
        Assert.True(built!.ok, built.error);
        Assert.Equal(TrackLayout.SpawnCount, built.startPlatform!.carPositions.Count);
        Assert.NotNull(built.endPoint);
        Assert.Equal(result.Level!.Environment.Ground == "water", built.water != null);
        Assert.Equal(result.Level.Environment.Ground == "void", built.failVolume != null);
        Assert.Equal(result.Level.Race, built.race != null);
        Assert.True(built.centerLine.Count > result.Layout!.Samples.Count);
        Assert.Equal(built.centerLine.Count, built.centerLineMinSpeeds.Count);
        int ringsInFile = result.Level.Segments.Sum(s => s.Features.Count(f => f.Kind == "ring"));
        Assert.Equal(ringsInFile, built.rings.Count);
        // The road is solid: a ray straight down beside the centre line hits it (off the mesh's shared edges).
        var sample = result.Layout.SampleAt(5.4f);
        var first = sample.Position + sample.Right * 1.3f;
        Assert.True(Physics.Raycast(first + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 20f));
        Assert.InRange(hit.point.Y, first.Y - 0.2f, first.Y + 0.2f);
        AssertSpawnsFaceTheRoad(result.Level, result.Layout, built);
        AssertSceneryClearOfTheRoad(result.Layout, built);
        // Arrow signs stand on the rails, out of the lanes the design rules keep free for the driver.
        foreach (var sign in built.root!.GetComponentsInChildren<Transform>().Where(t => t.name == "Arrow"))
        {
            var s = result.Layout.Samples[result.Layout.NearestSample(sign.position)];
            Assert.True(MathF.Abs(Vector3.Dot(sign.position - s.Position, s.Right)) >= s.Width / 2f, $"{result.Level.Name}: an arrow sign stands on the road at {sign.position}");
        }
    }

    /// <summary>The road's long thin pieces (slabs, rails, light strips, pillars) are drawn from batches in wide
    /// cells, a few draws per material along the whole course, while each piece keeps its collider.</summary>
    [Theory]
    [InlineData("Classic", 31)]
    [InlineData("Rush", 10)]
    [InlineData("Gravity", 9)]
    public void TheRoadsPieces_AreDrawnInWideCells_AndKeepTheirColliders(string mode, int number)
    {
        var level = CareerSet.Find(mode)!.Level(number);
        using var game = HeadlessGame.Career(mode, level.Scene);
        var all = game.Host.Runtime.AllObjects(true);
        var pieces = all.Where(go => go.name.StartsWith("Rail ", StringComparison.Ordinal) || go.name.StartsWith("Rail Light", StringComparison.Ordinal)
            || go.name.StartsWith("Road ", StringComparison.Ordinal) || go.name == "Pillar").ToList();
        Assert.Contains(pieces, p => p.name.StartsWith("Rail ", StringComparison.Ordinal));
        if (mode == "Rush") Assert.Contains(pieces, p => p.name.StartsWith("Rail Light", StringComparison.Ordinal));
        foreach (var p in pieces)
        {
            var r = p.GetComponent<MeshRenderer>()!;
            Assert.True(r.isPartOfStaticBatch && !r.enabled, $"{p.name} is drawn on its own");
            if (!p.name.StartsWith("Rail Light", StringComparison.Ordinal) && p.name != "Pillar") Assert.NotNull(p.GetComponent<MeshCollider>());
        }
        // At most one batch per material per wide cell the road's slabs cross, and a spare for a batch split at
        // its vertex limit.
        var roadSide = pieces.First(p => p.name.StartsWith("Road ", StringComparison.Ordinal)).GetComponent<MeshRenderer>()!.sharedMaterials[1]!;
        const float wide = 160f;
        int cells = pieces.Where(p => p.name.StartsWith("Road ", StringComparison.Ordinal)).Select(p => p.GetComponent<MeshRenderer>()!.bounds.center)
            .Select(c => ((int)MathF.Floor(c.X / wide), (int)MathF.Floor(c.Z / wide))).Distinct().Count();
        int batches = all.Count(go => go.GetComponent<MeshRenderer>() is { enabled: true, isPartOfStaticBatch: true } r && r.sharedMaterial == roadSide);
        Assert.InRange(batches, 1, cells + 2);
    }

    /// <summary>The road's slabs, rails and tunnels are drawn with their straight runs merged into long faces, while
    /// the car meets the fine mesh, a face per metre, exactly as before: the drawn faces cover the same surface as
    /// the collider's, and far fewer of them where the road runs straight.</summary>
    [Theory]
    [InlineData("Classic", 31)]
    [InlineData("Rush", 10)]
    [InlineData("Gravity", 9)]
    [InlineData("Drift", 10)]
    public void TheRoadsPieces_AreDrawnMerged_OverTheirFineColliders(string mode, int number)
    {
        var level = CareerSet.Find(mode)!.Level(number);
        using var game = HeadlessGame.Career(mode, level.Scene);
        var pieces = game.Host.Runtime.AllObjects(true).Where(go => go.GetComponent<MeshCollider>() != null
            && (go.name.StartsWith("Rail ", StringComparison.Ordinal) || go.name.StartsWith("Road ", StringComparison.Ordinal)
                || go.name.StartsWith("Tunnel ", StringComparison.Ordinal) || go.name == "Run-out")).ToList();
        Assert.NotEmpty(pieces);
        long drawnTriangles = 0, collidedTriangles = 0;
        foreach (var p in pieces)
        {
            var mesh = p.GetComponent<MeshFilter>()!.sharedMesh!;
            var collider = p.GetComponent<MeshCollider>()!.sharedMesh!;
            float drawn = Area(mesh.vertices, mesh.triangles), collided = Area(collider.vertices, collider.indices);
            Assert.True(MathF.Abs(drawn - collided) <= collided * 1e-4f, $"{p.name}: drawn faces cover {drawn:0.0} m², the collider {collided:0.0} m²");
            Assert.True(mesh.triangles.Length <= collider.indices.Length, $"{p.name} is drawn in more triangles than it collides with");
            drawnTriangles += mesh.triangles.Length / 3;
            collidedTriangles += collider.indices.Length / 3;
        }
        // Every level here runs mostly straight: its drawn road must be well under half its collider's triangles.
        Assert.True(drawnTriangles * 2 < collidedTriangles, $"{mode} {number}: {drawnTriangles} triangles drawn for {collidedTriangles} collided with");
    }

    static float Area(Vector3[] v, int[] t)
    {
        double area = 0;
        for (int i = 0; i + 2 < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2f;
        return (float)area;
    }

    /// <summary>No island (rim included) and no tree comes within the scenery clearance of the road's edge.</summary>
    static void AssertSceneryClearOfTheRoad(TrackLayout layout, BuiltTrack built)
    {
        var scenery = built.root!.transform.FindDeep("Scenery")!;
        foreach (var piece in scenery.GetComponentsInChildren<MeshFilter>())
        {
            var b = piece.sharedMesh!.bounds;
            float reach = MathF.Max(b.extents.X, b.extents.Z);
            var at = piece.transform.position;
            foreach (var s in layout.Samples)
            {
                var d = s.Position - at; d.Y = 0f;
                Assert.True(d.Length() >= s.Width / 2f + reach + TrackBuilder.SceneryClearance - 0.5f,
                    $"{layout.Level.Name}: {piece.name} at {at} is {d.Length():0.0} m from the road at {s.Position}");
            }
        }
    }

    /// <summary>Every spawn point looks down the first sample's direction from inside the road's width (with room
    /// for a car's half width), a little above the deck, so driving straight on leads onto the road.</summary>
    static void AssertSpawnsFaceTheRoad(LevelData level, TrackLayout layout, BuiltTrack built)
    {
        var start = layout.Samples[0];
        float room = level.Segments[0].Width / 2f - 1.2f;
        var spawns = built.startPlatform!.carPositions.Concat(built.raceGrid).ToList();
        foreach (var spawn in spawns)
        {
            Assert.True(Vector3.Dot(spawn.forward, start.Forward) > 0.999f, $"{level.Name}: {spawn.name} faces {spawn.forward}, the road {start.Forward}");
            float across = Vector3.Dot(spawn.position - start.Position, start.Right);
            Assert.True(MathF.Abs(across) <= room, $"{level.Name}: {spawn.name} is {across:0.0} m beside the road's middle");
            Assert.True(Vector3.Dot(spawn.position - start.Position, start.Forward) < -2f, $"{level.Name}: {spawn.name} is not on the platform");
            Assert.True(Physics.Raycast(spawn.position, -Vector3.UnitY, out var deck, 3f), $"{level.Name}: nothing under {spawn.name}");
            Assert.InRange(spawn.position.Y - deck.point.Y, 0.1f, 1f);
        }
        Assert.Equal(TrackLayout.SpawnCount, built.startPlatform.carPositions.Select(t => (MathF.Round(t.position.X, 2), MathF.Round(t.position.Z, 2))).Distinct().Count());
    }

    /// <summary>A keyboard driver who only holds the throttle from the default spawn stays on the road, and the
    /// chase camera stays behind the car.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void HoldingTheThrottle_FromTheStart_KeepsTheCarOnTheRoadWithTheCameraBehind(int number)
    {
        using var run = new CareerRun(ModeTable.Classic, number, scene: number + 1);
        run.host.RunSeconds(0.5f);
        var car = run.Car!.transform;
        var start = car.position;
        run.Hold(Key.W, 6f);
        var track = EngineObject.FindObjectOfType<TrackPacer>()!.track!;
        var nearest = track.layout!.Samples[track.layout.NearestSample(car.position)];
        Assert.True(Vector3.Distance(car.position, start) > 40f, $"the car got {Vector3.Distance(car.position, start):0} m");
        Assert.True(MathF.Abs(Vector3.Dot(car.position - nearest.Position, nearest.Right)) < nearest.Width / 2f, $"the car at {car.position} is off the road near {nearest.Position}");
        Assert.InRange(car.position.Y - nearest.Position.Y, -0.5f, 3f);
        var cam = GameObject.FindWithTag("MainCamera")!.transform;
        var toCar = Vector3.Normalize(car.position - cam.position);
        Assert.True(Vector3.Dot(cam.forward, toCar) > 0.8f, $"the camera at {cam.position} looks {cam.forward}, the car is at {car.position}");
        Assert.True(Vector3.Dot(car.forward, toCar) > 0.3f, "the camera is not behind the car");
    }

    [Fact]
    public void BadLevel_GivesAFailureNamingTheFileAndField()
    {
        var catalogue = new LevelCatalogue(Path.Combine(Path.GetTempPath(), "stuntfield-no-levels-" + Guid.NewGuid()));
        using var host = TestHost.Create(prefs: new MemoryPreferenceStore());
        BuiltTrack? built = null;
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "track", () => built = TrackBuilder.Load(catalogue, "Classic", 3, new GameObject("Level").transform)) });
        host.Start("0");
        Assert.False(built!.ok);
        Assert.Contains("assets/levels/classic/03.json", built.error);
        var broken = LevelCatalogue.Parse(TrackFixtures.ValidJson.Replace("\"radius\": 30", "\"radius\": -3"), "assets/levels/classic/03.json");
        Assert.False(broken.Ok);
        Assert.Contains("radius", broken.ToString());
    }
}
