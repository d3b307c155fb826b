using System.Diagnostics;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Engine.UI;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;
using Color32 = Stuntfield.Engine.Color32;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Bench;

/// <summary>The UI's draw commands census at quality 2, for the heaviest level's HUD (touch layout hidden, as a
/// keyboard driver sees it, and shown), the city's HUD and the main menu: per way of drawing, the count, the window
/// pixels its quads cover (overdraw counted), how many blend, how many sample a texture, the glyph quads, and for
/// the whole UI the texture switches, GL draw calls and the CPU time of the UI walk. Then each way of drawing's share
/// of the frame's drawing: the UI drawn whole, without that kind, and not at all, the same moment drawn each way in turn.
/// BENCH_UI_DUMP=1 lists every command.</summary>
public static class UiCensus
{
    const int Warmup = 360, Rounds = 40, WalkRepeats = 200;

    public static void Run()
    {
        using var open = BenchWindow.Open(out var window, out var shared);
        Console.WriteLine($"# driver: {window.DriverName}");
        var (mode, number, scene) = LevelBench.Heaviest();
        Console.WriteLine($"# heaviest level: {mode} {number} (scene {scene})");
        // BENCH_UI_SCENES="level,menu" measures only those.
        var only = Environment.GetEnvironmentVariable("BENCH_UI_SCENES")?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        bool Wanted(string name) => only == null || only.Length == 0 || only.Contains(name);
        if (Wanted("level"))
            using (var host = LevelBench.Host(shared, mode, scene, autopilot: true))
                Scene("level", host, window, touchLayout: false);
        if (Wanted("level_touch"))
            using (var host = LevelBench.Host(shared, mode, scene, autopilot: true))
                Scene("level_touch", host, window, touchLayout: true);
        if (Wanted("city"))
            using (var host = City(shared))
                Scene("city", host, window, touchLayout: false);
        if (Wanted("menu"))
            using (var host = LevelBench.Host(shared, mode, BuildList.MainMenu, autopilot: false))
                Scene("menu", host, window, touchLayout: false);
        Apply(window, new Variant("now"));
    }

