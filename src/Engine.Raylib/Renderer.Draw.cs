using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

internal sealed partial class Renderer
{
    const int GlQuads = 0x0007;
    readonly Plane[] lightPlanes = new Plane[6];
    ShadowMap staticShadow = new(), nextStaticShadow = new();
    /// <summary>While the next wide map is being drawn ahead of need: the registry index its next share starts at
    /// (−1: not building), and the view's focus it was fitted for.</summary>
    int nextStaticFrom = -1;
    Vector3 nextStaticFocus;
    /// <summary>Frames a next wide map is drawn over, a share of the static casters each.</summary>
    const int StaticBuildFrames = 4;
    /// <summary>Off: the wide map is only redrawn, whole, in the frame the square leaves it (the bench compares both).</summary>
    internal bool prebuildStaticShadows = true;
    /// <summary>Times a wide map drawn ahead over several frames took over.</summary>
    internal int staticShadowPrebuilt;
    readonly List<MeshRenderer> staticCasters = new();
    readonly List<(Matrix4x4 world, Mesh mesh, int version)> staticCasterState = new();
    RenderRegistry? staticRegistry;
    Vector3 staticDirection;
    /// <summary>Where the view's focus was when the wide map was last drawn.</summary>
    Vector3 staticFocus;
    /// <summary>Times the static casters' wide depth map was drawn (the bench reports it), and of those the times
    /// because the frame's square had left it rather than because a static caster changed or the sun turned.</summary>
    internal int staticShadowRedraws, staticShadowRedrawsLeft;
    /// <summary>Off: every draw takes the general lit or unlit program instead of its variant (the bench compares both).</summary>
    internal bool shaderVariants = true;
    /// <summary>Off: every caster is drawn into the shadow map every frame (the bench compares both).</summary>
    internal bool cacheStaticShadows = true;
    Texture2D? particleTexture;

    unsafe void DrawItemNow(MeshRenderer r, Mesh mesh, int submesh, Material m, Vector3 sunDir, Color sunColor)
    {
        uint tex = cache.TextureId(m.mainTexture);
        bool textured = tex != 0;
        var prog = m.kind switch
        {
            MaterialKind.Unlit or MaterialKind.Sky => shaderVariants ? shaders.Unlit(textured, sceneFog) : shaders.unlit,
            MaterialKind.Water => shaders.water,
            _ => shaderVariants ? shaders.Lit(textured, sceneFog, sceneShadows) : shaders.lit,
        };
        Rlgl.EnableShader(prog.shader.Id);
        if (prog.cameraStamp != stamp) { SetCameraUniforms(prog, sunDir, sunColor); prog.cameraStamp = stamp; }

        var model = r.transform.localToWorldMatrix;
        SetMatrix(prog.mvp, model * viewProjection);
        SetMatrix(prog.model, model);
        // Normals take the inverse transpose; uploading transposes once more, so the plain inverse goes up.
        Matrix4x4.Invert(model, out var inverse);
        if (prog.normalMatrix >= 0) Rlgl.SetUniformMatrix(prog.normalMatrix, inverse);
        // Uniforms keep their values per program: equal material values (most consecutive draws) are not re-sent.
        var uvST = new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y);
        if (uvST != prog.lastUvST) { SetVec4(prog.uvST, uvST); prog.lastUvST = uvST; }
        var color = (Vector4)m.color;
        if (color != prog.lastColor) { SetVec4(prog.colDiffuse, color); prog.lastColor = color; }
        var emission = new Vector4(m.emission.r, m.emission.g, m.emission.b, m.doubleSided ? 1f : 0f);
        if (emission != prog.lastEmission)
        {
            SetVec3(prog.emission, new Vector3(emission.X, emission.Y, emission.Z));
            SetFloat(prog.doubleSided, emission.W);
            prog.lastEmission = emission;
        }
        if (m.kind == MaterialKind.Water)
        {
            float scale = m.HasProperty("_WaveScale") ? m.GetFloat("_WaveScale") : 0.07f;
            SetFloat(prog.waveScale, scale);
            SetVec4(prog.waveOffset, m.HasProperty("_WaveOffset") ? m.GetVector("_WaveOffset") : WaveOffset(m.GetVector("WaveSpeed"), scale));
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex != 0 ? tex : whiteTexture);
        if (!prog.samplersBound)
        {
            int zero = 0;
            if (prog.texture0 >= 0) Rlgl.SetUniform(prog.texture0, &zero, (int)ShaderUniformDataType.Int, 1);
            prog.samplersBound = true;
        }

