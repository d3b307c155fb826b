using System.Diagnostics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Color32 = Stuntfield.Engine.Color32;
using Stuntfield.Controls;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;

namespace Stuntfield.Bench;

/// <summary>The window's frame at quality 2 under several renderer settings, interleaved in blocks of frames on the
/// same run so that every setting sees the same load on the machine and the same stretch of the drive: the heaviest
/// career level with the autopilot driving, and the main menu. "earlier" is the renderer as it was (edge smoothing
/// in a post pass, every shadow caster drawn each frame, outlined text drawn layer by layer), "now" its defaults; the others take one change at a time,
/// or leave the shadow pass or the UI out to show their share.</summary>
public static class FrameAb
{
    const int Warmup = 60, Block = 15, Blocks = 24;

    /// <param name="touchLayout">The on-screen driving buttons shown, as before they went away while a keyboard or pad
    /// drives; off is what a keyboard driver sees now.</param>
    sealed record Setting(string name, bool smoothEdges, bool cacheShadows, bool shadows = true, bool ui = true, bool textCache = true, bool touchLayout = false, bool wholeOverlays = false, bool shaderVariants = true, bool prebuildShadows = true, bool? flushEarly = null, int flushTriangles = RaylibBackend.FlushTriangles, bool flushBeforeUi = false);

    static bool defaultFlushes, defaultAdapt;

    public static void Run()
    {
        using var open = BenchWindow.Open(out var window, out var shared);
        Console.WriteLine($"# driver: {window.DriverName}; edge smoothing by default: {window.SmoothEdges}");
        bool defaultEdges = window.SmoothEdges;
        defaultFlushes = window.flushTuner?.Choice ?? window.FlushEarly;
        defaultAdapt = window.AdaptFlushes;
        Console.WriteLine($"# mid-frame flushes by default: {defaultFlushes}, kept only while they pay: {defaultAdapt}");
        var settings = new[]
        {
            new Setting("earlier", true, false, textCache: false, touchLayout: true, wholeOverlays: true, shaderVariants: false, flushEarly: false),
            new Setting("now", defaultEdges, true),
            new Setting("now_without_flushes", defaultEdges, true, flushEarly: false),
            new Setting("now_flushes_always", defaultEdges, true, flushEarly: true),
            new Setting("now_flush_every_5k", defaultEdges, true, flushEarly: true, flushTriangles: 5000),
            new Setting("now_flush_every_20k", defaultEdges, true, flushEarly: true, flushTriangles: 20000),
            new Setting("now_flush_before_ui", defaultEdges, true, flushBeforeUi: true),
            new Setting("now_general_programs", defaultEdges, true, shaderVariants: false),
            new Setting("now_static_shadows_redrawn_whole", defaultEdges, true, prebuildShadows: false),
            new Setting("now_touch_layout_shown", defaultEdges, true, touchLayout: true),
            new Setting("now_overlays_drawn_whole", defaultEdges, true, wholeOverlays: true),
            new Setting("edges_on_shadow_cache", true, true),
            new Setting("now_drawing_each_outline", defaultEdges, true, textCache: false),
            new Setting("no_edges_every_caster", defaultEdges, false),
            new Setting("now_without_shadows", defaultEdges, true, shadows: false),
            new Setting("now_without_ui", defaultEdges, true, ui: false),
        };
        // FRAMEAB_SETTINGS=name,name keeps only those settings beside "earlier" (a quicker run).
        if (Environment.GetEnvironmentVariable("FRAMEAB_SETTINGS")?.Split(',') is { } kept)
            settings = settings.Where((s, i) => i == 0 || kept.Contains(s.name)).ToArray();
        var (mode, number, scene) = LevelBench.Heaviest();
        Console.WriteLine($"# heaviest level: {mode} {number} (scene {scene})");
        using (var host = LevelBench.Host(shared, mode, scene, autopilot: true))
            Compare("level", host, window, settings);
        // The menus have no driving buttons and no overlays: only the settings that change something there.
        var menuSettings = settings.Where(s => !s.touchLayout && !s.wholeOverlays || s.name == "earlier").ToArray();
        using (var host = LevelBench.Host(shared, mode, BuildList.MainMenu, autopilot: false))
            Compare("menu", host, window, menuSettings);
        using (var host = LevelBench.Host(shared, mode, BuildList.MainMenu, autopilot: false))
            Compare("showroom", host, window, menuSettings, OpenShowroom);
        window.SmoothEdges = defaultEdges;
        window.FlushEarly = defaultFlushes;
        window.AdaptFlushes = defaultAdapt;
        window.FlushBeforeUi = false;
        window.CacheStaticShadows = true;
        window.Renderer.shaderVariants = true;
        window.Renderer.prebuildStaticShadows = true;
        window.SkippedPasses = Renderer.Passes.None;
        window.DrawUi = true;
        TextCache.enabled = true;
        UiRenderer.skipClearCores = true;
    }

    /// <summary>Presses Play on the main menu, which glides the camera to the showroom's car.</summary>
    static void OpenShowroom(GameHost host)
    {
        host.Use();
        var play = GameObject.Find("Play")?.GetComponent<Button>() ?? throw new InvalidOperationException("the main menu shows no Play button");
        play.onClick.Invoke();
        host.RunSeconds(Stuntfield.Shell.CarSelection.FlightSeconds + 0.2f, 1f / 60f);
    }

