using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Stuntfield.Bench;

/// <summary>Frame times of the showcase scene and a 5,000-box merged city block at 1280×720, quality 0 and 2,
/// against the same geometry drawn by a plain raylib loop. Needs a window (run under xvfb-run).</summary>
public static class RenderBench
{
    internal const int Warmup = 60, Frames = 300;

    /// <summary>Lends the one window to several hosts: disposing a host must not close it.</summary>
    internal sealed class SharedWindow : IPlatformBackend
    {
        public readonly RaylibBackend inner;
        public SharedWindow(RaylibBackend b) => inner = b;
        public bool IsHeadless => false;
        public IInputSource Input => inner.Input;
        public (int width, int height) WindowSize => inner.WindowSize;
        public bool CloseRequested => false;
        public double RealTime => inner.RealTime;
        public void Initialize(Runtime runtime) => inner.Initialize(runtime);
        public void Render(Runtime runtime) => inner.Render(runtime);
        public bool Screenshot(string path) => inner.Screenshot(path);
        public void PumpAudio(Runtime runtime, float seconds) { }
        public void Dispose() { }
    }

    public static void Run()
    {
        using var window = new RaylibBackend(1280, 720, mute: true);
        window.SetTargetFps(0);
        var shared = new SharedWindow(window);
        foreach (var (name, build) in Scenes)
        {
            List<(Stuntfield.Engine.Mesh mesh, Matrix4x4 world, Vector4 color)> geometry = new();
            Matrix4x4 view = default; float fov = 60f;
            foreach (int quality in new[] { 0, 2 })
            {
                using var host = new GameHost(shared);
                SceneManager.SetBuildList(new[] { new SceneDefinition(0, name, build) });
                QualitySettings.SetQualityLevel(quality);
                host.Start("0");
                var (median, p99) = Time(() => host.RunFrame(1f / 60f));
                var (calls, _) = window.LastFrameStats;
                Measure.Print($"render_{name}_q{quality}_frame_median", median, "ms");
                Measure.Print($"render_{name}_q{quality}_frame_p99", p99, "ms");
                Measure.Print($"render_{name}_q{quality}_draw_calls", calls, "calls");
                Measure.Print($"render_{name}_q{quality}_alloc_per_frame", Measure.BytesPer(10, 100, () => host.RunFrame(1f / 60f)), "bytes");
                if (quality == 0)
                {
                    geometry.Clear();
                    foreach (var r in RenderRegistry.Current.Renderers)
                        if (r.meshFilter?.sharedMesh is { } m && r.sharedMaterial is { } mat && !mat.isTransparent)
                            geometry.Add((m, r.transform.localToWorldMatrix, mat.color));
                    var cam = Camera.main!;
                    view = cam.worldToCameraMatrix; fov = cam.fieldOfView;
                    EngineQ0[name] = median;
                }
                else EngineQ2[name] = median;
            }
            var (pm, pp) = PlainLoop(geometry, view, fov);
            Measure.Print($"render_{name}_plain_raylib_frame_median", pm, "ms");
            Measure.Print($"render_{name}_plain_raylib_frame_p99", pp, "ms");
            Measure.Print($"render_{name}_q0_vs_plain_ratio", EngineQ0[name] / pm, "x");
            Measure.Print($"render_{name}_q2_vs_plain_ratio", EngineQ2[name] / pm, "x");
        }
    }

    internal static readonly (string name, Action build)[] Scenes = { ("showcase", Stuntfield.Scenes.ShowcaseScene.Build), ("city_5000", BuildCity) };

    static readonly Dictionary<string, double> EngineQ0 = new(), EngineQ2 = new();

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
        var random = new Random(5);
        var mesh = MeshBuilder.Box(Vector3.One);
        for (int i = 0; i < 5000; i++)
        {
            var go = new GameObject("b") { isStatic = true };
            go.transform.SetParent(root.transform, false);
            float h = 2f + random.Next(0, 8) * 1.5f;
            go.transform.localPosition = new Vector3((i % 71) * 2.2f, h / 2f, (i / 71) * 2.2f);
            go.transform.localScale = new Vector3(1.8f, h, 1.8f);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
        StaticBatcher.Combine(root);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(400f, 400f);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Stuntfield.Engine.Material(MaterialKind.Lit, "Ground") { color = new Stuntfield.Engine.Color(0.4f, 0.6f, 0.3f) };
        ground.transform.position = new Vector3(78f, 0f, 78f);
    }

    /// <summary>The same meshes drawn with raylib's own DrawMesh and a simple lit shader: no engine, no culling,
    /// no shadows, no sky.</summary>
    static unsafe (double, double) PlainLoop(List<(Stuntfield.Engine.Mesh mesh, Matrix4x4 world, Vector4 color)> geometry, Matrix4x4 view, float fov)
    {
        // The engine's own lit shader, so the comparison measures the engine's work around the draws.
        var shader = RL.LoadShaderFromMemory(ShaderSources.Scene, ShaderSources.LitFragment);
        void Set(string n, Vector4 v) => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, n), v, ShaderUniformDataType.Vec4);
        void Set3(string n, Vector3 v) => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, n), v, ShaderUniformDataType.Vec3);
        Set("uvST", new Vector4(1, 1, 0, 0));
        Set3("sunDir", Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.3f)));
        Set3("sunColor", new Vector3(0.95f));
        Set3("ambientSky", new Vector3(0.5f, 0.56f, 0.66f));
        Set3("ambientGround", new Vector3(0.3f, 0.32f, 0.34f));
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        var uploaded = new List<(RlMesh mesh, Matrix4x4 world, Raylib_cs.Color color)>();
        var cache = new Dictionary<Stuntfield.Engine.Mesh, RlMesh>();
        foreach (var (m, world, color) in geometry)
        {
            if (!cache.TryGetValue(m, out var rm)) cache[m] = rm = Upload(m);
            uploaded.Add((rm, Matrix4x4.Transpose(world), new Raylib_cs.Color((byte)(color.X * 255), (byte)(color.Y * 255), (byte)(color.Z * 255), (byte)255)));
        }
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
            foreach (var (mesh, world, color) in uploaded)
            {
                material.Maps[0].Color = color;
                RL.DrawMesh(mesh, material, world);
            }
            RL.EndMode3D();
            RL.EndDrawing();
        });
        foreach (var m in cache.Values) RL.UnloadMesh(m);
        RL.UnloadShader(shader);
        return result;
    }

    static RlMesh Upload(Stuntfield.Engine.Mesh m)
    {
        var tris = m.triangles;
        var rm = new RlMesh(m.vertexCount, tris.Length / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocIndices(); rm.AllocTexCoords();
        m.vertices.CopyTo(rm.VerticesAs<Vector3>());
        m.normals.CopyTo(rm.NormalsAs<Vector3>());
        var c = rm.ColorsAs<Color32>();
        for (int i = 0; i < m.vertexCount; i++) c[i] = i < m.colors32.Length ? m.colors32[i] : new Color32(255, 255, 255);
        var idx = rm.IndicesAs<ushort>();
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        RL.UploadMesh(ref rm, false);
        return rm;
    }
}
