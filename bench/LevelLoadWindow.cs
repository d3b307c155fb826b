using System.Diagnostics;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Stuntfield.Bench;

/// <summary>A career level started from its button in the main menu, in the window as a player sees it: 60 frames a
/// second, real frame times, quality 2. Times from the press to the end of the level's first drawn frame, with the
/// parts: the loading frames, the frame that swaps the scene in, and the level's first frame. The first load of the
/// process is reported apart (it compiles the driver's shader variants), then the median of the others.</summary>
public static class LevelLoadWindow
{
    /// <summary>The first load, then loads that alternate the colliders prepared under the loading screen (the game's
    /// way) with all of them put in at the swap, so both see the same machine.</summary>
    const int Loads = 11;

    /// <summary>Frames timed after the first: the three seconds of the start countdown, which must look smooth.</summary>
    const int AfterFrames = 180;
    /// <summary>A frame after the load slower than this is a visible stall.</summary>
    const double StallMilliseconds = 50;

    sealed record Load(double total, double loading, int loadingFrames, double swapFrame, double firstFrame, double slowestLoadingFrame,
        Dictionary<string, double> swapPhases, Dictionary<string, double> firstPhases, double slowestAfter, int stallsAfter,
        (double submit, double ui, double present) firstRender, double menuSlowest, double menuMedian);

