using System.Numerics;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Tracks;

namespace Stuntfield.Worlds;

/// <summary>What stands around a set's track.</summary>
public enum WorldScenery { Seaside, City, Mountains, Station }

/// <summary>One sky of a world: its gradient, sun, ambient light, fog, and the stars and planet of the dark ones.</summary>
/// <param name="Theme">The name a level file's "environment.theme" gives it.</param>
/// <param name="SunPitch">Degrees above the horizon.</param>
/// <param name="Stars">0 none, up to 1 a clear night; above 1 stars all round (no horizon haze in space).</param>
/// <param name="Planet">Yaw and pitch of the planet's direction in degrees relative to the start, and its angular
/// radius in degrees; zero radius for none.</param>
public sealed record WorldSky(string Theme, string Top, string Horizon, string Below, string Sun, float SunPitch, float SunIntensity,
    float AmbientScale, float Stars = 0f, Vector3 Planet = default, string PlanetColor = "#FFFFFF", float FogStart = 180f, float FogEnd = 900f)
{
    /// <summary>Dark enough that the road's glow and the lit windows carry the picture.</summary>
    public bool Night => SunIntensity < 0.7f;
}

/// <summary>The look of one career set: its skies, road surface, rails, supports, water and scenery. Each set is one
/// world told apart at a glance; the level's number picks one of the world's skies and a set's last level, its
/// finale, has a sky of its own.</summary>
public sealed record SetWorld
{
    public required string Mode { get; init; }
    public required string Name { get; init; }
    public required WorldScenery Scenery { get; init; }
    /// <summary>The skies the levels before the finale take in turn (or by the theme their file names).</summary>
    public required IReadOnlyList<WorldSky> Skies { get; init; }
    public required WorldSky Finale { get; init; }
    public required string Asphalt { get; init; }
    public required string EdgeLine { get; init; }
    public required string CentreLine { get; init; }
    /// <summary>Dashed centre line; false paints it solid and double, as on a mountain road.</summary>
    public bool DashedCentre { get; init; } = true;
    /// <summary>A metal deck of plates instead of asphalt.</summary>
    public bool MetalDeck { get; init; }
    /// <summary>Rail colours of even and odd segments.</summary>
    public required string RailA { get; init; }
    public required string RailB { get; init; }
    /// <summary>Colours of a glowing strip on the rails' tops (even, odd segment); null for plain rails.</summary>
    public string? RailGlowA { get; init; }
    public string? RailGlowB { get; init; }
    /// <summary>Glowing edges of loops, so their road reads when it turns away from the light.</summary>
    public required string LoopGlow { get; init; }
    public required string Pillar { get; init; }
    /// <summary>No pillars to the ground: the road is carried by a keel beneath it (a station in orbit).</summary>
    public bool Keel { get; init; }
    public required string Tunnel { get; init; }
    public required string Water { get; init; }
    /// <summary>The land of islands and outcrops (grass, rock, metal) and its under side.</summary>
    public required string Land { get; init; }
    public required string LandUnder { get; init; }
    /// <summary>Self-lit light added to the road surface, so a night road never goes black.</summary>
    public float RoadGlow { get; init; }

    public static readonly SetWorld Classic = new()
    {
        Mode = ModeTable.Classic, Name = "Seaside Park", Scenery = WorldScenery.Seaside,
        Skies = new WorldSky[]
        {
            new("noon", "#3A7BD5", "#BFE3FF", "#1D6FA0", "#FFF6E0", 58f, 0.95f, 0.68f),
            new("morning", "#5B9BE0", "#FCE9C8", "#2479A8", "#FFF0D8", 34f, 0.92f, 0.66f),
            new("afternoon", "#3E86DA", "#DDEFF8", "#1F74A6", "#FFF1D6", 44f, 0.95f, 0.68f),
        },
        Finale = new("regatta sunset", "#3B2A6A", "#FFB36B", "#2A4E7A", "#FFC890", 16f, 0.9f, 0.62f),
        Asphalt = "#545760", EdgeLine = "#F2F2EB", CentreLine = "#FFD133",
        RailA = "#F8F9FA", RailB = "#E63946", LoopGlow = "#FFE8A3", Pillar = "#E9ECEF", Tunnel = "#F4A261",
        Water = "#1AA7C8", Land = "#80B918", LandUnder = "#E9D8A6",
    };

    public static readonly SetWorld Rush = new()
    {
        Mode = ModeTable.Rush, Name = "Night City", Scenery = WorldScenery.City,
        Skies = new WorldSky[]
        {
            new("night", "#0B1026", "#3B4A7A", "#0A1020", "#B8C8FF", 40f, 0.5f, 0.62f, Stars: 0.5f, FogStart: 160f, FogEnd: 800f),
            new("neon night", "#140A2E", "#7A2E8C", "#100820", "#E0B8FF", 36f, 0.5f, 0.62f, Stars: 0.35f, FogStart: 150f, FogEnd: 760f),
            new("midnight", "#05070F", "#1E2A4A", "#05070F", "#A8B8F0", 46f, 0.45f, 0.6f, Stars: 0.7f, FogStart: 170f, FogEnd: 820f),
        },
        Finale = new("red moon", "#1A0512", "#B83A4E", "#12040C", "#FFB0A0", 22f, 0.55f, 0.62f, Stars: 0.4f,
            Planet: new Vector3(20f, 24f, 4.5f), PlanetColor: "#FF7A5C", FogStart: 150f, FogEnd: 760f),
        Asphalt = "#2B2D36", EdgeLine = "#E8F4FF", CentreLine = "#F8F8F8",
        RailA = "#22243A", RailB = "#2E2140", RailGlowA = "#00E5FF", RailGlowB = "#FF2E88", LoopGlow = "#00E5FF",
        Pillar = "#3A3F58", Tunnel = "#2E3350", Water = "#0B2A4A", Land = "#2A2E3C", LandUnder = "#1B1E28", RoadGlow = 0.07f,
    };

