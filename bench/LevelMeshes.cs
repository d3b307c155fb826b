using System.Diagnostics;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Tracks;
using Color32 = Stuntfield.Engine.Color32;

namespace Stuntfield.Bench;

/// <summary>The career levels' meshes: what each kind of piece costs in triangles, fine (a face per metre, as the
/// colliders are) and as drawn (straight runs merged), and how many of the triangles a mid-drive frame submits lie in
/// view; then, in the window, the merged road drawn against the fine one in alternating blocks of frames.</summary>
public static class LevelMeshes
{
    /// <summary>level-meshes: the census, headless, for Classic 31 and the two next heaviest levels of other sets
    /// (or BENCH_LEVEL alone).</summary>
    public static void Census()
    {
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
        var levels = LevelBench.Chosen() is { } chosen ? new[] { chosen } : Heavy();
        TrackBuilder.keepFineRoadBatches = true;
        try
        {
            foreach (var (mode, number, scene) in levels)
            {
                using var host = LevelBench.Host(new HeadlessBackend(), mode, scene, autopilot: true);
                host.RunFrames(2);
                string name = $"{mode.ToLowerInvariant()}_{number}";
                Pieces(name);
                int frames = 2;
                foreach (var seconds in new[] { 2, 20, 40 })
                {
                    for (; frames < seconds * 60; frames++) host.RunFrame(1f / 60f);
                    host.Use();
                    InView($"{name}_at_{seconds:0}s", Camera.main!);
                    // The same view with the road drawn fine, as it was before its straight runs were merged.
                    if (TrackBuilder.lastRoadBatches is var (merged, fine))
                    {
                        foreach (var batch in merged) batch.SetActive(false);
                        fine.SetActive(true);
                        InView($"{name}_at_{seconds:0}s_fine_road", Camera.main!);
                        foreach (var batch in merged) batch.SetActive(true);
                        fine.SetActive(false);
                    }
                }
            }
        }
        finally { TrackBuilder.keepFineRoadBatches = false; }
        BuildTimes(levels[0]);
    }

    /// <summary>The level's headless build (scene load and first frame) with the road merged, which builds each piece
    /// twice (drawn merged, collider fine), and drawn fine as before, in turn.</summary>
    static void BuildTimes((string mode, int number, int scene) level)
    {
        var times = new[] { new List<double>(), new List<double>() };
        for (int round = 0; round < 8; round++)
            for (int v = 0; v < 2; v++)
            {
                TrackBuilder.mergeDrawnRoads = v == 0;
                var sw = Stopwatch.StartNew();
                using (var host = LevelBench.Host(new HeadlessBackend(), level.mode, level.scene, autopilot: false)) host.RunFrame(1f / 60f);
                if (round > 0) times[v].Add(sw.Elapsed.TotalMilliseconds);
            }
        TrackBuilder.mergeDrawnRoads = true;
        string name = $"{level.mode.ToLowerInvariant()}_{level.number}";
        Measure.Print($"meshes_{name}_build_merged_median", Measure.Percentiles(times[0]).median, "ms");
        Measure.Print($"meshes_{name}_build_fine_median", Measure.Percentiles(times[1]).median, "ms");
    }

    /// <summary>Classic 31 and the heaviest level of two other sets, by the bench's weight (segments and features).</summary>
    static (string mode, int number, int scene)[] Heavy()
    {
        var catalogue = LevelCatalogue.Installed();
        var best = new List<(string mode, int number, int scene, int weight)>();
        foreach (var set in LevelCatalogue.Sets)
        {
            (string, int, int, int) top = ("", 0, 0, -1);
            for (int n = 1; n <= set.Count; n++)
            {
                var level = catalogue.Load(set.Mode, n).Level;
                if (level == null) continue;
                int weight = level.Segments.Count + level.Segments.Sum(s => s.Features.Count);
                if (weight > top.Item4) top = (set.Mode, n, set.Level(n).Scene, weight);
            }
            if (top.Item4 >= 0) best.Add(top);
        }
        return best.OrderByDescending(b => b.weight).Take(3).Select(b => (b.mode, b.number, b.scene)).ToArray();
    }

