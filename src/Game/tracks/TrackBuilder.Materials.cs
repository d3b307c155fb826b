using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

/// <summary>The materials of one track, coloured by the level's environment.</summary>
sealed class TrackMaterials
{
    public readonly Material Road, RoadSide, Rail, Kerb, Platform, StartLine, Pillar, Tunnel, Water, Checker, Arch, Ring, Beam,
        Boost, GravityStrip, CheckStrip, Trap, TrapAccent, Crate, Glass, Brick, Pole, Island, Grass, Rock, Trunk, Leaves, Stand, Crowd, Vertex;

    public TrackMaterials(EnvironmentData env)
    {
        bool night = env.Theme == "night";
        Road = new Material("Road", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.RoadMarkings(128, 256) };
        RoadSide = Lit("Road Side", "#8D99AE");
        Rail = Vertex = Lit("Rails", "#FFFFFF");
        Kerb = Lit("Kerb", "#E63946");
        // Box faces are mapped in metres: one asphalt tile per 8 m of deck, one 0.75 m checker square per eighth of 6 m.
        Platform = new Material("Start Platform", MaterialKind.Lit, Color.white)
            { mainTexture = TextureBuilder.Asphalt(128, 5, new Color(0.42f, 0.44f, 0.48f)), mainTextureScale = new Vector2(1f / 8f, 1f / 8f) };
        StartLine = new Material("Start Line", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.Checker(64, 8), mainTextureScale = new Vector2(1f / 6f, 1f / 6f) };
        Pillar = Lit("Pillar", "#ADB5BD");
        Tunnel = Lit("Tunnel", night ? "#5C677D" : "#F4A261");
        Water = new Material("Water", MaterialKind.Water, new Color(0.1f, 0.45f, 0.66f, 0.84f));
        Water.SetFloat("_WaveScale", 0.08f);
        Water.SetVector("WaveSpeed", new Vector4(19f, 9f, -16f, -7f));
        Checker = new Material("Finish Banner", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.Checker(64, 8), mainTextureScale = new Vector2(1f / 3.2f, 1f / 3.2f) };
        Arch = Lit("Finish Arch", "#FFB020");
        Ring = new Material("Ring", MaterialKind.Lit, Color.Hex("#FFD166")) { emission = Color.Hex("#7A5A00") };
        Beam = new Material("Beam", MaterialKind.Transparent, new Color(0.45f, 0.95f, 1f, 0.35f)) { emission = Color.Hex("#2EC4B6") };
        Boost = new Material("Boost Pad", MaterialKind.Lit, Color.Hex("#00B4D8")) { mainTexture = TextureBuilder.Icon(IconShape.ArrowUp, 64, Color.Hex("#CAF0F8")), emission = Color.Hex("#005F73") };
        // Faint see-through strips over the road mark the gravity sections without hiding its markings.
        GravityStrip = new Material("Gravity Strip", MaterialKind.Transparent, new Color(0.62f, 0.45f, 1f, 0.3f)) { emission = Color.Hex("#3C1E78") };
        CheckStrip = new Material("Gravity Check Strip", MaterialKind.Transparent, new Color(0.4f, 1f, 0.85f, 0.28f)) { emission = Color.Hex("#0F5C4C") };
        Trap = Lit("Trap", "#EF476F");
        TrapAccent = Lit("Trap Accent", "#FFD166");
        Crate = Lit("Crate", "#C68B59");
        Glass = Lit("Glass", "#A8DADC");
        Brick = Lit("Brick", "#BC4749");
        Pole = Lit("Pole", "#F8F9FA");
        Island = Lit("Island", "#9C6644");
        Grass = Lit("Grass", night ? "#3A5A40" : "#80B918");
        Rock = Lit("Rock", "#8E9AAF");
        Trunk = Lit("Trunk", "#7F5539");
        Leaves = Lit("Leaves", night ? "#2D6A4F" : "#55A630");
        Stand = Lit("Stand", "#457B9D");
        Crowd = Lit("Crowd", "#FFFFFF");
    }

    static Material Lit(string name, string hex) => new(name, MaterialKind.Lit, Color.Hex(hex));
}

public static partial class TrackBuilder
{
    static void Environment(Context ctx)
    {
        var env = ctx.Level.Environment;
        var top = Color.TryParseHex(env.SkyTop, out var t) ? t : Color.Hex("#3B7DD8");
        var horizon = Color.TryParseHex(env.SkyHorizon, out var h) ? h : Color.Hex("#CFE6F7");
        var sky = new Material(MaterialKind.Sky, "Level Sky") { color = top };
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_GroundColor", env.Ground == "water" ? Color.Hex("#1D5C8C") : Color.Lerp(horizon, Color.black, 0.35f));
        sky.SetFloat("_SunSize", 0.05f);
        RenderSettings.skybox = sky;
        bool night = env.Theme == "night";
        // Half white, so a red or orange horizon tints the scene without turning grey road and white rails brown.
        RenderSettings.ambientLight = night ? new Color(0.32f, 0.36f, 0.5f) : Color.Lerp(horizon, Color.white, 0.5f) * 0.68f;
        RenderSettings.fog = true;
        RenderSettings.fogColor = horizon;
        RenderSettings.fogStartDistance = 180f;
        RenderSettings.fogEndDistance = 900f;

        var sun = new GameObject("Directional light");
        sun.transform.SetParent(ctx.Root.transform, false);
        sun.transform.rotation = VectorUtil.Euler(env.Theme == "sunset" ? 28f : 50f, ctx.Level.Start.Heading - 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = env.Theme == "sunset" ? new Color(1f, 0.78f, 0.55f) : night ? new Color(0.7f, 0.78f, 1f) : new Color(1f, 0.96f, 0.88f);
        light.intensity = night ? 0.6f : 0.95f;
        light.shadows = LightShadows.Soft;
        RenderSettings.sun = light;
    }
}
