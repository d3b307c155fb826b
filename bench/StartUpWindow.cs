using System.Diagnostics;
using Stuntfield.Engine;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>A returning player's start-up in the window: the boot scene with the privacy answer saved, its splash,
/// then the main menu. Times from the boot scene's first frame to the end of the menu's first frame, the slowest
/// splash frame, and the menu's frames after it (whatever start-up work spills into them shows there). One start-up
/// a process: what it measures happens once.</summary>
public static class StartUpWindow
{
    const int MenuFrames = 180;

    public static void Run()
    {
        using var open = BenchWindow.Open(out _, out var shared, targetFps: 60);
        using var game = new HeadlessGame(null, new LaunchOptions { Headless = false }, new[] { (PrefKeys.ConsentPopUp, (object)2) },
            backend: shared, startFrames: 0);
        var host = game.Host;
        Measure.UseQuality(2);
        double last = shared.RealTime;
        var frame = new Stopwatch();
        double Frame()
        {
            frame.Restart();
            double now = shared.RealTime;
            host.RunFrame((float)(now - last));
            last = now;
            host.Use();
            return frame.Elapsed.TotalMilliseconds;
        }
        var total = Stopwatch.StartNew();
        game.Start(BuildList.Boot.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        var boot = new List<double>();
        while (SceneManager.GetActiveScene().buildIndex != BuildList.MainMenu)
        {
            boot.Add(Frame());
            if (total.Elapsed.TotalSeconds > 30) throw new InvalidOperationException("the main menu did not come");
        }
        // The frame that loaded the menu drew the splash; the next is the menu's first.
        double firstMenu = Frame();
        double toMenu = total.Elapsed.TotalMilliseconds;
        var menu = new List<double>();
        for (int i = 0; i < MenuFrames; i++) menu.Add(Frame());
        Measure.Print("startup_window_boot_to_first_menu_frame", toMenu, "ms");
        Measure.Print("startup_window_boot_frames", boot.Count, "frames");
        Measure.Print("startup_window_boot_slowest_frame", boot.Skip(1).DefaultIfEmpty(0).Max(), "ms");
        Measure.Print("startup_window_menu_first_frame", firstMenu, "ms");
        Measure.Print("startup_window_menu_median_frame", Measure.Percentiles(menu).median, "ms");
        Measure.Print("startup_window_menu_slowest_frame", menu.Max(), "ms");
        Measure.Print("startup_window_menu_frames_over_33ms", menu.Count(ms => ms > 33), "frames");
        if (LoadWarmUp.Running is { } warmUp) Console.WriteLine($"# start-up warm-up {(warmUp.IsCompleted ? "done" : "still running")} after the menu's first {MenuFrames} frames");
    }
}
