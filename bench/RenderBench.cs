/*
 * Measures what the engine's renderer costs by running two scenes through real hosts in one window
 * and then drawing the same opaque geometry with a bare raylib loop. Run opens the window, makes
 * two small checks (render target readback, dynamic mesh allocation), then for each scene times
 * quality 0 and quality 2. The quality 0 pass also collects the draws, camera and fog that
 * PlainLoop needs once both hosts are gone. Every host borrows the window through SharedWindow,
 * and both sides are timed by the same Time method, so their medians can be divided by each other.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Scenes.Labs;
using Stuntfield.Testing;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Stuntfield.Bench;

/// <summary>Frame times of the showcase scene and a 5,000-box merged city block at 1280×720, quality 0 and 2,
/// against the same geometry drawn by a plain raylib loop. Needs a window (run under xvfb-run).</summary>
public static class RenderBench
{
    /// <summary>
    /// Time runs the first number of frames untimed and takes one sample from each of the second.
    /// The engine and the plain loop share both numbers, so changing them affects the two sides of
    /// a ratio equally.
    /// </summary>
    internal const int Warmup = 60, Frames = 300;

    /// <summary>Lends the one window to several hosts: disposing a host must not close it.</summary>
    /// <remarks>The window is muted (a bench machine has no sound device); with <see cref="mixAudio"/> the mixer still
    /// makes the samples a device would take, one 40 ms block each time that much frame time has passed.</remarks>
    internal sealed class SharedWindow : IPlatformBackend
    {
        const int BlockFrames = 1764;
        public readonly RaylibBackend inner;
        readonly bool mixAudio;
        /// <summary>
        /// One interleaved block that each Mix call overwrites; nothing here passes the samples on.
        /// </summary>
        readonly float[] block = new float[BlockFrames * Mixer.OutputChannels];
        /// <summary>
        /// Frame time in seconds not yet turned into samples. It carries over between calls, so no
        /// time is lost when a frame is shorter than a block.
        /// </summary>
        double unmixed;
        public SharedWindow(RaylibBackend b, bool mixAudio = false) { inner = b; this.mixAudio = mixAudio; }
        public bool IsHeadless => false;
        public IInputSource Input => inner.Input;
        public (int width, int height) WindowSize => inner.WindowSize;
        public bool CloseRequested => false;
        public double RealTime => inner.RealTime;
        public void Initialize(Runtime runtime) => inner.Initialize(runtime);
        public void Render(Runtime runtime) => inner.Render(runtime);
        public bool Screenshot(string path) => inner.Screenshot(path);
        public void PumpAudio(Runtime runtime, float seconds)
        {
            if (!mixAudio) return;
            var mixer = Mixer.For(runtime);
            mixer.OutputAttached = true;
            // Mixes as many whole blocks as the accumulated time covers and keeps the rest. At 60
            // frames a second, three calls add up to 50 ms: the third mixes one 40 ms block and
            // leaves 10 ms. A single 100 ms frame, starting from nothing, mixes two and leaves 20
            // ms.
            for (unmixed += seconds; unmixed >= BlockFrames / (double)Mixer.SampleRate; unmixed -= BlockFrames / (double)Mixer.SampleRate)
                mixer.Mix(block);
        }
        public void Dispose() { }
    }

    public static void Run()
    {
        using var open = BenchWindow.Open(out var window, out var shared, mixAudio: false);
        Measure.Print("render_target_readback_ok", TargetReadback(shared) ? 1 : 0, "bool");
        Measure.Print("render_dynamic_mesh_alloc_per_frame", DynamicMeshAllocation(shared), "bytes");
        foreach (var (name, build) in Scenes)
        {
            // Filled while the quality 0 host is alive but read by PlainLoop after it is disposed,
            // so the meshes and textures it refers to must still give their vertices and pixels
            // then.
            var geometry = new List<PlainDraw>();
            Matrix4x4 view = default; float fov = 60f; Vector4 fog = default; Stuntfield.Engine.Color fogColor = default;
            foreach (int quality in new[] { 0, 2 })
            {
                using var host = TestHost.Create(shared);
                SceneManager.SetBuildList(new[] { new SceneDefinition(0, name, build) });
                Measure.UseQuality(quality);
                host.Start("0");
                var (median, p99) = Time(() => host.RunFrame(1f / 60f));
                // Taken before the allocation measurement below, which runs further frames, so the
                // count belongs to the timed run.
                var (calls, _) = window.LastFrameStats;
                Measure.Print($"render_{name}_q{quality}_frame_median", median, "ms");
                Measure.Print($"render_{name}_q{quality}_frame_p99", p99, "ms");
                Measure.Print($"render_{name}_q{quality}_draw_calls", calls, "calls");
                Measure.Print($"render_{name}_q{quality}_alloc_per_frame", Measure.BytesPer(10, 100, () => host.RunFrame(1f / 60f)), "bytes");
                if (quality == 0)
                {
                    geometry.Clear();
                    // Keeps what the plain loop can draw: active renderers with a mesh and an
                    // opaque lit material. Anything else is left out, so the engine's time can
                    // include draws that the plain time does not.
                    foreach (var r in RenderRegistry.Current.Renderers)
                        if (r.isActiveAndEnabled && r.meshFilter?.sharedMesh is { } m && r.sharedMaterial is { kind: MaterialKind.Lit, isTransparent: false } mat)
                            geometry.Add(new PlainDraw(m, r.transform.localToWorldMatrix, mat.color, mat.mainTexture as Stuntfield.Engine.Texture2D,
                                new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y)));
                    // The last component is the switch: 1 with fog on, while fog off makes the
                    // whole vector zero. PlainLoop hands it to the shader unchanged as fogParams.
                    fog = RenderSettings.fog ? new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity, 1f) : Vector4.Zero;
                    fogColor = RenderSettings.fogColor;
                    // The scene must contain a main camera, or reading its matrix throws. The view
                    // is the one left after the measured frames, and the plain loop keeps it
                    // fixed, so a scene whose camera moved would be compared from its final
                    // viewpoint only.
                    var cam = Camera.main!;
                    view = cam.worldToCameraMatrix; fov = cam.fieldOfView;
                    EngineQ0[name] = median;
                }
                else EngineQ2[name] = median;
            }
            // One plain run serves both ratios. A ratio of 1.5 means that the engine's median
            // frame took half as long again as the plain one.
            var (pm, pp) = PlainLoop(geometry, view, fov, fog, fogColor);
            Measure.Print($"render_{name}_plain_raylib_frame_median", pm, "ms");
            Measure.Print($"render_{name}_plain_raylib_frame_p99", pp, "ms");
            Measure.Print($"render_{name}_q0_vs_plain_ratio", EngineQ0[name] / pm, "x");
            Measure.Print($"render_{name}_q2_vs_plain_ratio", EngineQ2[name] / pm, "x");
        }
    }

    internal static readonly (string name, Action build)[] Scenes = { ("showcase", ShowcaseScene.Build), ("city_5000", BuildCity) };

    /// <summary>
    /// Median frame times in ms by scene name, written in the quality loop and read for the ratios
    /// after it; both passes must have run before that.
    /// </summary>
    static readonly Dictionary<string, double> EngineQ0 = new(), EngineQ2 = new();

    /// <summary>
    /// Calls the action for the warm-up, then times each further call on its own, so a caller must
    /// put the whole frame, presentation included, inside the action. One percent of 300 samples is
    /// 3, so the p99 rests on a handful of the slowest frames.
    /// </summary>
    internal static (double median, double p99) Time(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var samples = new List<double>(Frames);
        var sw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            sw.Restart();
            frame();
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Measure.Percentiles(samples);
    }

    /// <summary>5,000 boxes of a city block (houses of varied size and colour) merged by the static batcher.</summary>
    static void BuildCity()
    {
        var sun = new GameObject("Directional light");
        sun.transform.rotation = VectorUtil.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Soft;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(-20f, 35f, -40f);
        cam.transform.LookAt(new Vector3(60f, 0f, 60f));
        cam.AddComponent<Stuntfield.Engine.Camera>().farClipPlane = 500f;
        var root = new GameObject("City Block") { isStatic = true };
        var mat = new Stuntfield.Engine.Material(MaterialKind.Lit, "Facade") { mainTexture = TextureBuilder.Windows(), mainTextureScale = new Vector2(1f / 3f, 1f / 3f) };
        // A fixed seed gives the same heights in each run, which keeps results comparable.
        var random = new Random(5);
        var mesh = MeshBuilder.Box(Vector3.One);
        for (int i = 0; i < 5000; i++)
        {
            var go = new GameObject("b") { isStatic = true };
            go.transform.SetParent(root.transform, false);
            // One of eight heights, from 2 to 12.5 in steps of 1.5. Only the height varies; the
            // boxes share one mesh and one material.
            float h = 2f + random.Next(0, 8) * 1.5f;
            // Fills rows of 71 with 2.2 between centres, leaving gaps of 0.4 between boxes 1.8
            // wide. Box 4999 lands in column 29 of row 70, so the last row is partly filled.
            // Raising the centre by half the height stands the box on the ground.
            go.transform.localPosition = new Vector3((i % 71) * 2.2f, h / 2f, (i / 71) * 2.2f);
            go.transform.localScale = new Vector3(1.8f, h, 1.8f);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
        // Has to follow the loop, when the boxes are parented and have their meshes and materials.
        // The ground is made afterwards and outside this root, so it stays a draw of its own.
        StaticBatcher.Combine(root);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(400f, 400f);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Stuntfield.Engine.Material(MaterialKind.Lit, "Ground") { color = new Stuntfield.Engine.Color(0.4f, 0.6f, 0.3f) };
        ground.transform.position = new Vector3(78f, 0f, 78f);
    }

    /// <summary>A window check the headless tests cannot make: a camera with a target texture draws a red box on
    /// blue into it, and Texture2D.ReadPixels brings those pixels back.</summary>
    static bool TargetReadback(SharedWindow shared)
    {
        using var host = TestHost.Create(shared);
        // Assigned by the scene's build action, so it may be used only after the host has started
        // the scene.
        Stuntfield.Engine.Camera cam = null!;
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "target", () =>
        {
            var go = new GameObject("Target Camera");
            go.transform.position = new Vector3(0, 0, -5f);
            cam = go.AddComponent<Stuntfield.Engine.Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Stuntfield.Engine.Color(0f, 0f, 1f);
            cam.targetTexture = new RenderTexture(64, 48);
            var box = new GameObject("Box");
            box.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(Vector3.One);
            box.AddComponent<MeshRenderer>().sharedMaterial = new Stuntfield.Engine.Material(MaterialKind.Unlit, "Red") { color = new Stuntfield.Engine.Color(1f, 0f, 0f) };
        }) });
        host.Start("0");
        host.RunFrames(2);
        // Draws the target once more on request, directly before the pixels are read.
        cam.Render();
        RenderTexture.active = cam.targetTexture;
        var read = new Stuntfield.Engine.Texture2D(64, 48);
        read.ReadPixels(new RectInt(0, 0, 64, 48), 0, 0);
        // The active target is static state; clearing it keeps later reads from going to this
        // texture.
        RenderTexture.active = null;
        var centre = read.GetPixel(32, 24);
        var corner = read.GetPixel(2, 2);
        // The box sits in the middle of the view, so the centre must be red and a pixel near the
        // corner must show the blue background. The wide thresholds allow for small colour
        // differences. A failure is reported and printed as 0, but the bench goes on.
        bool ok = centre.r > 0.8f && centre.b < 0.2f && corner.b > 0.8f && corner.r < 0.2f;
        if (!ok) Console.Error.WriteLine($"target readback: centre {centre}, corner {corner}");
        return ok;
    }

    /// <summary>Bytes per frame while a dynamic mesh (as the skid marks) gets new vertices every frame: the
    /// backend rewrites its buffers in place instead of building new ones.</summary>
    static double DynamicMeshAllocation(SharedWindow shared)
    {
        using var host = TestHost.Create(shared);
        Stuntfield.Engine.Mesh mesh = null!;
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "dynamic", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 2f, -6f);
            cam.AddComponent<Stuntfield.Engine.Camera>();
            mesh = MeshBuilder.Plane(4f, 4f, 16, 16);
            mesh.MarkDynamic();
            var go = new GameObject("Marks");
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = new Stuntfield.Engine.Material(MaterialKind.Transparent, "Marks") { color = new Stuntfield.Engine.Color(0f, 0f, 0f, 0.5f) };
        }) });
        host.Start("0");
        // Fetched once, outside the measured action, so that the action creates no vertex array
        // itself.
        var vertices = mesh.vertices;
        return Measure.BytesPer(10, 100, () =>
        {
            vertices[0].Y += 0.001f;
            // Assigning through the property is what hands the mesh its new vertices each frame;
            // the tiny shift above makes the data really differ.
            mesh.vertices = vertices;
            host.RunFrame(1f / 60f);
        });
    }

    internal readonly record struct PlainDraw(Stuntfield.Engine.Mesh mesh, Matrix4x4 world, Vector4 color, Stuntfield.Engine.Texture2D? texture, Vector4 uvST);

    /// <summary>The engine's opaque lit geometry (the static batches as the engine made them) drawn by a plain raylib
    /// loop: raylib's DrawMesh with the engine's own lit shader, the same textures (mipmapped, trilinear), tiling and
    /// fog, one texture bind and colour per draw, in the same window. What it leaves out is the engine's work around
    /// the draws and the features raylib has no counterpart for: culling, shadows, sky, transparency, particles and
    /// the post pass. So "q0_vs_plain" (no shadows, no post) is the engine's overhead, "q2_vs_plain" the full look's
    /// cost on top.</summary>
    static unsafe (double, double) PlainLoop(List<PlainDraw> geometry, Matrix4x4 view, float fov, Vector4 fog, Stuntfield.Engine.Color fogColor)
    {
        var shader = RL.LoadShaderFromMemory(ShaderSources.Scene, ShaderSources.LitFragment);
        int uvST = RL.GetShaderLocation(shader, "uvST");
        void Set(string n, Vector4 v) => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, n), v, ShaderUniformDataType.Vec4);
        void Set3(string n, Vector3 v) => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, n), v, ShaderUniformDataType.Vec3);
        // The light is a set of constants, not the scene's own, so the picture may differ in shade
        // from the engine's. Uniform values stay with the shader program, so setting them once
        // before the loop is enough.
        Set3("sunDir", Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.3f)));
        Set3("sunColor", new Vector3(0.95f));
        Set3("ambientSky", new Vector3(0.5f, 0.56f, 0.66f));
        Set3("ambientGround", new Vector3(0.3f, 0.32f, 0.34f));
        Set("fogParams", fog);
        Set("fogColor", new Vector4(fogColor.r, fogColor.g, fogColor.b, 1f));
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        var uploaded = new List<(RlMesh mesh, Matrix4x4 world, Raylib_cs.Color color, Raylib_cs.Texture2D texture, Vector4 uvST)>();
        var meshes = new Dictionary<Stuntfield.Engine.Mesh, RlMesh[]>();
        var textures = new Dictionary<Stuntfield.Engine.Texture2D, Raylib_cs.Texture2D>();
        var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (var d in geometry)
        {
            // Each mesh is uploaded once however many draws use it, and the same goes for textures
            // below.
            if (!meshes.TryGetValue(d.mesh, out var rm)) meshes[d.mesh] = rm = Upload(d.mesh);
            var tex = white;
            // A draw without a texture skips the lookup and keeps white. On a miss TryGetValue
            // resets tex to its default, so the upload must assign it again.
            if (d.texture != null && !textures.TryGetValue(d.texture, out tex)) textures[d.texture] = tex = Upload(d.texture);
            var c = new Raylib_cs.Color((byte)(d.color.X * 255), (byte)(d.color.Y * 255), (byte)(d.color.Z * 255), (byte)255);
            // System.Numerics keeps the translation in the last row and raylib reads it from the
            // last column, hence the transpose. A mesh split into chunks becomes several draws
            // with the same matrix, colour and texture.
            foreach (var chunk in rm) uploaded.Add((chunk, Matrix4x4.Transpose(d.world), c, tex, d.uvST));
        }
        // Inverting the view gives the camera's placement: the translation is its position, and
        // the third row its z axis, used as the viewing direction. Up is fixed to world Y, so any
        // roll would be lost.
        Matrix4x4.Invert(view, out var camWorld);
        var camera = new Camera3D
        {
            Position = camWorld.Translation,
            Target = camWorld.Translation + new Vector3(camWorld.M31, camWorld.M32, camWorld.M33),
            Up = Vector3.UnitY, FovY = fov, Projection = CameraProjection.Perspective,
        };
        var result = Time(() =>
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.SkyBlue);
            RL.BeginMode3D(camera);
            Rlgl.SetCullFace(0); // the engine's clockwise front faces, as the engine draws them
            foreach (var (mesh, world, color, texture, st) in uploaded)
            {
                material.Maps[0].Color = color;
                material.Maps[0].Texture = texture;
                RL.SetShaderValue(shader, uvST, st, ShaderUniformDataType.Vec4);
                RL.DrawMesh(mesh, material, world);
            }
            // Culling is global state, so raylib's usual back-face setting is put back before
            // anything else draws.
            Rlgl.SetCullFace(1);
            RL.EndMode3D();
            RL.EndDrawing();
        });
        foreach (var m in meshes.Values) foreach (var chunk in m) RL.UnloadMesh(chunk);
        // The white texture is not in this dictionary: it wraps rlgl's own default texture, which
        // must not be unloaded here.
        foreach (var t in textures.Values) RL.UnloadTexture(t);
        RL.UnloadShader(shader);
        return result;
    }

    static unsafe Raylib_cs.Texture2D Upload(Stuntfield.Engine.Texture2D t)
    {
        fixed (Color32* p = t.RawPixels)
        {
            var tex = new Raylib_cs.Texture2D { Id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1), Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Must come before the filter is set: raylib uses mipmaps for trilinear filtering only
            // when the texture's Mipmaps count is above 1, and this call updates that count
            // through the ref.
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            RL.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    /// <summary>The mesh in chunks of at most 65,000 vertices (raylib draws 16-bit indices), as the engine uploads it.</summary>
    static RlMesh[] Upload(Stuntfield.Engine.Mesh m)
    {
        var chunks = new List<RlMesh>();
        var tris = m.triangles;
        // Source vertex index to its index in the current chunk; local is the reverse, listing
        // source indices in chunk order.
        var map = new Dictionary<int, int>();
        var local = new List<int>();
        var idx = new List<ushort>();
        void Flush()
        {
            // Builds and uploads one chunk from the collected indices, then empties the
            // collections so that the next chunk numbers its vertices from 0. A vertex used by two
            // chunks is copied into both.
            var rm = new RlMesh(local.Count, idx.Count / 3);
            rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocIndices(); rm.AllocTexCoords();
            var pv = rm.VerticesAs<Vector3>(); var pn = rm.NormalsAs<Vector3>(); var pt = rm.TexCoordsAs<Vector2>(); var pc = rm.ColorsAs<Color32>();
            for (int i = 0; i < local.Count; i++)
            {
                int o = local[i];
                pv[i] = m.vertices[o];
                pn[i] = m.normals[o];
                // Texture coordinates and colours may be missing or short and fall back to zero
                // and white. Normals have no fallback and must cover each vertex used.
                pt[i] = o < m.uv.Length ? m.uv[o] : Vector2.Zero;
                pc[i] = o < m.colors32.Length ? m.colors32[o] : new Color32(255, 255, 255);
            }
            idx.ToArray().CopyTo(rm.IndicesAs<ushort>());
            RL.UploadMesh(ref rm, false);
            chunks.Add(rm);
            map.Clear(); local.Clear(); idx.Clear();
        }
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Checked before a triangle is added, so none is split between chunks. It assumes
            // three new vertices even if some are shared: 64,997 still passes, 64,998 starts a new
            // chunk. The highest index is thus 64,999, which fits a ushort.
            if (local.Count + 3 > 65000) Flush();
            for (int k = 0; k < 3; k++)
            {
                // Reuses a vertex already in the chunk. Triangles 5,6,7 and 5,7,8 become 0,1,2 and
                // 0,2,3: six indices but four vertices.
                if (!map.TryGetValue(tris[i + k], out int l)) { map[tris[i + k]] = l = local.Count; local.Add(tris[i + k]); }
                idx.Add((ushort)l);
            }
        }
        // Uploads the last, partly filled chunk. A mesh without triangles gives an empty array and
        // so no draws.
        if (idx.Count > 0) Flush();
        return chunks.ToArray();
    }
}
