using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Bench;

/// <summary>Where the pixel work of a quality-2 frame goes, for the heaviest level and the city. The renderer records
/// a frame's draw lists (as for the render anchor); those lists are then drawn again with a counting shader that adds
/// one to a pixel per fragment, under the same depth test, culling and order, and read back: fragments shaded per
/// screen pixel by the opaque pass (against the pixels it covers: the overdraw), by the sky and the transparent
/// pass, the opaque fragments that look the shadow map up, the opaque fragments with no depth test at all, and the
/// casters' fragments per shadow-map texel. Then the recorded frame is replayed whole and with one pass left out,
/// interleaved on the same frame, so the time of each pass (the shadow casters apart from the lookups) reads off, and
/// a few variants that change the picture (timing only) show what the opaque shading spends on what.
/// OVERDRAW_VARIANTS=name,name limits the timed variants to those named (and the whole frame).</summary>
public static class Overdraw
{
    const int Warmup = 60, Rounds = 160, CountEvery = 40;

    static readonly (string name, RenderAnchor.ReplayOptions options)[] variants =
    {
        ("whole", RenderAnchor.Whole),
        ("without_shadow_pass", new(shadowPass: false)),
        // The lit programs' shadow switch off: a software rasteriser still runs the branch (compare the variant below).
        ("shadow_lookups_switched_off", new(lookups: false)),
        ("without_opaque", new(opaque: false)),
        ("without_sky", new(sky: false)),
        ("without_post", new(post: false)),
        ("without_shadow_copy", new(shadowCopy: false)),
        // Sampling a map drawn this frame against one drawn frames ago (the static casters' wide map) or a white texel.
        ("without_moving_casters", new(shadowCasters: false)),
        ("shadow_map_not_sampled", new(shadowSampled: false)),
        ("wide_static_map_sampled", new(sampleWideMap: true)),
        ("frame_map_sampled_by_the_last_5_draws", new(frameMapForLast: 5)),
        ("moving_casters_drawn_aside_and_copied", new(castersViaScratch: true)),
        ("frame_map_sampled_by_the_last_30_draws", new(frameMapForLast: 30)),
        ("opaque_clipped_to_a_pixel", new(opaqueScissored: true)),
        ("opaque_flat_shaded", new(opaqueProgram: Flat)),
        ("opaque_lit_without_texture", new(opaqueProgram: Variant("texture(texture0, fragUV)", "vec4(1.0)"))),
        ("opaque_lit_without_shadow_code", new(opaqueProgram: Variant("lit = mix(1.0, shadowAt(fragLight), shadowParams.y);", "{ }"))),
        ("opaque_lit_without_fog", new(opaqueProgram: Variant("c = mix(c, fogColor.rgb, fogFactor(fragPos));", ""))),
    };

    /// <summary>The lit program with one piece of its fragment shader swapped out (timing only: the picture changes).</summary>
    static ShaderProgram Variant(string piece, string with) => new(ShaderSources.Scene, ShaderSources.LitFragment.Replace(piece, with));

    /// <summary>The scene vertex shader with a fragment shader that writes one colour: the opaque pass's cost without its shading.</summary>
    static ShaderProgram Flat => flat ??= new ShaderProgram(ShaderSources.Scene, """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """);
    static ShaderProgram? flat;

    const string CountFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragShade;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform vec4 shadowParams;
        uniform float doubleSided;
        uniform float lookups;
        out vec4 finalColor;
        void main() {
            // Red counts every fragment; green the ones the lit shader would look the shadow map up for.
            vec2 shade = fragShade;
            if (doubleSided > 0.5 && gl_FrontFacing) shade = -shade;
            float look = 0.0;
            if (lookups > 0.5 && shadowParams.x > 0.5 && shade.x > 0.0) {
                vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
                if (!(p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)) look = 1.0;
            }
            finalColor = vec4(1.0 / 255.0, look / 255.0, 0.0, 1.0);
        }
        """;

    const string CountPlain = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0 / 255.0, 0.0, 0.0, 1.0); }
        """;

    sealed class Counters
    {
        public double triangles, casterTriangles, opaque, opaqueUntested, covered, lookups, sky, transparent, casters, casterTexels, frames;
        public int wideRedrawn;
    }

    public static void Run()
    {
        using var open = BenchWindow.Open(out var window, out var shared);
        Console.WriteLine($"# driver: {window.DriverName}");
        var (mode, number, scene) = LevelBench.Heaviest();
        Console.WriteLine($"# heaviest level: {mode} {number} (scene {scene}); the city with the autopilot driving; quality 2");
        using var countScene = new ShaderProgram(ShaderSources.Scene, CountFragment);
        using var countSky = new ShaderProgram(ShaderSources.SkyVertex, CountPlain);
        using var countDepth = new ShaderProgram(ShaderSources.DepthVertex, CountPlain);
        var programs = (countScene, countSky, countDepth);
        using (var host = LevelBench.Host(shared, mode, scene, autopilot: true))
            Census("level", host, window, programs);
        using (var host = RenderAnchor.City(shared))
            Census("city", host, window, programs);
        window.Renderer.recording = null;
        window.DrawUi = true;
    }

