using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Bench;

/// <summary>The render anchor: the engine's frame against a plain raylib loop that submits the very same work.
/// Each engine frame records what its renderer submitted (meshes, shaders and every uniform value, the shadow pass
/// into the same depth map with the same copy from the static casters' map, the same off-screen target and post
/// pass); the next frame replays that recording with nothing but rlgl calls, and so on, interleaved frame by frame
/// in one window, so both see the same load and the same stretch of the drive. Printed for the heaviest level and
/// the city at quality 0 and 2: both medians and p99s, their ratio, and the ratio with the engine's UI left out.
/// Particles are not replayed (the engine draws them). Then the replay's picture is compared with the engine's.</summary>
public static class RenderAnchor
{
    const int Warmup = 60, Frames = 240;

    public static void Run()
    {
        using var open = BenchWindow.Open(out var window, out var shared);
        Console.WriteLine($"# driver: {window.DriverName}");
        var (mode, number, scene) = LevelBench.Heaviest();
        Console.WriteLine($"# heaviest level: {mode} {number} (scene {scene}); the city with the autopilot driving");
        // Frames alternate with the replay's, which the flush tuner would time as the engine's: its first choice, fixed.
        bool adapt = window.AdaptFlushes;
        window.FlushEarly = window.flushTuner?.Choice ?? window.FlushEarly;
        Console.WriteLine($"# mid-frame flushes: {window.FlushEarly} (the replay flushes at the same points)");
        // ANCHOR_QUALITIES=2 (or "0,2") runs only those qualities; ANCHOR_SCENES=level or city only that scene.
        var qualities = Environment.GetEnvironmentVariable("ANCHOR_QUALITIES")?.Split(',').Select(int.Parse).ToArray() ?? new[] { 0, 1, 2 };
        var scenes = Environment.GetEnvironmentVariable("ANCHOR_SCENES")?.Split(',') ?? new[] { "level", "city" };
        foreach (int quality in qualities)
        {
            if (scenes.Contains("level"))
                using (var host = LevelBench.Host(shared, mode, scene, autopilot: true))
                    Compare($"level_q{quality}", host, window, quality);
            if (scenes.Contains("city"))
                using (var host = City(shared))
                    Compare($"city_q{quality}", host, window, quality);
        }
        window.Renderer.recording = null;
        window.DrawUi = true;
        window.AdaptFlushes = adapt;
    }

