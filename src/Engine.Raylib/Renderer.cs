using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Stuntfield.Engine.Raylib;

/// <summary>Draws a game's cameras: shadow pass, opaque geometry, sky, transparent geometry, particles, post pass.</summary>
/// <remarks>The engine winds front faces clockwise; GL calls those back faces, so the 3D passes cull GL's front.
/// Nothing here allocates per frame: the draw lists are reused.</remarks>
internal sealed partial class Renderer : IDisposable
{
    struct DrawItem
    {
        public MeshRenderer renderer;
        public Material material;
        public int submesh;
        public float distance;
        /// <summary>Submission order: equal distances keep it, so coplanar surfaces do not trade places between frames.</summary>
        public int order;
    }

    readonly ShaderSet shaders = new();
    readonly MeshCache cache = new();
    readonly ShadowMap shadowMap = new();
    readonly PostEffects post = new();
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> cameraList = new();
    readonly HashSet<RenderTexture> liveTargets = new(ReferenceEqualityComparer.Instance);
    readonly List<RenderTexture> staleTargets = new();
    readonly List<DrawItem> transparent = new();
    readonly List<DrawItem> opaque = new();
    readonly Plane[] planes = new Plane[6];
    readonly Mesh skyMesh = MeshBuilder.Box(new Vector3(2f));
    static readonly Comparison<DrawItem> backToFront = (a, b) => a.distance != b.distance ? b.distance.CompareTo(a.distance) : a.order.CompareTo(b.order);
    static readonly Comparison<DrawItem> frontToBack = (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.order.CompareTo(b.order);
    static readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);
    int stamp;
    uint whiteTexture;
    RenderRegistry? uploadedRegistry;
    int uploadedAdds;
    Scene? drawnScene;
    Runtime? subscribed;

    // Per-camera state shared by the draws.
    Matrix4x4 view, projection, viewProjection;
    Vector3 cameraPosition;
    bool shadowsOn, softShadows;
    /// <summary>The camera's shadow filter and fog mode: which variant of the scene programs its draws take.</summary>
    SceneShadows sceneShadows;
    SceneFog sceneFog;
    float shadowStrength;
    Runtime runtime = null!;
    RenderRegistry registry = null!;
    /// <summary>Cameras with a target to draw inside the coming frame, after the window's shadow pass, and whether
    /// each takes the sun's shadows.</summary>
    readonly List<(Camera camera, bool shadows)> withFrame = new();
    /// <summary>Off: the camera being drawn takes no shadows whatever the sun asks for.</summary>
    bool shadowsAllowed = true;

    /// <summary>Passes the bench may switch off to see what each one costs.</summary>
    [Flags]
    internal enum Passes { None = 0, Shadow = 1, Opaque = 2, Sky = 4, Transparent = 8, Particles = 16, Post = 32 }
    internal Passes skipped;
    /// <summary>Points in a window frame's drawing, in order; the bench times the main thread between them.</summary>
    internal enum Mark { UiPrepared, ShadowsSubmitted, OpaqueListed, FirstOpaqueDrawn, OpaqueDrawn, SceneDrawn, PostDrawn, UiDrawn, Presented }
    /// <summary>Told at each <see cref="Mark"/> of a window frame; null in play.</summary>
    internal Action<Mark>? marked;
    /// <summary>True while the window's cameras are drawn (a camera drawn into its own texture is not marked).</summary>
    bool marking;
    internal void Marked(Mark m) => marked?.Invoke(m);
    /// <summary>Flushes handed to the driver mid-frame: after the shadow passes, after the opaque pass, and every
    /// this many opaque or shadow-caster triangles (0: never), so a software rasteriser shades while the frame is
    /// still submitted. The picture is the same: only when the driver starts on it changes.</summary>
    internal bool flushAfterShadows, flushAfterOpaque;
    internal int flushTriangles;
    /// <summary>Above 0: the opaque pass is flushed in this many parts of equal triangle counts instead.</summary>
    internal int flushParts;
    int trianglesSinceFlush;
    void FlushNow()
    {
        GraphicsDriver.Flush();
        trianglesSinceFlush = 0;
        recording?.current?.flushes.Add(recording.current.opaque.Count);
    }
    /// <summary>When set, each frame's submissions are written into it (the bench's render anchor replays them).</summary>
    internal FrameRecording? recording;
    internal ShaderSet Shaders => shaders;
    internal PostEffects Post => post;
    /// <summary>Whether quality levels with edge smoothing get their post pass (off on a software rasteriser).</summary>
    internal bool smoothEdges = true;
    /// <summary>Above 0: the shadow map's size instead of the quality level's (bench comparisons).</summary>
    internal int shadowSizeOverride;

