using System.Diagnostics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;

namespace Stuntfield.Bench;

/// <summary>Where the main thread spends a quality-2 window frame, stage by stage, for the heaviest level and the
/// city with the autopilot driving: the game's phases (input, fixed update, physics, update) and the drawing's
/// stages (UI preparation, shadow submission, opaque listing, the first opaque draw, which is where a wait on the
/// frame's own shadow map would show, the other opaque draws, sky/transparent/particles, post, UI drawing, present).
/// Frames alternate with frames that wait for the driver at every stage end (glFinish): their stage times add each
/// stage's pixels to its submission, so the difference is what the rasteriser threads do for that stage.</summary>
public static class FrameCensus
{
    const int Warmup = 60;
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("CENSUS_FRAMES"), out int n) && n > 0 ? n : 240;

    static readonly string[] phaseNames = Enum.GetNames<FramePhase>();
    static readonly string[] markNames = Enum.GetNames<Renderer.Mark>();

    public static void Run()
    {
        using var open = BenchWindow.Open(out var window, out var shared);
        Console.WriteLine($"# driver: {window.DriverName}");
        var (mode, number, scene) = LevelBench.Chosen() ?? LevelBench.Heaviest();
        Console.WriteLine($"# level: {mode} {number} (scene {scene}); the city with the autopilot driving");
        using (var host = LevelBench.Host(shared, mode, scene, autopilot: true))
        {
            Behaviours("level", host);
            Census("level", host, window);
        }
        using (var host = RenderAnchor.City(shared))
        {
            Behaviours("city", host);
            Census("city", host, window);
        }
    }

    /// <param name="finish">Wait for the driver at every stage end (the stage's pixels are then timed with it).</param>
    /// <param name="flushEarly">The window's mid-frame flushes on or off (null: as the window decides for its driver).</param>
    sealed record Variant(string name, bool finish = false, bool? flushEarly = null, int flushTriangles = RaylibBackend.FlushTriangles, int flushParts = 0, bool flushUi = false);

    static Variant[] Variants()
    {
        var all = new[]
        {
            new Variant("now"),
            new Variant("finished", finish: true),
            new Variant("flushes_always", flushEarly: true),
            new Variant("without_flushes", flushEarly: false),
            new Variant("without_flushes_finished", finish: true, flushEarly: false),
            new Variant("flush_around_opaque_only", flushEarly: true, flushTriangles: 0),
            new Variant("flush_every_5k", flushEarly: true, flushTriangles: 5000),
            new Variant("flush_every_20k", flushEarly: true, flushTriangles: 20000),
            new Variant("flush_parts_4", flushEarly: true, flushParts: 4),
            new Variant("flush_before_ui", flushEarly: true, flushUi: true),
        };
        // CENSUS_VARIANTS=name,name keeps only those beside "now".
        if (Environment.GetEnvironmentVariable("CENSUS_VARIANTS")?.Split(',') is { } kept)
            all = all.Where((v, i) => i == 0 || kept.Contains(v.name)).ToArray();
        return all;
    }

    static void Census(string name, GameHost host, RaylibBackend window)
    {
        Measure.UseQuality(2);
        var variants = Variants();
        var renderer = window.Renderer;
        // "now": the flushes on where the window starts with them (a software rasteriser), whatever the tuner has
        // learnt from the frames so far.
        bool defaultFlushes = window.flushTuner != null || window.FlushEarly, defaultAdapt = window.AdaptFlushes;
        Console.WriteLine($"# mid-frame flushes by default: {defaultFlushes}, kept only while they pay: {defaultAdapt}");
        for (int i = 0; i < Warmup; i++) host.RunFrame(1f / 60f);
        // Buckets: the host's phases, then the drawing's marks (the host's Render phase keeps what follows the present).
        int buckets = phaseNames.Length + markNames.Length;
        var samples = variants.Select(_ => Enumerable.Range(0, buckets).Select(_ => new List<double>(Frames)).ToArray()).ToArray();
        var totals = variants.Select(_ => new List<double>(Frames)).ToArray();
        var frame = new double[buckets];
        long last = 0;
        bool finish = false;
        void Stamp(int bucket)
        {
            long now = Stopwatch.GetTimestamp();
            frame[bucket] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        host.phaseEnded = p => Stamp((int)p);
        renderer.marked = m =>
        {
            if (finish && m != Renderer.Mark.Presented) GraphicsDriver.Finish();
            Stamp(phaseNames.Length + (int)m);
        };
        var sw = new Stopwatch();
        for (int i = 0; i < Frames * variants.Length; i++)
        {
            int v = i % variants.Length;
            var variant = variants[v];
            finish = variant.finish;
            // Frame by frame the tuner would time other variants' frames: "now" takes its first choice, fixed.
            window.FlushEarly = variant.flushEarly ?? defaultFlushes;
            if (variant.flushEarly == true) { renderer.flushTriangles = variant.flushTriangles; renderer.flushParts = variant.flushParts; }
            window.FlushBeforeUi = variant.flushUi;
            Array.Clear(frame);
            last = Stopwatch.GetTimestamp();
            sw.Restart();
            host.RunFrame(1f / 60f);
            totals[v].Add(sw.Elapsed.TotalMilliseconds);
            for (int b = 0; b < buckets; b++) samples[v][b].Add(frame[b]);
        }
        host.phaseEnded = null;
        renderer.marked = null;
        window.FlushEarly = defaultFlushes;
        window.AdaptFlushes = defaultAdapt;
        window.FlushBeforeUi = false;
        for (int v = 0; v < variants.Length; v++)
        {
            string kind = variants[v].name;
            var (median, p99) = Measure.Percentiles(totals[v]);
            Measure.Print($"census_{name}_q2_{kind}_frame_median", median, "ms");
            Measure.Print($"census_{name}_q2_{kind}_frame_p99", p99, "ms");
            // Each frame against the "now" frame of its round (the frames just before it): the load is shared.
            if (v > 0) Measure.Print($"census_{name}_q2_{kind}_minus_now_median", Measure.Percentiles(totals[v].Zip(totals[0], (a, b) => a - b).ToList()).median, "ms");
            for (int b = 0; b < buckets; b++)
            {
                string stage = b < phaseNames.Length ? phaseNames[b] : markNames[b - phaseNames.Length];
                // Mean, not median: most stages are a few tenths of a millisecond and their sum should add up.
                Measure.Print($"census_{name}_q2_{kind}_{Snake(stage)}_mean", samples[v][b].Average(), "ms");
            }
        }
    }

    /// <summary>The game's own work in the window frames, by behaviour type and callback (time per frame), with the
    /// physics step and what the update phase spends outside the behaviours (starts, timed calls, coroutines).</summary>
    static void Behaviours(string name, GameHost host)
    {
        Measure.UseQuality(2);
        for (int i = 0; i < Warmup; i++) host.RunFrame(1f / 60f);
        var tally = new Dictionary<(Type, string), double>();
        var phases = new double[phaseNames.Length];
        Behaviour? running = null;
        string callbackName = "";
        long start = 0, mark = 0;
        double inUpdate = 0;
        host.Runtime.callbackMark = (b, callback) =>
        {
            long now = Stopwatch.GetTimestamp();
            if (b != null) { running = b; start = now; callbackName = callback; return; }
            if (running == null) return;
            double ms = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds;
            var key = (running.GetType(), callback);
            tally[key] = tally.GetValueOrDefault(key) + ms;
            if (callback != "FixedUpdate") inUpdate += ms;
            running = null;
        };
        host.phaseEnded = p => { long now = Stopwatch.GetTimestamp(); phases[(int)p] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds; mark = now; };
        for (int i = 0; i < Frames; i++)
        {
            mark = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
        }
        host.Runtime.callbackMark = null;
        host.phaseEnded = null;
        for (int p = 0; p <= (int)FramePhase.Update; p++)
            Measure.Print($"census_{name}_q2_game_{Snake(phaseNames[p])}_mean", phases[p] / Frames, "ms");
        Measure.Print($"census_{name}_q2_game_update_outside_behaviours_mean", (phases[(int)FramePhase.Update] - inUpdate) / Frames, "ms");
        Console.WriteLine($"# {name}: behaviours by time per frame (ms)");
        foreach (var ((type, callback), ms) in tally.OrderByDescending(x => x.Value).Take(15))
            Console.WriteLine($"#   {type.Name + "." + callback,-44} {ms / Frames,8:0.000}");
    }

    static string Snake(string s) => string.Concat(s.Select((c, i) => char.IsUpper(c) && i > 0 ? "_" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
}
