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
    const int Warmup = 90, Rounds = 40, Block = 14, Settle = CityDetailCulling.EveryFrames + 1;

    sealed record Variant(string name, Action<CityDetailCulling> apply);

    static Stuntfield.Hud.Minimap? minimap;

    static readonly Variant[] variants =
    {
        new("now", c => { c.useGroups = true; Map(2); }),
        new("ungrouped", c => { c.useGroups = false; Map(2); }),
        new("without_minimap", c => { c.useGroups = true; Map(int.MaxValue); }),
    };

    static void Map(int interval) { if (minimap != null) minimap.renderInterval = interval; }

    internal static int PixelsDiffering(string a, string b)
    {
        if (!PngCodec.TryDecode(File.ReadAllBytes(a), 8192, out var pa, out int aw, out int ah, out _) ||
            !PngCodec.TryDecode(File.ReadAllBytes(b), 8192, out var pb, out int bw, out int bh, out _) || aw != bw || ah != bh) return -1;
        int differing = 0;
        for (int i = 0; i < pa.Length; i++)
            if (Math.Abs(pa[i].r - pb[i].r) > 2 || Math.Abs(pa[i].g - pb[i].g) > 2 || Math.Abs(pa[i].b - pb[i].b) > 2) differing++;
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
        for (int v = 1; v < variants.Length; v++) Measure.Print($"city_ab_q2_{variants[v].name}_pixels_differing", PixelsDiffering(shots[0], shots[v]), "pixels");
        variants[0].apply(culling);
        culling.Refresh();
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