    public int DrawCalls { get; private set; }
    public int CulledRenderers { get; private set; }
    public int Uploads => cache.uploads;

    public Renderer() => whiteTexture = Rlgl.GetTextureIdDefault();

    /// <summary>Draws every enabled window camera in depth order into the current frame (between BeginDrawing and the UI).</summary>
    /// <param name="drawCameras">False when something opaque covers the whole window: no camera is drawn.</param>
    public void RenderFrame(Runtime rt, int width, int height, bool drawCameras = true)
    {
        Use(rt);
        if (!ReferenceEquals(drawnScene, rt.activeScene)) ReleaseUnused(rt.activeScene);
        UploadBuildingScene(rt);
        UploadNewRenderers();
        DrawCalls = 0; CulledRenderers = 0;
        cameraList.Clear();
        if (drawCameras)
            foreach (var c in registry.cameras.Items) if (c.targetTexture == null) cameraList.Add(c);
        cameraList.Sort(byDepth);
        recording?.StartWindowPasses();
        if (cameraList.Count == 0)
        {
            DrawWithFrameNow();
            if (recording != null) { recording.current = null; recording.windowPassesEnd = recording.cameras.Count; }
            RL.ClearBackground(ToRl(RenderSettings.fog ? RenderSettings.fogColor : new Color(0.35f, 0.55f, 0.85f)));
            return;
        }
        // At qualities with post effects every window camera draws into one off-screen target, then a single
        // full-screen pass puts it on the window: the radial blur while it is active, else edge smoothing (the
        // window has no MSAA: on a software rasteriser 4x MSAA costs far more than a post pass). With neither, the
        // cameras draw straight into the window: the copy alone is a full-screen pass.
        var quality = QualitySettings.current;
        RadialBlur? blur = null;
        bool postOn = quality.postEffects && (skipped & Passes.Post) == 0;
        if (postOn)
            for (int i = 0; i < cameraList.Count && blur == null; i++)
            {
                var b = cameraList[i].GetComponent<RadialBlur>();
                if (b != null && b.isActiveAndEnabled && b.intensity > 0.0005f) blur = b;
            }
        bool usePost = postOn && (blur != null || (quality.antiAliasing > 0 && smoothEdges));
        uint fbo = usePost ? post.SceneTarget(width, height).Id : 0;
        marking = marked != null;
        for (int i = 0; i < cameraList.Count; i++) DrawCamera(cameraList[i], width, height, fbo, i == 0, cacheShadows: i == 0);
        DrawWithFrameNow();
        marking = false;
        if (blur != null) post.DrawRadialBlur(shaders.radialBlur, blur.intensity, blur.center);
        else if (usePost) post.DrawSmoothed(shaders.fxaa);
        Marked(Mark.PostDrawn);
        if (recording != null)
        {
            recording.post = blur != null ? FrameRecording.Post.RadialBlur : usePost ? FrameRecording.Post.Smooth : FrameRecording.Post.None;
            recording.blurIntensity = blur?.intensity ?? 0f;
            recording.blurCentre = blur?.center ?? Vector2.Zero;
            recording.postTarget = fbo;
            recording.postWidth = width; recording.postHeight = height;
            recording.current = null; recording.shadow = null;
            recording.windowPassesEnd = recording.cameras.Count;
        }
        if (rt.time.frameCount % 600 == 0) cache.Sweep();
    }

    /// <summary>Uploads the meshes and textures of the renderers registered since the last frame, in view or not, so
    /// a new scene goes to the GPU in its first frame instead of piece by piece as the car drives into view of it.</summary>
    /// <remarks>Renderers a removal moved out of the newest slots are missed here and uploaded at their first draw.</remarks>
    void UploadNewRenderers()
    {
        if (!ReferenceEquals(uploadedRegistry, registry)) { uploadedRegistry = registry; uploadedAdds = 0; }
        var list = registry.renderers;
        int fresh = Math.Min(list.Added - uploadedAdds, list.Items.Count);
        uploadedAdds = list.Added;
        for (int i = list.Items.Count - fresh; i < list.Items.Count; i++)
        {
            var r = list.Items[i];
            if (r.meshFilter?.sharedMesh is { } mesh) cache.Get(mesh);
            foreach (var m in r.MaterialSlots) if (m != null) cache.TextureId(m.mainTexture);
        }
    }

