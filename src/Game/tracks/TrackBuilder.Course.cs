using System.Numerics;
using Stuntfield.Content.Course;
using Stuntfield.Content.Zones;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

public static partial class TrackBuilder
{
    /// <summary>The start platform: a deck level with the road, walls round it with an opening the road's width at
    /// the front, the road's edge lines painted across it, a checkered start line, and the spawn points.</summary>
    static void Platform(Context ctx, BuiltTrack built)
    {
        var sp = ctx.Level.Start;
        var pose = ctx.Layout.StartPlatform;
        float road = ctx.Level.Segments[0].Width;
        var deck = Solid(ctx.Static, "Start Deck", MeshBuilder.Box(new Vector3(sp.Width, 1.2f, sp.Length), Color.white), ctx.M.Platform,
            pose.Position - pose.Up * 0.6f, pose.Rotation, true);
        deck.AddComponent<BoxCollider>().size = new Vector3(sp.Width, 1.2f, sp.Length);
        // Walls on both sides and the back, and beside the road at the front, so no car leaves except down the road.
        float front = (sp.Width - road) / 2f;
        var walls = new List<(Vector3 offset, Vector3 size)>
        {
            (new Vector3(-sp.Width / 2f - 0.3f, 0.6f, 0f), new Vector3(0.6f, 1.2f, sp.Length)),
            (new Vector3(sp.Width / 2f + 0.3f, 0.6f, 0f), new Vector3(0.6f, 1.2f, sp.Length)),
            (new Vector3(0f, 0.6f, -sp.Length / 2f - 0.3f), new Vector3(sp.Width + 1.2f, 1.2f, 0.6f)),
        };
        if (front > 0.1f)
            foreach (float side in new[] { -1f, 1f })
                walls.Add((new Vector3(side * (road / 2f + front / 2f + 0.3f), 0.6f, sp.Length / 2f - 0.3f), new Vector3(front + 0.6f, 1.2f, 0.6f)));
        foreach (var (offset, size) in walls)
        {
            var wall = Solid(ctx.Static, "Start Wall", MeshBuilder.Box(size, Color.Hex("#E63946")), ctx.M.Vertex,
                pose.Position + Vector3.Transform(offset, pose.Rotation), pose.Rotation, true);
            wall.AddComponent<BoxCollider>().size = size;
        }
        StartMarkings(ctx, pose, sp.Length, road);
        Pillars(ctx, ctx.Static, MeshBuilder.StraightLine(pose.Position - pose.Forward * (sp.Length / 2f - 2f), pose.Forward, sp.Length - 4f, 4), null);

        var platform = Marker(ctx.Root, "Start Platform", pose);
        var component = platform.AddComponent<StartPlatForm>();
        var spawns = StartGrid(pose, sp.Length, sp.Width, road);
        for (int i = 0; i < spawns.Count; i++)
        {
            var spawn = new GameObject("Spawn " + i);
            spawn.transform.SetParent(platform.transform, false);
            spawn.transform.SetPositionAndRotation(spawns[i].Position, spawns[i].Rotation);
            component.carPositions.Add(spawn.transform);
        }
        built.startPlatform = component;
        var grid = Child(ctx.Root, "Race Grid", false);
        // The front row: the player just left of the middle, the opponents beside.
        for (int i = 0; i < 4; i++)
            built.raceGrid.Add(Marker(grid, i == 0 ? "Player Grid" : "Grid " + i, spawns[i]).transform);
    }

    /// <summary>Sixteen spawn poses, four rows of four, all inside the first road's width so that every car sees the
    /// road straight ahead and drives onto it. Row 0 is nearest the road; in a row the two middle places come
    /// first (left, right), then the outer two, so the lower car numbers start near the centre line.</summary>
    public static IReadOnlyList<Pose> StartGrid(Pose platform, float length, float platformWidth, float roadWidth)
    {
        float lane = MathF.Min(platformWidth, roadWidth - 2f) / 4f;
        float[] across = { -0.5f, 0.5f, -1.5f, 1.5f };
        var grid = new Pose[TrackLayout.SpawnCount];
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
            {
                var p = platform.Position + platform.Right * (across[col] * lane) + platform.Forward * ((1.5f - row) * length / 4f)
                    + platform.Up * TrackLayout.SpawnLift;
                grid[row * 4 + col] = new Pose(p, platform.Rotation);
            }
        return grid;
    }

