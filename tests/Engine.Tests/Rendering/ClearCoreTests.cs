using Stuntfield.Engine.Raylib;
using Stuntfield.Engine.UI;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

/// <summary>The clear middle the UI renderer skips when it draws an overlay: it must hold only clear texels, with a
/// texel of clear margin for filtering, or the overlay's picture would change.</summary>
public class ClearCoreTests
{
    /// <summary>A texture clear inside an ellipse around its middle and painted outside it, as the speed lines are.</summary>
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

    static void AssertClearWithMargin(UiTexture t, Raylib_cs.Rectangle core)
    {
        if (core.Width <= 0) return; // no core: the texture is drawn whole
        for (int y = (int)core.Y - 1; y <= (int)(core.Y + core.Height); y++)
            for (int x = (int)core.X - 1; x <= (int)(core.X + core.Width); x++)
                Assert.True(t.GetPixel(x, y).a == 0, $"texel {x},{y} in or next to the core is not clear");
    }

    [Theory]
    [InlineData(256, 144, 0.9f)]
    [InlineData(320, 180, 0.8f)]
    [InlineData(64, 200, 0.95f)]
    public void AClearMiddle_GivesACoreOfClearTexelsOnly(int w, int h, float radius)
    {
        var t = Ring(w, h, radius);
        var core = ClearCore.Of(t);
        Assert.True(core.Width * core.Height * 4 >= w * h, "the core should cover a good part of a texture this clear");
        AssertClearWithMargin(t, core);
    }

    [Theory]
    [InlineData(256, 144, 0.3f, null, null)]
    [InlineData(256, 144, 0.9f, 128, 72)]
    [InlineData(12, 12, 0.9f, null, null)]
    public void NoCore_WhenTheMiddleIsPaintedOrSmall(int w, int h, float radius, int? dotX, int? dotY)
    {
        var t = Ring(w, h, radius, dotX is int x && dotY is int y ? (x, y) : null);
        Assert.Equal(0f, ClearCore.Of(t).Width);
    }

    [Theory]
    [InlineData(150, 90)]
    [InlineData(100, 72)]
    [InlineData(128, 40)]
    public void ADotOffTheMiddle_KeepsTheCoreClearOfIt(int x, int y)
    {
        var t = Ring(256, 144, 0.9f, (x, y));
        var core = ClearCore.Of(t);
        AssertClearWithMargin(t, core);
    }
}