    public static void Run()
    {
        using var open = BenchWindow.Open(out var window, out var shared, targetFps: 60);
        var (mode, number, scene) = LevelBench.Heaviest();
        Console.WriteLine($"# heaviest level: {mode} {number} (scene {scene}), pressed in the main menu");
        // BENCH_WARMUP=0: the first load without the start-up warm-up (compare two runs; it happens once a process).
        LoadWarmUp.on = Environment.GetEnvironmentVariable("BENCH_WARMUP") != "0";
        Console.WriteLine($"# start-up warm-up {(LoadWarmUp.on ? "on" : "off (BENCH_WARMUP=0)")}");
        // BENCH_PREWARM=1: draw another level in the window for a few frames first, to tell apart what a first load
        // pays for its own content from what it pays for the renderer's first use.
        var prewarm = Environment.GetEnvironmentVariable("BENCH_PREWARM");
        if (prewarm is "showcase" or "showcase1")
        {
            using var other = Stuntfield.Testing.TestHost.Create(shared);
            Stuntfield.Launch.GameSetup.Install(new Stuntfield.Launch.LaunchOptions());
            other.Start(Scenes.Labs.ShowcaseScene.Name);
            Measure.UseQuality(2);
            other.RunFrames(prewarm == "showcase1" ? 1 : 30);
            Console.WriteLine($"# drew the showcase before the first press ({prewarm})");
        }
        if (prewarm == "1")
        {
            using var other = LevelBench.Host(shared, ModeTable.Rush, CareerLevel.OfNumber(ModeTable.Rush, 1).Scene, autopilot: true);
            Measure.UseQuality(2);
            other.RunFrames(30);
            Console.WriteLine("# drew Rush 1 for 30 frames before the first press");
        }
        if (Environment.GetEnvironmentVariable("BENCH_JIT") == "1") jitWatch = new JitWatch();
        // BENCH_RENDER_WARMUP=0: no renderer warm-up; =level: the renderer is also given the pressed level's own states.
        var renderWarmUp = Environment.GetEnvironmentVariable("BENCH_RENDER_WARMUP");
        shared.inner.Renderer.warmUpOn = renderWarmUp != "0";
        if (renderWarmUp == "level")
        {
            using var states = LevelBench.Host(new HeadlessBackend(), mode, scene, autopilot: false);
            states.RunFrame(1f / 60f);
            states.Use();
            shared.inner.WarmUp(new DrawStateList().AddActiveScene(), 2);
        }
        Console.WriteLine($"# renderer warm-up {renderWarmUp ?? "on"}");
        var loads = new List<Load>();
        var atSwap = new List<Load>();
        // BENCH_LOADS=n: fewer loads (at least 3), as when only the first one is compared.
        int count = int.TryParse(Environment.GetEnvironmentVariable("BENCH_LOADS"), out int n) ? Math.Clamp(n, 3, Loads) : Loads;
        for (int i = 0; i < count; i++)
        {
            bool prepare = i % 2 == 0;
            var l = Once(shared, mode, scene, prepare);
            if (i == 0) PrintRendererWarmUp(shared);
            (prepare ? loads : atSwap).Add(l);
            Console.WriteLine($"#   {l.total:0} ms{(prepare ? "" : " (colliders at the swap)")}: loading {l.loading:0} ({l.loadingFrames} frames), swap {l.swapFrame:0}, " +
                $"first {l.firstFrame:0}, then at most {l.slowestAfter:0}; menu before it {l.menuMedian:0} median, {l.menuSlowest:0} slowest");
        }
        Print("level_load_window_first", loads[0]);
        Measure.Print("level_load_window_first_menu_slowest_frame", loads[0].menuSlowest, "ms");
        Measure.Print("level_load_window_first_menu_median_frame", loads[0].menuMedian, "ms");
        Measure.Print("level_load_window_menu_median_frame", Median(loads.Skip(1).ToList(), l => l.menuMedian), "ms");
        Measure.Print("level_load_window_colliders_at_swap_median", Median(atSwap, l => l.total), "ms");
        Measure.Print("level_load_window_colliders_at_swap_loading_median", Median(atSwap, l => l.loading), "ms");
        Measure.Print("level_load_window_colliders_at_swap_swap_frame_median", Median(atSwap, l => l.swapFrame), "ms");
        Measure.Print("level_load_window_colliders_at_swap_first_frame_median", Median(atSwap, l => l.firstFrame), "ms");
        var warm = loads.Skip(1).ToList();
        Measure.Print("level_load_window_median", Median(warm, l => l.total), "ms");
        Measure.Print("level_load_window_max", warm.Max(l => l.total), "ms");
        Measure.Print("level_load_window_loading_median", Median(warm, l => l.loading), "ms");
        Measure.Print("level_load_window_loading_frames_median", Median(warm, l => l.loadingFrames), "frames");
        Measure.Print("level_load_window_slowest_loading_frame_median", Median(warm, l => l.slowestLoadingFrame), "ms");
        Measure.Print("level_load_window_swap_frame_median", Median(warm, l => l.swapFrame), "ms");
        Measure.Print("level_load_window_first_frame_median", Median(warm, l => l.firstFrame), "ms");
        Measure.Print("level_load_window_first_frame_submit_median", Median(warm, l => l.firstRender.submit), "ms");
        Measure.Print("level_load_window_first_frame_ui_median", Median(warm, l => l.firstRender.ui), "ms");
        Measure.Print("level_load_window_first_frame_present_median", Median(warm, l => l.firstRender.present), "ms");
        Measure.Print("level_load_window_slowest_after_median", Median(warm, l => l.slowestAfter), "ms");
        Measure.Print("level_load_window_slowest_after_max", warm.Max(l => l.slowestAfter), "ms");
        Measure.Print("level_load_window_stalls_after", warm.Sum(l => l.stallsAfter), "frames");
        foreach (var phase in warm[0].firstPhases.Keys)
            Measure.Print($"level_load_window_first_frame_{phase}_median", Median(warm, l => l.firstPhases.GetValueOrDefault(phase)), "ms");
        foreach (var phase in warm[0].swapPhases.Keys)
            Measure.Print($"level_load_window_swap_frame_{phase}_median", Median(warm, l => l.swapPhases.GetValueOrDefault(phase)), "ms");
    }

    /// <summary>Time the calling thread has spent on a CPU (Linux schedstat), which a loaded machine inflates far less
    /// than the wall clock: the work a load does, apart from the waits for a core.</summary>
    static double ThreadCpuMilliseconds()
    {
        try { return long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1e6; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return 0; }
    }

