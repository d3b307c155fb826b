/*
 * Paints small pictures on the CPU from formulas on the texel coordinates. Each public method
 * creates a Texture2D, fills it and finishes with Apply, which raises the version that tells the
 * renderer to upload. Variation comes from Hash, which depends only on coordinates and seed, and
 * from TileNoise, which blends Hash values into soft patches; Shade turns the result into
 * brightness. RoadMarkings paints over the output of Asphalt, and Icon asks IconSample whether
 * points inside a texel hit the shape. No mutable state is shared, so calls do not affect each
 * other.
 */
using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>
/// A new value needs a case in IconSample, otherwise Icon returns a fully transparent picture.
/// </summary>
public enum IconShape { Coin, Gem, Lock, ArrowLeft, ArrowRight, ArrowUp, Star }

/// <summary>Procedural textures drawn into <see cref="Texture2D"/> pixels: road surfaces, facades, gradients, icons.</summary>
/// <remarks>Deterministic for a seed, so a scene looks the same on every run.</remarks>
public static class TextureBuilder
{
    public static Texture2D Solid(Color color, int size = 4)
    {
        var t = new Texture2D(size, size) { name = "Solid" };
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary>Grey asphalt with fine grain and a few darker patches; tiles seamlessly.</summary>
    public static Texture2D Asphalt(int size = 128, int seed = 7, Color? baseColor = null)
    {
        var t = new Texture2D(size, size) { name = "Asphalt" };
        var c = baseColor ?? new Color(0.33f, 0.34f, 0.37f);
        // This is the live pixel array, so writes skip the bounds check of SetPixel and rely on
        // the texture being size by size.
        var px = t.RawPixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Grain adds up to 0.05 either way per texel and patch up to 0.04, so brightness
                // stays within about 0.91 to 1.09. The patches join at the border only when size
                // is a multiple of their 16-texel cell.
                float grain = Hash(x, y, seed) * 0.10f - 0.05f;
                float patch = (TileNoise(x, y, size, 16, seed + 1) - 0.5f) * 0.08f;
                px[y * size + x] = Shade(c, 1f + grain + patch);
            }
        t.Apply();
        return t;
    }

    /// <summary>Asphalt across a road's width (u 0..1) with white edge lines and a dashed yellow centre line.</summary>
    public static Texture2D RoadMarkings(int width = 128, int length = 128, int seed = 7)
    {
        var t = Asphalt(Math.Max(width, length), seed);
        // Asphalt is square, so it is made at the longer side and then sampled down. For 128x256,
        // every second column of a 256 square is kept.
        if (width != length) { var r = new Texture2D(width, length); CopyScaled(t, r); t = r; }
        t.name = "RoadMarkings";
        var edge = new Color(0.95f, 0.95f, 0.92f);
        var centre = new Color(1f, 0.82f, 0.2f);
        int edgeW = Math.Max(1, width / 32), centreW = Math.Max(1, width / 48);
        for (int y = 0; y < length; y++)
            for (int x = 0; x < width; x++)
            {
                // At width 128, edgeW is 4 and the lines cover columns 4 to 7 and 120 to 123,
                // leaving bare asphalt outside them.
                bool isEdge = (x >= edgeW && x < edgeW * 2) || (x < width - edgeW && x >= width - edgeW * 2);
                // At 128x128 the line covers columns 63 to 65, in rows 0 to 31 and 64 to 95, so
                // two dashes fit a tile. The length must be at least 2, because half of it is the
                // modulus.
                bool isCentre = Math.Abs(x - width / 2) < centreW && (y % (length / 2)) < length / 4;
                if (isEdge) t.SetPixel(x, y, edge);
                else if (isCentre) t.SetPixel(x, y, centre);
            }
        t.Apply();
        return t;
    }

    /// <summary>A road surface in a world's colours: asphalt across the width (u 0..1) with edge lines and a centre
    /// line, dashed or solid and double.</summary>
    public static Texture2D RoadMarkings(int width, int length, int seed, Color asphalt, Color edge, Color centre, bool dashed)
    {
        var t = Asphalt(Math.Max(width, length), seed, asphalt);
        if (width != length) { var r = new Texture2D(width, length); CopyScaled(t, r); t = r; }
        t.name = "RoadMarkings";
        int edgeW = Math.Max(1, width / 32), centreW = Math.Max(1, width / 48);
        for (int y = 0; y < length; y++)
            for (int x = 0; x < width; x++)
            {
                bool isEdge = (x >= edgeW && x < edgeW * 2) || (x < width - edgeW && x >= width - edgeW * 2);
                int fromCentre = Math.Abs(x - width / 2);
                // The solid form leaves a gap around the middle. At width 128, centreW is 2, so
                // offsets 2 and 3 are painted: columns 61, 62, 66 and 67.
                bool isCentre = dashed
                    ? fromCentre < centreW && (y % (length / 2)) < length / 4
                    : fromCentre >= centreW / 2 + 1 && fromCentre < centreW / 2 + 1 + centreW;
                if (isEdge) t.SetPixel(x, y, edge);
                else if (isCentre) t.SetPixel(x, y, centre);
            }
        t.Apply();
        return t;
    }