    /// <summary>The road's edge lines carried across the deck and a checkered start line at its front edge. Raised a
    /// few centimetres over the deck so they never flicker against it, and without colliders.</summary>
    static void StartMarkings(Context ctx, Pose pose, float length, float road)
    {
        const float lift = 0.03f, lineWidth = 0.45f, startDepth = 1.5f;
        foreach (float side in new[] { -1f, 1f })
            Solid(ctx.Static, "Start Lane Line", MeshBuilder.Box(new Vector3(lineWidth, lift, length - 1.2f), Color.Hex("#F1F3F5")), ctx.M.Vertex,
                pose.Position + pose.Right * (side * (road / 2f - 0.7f)) + pose.Forward * 0.6f + pose.Up * (lift / 2f), pose.Rotation, true);
        Solid(ctx.Static, "Start Line", MeshBuilder.Box(new Vector3(road - 2f * 0.95f, lift * 1.5f, startDepth), Color.white), ctx.M.StartLine,
            pose.Position + pose.Forward * (length / 2f - startDepth / 2f - 0.6f) + pose.Up * (lift * 0.75f), pose.Rotation, true);
    }

    const float FinishVolumeHeight = 60f;

    /// <summary>The finish gate: two posts, a checkered banner, and the volume that completes the level.</summary>
    static void Finish(Context ctx, BuiltTrack built)
    {
        var end = ctx.Layout.FinishPose;
        float w = ctx.Level.Segments[^1].Width + 2f * RailWidth;
        const float height = 7f;
        var gate = Marker(ctx.Root, "Finish", end);
        foreach (float side in new[] { -1f, 1f })
            Solid(ctx.Static, "Finish Post", MeshBuilder.Box(new Vector3(0.9f, height, 0.9f), Color.white), ctx.M.Arch,
                end.Position + end.Right * (side * (w / 2f + 0.45f)) + end.Up * (height / 2f), end.Rotation, true);
        Solid(ctx.Static, "Finish Banner", MeshBuilder.Box(new Vector3(w + 1.8f, 1.6f, 0.5f), Color.white), ctx.M.Checker,
            end.Position + end.Up * (height - 0.8f), end.Rotation, true);
        Stands(ctx, end, w);
        Watchers(ctx, end, w);

        // The line counts at any height: a car thrown over the banner by a breakable has still crossed it.
        var volume = new GameObject("Finish Line");
        volume.transform.SetParent(gate.transform, false);
        volume.transform.localPosition = new Vector3(0f, FinishVolumeHeight / 2f, 0f);
        Trigger<BoxCollider>(volume, new Vector3(w, FinishVolumeHeight, 2f));
        built.endPoint = volume.AddComponent<EndPoint>();
    }

    /// <summary>Beside the finish: a television camera on a post that follows the car all the way, and a marshal's
    /// flag board that turns to the oncoming car and holds still once it is near.</summary>
    static void Watchers(Context ctx, Pose end, float width)
    {
        var post = end.Position - end.Forward * 8f + end.Right * (width / 2f + 2.5f);
        Solid(ctx.Static, "Camera Post", MeshBuilder.Box(new Vector3(0.3f, 4f, 0.3f), Color.white), ctx.M.Pillar, post + end.Up * 2f, end.Rotation, true);
        var head = new GameObject("Finish Camera");
        head.transform.SetParent(ctx.Moving.transform, false);
        head.transform.SetPositionAndRotation(post + end.Up * 4.3f, end.Rotation);
        AddModel(head, MeshBuilder.Box(new Vector3(0.6f, 0.6f, 1.2f), Color.white), ctx.M.Arch);
        head.AddComponent<Cameras.LookAt>();

        var board = new GameObject("Marshal Board");
        board.transform.SetParent(ctx.Moving.transform, false);
        board.transform.SetPositionAndRotation(end.Position + end.Forward * 12f - end.Right * (width / 2f + 2.5f) + end.Up * 2.2f, end.Rotation);
        AddModel(board, MeshBuilder.Box(new Vector3(1.8f, 1.2f, 0.1f), Color.white), ctx.M.Checker);
        board.AddComponent<Cameras.LookAt_InDirection>();
    }

