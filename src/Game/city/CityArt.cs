using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.City;

/// <summary>The city's materials and textures, made once per build. Box faces are mapped in metres, so each
/// material's texture scale is one over the tile's size in metres.</summary>
public sealed class CityArt
{
    /// <summary>One facade tile: this many window bays across and floors up, each bay and floor this size.</summary>
    public const int TileBays = 4, TileFloors = 4;
    public const float BayWidth = 3f, FloorHeight = 3.5f;

    public readonly Material Road, Junction, Pavement, Vertex, Grass, Plaza, Water, Dirt, Sea;
    /// <summary>Small things (lamps, furniture, trees, fences, road paint): merged apart, so far cells can skip them.</summary>
    public readonly Material Detail;
    /// <summary>Facades of towers and offices; a block picks one by its seed.</summary>
    public readonly Material[] Facades;
    /// <summary>Low buildings: warehouses and sheds.</summary>
    public readonly Material[] Sheds;
    public readonly Material Roof, Glow, Ramp, Crate, Container;
    /// <summary>The far blocks: one untextured material whose vertex colours carry each building's tone.</summary>
    public readonly Material FarBlocks;
    /// <summary>Roofs and roof plant of the city's buildings, apart from the other vertex-coloured scenery so the
    /// blocks can be swapped for their far version whole.</summary>
    public readonly Material BuildingRoofs;

    public CityArt()
    {
        Road = new Material("City Road", MaterialKind.Lit, Color.white) { mainTexture = TextureBuilder.RoadMarkings(128, 256, 9) };
        Junction = Tiled("City Junction", TextureBuilder.Asphalt(128, 9), 8f);
        Pavement = Tiled("Pavement", Paving(), 3f);
        Plaza = Tiled("Plaza", TextureBuilder.Asphalt(128, 21, new Color(0.4f, 0.42f, 0.46f)), 10f);
        Dirt = Tiled("Lot", TextureBuilder.Asphalt(128, 33, new Color(0.5f, 0.47f, 0.42f)), 9f);
        Grass = Tiled("City Grass", TextureBuilder.Grass(64, 5), 6f);
        Vertex = new Material("City Props", MaterialKind.Lit, Color.white);
        Detail = new Material("City Details", MaterialKind.Lit, Color.white);
        Water = new Material("Harbour Water", MaterialKind.Water, new Color(0.1f, 0.4f, 0.6f, 0.86f));
        Water.SetFloat("_WaveScale", 0.08f);
        Water.SetVector("WaveSpeed", new Vector4(19f, 9f, -16f, -7f));
        Sea = Water;
        Facades = new[]
        {
            Facade("Facade Glass", new Color(0.62f, 0.7f, 0.78f), new Color(0.22f, 0.38f, 0.56f), 1),
            Facade("Facade Stone", new Color(0.86f, 0.8f, 0.7f), new Color(0.3f, 0.4f, 0.5f), 2),
            Facade("Facade Brick", new Color(0.66f, 0.36f, 0.28f), new Color(0.26f, 0.32f, 0.4f), 3),
            Facade("Facade Night Glass", new Color(0.2f, 0.24f, 0.3f), new Color(0.12f, 0.2f, 0.32f), 4),
            Facade("Facade White", new Color(0.94f, 0.94f, 0.92f), new Color(0.34f, 0.5f, 0.66f), 5),
        };
        Sheds = new[]
        {
            Tiled("Shed Blue", Cladding(new Color(0.3f, 0.48f, 0.66f)), 4f),
            Tiled("Shed Grey", Cladding(new Color(0.62f, 0.64f, 0.66f)), 4f),
            Tiled("Shed Red", Cladding(new Color(0.66f, 0.3f, 0.26f)), 4f),
        };
        Roof = new Material("Roof", MaterialKind.Lit, Color.Hex("#5C636B"));
        Glow = new Material("Lamp Glow", MaterialKind.Unlit, Color.Hex("#FFF1C4"));
        Ramp = Tiled("Ramp Deck", Stripes(), 4f);
        Crate = new Material("Crate", MaterialKind.Lit, Color.Hex("#C68B59"));
        Container = Tiled("Container", Cladding(Color.white), 2.5f);
        FarBlocks = new Material("Far Blocks", MaterialKind.Lit, Color.white);
        BuildingRoofs = new Material("Building Roofs", MaterialKind.Lit, Color.white);
    }