    /// <summary>Uploads what the scene an asynchronous load is building has made so far (each loading frame the part
    /// built since the last), so the GPU work happens behind the loading bar instead of in the new scene's first frame.
    /// Its objects are not active yet, so the walk goes through the scene's own objects, inactive ones included.</summary>
    void UploadBuildingScene(Runtime rt)
    {
        var scene = SceneManager.Building(rt);
        if (scene == null) return;
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) UploadTree(roots[i].transform);
    }

    void UploadTree(Transform t)
    {
        if (t.gameObject.GetComponent<MeshRenderer>() is { } r)
        {
            if (r.meshFilter?.sharedMesh is { } mesh) cache.Get(mesh);
            foreach (var m in r.MaterialSlots) if (m != null) cache.TextureId(m.mainTexture);
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) UploadTree(kids[i]);
    }

    /// <summary>Frees the device copies and camera targets that no renderer or camera of the scenes still loaded uses.</summary>
    /// <remarks>Runs as the new scene is swapped in, inside the frame that loads it, so the first frame it draws
    /// pays for none of it; a scene that came without that event is handled at its first draw.</remarks>
    void ReleaseUnused(Scene scene)
    {
        drawnScene = scene;
        cache.ReleaseUnused(registry, skyMesh, particleTexture);
        liveTargets.Clear();
        SceneResources.Visit(registry, _ => { }, _ => { }, t => liveTargets.Add(t));
        staleTargets.Clear();
        foreach (var t in targets.Keys) if (!liveTargets.Contains(t)) staleTargets.Add(t);
        foreach (var t in staleTargets) { Release(t); t.released = true; }
        // The unloaded scene's objects are garbage now and its device buffers are back in the C heap: a background
        // collection and a trim hand both back, so a long session keeps the size of one level.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>Device resources held now: meshes, textures and camera targets (the memory bench and the tests read it).</summary>
    public (int meshes, int textures, int targets) Resident => (cache.Resident.meshes, cache.Resident.textures, targets.Count);

    void Use(Runtime rt)
    {
        runtime = rt;
        registry = RenderRegistry.For(rt);
        if (!ReferenceEquals(subscribed, rt))
        {
            subscribed = rt;
            SceneManager.sceneLoaded += scene =>
            {
                if (!ReferenceEquals(runtime, rt)) return;
                registry = RenderRegistry.For(rt);
                ReleaseUnused(scene);
            };
        }
    }

    /// <summary>Draws a camera into its own render texture inside the coming frame (Camera.RenderWithFrame).</summary>
    internal void DrawWithFrame(Camera cam, bool shadows)
    {
        for (int i = 0; i < withFrame.Count; i++)
            if (ReferenceEquals(withFrame[i].camera, cam)) { withFrame[i] = (cam, shadows); return; }
        withFrame.Add((cam, shadows));
    }

    /// <summary>Draws the cameras asked for with the frame: inside the first window camera, after its shadow pass
    /// (whose shading their submission then overlaps), else when the frame draws no camera.</summary>
    void DrawWithFrameNow()
    {
        if (withFrame.Count == 0) return;
        bool wasMarking = marking;
        marking = false;
        foreach (var (cam, shadows) in withFrame)
        {
            if (cam.IsDestroyed || cam.targetTexture is not { } target) continue;
            shadowsAllowed = shadows;
            DrawCamera(cam, target.width, target.height, TargetFor(target).Id, true, cacheShadows: false);
            shadowsAllowed = true;
        }
        withFrame.Clear();
        marking = wasMarking;
    }

    /// <summary>Draws a camera into its own render texture now (Camera.Render).</summary>
    public void RenderToTarget(Runtime rt, Camera cam)
    {
        Use(rt);
        var target = cam.targetTexture;
        if (target == null) return;
        var rt2 = TargetFor(target);
        DrawCamera(cam, target.width, target.height, rt2.Id, true, cacheShadows: false);
    }

    RenderTexture2D TargetFor(RenderTexture target)
    {
        if (targets.TryGetValue(target, out var t) && t.Texture.Width == target.width && t.Texture.Height == target.height) return t;
        if (t.Id != 0) RL.UnloadRenderTexture(t);
        t = RL.LoadRenderTexture(target.width, target.height);
        // raylib makes targets nearest-filtered; the UI shows them scaled.
        RL.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        targets[target] = t;
        target.released = false;
        return t;
    }

    public void Release(RenderTexture target)
    {
        if (targets.Remove(target, out var t)) RL.UnloadRenderTexture(t);
    }

    public unsafe Color32[]? ReadTarget(RenderTexture target, out int w, out int h)
    {
        w = target.width; h = target.height;
        if (!targets.TryGetValue(target, out var t)) return null;
        var img = RL.LoadImageFromTexture(t.Texture);
        var px = new Color32[w * h];
        var src = (Color32*)img.Data;
        // The image of a render texture is already bottom row first, as Texture2D stores it.
        for (int i = 0; i < px.Length; i++) px[i] = src[i];
        RL.UnloadImage(img);
        return px;
    }

    /// <summary>One camera: shadow pass, then the scene into framebuffer <paramref name="fbo"/> (0: the window).</summary>
    void DrawCamera(Camera cam, int width, int height, uint fbo, bool firstOnTarget, bool cacheShadows)
    {
        Rlgl.DrawRenderBatchActive();
        var sunDir = SetUpCamera(cam, width, height);
        var quality = QualitySettings.current;
        var sun = RenderSettings.sun;
        if (recording != null)
        {
            recording.current = new FrameRecording.CameraPass { framebuffer = fbo, width = width, height = height };
            recording.cameras.Add(recording.current);
            recording.shadow = null;
        }
        if (shadowsOn && (skipped & Passes.Shadow) == 0) DrawShadowPass(cam, sunDir, quality, cacheShadows);
        if (recording != null) recording.shadow = null;
        if (shadowsOn && flushAfterShadows && (skipped & Passes.Shadow) == 0) FlushNow();
        if (marking) Marked(Mark.ShadowsSubmitted);
        if (cacheShadows && withFrame.Count > 0)
        {
            // The target cameras' submission fills the wait for the shadow map's pixels; their passes are recorded
            // between this camera's shadows and its scene, where the replay then draws them too.
            var main = recording?.current;
            if (main != null)
            {
                var shadowPart = new FrameRecording.CameraPass { framebuffer = fbo, width = width, height = height };
                shadowPart.shadows.AddRange(main.shadows); main.shadows.Clear();
                shadowPart.flushes.AddRange(main.flushes); main.flushes.Clear();
                recording!.cameras.Remove(main);
                recording.cameras.Add(shadowPart);
            }
            DrawWithFrameNow();
            if (main != null) { recording!.cameras.Add(main); recording.current = main; recording.shadow = null; }
            SetUpCamera(cam, width, height);
        }

        // Bind the camera's target.
        if (fbo != 0) Rlgl.EnableFramebuffer(fbo); else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, fbo != 0 ? width : RL.GetRenderWidth(), fbo != 0 ? height : RL.GetRenderHeight());
        if (cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor || firstOnTarget)
        {
            var clear = cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : RenderSettings.fog ? RenderSettings.fogColor : HorizonColor();
            Rlgl.ClearColor(ToByte(clear.r), ToByte(clear.g), ToByte(clear.b), 255);
            if (recording?.current is { } pass) { pass.clear = true; pass.clearColour = new Vector4(ToByte(clear.r), ToByte(clear.g), ToByte(clear.b), 255); }
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // cull GL front = engine back faces
        Rlgl.DisableColorBlend();

        var sunColor = sun != null ? sun.color * sun.intensity : new Color(0.6f, 0.6f, 0.6f);
        transparent.Clear();
        opaque.Clear();
        int order = 0;
        var renderers = registry.renderers.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((cam.cullingMask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            if (r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) continue;
            var mesh = r.meshFilter?.sharedMesh;
            if (mesh == null) continue;
            var b = r.bounds;
            if (!GeometryUtility.TestPlanesAABB(planes, b)) { CulledRenderers++; continue; }
            var slots = r.MaterialSlots;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var m = s < slots.Length ? slots[s] : slots.Length > 0 ? slots[^1] : null;
                if (m == null) continue;
                var item = new DrawItem { renderer = r, material = m, submesh = s, distance = Vector3.DistanceSquared(b.center, cameraPosition), order = order++ };
                if (m.isTransparent) transparent.Add(item);
                else if ((skipped & Passes.Opaque) == 0) opaque.Add(item);
            }
        }
        // Near to far: hidden pixels then fail the depth test before their (costly, on a software rasteriser) shading.
        opaque.Sort(frontToBack);
        if (marking) Marked(Mark.OpaqueListed);
        trianglesSinceFlush = 0;
        int flushEvery = flushTriangles;
        if (flushParts > 0)
        {
            int total = 0;
            foreach (var item in opaque)
            {
                var gpu = cache.Get(item.renderer.meshFilter!.sharedMesh!);
                if (item.submesh < gpu.submeshes.Length) foreach (var c in gpu.submeshes[item.submesh]) total += c.TriangleCount;
            }
            flushEvery = Math.Max(1, total / flushParts);
        }
        for (int i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            DrawItemNow(item.renderer, item.renderer.meshFilter!.sharedMesh!, item.submesh, item.material, sunDir, sunColor);
            if (i == 0 && marking) Marked(Mark.FirstOpaqueDrawn);
            if (flushEvery > 0 && trianglesSinceFlush >= flushEvery && i < opaque.Count - 1) FlushNow();
        }
        if (flushAfterOpaque) FlushNow();
        if (marking) Marked(Mark.OpaqueDrawn);

        if (cam.clearFlags == CameraClearFlags.Skybox && (skipped & Passes.Sky) == 0) DrawSky(sunDir, sunColor);

        if (transparent.Count > 0 && (skipped & Passes.Transparent) == 0)
        {
            transparent.Sort(backToFront);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var item in transparent)
                DrawItemNow(item.renderer, item.renderer.meshFilter!.sharedMesh!, item.submesh, item.material, sunDir, sunColor);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableColorBlend();
        if ((skipped & Passes.Particles) == 0) DrawParticles(fbo, width, height);
        if (marking) Marked(Mark.SceneDrawn);

        // Back to raylib's defaults for the 2D drawing that follows.
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (fbo != 0) Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    /// <summary>The per-camera state the draws share; a new stamp, so each program takes this camera's values.</summary>
    /// <returns>The sun's direction.</returns>
    Vector3 SetUpCamera(Camera cam, int width, int height)
    {
        stamp++;
        cameraPosition = cam.transform.position;
        float aspect = width / (float)Math.Max(1, height);
        view = cam.worldToCameraMatrix;
        projection = Camera.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.effectiveFarClip);
        viewProjection = view * projection;
        GeometryUtility.CalculateFrustumPlanes(viewProjection, planes);
        var quality = QualitySettings.current;
        var sun = RenderSettings.sun;
        shadowsOn = shadowsAllowed && sun != null && sun.shadows != LightShadows.None && quality.shadowMapSize > 0;
        softShadows = shadowsOn && sun!.shadows == LightShadows.Soft && quality.softShadows;
        shadowStrength = sun?.shadowStrength ?? 0f;
        sceneShadows = SceneVariant.Shadows(shadowsOn, softShadows);
        sceneFog = SceneVariant.Fog(RenderSettings.fog, RenderSettings.fogMode);
        return sun != null ? sun.transform.forward : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    }

    static Color HorizonColor()
    {
        var sky = RenderSettings.skybox;
        return sky != null && sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : SkyDefaults.horizon;
    }

    static class SkyDefaults
    {
        public static readonly Color zenith = new(0.22f, 0.47f, 0.86f);
        public static readonly Color horizon = new(0.74f, 0.86f, 0.97f);
        public static readonly Color ground = new(0.42f, 0.45f, 0.42f);
    }

    public static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var t in targets.Values) RL.UnloadRenderTexture(t);
        targets.Clear();
        cache.Dispose();
        shadowMap.Dispose();
        staticShadow.Dispose();
        nextStaticShadow.Dispose();
        post.Dispose();
        shaders.Dispose();
    }
}
