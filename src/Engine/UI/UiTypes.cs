using System.Numerics;

namespace Stuntfield.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public static UiRect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    public override string ToString() => FormattableString.Invariant($"({x:0.#}, {y:0.#}, {width:0.#}×{height:0.#})");
}

/// <summary>Where a text sits in its rectangle, and where layout groups put their children.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class Anchors
{
    /// <summary>0, 0.5 or 1 across (left to right) and down (top to bottom) for an anchor.</summary>
    public static Vector2 Fractions(TextAnchor a) => new((int)a % 3 * 0.5f, (int)a / 3 * 0.5f);
}

/// <summary>An RGBA picture for the UI: icons, backgrounds, downloaded promotion pictures.</summary>
/// <remarks>Pixels are rows from the top, 4 bytes each. Call <see cref="MarkChanged"/> after editing them so the
/// backend uploads the new pixels.</remarks>
public sealed class UiTexture
{
    public int width { get; }
    public int height { get; }
    public byte[] rgba { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; set; }
    public string name { get; set; } = "";
    /// <summary>Raised on every change of the pixels; the backend re-uploads when it differs from its copy.</summary>
    public int version { get; private set; }

    public UiTexture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"a UI texture of {width}×{height} is not allowed");
        this.width = width;
        this.height = height;
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        this.rgba = rgba ?? new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        rgba[i] = c.r; rgba[i + 1] = c.g; rgba[i + 2] = c.b; rgba[i + 3] = c.a;
    }
    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return default;
        int i = (y * width + x) * 4;
        return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
    public void MarkChanged() => version++;

    /// <summary>A white disc with a soft edge: tinted by an Image it makes round icons, dots and knobs.</summary>
    public static UiTexture Circle(int size = 64)
    {
        var t = new UiTexture(size, size) { name = "circle" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                byte a = (byte)(Math.Clamp(r - d, 0f, 1f) * 255);
                t.SetPixel(x, y, new Color32(255, 255, 255, a));
            }
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static UiTexture VerticalGradient(Color top, Color bottom, int height = 64)
    {
        var t = new UiTexture(1, height) { name = "gradient" };
        for (int y = 0; y < height; y++) t.SetPixel(0, y, Color.Lerp(top, bottom, y / (float)(height - 1)));
        return t;
    }
}