    /// <summary>A textured material's colour seen from afar: its texture's mean tinted by its colour.</summary>
    public static Color Tone(Material m)
    {
        if (m.mainTexture is not Texture2D t) return m.color;
        var px = t.GetPixels();
        float r = 0f, g = 0f, b = 0f;
        foreach (var c in px) { r += c.r; g += c.g; b += c.b; }
        float n = Math.Max(1, px.Length);
        return new Color(r / n * m.color.r, g / n * m.color.g, b / n * m.color.b);
    }

    static Material Tiled(string name, Texture2D tex, float metres) =>
        new(name, MaterialKind.Lit, Color.white) { mainTexture = tex, mainTextureScale = new Vector2(1f / metres, 1f / metres) };

    /// <summary>A facade tile of <see cref="TileBays"/> × <see cref="TileFloors"/> windows, some of them lit warm.</summary>
    static Material Facade(string name, Color wall, Color glass, int seed)
    {
        const int bay = 16, floor = 18;
        var t = new Texture2D(bay * TileBays, floor * TileFloors) { name = name };
        var rnd = new Random(seed);
        var lit = new Color(1f, 0.86f, 0.52f);
        for (int fy = 0; fy < TileFloors; fy++)
            for (int bx = 0; bx < TileBays; bx++)
            {
                bool on = rnd.Next(5) == 0;
                for (int y = 0; y < floor; y++)
                    for (int x = 0; x < bay; x++)
                    {
                        bool win = x >= 2 && x < bay - 2 && y >= 4 && y < floor - 2;
                        Color c = wall;
                        if (win)
                        {
                            float shine = (y - 4f) / (floor - 6f);
                            c = on ? Color.Lerp(lit, Color.white, shine * 0.3f) : Color.Lerp(glass, Color.Lerp(glass, Color.white, 0.5f), shine * 0.7f);
                        }
                        else if (y < 2) c = Color.Lerp(wall, Color.black, 0.18f);
                        t.SetPixel(bx * bay + x, fy * floor + y, c);
                    }
            }
        t.Apply();
        return new Material(name, MaterialKind.Lit, Color.white)
        {
            mainTexture = t,
            mainTextureScale = new Vector2(1f / (TileBays * BayWidth), 1f / (TileFloors * FloorHeight)),
        };
    }

    /// <summary>Light paving slabs with dark joints.</summary>
    static Texture2D Paving()
    {
        var t = TextureBuilder.Asphalt(64, 13, new Color(0.72f, 0.71f, 0.68f));
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (x % 32 == 0 || y % 32 == 0) t.SetPixel(x, y, new Color(0.5f, 0.5f, 0.48f));
        t.Apply();
        return t;
    }

    /// <summary>Corrugated sheet: vertical ribs in the given colour.</summary>
    static Texture2D Cladding(Color c)
    {
        var t = new Texture2D(32, 32) { name = "Cladding" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float rib = 0.85f + 0.15f * MathF.Cos(x / 32f * MathF.Tau * 4f);
                t.SetPixel(x, y, new Color(c.r * rib, c.g * rib, c.b * rib));
            }
        t.Apply();
        return t;
    }

    /// <summary>Ramp deck: grey with yellow and black hazard stripes at the sides.</summary>
    static Texture2D Stripes()
    {
        var t = TextureBuilder.Asphalt(64, 41, new Color(0.42f, 0.44f, 0.5f));
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (x < 6 || x >= 58) t.SetPixel(x, y, ((x + y) / 8) % 2 == 0 ? new Color(1f, 0.78f, 0.1f) : new Color(0.1f, 0.1f, 0.12f));
        t.Apply();
        return t;
    }
}
