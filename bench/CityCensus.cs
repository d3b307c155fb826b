/*
 * Breaks the city's frame cost down by behaviour callback, frame phase, allocation and mesh
 * change. A census hangs two hooks on a running host, accumulates totals while it steps the
 * frames, then unhooks them and prints means. It runs once headless and once in the window, where
 * an event listener also samples allocated types. The windowed host then goes on to a separate
 * study of the minimap camera, which changes camera, minimap and window settings and puts them
 * back. The hooks, marks and totals live in locals shared by closures, so they belong to one
 * census.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>The city's main-thread work per frame by system, with the mission autopilot driving: every behaviour
/// type's Update, FixedUpdate and LateUpdate (time and bytes), the rest of the update phase (starts, timed calls,
/// coroutines), the physics step against its awake and sleeping bodies, and the renderer's submit / UI / present.
/// Headless first (the game's own cost), then in the window at quality 2 (where the minimap's LateUpdate holds its
/// camera pass).</summary>
public static class CityCensus
{
    const int Warmup = 300;
    /// <summary>
    /// A missing, unreadable, zero or negative value falls back to 600.
    /// </summary>
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("CITY_CENSUS_FRAMES"), out int n) && n > 0 ? n : 600;

    /// <summary>
    /// A class, so that the hook can add to the instance held in the dictionary without storing it
    /// back.
    /// </summary>
    sealed class Tally { public double ms; public long bytes; public int calls; }

    public static void Run()
    {
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
        using (var host = City(new HeadlessBackend()))
            Census("city_census_headless", host, null);
        using var open = BenchWindow.Open(out var window, out var shared);
        using (var host = City(shared))
        {
            Measure.UseQuality(2);
            // Created only now and disposed before the map pass, so the samples cover the windowed
            // census, its warm-up included, and neither the headless run nor the map study.
            using (var ticks = new AllocationTicks())
            {
                Census("city_census_q2", host, window);
                ticks.Report("city_census_q2");
            }
            MapPass(host, window);
        }
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    /// <summary>The minimap camera's pass on its own: what it takes in, and its draw call timed as it is, without
    /// its marks' layer, and with nothing in its mask (the renderer's walk over every renderer alone).</summary>
    static void MapPass(GameHost host, RaylibBackend window)
    {
        host.Use();
        // What the camera's look for water cost every two seconds when it searched the city, against the list kept
        // by the water itself.
        Measure.Print("city_census_water_search_ms", Measure.MillisecondsPer(3, 20, () => EngineObject.FindObjectsOfType<Stuntfield.Content.Zones.WaterBasic>()), "ms");
        // Reading a property of each entry makes the loop visit the whole list, as a real user of
        // it would.
        Measure.Print("city_census_water_list_ms", Measure.MillisecondsPer(3, 20, () => { foreach (var w in Stuntfield.Content.Zones.WaterBasic.awakeSurfaces) _ = w.IsDestroyed; }), "ms");
        // What the rescue's look for a crossed finish cost every fixed step (the city has none to find).
        Measure.Print("city_census_finish_search_ms", Measure.MillisecondsPer(3, 20, () => EngineObject.FindObjectOfType<Stuntfield.Content.Course.EndPoint>()), "ms");
        Measure.Print("city_census_finish_list_ms", Measure.MillisecondsPer(3, 20, () => Stuntfield.Content.Course.EndPoint.InPlay()), "ms");
        // The pass needs a minimap that already has its camera; without either, the lines below
        // throw.
        var map = EngineObject.FindObjectOfType<Stuntfield.Hud.Minimap>()!;
        var cam = map.view!;
        CityPhases.Census("map", cam);
        Console.WriteLine($"# renderers registered: {RenderRegistry.Current.renderers.Items.Count}");
        int mask = cam.cullingMask;
        // The second mask clears one bit and keeps the rest: for a layer of 3 it would remove the
        // value 8. Comparing the three medians separates the cost of the marks, of the other drawn
        // things and of the bare walk.
        foreach (var (label, m) in new[] { ("as_is", mask), ("without_marks", mask & ~(1 << Stuntfield.FreeRoam.MinimapMarks.Layer)), ("empty_mask", 0) })
        {
            cam.cullingMask = m;
            var samples = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                long t = Stopwatch.GetTimestamp();
                cam.Render();
                // Taken before the occasional full frame below, so that frame's time is not in the
                // sample.
                samples.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                // Let the window's frame take the queued work, as play does.
                if (i % 2 == 1) host.RunFrame(1f / 60f);
            }
            Measure.Print($"city_census_map_render_{label}_median", Measure.Percentiles(samples).median, "ms");
        }
        // Restored before the bytes are measured, or they would describe the empty mask left by
        // the last case.
        cam.cullingMask = mask;
        Measure.Print("city_census_map_render_bytes", Measure.BytesPer(5, 40, () => cam.Render()), "bytes");
        // The frame's bytes with the map drawn every other frame or never, with the UI and without.
        int interval = map.renderInterval;
        // The four cases differ in one setting at a time, so costs come from subtraction: if
        // map_ui gave 5000 bytes and no_map_ui 3000, the map would account for 2000 a frame.
        foreach (var (label, every, ui) in new[] { ("map_ui", interval, true), ("map_no_ui", interval, false), ("no_map_ui", int.MaxValue, true), ("no_map_no_ui", int.MaxValue, false) })
        {
            map.renderInterval = every;
            window.DrawUi = ui;
            Measure.Print($"city_census_frame_bytes_{label}", Measure.BytesPer(30, 120, () => host.RunFrame(1f / 60f)), "bytes");
        }
        map.renderInterval = interval;
        window.DrawUi = true;
    }

    /// <summary>The runtime's allocation samples (one about every 100 KB allocated) by type, for finding what a
    /// frame allocates.</summary>
    sealed class AllocationTicks : EventListener
    {
        /// <summary>
        /// Must stay a field initialiser. These run before the base constructor, which already
        /// reports existing event sources and can let events in before a constructor body would
        /// run.
        /// </summary>
        readonly Dictionary<string, int> byType = new();
        bool listening;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matches by prefix because the runtime adds a version suffix to the event's name.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            // Events can arrive on another thread than the one that reports, hence the lock here
            // and in the report. A type not seen before starts from 0.
            lock (byType) { byType.TryGetValue(type, out int n); byType[type] = n + 1; listening = true; }
        }

        public void Report(string name)
        {
            lock (byType)
            {
                // The flag tells an empty table caused by no events at all from a real result.
                Console.WriteLine($"# {name}: allocation samples by type{(listening ? "" : " (none came)")}");
                foreach (var (type, n) in byType.OrderByDescending(x => x.Value).Take(20)) Console.WriteLine($"#   {n,5} {type}");
            }
        }
    }

    static GameHost City(IPlatformBackend backend) =>
        new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new LaunchOptions { Headless = backend.IsHeadless, Seed = 1, Autopilot = true }, backend: backend, startFrames: 0).Host;

    static void Census(string name, GameHost host, RaylibBackend? window)
    {
        // Warm-up frames run before the hooks are attached, so they enter none of the totals.
        host.RunFrames(Warmup);
        var byCallback = new Dictionary<(Type, string), Tally>();
        var phases = new double[Enum.GetValues<FramePhase>().Length];
        var phaseBytes = new long[phases.Length];
        double callbacksInUpdate = 0, submit = 0, ui = 0, present = 0;
        long callbackBytesInUpdate = 0;
        var physicsByAwake = new SortedDictionary<int, (double ms, int steps)>();
        Behaviour? running = null;
        long start = 0, startBytes = 0, phaseMark = 0, phaseBytesMark = 0;
        bool inFixed = false;
        var runtime = host.Runtime;
        // Called with a behaviour when a callback starts and with null when it ends. There is one
        // slot for the running behaviour, so a start inside another callback replaces the outer
        // one, whose own end is then ignored.
        runtime.callbackMark = (b, callback) =>
        {
            long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            if (b != null) { running = b; start = now; startBytes = bytes; inFixed = callback == "FixedUpdate"; return; }
            if (running == null) return;
            var key = (running.GetType(), callback);
            // Both readings are already taken here, so the bytes of a new tally fall to the
            // surrounding phase and not to the callback.
            if (!byCallback.TryGetValue(key, out var t)) byCallback[key] = t = new Tally();
            double ms = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
            t.ms += ms; t.bytes += bytes - startBytes; t.calls++;
            // Callbacks other than FixedUpdate are taken as part of the update phase. The
            // remainder computed later is right only while that holds.
            if (!inFixed) { callbacksInUpdate += ms; callbackBytesInUpdate += bytes - startBytes; }
            running = null;
        };
        // A phase is charged with everything since the previous phase ended, or since the marks
        // set just before the frame.
        host.phaseEnded = phase =>
        {
            long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            double ms = Stopwatch.GetElapsedTime(phaseMark, now).TotalMilliseconds;
            phases[(int)phase] += ms;
            phaseBytes[(int)phase] += bytes - phaseBytesMark;
            if (phase == FramePhase.Physics && runtime.ActiveScene.physicsWorld is { } pw)
            {
                // The count is read once the step is over, so bodies that fell asleep during it
                // are already left out.
                int awake = pw.world.RigidBodies.ActiveCount;
                physicsByAwake.TryGetValue(awake, out var p);
                physicsByAwake[awake] = (p.ms + ms, p.steps + 1);
            }
            // Uses the reading from the top of the hook, so the hook's own work counts towards the
            // next phase.
            phaseMark = now;
            phaseBytesMark = bytes;
        };
        long allBytes = 0;
        // Meshes new to the renderers' list or changed since the last frame: each is an upload to the device.
        var versions = new Dictionary<Mesh, int>();
        var changedMeshes = new Dictionary<string, int>();
        for (int i = 0; i < Frames; i++)
        {
            foreach (var r in RenderRegistry.Current.renderers.Items)
                if (r.isActiveAndEnabled && r.meshFilter?.sharedMesh is { } m && (!versions.TryGetValue(m, out int v) || v != m.version))
                {
                    // The first frame only fills the table. A mesh seen then at version 1 counts
                    // nothing, and counts once when it shows version 2; a mesh that first appears
                    // in a later frame counts at once. Meshes with the same name share one count.
                    if (versions.ContainsKey(m) || i > 0) { changedMeshes.TryGetValue(m.name, out int c); changedMeshes[m.name] = c + 1; }
                    versions[m] = m.version;
                }
            // The marks are set after the mesh scan, which keeps its time and bytes out of the
            // first phase and the frame total.
            phaseMark = Stopwatch.GetTimestamp();
            phaseBytesMark = GC.GetAllocatedBytesForCurrentThread();
            long before = phaseBytesMark;
            host.RunFrame(1f / 60f);
            allBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (window != null) { submit += window.SubmitMilliseconds; ui += window.UiMilliseconds; present += window.PresentMilliseconds; }
        }
        // Unhooked because the same host may run more frames afterwards, as it does for the map
        // pass, and these would keep adding to finished totals.
        runtime.callbackMark = null;
        host.phaseEnded = null;
        Measure.Print($"{name}_meshes_new_or_changed_per_frame", changedMeshes.Values.Sum() / (double)Frames, "meshes");
        Console.WriteLine($"# {name}: meshes new or changed during the run (name: times)");
        foreach (var (mesh, n) in changedMeshes.OrderByDescending(x => x.Value).Take(15)) Console.WriteLine($"#   {mesh}: {n}");

        var world = runtime.ActiveScene.physicsWorld;
        Console.WriteLine($"# {name}: {Frames} frames; bodies {world?.world.RigidBodies.Count ?? 0} ({world?.world.RigidBodies.ActiveCount ?? 0} awake at the end)");
        var names = Enum.GetNames<FramePhase>();
        for (int p = 0; p < phases.Length; p++)
        {
            // Divided by frames, not by how often the phase ended, so several physics steps in one
            // frame add up.
            Measure.Print($"{name}_{names[p].ToLowerInvariant()}_mean", phases[p] / Frames, "ms");
            Measure.Print($"{name}_{names[p].ToLowerInvariant()}_bytes_mean", phaseBytes[p] / (double)Frames, "bytes");
        }
        // What the update phase spent outside marked callbacks: 1800 ms in the phase less 1200 ms
        // in callbacks leaves 600 ms, or 1 ms a frame over 600 frames.
        double rest = phases[(int)FramePhase.Update] - callbacksInUpdate;
        Measure.Print($"{name}_update_outside_callbacks_mean", rest / Frames, "ms");
        Measure.Print($"{name}_update_outside_callbacks_bytes_mean", (phaseBytes[(int)FramePhase.Update] - callbackBytesInUpdate) / (double)Frames, "bytes");
        if (window != null)
        {
            Measure.Print($"{name}_render_submit_mean", submit / Frames, "ms");
            Measure.Print($"{name}_render_ui_mean", ui / Frames, "ms");
            Measure.Print($"{name}_render_present_mean", present / Frames, "ms");
        }
        Measure.Print($"{name}_alloc_per_frame_mean", allBytes / (double)Frames, "bytes");
        Console.WriteLine($"# {name}: behaviours by time per frame (ms, bytes, calls per frame)");
        foreach (var ((type, callback), t) in byCallback.OrderByDescending(x => x.Value.ms).Take(25))
            Console.WriteLine($"#   {type.Name + "." + callback,-44} {t.ms / Frames,8:0.000} {t.bytes / (double)Frames,8:0} {t.calls / (double)Frames,7:0.0}");
        // The costliest eight also become measurements; their names depend on the ranking, so the
        // set can change between runs.
        foreach (var ((type, callback), t) in byCallback.OrderByDescending(x => x.Value.ms).Take(8))
            Measure.Print($"{name}_{type.Name.ToLowerInvariant()}_{callback.ToLowerInvariant()}_mean", t.ms / Frames, "ms");
        foreach (var ((type, callback), t) in byCallback.Where(x => x.Value.bytes > 0).OrderByDescending(x => x.Value.bytes).Take(8))
            Console.WriteLine($"#   allocates: {type.Name + "." + callback,-40} {t.bytes / (double)Frames,8:0} bytes a frame");
        Console.WriteLine($"# {name}: physics step by awake bodies (awake: steps, ms a step)");
        // Comes out in rising order of awake bodies. An entry exists only after a step was added,
        // so the division never meets zero.
        foreach (var (awake, p) in physicsByAwake)
            Console.WriteLine($"#   {awake,4}: {p.steps,5} {p.ms / p.steps,7:0.000}");
    }
}
