/*
 * Measures the free-roam city frame by frame and prints the figures, with two further entry points
 * that take a census of a level's draws and compare two screenshots. Run builds the city through
 * City, lets Record drive it and fill one FrameRecord per frame, drops the warm-up records and
 * hands the remainder to Report. Record learns about the loop's phases from the host's phaseEnded
 * callback, which writes into whichever record is current, so that record must be in place before
 * RunFrame. Census does not depend on those records: it walks the registered renderers against a
 * camera's frustum after a frame has run.
 */
using System.Diagnostics;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>Where the city's quality-2 window frame goes besides drawing: with the mission autopilot driving (as the
/// render anchor's city), each frame's loop phases, the renderer's submit / UI / present split and the bytes
/// allocated, with the UI drawn and left out on alternate frames. The same drive headless gives the game's own cost
/// without a window.</summary>
public static class CityPhases
{
    /// <summary>
    /// Warm-up frames are recorded like the others and then skipped, so a run lasts Warmup + Frames
    /// frames: 460 by default.
    /// </summary>
    const int Warmup = 60;
    /// <summary>CITY_PHASES_FRAMES lengthens the run (for a sampling profiler).</summary>
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("CITY_PHASES_FRAMES"), out int n) && n > 0 ? n : 400;
    /// <summary>
    /// FrameRecord's phase arrays take their length from this array and are indexed by (int)phase,
    /// so the enum's values must run from 0 without gaps for names and figures to line up.
    /// </summary>
    static readonly string[] phaseNames = Enum.GetNames<FramePhase>();

    /// <summary>
    /// The headless hosts are disposed before the window opens, so the windowed drive does not
    /// share the process with a second city.
    /// </summary>
    public static void Run()
    {
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
        var loads = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            // The watch covers building the host and its first frame. It is read before the vertex
            // counts and before the host is disposed, so neither enters the load time.
            var t = Stopwatch.StartNew();
            using var h = City(new HeadlessBackend());
            h.RunFrame(1f / 60f);
            loads.Add(t.Elapsed.TotalMilliseconds);
            if (i == 0)
            {
                // The vertices the city keeps, and those its group meshes add (they repeat their cells' triangles).
                var world = EngineObject.FindObjectOfType<Stuntfield.City.CityWorld>()!;
                // A mesh used by several objects is counted once for each of them, and an object
                // without a mesh adds zero.
                long all = h.Runtime.AllObjects(true).Sum(go => (long)(go.GetComponent<MeshFilter>()?.sharedMesh?.vertexCount ?? 0));
                // Unlike the sum above, this one insists on a mesh filter and a mesh for each
                // group object, and throws if one is missing.
                long groups = world.farGroups.Sum(g => (long)g.mesh.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount)
                    + world.groundGroups.Sum(g => g.meshes.Sum(m => (long)m.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount));
                Measure.Print("city_mesh_vertices", all, "vertices");
                Measure.Print("city_group_mesh_vertices", groups, "vertices");
                Measure.Print("city_far_group_vertices", world.farGroups.Sum(g => (long)g.mesh.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount), "vertices");
                Measure.Print("city_ground_group_vertices", world.groundGroups.Sum(g => g.meshes.Sum(m => (long)m.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount)), "vertices");
            }
        }
        Measure.Print("city_build_headless_median", Measure.Percentiles(loads).median, "ms");
        // With no window passed, the submit, UI, present, draw call and culled figures keep their
        // zeros in this report.
        using (var host = City(new HeadlessBackend()))
            Report("city_phases_headless", Record(host, null, Warmup + Frames).Skip(Warmup).ToList());
        using var open = BenchWindow.Open(out var window, out var shared);
        using (var host = City(shared))
        {
            Measure.UseQuality(2);
            var frames = Record(host, window, Warmup + Frames).Skip(Warmup).ToList();
            // Both reports come from one drive whose frames alternate, so slow drifts in the scene
            // or in the machine's load fall on both halves alike.
            Report("city_phases_q2_ui", frames.Where(f => f.ui).ToList());
            Report("city_phases_q2_no_ui", frames.Where(f => !f.ui).ToList());
            // Called ahead of the lookups below, which go through static members and take no host
            // argument.
            host.Use();
            Measure.Print("city_objects", host.Runtime.AllObjects(false).Count, "objects");
            Measure.Print("city_find_with_tag", Measure.MillisecondsPer(10, 200, () => GameObject.FindWithTag("LevelManager")), "ms");
            // False sorts before true, so cameras drawing to the screen come first. The label
            // depends on the target texture alone: any enabled camera that has one is reported as
            // "map".
            foreach (var cam in Camera.allCameras.Where(c => c.enabled).OrderBy(c => c.targetTexture != null))
                Census(cam.targetTexture == null ? "main" : "map", cam);
        }
        // Record leaves the flag as its last frame had it. With 460 frames that is index 459, an
        // odd one, so the UI would stay off.
        window.DrawUi = true;
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    /// <summary>A career level's draws by kind at quality 2 after two seconds of the autopilot's drive
    /// (BENCH_LEVEL picks the level, Rush 10 by default).</summary>
    public static void LevelCensus()
    {
        // Without a chosen level the fallback tuple supplies the mode, the number and the scene,
        // and the first two also name the printed measures.
        var (mode, number, scene) = LevelBench.Chosen() ?? ("Rush", 10, Career.CareerSet.Find("Rush")!.Level(10).Scene);
        using var open = BenchWindow.Open(out var window, out var shared);
        using var host = LevelBench.Host(shared, mode, scene, autopilot: true);
        Measure.UseQuality(2);
        host.RunFrames(120);
        var calls = new List<double>();
        // The draw calls are the window's own count, whereas the census further down counts
        // submeshes in the frustum, so the two need not agree.
        for (int i = 0; i < 60; i++) { host.RunFrame(1f / 60f); calls.Add(window.LastFrameStats.drawCalls); }
        Measure.Print($"census_{mode.ToLowerInvariant()}_{number}_q2_draw_calls", Measure.Percentiles(calls).median, "calls");
        host.Use();
        Census($"{mode.ToLowerInvariant()}_{number}", Camera.main!, byObject: true);
        // CENSUS_SHOT=path writes that frame's picture, for comparing builds.
        if (Environment.GetEnvironmentVariable("CENSUS_SHOT") is { Length: > 0 } shot) Measure.Print("census_screenshot_ok", window.Screenshot(shot) ? 1 : 0, "bool");
    }

    /// <summary>Pixels differing by more than 2 of 255 in a channel between two screenshots: png-diff A.png B.png.</summary>
    public static void PngDiff(string[] args)
    {
        // The pictures start at index 1, which leaves index 0 for the command's name; two paths
        // therefore need a length of 3.
        if (args.Length < 3) { Console.Error.WriteLine("usage: png-diff A.png B.png"); return; }
        if (!PngCodec.TryDecode(File.ReadAllBytes(args[1]), 8192, out var a, out int aw, out int ah, out var ea)) { Console.Error.WriteLine(ea); return; }
        if (!PngCodec.TryDecode(File.ReadAllBytes(args[2]), 8192, out var b, out int bw, out int bh, out var eb)) { Console.Error.WriteLine(eb); return; }
        // Equal sizes are a precondition of the loop below, which uses one index for both pixel
        // arrays.
        if (aw != bw || ah != bh) { Console.WriteLine($"sizes differ: {aw}x{ah} against {bw}x{bh}"); return; }
        // This count is made by CityAb from the files, while the marked picture applies its own
        // test below. A changed tolerance has to be changed in both places.
        Measure.Print("pixels_differing", CityAb.PixelsDiffering(args[1], args[2]), "pixels");
        // A third path gets the differing pixels in red over a dimmed first picture.
        if (args.Length > 3)
        {
            var mark = new Color32[a.Length];
            // The box starts inverted so that the first differing pixel sets all four edges. If
            // none differs it stays so: a 1280x720 pair prints x 1280-0, y 720-0.
            int minX = aw, minY = ah, maxX = 0, maxY = 0;
            for (int i = 0; i < a.Length; i++)
            {
                // A difference of 2 still counts as equal and 3 does not. Alpha is not compared.
                bool differs = Math.Abs(a[i].r - b[i].r) > 2 || Math.Abs(a[i].g - b[i].g) > 2 || Math.Abs(a[i].b - b[i].b) > 2;
                // Dividing by 3 caps the background at 85 per channel, so full red stands out even
                // over white.
                mark[i] = differs ? new Color32(255, 0, 0, 255) : new Color32((byte)(a[i].r / 3), (byte)(a[i].g / 3), (byte)(a[i].b / 3), 255);
                // Pixels lie row by row: at width 1280, index 2570 is x 10, y 2.
                if (differs) { minX = Math.Min(minX, i % aw); maxX = Math.Max(maxX, i % aw); minY = Math.Min(minY, i / aw); maxY = Math.Max(maxY, i / aw); }
            }
            File.WriteAllBytes(args[3], PngCodec.Encode(mark, aw, ah));
            Console.WriteLine($"# differing within x {minX}-{maxX}, y {minY}-{maxY}");
        }
    }

    /// <summary>
    /// The fixed seed and the autopilot give each run the same setup, and the headless option
    /// follows the backend so the two cannot disagree. No frames are run here, which lets Run time
    /// the first one itself. The caller disposes the host.
    /// </summary>
    static GameHost City(IPlatformBackend backend) =>
        new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new LaunchOptions { Headless = backend.IsHeadless, Seed = 1, Autopilot = true }, backend: backend, startFrames: 0).Host;

    /// <summary>
    /// One frame's figures, with times in milliseconds. The phase arrays hold sums, since a phase
    /// may end more than once in a frame.
    /// </summary>
    sealed class FrameRecord
    {
        public bool ui;
        public double total, submit, uiMs, present;
        public long bytes;
        public int drawCalls, culled, steps, gcs;
        public readonly double[] phases = new double[phaseNames.Length];
        public readonly long[] phaseBytes = new long[phaseNames.Length];
    }

    /// <summary>
    /// Returns one record per frame, warm-up included, in the order they ran. The UI is drawn on
    /// even indices, and the flag is stored even when there is no window to apply it to.
    /// </summary>
    static List<FrameRecord> Record(GameHost host, RaylibBackend? window, int frames)
    {
        var records = new List<FrameRecord>(frames);
        FrameRecord current = null!;
        long mark = 0, bytesMark = 0;
        // Charges the time and bytes since the previous mark to the phase that has just ended,
        // then moves the mark. If phases end 2 ms and 5 ms into the frame, they get 2 ms and 3 ms.
        host.phaseEnded = phase =>
        {
            // The byte counter covers the calling thread only, so allocations on worker threads do
            // not show up.
            long now = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
            current.phases[(int)phase] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
            current.phaseBytes[(int)phase] += b - bytesMark;
            mark = now;
            bytesMark = b;
        };
        for (int i = 0; i < frames; i++)
        {
            // The record is allocated before the byte counter is read, which keeps its own arrays
            // out of the frame's figure.
            current = new FrameRecord { ui = i % 2 == 0 };
            if (window != null) window.DrawUi = current.ui;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gcs = GC.CollectionCount(0);
            long start = Stopwatch.GetTimestamp();
            // Resetting both marks here keeps the bookkeeping between frames out of the first
            // phase.
            mark = start;
            bytesMark = bytes;
            host.RunFrame(1f / 60f);
            current.total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            current.bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            current.steps = host.lastFixedSteps;
            // The generation 0 count also rises with collections of higher generations, so this
            // covers them all.
            current.gcs = GC.CollectionCount(0) - gcs;
            if (window != null)
            {
                current.submit = window.SubmitMilliseconds;
                current.uiMs = window.UiMilliseconds;
                current.present = window.PresentMilliseconds;
                (current.drawCalls, current.culled) = window.LastFrameStats;
            }
            records.Add(current);
        }
        // The callback holds this method's locals; left attached, it would go on adding later
        // frames to the last record.
        host.phaseEnded = null;
        return records;
    }

    /// <summary>What a camera's frustum takes in at the last frame, by kind of thing (the material's name without
    /// its cell): renderers, triangles and their bounds' share of the view, nearest first.</summary>
    internal static void Census(string name, Camera cam, bool byObject = false)
    {
        var planes = new Plane[6];
        // A camera with a target texture is taken as square, any other as 16:9.
        float aspect = cam.targetTexture != null ? 1f : 1280f / 720f;
        var vp = cam.worldToCameraMatrix * Camera.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.effectiveFarClip);
        GeometryUtility.CalculateFrustumPlanes(vp, planes);
        var at = cam.transform.position;
        var kinds = new Dictionary<string, (int draws, long tris, long verts, float nearest)>();
        int total = 0, culled = 0;
        foreach (var r in RenderRegistry.Current.renderers.Items)
        {
            // Renderers rejected here or for want of a mesh enter neither the total nor the culled
            // count. The mask keeps the shift within 32 bits.
            if ((cam.cullingMask & (1 << (r.gameObject.layer & 31))) == 0 || r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            if (r.meshFilter?.sharedMesh is not { } mesh) continue;
            total++;
            var b = r.bounds;
            if (!GeometryUtility.TestPlanesAABB(planes, b)) { culled++; continue; }
            string kind = r.sharedMaterial?.name ?? "(none)";
            if (r.gameObject.name.StartsWith("Far Blocks", StringComparison.Ordinal)) kind = "Far Blocks";
            // Cutting the name at its first digit groups numbered objects: "Crate 12" and "Crate
            // 13" both count as "Crate".
            if (byObject) kind += " / " + new string(r.gameObject.name.TakeWhile(ch => !char.IsDigit(ch)).ToArray()).Trim();
            // For a new kind this leaves k all zeros, which the sums below can start from.
            kinds.TryGetValue(kind, out var k);
            float d = MathF.Sqrt(b.SqrDistance(at));
            // Each submesh counts as one draw, and three indices make a triangle, so 36 indices
            // add 12. Zero draws so far marks a new kind, whose distance is taken as it is; a
            // minimum with the default 0 would stay 0.
            kinds[kind] = (k.draws + mesh.subMeshCount, k.tris + mesh.triangles.Length / 3, k.verts + mesh.vertexCount, k.draws == 0 ? d : MathF.Min(k.nearest, d));
        }
        Console.WriteLine($"# census {name} camera at {at.X:0},{at.Y:0},{at.Z:0}: {total} renderers, {culled} outside the frustum; by kind (draws, triangles, vertices, nearest m):");
        // Rows are ordered by triangle count, largest first.
        foreach (var (kind, k) in kinds.OrderByDescending(x => x.Value.tris))
            Console.WriteLine($"#   {kind,-28} {k.draws,5} {k.tris,8} {k.verts,8} {k.nearest,6:0}");
        Measure.Print($"city_census_{name}_draws", kinds.Values.Sum(k => k.draws), "draws");
        Measure.Print($"city_census_{name}_triangles", kinds.Values.Sum(k => k.tris), "triangles");
        Measure.Print($"city_census_{name}_vertices", kinds.Values.Sum(k => k.verts), "vertices");
    }

    static double Median(List<FrameRecord> frames, Func<FrameRecord, double> pick) => Measure.Percentiles(frames.Select(pick).ToList()).median;

    /// <summary>
    /// Needs at least one frame, as Average throws on an empty list.
    /// </summary>
    static void Report(string name, List<FrameRecord> frames)
    {
        var (median, p99) = Measure.Percentiles(frames.Select(f => f.total).ToList());
        Measure.Print($"{name}_frame_median", median, "ms");
        Measure.Print($"{name}_frame_p99", p99, "ms");
        // The mean shows what the median hides: a phase taking 10 ms in one frame of four has a
        // median of 0 and a mean of 2.5.
        for (int p = 0; p < phaseNames.Length; p++)
        {
            Measure.Print($"{name}_{phaseNames[p].ToLowerInvariant()}_median", Median(frames, f => f.phases[p]), "ms");
            Measure.Print($"{name}_{phaseNames[p].ToLowerInvariant()}_mean", frames.Average(f => f.phases[p]), "ms");
            Measure.Print($"{name}_{phaseNames[p].ToLowerInvariant()}_bytes_mean", frames.Average(f => (double)f.phaseBytes[p]), "bytes");
        }
        Measure.Print($"{name}_render_submit_median", Median(frames, f => f.submit), "ms");
        Measure.Print($"{name}_render_ui_median", Median(frames, f => f.uiMs), "ms");
        Measure.Print($"{name}_render_present_median", Median(frames, f => f.present), "ms");
        Measure.Print($"{name}_draw_calls_median", Median(frames, f => f.drawCalls), "calls");
        Measure.Print($"{name}_culled_median", Median(frames, f => f.culled), "renderers");
        Measure.Print($"{name}_steps_mean", frames.Average(f => (double)f.steps), "steps");
        Measure.Print($"{name}_alloc_per_frame_mean", frames.Average(f => (double)f.bytes), "bytes");
        Console.WriteLine($"# {name}: the 8 slowest frames (total | {string.Join(" ", phaseNames)} | submit ui present | steps gc bytes)");
        // The phase columns follow the order of phaseNames in the heading. Steps, collections and
        // bytes stand beside the times so that a spike can be matched with catch-up steps or a
        // collection.
        foreach (var f in frames.OrderByDescending(f => f.total).Take(8))
            Console.WriteLine($"#   {f.total,6:0.0} | {string.Join(" ", f.phases.Select(x => x.ToString("0.0").PadLeft(5)))} | {f.submit,5:0.0} {f.uiMs,5:0.0} {f.present,5:0.0} | {f.steps} {f.gcs} {f.bytes}");
    }
}