    internal static GameHost City(IPlatformBackend backend) =>
        new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new LaunchOptions { Headless = false, Seed = 1, Autopilot = true }, backend: backend, startFrames: 0).Host;

    static void Compare(string name, GameHost host, RaylibBackend window, int quality)
    {
        Measure.UseQuality(quality);
        var renderer = window.Renderer;
        var recording = new FrameRecording();
        renderer.recording = recording;
        for (int i = 0; i < Warmup; i++) host.RunFrame(1f / 60f);
        var engine = new List<double>(Frames);
        var engineNoUi = new List<double>(Frames);
        var anchor = new List<double>(Frames);
        var anchorUi = new List<double>(Frames);
        var render = new List<double>(Frames);
        var renderUi = new List<double>(Frames);
        // The UI frames' work beside the drawing: the game's phases, the UI's layout, what follows the present.
        var game = new List<double>(Frames);
        var physics = new List<double>(Frames);
        var layout = new List<double>(Frames);
        var after = new List<double>(Frames);
        var notDrawing = new List<double>(Frames);
        var textureCameras = new List<double>(Frames);
        var engineUiDrawing = new List<double>(Frames);
        var replayUiDrawing = new List<double>(Frames);
        int incomplete = 0, uiVertices = 0, uiEntries = 0;
        long stamp = 0, frameStart = 0;
        double phys = 0, gameMs = 0, layoutMs = 0;
        double Since(ref long from) { long now = Stopwatch.GetTimestamp(); double ms = Stopwatch.GetElapsedTime(from, now).TotalMilliseconds; from = now; return ms; }
        host.phaseEnded = p =>
        {
            double ms = Since(ref stamp);
            if (p == FramePhase.Physics) phys += ms;
            if (p <= FramePhase.Update) gameMs += ms;
        };
        renderer.marked = m => { if (m == Renderer.Mark.UiPrepared) layoutMs = Since(ref stamp); };
        var sw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            // Two frames of the engine with its UI, each followed by the anchor replaying it whole (with the map
            // drawn in the update and the UI's quads); then two without UI, each followed by the anchor replaying its
            // window cameras alone (the anchor's first meaning). In pairs, so that work done every other frame (the
            // city's map) falls on both kinds alike.
            window.DrawUi = i / 2 % 2 == 0;
            phys = gameMs = layoutMs = 0;
            window.TextureCameraMilliseconds = 0;
            stamp = frameStart = Stopwatch.GetTimestamp();
            sw.Restart();
            host.RunFrame(1f / 60f);
            double total = sw.Elapsed.TotalMilliseconds;
            (window.DrawUi ? engine : engineNoUi).Add(total);
            // The cameras drawn into textures in the update (the city's map) are drawing, not game.
            double textures = window.TextureCameraMilliseconds;
            gameMs -= textures;
            double drawing = window.SubmitMilliseconds + window.UiMilliseconds + window.PresentMilliseconds + textures;
            if (!window.DrawUi) render.Add(drawing - textures);
            else
            {
                // The submission's time starts before the UI's layout: that part is not drawing.
                renderUi.Add(drawing - layoutMs);
                double afterMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds - total;
                engineUiDrawing.Add(window.UiMilliseconds);
                game.Add(gameMs); physics.Add(phys); layout.Add(layoutMs); textureCameras.Add(textures);
                // Cleanup, audio and the time between the present and the end of the host's frame.
                double rest = total - gameMs - drawing;
                after.Add(rest + afterMs);
                notDrawing.Add(gameMs + layoutMs + rest);
                if (recording.ui.incomplete) incomplete++;
                uiVertices = recording.ui.vertices; uiEntries = recording.ui.entries.Count;
            }
            bool withUi = window.DrawUi;
            sw.Restart();
            RL.BeginDrawing();
            Replay(recording, renderer, withUi ? WithUi : Whole);
            RL.EndDrawing();
            (withUi ? anchorUi : anchor).Add(sw.Elapsed.TotalMilliseconds);
            if (withUi) replayUiDrawing.Add(lastUiMilliseconds);
        }
        host.phaseEnded = null;
        renderer.marked = null;
        window.DrawUi = true;
        var (em, ep) = Measure.Percentiles(engine);
        var (nm, np) = Measure.Percentiles(engineNoUi);
        var (am, ap) = Measure.Percentiles(anchor);
        var (um, up) = Measure.Percentiles(anchorUi);
        Measure.Print($"anchor_{name}_engine_frame_median", em, "ms");
        Measure.Print($"anchor_{name}_engine_frame_p99", ep, "ms");
        Measure.Print($"anchor_{name}_engine_without_ui_frame_median", nm, "ms");
        Measure.Print($"anchor_{name}_engine_without_ui_frame_p99", np, "ms");
        Measure.Print($"anchor_{name}_replay_frame_median", am, "ms");
        Measure.Print($"anchor_{name}_replay_frame_p99", ap, "ms");
        Measure.Print($"anchor_{name}_replay_with_ui_frame_median", um, "ms");
        Measure.Print($"anchor_{name}_replay_with_ui_frame_p99", up, "ms");
        Measure.Print($"anchor_{name}_engine_vs_replay", em / am, "x");
        Measure.Print($"anchor_{name}_engine_vs_replay_with_ui", em / um, "x");
        Measure.Print($"anchor_{name}_engine_without_ui_vs_replay", nm / am, "x");
        // The engine's frame also runs the game (physics, behaviours, UI layout); its drawing alone:
        var rm = Measure.Percentiles(render).median;
        Measure.Print($"anchor_{name}_engine_drawing_without_ui_median", rm, "ms");
        Measure.Print($"anchor_{name}_engine_drawing_without_ui_vs_replay", rm / am, "x");
        var ru = Measure.Percentiles(renderUi).median;
        Measure.Print($"anchor_{name}_engine_drawing_median", ru, "ms");
        Measure.Print($"anchor_{name}_engine_drawing_vs_replay_with_ui", ru / um, "x");
        // The UI's submission on the main thread (its batch drawn at the end; the pixels wait for the present).
        Measure.Print($"anchor_{name}_engine_ui_drawing_mean", engineUiDrawing.Average(), "ms");
        Measure.Print($"anchor_{name}_replay_ui_drawing_mean", replayUiDrawing.Average(), "ms");
        // Means, so that the parts add up to the whole.
        Measure.Print($"anchor_{name}_engine_not_drawing_mean", notDrawing.Average(), "ms");
        Measure.Print($"anchor_{name}_engine_not_drawing_median", Measure.Percentiles(notDrawing).median, "ms");
        Measure.Print($"anchor_{name}_engine_game_mean", game.Average(), "ms");
        Measure.Print($"anchor_{name}_engine_physics_mean", physics.Average(), "ms");
        Measure.Print($"anchor_{name}_engine_ui_layout_mean", layout.Average(), "ms");
        Measure.Print($"anchor_{name}_engine_texture_cameras_mean", textureCameras.Average(), "ms");
        Measure.Print($"anchor_{name}_engine_after_drawing_mean", after.Average(), "ms");
        Measure.Print($"anchor_{name}_texture_passes_last_frame", recording.textureCameras.Count, "passes");
        Measure.Print($"anchor_{name}_draws_replayed", recording.cameras.Sum(c => c.opaque.Count + c.transparent.Count + (c.sky != null ? 1 : 0)), "draws");
        Measure.Print($"anchor_{name}_casters_replayed", recording.cameras.Sum(c => c.shadows.Sum(s => s.casters.Count)), "casters");
        Measure.Print($"anchor_{name}_ui_vertices_replayed", uiVertices, "vertices");
        Measure.Print($"anchor_{name}_ui_entries_replayed", uiEntries, "entries");
        Measure.Print($"anchor_{name}_ui_frames_captured_incomplete", incomplete, "frames");
        Pictures(name, host, window, recording);
        renderer.recording = null;
    }

    /// <summary>The engine's picture (no UI, no particles) and the replay's of the same frame; prints the pixels that
    /// differ by more than 2 of 255 in a channel.</summary>
    static void Pictures(string name, GameHost host, RaylibBackend window, FrameRecording recording)
    {
        var renderer = window.Renderer;
        host.Use();
        renderer.skipped = Renderer.Passes.Particles;
        RL.BeginDrawing();
        renderer.RenderFrame(host.Runtime, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.DrawRenderBatchActive();
        var engine = Grab();
        RL.EndDrawing();
        RL.BeginDrawing();
        Replay(recording, renderer);
        Rlgl.DrawRenderBatchActive();
        var replay = Grab();
        RL.EndDrawing();
        Measure.Print($"anchor_{name}_pixels_differing", Differing(engine, replay), "pixels");
        // The same frame through the general scene programs: the variants must draw the same picture.
        renderer.shaderVariants = false;
        RL.BeginDrawing();
        renderer.RenderFrame(host.Runtime, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.DrawRenderBatchActive();
        var general = Grab();
        RL.EndDrawing();
        renderer.shaderVariants = true;
        renderer.skipped = Renderer.Passes.None;
        Measure.Print($"anchor_{name}_general_programs_pixels_differing", Differing(engine, general), "pixels");
        // The whole window frame, UI included, against the replay with the UI's quads.
        renderer.skipped = Renderer.Passes.Particles;
        byte[] withUi = Array.Empty<byte>();
        window.beforePresent = () => { Rlgl.DrawRenderBatchActive(); withUi = Grab(); };
        window.Render(host.Runtime);
        window.beforePresent = null;
        RL.BeginDrawing();
        Replay(recording, renderer, WithUi);
        Rlgl.DrawRenderBatchActive();
        var replayUi = Grab();
        RL.EndDrawing();
        renderer.skipped = Renderer.Passes.None;
        Measure.Print($"anchor_{name}_with_ui_pixels_differing", Differing(withUi, replayUi), "pixels");
        Measure.Print($"anchor_{name}_with_ui_pixels_differing_from_without", Differing(withUi, engine), "pixels");
    }

    /// <summary>Pixels of two RGBA pictures that differ by more than 2 of 255 in a colour channel.</summary>
    internal static int Differing(byte[] a, byte[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length && i < b.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 2 || Math.Abs(a[i + 1] - b[i + 1]) > 2 || Math.Abs(a[i + 2] - b[i + 2]) > 2) differing++;
        return differing;
    }

    internal static unsafe byte[] Grab()
    {
        var image = RL.LoadImageFromScreen();
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        RL.UnloadImage(image);
        return bytes;
    }

    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const int GlDepthBufferBit = 0x100;

    /// <summary>What a replay leaves out or does differently (the overdraw census times each against the whole).</summary>
    /// <param name="opaqueScissored">The opaque draws clipped to one pixel: what is left is their vertex and set-up work.</param>
    /// <param name="opaqueProgram">Set: the opaque draws shaded by this program instead of their own.</param>
    internal sealed record ReplayOptions(bool shadowPass = true, bool lookups = true, bool opaque = true, bool sky = true, bool post = true,
        bool shadowCopy = true, bool opaqueScissored = false, ShaderProgram? opaqueProgram = null, bool shadowCasters = true, bool shadowSampled = true, bool sampleWideMap = false, int frameMapForLast = 0, bool castersViaScratch = false, bool flushes = true, bool ui = false, bool targets = false);

    static readonly ShadowMap scratch = new();

    internal static readonly ReplayOptions Whole = new();
    /// <summary>The whole frame: the cameras drawn into textures during the update (the city's map), the window's
    /// cameras, and the UI's quads over them.</summary>
    internal static readonly ReplayOptions WithUi = new(ui: true, targets: true);

    /// <summary>Submits a recorded frame with plain rlgl calls: no scene, no culling, no sorting, no state tracking.</summary>
    internal static unsafe void Replay(FrameRecording rec, Renderer renderer, ReplayOptions? options = null)
    {
        var o = options ?? Whole;
        var shaders = renderer.Shaders;
        Rlgl.DrawRenderBatchActive();
        foreach (var cam in o.targets ? rec.textureCameras.Concat(rec.cameras) : rec.cameras)
        {
            foreach (var sh in cam.shadows)
            {
                if (!o.shadowPass) break;
                var into = sh.map;
                if (o.castersViaScratch && sh.blitFrom != null) { scratch.Ensure(sh.map.size); into = scratch; }
                if (sh.blitFrom is { } from && o.shadowCopy)
                {
                    Rlgl.BindFramebuffer(GlReadFramebuffer, from.target.Id);
                    Rlgl.BindFramebuffer(GlDrawFramebuffer, into.target.Id);
                    RlglNative.BlitFramebuffer(sh.blitX, sh.blitY, sh.blitX + sh.map.size, sh.blitY + sh.map.size, 0, 0, sh.map.size, sh.map.size, GlDepthBufferBit);
                }
                Rlgl.EnableFramebuffer(into.target.Id);
                Rlgl.Viewport(0, 0, sh.map.size, sh.map.size);
                if (sh.clear) Rlgl.ClearScreenBuffers();
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.EnableShader(shaders.depth.shader.Id);
                for (int i = 0; i < sh.casters.Count && o.shadowCasters; i++)
                {
                    var c = sh.casters[i];
                    Rlgl.SetUniformMatrix(shaders.depth.mvp, Matrix4x4.Transpose(c.mvp));
                    Chunks(c.chunks);
                    if (o.flushes && sh.flushes.Contains(i + 1)) GraphicsDriver.Flush();
                }
                Rlgl.EnableBackfaceCulling();
                Rlgl.DisableFramebuffer();
                if (into != sh.map)
                {
                    Rlgl.BindFramebuffer(GlReadFramebuffer, into.target.Id);
                    Rlgl.BindFramebuffer(GlDrawFramebuffer, sh.map.target.Id);
                    RlglNative.BlitFramebuffer(0, 0, sh.map.size, sh.map.size, 0, 0, sh.map.size, sh.map.size, GlDepthBufferBit);
                    Rlgl.DisableFramebuffer();
                }
            }
            // The engine's flushes at the same points: the rasteriser then starts on the same parts of the frame.
            bool flushes = o.flushes && cam.flushes.Count > 0;
            if (flushes && cam.flushes.Contains(0) && cam.shadows.Count > 0) GraphicsDriver.Flush();
            if (cam.framebuffer != 0) Rlgl.EnableFramebuffer(cam.framebuffer); else Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, cam.framebuffer != 0 ? cam.width : RL.GetRenderWidth(), cam.framebuffer != 0 ? cam.height : RL.GetRenderHeight());
            if (cam.clear)
            {
                Rlgl.ClearColor((byte)cam.clearColour.X, (byte)cam.clearColour.Y, (byte)cam.clearColour.Z, 255);
                Rlgl.ClearScreenBuffers();
            }
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            Rlgl.DisableColorBlend();
            foreach (var (prog, v) in cam.values)
                CameraUniforms(prog, (o.lookups ? v : v with { shadowParams = v.shadowParams with { X = 0f } }) with { shadowTexture = !o.shadowSampled ? Rlgl.GetTextureIdDefault() : (o.sampleWideMap || o.frameMapForLast > 0) && cam.shadows.FirstOrDefault(s => s.blitFrom != null)?.blitFrom is { } wide ? wide.target.Depth.Id : v.shadowTexture });
            if (o.opaqueProgram is { } over && cam.values.FirstOrDefault(kv => renderer.Shaders.IsLit(kv.Key)) is { Key: not null } litValues) CameraUniforms(over, litValues.Value);
            if (o.opaqueScissored) { Rlgl.EnableScissorTest(); Rlgl.Scissor(0, 0, 1, 1); }
            if (o.opaque)
                for (int i = 0; i < cam.opaque.Count; i++)
                {
                    if (o.frameMapForLast > 0 && i == Math.Max(0, cam.opaque.Count - o.frameMapForLast))
                    {
                        Rlgl.ActiveTextureSlot(1);
                        Rlgl.EnableTexture(cam.values.First().Value.shadowTexture);
                        Rlgl.ActiveTextureSlot(0);
                    }
                    var d = cam.opaque[i];
                    DrawOne(o.opaqueProgram is { } op ? d with { program = op } : d);
                    if (flushes && cam.flushes.Contains(i + 1)) GraphicsDriver.Flush();
                }
            if (o.opaqueScissored) Rlgl.DisableScissorTest();
            if (o.sky && cam.sky is { } sky)
            {
                var p = sky.program;
                Rlgl.EnableShader(p.shader.Id);
                Vec3(p.skyZenith, cam.skyZenith); Vec3(p.horizon, cam.skyHorizon); Vec3(p.ground, cam.skyGround);
                Float(p.sunSize, cam.sunSize);
                Float(p.stars, cam.skyStars);
                Vec4(p.planetDir, cam.skyPlanet);
                Vec3(p.planetColor, cam.skyPlanetColour);
                Rlgl.SetUniformMatrix(p.mvp, Matrix4x4.Transpose(sky.mvp));
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Chunks(sky.chunks);
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
            }
            if (cam.transparent.Count > 0)
            {
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
                foreach (var d in cam.transparent) DrawOne(d);
                Rlgl.EnableDepthMask();
            }
            Rlgl.EnableColorBlend();
            Rlgl.DisableShader();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            if (cam.framebuffer != 0) Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        }
        if (!o.post) return;
        if (rec.post == FrameRecording.Post.RadialBlur) renderer.Post.DrawRadialBlur(shaders.radialBlur, rec.blurIntensity, rec.blurCentre);
        else if (rec.post == FrameRecording.Post.Smooth) renderer.Post.DrawSmoothed(shaders.fxaa);
        if (o.flushes && rec.flushedBeforeUi) GraphicsDriver.Flush();
        if (o.ui)
        {
            long t = Stopwatch.GetTimestamp();
            ReplayUi(rec.ui);
            lastUiMilliseconds = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
    }

    /// <summary>The main thread's time of the last replay's UI (its quads sent and the batch drawn).</summary>
    static double lastUiMilliseconds;

    /// <summary>The UI's recorded batch entries, vertex by vertex through rlgl's immediate calls, each with its texture
    /// and blend mode: raylib batches them again as the engine's drawing did.</summary>
    internal static void ReplayUi(UiRecording ui)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var blend = BlendMode.Alpha;
        int colour = -1;
        var pos = ui.positions; var uv = ui.texcoords; var col = ui.colours;
        foreach (var e in ui.entries)
        {
            if (e.blend != blend) { Rlgl.SetBlendMode(e.blend); blend = e.blend; }
            // A new mode starts an entry on the default texture; the texture is set again after it.
            Rlgl.SetTexture(e.texture);
            Rlgl.Begin(e.mode);
            Rlgl.SetTexture(e.texture);
            for (int v = e.first; v < e.first + e.count; v++)
            {
                int c = col[4 * v] | col[4 * v + 1] << 8 | col[4 * v + 2] << 16 | col[4 * v + 3] << 24;
                if (c != colour) { Rlgl.Color4ub(col[4 * v], col[4 * v + 1], col[4 * v + 2], col[4 * v + 3]); colour = c; }
                Rlgl.TexCoord2f(uv[2 * v], uv[2 * v + 1]);
                Rlgl.Vertex3f(pos[3 * v], pos[3 * v + 1], pos[3 * v + 2]);
            }
            Rlgl.End();
        }
        if (blend != BlendMode.Alpha) Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    internal static unsafe void CameraUniforms(ShaderProgram p, in FrameRecording.CameraValues v)
    {
        Rlgl.EnableShader(p.shader.Id);
        Vec3(p.sunDir, v.sunDir); Vec3(p.sunColor, v.sunColor); Vec3(p.ambientSky, v.ambientSky); Vec3(p.ambientGround, v.ambientGround);
        Vec3(p.camPos, v.camPos); Vec4(p.fogColor, v.fogColor); Vec4(p.fogParams, v.fogParams); Vec4(p.shadowParams, v.shadowParams);
        if (p.lightVP >= 0) Rlgl.SetUniformMatrix(p.lightVP, Matrix4x4.Transpose(v.lightVP));
        Float(p.time, v.time); Vec3(p.horizon, v.horizon);
        int zero = 0, one = 1;
        if (p.texture0 >= 0) Rlgl.SetUniform(p.texture0, &zero, (int)ShaderUniformDataType.Int, 1);
        if (p.shadowMap >= 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(v.shadowTexture);
            Rlgl.SetUniform(p.shadowMap, &one, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    internal static void DrawOne(in FrameRecording.Draw d)
    {
        var p = d.program;
        Rlgl.EnableShader(p.shader.Id);
        Rlgl.SetUniformMatrix(p.mvp, Matrix4x4.Transpose(d.mvp));
        if (p.model >= 0) Rlgl.SetUniformMatrix(p.model, Matrix4x4.Transpose(d.model));
        if (p.normalMatrix >= 0) Rlgl.SetUniformMatrix(p.normalMatrix, d.inverse);
        Vec4(p.uvST, d.uvST);
        Vec4(p.colDiffuse, d.color);
        Vec3(p.emission, new Vector3(d.emission.X, d.emission.Y, d.emission.Z));
        Float(p.doubleSided, d.emission.W);
        if (d.water) { Float(p.waveScale, d.waveScale); Vec4(p.waveOffset, d.waveOffset); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(d.texture);
        if (d.twoSided) Rlgl.DisableBackfaceCulling();
        Chunks(d.chunks);
        if (d.twoSided) Rlgl.EnableBackfaceCulling();
    }

    internal static unsafe void Chunks(Raylib_cs.Mesh[] chunks)
    {
        foreach (var c in chunks)
        {
            if (!Rlgl.EnableVertexArray(c.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, c.TriangleCount * 3, null);
        }
        Rlgl.DisableVertexArray();
    }

    static unsafe void Vec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    static unsafe void Vec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static unsafe void Float(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
}
