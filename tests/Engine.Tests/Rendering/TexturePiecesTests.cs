using Raylib_cs;
using Stuntfield.Engine.Raylib;
using Stuntfield.Engine.UI;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

/// <summary>The pieces the UI renderer draws of a mostly clear overlay: they must hold every texel that filtering can
/// read something from, never overlap (a pixel blended twice would be brighter), and land on the window's pixels
/// exactly where the whole quad would, or the overlay's picture would change.</summary>
public class TexturePiecesTests
{
    /// <summary>Clear inside an ellipse around the middle and painted outside it, as the boost glow is.</summary>
    static UiTexture Ring(int w, int h, float clearRadius, (int x, int y)? dot = null)
    {
        var t = new UiTexture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w * 0.5f) / (w * 0.5f), dy = (y - h * 0.5f) / (h * 0.5f);
                bool clear = dx * dx + dy * dy < clearRadius * clearRadius;
                t.SetPixel(x, y, clear ? new Color32(255, 255, 255, 0) : new Color32(255, 255, 255, 40));
            }
        if (dot is var (px, py)) t.SetPixel(px, py, new Color32(255, 255, 255, 1));
        return t;
    }

    /// <summary>Thin rays from the middle, most of them missing, as the speed lines are.</summary>
    static UiTexture Rays(int w, int h, int seed)
    {
        var t = new UiTexture(w, h);
        var rng = new Random(seed);
        var rays = new bool[360];
        for (int i = 0; i < rays.Length; i++) rays[i] = rng.NextDouble() < 0.2;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w * 0.5f) / (w * 0.5f), dy = (y - h * 0.5f) / (h * 0.5f);
                int ray = (int)((MathF.Atan2(dy, dx) / (2f * MathF.PI) + 0.5f) * (rays.Length - 1));
                if (rays[ray] && dx * dx + dy * dy > 0.3f) t.SetPixel(x, y, new Color32(255, 255, 255, 90));
            }
        return t;
    }

    static UiTexture Dots(int w, int h, params (int x, int y)[] dots)
    {
        var t = new UiTexture(w, h);
        foreach (var (x, y) in dots) t.SetPixel(x, y, new Color32(255, 0, 0, 1));
        return t;
    }

    public static TheoryData<string, int> Textures()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { "ring", "rays", "dots", "corner dots" })
            foreach (int band in new[] { 2, 5, 8, 16 }) data.Add(name, band);
        return data;
    }

    static UiTexture Make(string name) => name switch
    {
        "ring" => Ring(256, 144, 0.9f, (128, 20)),
        "rays" => Rays(320, 180, 7),
        "dots" => Dots(100, 60, (50, 30), (51, 30), (10, 45)),
        "corner dots" => Dots(64, 64, (0, 0), (63, 63), (0, 62)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>UI textures repeat: filtering past an edge reads the far edge.</summary>
    static bool Clear(UiTexture t, int x, int y) => t.GetPixel((x % t.width + t.width) % t.width, (y % t.height + t.height) % t.height).a == 0;

    /// <summary>Bilinear filtering at a point in texel units reads only clear texels.</summary>
    static bool SamplesClear(UiTexture t, float s, float u)
    {
        int x = (int)MathF.Floor(s - 0.5f), y = (int)MathF.Floor(u - 0.5f);
        return Clear(t, x, y) && Clear(t, x + 1, y) && Clear(t, x, y + 1) && Clear(t, x + 1, y + 1);
    }

    static int Holding(Rectangle[] rects, float x, float y) =>
        rects.Count(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height);

    [Theory]
    [MemberData(nameof(Textures))]
    public void Pieces_HoldEveryTexelNextToAPaintedOne_OnceEach(string name, int band)
    {
        var t = Make(name);
        var pieces = TexturePieces.Of(t, band);
        Assert.NotNull(pieces);
        long inside = 0;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                int n = Holding(pieces!.rects, x + 0.5f, y + 0.5f);
                Assert.True(n <= 1, $"texel {x},{y} is in {n} pieces: it would be blended {n} times");
                bool near = false;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++) near |= !Clear(t, x + dx, y + dy);
                if (near) Assert.True(n == 1, $"texel {x},{y} is next to a painted texel but in no piece");
                inside += n;
            }
        Assert.Equal(inside, pieces!.texels);
        Assert.True(pieces.texels < (long)t.width * t.height, "pieces of a mostly clear texture should leave some of it out");
    }

    [Theory]
    [InlineData(256, 144, 0.3f)]
    [InlineData(12, 12, 0.9f)]
    public void NoPieces_WhenNearlyAllOfItIsPaintedOrItIsSmall(int w, int h, float radius)
    {
        Assert.Null(TexturePieces.Of(Ring(w, h, radius)));
    }

    [Fact]
    public void AClearTexture_HasNoPiecesToDraw()
    {
        var pieces = TexturePieces.Of(new UiTexture(64, 32));
        Assert.NotNull(pieces);
        Assert.Empty(pieces!.rects);
    }

    /// <summary>Quad positions and sizes in a 320×200 window: whole and fractional offsets, a quad larger than the
    /// window (the growing boost glow) and one off its left edge.</summary>
    [Theory]
    [InlineData("rays", 0f, 0f, 1280f, 720f)]
    [InlineData("rays", 3.3f, -7.6f, 330.5f, 190.2f)]
    [InlineData("ring", -200f, -100f, 720f, 405f)]
    [InlineData("ring", 0.5f, 0.5f, 256f, 144f)]
    [InlineData("dots", -150.25f, 20.75f, 400f, 240f)]
    [InlineData("corner dots", 10f, 10f, 236.8f, 134.4f)]
    [InlineData("corner dots", 1.5f, 1.5f, 64f, 64f)]
    public void PlacedPieces_CoverTheSamePixelsWithTheSameMapping_AsTheWholeQuad(string name, float x, float y, float w, float h)
    {
        const int windowW = 320, windowH = 200;
        var t = Make(name);
        var pieces = TexturePieces.Of(t)!;
        var placed = new List<(Rectangle dest, Rectangle source)>();
        var dest = new Rectangle(x, y, w, h);
        Assert.True(pieces.Place(dest, t.width, t.height, windowW, windowH, placed));
        float sx = dest.Width / t.width, sy = dest.Height / t.height;
        for (int py = 0; py < windowH; py++)
            for (int px = 0; px < windowW; px++)
            {
                float cx = px + 0.5f, cy = py + 0.5f;
                var hits = placed.Where(p => cx >= p.dest.X && cx < p.dest.X + p.dest.Width && cy >= p.dest.Y && cy < p.dest.Y + p.dest.Height).ToList();
                Assert.True(hits.Count <= 1, $"pixel {px},{py} is drawn by {hits.Count} pieces");
                bool inQuad = cx >= dest.X && cx < dest.X + dest.Width && cy >= dest.Y && cy < dest.Y + dest.Height;
                if (!inQuad) { Assert.Empty(hits); continue; }
                float s = (cx - dest.X) / sx, u = (cy - dest.Y) / sy;
                if (hits.Count == 0)
                {
                    Assert.True(SamplesClear(t, s, u), $"pixel {px},{py} would show texture there but no piece draws it");
                    continue;
                }
                // The piece's own mapping at that pixel is the whole quad's.
                var (d, src) = hits[0];
                float ps = src.X + (cx - d.X) / d.Width * src.Width, pu = src.Y + (cy - d.Y) / d.Height * src.Height;
                Assert.True(MathF.Abs(ps - s) < 1e-3f && MathF.Abs(pu - u) < 1e-3f, $"pixel {px},{py} maps to {ps},{pu} instead of {s},{u}");
            }
    }

    [Fact]
    public void Place_Refuses_WhenATexelIsDrawnSmallerThanAPixel()
    {
        var t = Rays(320, 180, 7);
        var placed = new List<(Rectangle dest, Rectangle source)>();
        Assert.False(TexturePieces.Of(t)!.Place(new Rectangle(0, 0, 160, 90), t.width, t.height, 1280, 720, placed));
    }
}
