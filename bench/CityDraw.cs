using System.Diagnostics;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Bench;

/// <summary>Where the city's quality-2 drawing (UI left out) spends more than a plain replay of the same recorded
/// draws: frame by frame, the engine's frame and the replay of it alternate in one window. Each engine frame is cut at
/// the renderer's marks (shadow submission, opaque listing, opaque draws, the rest, the swap), and the frames with a
/// minimap pass are kept apart from those without. Two ways of drawing the map alternate in pairs of frames: inside
/// the frame after the shadow pass (recorded, so the replay draws it too), and in the minimap's LateUpdate (before the
/// frame's recording starts, so the replay leaves it out). Then the renderer's walks over the registered renderers are
/// timed alone. CITY_DRAW_FRAMES sets the frames per variant.</summary>
public static class CityDraw
{
    const int Warmup = 120;
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("CITY_DRAW_FRAMES"), out int n) && n > 0 ? n : 300;

    enum Stage { Shadows, Listing, Opaque, Rest, Swap }

    public static void Run()
    {
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
        using var open = BenchWindow.Open(out var window, out var shared);
        using var host = RenderAnchor.City(shared);
        Measure.UseQuality(2);
        window.FlushEarly = window.flushTuner?.Choice ?? window.FlushEarly;
        Console.WriteLine($"# mid-frame flushes: {window.FlushEarly}");
        var renderer = window.Renderer;
        var recording = new FrameRecording();
        renderer.recording = recording;
        for (int i = 0; i < Warmup; i++) host.RunFrame(1f / 60f);
        host.Use();
        var map = EngineObject.FindObjectOfType<Stuntfield.Hud.Minimap>();
        Console.WriteLine($"# renderers registered: {RenderRegistry.Current.renderers.Items.Count}");
        if (map?.view is { } mapView) CityPhases.Census("draw_map", mapView, byObject: true);
        if (Camera.main is { } mainView) CityPhases.Census("draw_main", mainView, byObject: true);

        int stages = Enum.GetValues<Stage>().Length;
        // Variants in pairs of frames, so each has as many frames with a map pass as without.
        // The particles are drawn by the engine only (the replay leaves them out): the third variant leaves them out too.
        string[] variants = { "now", "map_drawn_in_late_update", "now_without_particles" };
        string[] kinds = { "without_map", "with_map" };
        var engine = new List<double>[variants.Length, 2][];
        var replayOf = new List<double>[variants.Length, 2];
        var engineTotal = new List<double>[variants.Length, 2];
        var wholeFrame = new List<double>[variants.Length];
        for (int v = 0; v < variants.Length; v++)
        {
            wholeFrame[v] = new List<double>();
            for (int k = 0; k < 2; k++) { engine[v, k] = Lists(stages); replayOf[v, k] = new List<double>(); engineTotal[v, k] = new List<double>(); }
        }
        var stamps = new long[Enum.GetValues<Renderer.Mark>().Length];
        renderer.marked = m => stamps[(int)m] = Stopwatch.GetTimestamp();
        window.DrawUi = false;
        for (int i = 0; i < Frames * variants.Length; i++)
        {
            int v = i / 2 % variants.Length;
            if (map != null) map.drawWithFrame = v != 1;
            renderer.skipped = v == 2 ? Renderer.Passes.Particles : Renderer.Passes.None;
            int before = map?.renderCount ?? 0;
            long f0 = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            wholeFrame[v].Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
            int mapped = (map?.renderCount ?? 0) != before ? 1 : 0;
            double Between(Renderer.Mark a, Renderer.Mark b) => Stopwatch.GetElapsedTime(stamps[(int)a], stamps[(int)b]).TotalMilliseconds;
            var e = engine[v, mapped];
            e[(int)Stage.Shadows].Add(Between(Renderer.Mark.UiPrepared, Renderer.Mark.ShadowsSubmitted));
            e[(int)Stage.Listing].Add(Between(Renderer.Mark.ShadowsSubmitted, Renderer.Mark.OpaqueListed));
            e[(int)Stage.Opaque].Add(Between(Renderer.Mark.OpaqueListed, Renderer.Mark.OpaqueDrawn));
            e[(int)Stage.Rest].Add(Between(Renderer.Mark.OpaqueDrawn, Renderer.Mark.UiDrawn));
            e[(int)Stage.Swap].Add(Between(Renderer.Mark.UiDrawn, Renderer.Mark.Presented));
            engineTotal[v, mapped].Add(window.SubmitMilliseconds + window.UiMilliseconds + window.PresentMilliseconds);
            // The replay of that frame, timed as render-anchor times it.
            long t0 = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RenderAnchor.Replay(recording, renderer);
            RL.EndDrawing();
            replayOf[v, mapped].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        if (map != null) map.drawWithFrame = true;
        renderer.skipped = Renderer.Passes.None;
        renderer.marked = null;
        window.DrawUi = true;
        for (int v = 0; v < variants.Length; v++)
        {
            string name = variants[v];
            var (wm, wp) = Measure.Percentiles(wholeFrame[v]);
            Measure.Print($"city_draw_q2_{name}_frame_without_ui_median", wm, "ms");
            Measure.Print($"city_draw_q2_{name}_frame_without_ui_p99", wp, "ms");
            for (int k = 0; k < 2; k++)
            {
                if (engineTotal[v, k].Count == 0) continue;
                string at = $"city_draw_q2_{name}_{kinds[k]}";
                double em = Measure.Percentiles(engineTotal[v, k]).median, rm = Measure.Percentiles(replayOf[v, k]).median;
                Measure.Print($"{at}_engine_drawing_median", em, "ms");
                Measure.Print($"{at}_replay_median", rm, "ms");
                Measure.Print($"{at}_engine_drawing_vs_replay", em / rm, "x");
                for (int s = 0; s < stages; s++)
                    Measure.Print($"{at}_engine_{((Stage)s).ToString().ToLowerInvariant()}_mean", engine[v, k][s].Average(), "ms");
            }
            var all = engineTotal[v, 0].Concat(engineTotal[v, 1]).ToList();
            var allReplay = replayOf[v, 0].Concat(replayOf[v, 1]).ToList();
            Measure.Print($"city_draw_q2_{name}_engine_drawing_vs_replay", Measure.Percentiles(all).median / Measure.Percentiles(allReplay).median, "x");
        }
        renderer.recording = null;
        Walks(host);
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    static List<double>[] Lists(int n) => Enumerable.Range(0, n).Select(_ => new List<double>()).ToArray();

    /// <summary>The walks a frame makes over every registered renderer, alone: the main camera's frustum test, the
    /// shadow pass's moving-caster test, and the wide shadow map's check of the static casters.</summary>
    static void Walks(Stuntfield.Engine.Hosting.GameHost host)
    {
        host.Use();
        var cam = Camera.main!;
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(cam.worldToCameraMatrix * Camera.Perspective(cam.fieldOfView, 16f / 9f, cam.nearClipPlane, cam.effectiveFarClip), planes);
        var renderers = RenderRegistry.Current.renderers.Items;
        int seen = 0;
        Measure.Print("city_draw_walk_frustum_ms", Measure.MillisecondsPer(5, 50, () =>
        {
            seen = 0;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if ((cam.cullingMask & (1 << (r.gameObject.layer & 31))) == 0) continue;
                if (r.meshFilter?.sharedMesh == null) continue;
                if (GeometryUtility.TestPlanesAABB(planes, r.bounds)) seen++;
            }
        }), "ms");
        Console.WriteLine($"# in the main view: {seen} of {renderers.Count}");
        Measure.Print("city_draw_walk_static_state_ms", Measure.MillisecondsPer(5, 50, () =>
        {
            seen = 0;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.shadowCastingMode != ShadowCastingMode.Off && r.meshFilter?.sharedMesh != null && r.gameObject.isStatic) seen++;
            }
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.gameObject.isStatic && (!r.isActiveAndEnabled || r.transform.localToWorldMatrix == Matrix4x4.Identity)) seen--;
            }
        }), "ms");
        Console.WriteLine($"# static casters: {seen}");
    }
}
