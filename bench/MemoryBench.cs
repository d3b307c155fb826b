using Stuntfield.Engine;
using Stuntfield.Career;
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;
using Stuntfield.Shell;
using Stuntfield.Tracks;

namespace Stuntfield.Bench;

/// <summary>Resident memory of the window process as a player goes from career level to career level: after the
/// first change and after 60 (the last back to the level of the first), each to a different level than the one
/// before, at quality 2. What a scene put on the
/// device must leave with it, so the two figures stay within 10 % of each other. The first level alone is printed
/// too: the second level of another set still brings code, shader variants and art the process had not used.</summary>
public static class MemoryBench
{
    const int Changes = 60, FramesPerLevel = 20;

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
        double first = 0, peak = 0;
        var (meshes, textures, targets) = window.Resident;
        for (int i = 1; i <= Changes; i++)
        {
            // Strides of 7 through the 61 levels: every change goes somewhere new, across all four sets; the last
            // returns to the level of the first change, so both figures hold the same level's content.
            (mode, scene) = levels[(i == Changes ? 1 : i) * 7 % levels.Count];
            PlayerPrefs.SetString(PrefKeys.ModeSelected, mode);
            PlayerPrefs.SetInt(PrefKeys.LevelSelected, scene);
            SceneManager.LoadScene(scene);
            host.RunFrames(FramesPerLevel);
            peak = Math.Max(peak, ResidentMegabytes());
            if (i == 1)
            {
                first = ResidentMegabytes();
                (meshes, textures, targets) = window.Resident;
                Measure.Print("memory_rss_after_1_level_change", first, "MB");
                Measure.Print("memory_device_meshes_after_1_level_change", meshes, "meshes");
                Measure.Print("memory_device_textures_after_1_level_change", textures, "textures");
            }
            if (i % 10 == 0)
            {
                var (m, t, _) = window.Resident;
                Console.WriteLine($"# after {i} changes: {ResidentMegabytes():0} MB resident, {GC.GetTotalMemory(false) / 1048576.0:0} MB managed, {m} meshes, {t} textures on the device");
            }
        }
        double last = ResidentMegabytes();
        (meshes, textures, targets) = window.Resident;
        Measure.Print($"memory_rss_after_{Changes}_level_changes", last, "MB");
        Measure.Print($"memory_rss_peak", peak, "MB");
        Measure.Print($"memory_device_meshes_after_{Changes}_level_changes", meshes, "meshes");
        Measure.Print($"memory_device_textures_after_{Changes}_level_changes", textures, "textures");
        Measure.Print($"memory_device_targets_after_{Changes}_level_changes", targets, "targets");
        Measure.Print("memory_rss_growth", (last - first) / first * 100.0, "%");
        Measure.Print("memory_rss_growth_under_10_percent", last < first * 1.1 ? 1 : 0, "bool");
    }

    /// <summary>VmRSS of this process, from /proc/self/status.</summary>
    internal static double ResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