    /// <summary>The sea (with its respawn rule) or the failure volume under the whole level, and the pools under
    /// water segments and pooled gaps.</summary>
    static void Ground(Context ctx, BuiltTrack built)
    {
        var env = ctx.Level.Environment;
        var (min, max) = Extent(ctx.Layout, 160f);
        var size = max - min;
        var centre = (min + max) / 2f;
        if (env.Ground == "water")
            built.water = Pool(ctx, built, "Sea", new Vector3(centre.X, env.GroundHeight, centre.Z), Quaternion.Identity, new Vector2(size.X, size.Z));
        else
        {
            var fail = new GameObject("Failure Volume");
            fail.transform.SetParent(ctx.Root.transform, false);
            fail.transform.position = new Vector3(centre.X, env.GroundHeight - 20f, centre.Z);
            Trigger<BoxCollider>(fail, new Vector3(size.X, 40f, size.Z));
            built.failVolume = fail.AddComponent<LevelStatus>();
        }
        foreach (var span in ctx.Layout.Spans)
        {
            var seg = ctx.Level.Segments[span.Segment];
            bool pooled = seg.Kind == SegmentKind.Water || seg.Kind == SegmentKind.Gap && seg.Pool == true;
            if (!pooled) continue;
            var a = ctx.Layout.Samples[span.FirstSample];
            var b = ctx.Layout.Samples[span.LastSample];
            float depth = seg.Depth ?? 4f;
            float deck = MathF.Min(a.Position.Y, b.Position.Y);
            var mid = (a.Position + b.Position) / 2f;
            var flat = b.Position - a.Position; flat.Y = 0f;
            float length = flat.Length() + 4f;
            var rot = VectorUtil.LookRotation(flat.LengthSquared() > 1e-4f ? flat : a.Forward, Vector3.UnitY);
            Pool(ctx, built, $"Pool {span.Segment}", new Vector3(mid.X, deck - depth, mid.Z), rot, new Vector2(seg.Width + 24f, length));
        }
    }

    /// <summary>A water surface with its wave material, fall-in volume and a bed that stops a sinking car.</summary>
    static WaterBasic Pool(Context ctx, BuiltTrack built, string name, Vector3 surface, Quaternion rotation, Vector2 size)
    {
        var go = Solid(ctx.Root, name, MeshBuilder.Plane(size.X, size.Y, Math.Clamp((int)(size.X / 20f), 1, 40), Math.Clamp((int)(size.Y / 20f), 1, 40), Color.white),
            ctx.M.Water, surface, rotation);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var box = go.GetComponent<BoxCollider>()!;
        box.size = new Vector3(size.X, 3f, size.Y);
        box.center = new Vector3(0f, -2f, 0f);
        var bed = new GameObject(name + " Bed");
        bed.transform.SetParent(go.transform, false);
        bed.transform.localPosition = new Vector3(0f, -5f, 0f);
        bed.AddComponent<BoxCollider>().size = new Vector3(size.X, 1f, size.Y);
        var water = go.AddComponent<WaterBasic>();
        water.spawnPos = built.respawnPoints;
        return water;
    }

    /// <summary>The track's bounds on the ground plane, widened by a margin.</summary>
    static (Vector3 min, Vector3 max) Extent(TrackLayout layout, float margin)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in layout.Samples) { min = Vector3.Min(min, s.Position); max = Vector3.Max(max, s.Position); }
        min = Vector3.Min(min, layout.StartPlatform.Position);
        max = Vector3.Max(max, layout.StartPlatform.Position);
        return (min - new Vector3(margin, 0f, margin), max + new Vector3(margin, 0f, margin));
    }
}