    /// <summary>What the renderer's warm-up drew before the first press (BENCH_WARMUP_LOG=1: each draw).</summary>
    static void PrintRendererWarmUp(RenderBench.SharedWindow shared)
    {
        var log = shared.inner.Renderer.warmUpLog;
        Console.WriteLine($"# renderer warm-up before the first press: {log.Count} draws, {log.Sum(l => l.ms):0} ms" +
            (shared.inner.Renderer.WarmedUp ? "" : ", not finished"));
        if (Environment.GetEnvironmentVariable("BENCH_WARMUP_LOG") == "1")
            foreach (var (name, ms) in log) Console.WriteLine($"#     {ms,6:0.0} ms {name}");
    }

    static double Median(List<Load> loads, Func<Load, double> of) => Measure.Percentiles(loads.Select(of).ToList()).median;

    static void Print(string name, Load l)
    {
        Measure.Print(name, l.total, "ms");
        Measure.Print(name + "_loading", l.loading, "ms");
        Measure.Print(name + "_loading_frames", l.loadingFrames, "frames");
        Measure.Print(name + "_swap_frame", l.swapFrame, "ms");
        Measure.Print(name + "_first_frame", l.firstFrame, "ms");
        Measure.Print(name + "_slowest_after", l.slowestAfter, "ms");
        Measure.Print(name + "_stalls_after", l.stallsAfter, "frames");
        foreach (var (phase, ms) in l.firstPhases) Measure.Print($"{name}_first_frame_{phase}", ms, "ms");
        foreach (var (phase, ms) in l.swapPhases) Measure.Print($"{name}_swap_frame_{phase}", ms, "ms");
    }

    sealed record Step(float progress, double ms, double jitMs, long methods, double gcMs);

