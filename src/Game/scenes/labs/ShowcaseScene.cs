/*
 * Builds a test scene entirely in code, with geometry, materials, lighting, particles and a small
 * control panel. Build is the entry point and calls one helper per group of objects. Cameras
 * returns the blur effect, which Build keeps and hands to Panel last so that the slider can drive
 * it. Solid is the shared way to make a mesh object, and callers adjust the object it returns. Sky
 * writes to the global RenderSettings, which therefore affect whatever is drawn while the scene is
 * up.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Scenes.Labs;

/// <summary>A look-development scene reachable with --scene showcase: every material kind, a shadowed car on a
/// textured road, a ring, water, particles, a loop and a sky with sun.</summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>Turns its object about the world's up axis (the ring and the car on show).</summary>
    public sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 40f;
        /// <summary>
        /// Scaling by deltaTime keeps the speed independent of frame rate: at 40 degrees per second
        /// a full turn takes 9 seconds.
        /// </summary>
        protected override void Update() => transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime, Space.World);
    }

    public static void Build()
    {
        Sky();
        var blur = Cameras();
        Ground();
        Road();
        Car();
        Props();
        Water();
        Effects();
        City();
        Panel(blur);
    }

    /// <summary>A small panel over the scene with one of every UI control; the slider and toggle drive the boost blur
    /// and the spinners, so the panel also shows the controls reaching the scene.</summary>
    static void Panel(RadialBlur blur)
    {
        var theme = Ui.Theme;
        // Declared before the controls because their handlers capture it, and filled by the last
        // Text below. A handler that ran before that label was built would find null.
        Text? status = null;
        Ui.Canvas("Showcase UI")
            .Panel("Showcase Panel", UiAnchor.TopRight, new Vector2(360, 330), new Vector2(-20, -20), color: new Color(0.06f, 0.08f, 0.16f, 0.78f), content: p => p
                .Text("SHOWCASE", UiAnchor.StretchTop, new Vector2(-32, 44), new Vector2(0, -14), 34, theme.text, TextAnchor.MiddleLeft, UiFonts.Bold, "Title")
                .Image("Boost Icon", UiAnchor.TopRight, new Vector2(44, 44), new Vector2(-18, -14), theme.track, UiTexture.Circle(64))
                .Image("Boost Gauge", UiAnchor.TopRight, new Vector2(44, 44), new Vector2(-18, -14), theme.primary, UiTexture.Circle(64), with: i =>
                {
                    // The gauge lies exactly over the track-coloured circle added before it, so
                    // the unfilled part shows the track. The fill is a fixed 0.65, or 234 of 360
                    // degrees, and the slider does not change it.
                    i.type = ImageType.Filled;
                    i.fillMethod = FillMethod.Radial360;
                    i.fillAmount = 0.65f;
                })
                .Column("Controls", UiAnchor.Stretch, new Vector2(-32, -80), new Vector2(0, -30), spacing: 12, content: c => c
                    .Text("Boost blur", size: new Vector2(328, 26), color: theme.mutedText, align: TextAnchor.MiddleLeft, fontSize: 24)
                    .Slider("Blur", 0f, RadialBlur.MaxIntensity, 0f, v =>
                    {
                        blur.intensity = v;
                        // Invariant formatting keeps the decimal point whatever the system's
                        // language, for example "Blur 0.012".
                        status!.text = FormattableString.Invariant($"Blur {v:0.000}");
                    }, size: new Vector2(328, 40))
                    .Toggle("Spin", true, on =>
                    {
                        // The spinners are looked up at each change, so the panel needs no
                        // reference to the objects that Props makes. A disabled spinner stops
                        // turning and keeps its angle.
                        foreach (var sp in EngineObject.FindObjectsOfType<Spinner>()) sp.enabled = on;
                        status!.text = on ? "Spinning" : "Stopped";
                    }, size: new Vector2(328, 44))
                    .Button("NEXT QUALITY", () =>
                    {
                        // The remainder wraps the last level round to the first: with three
                        // levels, 2 goes to 0. The label below reads the name after the switch, so
                        // it shows the new level.
                        QualitySettings.SetQualityLevel((QualitySettings.GetQualityLevel() + 1) % QualitySettings.levels.Count);
                        status!.text = "Quality " + QualitySettings.current.name;
                    }, size: new Vector2(328, 60), style: ButtonStyle.Secondary, fontSize: 28)
                    .Text("Quality " + QualitySettings.current.name, size: new Vector2(328, 30), fontSize: 24, name: "Status", with: t => status = t)));
    }

    static void Sky()
    {
        var sky = new Material(MaterialKind.Sky, "Showcase Sky") { color = Color.Hex("#3B7DD8") };
        sky.SetColor("_HorizonColor", Color.Hex("#CFE6F7"));
        sky.SetColor("_GroundColor", Color.Hex("#8A9A8C"));
        sky.SetFloat("_SunSize", 0.05f);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.5f, 0.56f, 0.66f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // The same colour as the sky's horizon, so distant ground fades into the sky without a
        // visible edge. Change both together.
        RenderSettings.fogColor = Color.Hex("#CFE6F7");
        RenderSettings.fogStartDistance = 90f;
        // Fog is complete at 320, well inside the camera's far plane of 600, so the cut at the far
        // plane is hidden. Halfway, at 205, it is half strength.
        RenderSettings.fogEndDistance = 320f;

        var sun = new GameObject("Directional light");
        sun.transform.rotation = VectorUtil.Euler(48f, -38f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.95f;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = 0.8f;
        RenderSettings.sun = light;
    }

    static RadialBlur Cameras()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(-8.5f, 4.2f, -9.5f);
        // Needs the position set above, since the direction is taken from there to the target.
        cam.transform.LookAt(new Vector3(0.5f, 1f, 3f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        c.farClipPlane = 600f;
        // Returned so that Build can pass it to Panel.
        return cam.AddComponent<RadialBlur>();
    }

    static void Ground()
    {
        var grass = new Material("Grass", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.Grass(), mainTextureScale = new Vector2(0.25f, 0.25f) };
        Solid("Ground", MeshBuilder.Plane(600f, 600f), grass, Vector3.Zero, isStatic: true);
    }

    static void Road()
    {
        var asphalt = new Material("Road", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.RoadMarkings() };
        var kerb = new Material("Kerb", MaterialKind.Lit, Color.Hex("#E8E4DA"));
        var line = MeshBuilder.StraightLine(new Vector3(0, 0.12f, -40f), Vector3.UnitZ, 140f, 4);
        var road = Solid("Road", MeshBuilder.Road(line, 8f, 0.3f, Color.white, Color.white, 0.08f), asphalt, Vector3.Zero, isStatic: true);
        // Solid assigns a single material, so the pair is set afterwards. Materials match the
        // mesh's parts by index, so the order matters: asphalt first, kerb second.
        road.GetComponent<MeshRenderer>()!.sharedMaterials = new Material?[] { asphalt, kerb };

        // A loop further down the road, shifted sideways so its exit clears the entry.
        var loopLine = MeshBuilder.LoopLine(new Vector3(0, 0.12f, 60f), Vector3.UnitZ, 9f, 9f, 40);
        var loop = Solid("Loop", MeshBuilder.Road(loopLine, 7f, 0.4f, Color.white, Color.white, 0.08f), asphalt, Vector3.Zero);
        loop.GetComponent<MeshRenderer>()!.sharedMaterials = new Material?[] { asphalt, kerb };
    }

    static void Car()
    {
        var paint = Color.Hex("#E63946");
        var glass = Color.Hex("#2B3A55");
        var tyre = Color.Hex("#22252B");
        var rim = Color.Hex("#C9CDD4");
        // The car is a list of simple shapes, each with its own colour and placement, merged into
        // one mesh below. The body, cabin and roof overlap slightly in height, for example the
        // body ends at 0.95 and the cabin starts at 0.925, so no gap shows.
        var parts = new List<CombineInstance>
        {
            new(MeshBuilder.Box(new Vector3(1.9f, 0.6f, 4.2f), paint), Matrix4x4.CreateTranslation(0, 0.65f, 0)),
            new(MeshBuilder.Box(new Vector3(1.6f, 0.55f, 2.1f), glass), Matrix4x4.CreateTranslation(0, 1.2f, -0.25f)),
            new(MeshBuilder.Box(new Vector3(1.5f, 0.08f, 1.9f), paint), Matrix4x4.CreateTranslation(0, 1.5f, -0.25f)),
            new(MeshBuilder.Wedge(new Vector3(1.9f, 0.25f, 0.9f), paint), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 1.07f, 1.45f)),
        };
        foreach (var x in new[] { -0.95f, 0.95f })
            foreach (var z in new[] { -1.35f, 1.35f })
            {
                // The left matrix applies first: the upright cylinder is laid along the axle, then
                // moved to its corner. In the other order the rotation would swing the offset too,
                // taking (0.95, 0.38) to (−0.38, 0.95). The height 0.38 equals the tyre radius, so
                // the wheels touch the car's own y 0.
                var place = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.38f, z);
                parts.Add(new(MeshBuilder.Cylinder(0.38f, 0.3f, 12, tyre), place));
                // The rim is 0.02 wider than the tyre, so it stands out by 0.01 on each side and
                // is not buried in the tyre's face.
                parts.Add(new(MeshBuilder.Cylinder(0.22f, 0.32f, 8, rim), place));
            }
        // White, so the material does not tint the colours given to the separate shapes.
        var body = new Material("Car Paint", MaterialKind.Lit, Color.white);
        var car = Solid("Car", MeshBuilder.Combine(parts, "Car"), body, new Vector3(0, 0.42f, 0));
        car.transform.rotation = VectorUtil.Euler(0, 20f, 0);
    }

    static void Props()
    {
        var ramp = new Material("Ramp", MaterialKind.Lit, Color.Hex("#F4A261")) { mainTexture = TextureBuilder.Checker(64, 8, Color.Hex("#F4A261"), Color.Hex("#E76F51")), mainTextureScale = new Vector2(0.5f, 0.5f) };
        // The wedge is 1.6 high and placed by its centre, so its base is at 0.92 − 0.8 = 0.12, the
        // height of the road's line.
        Solid("Ramp", MeshBuilder.Wedge(new Vector3(6f, 1.6f, 7f)), ramp, new Vector3(0, 0.92f, 16f));

        var gold = new Material("Ring", MaterialKind.Lit, Color.Hex("#FFC93C")) { emission = new Color(0.25f, 0.17f, 0.02f) };
        var ring = Solid("Ring", MeshBuilder.Torus(2.4f, 0.28f, 28, 8), gold, new Vector3(0, 3.4f, 26f));
        // At 12 degrees per second the ring takes 30 seconds for a turn, starting from the angle
        // set below.
        ring.AddComponent<Spinner>().degreesPerSecond = 12f;
        ring.transform.rotation = VectorUtil.Euler(0f, -30f, 0f);

        var glass = new Material("Glass", MaterialKind.Transparent, new Color(0.55f, 0.85f, 1f, 0.4f));
        Solid("Glass Block", MeshBuilder.Box(new Vector3(2f, 2f, 2f)), glass, new Vector3(5.5f, 1f, 4f));

        var sign = new Material("Coin Sign", MaterialKind.Unlit, Color.white) { mainTexture = TextureBuilder.Icon(IconShape.Coin, 64), doubleSided = true };
        var signGo = Solid("Coin Sign", MeshBuilder.Plane(2f, 2f), sign, new Vector3(-5.5f, 2.6f, 6f));
        // The plane is built lying flat, so a quarter turn stands it upright. The material is
        // double-sided, so the sign can be seen from behind as well.
        signGo.transform.rotation = VectorUtil.Euler(-90f, 0f, 0f);
        // The icon texture has transparent corners: draw it blended.
        sign.renderQueue = Material.TransparentQueue;
        var post = new Material("Post", MaterialKind.Lit, Color.Hex("#6C757D"));
        // The post runs from the ground to 1.6, which is also the sign's lower edge: 2.6 less half
        // its height of 2.
        Solid("Sign Post", MeshBuilder.Cylinder(0.08f, 1.6f, 8), post, new Vector3(-5.5f, 0.8f, 6.05f));

        var ball = new Material("Ball", MaterialKind.Lit, Color.Hex("#4D96FF"));
        // The ball's centre height equals its radius and the capsule's is half its length, so both
        // rest on the ground.
        Solid("Ball", MeshBuilder.Sphere(0.8f, 14, 8), ball, new Vector3(4.5f, 0.8f, -2f));
        var pill = new Material("Capsule", MaterialKind.Lit, Color.Hex("#3BCEAC"));
        Solid("Capsule", MeshBuilder.Capsule(0.45f, 1.8f, 12), pill, new Vector3(6.5f, 0.9f, -0.5f));
    }

    static void Water()
    {
        var water = new Material("Water", MaterialKind.Water, new Color(0.12f, 0.45f, 0.62f, 0.82f));
        water.SetFloat("_WaveScale", 0.08f);
        water.SetVector("WaveSpeed", new Vector4(19f, 9f, -16f, -7f));
        // The patch covers x −50 to −10 and z −10 to 50, slightly above the ground so the two
        // surfaces do not coincide. The divisions give square cells of 5 units.
        Solid("Water", MeshBuilder.Plane(40f, 60f, 8, 12), water, new Vector3(-30f, 0.15f, 20f));
    }

    static void Effects()
    {
        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(1.2f, 0.5f, -2.2f);
        // Each system gets its own fixed seed, so its random sequence repeats from run to run.
        ParticleSystem.Create(sparks, ParticlePreset.Sparks).Seed(3);
        var smoke = new GameObject("Smoke");
        smoke.transform.position = new Vector3(-0.7f, 0.45f, -2.3f);
        ParticleSystem.Create(smoke, ParticlePreset.Smoke).Seed(5);
        var confetti = new GameObject("Confetti");
        // Shares the ring's x and z, so the confetti appears at the ring; move the two together.
        // The dust below is tied to the ramp's place in the same way.
        confetti.transform.position = new Vector3(0f, 5.6f, 26f);
        ParticleSystem.Create(confetti, ParticlePreset.Confetti).Seed(7);
        var dust = new GameObject("Dust");
        dust.transform.position = new Vector3(2f, 0.3f, 14f);
        ParticleSystem.Create(dust, ParticlePreset.Dust).Seed(9);
    }

    /// <summary>A few blocks of houses beside the road, merged by the static batcher.</summary>
    static void City()
    {
        var block = new GameObject("City Block") { isStatic = true };
        var facade = new Material("Facade", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.Windows(), mainTextureScale = new Vector2(1f / 3f, 1f / 3f) };
        var roof = new Material("Roof", MaterialKind.Lit, Color.Hex("#B5654A"));
        var palette = new[] { Color.Hex("#F1FAEE"), Color.Hex("#FFE8D6"), Color.Hex("#DDE5F0"), Color.Hex("#FCEFC7") };
        // The fixed seed gives the same street on each run. Every house draws its height first and
        // its distance second, so adding or reordering a draw changes the houses after it.
        var random = new Random(4);
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            // Integer division puts houses in facing pairs: 0 and 1 at z 30, 2 and 3 at 44, up to
            // 14 and 15 at 128. Houses are 10 deep, which leaves gaps of 4.
            float z = 30f + (i / 2) * 14f;
            // Next excludes its upper bound, so heights are 6, 9, 12, 15 or 18.
            float h = 6f + random.Next(0, 5) * 3f;
            // The distance from the road's middle is 16, 19 or 22. Half the height as y puts the
            // base on the ground.
            var pos = new Vector3(side * (16f + random.Next(0, 3) * 3f), h / 2f, z);
            var house = Solid("House " + i, MeshBuilder.Box(new Vector3(9f, h, 10f), palette[i % palette.Length]), facade, pos, isStatic: true);
            house.transform.SetParent(block.transform, true);
            // Rises from the house's centre to its top, then by half the roof's 2.5. For h 12 the
            // centre is at 6 and the roof's at 13.25, so its base is at 12.
            var top = Solid("Roof " + i, MeshBuilder.Wedge(new Vector3(9f, 2.5f, 5f)), roof, pos + new Vector3(0, h / 2f + 1.25f, 0f), isStatic: true);
            top.transform.SetParent(block.transform, true);
        }
        // Runs after the loop because it merges the children that the block has at this moment.
        StaticBatcher.Combine(block);
    }

    /// <summary>
    /// Positions are in world space; callers set rotation, parent or extra materials on the
    /// returned object.
    /// </summary>
    static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position, bool isStatic = false)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