    internal static GameHost City(IPlatformBackend backend) =>
        new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new LaunchOptions { Headless = false, Seed = 1, Autopilot = true }, backend: backend, startFrames: 0).Host;

    static void ShowTouchLayout(GameHost host, bool shown)
    {
        host.Use();
        foreach (var fade in EngineObject.FindObjectsOfType<TouchLayoutAutoHide>()) fade.Show(shown);
    }

    static void Scene(string name, GameHost host, RaylibBackend window, bool touchLayout)
    {
        Measure.UseQuality(2);
        for (int i = 0; i < Warmup; i++)
        {
            ShowTouchLayout(host, touchLayout);
            host.RunFrame(1f / 60f);
        }
        host.Use();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var list = UiRenderer.Prepare(host.Runtime, w, h, out int cover);
        var items = UiRenderer.Census(list, window.Renderer, w, h, Math.Max(0, cover));
        string prefix = $"ui_census_{name}";
        if (Environment.GetEnvironmentVariable("BENCH_UI_DUMP") == "1")
            foreach (var it in items)
                Console.WriteLine($"# {name}: {it.kind,-22} {it.pixels,8} px {(it.translucent ? "blend" : "opaque"),-6} quads {it.quads,4} glyphs {it.glyphQuads,4} tex {it.textureId,3} '{it.source}'");
        foreach (var group in items.GroupBy(i => i.kind).OrderByDescending(g => g.Sum(i => i.pixels)))
        {
            string k = $"{prefix}_{group.Key}";
            Measure.Print($"{k}_count", group.Count(), "commands");
            Measure.Print($"{k}_pixels", group.Sum(i => i.pixels), "pixels");
            Measure.Print($"{k}_translucent", group.Count(i => i.translucent), "commands");
            Measure.Print($"{k}_textured", group.Count(i => i.textured), "commands");
            if (group.Sum(i => i.glyphQuads) is var glyphs and > 0) Measure.Print($"{k}_glyph_quads", glyphs, "quads");
            Measure.Print($"{k}_quads", group.Sum(i => i.quads), "quads");
        }
        // The overlays as wedges, which the renderer leaves off by default: their pixels and pieces.
        UiRenderer.overlaysAsWedges = true;
        foreach (var group in UiRenderer.Census(list, window.Renderer, w, h, Math.Max(0, cover)).Where(i => i.kind == "texture_wedges").GroupBy(i => i.kind))
        {
            Measure.Print($"{prefix}_{group.Key}_pixels", group.Sum(i => i.pixels), "pixels");
            Measure.Print($"{prefix}_{group.Key}_quads", group.Sum(i => i.quads), "quads");
        }
        UiRenderer.overlaysAsWedges = false;
        var (switches, draws) = UiRenderer.Batches(items);
        Measure.Print($"{prefix}_commands", items.Count, "commands");
        Measure.Print($"{prefix}_pixels", items.Sum(i => i.pixels), "pixels");
        Measure.Print($"{prefix}_pixels_opaque_could_skip_blend", items.Where(i => !i.translucent).Sum(i => i.pixels), "pixels");
        Measure.Print($"{prefix}_glyph_quads", items.Sum(i => i.glyphQuads), "quads");
        Measure.Print($"{prefix}_quads", items.Sum(i => i.quads), "quads");
        Measure.Print($"{prefix}_texture_switches", switches, "switches");
        Measure.Print($"{prefix}_gl_draw_calls", draws, "calls");
        Console.WriteLine($"# {name}: largest by pixels: " + string.Join(", ", items
            .GroupBy(i => (i.source, i.kind)).Select(g => (g.Key, px: g.Sum(i => i.pixels))).OrderByDescending(g => g.px).Take(8)
            .Select(g => $"'{g.Key.source}' {g.Key.kind} {g.px}")));

        var walk = new List<double>(WalkRepeats);
        var sw = new Stopwatch();
        for (int i = 0; i < WalkRepeats; i++)
        {
            sw.Restart();
            UiRenderer.Prepare(host.Runtime, w, h, out _);
            walk.Add(sw.Elapsed.TotalMilliseconds);
        }
        Measure.Print($"{prefix}_walk_cpu_median", Measure.Percentiles(walk).median, "ms");

        Shares(name, host, window, items, touchLayout);
    }

    sealed record Variant(string name, Func<UiDrawCommand, bool>? skip = null, bool ui = true, bool wholeOverlays = false,
        int band = TexturePieces.DefaultBand, bool shapeCache = true, bool fanTargets = false, bool overlayWedges = false, float[]? wedgeRings = null);

    static readonly float[] UncutWedges = { 1f };

    static void Apply(RaylibBackend window, Variant v)
    {
        UiRenderer.skip = v.skip;
        window.DrawUi = v.ui;
        UiRenderer.skipClearCores = !v.wholeOverlays;
        UiRenderer.piecesBand = v.band;
        ShapeCache.enabled = v.shapeCache;
        UiRenderer.roundedTargetsAsStrip = !v.fanTargets;
        UiRenderer.overlaysAsWedges = v.overlayWedges;
        UiRenderer.wedgeRings = v.wedgeRings ?? TextureWedges.DefaultRings;
    }

    /// <summary>The frame with the UI whole, without each kind that covers pixels, and without any UI, and the drawing
    /// choices side by side ("earlier": overlays drawn whole), one frame of each in turn; then the same moment's picture
    /// under each choice against the earlier one.</summary>
    static void Shares(string name, GameHost host, RaylibBackend window, List<UiCensusItem> items, bool touchLayout)
    {
        var kinds = items.GroupBy(i => i.kind).Where(g => g.Sum(i => i.pixels) > 0).OrderByDescending(g => g.Sum(i => i.pixels))
            .Select(g => g.Key).ToList();
        var variants = new List<Variant>
        {
            new("all"), new("none", ui: false), new("earlier", wholeOverlays: true, shapeCache: false, fanTargets: true),
            new("overlays_whole", wholeOverlays: true), new("rounded_as_triangles", shapeCache: false),
            new("pieces_band16", band: 16), new("rounded_targets_as_fan", fanTargets: true),
            new("overlays_as_wedges", overlayWedges: true), new("overlays_as_uncut_wedges", overlayWedges: true, wedgeRings: UncutWedges),
        };
        foreach (var k in kinds) variants.Add(new("without_" + k, c => UiRenderer.KindOf(c) == k));
        var frames = variants.Select(_ => new List<double>(Rounds)).ToArray();
        var ui = variants.Select(_ => new List<double>(Rounds)).ToArray();
        var sw = new Stopwatch();
        Console.WriteLine($"# {name}: uptime {Uptime()}");
        for (int r = 0; r < Rounds; r++)
        {
            // One step of the game, then the same moment drawn under every variant in turn (starting from a different
            // one each round): the drawing alone, present included, without the game's own frame-to-frame spread.
            ShowTouchLayout(host, touchLayout);
            Apply(window, variants[0]);
            host.RunFrame(1f / 60f);
            for (int k = 0; k < variants.Count; k++)
            {
                int v = (r + k) % variants.Count;
                Apply(window, variants[v]);
                sw.Restart();
                window.Render(host.Runtime);
                frames[v].Add(sw.Elapsed.TotalMilliseconds);
                ui[v].Add(window.UiMilliseconds);
            }
        }
        Apply(window, variants[0]);
        Console.WriteLine($"# {name}: uptime {Uptime()}");
        var alone = Alone(host, window, variants);
        Console.WriteLine($"# {name}: uptime {Uptime()}");
        for (int v = 0; v < variants.Count; v++)
        {
            Measure.Print($"ui_alone_{name}_{variants[v].name}_median", Measure.Percentiles(alone[v]).median, "ms");
            if (v > 0)
                Measure.Print($"ui_alone_{name}_{variants[v].name}_saves", Measure.Percentiles(alone[0].Zip(alone[v], (a, b) => a - b).ToList()).median, "ms");
        }
        for (int v = 0; v < variants.Count; v++)
        {
            Measure.Print($"ui_share_{name}_{variants[v].name}_draw_median", Measure.Percentiles(frames[v]).median, "ms");
            Measure.Print($"ui_share_{name}_{variants[v].name}_ui_cpu_median", Measure.Percentiles(ui[v]).median, "ms");
            // The median of the differences of the same moment drawn both ways.
            if (v > 0)
                Measure.Print($"ui_share_{name}_{variants[v].name}_saves", Measure.Percentiles(frames[0].Zip(frames[v], (a, b) => a - b).ToList()).median, "ms");
        }
        Pictures(name, host, window, variants.Where(v => v.skip == null && v.ui).ToList());
    }

    const int AloneRepeats = 8, AloneRounds = 100;

    /// <summary>The UI alone, drawn <see cref="AloneRepeats"/> times over a cleared window in one frame, per variant in
    /// turn: its pixels and batching without the 3D frame's spread, in milliseconds per UI drawn (the clear and the
    /// present shared out).</summary>
    static List<double>[] Alone(GameHost host, RaylibBackend window, List<Variant> variants)
    {
        host.Use();
        var runtime = host.Runtime;
        var times = variants.Select(_ => new List<double>(AloneRounds)).ToArray();
        var sw = new Stopwatch();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        for (int r = 0; r < AloneRounds; r++)
            for (int k = 0; k < variants.Count; k++)
            {
                int v = (r + k) % variants.Count;
                Apply(window, variants[v]);
                sw.Restart();
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(90, 120, 150, 255));
                if (variants[v].ui)
                {
                    var list = UiRenderer.Prepare(runtime, w, h, out int cover);
                    Raylib_cs.Rlgl.DisableBackfaceCulling();
                    for (int i = 0; i < AloneRepeats; i++) UiRenderer.Draw(runtime, window.Renderer, list, Math.Max(0, cover));
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Rlgl.EnableBackfaceCulling();
                }
                RL.EndDrawing();
                times[v].Add(sw.Elapsed.TotalMilliseconds / AloneRepeats);
            }
        Apply(window, variants[0]);
        return times;
    }

    /// <summary>The same moment under each drawing choice, written to the temp folder, and the pixels that differ from
    /// the earlier choice's picture by more than 2 of 255 in a channel.</summary>
    static void Pictures(string name, GameHost host, RaylibBackend window, List<Variant> variants)
    {
        var dir = Path.Combine(Path.GetTempPath(), "stuntfield-bench");
        host.Use();
        var earlier = variants.First(v => v.name == "earlier");
        Apply(window, earlier);
        var reference = Picture(window, Path.Combine(dir, $"ui_{name}_earlier.png"));
        foreach (var v in variants)
        {
            if (v == earlier) continue;
            Apply(window, v);
            var px = Picture(window, Path.Combine(dir, $"ui_{name}_{v.name}.png"));
            if (reference == null || px == null) continue;
            int differing = 0;
            for (int i = 0; i < px.Length && i < reference.Length; i++)
                if (Math.Abs(px[i].r - reference[i].r) > 2 || Math.Abs(px[i].g - reference[i].g) > 2 || Math.Abs(px[i].b - reference[i].b) > 2) differing++;
            Measure.Print($"ui_share_{name}_{v.name}_pixels_differing_from_earlier", differing, "pixels");
        }
        Apply(window, variants[0]);
    }

    static Color32[]? Picture(RaylibBackend window, string path) =>
        window.Screenshot(path) && PngCodec.TryDecode(File.ReadAllBytes(path), 16384, out var px, out _, out _, out _) ? px : null;

    internal static string Uptime()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "?"; }
    }
}
