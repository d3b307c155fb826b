using System.Diagnostics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Hud;
using Stuntfield.Testing;
using Stuntfield.Tracks;

namespace Stuntfield.Bench;

/// <summary>Career level: scene load time headless, and frame times of the heaviest level in a window with the
/// autopilot driving, at quality 0 and 2.</summary>
public static class LevelBench
{
    const int Warmup = 60, Frames = 600, Loads = 20;

    public static void Run()
    {
        // BENCH_LEVEL="Rush 10" measures that level instead (a world heavier to draw than to simulate).
        var chosen = Chosen();
        var (mode, number, scene) = chosen ?? Heaviest();
        Console.WriteLine($"# {(chosen is null ? "heaviest level" : "level")}: {mode} {number} (scene {scene})");
        Measure.Print("level_load_median", LoadTime(mode, scene), "ms");
        Measure.Print("level_dashboard_alloc_per_frame", DashboardAllocation(mode, scene), "bytes");
        Measure.Print("level_run_clock_alloc_per_frame", RunClockAllocation(mode, scene), "bytes");

        using var open = BenchWindow.Open(out var window, out var shared);
        foreach (int quality in new[] { 0, 2 })
        {
            using var host = Host(shared, mode, scene, autopilot: true);
            Measure.UseQuality(quality);
            // The first frame in the window starts every behaviour and puts the scene on the GPU: part of the load,
            // reported apart from play (at quality 0 it also carries the process's first compiles).
            var first = Stopwatch.StartNew();
            host.RunFrame(1f / 60f);
            Measure.Print($"level_q{quality}_window_first_frame", first.Elapsed.TotalMilliseconds, "ms");
            for (int i = 1; i < Warmup; i++) host.RunFrame(1f / 60f);
            var samples = new List<double>(Frames);
            var sw = new Stopwatch();
            int uploads = window.Uploads;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long draws = 0;
            for (int i = 0; i < Frames; i++)
            {
                sw.Restart();
                host.RunFrame(1f / 60f);
                samples.Add(sw.Elapsed.TotalMilliseconds);
                draws += window.LastFrameStats.drawCalls;
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var (median, p99) = Measure.Percentiles(samples);
            Measure.Print($"level_q{quality}_frame_median", median, "ms");
            Measure.Print($"level_q{quality}_frame_p99", p99, "ms");
            Measure.Print($"level_q{quality}_frames_over_33ms", samples.Count(s => s > 33.0), "frames");
            // Draw calls do not depend on how busy the machine is: a steadier figure for comparing two builds.
            Measure.Print($"level_q{quality}_draw_calls_per_frame", draws / (double)Frames, "calls");
            Measure.Print($"level_q{quality}_alloc_per_frame", bytes / (double)Frames, "bytes");
            Measure.Print($"level_q{quality}_gpu_uploads_while_driving", window.Uploads - uploads, "uploads");
        }
        GhostBench.Run(mode, number, scene, shared);
    }

    internal static GameHost Host(IPlatformBackend backend, string mode, int scene, bool autopilot)
    {
        // The game's own dispose is the host's: handing the host on is enough.
        return HeadlessGame.Career(mode, scene, autopilot: autopilot, backend: backend, startFrames: 0).Host;
    }

    static double LoadTime(string mode, int scene)
    {
        var samples = new List<double>();
        for (int i = 0; i < Loads; i++)
        {
            var sw = Stopwatch.StartNew();
            using var host = Host(new HeadlessBackend(), mode, scene, autopilot: false);
            host.RunFrame(1f / 60f);
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Measure.Percentiles(samples).median;
    }

    /// <summary>Bytes one dashboard update allocates with the car driving (headless, the update called on its own).</summary>
    static double DashboardAllocation(string mode, int scene)
    {
        const int Updates = 600;
        using var host = Host(new HeadlessBackend(), mode, scene, autopilot: true);
        host.RunFrames(180);
        var dashboard = host.Runtime.FindObjectsOfType<VehicleMenu>(false).Single();
        long bytes = 0;
        for (int i = 0; i < Updates; i++)
        {
            host.RunFrame(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            dashboard.UpdateDashboard();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes / (double)Updates;
    }

    /// <summary>Bytes the run clock's HUD readout allocates per frame at 60 frames a second: the readout is given the
    /// time of each frame of a 10 s stretch late in a run (a new hundredth every frame, a new second every 60).</summary>
    static double RunClockAllocation(string mode, int scene)
    {
        const int Updates = 600;
        using var host = Host(new HeadlessBackend(), mode, scene, autopilot: true);
        host.RunFrames(180);
        var clock = host.Runtime.FindObjectsOfType<Stuntfield.LevelPlay.RunClock>(false).Single();
        long bytes = 0;
        for (int i = 0; i < Updates; i++)
        {
            int cs = 4 * 60_00 + (int)(i * 100 / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Show(cs);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes / (double)Updates;
    }

    /// <summary>The level BENCH_LEVEL names ("Rush 10"), if it names one (a bench switch, not a game setting).</summary>
    internal static (string mode, int number, int scene)? Chosen()
    {
        var parts = (Environment.GetEnvironmentVariable("BENCH_LEVEL") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || Career.CareerSet.Find(parts[0]) is not { } set || !int.TryParse(parts[1], out int n) || n < 1 || n > set.Count) return null;
        return (set.Mode, n, set.Level(n).Scene);
    }

    /// <summary>The level with the most segments and features of all four sets.</summary>
    internal static (string mode, int number, int scene) Heaviest()
    {
        var catalogue = LevelCatalogue.Installed();
        (string, int, int) best = ("Classic", 1, 2);
        int most = -1;
        foreach (var set in LevelCatalogue.Sets)
            for (int n = 1; n <= set.Count; n++)
            {
                var level = catalogue.Load(set.Mode, n).Level;
                if (level == null) continue;
                int weight = level.Segments.Count + level.Segments.Sum(s => s.Features.Count);
                if (weight > most) { most = weight; best = (set.Mode, n, set.Level(n).Scene); }
            }
        return best;
    }
}