    /// <summary>A metal deck across a road's width (u 0..1): riveted plates with dark seams, hazard stripes at the
    /// edges and a dashed light line down the middle.</summary>
    public static Texture2D DeckPlates(int width, int length, Color plate, Color edge, Color centre, bool markings = true)
    {
        var t = new Texture2D(width, length) { name = "DeckPlates" };
        // Four plates fit each way; both sides must be at least 4, or a plate size of zero becomes
        // a modulus.
        int plateW = width / 4, plateL = length / 4, stripe = Math.Max(2, width / 16);
        for (int y = 0; y < length; y++)
            for (int x = 0; x < width; x++)
            {
                int px = x % plateW, py = y % plateL;
                bool seam = px == 0 || py == 0;
                // Seams lie on the first row and column of a plate, so 3 and plateW - 3 are
                // equally far from the seams on either side.
                bool rivet = (px == 3 || px == plateW - 3) && (py == 3 || py == plateL - 3);
                // Dividing y by 3 repeats each value over three rows, which draws the grain into
                // short streaks along the road.
                float grain = Hash(x, y / 3, 17) * 0.06f;
                float tone = 0.94f + ((x / plateW + y / plateL) % 2) * 0.06f + grain;
                var c = seam ? Shade(plate, 0.55f) : rivet ? Shade(plate, 1.3f) : Shade(plate, tone);
                // Adding x and y makes the bands diagonal, and the parity of the band number
                // alternates the colours. Markings replace any seam or rivet beneath them.
                if (markings && (x < stripe || x >= width - stripe)) c = ((x + y) / Math.Max(1, stripe)) % 2 == 0 ? edge : new Color(0.1f, 0.1f, 0.12f);
                else if (markings && Math.Abs(x - width / 2) < Math.Max(1, width / 64) && (y % (length / 2)) < length / 4) c = centre;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Chevrons pointing along +v (the road's forward) on a dark pad with a light rim: what a boost pad wears.</summary>
    public static Texture2D Chevrons(int size, Color chevron, Color pad, int count = 3)
    {
        var t = new Texture2D(size, size) { name = "Chevrons", wrapMode = TextureWrapMode.Clamp };
        int rim = Math.Max(1, size / 16);
        float band = 1f / count;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size;
                // A chevron is a band whose forward edge bends back with the distance from the middle.
                float phase = (v + MathF.Abs(u) * 0.45f) / band;
                // The fraction is the place within one band. With three bands, the middle column
                // is lit from v = 0.083 to 0.233; at |u| = 0.8 the same band sits 0.36 lower, so
                // the tip points to +v.
                float f = phase - MathF.Floor(phase);
                bool on = f > 0.25f && f < 0.7f && MathF.Abs(u) < 0.82f;
                bool edge = x < rim || x >= size - rim || y < rim || y >= size - rim;
                t.SetPixel(x, y, edge ? chevron : on ? chevron : pad);
            }
        t.Apply();
        return t;
    }

    /// <summary>A light beam's fall-off: white, opaque at the bottom row and fading out towards the top.</summary>
    public static Texture2D Fade(int height = 64, float power = 3f)
    {
        var t = new Texture2D(4, height) { name = "Fade", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly transparent; the Max keeps a
            // one-row texture from dividing by zero. At height 64 and power 3, row 21 has alpha of
            // about 0.30.
            float a = MathF.Pow(1f - y / (float)Math.Max(1, height - 1), power);
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        t.Apply();
        return t;
    }

    public static Texture2D Checker(int size = 64, int cells = 8, Color? a = null, Color? b = null)
    {
        var t = new Texture2D(size, size) { name = "Checker" };
        var ca = a ?? Color.white; var cb = b ?? new Color(0.1f, 0.1f, 0.12f);
        // 64 texels in 8 cells give squares of 8. The inner Max covers a cell count of zero, the
        // outer one more cells than texels.
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? ca : cb);
        t.Apply();
        return t;
    }

    /// <summary>One facade tile: a wall with one window, lit at random; repeat it per floor and bay.</summary>
    public static Texture2D Windows(int size = 64, int seed = 3, Color? wall = null, Color? glass = null)
    {
        var t = new Texture2D(size, size) { name = "Windows" };
        var w = wall ?? new Color(0.92f, 0.9f, 0.86f);
        var g = glass ?? new Color(0.38f, 0.55f, 0.72f);
        int m = size / 6;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // At size 64, m is 10: glass fills columns 10 to 53 and rows 15 to 53, so the wall
                // is thicker below the window than above.
                bool inWindow = x >= m && x < size - m && y >= m + m / 2 && y < size - m;
                Color c;
                if (inWindow)
                {
                    float sky = (y - m) / (float)(size - 2 * m);
                    // Glass gets paler towards the top, and the hash shifts it in 4x4 blocks,
                    // giving uneven reflections.
                    c = Color.Lerp(g, Color.Lerp(g, Color.white, 0.45f), sky * 0.8f + Hash(x / 4, y / 4, seed) * 0.1f);
                    if (x == size / 2) c = Shade(w, 0.8f);
                }
                else c = Shade(w, 1f - Hash(x, y, seed) * 0.05f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> (row 0) to <paramref name="top"/>.</summary>
    public static Texture2D Gradient(Color bottom, Color top, int height = 64, int width = 4)
    {
        var t = new Texture2D(width, height) { name = "Gradient", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
        {
            // The first row is exactly bottom and the last exactly top; a single row gets bottom.
            var c = Color.Lerp(bottom, top, y / (float)Math.Max(1, height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>Grass with blades of lighter and darker green.</summary>
    public static Texture2D Grass(int size = 64, int seed = 11)
    {
        var t = new Texture2D(size, size) { name = "Grass" };
        var c = new Color(0.36f, 0.6f, 0.27f);
        // The per-texel and patch terms together keep brightness between about 0.825 and 1.175.
        // Patches use 8-texel cells, so size must be a multiple of 8 to tile.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, Shade(c, 0.9f + Hash(x, y, seed) * 0.2f + (TileNoise(x, y, size, 8, seed) - 0.5f) * 0.15f));
        t.Apply();
        return t;
    }

    /// <summary>A square icon on a transparent background, anti-aliased by 4× supersampling.</summary>
    public static Texture2D Icon(IconShape shape, int size = 64, Color? color = null)
    {
        var t = new Texture2D(size, size) { name = shape.ToString(), wrapMode = TextureWrapMode.Clamp };
        // The switch binds tighter than ??, so a given colour replaces the default of whichever
        // shape is drawn.
        var main = color ?? shape switch
        {
            IconShape.Coin => new Color(1f, 0.78f, 0.15f),
            IconShape.Gem => new Color(0.3f, 0.85f, 0.45f),
            IconShape.Lock => new Color(0.75f, 0.76f, 0.8f),
            IconShape.Star => new Color(1f, 0.85f, 0.2f),
            _ => Color.white,
        };
        var dark = Shade(main, 0.65f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cover = 0f; Color sum = Color.clear;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                    {
                        // Icon space: −1..1, y up.
                        var p = new Vector2((x + 0.25f + sx * 0.5f) / size * 2f - 1f, (y + 0.25f + sy * 0.5f) / size * 2f - 1f);
                        if (IconSample(shape, p, main, dark, out var c)) { cover += 0.25f; sum += c * 0.25f; }
                    }
                // Dividing by cover restores full colour at the edges, leaving only alpha to carry
                // coverage. Two hits out of four give the undimmed colour at alpha 0.5.
                t.SetPixel(x, y, cover > 0f ? new Color(sum.r / cover, sum.g / cover, sum.b / cover, cover) : Color.clear);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Returns whether p lies in the shape; c is meaningful only when it does.
    /// </summary>
    static bool IconSample(IconShape shape, Vector2 p, Color main, Color dark, out Color c)
    {
        c = main;
        float r = p.Length();
        switch (shape)
        {
            case IconShape.Coin:
                if (r > 0.9f) return false;
                if (r > 0.72f) { c = dark; return true; }
                // A raised bar in the middle of the face.
                if (MathF.Abs(p.X) < 0.14f && MathF.Abs(p.Y) < 0.45f) c = Shade(main, 1.2f);
                return true;
            case IconShape.Gem:
            {
                // Crown above y = 0.35, pointed pavilion below.
                if (p.Y > 0.55f || p.Y < -0.85f) return false;
                // Half the width at this height: 0.55 at the flat top, widening to about 0.75 at y
                // = 0.35, then narrowing to zero at y = -0.85.
                float half = p.Y > 0.35f ? 0.55f + (0.55f - p.Y) * 0.9f : 0.75f * (p.Y + 0.85f) / 1.2f;
                if (MathF.Abs(p.X) > half) return false;
                c = p.Y > 0.35f ? Shade(main, 1.25f) : (p.X < 0 ? main : dark);
                return true;
            }
            case IconShape.Lock:
            {
                bool body = MathF.Abs(p.X) < 0.6f && p.Y > -0.8f && p.Y < 0.1f;
                var q = p - new Vector2(0, 0.1f);
                float qr = q.Length();
                bool shackle = q.Y > 0 && qr < 0.45f && qr > 0.28f;
                // The legs match the ring's radii of 0.28 to 0.45 and close the line q.Y = 0,
                // which neither ring nor body includes.
                bool shackleLegs = q.Y <= 0 && q.Y > -0.1f && MathF.Abs(MathF.Abs(q.X) - 0.365f) < 0.085f;
                if (!(body || shackle || shackleLegs)) return false;
                if (body && new Vector2(p.X, p.Y + 0.35f).Length() < 0.12f) c = Shade(main, 0.35f);
                else if (!body) c = dark;
                return true;
            }
            case IconShape.ArrowLeft: return Arrow(new Vector2(-p.X, p.Y));
            case IconShape.ArrowRight: return Arrow(p);
            // Swapping the axes turns the tip (0, 0.8) into (0.8, 0). It works because Arrow is
            // symmetric about its axis.
            case IconShape.ArrowUp: return Arrow(new Vector2(p.Y, p.X));
            case IconShape.Star:
            {
                // Point-in-polygon over the ten corners of a five-pointed star.
                bool inside = false;
                // j trails i by one and starts at 9, so the edge from the last corner to the first
                // is tested too.
                for (int i = 0, j = 9; i < 10; j = i++)
                {
                    var a = StarCorner(i); var b = StarCorner(j);
                    // Each edge crossed to the right of p flips the result. The first test passes
                    // only when the ends differ in height, so the division cannot be by zero.
                    if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                }
                return inside;
            }
        }
        return false;
    }

    static Vector2 StarCorner(int i)
    {
        // Even corners are the tips, odd ones the notches, in steps of 36 degrees from straight
        // up.
        float a = MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? 0.92f : 0.38f;
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>An arrow pointing +X: a shaft and a triangular head.</summary>
    static bool Arrow(Vector2 p)
    {
        bool shaft = p.X > -0.75f && p.X < 0.1f && MathF.Abs(p.Y) < 0.22f;
        // The half-height shrinks from 0.6 at the shaft to zero at x = 0.8.
        bool head = p.X >= 0.1f && p.X < 0.8f && MathF.Abs(p.Y) < (0.8f - p.X) / 0.7f * 0.6f;
        return shaft || head;
    }

    /// <summary>
    /// Takes the nearest lower source texel without blending, and leaves Apply to the caller.
    /// </summary>
    static void CopyScaled(Texture2D src, Texture2D dst)
    {
        for (int y = 0; y < dst.height; y++)
            for (int x = 0; x < dst.width; x++)
                dst.SetPixel(x, y, src.GetPixel(x * src.width / dst.width, y * src.height / dst.height));
    }

    /// <summary>
    /// Clamped because factors may exceed 1; alpha is kept.
    /// </summary>
    static Color Shade(Color c, float k) => new(Mathf.Clamp01(c.r * k), Mathf.Clamp01(c.g * k), Mathf.Clamp01(c.b * k), c.a);

    /// <summary>A stable pseudo-random value in 0..1 for a lattice point.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        // Relies on integer overflow wrapping around, as it does in C#'s default unchecked
        // context.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // 24 bits fit a float exactly, so the result is always below 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Value noise on a lattice of <paramref name="cell"/> pixels that wraps at <paramref name="size"/>.</summary>
    static float TileNoise(int x, int y, int size, int cell, int seed)
    {
        int cells = Math.Max(1, size / cell);
        float fx = x / (float)cell, fy = y / (float)cell;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        // Smoothstep flattens the slope at lattice points, which hides creases between cells.
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        // Wrapping the index joins opposite borders. With size 128 and cell 16, x = 120 blends
        // column 7 with column 0.
        float H(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells, seed);
        float a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * tx;
        float b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }
}
