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
    const int Loads = 6;

    sealed record Load(double total, double loading, int loadingFrames, double swapFrame, double firstFrame, double slowestLoadingFrame,
        Dictionary<string, double> swapPhases, Dictionary<string, double> firstPhases);

    public static void Run()
    {
        using var window = new RaylibBackend(1280, 720, mute: true);
        window.SetTargetFps(60);
        var shared = new RenderBench.SharedWindow(window, mixAudio: true);
        var (mode, number, scene) = LevelBench.Heaviest();
        Console.WriteLine($"# heaviest level: {mode} {number} (scene {scene}), pressed in the main menu");
        var loads = new List<Load>();
        for (int i = 0; i < Loads; i++) loads.Add(Once(shared, mode, scene));
        Print("level_load_window_first", loads[0]);
        var warm = loads.Skip(1).ToList();
        Measure.Print("level_load_window_median", Median(warm, l => l.total), "ms");
        Measure.Print("level_load_window_max", warm.Max(l => l.total), "ms");
        Measure.Print("level_load_window_loading_median", Median(warm, l => l.loading), "ms");
        Measure.Print("level_load_window_loading_frames_median", Median(warm, l => l.loadingFrames), "frames");
        Measure.Print("level_load_window_slowest_loading_frame_median", Median(warm, l => l.slowestLoadingFrame), "ms");
        Measure.Print("level_load_window_swap_frame_median", Median(warm, l => l.swapFrame), "ms");
        Measure.Print("level_load_window_first_frame_median", Median(warm, l => l.firstFrame), "ms");
        foreach (var phase in warm[0].firstPhases.Keys)
            Measure.Print($"level_load_window_first_frame_{phase}_median", Median(warm, l => l.firstPhases.GetValueOrDefault(phase)), "ms");
        foreach (var phase in warm[0].swapPhases.Keys)
            Measure.Print($"level_load_window_swap_frame_{phase}_median", Median(warm, l => l.swapPhases.GetValueOrDefault(phase)), "ms");
    }

    static double Median(List<Load> loads, Func<Load, double> of) => Measure.Percentiles(loads.Select(of).ToList()).median;

    static void Print(string name, Load l)
    {
        Measure.Print(name, l.total, "ms");
        Measure.Print(name + "_loading", l.loading, "ms");
        Measure.Print(name + "_loading_frames", l.loadingFrames, "frames");
        Measure.Print(name + "_swap_frame", l.swapFrame, "ms");
        Measure.Print(name + "_first_frame", l.firstFrame, "ms");
    }

    static Load Once(RenderBench.SharedWindow shared, string mode, int scene)
    {
        using var host = LevelBench.Host(shared, mode, BuildList.MainMenu, autopilot: false);
        Measure.UseQuality(2);
        double last = shared.RealTime;
        void Frame()
        {
            double now = shared.RealTime;
            host.RunFrame((float)(now - last));
            last = now;
        }
        for (int i = 0; i < 90; i++) Frame();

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
        Frame();
        double first = frame.Elapsed.TotalMilliseconds;
        host.phaseEnded = null;
        return new Load(total.Elapsed.TotalMilliseconds, loading, loadingFrames, swap, first, slowest, swapPhases, new Dictionary<string, double>(phases));
    }
}
