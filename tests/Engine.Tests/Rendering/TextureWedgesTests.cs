using System.Numerics;
using Stuntfield.Engine.Raylib;
using Stuntfield.Engine.UI;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

/// <summary>The wedges the UI renderer draws of an overlay that points at its centre: together they must hold every
/// point where filtering reads something, and no point twice (a pixel blended twice would be brighter).</summary>
public class TextureWedgesTests
{
    /// <summary>Streaks at random angles from the middle, faint inside and strong at the edges, as the speed lines
    /// are: <paramref name="bins"/> angular bins, a share of them painted.</summary>
    static UiTexture Streaks(int w, int h, int bins, double share, float clear, int seed)
    {
        var t = new UiTexture(w, h);
        var rng = new Random(seed);
        var rays = new float[bins];
        for (int i = 0; i < rays.Length; i++) rays[i] = rng.NextDouble() < share ? (float)rng.NextDouble() : 0f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w * 0.5f) / (w * 0.5f), dy = (y - h * 0.5f) / (h * 0.5f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                int ray = (int)((MathF.Atan2(dy, dx) / (2f * MathF.PI) + 0.5f) * (rays.Length - 1));
                float a = rays[ray] * Math.Clamp((r - clear) / 0.6f, 0f, 1f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * a * 140f)));
            }
        return t;
    }

    /// <summary>Clear inside an ellipse round the middle, painted outside it, as the boost glow is.</summary>
    static UiTexture Frame(int w, int h, float clearRadius)
    {
        var t = new UiTexture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x - w * 0.5f) / (w * 0.5f), dy = (y - h * 0.5f) / (h * 0.5f);
                if (dx * dx + dy * dy >= clearRadius * clearRadius) t.SetPixel(x, y, new Color32(90, 220, 255, 60));
            }
        return t;
    }

    static UiTexture Make(string name) => name switch
    {
        "speed lines" => Streaks(320, 180, 720, 0.22, 0.55f, 41),
        "dense streaks" => Streaks(200, 120, 360, 0.6, 0.4f, 3),
        "a streak along the seam" => Seam(),
        "frame" => Frame(256, 144, 0.6f),
        _ => throw new ArgumentException(name),
    };

    /// <summary>One streak straight left of the centre, where angles jump from π to -π, and one at the right edge's
    /// middle row whose filtering wraps round to the left edge.</summary>
    static UiTexture Seam()
    {
        var t = new UiTexture(96, 64);
        for (int x = 0; x < 30; x++) t.SetPixel(x, 32, new Color32(255, 255, 255, 200));
        t.SetPixel(95, 20, new Color32(255, 255, 255, 3));
        return t;
    }

    static bool Clear(UiTexture t, int x, int y) => t.GetPixel((x % t.width + t.width) % t.width, (y % t.height + t.height) % t.height).a == 0;

    /// <summary>Bilinear filtering at a point in texel units reads only clear texels.</summary>
    static bool SamplesClear(UiTexture t, float s, float u)
    {
        int x = (int)MathF.Floor(s - 0.5f), y = (int)MathF.Floor(u - 0.5f);
        return Clear(t, x, y) && Clear(t, x + 1, y) && Clear(t, x, y + 1) && Clear(t, x + 1, y + 1);
    }

    /// <summary>Where a point lies against a convex polygon: 1 inside by more than the margin, 0 within the margin of
    /// its edge, -1 outside.</summary>
    static int Inside(Vector2[] polygon, Vector2 p, float margin)
    {
        float turn = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i]; var b = polygon[(i + 1) % polygon.Length];
            turn += a.X * b.Y - b.X * a.Y;
        }
        int result = 1;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i]; var b = polygon[(i + 1) % polygon.Length];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-12f) continue;
            float side = (edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X)) / edge.Length() * MathF.Sign(turn);
            if (side < -margin) return -1;
            if (side < margin) result = 0;
        }
        return result;
    }

    [Theory]
    [InlineData("speed lines")]
    [InlineData("dense streaks")]
    [InlineData("a streak along the seam")]
    public void Wedges_HoldEveryPointFilteringReadsSomethingAt_AndNoPointTwice(string name)
    {
        var t = Make(name);
        var wedges = TextureWedges.Of(t);
        Assert.NotNull(wedges);
        // Every point of a grid four to the texel, as a window drawing the texture four times its size samples it.
        const int perTexel = 4;
        for (int y = 0; y < t.height * perTexel; y++)
            for (int x = 0; x < t.width * perTexel; x++)
            {
                var uv = new Vector2((x + 0.5f) / (t.width * perTexel), (y + 0.5f) / (t.height * perTexel));
                int inside = 0, near = 0;
                foreach (var polygon in wedges!.polygons)
                {
                    int where = Inside(polygon, uv, 1e-6f);
                    if (where > 0) inside++;
                    else if (where == 0) near++;
                }
                Assert.True(inside <= 1, $"{name}: point {uv} lies in {inside} wedges");
                if (!SamplesClear(t, uv.X * t.width, uv.Y * t.height))
                    Assert.True(inside + near >= 1, $"{name}: point {uv} (texel {uv.X * t.width:0.0},{uv.Y * t.height:0.0}) reads a painted texel but lies in no wedge");
            }
    }

    /// <summary>The speed lines are drawn as wedges only because they leave out more than the axis-aligned pieces.</summary>
    [Fact]
    public void Wedges_LeaveOutMoreOfTheSpeedLinesThanThePieces()
    {
        var t = Make("speed lines");
        var wedges = TextureWedges.Of(t)!;
        var pieces = TexturePieces.Of(t)!;
        Assert.InRange(wedges.share, 0.15f, 0.5f);
        Assert.True(wedges.share < 0.8f * pieces.texels / (t.width * (float)t.height), $"wedges hold {wedges.share:0.00} of the texture, pieces {pieces.texels / (t.width * (float)t.height):0.00}");
    }

    /// <summary>Nothing to draw of a clear texture; no wedges (the pieces instead) when something sits at the centre or
    /// the texture is painted all the way round, as the boost glow's frame is.</summary>
    [Fact]
    public void NoWedges_WhenTheCentreHoldsSomething_OrItIsPaintedAllRound()
    {
        var t = new UiTexture(64, 32);
        Assert.Empty(TextureWedges.Of(t)!.polygons);
        Assert.Null(TextureWedges.Of(Make("frame")));
        t.SetPixel(32, 16, new Color32(0, 0, 0, 1));
        Assert.Null(TextureWedges.Of(t));
    }
}