        bool twoSided = m.doubleSided || m.kind == MaterialKind.Water;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        var gpu = cache.Get(mesh);
        DrawChunks(gpu, submesh);
        if (twoSided) Rlgl.EnableBackfaceCulling();
        if (recording?.current is { } pass && submesh < gpu.submeshes.Length)
        {
            if (!pass.values.ContainsKey(prog)) pass.values[prog] = CameraValuesNow(sunDir, sunColor);
            var d = new FrameRecording.Draw
            {
                program = prog, chunks = gpu.submeshes[submesh], mvp = model * viewProjection, model = model, inverse = inverse,
                uvST = uvST, color = color, emission = emission, texture = tex != 0 ? tex : whiteTexture, twoSided = twoSided,
                water = m.kind == MaterialKind.Water, name = r.gameObject.name,
            };
            if (d.water)
            {
                d.waveScale = m.HasProperty("_WaveScale") ? m.GetFloat("_WaveScale") : 0.07f;
                d.waveOffset = m.HasProperty("_WaveOffset") ? m.GetVector("_WaveOffset") : WaveOffset(m.GetVector("WaveSpeed"), d.waveScale);
            }
            (m.isTransparent ? pass.transparent : pass.opaque).Add(d);
        }
    }

    /// <summary>The values <see cref="SetCameraUniforms"/> sends, for the recording.</summary>
    FrameRecording.CameraValues CameraValuesNow(Vector3 sunDir, Color sunColor)
    {
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        var fc = RenderSettings.fogColor;
        float mode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        var h = HorizonColor();
        return new FrameRecording.CameraValues
        {
            sunDir = Vector3.Normalize(sunDir), sunColor = new Vector3(sunColor.r, sunColor.g, sunColor.b),
            ambientSky = new Vector3(amb.r, amb.g, amb.b), ambientGround = new Vector3(amb.r * 0.62f, amb.g * 0.58f, amb.b * 0.52f),
            camPos = cameraPosition, fogColor = new Vector4(fc.r, fc.g, fc.b, 1f),
            fogParams = new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity, mode),
            shadowParams = new Vector4(shadowsOn ? 1f : 0f, shadowStrength, shadowsOn ? shadowMap.texel : 0f, softShadows ? 1f : 0f),
            lightVP = shadowMap.lightViewProjection, time = (float)runtime.time.time, horizon = new Vector3(h.r, h.g, h.b),
            shadowTexture = shadowsOn ? shadowMap.target.Depth.Id : whiteTexture,
        };
    }

    /// <summary>The water's scroll when no component writes "_WaveOffset": speed × (time / 20 × scale), wrapped.</summary>
    Vector4 WaveOffset(Vector4 speed, float scale)
    {
        if (speed == Vector4.Zero) speed = new Vector4(19, 9, -16, -7);
        float t = (float)runtime.time.time / 20f * scale;
        var o = speed * t;
        return new Vector4(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y), o.Z - MathF.Floor(o.Z), o.W - MathF.Floor(o.W));
    }

    unsafe void DrawChunks(MeshCache.GpuMesh gpu, int submesh)
    {
        if (submesh >= gpu.submeshes.Length) return;
        var chunks = gpu.submeshes[submesh];
        for (int i = 0; i < chunks.Length; i++)
        {
            if (!Rlgl.EnableVertexArray(chunks[i].VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, chunks[i].TriangleCount * 3, null);
            trianglesSinceFlush += chunks[i].TriangleCount;
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
    }

    unsafe void SetCameraUniforms(ShaderProgram p, Vector3 sunDir, Color sunColor)
    {
        var amb = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        SetVec3(p.sunDir, Vector3.Normalize(sunDir));
        SetVec3(p.sunColor, new Vector3(sunColor.r, sunColor.g, sunColor.b));
        SetVec3(p.ambientSky, new Vector3(amb.r, amb.g, amb.b));
        SetVec3(p.ambientGround, new Vector3(amb.r * 0.62f, amb.g * 0.58f, amb.b * 0.52f));
        SetVec3(p.camPos, cameraPosition);
        var fc = RenderSettings.fogColor;
        SetVec4(p.fogColor, new Vector4(fc.r, fc.g, fc.b, 1f));
        float mode = !RenderSettings.fog ? 0f : RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        SetVec4(p.fogParams, new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity, mode));
        SetVec4(p.shadowParams, new Vector4(shadowsOn ? 1f : 0f, shadowStrength, shadowsOn ? shadowMap.texel : 0f, softShadows ? 1f : 0f));
        if (p.lightVP >= 0) SetMatrix(p.lightVP, shadowMap.lightViewProjection);
        SetFloat(p.time, (float)runtime.time.time);
        var h = HorizonColor();
        SetVec3(p.horizon, new Vector3(h.r, h.g, h.b));
        if (p.shadowMap >= 0)
        {
            int slot = 1;
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowsOn ? shadowMap.target.Depth.Id : whiteTexture);
            Rlgl.SetUniform(p.shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>The sun's depth map for a camera. For the window's first camera the static casters (objects marked
    /// static) are drawn once into a wider map on the same texel grid and depths; each frame copies its square out of
    /// that and draws only the moving casters on top: the same depths for a fraction of the pixels.</summary>
    /// <remarks>The wider map is redrawn when the square leaves it, the sun turns, the map's size changes, or a static
    /// caster moves, changes its mesh, goes or comes.</remarks>
    void DrawShadowPass(Camera cam, Vector3 sunDir, QualityLevel quality, bool cacheStatic)
    {
        int size = shadowSizeOverride > 0 ? shadowSizeOverride : quality.shadowMapSize;
        shadowMap.Ensure(size);
        var focus = cameraPosition + cam.transform.forward * (quality.shadowDistance * 0.35f);
        if (!cacheStatic || !cacheStaticShadows)
        {
            shadowMap.Fit(sunDir, focus, quality.shadowDistance);
            RecordShadow(shadowMap, clear: true);
            BeginShadowTarget(shadowMap, clear: true);
            DrawCasters(shadowMap.lightViewProjection, Casters.All);
            EndShadowTarget();
            return;
        }
        int margin = size / 4, wide = size + 2 * margin;
        staticShadow.Ensure(wide);
        bool valid = StaticShadowsCurrent(sunDir);
        if (valid)
        {
            shadowMap.Fit(sunDir, focus, quality.shadowDistance, staticShadow.depthCentre);
            int off = Math.Max(Math.Abs(shadowMap.centreX - staticShadow.centreX), Math.Abs(shadowMap.centreY - staticShadow.centreY));
            valid = off <= margin;
            if (!valid) staticShadowRedrawsLeft++;
            else if (prebuildStaticShadows) PrebuildStaticShadows(sunDir, focus, quality, size, margin, wide, off);
        }
        if (!valid)
        {
            nextStaticFrom = -1;
            staticFocus = focus;
            staticShadow.Fit(sunDir, focus + Ahead(focus, margin, quality.shadowDistance / size), quality.shadowDistance / size * wide);
            RecordShadow(staticShadow, clear: true);
            BeginShadowTarget(staticShadow, clear: true);
            DrawCasters(staticShadow.lightViewProjection, Casters.Static);
            EndShadowTarget();
            staticShadowRedraws++;
            shadowMap.Fit(sunDir, focus, quality.shadowDistance, staticShadow.depthCentre);
        }
        // The frame's square sits at a whole-texel offset inside the wide map (both centres are on one grid).
        int ox = shadowMap.centreX - staticShadow.centreX + margin, oy = shadowMap.centreY - staticShadow.centreY + margin;
        Rlgl.BindFramebuffer(GlReadFramebuffer, staticShadow.target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, shadowMap.target.Id);
        RlglNative.BlitFramebuffer(ox, oy, ox + size, oy + size, 0, 0, size, size, GlDepthBufferBit);
        if (RecordShadow(shadowMap, clear: false) is { } blitted) { blitted.blitFrom = staticShadow; blitted.blitX = ox; blitted.blitY = oy; }
        BeginShadowTarget(shadowMap, clear: false);
        DrawCasters(shadowMap.lightViewProjection, Casters.Moving);
        EndShadowTarget();
    }

    /// <summary>Where to centre a new wide map: ahead along the way the view went since the last one, so driving on
    /// the square crosses most of it before it leaves again instead of half. The texel grid stays the same.</summary>
    Vector3 Ahead(Vector3 focus, int margin, float worldTexel)
    {
        var moved = focus - staticFocus;
        float lead = margin * 0.75f * worldTexel;
        return staticShadow.worldTexel > 0f && moved.LengthSquared() > lead * lead * 0.01f ? Vector3.Normalize(moved) * lead : Vector3.Zero;
    }

    /// <summary>Once the square is three quarters of the way to the wide map's edge, draws the next wide map a share
    /// of the static casters per frame and swaps it in when complete: the frame that would have drawn them all at once
    /// does not come. The casters are unchanged meanwhile (else the current map is invalid, which cancels this).</summary>
    void PrebuildStaticShadows(Vector3 sunDir, Vector3 focus, QualityLevel quality, int size, int margin, int wide, int off)
    {
        if (nextStaticFrom < 0)
        {
            if (off <= margin * 3 / 4) return;
            nextStaticShadow.Ensure(wide);
            nextStaticShadow.Fit(sunDir, focus + Ahead(focus, margin, quality.shadowDistance / size), quality.shadowDistance / size * wide);
            nextStaticFocus = focus;
            nextStaticFrom = 0;
        }
        int count = registry.renderers.Items.Count, share = Math.Max(1, (count + StaticBuildFrames - 1) / StaticBuildFrames);
        RecordShadow(nextStaticShadow, clear: nextStaticFrom == 0);
        BeginShadowTarget(nextStaticShadow, clear: nextStaticFrom == 0);
        DrawCasters(nextStaticShadow.lightViewProjection, Casters.Static, nextStaticFrom, nextStaticFrom + share, collect: false);
        EndShadowTarget();
        nextStaticFrom += share;
        if (nextStaticFrom < count) return;
        nextStaticFrom = -1;
        shadowMap.Fit(sunDir, focus, quality.shadowDistance, nextStaticShadow.depthCentre);
        if (Math.Abs(shadowMap.centreX - nextStaticShadow.centreX) <= margin && Math.Abs(shadowMap.centreY - nextStaticShadow.centreY) <= margin)
        {
            (staticShadow, nextStaticShadow) = (nextStaticShadow, staticShadow);
            staticFocus = nextStaticFocus;
            staticShadowPrebuilt++;
        }
        else shadowMap.Fit(sunDir, focus, quality.shadowDistance, staticShadow.depthCentre);
    }

    FrameRecording.ShadowPass? RecordShadow(ShadowMap map, bool clear)
    {
        if (recording?.current is not { } pass) return null;
        var s = new FrameRecording.ShadowPass { map = map, clear = clear };
        pass.shadows.Add(s);
        recording.shadow = s;
        return s;
    }

    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const int GlDepthBufferBit = 0x100;

    enum Casters { All, Static, Moving }

    static bool IsStaticCaster(MeshRenderer r) => r.gameObject.isStatic;

    void BeginShadowTarget(ShadowMap map, bool clear)
    {
        Rlgl.EnableFramebuffer(map.target.Id);
        Rlgl.Viewport(0, 0, map.size, map.size);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling(); // thin scenery (road slabs, signs) must cast from both sides
        Rlgl.EnableShader(shaders.depth.shader.Id);
    }

    static void EndShadowTarget()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
    }

    /// <param name="from">With <paramref name="to"/>: only the registry's renderers in that index range.</param>
    /// <param name="collect">For the static casters: whether they become the list the wide map is checked against.</param>
    void DrawCasters(Matrix4x4 lvp, Casters which, int from = 0, int to = int.MaxValue, bool collect = true)
    {
        GeometryUtility.CalculateFrustumPlanes(lvp, lightPlanes);
        var prog = shaders.depth;
        var renderers = registry.renderers.Items;
        bool keep = which == Casters.Static && collect;
        if (keep) { staticCasters.Clear(); staticCasterState.Clear(); }
        for (int i = from; i < renderers.Count && i < to; i++)
        {
            var r = renderers[i];
            if (r.shadowCastingMode == ShadowCastingMode.Off) continue;
            var mesh = r.meshFilter?.sharedMesh;
            if (mesh == null) continue;
            if (which != Casters.All && IsStaticCaster(r) != (which == Casters.Static)) continue;
            if (keep) { staticCasters.Add(r); staticCasterState.Add((r.transform.localToWorldMatrix, mesh, mesh.version)); }
            if (!GeometryUtility.TestPlanesAABB(lightPlanes, r.bounds)) continue;
            var slots = r.MaterialSlots;
            var gpu = cache.Get(mesh);
            SetMatrix(prog.mvp, r.transform.localToWorldMatrix * lvp);
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var m = s < slots.Length ? slots[s] : slots.Length > 0 ? slots[^1] : null;
                if (m == null || m.isTransparent || m.kind is MaterialKind.Unlit or MaterialKind.Sky) continue;
                DrawChunks(gpu, s);
                if (recording?.shadow is { } rec && s < gpu.submeshes.Length)
                    rec.casters.Add(new FrameRecording.Caster { chunks = gpu.submeshes[s], mvp = r.transform.localToWorldMatrix * lvp });
            }
            // A full redraw of the static casters is the heaviest shadow work: shaded in parts while the rest is submitted.
            if (flushTriangles > 0 && trianglesSinceFlush >= flushTriangles)
            {
                GraphicsDriver.Flush();
                trianglesSinceFlush = 0;
                recording?.shadow?.flushes.Add(recording.shadow.casters.Count);
            }
        }
        if (keep) { staticRegistry = registry; staticDirection = staticShadow.direction; }
    }

    /// <summary>Whether the wide map still holds the static casters as they are: same registry and sun, every caster
    /// drawn still registered, unmoved, with the same mesh, and no new one.</summary>
    bool StaticShadowsCurrent(Vector3 sunDir)
    {
        if (!ReferenceEquals(staticRegistry, registry) || staticShadow.worldTexel <= 0f) return false;
        var dir = VectorUtil.SafeNormalize(sunDir);
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        if (dir != staticDirection) return false;
        int count = 0;
        var renderers = registry.renderers.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.shadowCastingMode != ShadowCastingMode.Off && r.meshFilter?.sharedMesh != null && IsStaticCaster(r)) count++;
        }
        if (count != staticCasters.Count) return false;
        for (int i = 0; i < staticCasters.Count; i++)
        {
            var r = staticCasters[i];
            var (world, mesh, version) = staticCasterState[i];
            if (!r.isActiveAndEnabled || r.shadowCastingMode == ShadowCastingMode.Off || !ReferenceEquals(r.meshFilter?.sharedMesh, mesh)
                || mesh.version != version || r.transform.localToWorldMatrix != world) return false;
        }
        return true;
    }

    void DrawSky(Vector3 sunDir, Color sunColor)
    {
        var sky = RenderSettings.skybox;
        float starsValue = sky != null && sky.HasProperty("_Stars") ? sky.GetFloat("_Stars") : 0f;
        var planetValue = sky != null && sky.HasProperty("_PlanetDir") ? sky.GetVector("_PlanetDir") : Vector4.Zero;
        // The sky's stars and planet show only above 0; a sky without them takes the program built without them.
        var prog = shaderVariants ? shaders.Sky(starsValue > 0f, planetValue.W > 0f) : shaders.sky;
        Rlgl.EnableShader(prog.shader.Id);
        Color Param(string name, Color fallback) => sky != null && sky.HasProperty(name) ? sky.GetColor(name) : fallback;
        var zenith = sky != null ? sky.color : SkyDefaults.zenith;
        var horizon = Param("_HorizonColor", SkyDefaults.horizon);
        var ground = Param("_GroundColor", SkyDefaults.ground);
        float sunSize = sky != null && sky.HasProperty("_SunSize") ? sky.GetFloat("_SunSize") : 0.045f;
        SetVec3(prog.skyZenith, new Vector3(zenith.r, zenith.g, zenith.b));
        SetVec3(prog.horizon, new Vector3(horizon.r, horizon.g, horizon.b));
        SetVec3(prog.ground, new Vector3(ground.r, ground.g, ground.b));
        SetVec3(prog.sunDir, Vector3.Normalize(sunDir));
        SetVec3(prog.sunColor, new Vector3(sunColor.r, sunColor.g, sunColor.b));
        SetFloat(prog.sunSize, sunSize);
        SetFloat(prog.stars, sky != null && sky.HasProperty("_Stars") ? sky.GetFloat("_Stars") : 0f);
        var planet = sky != null && sky.HasProperty("_PlanetDir") ? sky.GetVector("_PlanetDir") : Vector4.Zero;
        var planetColor = Param("_PlanetColor", Color.white);
        SetVec4(prog.planetDir, planet);
        SetVec3(prog.planetColor, new Vector3(planetColor.r, planetColor.g, planetColor.b));
        SetMatrix(prog.mvp, Matrix4x4.CreateTranslation(cameraPosition) * viewProjection);
        if (recording?.current is { } pass)
        {
            pass.sky = new FrameRecording.Draw { program = prog, chunks = cache.Get(skyMesh).submeshes[0], mvp = Matrix4x4.CreateTranslation(cameraPosition) * viewProjection };
            pass.skyZenith = new Vector3(zenith.r, zenith.g, zenith.b);
            pass.skyHorizon = new Vector3(horizon.r, horizon.g, horizon.b);
            pass.skyGround = new Vector3(ground.r, ground.g, ground.b);
            pass.sunSize = sunSize;
            pass.skyStars = sky != null && sky.HasProperty("_Stars") ? sky.GetFloat("_Stars") : 0f;
            pass.skyPlanet = planet;
            pass.skyPlanetColour = new Vector3(planetColor.r, planetColor.g, planetColor.b);
            pass.values[prog] = CameraValuesNow(sunDir, sunColor);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawChunks(cache.Get(skyMesh), 0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawParticles(uint fbo, int width, int height)
    {
        var systems = registry.particles.Items;
        bool any = false;
        for (int i = 0; i < systems.Count && !any; i++) any = systems[i].particleCount > 0;
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        particleTexture ??= SoftDot();
        uint tex = cache.TextureId(particleTexture);
        Matrix4x4.Invert(view, out var camWorld);
        var right = new Vector3(camWorld.M11, camWorld.M12, camWorld.M13);
        var up = new Vector3(camWorld.M21, camWorld.M22, camWorld.M23);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0) continue;
            Rlgl.SetBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(ps.palette.Length > 0 ? whiteTexture : tex);
            Rlgl.Begin(GlQuads);
            foreach (ref readonly var p in ps.Particles)
            {
                float half = p.size * 0.5f;
                float a = p.rotation * Mathf.Deg2Rad, cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
                var ax = right * cs + up * sn; var ay = up * cs - right * sn;
                var c = p.color;
                Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
                Quad(p.position, ax, ay);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    static void Quad(Vector3 c, Vector3 ax, Vector3 ay)
    {
        Rlgl.TexCoord2f(0, 0); V(c - ax - ay);
        Rlgl.TexCoord2f(1, 0); V(c + ax - ay);
        Rlgl.TexCoord2f(1, 1); V(c + ax + ay);
        Rlgl.TexCoord2f(0, 1); V(c - ax + ay);
    }
    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    static Texture2D SoftDot()
    {
        var t = new Texture2D(32, 32) { name = "Particle", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float d = new Vector2(x - 15.5f, y - 15.5f).Length() / 15.5f;
                float a = Mathf.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.Apply();
        return t;
    }

    static void SetMatrix(int loc, in Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m)); }
    static unsafe void SetVec4(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    static unsafe void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static unsafe void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
}
