/*
 * Times the engine's physics layer against bare Jitter2 worlds and prints each pair of results
 * with its ratio. The box and ray scenes are built twice from one Grid and one list of positions,
 * by EngineScene and by RawScene, so both sides simulate the same shapes. RestingBoxes, RayCasts
 * and FilterCost hand their two sides to Interleaved, which returns a median for each; Pile keeps
 * its own stopwatches because its worlds have to be rebuilt each round. Drives has no raw
 * counterpart: it plays real scenes headless and compares two settings of the engine's own trigger
 * check.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>Physics step and query cost through the engine layer against the same scenes in raw Jitter2.</summary>
/// <remarks>Both sides use the same Jitter settings (sub-steps, solver iterations, mesh edge filter), so the
/// ratio is the cost of the engine layer alone.</remarks>
public static class PhysicsBench
{
    /// <summary>
    /// Seconds per step for the worlds stepped by hand, 50 steps a second. Both sides must use the
    /// same value, or the ratios compare different simulations. Drives goes by the host's fixed
    /// step instead.
    /// </summary>
    const float Dt = 0.02f;

    public static void Run()
    {
        RestingBoxes();
        Pile();
        RayCasts();
        Drives();
    }

    // Scenes ------------------------------------------------------------------------------------------------------

    /// <summary>A ground of <paramref name="quads"/>² quads, gently rolling when <paramref name="bumpy"/>.</summary>
    static (Vector3[] vertices, int[] indices) Grid(int quads, float cell, bool bumpy)
    {
        // Vertices are shared between neighbouring quads, so a side has one more vertex than
        // quads: 50 quads give 51 × 51 = 2601 vertices and 5000 triangles.
        int n = quads + 1;
        var v = new Vector3[n * n];
        // Centres the grid on the origin: 50 quads of 2 units run from -50 to 50 on x and z.
        float half = quads * cell * 0.5f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // The product of sine and cosine keeps heights within ±1.5, which RayCasts relies
                // on for its start height and ray length.
                float h = bumpy ? MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f) * 1.5f : 0f;
                v[z * n + x] = new Vector3(x * cell - half, h, z * cell - half);
            }
        var idx = new int[quads * quads * 6];
        int k = 0;
        for (int z = 0; z < quads; z++)
            for (int x = 0; x < quads; x++)
            {
                // The corners are a, b one step along x, c one step along z, and d opposite a.
                // With n = 51 the first quad is a 0, b 1, c 51, d 52, giving triangles 0-51-52 and
                // 0-52-1. Both are wound so that the cross product of their edges points up;
                // swapping two indices would turn a face over.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = d;
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
            }
        return (v, idx);
    }

    /// <summary>
    /// Lays 1000 boxes in 40 columns and 25 rows. A centre height of 0.5 puts the underside of a
    /// unit box exactly on the flat ground, and the 1.5 spacing leaves half a unit between
    /// neighbours, so boxes touch the ground but not each other. The last one, 999, is in column
    /// 39, row 24, at x 28.5, z 17.
    /// </summary>
    static List<Vector3> RestingPositions()
    {
        var list = new List<Vector3>();
        for (int i = 0; i < 1000; i++) list.Add(new Vector3((i % 40) * 1.5f - 30f, 0.5f, (i / 40) * 1.5f - 19f));
        return list;
    }

    /// <summary>
    /// Stacks eight layers of 5 × 5 boxes above the ground, each layer 1.2 higher and 0.13 further
    /// along x than the one below, so the columns lean. Box 137 is in layer 5, column 2, row 2: x
    /// 0.65, y 9, z 0.
    /// </summary>
    static List<Vector3> PilePositions()
    {
        var list = new List<Vector3>();
        for (int i = 0; i < 200; i++) list.Add(new Vector3((i % 5) * 1.1f - 2.2f + (i / 25) * 0.13f, 3f + (i / 25) * 1.2f, ((i / 5) % 5) * 1.1f - 2.2f));
        return list;
    }

    /// <summary>
    /// Builds the scene through game objects and components, and starts it. The build list has to
    /// be set before Start, whose "0" names the one scene in it. The caller owns the host and
    /// disposes it.
    /// </summary>
    static GameHost EngineScene((Vector3[] v, int[] i) ground, List<Vector3> boxes)
    {
        var host = TestHost.Create();
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "bench", () =>
            {
                var g = new GameObject("Ground");
                g.AddComponent<MeshCollider>().SetMesh(ground.v, ground.i);
                foreach (var p in boxes)
                {
                    var b = new GameObject("Box");
                    b.transform.position = p;
                    b.AddComponent<BoxCollider>();
                    b.AddComponent<Rigidbody>();
                }
            }),
        });
        host.Start("0");
        return host;
    }

    /// <summary>
    /// Builds the same scene directly in Jitter. The sub-step count is read from the engine and
    /// follows it, but the solver iterations, box size and friction are written out here: if the
    /// engine's values change, these must change too, or the ratio no longer shows the layer's cost
    /// alone. The caller disposes the world.
    /// </summary>
    static World RawScene((Vector3[] v, int[] i) ground, List<Vector3> boxes)
    {
        var world = new World();
        world.SubstepCount = Stuntfield.Engine.Physics.substeps;
        world.SolverIterations = (6, 4);
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        var verts = new JVector[ground.v.Length];
        for (int k = 0; k < verts.Length; k++) verts[k] = new JVector(ground.v[k].X, ground.v[k].Y, ground.v[k].Z);
        var mesh = new TriangleMesh(verts, ground.i, true);
        var gb = world.CreateRigidBody();
        gb.MotionType = MotionType.Static;
        // Each triangle becomes a shape of its own on the one static body. Preserve leaves the
        // body's mass data alone rather than working it out from the shapes.
        gb.AddShapes(TriangleShape.CreateAllShapes(mesh), MassInertiaUpdateMode.Preserve);
        foreach (var p in boxes)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Friction = 0.6f;
        }
        return world;
    }

    static PhysicsWorldHandle EngineWorld(GameHost host) => new(host);

    /// <summary>
    /// Steps a host's physics world directly, without running a frame, so that the engine's side is
    /// measured over the same unit of work as a raw World.Step.
    /// </summary>
    readonly struct PhysicsWorldHandle
    {
        readonly GameHost host;
        public PhysicsWorldHandle(GameHost host) => this.host = host;
        /// <summary>
        /// Use comes first so that the step runs with this host as the current one. The scene must
        /// already be started, since its physics world is taken to exist.
        /// </summary>
        public void Step() { host.Use(); host.Runtime.ActiveScene.physicsWorld!.Step(Dt); }
    }

    // Measurements --------------------------------------------------------------------------------------------

    static void RestingBoxes()
    {
        var ground = Grid(50, 2f, false);
        var boxes = RestingPositions();
        using var host = EngineScene(ground, boxes);
        var engine = EngineWorld(host);
        // Both sides take 200 steps, 4 simulated seconds, before timing starts, so the boxes have
        // settled and the timed steps show a steady state.
        for (int i = 0; i < 200; i++) engine.Step();
        var raw = RawScene(ground, boxes);
        for (int i = 0; i < 200; i++) raw.Step(Dt, false);

        // Each side gets 100 untimed and 2000 timed steps here, so the two worlds advance by equal
        // amounts. The false argument keeps raw Jitter on the calling thread.
        var (e, r) = Interleaved(2000, engine.Step, () => raw.Step(Dt, false));
        Measure.Print("resting_boxes_1000_step_engine", e, "ms");
        Measure.Print("resting_boxes_1000_step_raw", r, "ms");
        Measure.Print("resting_boxes_1000_ratio", e / r, "x");
        Measure.Print("resting_boxes_1000_alloc_per_step", Measure.BytesPer(50, 1000, engine.Step), "bytes");
        raw.Dispose();
    }

    /// <summary>
    /// A falling pile changes from step to step, so there is no steady state to sample. Each round
    /// therefore times the same first 250 steps, 5 simulated seconds, in fresh worlds, with the
    /// building of the scene left out of the time.
    /// </summary>
    static void Pile()
    {
        var ground = Grid(20, 2f, false);
        var boxes = PilePositions();
        const int steps = 250;
        double engineMs = 0, rawMs = 0, allocPerStep = 0, rawAllocPerStep = 0;
        const int rounds = 5;
        for (int round = 0; round < rounds; round++)
        {
            using (var host = EngineScene(ground, boxes))
            {
                var engine = EngineWorld(host);
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < 50; i++) engine.Step();
                // Allocation is counted only over the last 200 steps, leaving out what the first
                // 50 allocate, while the stopwatch covers all 250. The counter sees the current
                // thread alone.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 50; i < steps; i++) engine.Step();
                allocPerStep += (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(steps - 50);
                engineMs += sw.Elapsed.TotalMilliseconds;
            }
            var raw = RawScene(ground, boxes);
            var rs = Stopwatch.StartNew();
            for (int i = 0; i < 50; i++) raw.Step(Dt, false);
            long rawBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 50; i < steps; i++) raw.Step(Dt, false);
            rawAllocPerStep += (GC.GetAllocatedBytesForCurrentThread() - rawBefore) / (double)(steps - 50);
            rawMs += rs.Elapsed.TotalMilliseconds;
            raw.Dispose();
        }
        // The times are totals over 5 × 250 = 1250 steps, so 1250 ms would be 1 ms a step. The
        // allocation sums are already per step and are divided by the rounds alone.
        double e = engineMs / (rounds * steps), r = rawMs / (rounds * steps);
        Measure.Print("pile_boxes_200_step_engine", e, "ms");
        Measure.Print("pile_boxes_200_step_raw", r, "ms");
        Measure.Print("pile_boxes_200_ratio", e / r, "x");
        Measure.Print("pile_boxes_200_alloc_per_step", allocPerStep / rounds, "bytes");
        // Jitter itself allocates while islands merge and new contacts appear; the engine should add nothing to it.
        Measure.Print("pile_boxes_200_alloc_per_step_raw", rawAllocPerStep / rounds, "bytes");
    }

    static void RayCasts()
    {
        // 224² quads make 100,352 triangles and reach 112 units from the centre, so every origin,
        // at most 100 out, lies above the mesh.
        var ground = Grid(224, 1f, true);
        Measure.Print("raycast_mesh_triangles", ground.indices.Length / 3, "triangles");
        using var host = EngineScene(ground, new List<Vector3>());
        host.RunFrames(2);
        var raw = RawScene(ground, new List<Vector3>());
        raw.Step(Dt, false);
        // The fixed seed gives the same origins on each run, and both sides cast from the one
        // array.
        var rng = new Random(7);
        var origins = new Vector3[10_000];
        // Rays start at height 5 and go 10 down, to -5, which spans the ground's ±1.5. The two
        // printed hit counts should therefore agree, which shows that both sides did the same
        // work.
        for (int i = 0; i < origins.Length; i++) origins[i] = new Vector3(rng.NextSingle() * 200f - 100f, 5f, rng.NextSingle() * 200f - 100f);
        int engineHits = 0, rawHits = 0;
        void EngineCasts()
        {
            host.Use();
            // Interleaved calls this many times, so the count starts afresh and the printed figure
            // belongs to one sweep.
            engineHits = 0;
            foreach (var o in origins)
                if (Stuntfield.Engine.Physics.Raycast(o, -Vector3.UnitY, out _, 10f)) engineHits++;
        }
        var tree = raw.DynamicTree;
        var down = new JVector(0, -1, 0);
        void RawCasts()
        {
            rawHits = 0;
            foreach (var o in origins)
                if (tree.RayCast(new JVector(o.X, o.Y, o.Z), down, 10f, null, null, out _, out _, out _)) rawHits++;
        }
        // One call is a whole sweep of 10,000 rays, so a result of 1 ms means 100 ns a ray.
        var (e, r) = Interleaved(20, EngineCasts, RawCasts);
        Measure.Print("raycast_10000_engine", e, "ms");
        Measure.Print("raycast_10000_raw", r, "ms");
        Measure.Print("raycast_10000_ratio", e / r, "x");
        Measure.Print("raycast_10000_hits_engine", engineHits, "hits");
        Measure.Print("raycast_10000_hits_raw", rawHits, "hits");
        Measure.Print("raycast_10000_alloc", Measure.BytesPer(2, 10, EngineCasts), "bytes");
        raw.Dispose();
    }

    /// <summary>The autopilot drives Classic 31 and the city headless; the physics phase's time per fixed step, with
    /// the trigger check's tree queries skipped where no body is near (as played) and made for every trigger, the
    /// two ways alternating frame by frame in the one drive (they give the same simulation).</summary>
    public static void Drives()
    {
        // An unset or unreadable PHYS_FRAMES gives 1800 frames, one simulated minute. At least two
        // are needed, so that both lists below get an entry: Average throws on an empty one.
        int frames = int.TryParse(Environment.GetEnvironmentVariable("PHYS_FRAMES"), out var f) ? f : 1800;
        foreach (var (name, make) in new (string, Func<HeadlessGame>)[]
        {
            ("level", () => HeadlessGame.Career("Classic", Career.CareerLevel.OfNumber("Classic", 31).Scene, autopilot: true, startFrames: 0)),
            ("city", () => new HeadlessGame(Scenes.BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Launch.LaunchOptions { Headless = true, Seed = 1, Autopilot = true }, startFrames: 3)),
        })
        {
            // Each game is made inside the loop, so the first is disposed before the second
            // exists.
            using var game = make();
            var host = game.Host;
            const float frame = 1f / 30f;
            // The first simulated second is run before the hook is set and stays out of the
            // figures.
            host.RunFrames(30, frame);
            var world = host.Runtime.ActiveScene.physicsWorld!;
            double phys = 0;
            long stamp = 0;
            // The end of one phase serves as the start of the next, so the stamp must move on at
            // every phase, not just at physics. If the phase before ends at 1.0 ms and physics at
            // 1.4, phys grows by 0.4.
            host.phaseEnded = p =>
            {
                long now = Stopwatch.GetTimestamp();
                if (p == FramePhase.Physics) phys += Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds;
                stamp = now;
            };
            var worldStages = new double[(int)World.Timings.Last];
            var treeStages = new double[(int)DynamicTree.Timings.Last];
            var skipping = new List<double>(frames / 2);
            var querying = new List<double>(frames / 2);
            for (int i = 0; i < frames; i++)
            {
                // Even frames skip and odd frames query, so both ways meet the same stretches of
                // the drive.
                world.queryEveryTrigger = i % 2 == 1;
                phys = 0;
                // Taken right before the frame, so the first phase isn't charged with time spent
                // between frames.
                stamp = Stopwatch.GetTimestamp();
                host.RunFrame(frame);
                (world.queryEveryTrigger ? querying : skipping).Add(phys);
                // Jitter keeps the stage times of its last step: one step a frame is sampled.
                var wt = world.world.DebugTimings;
                for (int k = 0; k < worldStages.Length; k++) worldStages[k] += wt[k];
                var tt = world.world.DynamicTree.DebugTimings;
                for (int k = 0; k < treeStages.Length; k++) treeStages[k] += tt[k];
            }
            for (int k = 0; k < worldStages.Length; k++)
                Measure.Print($"physics_drive_{name}_jitter_{(World.Timings)k}", worldStages[k] / frames, "ms per step");
            for (int k = 0; k < treeStages.Length; k++)
                Measure.Print($"physics_drive_{name}_tree_{(DynamicTree.Timings)k}", treeStages[k] / frames, "ms per step");
            // The hook and the switch go back to their normal state before the filter is measured
            // on the same live world.
            host.phaseEnded = null;
            world.queryEveryTrigger = false;
            if (name == "level") FilterCost(world, host);
            // Rounds because the float product can land just under a whole number, which the cast
            // would cut down. With a fixed step of 0.02, 1800 frames are 60 s and 3000 steps, so
            // perStep is 0.6 and a mean of 1 ms a frame becomes 0.6 ms a step. The medians stay
            // per frame.
            int steps = (int)MathF.Round(frames * frame / Time.fixedDeltaTime);
            double perStep = frames / (double)steps;
            Measure.Print($"physics_drive_{name}_step_mean", skipping.Average() * perStep, "ms");
            Measure.Print($"physics_drive_{name}_step_querying_every_trigger_mean", querying.Average() * perStep, "ms");
            Measure.Print($"physics_drive_{name}_frame_median", Measure.Percentiles(skipping).median, "ms");
            Measure.Print($"physics_drive_{name}_frame_querying_every_trigger_median", Measure.Percentiles(querying).median, "ms");
            Measure.Print($"physics_drive_{name}_trigger_saving", (querying.Average() - skipping.Average()) * perStep, "ms per step");
        }
    }

    /// <summary>The broad phase's pair filter against the two filters it replaces, over the car's shapes paired with
    /// every proxy of the level (the pairs the tree asks about as it reinserts the car).</summary>
    static void FilterCost(PhysicsWorld world, GameHost host)
    {
        host.Use();
        // Copied to a list once, so that both filters go over the same fixed set of pairs.
        var proxies = world.world.DynamicTree.Proxies.ToList();
        var car = GameObject.FindWithTag("Car")!.GetComponent<Stuntfield.Engine.Rigidbody>()!.body!;
        var pairs = new List<(IDynamicTreeProxy, IDynamicTreeProxy)>();
        // Every shape of the car meets every proxy: 3 shapes and 5000 proxies would make 15,000
        // pairs.
        foreach (var s in car.Shapes) foreach (var p in proxies) pairs.Add((s, p));
        // True only when both proxies are shapes of static bodies. Any other kind of proxy fails
        // the pattern, so its pair is left to the default filter alone.
        static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static };
        int kept = 0, keptBefore = 0;
        var (now, before) = Interleaved(200,
            () => { kept = 0; foreach (var (a, b) in pairs) if (PhysicsWorld.Pairable(a, b)) kept++; },
            () => { keptBefore = 0; foreach (var (a, b) in pairs) if (World.DefaultDynamicTreeFilter(a, b) && !BothStatic(a, b)) keptBefore++; });
        Measure.Print("physics_filter_pairs", pairs.Count, "pairs");
        // The median is milliseconds for one pass over all pairs; 1e6 turns it into nanoseconds.
        // 1.5 ms over 15,000 pairs is 100 ns each.
        Measure.Print("physics_filter_ns_per_pair", now * 1e6 / pairs.Count, "ns");
        Measure.Print("physics_filter_two_filters_ns_per_pair", before * 1e6 / pairs.Count, "ns");
        // Prints 1 when both sides kept the same number of pairs in their last pass.
        Measure.Print("physics_filter_same_answers", kept == keptBefore ? 1 : 0, "bool");
    }

    /// <summary>Median milliseconds per call of each body, measured in alternating batches so drift hits both alike.</summary>
    static (double a, double b) Interleaved(int iterations, Action a, Action b)
    {
        // Untimed calls, at least three of each body, take the cost of first-time compilation and
        // cold caches out of the samples.
        for (int i = 0; i < Math.Max(3, iterations / 20); i++) { a(); b(); }
        var sa = new List<double>(); var sb = new List<double>();
        // Splits the iterations over 20 rounds, with at least one call a round: 2000 gives batches
        // of 100, 200 gives 10, and anything under 40 gives 1. The division drops the remainder,
        // so 50 makes 40 timed calls.
        int batch = Math.Max(1, iterations / 20);
        for (int round = 0; round < 20; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < batch; i++) a();
            // A sample is the mean of its batch, and the median of the 20 samples keeps a single
            // disturbed batch from moving the result.
            sa.Add(sw.Elapsed.TotalMilliseconds / batch);
            sw.Restart();
            for (int i = 0; i < batch; i++) b();
            sb.Add(sw.Elapsed.TotalMilliseconds / batch);
        }
        return (Measure.Percentiles(sa).median, Measure.Percentiles(sb).median);
    }
}