    public static readonly SetWorld Drift = new()
    {
        Mode = ModeTable.Drift, Name = "Mountain Pass", Scenery = WorldScenery.Mountains,
        Skies = new WorldSky[]
        {
            new("dusk", "#1E2A5A", "#E07A8B", "#3A3050", "#FFB08A", 12f, 0.8f, 0.62f, Stars: 0.15f, FogStart: 200f, FogEnd: 1000f),
            new("alpenglow", "#2E3A7A", "#F2A65A", "#4A3A4A", "#FFC27A", 9f, 0.82f, 0.62f, FogStart: 200f, FogEnd: 1000f),
            new("twilight", "#141C44", "#8A6AAA", "#2A2444", "#D8A8D0", 7f, 0.72f, 0.6f, Stars: 0.3f, FogStart: 190f, FogEnd: 950f),
        },
        Finale = new("wildfire dusk", "#2A0F1A", "#FF6A2A", "#40201A", "#FF9A50", 5f, 0.85f, 0.6f, Stars: 0.1f, FogStart: 170f, FogEnd: 900f),
        Asphalt = "#4A4744", EdgeLine = "#F0F0F0", CentreLine = "#FFC400", DashedCentre = false,
        RailA = "#C9D1D9", RailB = "#9AA5B1", LoopGlow = "#FFC400", Pillar = "#8D8579", Tunnel = "#7A6E62",
        Water = "#1F5A66", Land = "#5E6B45", LandUnder = "#7B6F63", RoadGlow = 0.02f,
    };

    public static readonly SetWorld Gravity = new()
    {
        Mode = ModeTable.Gravity, Name = "Orbital Station", Scenery = WorldScenery.Station,
        Skies = new WorldSky[]
        {
            new("orbit", "#05060F", "#2A2F5E", "#05060F", "#FFFFFF", 30f, 0.95f, 0.55f, Stars: 1.5f,
                Planet: new Vector3(-35f, 8f, 14f), PlanetColor: "#4F8FE0", FogStart: 400f, FogEnd: 2000f),
            new("nebula", "#120A2A", "#6A3F8F", "#0A0618", "#F4E8FF", 38f, 0.9f, 0.55f, Stars: 1.3f,
                Planet: new Vector3(40f, 18f, 9f), PlanetColor: "#D9895A", FogStart: 400f, FogEnd: 2000f),
            new("deep space", "#020308", "#10162E", "#020308", "#FFFFFF", 26f, 0.95f, 0.5f, Stars: 2f,
                Planet: new Vector3(-60f, 28f, 6f), PlanetColor: "#9FD8C8", FogStart: 400f, FogEnd: 2000f),
        },
        Finale = new("eclipse", "#000000", "#3A1A08", "#000000", "#FFD9A0", 12f, 0.85f, 0.5f, Stars: 2f,
            Planet: new Vector3(0f, 14f, 22f), PlanetColor: "#3A4A6A", FogStart: 400f, FogEnd: 2000f),
        Asphalt = "#4A5160", EdgeLine = "#FFC300", CentreLine = "#7FDBFF", MetalDeck = true,
        RailA = "#5C677D", RailB = "#4A5468", RailGlowA = "#4CC9F0", RailGlowB = "#4CC9F0", LoopGlow = "#4CC9F0",
        Pillar = "#6C757D", Keel = true, Tunnel = "#3D4556", Water = "#30507A", Land = "#8D99AE", LandUnder = "#495057", RoadGlow = 0.04f,
    };

    public static readonly IReadOnlyList<SetWorld> All = new[] { Classic, Rush, Drift, Gravity };

    /// <summary>The world of a set by its mode name; Classic's for any other text.</summary>
    public static SetWorld For(string? mode) => All.FirstOrDefault(w => w.Mode == mode) ?? Classic;

    /// <summary>True for the last level of its set.</summary>
    public static bool IsFinale(string mode, int number) => CareerSet.Find(mode) is { } set && number == set.Count;

    /// <summary>The sky of a level: the finale's for the set's last level; else the sky the file names when it is
    /// one of this world's, else one by the level's number.</summary>
    public WorldSky SkyFor(string theme, int number)
    {
        if (IsFinale(Mode, number)) return Finale;
        foreach (var sky in Skies)
            if (string.Equals(sky.Theme, theme, StringComparison.OrdinalIgnoreCase)) return sky;
        return Skies[(Math.Max(1, number) - 1) % Skies.Count];
    }

    /// <summary>The sky a level of this world shows, and the colours its file should hold: the file's own when it names
    /// one of the world's skies (a designer's tuning), the table's otherwise.</summary>
    public (WorldSky Sky, Color Top, Color Horizon) SkyOf(EnvironmentData env, int number)
    {
        var sky = SkyFor(env.Theme, number);
        bool own = sky != Finale && string.Equals(sky.Theme, env.Theme, StringComparison.OrdinalIgnoreCase);
        var top = own && Color.TryParseHex(env.SkyTop, out var t) ? t : Color.Hex(sky.Top);
        var horizon = own && Color.TryParseHex(env.SkyHorizon, out var h) ? h : Color.Hex(sky.Horizon);
        return (sky, top, horizon);
    }

    /// <summary>The theme and sky colours the level generator writes into a level's file.</summary>
    public static (string Theme, string Top, string Horizon) ThemeFor(string mode, int number)
    {
        var world = For(mode);
        var sky = IsFinale(mode, number) ? world.Finale : world.Skies[(Math.Max(1, number) - 1) % world.Skies.Count];
        return (sky.Theme, sky.Top, sky.Horizon);
    }
}
