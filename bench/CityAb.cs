using System.Diagnostics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>The city's quality-2 window frame with the mission autopilot driving, the game's own choices against
/// their alternatives (far and ground groups off: each cell its own draws; the minimap not drawn), in alternating short blocks over many rounds in
/// one process, with the UI drawn and without; each line is the median of all its frames, with the p99.</summary>
public static class CityAb
{
    const int Warmup = 90, Block = 14, Settle = CityDetailCulling.EveryFrames + 1;
    /// <summary>CITY_AB_ROUNDS shortens or lengthens the run (40 rounds by default).</summary>
    static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("CITY_AB_ROUNDS"), out int n) && n > 0 ? n : 40;

    sealed record Variant(string name, Action<CityDetailCulling> apply);

    static Stuntfield.Hud.Minimap? minimap;
    static Stuntfield.FreeRoam.MinimapMarks? marks;

    static readonly Variant[] variants =
    {
        new("now", c => { c.useGroups = true; Map(2); }),
        new("ungrouped", c => { c.useGroups = false; Map(2); }),
        new("without_minimap", c => { c.useGroups = true; Map(int.MaxValue); }),
        new("map_marks_one_by_one", c => { c.useGroups = true; Map(2, together: false); }),
        new("map_drawn_in_late_update", c => { c.useGroups = true; Map(2, withFrame: false); }),
    };

    static void Map(int interval, bool together = true, bool withFrame = true)
    {
        if (minimap != null) { minimap.renderInterval = interval; minimap.drawWithFrame = withFrame; }
        if (marks != null) marks.drawTogether = together;
    }

    internal static int PixelsDiffering(string a, string b)
    {
        if (!PngCodec.TryDecode(File.ReadAllBytes(a), 8192, out var pa, out int aw, out int ah, out _) ||
            !PngCodec.TryDecode(File.ReadAllBytes(b), 8192, out var pb, out int bw, out int bh, out _) || aw != bw || ah != bh) return -1;
        int differing = 0;
        for (int i = 0; i < pa.Length; i++)
            if (Math.Abs(pa[i].r - pb[i].r) > 2 || Math.Abs(pa[i].g - pb[i].g) > 2 || Math.Abs(pa[i].b - pb[i].b) > 2) differing++;
        return differing;
    }

    /// <summary>The map drawn by each variant that draws it, against the first: one frame with the car held still
    /// lets the marks take the variant's way of drawing.</summary>
    static void CompareMaps(Stuntfield.Engine.Hosting.GameHost host, CityDetailCulling culling, string moment)
    {
        float scale = Time.timeScale;
        Time.timeScale = 0f;
        var maps = new List<Color32[]?>();
        for (int v = 0; v < variants.Length; v++)
        {
            variants[v].apply(culling);
            culling.Refresh();
            // Two frames: the map is drawn in one of them, the way the variant draws it.
            host.RunFrame(1f / 60f);
            host.RunFrame(1f / 60f);
            maps.Add(MapPicture());
            if (moment == "at_start" && variants[v].name is "now" or "map_marks_one_by_one") CityPhases.Census($"map_{variants[v].name}", minimap!.view!);
            if (maps[^1] is { } px)
                File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"city_ab_map_{moment}_{variants[v].name}.png"), PngCodec.Encode(px, minimap!.view!.targetTexture!.width, minimap.view.targetTexture.height));
        }
        Time.timeScale = scale;
        variants[0].apply(culling);
        culling.Refresh();
        Console.WriteLine($"# map {moment}: {marks?.zoneMarksShown ?? 0} zone marks shown, checkpoint mark {(marks?.checkpointMark != null ? "shown" : "hidden")}");
        for (int v = 1; v < variants.Length; v++)
            if (variants[v].name != "without_minimap")
                Measure.Print($"city_ab_q2_{variants[v].name}_map_{moment}_pixels_differing", PixelsDiffering(maps[0], maps[v]), "pixels");
    }

    /// <summary>The minimap as the last frame drew it, read back from its target.</summary>
    static Color32[]? MapPicture() =>
        minimap?.view is { targetTexture: { } target } ? RenderDevice.Current?.ReadPixels(target, out _, out _) : null;

    static int PixelsDiffering(Color32[]? a, Color32[]? b)
    {
        if (a == null || b == null || a.Length != b.Length) return -1;
        int differing = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].r - b[i].r) > 2 || Math.Abs(a[i].g - b[i].g) > 2 || Math.Abs(a[i].b - b[i].b) > 2) differing++;
        return differing;
    }

    public static void Run()
    {
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
        using var open = BenchWindow.Open(out var window, out var shared);
        using var host = new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new LaunchOptions { Headless = false, Seed = 1, Autopilot = true }, backend: shared, startFrames: 0).Host;
        Measure.UseQuality(2);
        host.RunFrames(Warmup);
        host.Use();
        var culling = EngineObject.FindObjectOfType<CityDetailCulling>()!;
        minimap = EngineObject.FindObjectOfType<Stuntfield.Hud.Minimap>();
        marks = EngineObject.FindObjectOfType<Stuntfield.FreeRoam.MinimapMarks>();
        CompareMaps(host, culling, "at_start");
        var frames = variants.Select(_ => (ui: new List<double>(), noUi: new List<double>(), calls: new List<double>())).ToArray();
        var sw = new Stopwatch();
        for (int round = 0; round < Rounds; round++)
            for (int v = 0; v < variants.Length; v++)
            {
                variants[v].apply(culling);
                for (int i = 0; i < Settle; i++) host.RunFrame(1f / 60f);
                for (int i = 0; i < Block; i++)
                {
                    window.DrawUi = i % 2 == 0;
                    sw.Restart();
                    host.RunFrame(1f / 60f);
                    (window.DrawUi ? frames[v].ui : frames[v].noUi).Add(sw.Elapsed.TotalMilliseconds);
                    frames[v].calls.Add(window.LastFrameStats.drawCalls);
                }
            }
        // The same frame drawn by each variant, against the first; the shadow map drawn whole each time, so the
        // static casters' cache, refitted where a variant changes the casters, does not shift the shadow edges.
        window.DrawUi = false;
        window.CacheStaticShadows = false;
        var shots = new List<string>();
        for (int v = 0; v < variants.Length; v++)
        {
            variants[v].apply(culling);
            culling.Refresh();
            var path = Path.Combine(Path.GetTempPath(), $"city_ab_{variants[v].name}.png");
            window.Screenshot(path);
            shots.Add(path);
        }
        for (int v = 1; v < variants.Length; v++)
        {
            Measure.Print($"city_ab_q2_{variants[v].name}_pixels_differing", PixelsDiffering(shots[0], shots[v]), "pixels");
        }
        variants[0].apply(culling);
        culling.Refresh();
        CompareMaps(host, culling, "at_end");
        window.DrawUi = true;
        window.CacheStaticShadows = true;
        for (int v = 0; v < variants.Length; v++)
        {
            var (m, p) = Measure.Percentiles(frames[v].ui);
            var (nm, np) = Measure.Percentiles(frames[v].noUi);
            Measure.Print($"city_ab_q2_{variants[v].name}_frame_median", m, "ms");
            Measure.Print($"city_ab_q2_{variants[v].name}_frame_p99", p, "ms");
            Measure.Print($"city_ab_q2_{variants[v].name}_without_ui_frame_median", nm, "ms");
            Measure.Print($"city_ab_q2_{variants[v].name}_without_ui_frame_p99", np, "ms");
            Measure.Print($"city_ab_q2_{variants[v].name}_draw_calls", Measure.Percentiles(frames[v].calls).median, "calls");
        }
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}
