using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Worlds;

namespace Stuntfield.Tracks;

/// <summary>The materials of one track, in the colours of its set's world and its sky.</summary>
sealed class TrackMaterials
{
    public readonly Material Road, RoadSide, Rail, Kerb, Platform, StartLine, Pillar, Tunnel, Water, Checker, Arch, Ring, Beam,
        Boost, GravityStrip, CheckStrip, Trap, TrapAccent, Crate, Glass, Brick, Pole, Island, Grass, Rock, Trunk, Leaves, Stand, Crowd, Vertex,
        Glow, Towers;

    public TrackMaterials(SetWorld world, WorldSky sky)
    {
        var roadTexture = world.MetalDeck
            ? TextureBuilder.DeckPlates(128, 256, Color.Hex(world.Asphalt), Color.Hex(world.EdgeLine), Color.Hex(world.CentreLine))
            : TextureBuilder.RoadMarkings(128, 256, 7, Color.Hex(world.Asphalt), Color.Hex(world.EdgeLine), Color.Hex(world.CentreLine), world.DashedCentre);
        var roadGlow = new Color(world.RoadGlow, world.RoadGlow, world.RoadGlow * 1.25f);
        Road = new Material("Road", MaterialKind.Lit, Color.white) { mainTexture = roadTexture, emission = roadGlow };
        RoadSide = Lit("Road Side", world.Keel ? "#495057" : "#8D99AE");
        Rail = Vertex = Lit("Rails", "#FFFFFF");
        // Self-lit and vertex-coloured: neon, lit windows, loop edges, lamps; merged with the scenery like the rest.
        Glow = new Material("Glow", MaterialKind.Unlit, Color.white);
        Kerb = Lit("Kerb", "#E63946");
        // Box faces are mapped in metres: one asphalt tile per 8 m of deck, one 0.75 m checker square per eighth of 6 m.
        Platform = new Material("Start Platform", MaterialKind.Lit, Color.white)
        {
            mainTexture = world.MetalDeck ? TextureBuilder.DeckPlates(128, 128, Color.Hex(world.Asphalt), Color.Hex(world.EdgeLine), Color.Hex(world.Asphalt), markings: false)
                : TextureBuilder.Asphalt(128, 5, Color.Lerp(Color.Hex(world.Asphalt), new Color(0.42f, 0.44f, 0.48f), 0.5f)),
            mainTextureScale = new Vector2(1f / 8f, 1f / 8f), emission = roadGlow,
        };
        StartLine = new Material("Start Line", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.Checker(64, 8), mainTextureScale = new Vector2(1f / 6f, 1f / 6f) };
        Pillar = Lit("Pillar", world.Pillar);
        Tunnel = Lit("Tunnel", world.Tunnel);
        var sea = Color.Hex(world.Water);
        Water = new Material("Water", MaterialKind.Water, new Color(sea.r, sea.g, sea.b, 0.84f));
        Water.SetFloat("_WaveScale", 0.08f);
        Water.SetVector("WaveSpeed", new Vector4(19f, 9f, -16f, -7f));
        Checker = new Material("Finish Banner", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.Checker(64, 8), mainTextureScale = new Vector2(1f / 3.2f, 1f / 3.2f) };
        Arch = Lit("Finish Arch", "#FFB020");
        Ring = new Material("Ring", MaterialKind.Lit, Color.Hex("#FFD166")) { emission = Color.Hex(sky.Night ? "#B08000" : "#7A5A00") };
        // A beam of light: brightest at its foot and fading out upwards, so it reads as light and never as a cable.
        Beam = new Material("Beam", MaterialKind.Transparent, new Color(0.45f, 0.95f, 1f, 0.55f))
            { mainTexture = TextureBuilder.Fade(64, 2.2f), emission = Color.Hex("#2EC4B6") };
        // Dimmed chevrons on a dark pad: they read as a pad from afar, and a camera passing low over it sees a plate,
        // not a sheet of light.
        Boost = new Material("Boost Pad", MaterialKind.Lit, Color.white)
            { mainTexture = TextureBuilder.Chevrons(64, Color.Hex("#48CAE4"), Color.Hex("#03253A")), emission = Color.Hex(sky.Night ? "#0A4A66" : "#063850") };
        // Faint see-through strips over the road mark the gravity sections without hiding its markings.
        GravityStrip = new Material("Gravity Strip", MaterialKind.Transparent, new Color(0.62f, 0.45f, 1f, 0.3f)) { emission = Color.Hex("#3C1E78") };
        CheckStrip = new Material("Gravity Check Strip", MaterialKind.Transparent, new Color(0.4f, 1f, 0.85f, 0.28f)) { emission = Color.Hex("#0F5C4C") };
        Trap = Lit("Trap", "#EF476F");
        TrapAccent = Lit("Trap Accent", "#FFD166");
        Crate = Lit("Crate", "#C68B59");
        Glass = Lit("Glass", "#A8DADC");
        Brick = Lit("Brick", "#BC4749");
        Pole = Lit("Pole", "#F8F9FA");
        Island = Lit("Island", world.LandUnder);
        Grass = Lit("Grass", world.Land);
        Rock = Lit("Rock", "#8E9AAF");
        Trunk = Lit("Trunk", "#7F5539");
        Leaves = Lit("Leaves", "#55A630");
        Stand = Lit("Stand", "#457B9D");
        Crowd = Lit("Crowd", "#FFFFFF");
        // Facades of the city's towers at night: dark walls, windows lit at random, one tile per 4 m.
        Towers = new Material("Towers", MaterialKind.Unlit, Color.white)
        {
            mainTexture = TextureBuilder.Windows(64, 5, new Color(0.07f, 0.08f, 0.13f), new Color(1f, 0.82f, 0.45f)),
            mainTextureScale = new Vector2(1f / 4f, 1f / 4f),
        };
    }

