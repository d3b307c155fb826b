/*
 * Draws small interface pictures in code instead of loading image files. Each property hands a key
 * and a drawing function to Get, which returns the picture stored under that key or runs the
 * function and stores its result. The drawing itself goes through Draw, which samples a shape
 * function over a square of −1..1 and blends the samples into pixels. Stored pictures belong to
 * the current Runtime through a Cache service, so a runtime must be current before a picture is
 * asked for.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Scenes;

/// <summary>The shell's interface pictures, drawn at start: currency icons, lock, arrows, back and quit.</summary>
/// <remarks>Drawn as white or coloured shapes with soft edges so they stay crisp when scaled.</remarks>
public static class ShellArt
{
    /// <summary>
    /// ScreenBar also passes CoinGold and GemBlue to the balance pills as accents, so changing them
    /// recolours more than the pictures.
    /// </summary>
    public static readonly Color CoinGold = Color.FromBytes(255, 200, 40), CoinRim = Color.FromBytes(214, 140, 10);
    public static readonly Color GemBlue = Color.FromBytes(90, 220, 255), GemDeep = Color.FromBytes(30, 140, 220);

    /// <summary>
    /// Held as a service of the runtime and not in a static field, so a runtime without one starts
    /// with no pictures.
    /// </summary>
    sealed class Cache
    {
        public readonly Dictionary<string, UiTexture> pictures = new();
    }

    /// <summary>
    /// The key alone decides what comes back: a second shape under a used name would get the first
    /// picture. On a miss, make runs before the entry is stored, so if it throws nothing is kept
    /// and the next call tries again.
    /// </summary>
    internal static UiTexture Get(string name, Func<UiTexture> make)
    {
        var r = Runtime.Current;
        var c = r.GetService<Cache>();
        if (c == null) { c = new Cache(); r.SetService(c); }
        if (!c.pictures.TryGetValue(name, out var t)) c.pictures[name] = t = make();
        return t;
    }

    public static UiTexture Coin => Get("coin", () => Draw("coin", 64, p =>
    {
        float r = p.Length();
        // Tested from the outside in: beyond 0.92 is clear, 0.74 to 0.92 is rim, and the rest is
        // the face.
        if (r > 0.92f) return Color.clear;
        if (r > 0.74f) return CoinRim;
        // A raised star-like mark in the middle of the face.
        bool mark = MathF.Abs(p.X) < 0.13f && MathF.Abs(p.Y) < 0.42f || MathF.Abs(p.Y) < 0.13f && MathF.Abs(p.X) < 0.42f;
        return mark ? Color.FromBytes(255, 236, 150) : CoinGold;
    }));

    public static UiTexture Gem => Get("gem", () => Draw("gem", 64, p =>
    {
        // A cut stone: a flat crown above, a point below.
        float y = -p.Y;
        if (y < -0.55f || y > 0.9f) return Color.clear;
        // Half the stone's width at this height, with y growing downwards. It widens from 0.55 at
        // y −0.55 to 0.91 at y −0.15, then narrows to 0 at y 0.9. Both formulas give 0.91 at the
        // join, so the outline has no step.
        float half = y < -0.15f ? 0.55f + (y + 0.55f) * 0.9f : 0.91f * (0.9f - y) / 1.05f;
        if (MathF.Abs(p.X) > half) return Color.clear;
        bool crown = y < -0.15f;
        bool lit = p.X < 0f;
        return crown ? (lit ? Color.FromBytes(190, 245, 255) : GemBlue) : (lit ? GemBlue : GemDeep);
    }));

    public static UiTexture Lock => Get("lock", () => Draw("lock", 64, p =>
    {
        var white = Color.white;
        // Body
        if (p.Y < 0.15f && p.Y > -0.85f && MathF.Abs(p.X) < 0.62f)
        {
            bool hole = new Vector2(p.X, p.Y + 0.3f).Length() < 0.13f || (MathF.Abs(p.X) < 0.05f && p.Y < -0.3f && p.Y > -0.6f);
            return hole ? Color.clear : white;
        }
        // Shackle
        var c = new Vector2(p.X, p.Y - 0.15f);
        // The shackle is the upper half of a ring centred on the body's top edge, y 0.15, so its
        // legs end on the body.
        float d = c.Length();
        if (p.Y >= 0.15f && d < 0.5f && d > 0.3f) return white;
        return Color.clear;
    }));

    public static UiTexture ArrowLeft => Get("arrowLeft", () => Chevron("arrowLeft", -1));
    public static UiTexture ArrowRight => Get("arrowRight", () => Chevron("arrowRight", 1));

    public static UiTexture Back => Get("back", () => Draw("back", 64, p =>
    {
        // An arrow pointing left: a head and a shaft.
        float x = p.X, y = MathF.Abs(p.Y);
        // The head is a slanted band, mirrored by Abs, with its tip at x −0.7. At x −0.55 it
        // reaches 0.135 from the axis, just over the shaft's 0.13, which hides the shaft's square
        // end.
        bool head = x < 0f && x > -0.7f && y < (x + 0.7f) * 0.9f && y > (x + 0.7f) * 0.9f - 0.34f;
        bool shaft = x > -0.55f && x < 0.7f && y < 0.13f;
        return head || shaft ? Color.white : Color.clear;
    }));

    public static UiTexture Quit => Get("quit", () => Draw("quit", 64, p =>
    {
        // A power symbol: an open ring and a bar.
        float r = p.Length();
        // The ring is cut at the top, 0.56 wide, so the 0.2 wide bar stands clear of it by 0.18 on
        // each side.
        bool ring = r < 0.72f && r > 0.5f && !(p.Y > 0.2f && MathF.Abs(p.X) < 0.28f);
        bool bar = MathF.Abs(p.X) < 0.1f && p.Y > -0.05f && p.Y < 0.85f;
        return ring || bar ? Color.white : Color.clear;
    }));

    public static UiTexture Gear => Get("gear", () => Draw("gear", 64, p =>
    {
        float r = p.Length(), a = MathF.Atan2(p.Y, p.X);
        // The cosine peaks eight times per turn, which gives eight teeth; the 0.2 threshold makes
        // each about 20 of its 45 degrees wide.
        float teeth = MathF.Cos(a * 8f) > 0.2f ? 0.88f : 0.7f;
        return r < teeth && r > 0.28f ? Color.white : Color.clear;
    }));

    public static UiTexture Trophy => Get("trophy", () => Draw("trophy", 64, p =>
    {
        float y = -p.Y;
        bool cup = y > -0.8f && y < 0.15f && MathF.Abs(p.X) < 0.55f - (y + 0.8f) * 0.25f;
        // Each handle is a block with a notch cut from its inner side, which leaves a bracket
        // shape.
        bool handles = y > -0.7f && y < -0.2f && MathF.Abs(p.X) > 0.5f && MathF.Abs(p.X) < 0.75f && !(MathF.Abs(p.X) < 0.65f && y > -0.6f && y < -0.3f);
        bool stem = y >= 0.15f && y < 0.55f && MathF.Abs(p.X) < 0.1f;
        bool foot = y >= 0.55f && y < 0.8f && MathF.Abs(p.X) < 0.45f;
        return cup || handles || stem || foot ? Color.white : Color.clear;
    }));

    public static UiTexture Star => Get("star", () => Draw("star", 64, p =>
    {
        // X and Y are swapped on purpose: the angle is then measured from straight up, so one
        // point of the star faces up.
        float a = MathF.Atan2(p.X, p.Y), r = p.Length();
        float k = MathF.Cos(a * 5f) * 0.5f + 0.5f;
        // The radius runs from 0.42 in the valleys to 0.92 at the tips; cubing k keeps the points
        // narrow.
        return r < 0.42f + 0.5f * MathF.Pow(k, 3f) ? Color.white : Color.clear;
    }));

    public static UiTexture Heart => Get("heart", () => Draw("heart", 64, p =>
    {
        float x = p.X * 1.15f, y = p.Y * 1.15f + 0.15f;
        // The inside of the heart curve is where v is negative. Pow keeps the sign here because
        // the exponent is a whole number.
        float v = MathF.Pow(x * x + y * y - 0.5f, 3f) - x * x * y * y * y;
        return v < 0f ? Color.white : Color.clear;
    }));

    public static UiTexture Shield => Get("shield", () => Draw("shield", 64, p =>
    {
        float y = -p.Y;
        // The sides are straight down to y 0.1, then taper from 0.7 to 0 at y 0.85.
        bool inside = y > -0.8f && y < 0.85f && MathF.Abs(p.X) < (y < 0.1f ? 0.7f : 0.7f * (0.85f - y) / 0.75f);
        return inside ? Color.white : Color.clear;
    }));

    public static UiTexture Grid => Get("grid", () => Draw("grid", 64, p =>
    {
        bool cell = MathF.Abs(p.X) > 0.1f && MathF.Abs(p.Y) > 0.1f && MathF.Abs(p.X) < 0.8f && MathF.Abs(p.Y) < 0.8f;
        return cell ? Color.white : Color.clear;
    }));

    public static UiTexture Disc => Get("disc", () => Draw("disc", 64, p => p.Length() < 0.92f ? Color.white : Color.clear));

    public static UiTexture Ring => Get("ring", () => Draw("ring", 64, p =>
    {
        float r = p.Length();
        return r < 0.92f && r > 0.74f ? Color.white : Color.clear;
    }));

    public static UiTexture Play => Get("play", () => Draw("play", 64, p =>
        p.X > -0.5f && MathF.Abs(p.Y) < (0.75f - p.X) * 0.62f && p.X < 0.75f ? Color.white : Color.clear));

    static UiTexture Chevron(string name, int dir) => Draw(name, 64, p =>
    {
        // Multiplying by dir, 1 or −1, mirrors the shape. The tip is at 0.55 on the axis and the
        // band is 0.42 wide.
        float x = p.X * dir, y = MathF.Abs(p.Y);
        float edge = 0.55f - y;
        return x < edge && x > edge - 0.42f && y < 0.75f ? Color.white : Color.clear;
    });

    /// <summary>Samples a shape in −1..1 (y up) four times per pixel for a soft edge.</summary>
    internal static UiTexture Draw(string name, int size, Func<Vector2, Color> shape)
    {
        var t = new UiTexture(size, size) { name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cr = 0, cg = 0, cb = 0, ca = 0;
                for (int s = 0; s < 4; s++)
                {
                    // The four samples sit at 0.25 and 0.75 of the pixel in each direction. Row 0
                    // maps to y near +1, so the shape sees y pointing up.
                    var p = new Vector2((x + 0.25f + (s & 1) * 0.5f) / size * 2f - 1f, 1f - (y + 0.25f + (s >> 1) * 0.5f) / size * 2f);
                    var c = shape(p);
                    // Colours are weighted by alpha so that clear samples do not darken the edge.
                    cr += c.r * c.a; cg += c.g * c.a; cb += c.b * c.a; ca += c.a;
                }
                // Skips fully clear pixels, which would otherwise divide by zero below.
                if (ca <= 0f) continue;
                // Colour is divided by the alpha sum but alpha by the sample count: two white
                // samples out of four give full white at alpha 127.
                t.SetPixel(x, y, new Color32((byte)(cr / ca * 255), (byte)(cg / ca * 255), (byte)(cb / ca * 255), (byte)(ca / 4f * 255)));
            }
        return t;
    }
}
