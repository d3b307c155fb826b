/*
 * Checks what drawing depends on without looking at pixels: camera projection and culling, the
 * registry of renderers, materials and meshes, quality levels, static batching and particles. Most
 * tests pass a scene builder to Host, which runs one frame, and then read the engine's static
 * state, such as Camera.main or RenderRegistry.Current. That state belongs to the host in use, so
 * each test makes its own host and disposes it at the end. MakeCamera and Box supply the objects
 * whose sizes the expected numbers rest on.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

public class SceneRenderingTests
{
    /// <summary>
    /// Runs one frame before returning, so a test begins with a scene that has already been updated
    /// once; particle systems may have emitted by then. The caller owns the host and disposes it.
    /// </summary>
    static GameHost Host(Action build)
    {
        var host = TestHost.Scene(build, "test");
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// The position is set before LookAt, since the direction is taken from where the camera
    /// stands. The tests' numbers rest on the 60 degree vertical view and on the planes at 0.3 and
    /// 100.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 lookAt, string tag = "MainCamera")
    {
        var go = new GameObject("Main Camera") { tag = tag };
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var c = go.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.nearClipPlane = 0.3f;
        c.farClipPlane = 100f;
        return c;
    }

    /// <summary>
    /// A box of size 1, so its bounds reach 0.5 to each side of the position. Without a material
    /// each call makes a new one, so renderers meant to share one must be given it.
    /// </summary>
    static MeshRenderer Box(string name, Vector3 position, Material? material = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material ?? new Material();
        return r;
    }

    /// <summary>
    /// The expected centre of 640, 360 is that of a 1280 × 720 screen. Y grows upwards, and Z is
    /// the distance in front of the camera in world units.
    /// </summary>
    [Fact]
    public void Projection_PutsPointsAheadInTheCentreAndPlusXOnTheRight()
    {
        using var host = Host(() => MakeCamera(Vector3.Zero, Vector3.UnitZ));
        var cam = Camera.main!;
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 10)).Y > 360f);
        // The top edge of the view is at half the vertical field of view.
        float top = 10f * MathF.Tan(30f * Mathf.Deg2Rad);
        // At distance 10 the half height is 10 × tan 30°, about 5.77, and a point there lands on
        // the top row, 720.
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 1);
    }

    /// <summary>
    /// The camera is moved and turned, so a mistake in either step would show on the way back. The
    /// cases take a point near the upper left, the lower right corner and the centre, each at
    /// another depth.
    /// </summary>
    [Theory]
    [InlineData(100f, 600f, 5f)]
    [InlineData(1280f, 0f, 20f)]
    [InlineData(640f, 360f, 1f)]
    public void ScreenToWorldPoint_InvertsWorldToScreenPoint(float x, float y, float z)
    {
        using var host = Host(() => MakeCamera(new Vector3(3, 2, -5), new Vector3(0, 1, 4)));
        var cam = Camera.main!;
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, z));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void ScreenPointToRay_ThroughTheCentreLooksForward()
    {
        using var host = Host(() => MakeCamera(new Vector3(1, 2, 3), new Vector3(1, 2, 10)));
        var ray = Camera.main!.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(new Vector3(1, 2, 3), ray.origin);
        Assert.True(Vector3.Dot(ray.direction, Vector3.UnitZ) > 0.9999f);
        // Half the view's width at distance 1 is tan 30° × 16 / 9, about 1.03, so the ray through
        // the right edge has an X of about 0.72 once normalised.
        var rightRay = Camera.main!.ScreenPointToRay(new Vector2(1280, 360));
        Assert.True(rightRay.direction.X > 0.5f);
    }

    /// <summary>
    /// At distance 10 the view reaches about 10.3 to each side, so the box at -60 is out, as are
    /// the one behind the camera and the one at 150, past the far plane. The last box spans 0 to 1
    /// and is cut by the near plane at 0.3: being partly inside is enough to be visible.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(-60f, 0f, 10f, false)]
    [InlineData(0f, 0f, 150f, false)]
    [InlineData(0f, 0f, 0.5f, true)]
    public void FrustumCulling_TestsBoundsAgainstTheView(float x, float y, float z, bool visible)
    {
        using var host = Host(() => MakeCamera(Vector3.Zero, Vector3.UnitZ));
        var cam = Camera.main!;
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        var b = new Bounds(new Vector3(x, y, z), Vector3.One);
        Assert.Equal(visible, GeometryUtility.TestPlanesAABB(planes, b));
    }

    /// <summary>
    /// The box at 80 lies within the camera's far plane of 100, so the quality level alone decides.
    /// At level 0 the view must end before the box's near face at 79.5. The planes are calculated
    /// again after each change, as a set made earlier would not follow the level.
    /// </summary>
    [Fact]
    public void LowQuality_ShortensTheDrawDistance()
    {
        using var host = Host(() => MakeCamera(Vector3.Zero, Vector3.UnitZ));
        var cam = Camera.main!;
        var b = new Bounds(new Vector3(0, 0, 80f), Vector3.One);
        QualitySettings.SetQualityLevel(2);
        Assert.True(GeometryUtility.TestPlanesAABB(GeometryUtility.CalculateFrustumPlanes(cam), b));
        QualitySettings.SetQualityLevel(0);
        Assert.False(GeometryUtility.TestPlanesAABB(GeometryUtility.CalculateFrustumPlanes(cam), b));
    }

    /// <summary>
    /// The scale makes the half sizes 1, 0.5, 0.5, and a quarter turn about Y swaps X and Z to give
    /// 0.5, 0.5, 1. The rotation leaves small rounding errors, so the comparison has a tolerance.
    /// </summary>
    [Fact]
    public void Renderer_BoundsFollowTheTransformAndScale()
    {
        using var host = Host(() => Box("box", new Vector3(5, 0, 0)));
        var r = EngineObject.FindObjectOfType<MeshRenderer>()!;
        Assert.Equal(new Vector3(5, 0, 0), r.bounds.center);
        r.transform.localScale = new Vector3(2, 1, 1);
        r.transform.rotation = VectorUtil.Euler(0, 90, 0);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), r.bounds.extents, new Vec3Near(1e-4f));
    }

    /// <summary>
    /// Disabling a renderer or deactivating its object shows in the list at once, without a frame
    /// in between. After Destroy a frame is run before the list is read.
    /// </summary>
    [Fact]
    public void Registry_TracksEnabledRenderersCamerasAndLights()
    {
        MeshRenderer a = null!, b = null!;
        using var host = Host(() =>
        {
            a = Box("a", Vector3.Zero); b = Box("b", Vector3.One);
            new GameObject("sun").AddComponent<Light>();
            MakeCamera(Vector3.Zero, Vector3.UnitZ);
        });
        var reg = RenderRegistry.Current;
        Assert.Equal(2, reg.Renderers.Count);
        a.enabled = false;
        Assert.Single(reg.Renderers);
        Assert.Same(b, reg.Renderers[0]);
        b.gameObject.SetActive(false);
        Assert.Empty(reg.Renderers);
        a.enabled = true;
        // The object of b is still inactive, so a is the sole entry again.
        Assert.Same(a, reg.Renderers[0]);
        EngineObject.Destroy(a.gameObject);
        host.RunFrames(1);
        Assert.Empty(reg.Renderers);
        Assert.Single(reg.Lights);
        // The test does not assign a sun; the one light in the scene is enough for it to be found.
        Assert.NotNull(RenderSettings.sun);
    }

    /// <summary>
    /// The untagged camera is made first, so being first does not make a camera the main one. With
    /// the tagged camera disabled the result is null, not the other camera.
    /// </summary>
    [Fact]
    public void MainCamera_IsTheEnabledCameraTaggedMainCamera()
    {
        Camera other = null!, main = null!;
        using var host = Host(() =>
        {
            other = MakeCamera(Vector3.Zero, Vector3.UnitZ, "Untagged");
            main = MakeCamera(Vector3.One, Vector3.UnitZ);
        });
        Assert.Same(main, Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);
        main.enabled = false;
        Assert.Null(Camera.main);
        main.enabled = true;
        Assert.Same(main, Camera.main);
    }

    [Fact]
    public void Material_InstanceIsMadeOnFirstAccessAndLeavesTheSharedOneAlone()
    {
        var shared = new Material(MaterialKind.Water, "Water");
        shared.SetFloat("_WaveScale", 0.1f);
        MeshRenderer r1 = null!, r2 = null!;
        using var host = Host(() => { r1 = Box("a", Vector3.Zero, shared); r2 = Box("b", Vector3.One, shared); });
        Assert.Same(shared, r1.sharedMaterial);
        // The first read of material copies the shared one and puts the copy in its place on this
        // renderer, so sharedMaterial returns the copy from then on. The second box keeps the
        // original.
        var inst = r1.material!;
        Assert.NotSame(shared, inst);
        Assert.Same(inst, r1.material);
        Assert.Same(inst, r1.sharedMaterial);
        Assert.Equal(0.1f, inst.GetFloat("_WaveScale"));
        inst.SetFloat("_WaveScale", 0.5f);
        inst.color = Color.red;
        Assert.Equal(0.1f, shared.GetFloat("_WaveScale"));
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, r2.sharedMaterial);

        // A cloned object starts with the same material as its source, here the copy made above.
        // Reading material on the clone makes another copy, so the two can then be changed
        // separately.
        var copy = EngineObject.Instantiate(r1.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(inst, copy.sharedMaterial);
        Assert.NotSame(inst, copy.material);
    }

    /// <summary>
    /// A float that was not set reads as 0, while HasProperty tells whether a vector was set.
    /// "_MainTex" and "_Color" lead to the same values as mainTextureOffset and color. A material
    /// counts as transparent through its kind, an alpha below 1 or its render queue, and any one of
    /// these is enough.
    /// </summary>
    [Fact]
    public void Material_NamedParametersAndTextureOffsets()
    {
        var m = new Material(MaterialKind.Water);
        Assert.Equal(0f, m.GetFloat("_WaveScale"));
        Assert.False(m.HasProperty("_WaveOffset"));
        m.SetVector("WaveSpeed", new Vector4(19, 9, -16, -7));
        m.SetVector("_WaveOffset", new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.True(m.HasProperty("_WaveOffset"));
        Assert.Equal(new Vector4(19, 9, -16, -7), m.GetVector("WaveSpeed"));
        m.SetTextureOffset("_MainTex", new Vector2(2.5f, 0f));
        Assert.Equal(new Vector2(2.5f, 0f), m.mainTextureOffset);
        Assert.Equal(new Vector2(2.5f, 0f), m.GetTextureOffset("_MainTex"));
        m.SetColor("_Color", Color.green);
        Assert.Equal(Color.green, m.color);
        Assert.True(m.isTransparent);
        Assert.False(new Material(MaterialKind.Lit).isTransparent);
        Assert.True(new Material(MaterialKind.Lit) { color = new Color(1, 1, 1, 0.5f) }.isTransparent);
        Assert.True(new Material(MaterialKind.Unlit) { renderQueue = Material.TransparentQueue }.isTransparent);
    }

    /// <summary>
    /// The first read of mesh makes the copy and later reads return the same one. Changing a vertex
    /// of it must leave the shared box as it was, since other filters may show that box.
    /// </summary>
    [Fact]
    public void MeshFilter_MeshGivesAnOwnCopySoEditsStayLocal()
    {
        var shared = MeshBuilder.Box(Vector3.One);
        var go = GameObject.CreateTemplate("t");
        var f1 = go.AddComponent<MeshFilter>();
        f1.sharedMesh = shared;
        var own = f1.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, f1.mesh);
        own.vertices[0] = new Vector3(9, 9, 9);
        Assert.NotEqual(new Vector3(9, 9, 9), shared.vertices[0]);
    }

    /// <summary>
    /// Levels outside 0 to 2 are brought to the nearest one, so 7 behaves as 2 and -3 as 0. Level 1
    /// has a shadow map and post effects but no soft shadows.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 1024, false, true)]
    [InlineData(2, 1024, true, true)]
    [InlineData(7, 1024, true, true)]
    [InlineData(-3, 0, false, false)]
    public void QualityLevels_SwitchShadowsAndPostEffects(int requested, int shadowMap, bool soft, bool post)
    {
        using var host = Host(() => { });
        QualitySettings.SetQualityLevel(requested, true);
        Assert.Equal(Math.Clamp(requested, 0, 2), QualitySettings.GetQualityLevel());
        Assert.Equal(shadowMap, QualitySettings.shadowResolution);
        Assert.Equal(soft, QualitySettings.current.softShadows);
        Assert.Equal(post, QualitySettings.current.postEffects);
    }

    /// <summary>
    /// Creating the second host makes it the current one, and it starts at level 2 whatever the
    /// first was set to. Use switches back, and the first host's level is still there.
    /// </summary>
    [Fact]
    public void QualityLevel_BelongsToOneGame()
    {
        using var a = Host(() => { });
        QualitySettings.SetQualityLevel(0);
        using var b = TestHost.Create();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        a.Use();
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// The range is 0 to 0.12. NaN needs a case of its own, because an ordinary clamp compares with
    /// it and lets it through.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.15f, 0.12f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void RadialBlur_ClampsItsIntensity(float set, float expected)
    {
        var blur = GameObject.CreateTemplate("cam").AddComponent<RadialBlur>();
        blur.intensity = set;
        Assert.Equal(expected, blur.intensity);
    }

    /// <summary>
    /// The car shares the brick material but is not static, and the window is static but
    /// transparent, so both must stay out of the batch and keep drawing.
    /// </summary>
    [Fact]
    public void StaticBatcher_MergesStaticRenderersPerMaterialAndDisablesThem()
    {
        var brick = new Material(MaterialKind.Lit, "Brick");
        var glass = new Material(MaterialKind.Transparent, "Glass");
        GameObject root = null!;
        MeshRenderer moving = null!, see = null!;
        using var host = Host(() =>
        {
            root = new GameObject("block") { isStatic = true };
            for (int i = 0; i < 50; i++)
            {
                var r = Box("house" + i, new Vector3(i * 2, 0, 0), brick);
                r.gameObject.isStatic = true;
                r.transform.SetParent(root.transform, true);
            }
            moving = Box("car", Vector3.Zero, brick);
            moving.transform.SetParent(root.transform, true);
            see = Box("window", Vector3.Zero, glass);
            see.gameObject.isStatic = true;
            see.transform.SetParent(root.transform, true);
            StaticBatcher.Combine(root, 1000f);
        });
        var reg = RenderRegistry.Current;
        var batches = reg.Renderers.Where(r => r.isPartOfStaticBatch && r.enabled).ToList();
        Assert.Single(batches);
        // A box has 24 vertices, four for each of six faces, so 50 houses give 1200.
        Assert.Equal(50 * 24, batches[0].meshFilter!.sharedMesh!.vertexCount);
        Assert.Same(brick, batches[0].sharedMaterial);
        Assert.True(moving.enabled);
        Assert.True(see.enabled);
        // The batch, the car and the window are left. The 50 houses are disabled and so have gone
        // from the registry, which keeps them from being drawn twice.
        Assert.Equal(3, reg.Renderers.Count);
        var b = batches[0].bounds;
        // The houses stand at 0, 2 and so on up to 98, so with half a box at each end the batch
        // spans -0.5 to 98.5. It shows that the positions went into the merged vertices.
        Assert.Equal(-0.5f, b.min.X, 3);
        Assert.Equal(98.5f, b.max.X, 3);
    }

    /// <summary>
    /// The 3000 boxes share a mesh and a material, so the vertex count alone forces a split: 3000 ×
    /// 24 is 72,000, too many for one batch. The sum at the end shows that no box was lost or added
    /// twice at the split.
    /// </summary>
    [Fact]
    public void StaticBatcher_SplitsLargeGroupsBelowTheIndexLimit()
    {
        using var host = Host(() =>
        {
            var root = new GameObject("city");
            var mat = new Material();
            var mesh = MeshBuilder.Box(Vector3.One);
            for (int i = 0; i < 3000; i++)
            {
                var go = new GameObject("b") { isStatic = true };
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = new Vector3(i % 60, 0, i / 60);
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            }
            StaticBatcher.Combine(root, 1000f);
        });
        var batches = RenderRegistry.Current.Renderers.Where(r => r.isPartOfStaticBatch).ToList();
        Assert.Equal(2, batches.Count);
        Assert.All(batches, r => Assert.True(r.meshFilter!.sharedMesh!.vertexCount <= StaticBatcher.MaxVerticesPerBatch));
        Assert.Equal(3000 * 24, batches.Sum(r => r.meshFilter!.sharedMesh!.vertexCount));
    }

    /// <summary>
    /// A lifetime of 10 seconds and room for 1000 particles mean that none die or are refused
    /// during the test, so the count rises by emission alone. At 60 a second one second gives 60,
    /// with 2 either way for frame rounding.
    /// </summary>
    [Fact]
    public void Particles_EmitOnTheGameClockAndHoldWhilePaused()
    {
        ParticleSystem ps = null!;
        using var host = Host(() =>
        {
            ps = ParticleSystem.Create(new GameObject("sparks"), ParticlePreset.Sparks);
            ps.emissionRate = 60f; ps.startLifetime = 10f; ps.lifetimeJitter = 0f; ps.maxParticles = 1000;
        });
        // The frame run by Host may have emitted already, so the count is taken as a difference.
        int before = ps.particleCount;
        host.RunSeconds(1f);
        Assert.InRange(ps.particleCount - before, 58, 62);
        var firstY = ps.Particles[0].position.Y;
        // With the time scale at 0 the host still runs frames, but neither the count nor a
        // particle's height may change. The scale is set back to 1 at the end.
        Time.timeScale = 0f;
        int held = ps.particleCount;
        host.RunSeconds(1f);
        Assert.Equal(held, ps.particleCount);
        Assert.Equal(firstY, ps.Particles[0].position.Y);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// At 0.6 seconds emission has ended at 0.5, while particles that live for 1 second remain. The
    /// last of them die at about 1.5, before the check at 1.8. Emit still works on the stopped
    /// system and adds exactly the number asked for.
    /// </summary>
    [Fact]
    public void Particles_OneShotStopsEmittingAndDiesOut()
    {
        ParticleSystem ps = null!;
        using var host = Host(() =>
        {
            ps = ParticleSystem.Create(new GameObject("confetti"), ParticlePreset.Confetti);
            ps.loop = false; ps.duration = 0.5f; ps.startLifetime = 1f; ps.lifetimeJitter = 0f;
        });
        host.RunSeconds(0.6f);
        Assert.True(ps.particleCount > 0);
        Assert.False(ps.isEmitting);
        host.RunSeconds(1.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);
    }

    /// <summary>
    /// With playOnAwake off the particle at index 0 is the one from Emit. A fixed speed of 1 and no
    /// cone spread take chance out of its start, so after a second gravity must have turned its
    /// velocity downwards.
    /// </summary>
    [Fact]
    public void Particles_GravityPullsSparksDown()
    {
        ParticleSystem ps = null!;
        using var host = Host(() =>
        {
            ps = ParticleSystem.Create(new GameObject("s"), ParticlePreset.Sparks);
            ps.playOnAwake = false; ps.startLifetime = 5f; ps.lifetimeJitter = 0f; ps.coneAngle = 0f; ps.startSpeed = 1f; ps.speedJitter = 0f;
        });
        ps.Emit(1);
        host.RunSeconds(1f);
        Assert.True(ps.Particles[0].velocity.Y < 0f);
    }

    /// <summary>
    /// Compares by distance, for values that went through a rotation. Two vectors within the
    /// tolerance may differ in their bits, so the hash is the same for all of them, as equal values
    /// must have equal hashes.
    /// </summary>
    sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        readonly float tolerance;
        public Vec3Near(float t) => tolerance = t;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
