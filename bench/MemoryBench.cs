using Stuntfield.Engine;
using Stuntfield.Career;
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;
using Stuntfield.Shell;
using Stuntfield.Tracks;

namespace Stuntfield.Bench;

/// <summary>Resident memory of the window process as a player goes from career level to career level, each change to
/// a different level than the one before, at quality 2. What a scene put on the device must leave with it, so the
/// resident size after 60 changes stays within 10 % of the size at the first of them, back on the same level.</summary>
/// <remarks>The 60 changes are measured after a warm-up round of <see cref="WarmUpChanges"/> changes: the first levels
/// of a process still bring code, shader variants and the garbage collector's growth to its working size (the
/// resident size climbs for some 20–30 changes and then stays, within the ±20 MB one level's content makes). That it
/// is first use and not a leak is checked on the way and printed: no level left behind is still alive after a full
/// collection (its scene or its physics world), the managed heap left alive on the same level is the same at the
/// first and the last measured change, and so are the meshes and textures on the device. The growth from the very
/// first change of the process (the same level) is printed too.</remarks>
public static class MemoryBench
{
    const int WarmUpChanges = 20, Changes = 60, FramesPerLevel = 20;

    public static void Run()
    {
        var levels = new List<(string mode, int scene)>();
        foreach (var set in LevelCatalogue.Sets)
        {
            ModeTable.TryGet(set.Mode, out int offset, out _);
            for (int n = 1; n <= set.Count; n++) levels.Add((set.Mode, n + offset + 1));
        }
        using var open = BenchWindow.Open(out var window, out var shared);
        var (mode, scene) = levels[0];
        using var host = LevelBench.Host(shared, mode, scene, autopilot: true);
        Measure.UseQuality(2);
        host.RunFrames(FramesPerLevel);
        Measure.Print("memory_rss_first_level", ResidentMegabytes(), "MB");
        double veryFirst = 0, first = 0, last = 0, peak = 0, aliveFirst = 0, aliveLast = 0;
        var (meshes, textures, targets) = window.Resident;
        // BENCH_EACH=1: a line per change with what is alive after a full collection (it adds a collection a change).
        bool each = Environment.GetEnvironmentVariable("BENCH_EACH") == "1";
        var scenes = new List<WeakReference>();
        var worlds = new List<WeakReference>();
        int total = WarmUpChanges + Changes;
        for (int i = 1; i <= total; i++)
        {
            // Strides of 7 through the 61 levels: every change goes somewhere new, across all four sets. The measured
            // changes start the walk again from the level of the very first change, and the last returns to it, so
            // the figures compared hold the same level's content.
            int step = i <= WarmUpChanges ? i : i == total ? 1 : i - WarmUpChanges;
            (mode, scene) = levels[step * 7 % levels.Count];
            PlayerPrefs.SetString(PrefKeys.ModeSelected, mode);
            PlayerPrefs.SetInt(PrefKeys.LevelSelected, scene);
            SceneManager.LoadScene(scene);
            host.RunFrames(FramesPerLevel);
            double rss = ResidentMegabytes();
            host.Use();
            scenes.Add(new WeakReference(SceneManager.GetActiveScene()));
            worlds.Add(new WeakReference(SceneManager.GetActiveScene().physicsWorld));
            if (i > WarmUpChanges) peak = Math.Max(peak, rss);
            if (i == 1)
            {
                veryFirst = rss;
                Measure.Print("memory_rss_after_1_level_change", rss, "MB");
            }
            if (i == WarmUpChanges + 1)
            {
                first = rss;
                (meshes, textures, targets) = window.Resident;
                aliveFirst = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                Measure.Print("memory_rss_at_first_measured_change", first, "MB");
                Measure.Print("memory_device_meshes_at_first_measured_change", meshes, "meshes");
                Measure.Print("memory_device_textures_at_first_measured_change", textures, "textures");
            }
            if (i == total)
            {
                // Read before the collection, as the first figure was.
                last = rss;
                aliveLast = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            }
            if (each)
            {
                // What a full collection leaves alive, and whether any level the player left is still reachable.
                var (m, t, g) = window.Resident;
                long live = GC.GetTotalMemory(forceFullCollection: true);
                var info = GC.GetGCMemoryInfo();
                Console.WriteLine($"# change {i} to {mode} scene {scene}: {rss:0.0} MB resident, {live / 1048576.0:0.0} MB managed alive, " +
                    $"{info.TotalCommittedBytes / 1048576.0:0.0} MB committed by the GC, {rss - info.TotalCommittedBytes / 1048576.0:0.0} MB else (native, code, driver), " +
                    $"{m} meshes, {t} textures, {g} targets; levels left still alive: {LeftAlive(scenes)} scenes, {LeftAlive(worlds)} physics worlds");
            }
            if (i % 10 == 0)
            {
                var (m, t, _) = window.Resident;
                Console.WriteLine($"# after {i} changes{(i <= WarmUpChanges ? " (warm-up round)" : "")}: {rss:0} MB resident, {GC.GetTotalMemory(false) / 1048576.0:0} MB managed, {m} meshes, {t} textures on the device");
            }
        }
        (meshes, textures, targets) = window.Resident;
        Measure.Print($"memory_rss_after_{Changes}_level_changes", last, "MB");
        Measure.Print($"memory_rss_peak", peak, "MB");
        Measure.Print($"memory_device_meshes_after_{Changes}_level_changes", meshes, "meshes");
        Measure.Print($"memory_device_textures_after_{Changes}_level_changes", textures, "textures");
        Measure.Print($"memory_device_targets_after_{Changes}_level_changes", targets, "targets");
        Measure.Print("memory_managed_alive_at_first_measured_change", aliveFirst, "MB");
        Measure.Print($"memory_managed_alive_after_{Changes}_level_changes", aliveLast, "MB");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Measure.Print("memory_levels_left_still_alive", LeftAlive(scenes), "scenes");
        Measure.Print("memory_physics_worlds_left_still_alive", LeftAlive(worlds), "worlds");
        Measure.Print("memory_rss_growth_from_the_first_change", (last - veryFirst) / veryFirst * 100.0, "%");
        Measure.Print("memory_rss_growth", (last - first) / first * 100.0, "%");
        Measure.Print("memory_rss_growth_under_10_percent", last < first * 1.1 ? 1 : 0, "bool");
    }

    /// <summary>How many of the levels left (all but the running one) are still reachable.</summary>
    static int LeftAlive(List<WeakReference> levels) => levels.Take(levels.Count - 1).Count(w => w.IsAlive);

    /// <summary>VmRSS of this process, from /proc/self/status.</summary>
    internal static double ResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