    static Material Lit(string name, string hex) => new(name, MaterialKind.Lit, Color.Hex(hex));

    public IEnumerable<Material> All => new[]
    {
        Road, RoadSide, Rail, Kerb, Platform, StartLine, Pillar, Tunnel, Water, Checker, Arch, Ring, Beam, Boost, GravityStrip,
        CheckStrip, Trap, TrapAccent, Crate, Glass, Brick, Pole, Island, Grass, Rock, Trunk, Leaves, Stand, Crowd, Vertex, Glow, Towers,
    };
}

public static partial class TrackBuilder
{
    /// <summary>The level's sky, sun, ambient light and fog, from its set's world.</summary>
    static void Environment(Context ctx)
    {
        var env = ctx.Level.Environment;
        var (skyData, top, horizon) = (ctx.Sky, ctx.SkyTop, ctx.SkyHorizon);
        var sky = new Material(MaterialKind.Sky, "Level Sky") { color = top };
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_GroundColor", env.Ground == "water" && ctx.World.Scenery != WorldScenery.Station
            ? Color.Lerp(Color.Hex(ctx.World.Water), Color.Hex(skyData.Below), 0.5f) : Color.Hex(skyData.Below));
        sky.SetFloat("_SunSize", skyData.Night ? 0.035f : 0.05f);
        sky.SetFloat("_Stars", skyData.Stars);
        if (skyData.Planet.Z > 0f)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, VectorUtil.Euler(-skyData.Planet.Y, ctx.Level.Start.Heading + skyData.Planet.X, 0f));
            sky.SetVector("_PlanetDir", new Vector4(dir, skyData.Planet.Z * MathF.PI / 180f));
            sky.SetColor("_PlanetColor", Color.Hex(skyData.PlanetColor));
        }
        RenderSettings.skybox = sky;
        // Half white, so a red or orange horizon tints the scene without turning grey road and white rails brown.
        RenderSettings.ambientLight = skyData.Night
            ? Color.Lerp(horizon, new Color(0.55f, 0.6f, 0.8f), 0.6f) * skyData.AmbientScale
            : Color.Lerp(horizon, Color.white, 0.5f) * skyData.AmbientScale;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.Lerp(horizon, top, 0.15f);
        RenderSettings.fogStartDistance = skyData.FogStart;
        RenderSettings.fogEndDistance = skyData.FogEnd;

        var sun = new GameObject("Directional light");
        sun.transform.SetParent(ctx.Root.transform, false);
        sun.transform.rotation = VectorUtil.Euler(MathF.Max(skyData.SunPitch, 14f), ctx.Level.Start.Heading - 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = Color.Hex(skyData.Sun);
        light.intensity = skyData.SunIntensity;
        light.shadows = LightShadows.Soft;
        RenderSettings.sun = light;
    }
}