    static void Census(string name, GameHost host, RaylibBackend window, (ShaderProgram scene, ShaderProgram sky, ShaderProgram depth) programs)
    {
        Measure.UseQuality(2);
        var renderer = window.Renderer;
        shaders = renderer.Shaders;
        var recording = new FrameRecording();
        renderer.recording = recording;
        window.DrawUi = false;
        for (int i = 0; i < Warmup; i++) host.RunFrame(1f / 60f);
        var times = variants.Select(_ => new List<double>(Rounds)).ToArray();
        var counts = new Counters();
        var sw = new Stopwatch();
        var only = Environment.GetEnvironmentVariable("OVERDRAW_VARIANTS")?.Split(',');
        for (int round = 0; round < Rounds; round++)
        {
            host.RunFrame(1f / 60f);
            if (round % CountEvery == 0) Count(recording, programs, counts);
            // Every variant replays this same frame; the order turns each round so none always follows the engine.
            for (int k = 0; k < variants.Length; k++)
            {
                int v = (k + round) % variants.Length;
                if (v > 0 && only != null && !only.Contains(variants[v].name)) continue;
                sw.Restart();
                RL.BeginDrawing();
                RenderAnchor.Replay(recording, renderer, variants[v].options);
                RL.EndDrawing();
                times[v].Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        window.DrawUi = true;
        renderer.recording = null;
        double pixels = 1280.0 * 720.0 * counts.frames;
        Measure.Print($"overdraw_{name}_q2_opaque_triangles", counts.triangles / counts.frames, "triangles");
        Measure.Print($"overdraw_{name}_q2_caster_triangles", counts.casterTriangles / counts.frames, "triangles");
        Measure.Print($"overdraw_{name}_q2_opaque_fragments_per_pixel", counts.opaque / pixels, "x");
        Measure.Print($"overdraw_{name}_q2_opaque_covered_share", counts.covered / pixels, "x");
        Measure.Print($"overdraw_{name}_q2_opaque_fragments_per_covered_pixel", counts.opaque / Math.Max(1, counts.covered), "x");
        Measure.Print($"overdraw_{name}_q2_opaque_fragments_untested_per_pixel", counts.opaqueUntested / pixels, "x");
        Measure.Print($"overdraw_{name}_q2_shadow_lookups_per_pixel", counts.lookups / pixels, "x");
        Measure.Print($"overdraw_{name}_q2_sky_fragments_per_pixel", counts.sky / pixels, "x");
        Measure.Print($"overdraw_{name}_q2_transparent_fragments_per_pixel", counts.transparent / pixels, "x");
        Measure.Print($"overdraw_{name}_q2_caster_fragments_per_map_texel", counts.casters / Math.Max(1, counts.casterTexels), "x");
        Measure.Print($"overdraw_{name}_q2_wide_shadow_map_redrawn_in_counted_frames", counts.wideRedrawn, "frames");
        var whole = Measure.Percentiles(times[0]).median;
        for (int v = 0; v < variants.Length; v++)
        {
            if (times[v].Count == 0) continue;
            var (median, p99) = Measure.Percentiles(times[v]);
            Measure.Print($"overdraw_{name}_q2_replay_{variants[v].name}_median", median, "ms");
            Measure.Print($"overdraw_{name}_q2_replay_{variants[v].name}_p99", p99, "ms");
            if (v > 0) Measure.Print($"overdraw_{name}_q2_replay_{variants[v].name}_saves", whole - median, "ms");
        }
    }

    /// <summary>Draws the recorded frame's passes with the counting shaders into off-screen targets and reads them back.</summary>
    static void Count(FrameRecording rec, (ShaderProgram scene, ShaderProgram sky, ShaderProgram depth) p, Counters c)
    {
        Rlgl.DrawRenderBatchActive();
        int lookupsLoc = RL.GetShaderLocation(p.scene.shader, "lookups");
        var target = RL.LoadRenderTexture(1280, 720);
        Begin(target.Id, 1280, 720);
        bool first = true;
        foreach (var cam in rec.cameras)
        {
            if (first) Rlgl.ClearScreenBuffers();
            first = false;
            Rlgl.EnableShader(p.scene.shader.Id);
            var lit = cam.values.FirstOrDefault(kv => kv.Value.shadowParams.X > 0.5f).Value;
            Vec4(p.scene.shadowParams, lit.shadowParams);
            Vec3(p.scene.sunDir, lit.sunDir);
            if (p.scene.lightVP >= 0) Rlgl.SetUniformMatrix(p.scene.lightVP, Matrix4x4.Transpose(lit.lightVP));
            foreach (var d in cam.opaque) Scene(p.scene, lookupsLoc, d);
        }
        c.triangles += rec.cameras.Sum(cam => cam.opaque.Sum(d => d.chunks.Sum(k => (double)k.TriangleCount)));
        c.casterTriangles += rec.cameras.Sum(cam => cam.shadows.Sum(s => s.casters.Sum(d => d.chunks.Sum(k => (double)k.TriangleCount))));
        if (c.frames == 0)
            foreach (var d in rec.cameras.SelectMany(cam => cam.opaque).OrderByDescending(d => d.chunks.Sum(k => k.TriangleCount)).Take(12))
                Console.WriteLine($"# opaque draw {d.name}: {d.chunks.Sum(k => k.TriangleCount)} triangles in {d.chunks.Length} chunks");
        var (opaque, lookups, covered) = Read(target);
        c.opaque += opaque; c.lookups += lookups; c.covered += covered;
        foreach (var cam in rec.cameras)
            if (cam.sky is { } sky)
            {
                Rlgl.EnableShader(p.sky.shader.Id);
                Rlgl.SetUniformMatrix(p.sky.mvp, Matrix4x4.Transpose(sky.mvp));
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                RenderAnchor.Chunks(sky.chunks);
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
            }
        var afterSky = Read(target).red;
        c.sky += afterSky - opaque;
        Rlgl.DisableDepthMask();
        foreach (var cam in rec.cameras) foreach (var d in cam.transparent) Scene(p.scene, lookupsLoc, d);
        Rlgl.EnableDepthMask();
        c.transparent += Read(target).red - afterSky;
        // The same opaque draws with no depth test: every fragment they rasterise.
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableDepthTest();
        foreach (var cam in rec.cameras) foreach (var d in cam.opaque) Scene(p.scene, lookupsLoc, d);
        c.opaqueUntested += Read(target).red;
        End();
        RL.UnloadRenderTexture(target);

        foreach (var cam in rec.cameras)
            foreach (var sh in cam.shadows)
            {
                if (sh.clear && sh.map.size != cam.shadows[^1].map.size) c.wideRedrawn++;
                var map = RL.LoadRenderTexture(sh.map.size, sh.map.size);
                Begin(map.Id, sh.map.size, sh.map.size);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableBackfaceCulling();
                Rlgl.EnableShader(p.depth.shader.Id);
                foreach (var caster in sh.casters)
                {
                    Rlgl.SetUniformMatrix(p.depth.mvp, Matrix4x4.Transpose(caster.mvp));
                    RenderAnchor.Chunks(caster.chunks);
                }
                c.casters += Read(map).red;
                c.casterTexels += (double)sh.map.size * sh.map.size;
                End();
                RL.UnloadRenderTexture(map);
            }
        c.frames++;
    }

    static void Begin(uint fbo, int w, int h)
    {
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Additive);
    }

    static void End()
    {
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    static ShaderSet? shaders;

    static unsafe void Scene(ShaderProgram p, int lookupsLoc, in FrameRecording.Draw d)
    {
        Rlgl.EnableShader(p.shader.Id);
        Rlgl.SetUniformMatrix(p.mvp, Matrix4x4.Transpose(d.mvp));
        if (p.model >= 0) Rlgl.SetUniformMatrix(p.model, Matrix4x4.Transpose(d.model));
        if (p.normalMatrix >= 0) Rlgl.SetUniformMatrix(p.normalMatrix, d.inverse);
        float doubleSided = d.emission.W, lookups = shaders!.IsLit(d.program) ? 1f : 0f;
        if (p.doubleSided >= 0) Rlgl.SetUniform(p.doubleSided, &doubleSided, (int)ShaderUniformDataType.Float, 1);
        if (lookupsLoc >= 0) Rlgl.SetUniform(lookupsLoc, &lookups, (int)ShaderUniformDataType.Float, 1);
        if (d.twoSided) Rlgl.DisableBackfaceCulling();
        RenderAnchor.Chunks(d.chunks);
        if (d.twoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The counts in a target: the red channel summed, the green summed, and the pixels with any red.</summary>
    static unsafe (double red, double green, double covered) Read(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromTexture(target.Texture);
        var px = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        double red = 0, green = 0, covered = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            red += px[i];
            green += px[i + 1];
            if (px[i] > 0) covered++;
        }
        RL.UnloadImage(image);
        return (red, green, covered);
    }

    static unsafe void Vec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static unsafe void Vec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
}
