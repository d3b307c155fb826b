using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Stuntfield.Engine.Raylib;

/// <summary>The renderer's warm-up: each program and pipeline state a list of scenes will use is drawn once, a few
/// pixels of it, before those scenes are shown. A software rasteriser compiles the code for a program in a given
/// state (blend, depth writes, the formats and filters of its textures, the target) at its first draw; done here,
/// during the splash or the menu, that is no longer paid by a level's loading frames and first frame.</summary>
/// <remarks>The draws go into the current frame's back buffer (and the shadow maps) before the frame's own drawing,
/// which clears the whole window first: nothing of them is ever shown. They take a share of time per frame, so a
/// frame of the splash or menu grows by at most about that share.</remarks>
internal sealed partial class Renderer
{
    /// <summary>One draw of the warm-up: what it draws with, and a name for the bench.</summary>
    readonly record struct WarmUpStep(string name, Action draw);

    readonly Queue<WarmUpStep> warmUpSteps = new();
    /// <summary>The states already queued, so a list given twice draws nothing twice.</summary>
    readonly HashSet<(ShaderProgram program, bool textured, FilterMode filter, TextureWrapMode wrap, bool transparent, bool shadowMap, bool target)> warmedSurfaces = new();
    /// <summary>A tiny camera target, of the format camera targets have (the window's differs), while draws need it.</summary>
    RenderTexture2D warmUpTarget;
    readonly HashSet<object> warmedOther = new();
    readonly Dictionary<(FilterMode, TextureWrapMode), Texture2D> standInTextures = new();
    Mesh? warmUpMesh;
    /// <summary>Milliseconds per warm-up draw, in order (the bench prints them).</summary>
    internal readonly List<(string name, double ms)> warmUpLog = new();
    /// <summary>Time a frame spends on the warm-up at most (a draw that compiles can pass it; the next waits).</summary>
    internal double warmUpBudgetMilliseconds = 8;
    /// <summary>The size of the corner the warm-up draws into.</summary>
    const int WarmUpPixels = 8;

    public bool WarmedUp => warmUpSteps.Count == 0;
    /// <summary>Off: lists given are ignored (the bench compares first loads with and without).</summary>
    internal bool warmUpOn = true;

    /// <summary>Queues a draw of every program and state <paramref name="states"/> calls for at <paramref name="quality"/>.</summary>
    public void QueueWarmUp(DrawStateList states, QualityLevel quality)
    {
        if (!warmUpOn) return;
        if (states.Shadows && quality.shadowMapSize > 0 && warmedOther.Add(("shadows", quality.shadowMapSize)))
            warmUpSteps.Enqueue(new WarmUpStep("shadow maps", () => WarmShadowMaps(quality)));
        foreach (var s in states.Surfaces)
        {
            QueueSurface(s, quality, target: false);
            if (states.CameraTargets) QueueSurface(s with { shadows = LightShadows.None }, quality, target: true);
        }
        foreach (var sky in states.Skies)
        {
            var prog = shaderVariants ? shaders.Sky(sky.stars, sky.planet) : shaders.sky;
            if (warmedOther.Add(prog)) warmUpSteps.Enqueue(new WarmUpStep($"sky stars={sky.stars} planet={sky.planet}", () => WarmSky(prog)));
        }
        foreach (var p in states.Particles)
            if (warmedOther.Add(p)) warmUpSteps.Enqueue(new WarmUpStep($"particles additive={p.additive} plain={p.plain}", () => WarmParticles(p)));
    }

    void QueueSurface(SurfaceState s, QualityLevel quality, bool target)
    {
        bool shadowsOn = s.shadows != LightShadows.None && quality.shadowMapSize > 0;
        var variant = SceneVariant.Shadows(shadowsOn, shadowsOn && s.shadows == LightShadows.Soft && quality.softShadows);
        var fog = SceneVariant.Fog(s.fog, s.fogMode);
        var prog = s.kind switch
        {
            MaterialKind.Unlit or MaterialKind.Sky => shaderVariants ? shaders.Unlit(s.textured, fog) : shaders.unlit,
            MaterialKind.Water => shaders.water,
            _ => shaderVariants ? shaders.Lit(s.textured, fog, variant) : shaders.lit,
        };
        // Only what reaches the driver tells two surfaces apart: the program, the texture's filter and wrap, the
        // blending, the texture bound for the shadow map and the target's format.
        var key = (prog, s.textured, s.textured ? s.filter : FilterMode.Point, s.textured ? s.wrap : TextureWrapMode.Repeat, s.transparent, shadowsOn, target);
        if (!warmedSurfaces.Add(key)) return;
        warmUpSteps.Enqueue(new WarmUpStep($"{s.kind} textured={s.textured} {s.filter}/{s.wrap} transparent={s.transparent} fog={fog} shadows={variant}{(target ? " into a camera target" : "")}",
            () => WarmSurface(prog, s, shadowsOn, target)));
    }

