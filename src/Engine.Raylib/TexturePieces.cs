using Raylib_cs;
using Stuntfield.Engine.UI;

namespace Stuntfield.Engine.Raylib;

/// <summary>The parts of a UI texture worth drawing: rectangles of texels that together hold every texel that is not
/// fully clear, with a texel of margin all round so bilinear filtering outside them reads only clear texels (the
/// margin wraps round the edges, as the texture repeats).</summary>
/// <remarks>A full-window overlay that is clear over most of its area (the speed lines, the boost glow) costs a
/// software rasteriser every pixel of the window, though blending a clear texel leaves the pixel as it was. Drawn as
/// its pieces it costs only the pixels it can change. The texture is cut into bands of rows; each band's runs of
/// columns that hold something become rectangles, and runs that continue a run of the band above with the same
/// columns are merged into it.</remarks>
internal sealed class TexturePieces
{
    /// <summary>Band height in texels: taller bands make fewer quads, shorter ones cover fewer clear texels.</summary>
    public const int DefaultBand = 8;
    /// <summary>Pieces covering more than this share of the texture are not worth the extra quads.</summary>
    const float MaxShare = 0.85f;
    const int MaxPieces = 1024;

    /// <summary>In texels, x right and y down from the texture's top-left; empty when every texel is clear.</summary>
    public readonly Rectangle[] rects;
    /// <summary>Texels inside the pieces.</summary>
    public readonly long texels;

    TexturePieces(Rectangle[] rects, long texels) { this.rects = rects; this.texels = texels; }

    /// <summary>The pieces of <paramref name="t"/>, or null when it is better drawn whole (small, or nearly all of it
    /// holds something).</summary>
    public static TexturePieces? Of(UiTexture t, int band = DefaultBand)
    {
        int w = t.width, h = t.height;
        if (w < 16 || h < 16) return null;
        band = Math.Clamp(band, 1, h);
        var px = t.rgba;
        // Columns of each row holding a texel that is not clear, grown by one texel left and right. UI textures repeat,
        // so filtering at an edge also reads the far edge's texels: the margin wraps round.
        var rows = new bool[h][];
        for (int y = 0; y < h; y++)
        {
            var row = new bool[w];
            for (int x = 0; x < w; x++)
                if (px[(y * w + x) * 4 + 3] != 0)
                {
                    row[x] = true;
                    row[(x + w - 1) % w] = true;
                    row[(x + 1) % w] = true;
                }
            rows[y] = row;
        }
        var pieces = new List<Rectangle>();
        var open = new List<int>(); // pieces that end at the current band's top, by index into pieces
        var next = new List<int>();
        var columns = new bool[w];
        long texels = 0;
        for (int y0 = 0; y0 < h; y0 += band)
        {
            int y1 = Math.Min(h, y0 + band);
            // A band's columns: its own rows and one row above and below it (the margin up and down, wrapping round).
            Array.Clear(columns);
            for (int y = y0 - 1; y <= y1; y++)
            {
                var row = rows[(y + h) % h];
                for (int x = 0; x < w; x++) columns[x] |= row[x];
            }
            next.Clear();
            for (int x = 0; x < w;)
            {
                if (!columns[x]) { x++; continue; }
                int start = x;
                while (x < w && columns[x]) x++;
                int merged = open.FindIndex(i => pieces[i].X == start && pieces[i].Width == x - start);
                if (merged >= 0)
                {
                    int i = open[merged];
                    var r = pieces[i];
                    pieces[i] = r with { Height = y1 - r.Y };
                    next.Add(i);
                }
                else
                {
                    pieces.Add(new Rectangle(start, y0, x - start, y1 - y0));
                    next.Add(pieces.Count - 1);
                }
                texels += (long)(x - start) * (y1 - y0);
                if (pieces.Count > MaxPieces) return null;
            }
            (open, next) = (next, open);
        }
        if (texels > MaxShare * w * h) return null;
        return new TexturePieces(pieces.ToArray(), texels);
    }

    /// <summary>Where the pieces go for the texture drawn whole at <paramref name="dest"/> (window pixels), clipped to
    /// the window: each on whole pixels, exactly those whose centres the whole quad would give it, with the part of the
    /// texture the whole quad maps there, so pieces that meet share their edge pixel for pixel and the picture is the
    /// same. False when a texel is drawn smaller than a pixel (the margin would no longer hold for filtering).</summary>
    public bool Place(Rectangle dest, int textureWidth, int textureHeight, int windowWidth, int windowHeight,
        List<(Rectangle dest, Rectangle source)> placed)
    {
        placed.Clear();
        if (dest.Width <= 0 || dest.Height <= 0) return false;
        float sx = dest.Width / textureWidth, sy = dest.Height / textureHeight;
        if (sx < 1f || sy < 1f) return false;
        foreach (var r in rects)
        {
            float x0 = Math.Max(0f, PixelEdge(dest.X + r.X * sx)), x1 = Math.Min(windowWidth, PixelEdge(dest.X + (r.X + r.Width) * sx));
            float y0 = Math.Max(0f, PixelEdge(dest.Y + r.Y * sy)), y1 = Math.Min(windowHeight, PixelEdge(dest.Y + (r.Y + r.Height) * sy));
            if (x1 <= x0 || y1 <= y0) continue;
            placed.Add((new Rectangle(x0, y0, x1 - x0, y1 - y0),
                new Rectangle((x0 - dest.X) / sx, (y0 - dest.Y) / sy, (x1 - x0) / sx, (y1 - y0) / sy)));
        }
        return true;
    }

    /// <summary>The first pixel column (or row) whose centre lies at or past a quad edge.</summary>
    public static float PixelEdge(float edge) => MathF.Ceiling(edge - 0.5f);
}