    /// <summary>Times each step of the level's builder (wall clock, this thread's JIT, GC pauses) by wrapping the
    /// level's entry of the build list.</summary>
    static void TimeBuildSteps(int scene, List<Step> steps)
    {
        var list = new List<SceneDefinition>();
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings + 64; i++)
            if (SceneManager.Lookup(i) is { } d && d.Index == i) list.Add(i == scene ? new SceneDefinition(i, d.Name, () => Timed(d.Begin(), steps)) : d);
        SceneManager.SetBuildList(list, BuildList.ExtraScenes());
    }

    static System.Collections.IEnumerator? Timed(System.Collections.IEnumerator? inner, List<Step> steps)
    {
        if (inner == null) yield break;
        while (true)
        {
            var jit = System.Runtime.JitInfo.GetCompilationTime(true);
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount(true);
            var gc = GC.GetTotalPauseDuration();
            long t0 = Stopwatch.GetTimestamp();
            bool more = inner.MoveNext();
            steps.Add(new Step(inner.Current is float f && more ? f : 1f, Stopwatch.GetElapsedTime(t0).TotalMilliseconds,
                (System.Runtime.JitInfo.GetCompilationTime(true) - jit).TotalMilliseconds,
                System.Runtime.JitInfo.GetCompiledMethodCount(true) - methods, (GC.GetTotalPauseDuration() - gc).TotalMilliseconds));
            if (!more) yield break;
            yield return inner.Current;
        }
    }

    /// <summary>BENCH_JIT=1: the methods compiled on the main thread from the press to the end of the first frame
    /// of the first load, by assembly and type: what no warm-up reached.</summary>
    static JitWatch? jitWatch;

    sealed class JitWatch : System.Diagnostics.Tracing.EventListener
    {
        readonly System.Collections.Concurrent.ConcurrentQueue<(DateTime at, long thread, string name)> compiled = new();
        readonly long mainThread = OsThreadId();
        bool printed;

        static long OsThreadId()
        {
            try { return long.Parse(Path.GetFileName(new FileInfo("/proc/thread-self").LinkTarget ?? ""), System.Globalization.CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is IOException or FormatException) { return -1; }
        }

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName != "MethodJittingStarted_V1" || e.Payload == null || e.PayloadNames == null) return;
            string Field(string n) => e.PayloadNames.IndexOf(n) is int i and >= 0 ? e.Payload[i]?.ToString() ?? "" : "";
            compiled.Enqueue((e.TimeStamp.ToUniversalTime(), e.OSThreadId, Field("MethodNamespace") + "::" + Field("MethodName")));
        }

        public void Print(DateTime from, DateTime to)
        {
            if (printed) return;
            printed = true;
            Thread.Sleep(1500); // the runtime hands its events over in batches
            var mine = compiled.Where(c => c.thread == mainThread && c.at >= from && c.at <= to).ToList();
            Console.WriteLine($"# methods compiled on the main thread during the first load: {mine.Count}");
            foreach (var g in mine.GroupBy(c => c.name[..Math.Max(0, c.name.IndexOf("::", StringComparison.Ordinal))]).OrderByDescending(g => g.Count()))
                Console.WriteLine($"#   {g.Count(),3} {g.Key}: {string.Join(", ", g.Select(c => c.name[(c.name.IndexOf("::", StringComparison.Ordinal) + 2)..]).Distinct().Take(12))}");
        }
    }

    static Load Once(RenderBench.SharedWindow shared, string mode, int scene, bool prepare)
    {
        using var host = LevelBench.Host(shared, mode, BuildList.MainMenu, autopilot: false);
        Measure.UseQuality(2);
        var steps = new List<Step>();
        TimeBuildSteps(scene, steps);
        Physics.SetPrepareBeforeActivation(host.Runtime, prepare);
        double last = shared.RealTime;
        void Frame()
        {
            double now = shared.RealTime;
            host.RunFrame((float)(now - last));
            last = now;
        }
        var menu = new List<double>();
        var menuFrame = new Stopwatch();
        for (int i = 0; i < 90; i++)
        {
            menuFrame.Restart();
            Frame();
            menu.Add(menuFrame.Elapsed.TotalMilliseconds);
        }
        double menuSlowest = menu.Skip(2).Max(), menuMedian = Measure.Percentiles(menu).median;

        host.Use();
        var button = EngineObject.FindObjectsOfType<LevelSelection>(true)
            .FirstOrDefault(b => b.LevelNumber is int n && CareerLevel.OfButton(mode, n).Scene == scene)
            ?? throw new InvalidOperationException($"the main menu has no button for scene {scene}");
        var phases = new Dictionary<string, double>();
        var phaseClock = new Stopwatch();
        host.phaseEnded = p =>
        {
            var key = p.ToString().ToLowerInvariant();
            phases[key] = phases.GetValueOrDefault(key) + phaseClock.Elapsed.TotalMilliseconds;
            phaseClock.Restart();
        };
        if (LoadWarmUp.Running is { } warmUp) Console.WriteLine($"# warm-up {(warmUp.IsCompleted ? "done" : "still running")} at the press");
        double cpuBefore = ThreadCpuMilliseconds();
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        long allJitBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        var pauseBefore = GC.GetTotalPauseDuration();
        int[] gcBefore = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var pressedAt = DateTime.UtcNow;
        var total = Stopwatch.StartNew();
        button.LevelChange();
        int loadingFrames = 0;
        double slowest = 0;
        var frame = new Stopwatch();
        // Loading: frames until the scene swap happens at the end of one.
        while (true)
        {
            phases.Clear();
            phaseClock.Restart();
            frame.Restart();
            Frame();
            host.Use();
            if (SceneManager.GetActiveScene().buildIndex == scene) break;
            loadingFrames++;
            slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
            if (loadingFrames > 2000) throw new InvalidOperationException("the level did not load");
        }
        double swap = frame.Elapsed.TotalMilliseconds;
        var swapPhases = new Dictionary<string, double>(phases);
        double loading = total.Elapsed.TotalMilliseconds - swap;
        phases.Clear();
        phaseClock.Restart();
        frame.Restart();
        var jitFirst = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long methodsFirst = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Frame();
        double first = frame.Elapsed.TotalMilliseconds;
        double totalMs = total.Elapsed.TotalMilliseconds;
        Console.WriteLine($"# JIT on the main thread in the first frame: {(System.Runtime.JitInfo.GetCompilationTime(true) - jitFirst).TotalMilliseconds:0} ms, " +
            $"{System.Runtime.JitInfo.GetCompiledMethodCount(true) - methodsFirst} methods");
        jitWatch?.Print(pressedAt, DateTime.UtcNow);
        // Copied now: the frames after it keep adding to the same phase clocks.
        var firstPhases = new Dictionary<string, double>(phases);
        Console.WriteLine($"# main thread on a CPU from the press to the first frame's end: {ThreadCpuMilliseconds() - cpuBefore:0} ms");
        Console.WriteLine($"# JIT on the main thread during the load: {(System.Runtime.JitInfo.GetCompilationTime(true) - jitBefore).TotalMilliseconds:0} ms, " +
            $"{System.Runtime.JitInfo.GetCompiledMethodCount(true) - methodsBefore} methods ({System.Runtime.JitInfo.GetCompiledMethodCount(false) - allJitBefore} on all threads)");
        if (Environment.GetEnvironmentVariable("BENCH_STEPS") == "1")
            foreach (var st in steps)
                Console.WriteLine($"#     step to {st.progress:0.000}: {st.ms,6:0.0} ms, jit {st.jitMs,5:0.0} ms ({st.methods} methods), gc {st.gcMs,5:0.0} ms");
        Console.WriteLine($"# GC during the load: {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:0} ms paused, collections {GC.CollectionCount(0) - gcBefore[0]}/{GC.CollectionCount(1) - gcBefore[1]}/{GC.CollectionCount(2) - gcBefore[2]}");
        var firstRender = (shared.inner.SubmitMilliseconds, shared.inner.UiMilliseconds, shared.inner.PresentMilliseconds);
        double slowestAfter = 0;
        int stalls = 0;
        var after = new List<(int frame, double ms, string what)>();
        for (int i = 0; i < AfterFrames; i++)
        {
            phases.Clear();
            phaseClock.Restart();
            var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var gcPause = GC.GetTotalPauseDuration();
            int gen2 = GC.CollectionCount(2);
            frame.Restart();
            Frame();
            double ms = frame.Elapsed.TotalMilliseconds;
            slowestAfter = Math.Max(slowestAfter, ms);
            if (ms <= StallMilliseconds) continue;
            stalls++;
            // What the stall was: the frame's phases, its compiling and its collections.
            after.Add((i + 1, ms, string.Join(", ", phases.Where(p => p.Value >= 1).Select(p => $"{p.Key} {p.Value:0}")) +
                $"; jit {(System.Runtime.JitInfo.GetCompilationTime(true) - jit).TotalMilliseconds:0} ms, gc paused {(GC.GetTotalPauseDuration() - gcPause).TotalMilliseconds:0} ms" +
                (GC.CollectionCount(2) > gen2 ? " (a full collection)" : "") + $", {host.lastFixedSteps} fixed steps"));
        }
        // On a loaded machine every frame can pass the stall line: the ones named are those well above the others.
        double usual = after.Count > 0 ? Measure.Percentiles(after.Select(a => a.ms).ToList()).median : 0;
        foreach (var (f, ms, what) in after)
            if (ms > 1.5 * Math.Max(usual, StallMilliseconds) || f == 1)
                Console.WriteLine($"#     stall: countdown frame {f}, {ms:0} ms: {what}");
        host.phaseEnded = null;
        return new Load(totalMs, loading, loadingFrames, swap, first, slowest, swapPhases, firstPhases,
            slowestAfter, stalls, firstRender, menuSlowest, menuMedian);
    }
}