    /// <summary>Runs queued warm-up draws for up to the frame's share of time; call between BeginDrawing and the
    /// frame's own drawing.</summary>
    internal void WarmUpSlice()
    {
        if (warmUpSteps.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        while (warmUpSteps.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < warmUpBudgetMilliseconds)
        {
            var step = warmUpSteps.Dequeue();
            long t0 = Stopwatch.GetTimestamp();
            step.draw();
            Rlgl.DrawRenderBatchActive();
            warmUpLog.Add((step.name, Stopwatch.GetElapsedTime(t0).TotalMilliseconds));
        }
        // The driver's threads set up and shade the little they were given now, not in the scene's first frame.
        GraphicsDriver.Finish();
        if (warmUpSteps.Count == 0 && warmUpTarget.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(warmUpTarget);
            warmUpTarget = default;
        }
        // raylib's defaults for the frame's own drawing.
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    /// <summary>A triangle that covers the warm-up corner whatever the matrices (they are set to identity).</summary>
    MeshCache.GpuMesh WarmUpMesh()
    {
        warmUpMesh ??= new Mesh
        {
            name = "Warm-up triangle",
            vertices = new[] { new Vector3(-1f, -1f, 0.5f), new Vector3(3f, -1f, 0.5f), new Vector3(-1f, 3f, 0.5f) },
            normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            uv = new[] { Vector2.Zero, new Vector2(2f, 0f), new Vector2(0f, 2f) },
            triangles = new[] { 0, 1, 2 },
        };
        return cache.Get(warmUpMesh);
    }

    /// <summary>A small texture with the filter and wrap of a material's own: the driver tells textures apart by
    /// format, filter, wrap and mipmaps, not by their pixels.</summary>
    uint StandIn(FilterMode filter, TextureWrapMode wrap)
    {
        if (!standInTextures.TryGetValue((filter, wrap), out var t))
        {
            t = new Texture2D(4, 4) { name = "Warm-up texture", filterMode = filter, wrapMode = wrap };
            t.Apply();
            standInTextures[(filter, wrap)] = t;
        }
        return cache.TextureId(t);
    }

    static void WarmUpTarget(uint fbo, int size)
    {
        if (fbo != 0) Rlgl.EnableFramebuffer(fbo); else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, size, size);
    }

    unsafe void WarmSurface(ShaderProgram prog, SurfaceState s, bool shadowsOn, bool target)
    {
        if (target && warmUpTarget.Id == 0) warmUpTarget = Raylib_cs.Raylib.LoadRenderTexture(WarmUpPixels, WarmUpPixels);
        WarmUpTarget(target ? warmUpTarget.Id : 0, WarmUpPixels);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        if (s.transparent) { Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.Alpha); Rlgl.DisableDepthMask(); }
        else { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
        Rlgl.EnableShader(prog.shader.Id);
        SetMatrix(prog.mvp, Matrix4x4.Identity);
        // The samplers on the units the frame's draws use: the texture on 0, the shadow map (or white) on 1.
        int zero = 0, one = 1;
        if (prog.texture0 >= 0) Rlgl.SetUniform(prog.texture0, &zero, (int)ShaderUniformDataType.Int, 1);
        if (prog.shadowMap >= 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowsOn && shadowMap.target.Id != 0 ? shadowMap.target.Depth.Id : whiteTexture);
            Rlgl.SetUniform(prog.shadowMap, &one, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(s.textured ? StandIn(s.filter, s.wrap) : whiteTexture);
        DrawChunks(WarmUpMesh(), 0);
        Rlgl.EnableDepthMask();
    }

    void WarmSky(ShaderProgram prog)
    {
        WarmUpTarget(0, WarmUpPixels);
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(prog.shader.Id);
        SetMatrix(prog.mvp, Matrix4x4.Identity);
        DrawChunks(cache.Get(skyMesh), 0);
        Rlgl.EnableDepthMask();
    }

    void WarmParticles(ParticleState p)
    {
        WarmUpTarget(0, WarmUpPixels);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        particleTexture ??= SoftDot();
        Rlgl.SetBlendMode(p.additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(p.plain ? whiteTexture : cache.TextureId(particleTexture));
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(255, 255, 255, 128);
        Quad(new Vector3(0f, 0f, 0.5f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>The frame's shadow map and the wide map of the static casters at the quality's sizes (the ones a
    /// level then uses), a caster drawn into each and the copy from one to the other.</summary>
    void WarmShadowMaps(QualityLevel quality)
    {
        int size = shadowSizeOverride > 0 ? shadowSizeOverride : quality.shadowMapSize;
        int wide = size + 2 * (size / 4);
        shadowMap.Ensure(size);
        staticShadow.Ensure(wide);
        var tri = WarmUpMesh();
        foreach (var map in new[] { staticShadow, shadowMap })
        {
            BeginShadowTarget(map, clear: true);
            Rlgl.Viewport(0, 0, WarmUpPixels, WarmUpPixels);
            SetMatrix(shaders.depth.mvp, Matrix4x4.Identity);
            DrawChunks(tri, 0);
            EndShadowTarget();
        }
        Rlgl.BindFramebuffer(GlReadFramebuffer, staticShadow.target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, shadowMap.target.Id);
        RlglNative.BlitFramebuffer(0, 0, size, size, 0, 0, size, size, GlDepthBufferBit);
        Rlgl.DisableFramebuffer();
    }
}