    /// <summary>Triangles of every drawn piece of the level by kind (name without its numbers, and material): as
    /// drawn, and for the road's pieces also fine.</summary>
    static void Pieces(string name)
    {
        var fine = new Dictionary<string, long>();
        var drawn = new Dictionary<string, (int pieces, long tris)>();
        var fineHolder = TrackBuilder.lastRoadBatches?.fine;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(true))
        {
            if (r.meshFilter?.sharedMesh is not { } mesh) continue;
            bool isFine = fineHolder != null && r.transform.IsChildOf(fineHolder.transform);
            if (r.gameObject.name.StartsWith("Static Batch", StringComparison.Ordinal)) continue;
            string kind = $"{Kind(r.gameObject.name)} ({r.sharedMaterial?.name})";
            long tris = mesh.triangles.Length / 3;
            if (isFine) { fine[kind] = fine.GetValueOrDefault(kind) + tris; continue; }
            var k = drawn.GetValueOrDefault(kind);
            drawn[kind] = (k.pieces + 1, k.tris + tris);
        }
        Console.WriteLine($"# {name}: triangles by kind of piece (pieces, as drawn, fine where the road's pieces are merged)");
        foreach (var (kind, k) in drawn.OrderByDescending(x => fine.GetValueOrDefault(x.Key, x.Value.tris)))
            Console.WriteLine($"#   {kind,-36} {k.pieces,5} {k.tris,8} {(fine.TryGetValue(kind, out var f) ? f.ToString() : ""),8}");
        long drawnRoad = drawn.Where(x => fine.ContainsKey(x.Key)).Sum(x => x.Value.tris);
        Measure.Print($"meshes_{name}_triangles", drawn.Values.Sum(k => k.tris), "triangles");
        Measure.Print($"meshes_{name}_road_pieces_fine_triangles", fine.Values.Sum(), "triangles");
        Measure.Print($"meshes_{name}_road_pieces_drawn_triangles", drawnRoad, "triangles");
        foreach (var part in new[] { "Rail", "Road", "Rail Light", "Tunnel" })
        {
            var keys = drawn.Keys.Where(x => x.StartsWith(part + " (", StringComparison.Ordinal)).ToList();
            if (keys.Count == 0) continue;
            string metric = part.ToLowerInvariant().Replace(' ', '_');
            Measure.Print($"meshes_{name}_{metric}_fine_triangles", keys.Sum(x => fine.GetValueOrDefault(x)), "triangles");
            Measure.Print($"meshes_{name}_{metric}_drawn_triangles", keys.Sum(x => drawn[x].tris), "triangles");
        }
    }

    static string Kind(string name) => new string(name.TakeWhile(ch => !char.IsDigit(ch)).ToArray()).Trim();

    /// <summary>For one camera: triangles the renderers that pass frustum culling submit, by material, against those
    /// of them whose own box meets the frustum and those that also face the camera.</summary>
    static void InView(string name, Camera cam)
    {
        var planes = new Plane[6];
        var vp = cam.worldToCameraMatrix * Camera.Perspective(cam.fieldOfView, 1280f / 720f, cam.nearClipPlane, cam.effectiveFarClip);
        GeometryUtility.CalculateFrustumPlanes(vp, planes);
        var at = cam.transform.position;
        var kinds = new Dictionary<string, (int draws, long submitted, long inView, long facing)>();
        foreach (var r in RenderRegistry.Current.renderers.Items)
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            if ((cam.cullingMask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            if (r.meshFilter?.sharedMesh is not { } mesh || !GeometryUtility.TestPlanesAABB(planes, r.bounds)) continue;
            string kind = r.sharedMaterial?.name ?? "(none)";
            var m = r.transform.localToWorldMatrix;
            var v = mesh.vertices; var n = mesh.normals; var t = mesh.triangles;
            long inView = 0, facing = 0;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m); var b = Vector3.Transform(v[t[i + 1]], m); var c = Vector3.Transform(v[t[i + 2]], m);
                var box = new Bounds((a + b + c) / 3f, Vector3.Zero);
                box.Encapsulate(a); box.Encapsulate(b); box.Encapsulate(c);
                if (!GeometryUtility.TestPlanesAABB(planes, box)) continue;
                inView++;
                var normal = n.Length > t[i] ? Vector3.TransformNormal(n[t[i]], m) : Vector3.Cross(b - a, c - a);
                if (Vector3.Dot(normal, at - a) > 0f) facing++;
            }
            var k = kinds.GetValueOrDefault(kind);
            kinds[kind] = (k.draws + 1, k.submitted + t.Length / 3, k.inView + inView, k.facing + facing);
        }
        // The merged pieces, each tested as if drawn on its own: which kinds the batches' triangles in view come from.
        var pieces = new Dictionary<string, (long all, long inView)>();
        var fineHolder = TrackBuilder.lastRoadBatches?.fine;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(true))
        {
            if (r.enabled || !r.isPartOfStaticBatch || r.meshFilter?.sharedMesh is not { } mesh) continue;
            if (fineHolder != null && r.transform.IsChildOf(fineHolder.transform)) continue;
            string kind = $"{Kind(r.gameObject.name)} ({r.sharedMaterial?.name})";
            var k = pieces.GetValueOrDefault(kind);
            long tris = mesh.triangles.Length / 3;
            pieces[kind] = (k.all + tris, k.inView + (GeometryUtility.TestPlanesAABB(planes, r.bounds) ? tris : 0));
        }
        Console.WriteLine($"# {name}: merged pieces by kind (triangles in the level, in pieces whose own box meets the frustum)");
        foreach (var (kind, k) in pieces.OrderByDescending(x => x.Value.all).Take(8))
            Console.WriteLine($"#   {kind,-28} {k.all,8} {k.inView,8}");
        Console.WriteLine($"# {name}: camera at {at.X:0},{at.Y:0},{at.Z:0}; by material (draws, triangles submitted, in view, in view and facing)");
        foreach (var (kind, k) in kinds.OrderByDescending(x => x.Value.submitted).Take(8))
            Console.WriteLine($"#   {kind,-16} {k.draws,5} {k.submitted,8} {k.inView,8} {k.facing,8}");
        Measure.Print($"meshes_{name}_submitted_triangles", kinds.Values.Sum(k => k.submitted), "triangles");
        Measure.Print($"meshes_{name}_in_view_triangles", kinds.Values.Sum(k => k.inView), "triangles");
        if (kinds.TryGetValue("Rails", out var rails))
        {
            Measure.Print($"meshes_{name}_rails_submitted_triangles", rails.submitted, "triangles");
            Measure.Print($"meshes_{name}_rails_in_view_triangles", rails.inView, "triangles");
            Measure.Print($"meshes_{name}_rails_in_view_facing_triangles", rails.facing, "triangles");
        }
    }

    const int Warmup = 60, Block = 15, Blocks = 24;

    /// <summary>level-meshes-ab: the heaviest level (or BENCH_LEVEL) at quality 2 with the autopilot driving, the road
    /// drawn merged ("now") and fine ("fine_road") in alternating blocks of frames, the same moments' pictures
    /// compared at the start and mid-drive.</summary>
    public static void Ab()
    {
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
        using var open = BenchWindow.Open(out var window, out var shared);
        var (mode, number, scene) = LevelBench.Chosen() ?? LevelBench.Heaviest();
        Console.WriteLine($"# level: {mode} {number} (scene {scene})");
        TrackBuilder.keepFineRoadBatches = true;
        GameHost host;
        try { host = LevelBench.Host(shared, mode, scene, autopilot: true); }
        finally { TrackBuilder.keepFineRoadBatches = false; }
        var (merged, fine) = TrackBuilder.lastRoadBatches ?? throw new InvalidOperationException("the level kept no fine road");
        var variants = new (string name, bool fine)[] { ("now", false), ("fine_road", true) };
        void Use(bool useFine)
        {
            host.Use();
            foreach (var b in merged) b.SetActive(!useFine);
            fine.SetActive(useFine);
        }
        Measure.UseQuality(2);
        for (int i = 0; i < 5; i++) host.RunFrame(1f / 60f);
        Pictures("meshes_ab_start", host, window, Use);
        for (int i = 5; i < Warmup; i++) host.RunFrame(1f / 60f);
        var samples = variants.Select(_ => new List<double>()).ToArray();
        var draws = variants.Select(_ => new List<double>()).ToArray();
        var sw = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
            for (int k = 0; k < variants.Length; k++)
            {
                Use(variants[k].fine);
                host.RunFrame(1f / 60f); // the first frame after a switch redraws the static shadows
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    host.RunFrame(1f / 60f);
                    samples[k].Add(sw.Elapsed.TotalMilliseconds);
                    draws[k].Add(window.LastFrameStats.drawCalls);
                }
            }
        for (int k = 0; k < variants.Length; k++)
        {
            var (median, p99) = Measure.Percentiles(samples[k]);
            Measure.Print($"meshes_ab_q2_{variants[k].name}_frame_median", median, "ms");
            Measure.Print($"meshes_ab_q2_{variants[k].name}_frame_p99", p99, "ms");
            Measure.Print($"meshes_ab_q2_{variants[k].name}_draw_calls_median", Measure.Percentiles(draws[k]).median, "calls");
        }
        var pairs = samples[1].Zip(samples[0], (f, n) => f - n).ToList();
        Measure.Print("meshes_ab_q2_now_saves_median", Measure.Percentiles(pairs).median, "ms");
        Pictures("meshes_ab_mid_drive", host, window, Use);
        // Without the shadow pass: what differs in the lit picture itself, apart from where shadow maps are cut.
        window.SkippedPasses = Renderer.Passes.Shadow;
        Pictures("meshes_ab_mid_drive_without_shadows", host, window, Use);
        window.SkippedPasses = Renderer.Passes.None;

        host.Dispose();
        BuiltApart(shared, window, mode, scene);
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    /// <summary>The level built twice, its road merged and fine, each driven by the autopilot through the same fixed
    /// steps to the same moments, and the pictures compared. In one scene the two sets of batches differ in the
    /// renderer's order, and shadow depths that tie (faces that touch) then fall differently: built apart, each draws
    /// in the order the game itself has.</summary>
    static void BuiltApart(RenderBench.SharedWindow shared, RaylibBackend window, string mode, int scene)
    {
        int[] moments = { 5, 840, 1500 };
        var shots = new List<Color32[]>[2];
        for (int v = 0; v < 2; v++)
        {
            shots[v] = new List<Color32[]>();
            TrackBuilder.mergeDrawnRoads = v == 0;
            using var host = LevelBench.Host(shared, mode, scene, autopilot: true);
            TrackBuilder.mergeDrawnRoads = true;
            Measure.UseQuality(2);
            int frame = 0;
            foreach (int moment in moments)
            {
                for (; frame < moment; frame++) host.RunFrame(1f / 60f);
                var path = Path.Combine(Path.GetTempPath(), "stuntfield-bench", $"meshes_apart_{moment}_{(v == 1 ? "fine_road" : "now")}.png");
                window.Screenshot(path);
                if (!window.Screenshot(path) || !PngCodec.TryDecode(File.ReadAllBytes(path), 16384, out var px, out _, out _, out _)) return;
                shots[v].Add(px);
            }
        }
        for (int m = 0; m < moments.Length; m++)
            Measure.Print($"meshes_apart_frame_{moments[m]}_pixels_differing", Differing(shots[0][m], shots[1][m]), "pixels");
    }

    /// <summary>The same moment drawn merged, fine, and merged again, and the pixels that differ by more than 2 of 255
    /// in a channel: merged against fine, and merged against itself after the round trip (what redrawing the static
    /// shadows from another centre alone changes).</summary>
    static void Pictures(string name, GameHost host, RaylibBackend window, Action<bool> use)
    {
        var dir = Path.Combine(Path.GetTempPath(), "stuntfield-bench");
        Directory.CreateDirectory(dir);
        var shots = new Color32[3][];
        string[] names = { "now", "fine_road", "now_again" };
        for (int v = 0; v < 3; v++)
        {
            use(v == 1);
            var path = Path.Combine(dir, $"{name}_{names[v]}.png");
            window.Screenshot(path); // the first draw after a switch refills the static shadows
            if (!window.Screenshot(path) || !PngCodec.TryDecode(File.ReadAllBytes(path), 16384, out var px, out _, out _, out _)) return;
            shots[v] = px;
        }
        use(false);
        Measure.Print($"{name}_pixels_differing", Differing(shots[0], shots[1]), "pixels");
        Measure.Print($"{name}_now_again_pixels_differing", Differing(shots[0], shots[2]), "pixels");
    }

    static int Differing(Color32[] a, Color32[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length && i < b.Length; i++)
            if (Math.Abs(a[i].r - b[i].r) > 2 || Math.Abs(a[i].g - b[i].g) > 2 || Math.Abs(a[i].b - b[i].b) > 2) differing++;
        return differing;
    }
}