    static void Compare(string name, GameHost host, RaylibBackend window, Setting[] settings, Action<GameHost>? setUp = null)
    {
        Measure.UseQuality(2);
        for (int i = 0; i < 5; i++) host.RunFrame(1f / 60f);
        setUp?.Invoke(host);
        Apply(host, window, settings[0]);
        Pictures(name + "_start", host, window, settings);
        for (int i = 5; i < Warmup; i++) host.RunFrame(1f / 60f);
        var samples = settings.Select(_ => new List<double>()).ToArray();
        var ui = settings.Select(_ => new List<double>()).ToArray();
        var present = settings.Select(_ => new List<double>()).ToArray();
        int redraws = window.StaticShadowRedraws, left = window.Renderer.staticShadowRedrawsLeft, prebuilt = window.Renderer.staticShadowPrebuilt;
        var sw = new Stopwatch();
        for (int b = 0; b < Blocks; b++)
            for (int k = 0; k < settings.Length; k++)
            {
                Apply(host, window, settings[k]);
                host.RunFrame(1f / 60f); // the first frame after a switch may rebuild what the switch changed
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    host.RunFrame(1f / 60f);
                    samples[k].Add(sw.Elapsed.TotalMilliseconds);
                    ui[k].Add(window.UiMilliseconds);
                    present[k].Add(window.PresentMilliseconds);
                }
            }
        var earlier = Measure.Percentiles(samples[0]).median;
        for (int k = 0; k < settings.Length; k++)
        {
            var (median, p99) = Measure.Percentiles(samples[k]);
            Measure.Print($"ab_{name}_q2_{settings[k].name}_frame_median", median, "ms");
            Measure.Print($"ab_{name}_q2_{settings[k].name}_frame_p99", p99, "ms");
            if (k > 0) Measure.Print($"ab_{name}_q2_{settings[k].name}_vs_earlier", median / earlier, "x");
            // The UI's CPU side (layout and batching) and the present, where a software rasteriser shades the pixels.
            Measure.Print($"ab_{name}_q2_{settings[k].name}_ui_cpu_median", Measure.Percentiles(ui[k]).median, "ms");
            Measure.Print($"ab_{name}_q2_{settings[k].name}_present_median", Measure.Percentiles(present[k]).median, "ms");
        }
        if (window.flushTuner is { } tuner)
        {
            // What the window's flush tuner chose in the "now" frames: under load the flushes cost, idle they pay.
            Measure.Print($"ab_{name}_flush_tuner_trials", tuner.Trials, "trials");
            Measure.Print($"ab_{name}_flush_tuner_keeps_flushes", tuner.Choice ? 1 : 0, "bool");
        }
        Measure.Print($"ab_{name}_static_shadow_redraws", window.StaticShadowRedraws - redraws, "redraws");
        Measure.Print($"ab_{name}_static_shadow_redraws_for_leaving_the_map", window.Renderer.staticShadowRedrawsLeft - left, "redraws");
        Measure.Print($"ab_{name}_static_shadow_maps_drawn_ahead", window.Renderer.staticShadowPrebuilt - prebuilt, "maps");
        Pictures(name, host, window, settings);
    }

    static void Apply(GameHost host, RaylibBackend window, Setting s)
    {
        host.Use();
        foreach (var fade in EngineObject.FindObjectsOfType<TouchLayoutAutoHide>()) fade.Show(s.touchLayout);
        window.SmoothEdges = s.smoothEdges;
        if (s.flushEarly is bool fixedFlushes) window.FlushEarly = fixedFlushes;
        else window.AdaptFlushes = defaultAdapt;
        if (window.FlushEarly && s.flushTriangles != RaylibBackend.FlushTriangles) { window.FlushEarly = true; window.Renderer.flushTriangles = s.flushTriangles; }
        window.FlushBeforeUi = s.flushBeforeUi;
        window.CacheStaticShadows = s.cacheShadows;
        window.Renderer.shaderVariants = s.shaderVariants;
        window.Renderer.prebuildStaticShadows = s.prebuildShadows;
        window.SkippedPasses = s.shadows ? Renderer.Passes.None : Renderer.Passes.Shadow;
        window.DrawUi = s.ui;
        TextCache.enabled = s.textCache;
        UiRenderer.skipClearCores = !s.wholeOverlays;
    }

    /// <summary>The same moment drawn under each full setting, written to the temp folder, and the pixels that differ
    /// from the earlier renderer's picture by more than 2 of 255 in a channel.</summary>
    static void Pictures(string name, GameHost host, RaylibBackend window, Setting[] settings)
    {
        var dir = Path.Combine(Path.GetTempPath(), "stuntfield-bench");
        Color32[]? reference = null, now = null;
        foreach (var s in settings)
        {
            if (!s.shadows || !s.ui) continue;
            Apply(host, window, s);
            var path = Path.Combine(dir, $"{name}_q2_{s.name}.png");
            // Twice: the first draw under a new setting may refill the static shadows; the second is the steady picture.
            window.Screenshot(path);
            if (!window.Screenshot(path) || !PngCodec.TryDecode(File.ReadAllBytes(path), 16384, out var px, out _, out _, out _)) continue;
            if (reference == null) { reference = px; Console.WriteLine($"# pictures in {dir}"); continue; }
            Measure.Print($"ab_{name}_q2_{s.name}_pixels_differing_from_earlier", Differing(px, reference), "pixels");
            if (s.name == "now") now = px;
            else if (now != null) Measure.Print($"ab_{name}_q2_{s.name}_pixels_differing_from_now", Differing(px, now), "pixels");
        }
    }

    static int Differing(Color32[] a, Color32[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length && i < b.Length; i++)
            if (Math.Abs(a[i].r - b[i].r) > 2 || Math.Abs(a[i].g - b[i].g) > 2 || Math.Abs(a[i].b - b[i].b) > 2) differing++;
        return differing;
    }
}
