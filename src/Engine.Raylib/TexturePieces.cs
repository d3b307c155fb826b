using System.Numerics;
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

/// <summary>The parts of a UI texture worth drawing when what it holds points at its centre (streaks, speed lines):
/// one convex polygon per group of streaks, in the texture's 0..1 coordinates, that together hold every point where
/// filtering reads a texel that is not fully clear, and no point twice.</summary>
/// <remarks>With the texture squashed to a square of side 2 round its centre (the way a radial picture is painted),
/// the centres of a group's painted texels lie in a cone: between two rays from the centre and beyond a chord. Filtering
/// reads a texel at points less than a texel from its centre in each axis, so the cone grown by a texel each way (its
/// sum with a texel-sized box) holds every point that reads one of them; texels at an edge are read through the repeat
/// at the far edge too and count there as well. Groups whose grown cones would touch are joined, so no pixel is drawn
/// twice; a texture whose painted texels do not fall in such groups (a frame all round, something at its centre)
/// gets none and is drawn as its <see cref="TexturePieces"/>.</remarks>
internal sealed class TextureWedges
{
    const int MaxWedges = 512;
    /// <summary>Widest group, radians: a cone must stay well under a half turn to be convex.</summary>
    const float MaxSpan = 2.5f;
    /// <summary>Centres closer in angle than this start in one group.</summary>
    const float StartGap = 0.004f;
    /// <summary>The box is a little over a texel, so that rounding never leaves out a pixel filtering reads from.</summary>
    const float BoxSlack = 1.002f;
    /// <summary>Least gap, in the squashed square's units, between two wedges.</summary>
    const float Separation = 1e-4f;

    /// <summary>Convex polygons, in order round their edge, in texture coordinates (0..1, y down).</summary>
    public readonly Vector2[][] polygons;
    /// <summary>Share of the texture's area inside the polygons.</summary>
    public readonly float share;

    TextureWedges(Vector2[][] polygons, float share) { this.polygons = polygons; this.share = share; }

    /// <summary>The wedges of <paramref name="t"/>, or null when it is small, its painted texels do not fall in
    /// cones from its centre, or it would take too many.</summary>
    /// <param name="rings">Half-sides of the middle square and the rings round it, the last 1 (see
    /// <see cref="Regions"/>).</param>
    public static TextureWedges? Of(UiTexture t, float[]? rings = null)
    {
        rings ??= DefaultRings;
        if (t.width < 16 || t.height < 16) return null;
        // A picture painted from texel indices has its rays meet half a texel off the middle: try both, keep the best.
        TextureWedges? best = null;
        foreach (var apex in new[] { Vector2.Zero, new Vector2(1f / t.width, 1f / t.height), new Vector2(-1f / t.width, -1f / t.height) })
            if (Of(t, apex, rings) is { } wedges && (best == null || wedges.share < best.share)) best = wedges;
        return best;
    }

    /// <summary>The wedges with their rays from <paramref name="apex"/>, in the squashed square's units.</summary>
    static TextureWedges? Of(UiTexture t, Vector2 apex, float[] rings)
    {
        int w = t.width, h = t.height;
        var px = t.rgba;
        float hw = w / 2f, hh = h / 2f;
        var box = new Vector2(BoxSlack * 2f / w, BoxSlack * 2f / h);
        var centres = new List<(float angle, Vector2 at)>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (px[(y * w + x) * 4 + 3] == 0) continue;
                var c = new Vector2((x + 0.5f - hw) / hw, (y + 0.5f - hh) / hh);
                // A texel on an edge is read at the far edge as well, through the repeat: a copy of it there.
                int fx = x == 0 ? 1 : x == w - 1 ? -1 : 0, fy = y == 0 ? 1 : y == h - 1 ? -1 : 0;
                for (int sy = 0; sy <= Math.Abs(fy); sy++)
                    for (int sx = 0; sx <= Math.Abs(fx); sx++)
                    {
                        var at = c + new Vector2(2f * fx * sx, 2f * fy * sy);
                        var from = at - apex;
                        if (MathF.Abs(from.X) < 1.5f * box.X && MathF.Abs(from.Y) < 1.5f * box.Y) return null;
                        centres.Add((MathF.Atan2(from.Y, from.X), from));
                    }
            }
        if (centres.Count == 0) return new TextureWedges(Array.Empty<Vector2[]>(), 0f);
        centres.Sort((p, q) => p.angle.CompareTo(q.angle));
        // Start the turn after the widest gap in angle, so no group straddles the start.
        int first = 0;
        float widest = centres[0].angle + MathF.Tau - centres[^1].angle;
        for (int i = 1; i < centres.Count; i++)
            if (centres[i].angle - centres[i - 1].angle > widest) { widest = centres[i].angle - centres[i - 1].angle; first = i; }
        var angles = new float[centres.Count];
        var points = new Vector2[centres.Count];
        for (int k = 0; k < centres.Count; k++)
        {
            var (angle, at) = centres[(first + k) % centres.Count];
            angles[k] = first + k >= centres.Count ? angle + MathF.Tau : angle;
            points[k] = at;
        }
        // Groups as runs [from, to) of the centres in turn.
        var runs = new List<(int from, int to)>();
        for (int k = 0; k < angles.Length;)
        {
            int end = k + 1;
            while (end < angles.Length && angles[end] - angles[end - 1] < StartGap) end++;
            if (angles[end - 1] - angles[k] > MaxSpan) return null;
            runs.Add((k, end));
            k = end;
        }
        // Each region's pieces of the groups' wedges; in a region, neighbours whose pieces would touch are joined.
        // Near the centre the streaks' grown cones touch and join; further out, where they part, they stay apart.
        var groups = new List<(int from, int to, Vector2[] wedge)>();
        foreach (var region in Regions(rings))
        {
            int regionStart = groups.Count;
            foreach (var (from, to) in runs)
            {
                var piece = Clip(GrownCone(angles, points, from, to, box, apex), region);
                if (piece.Length < 3) continue;
                groups.Add((from, to, piece));
                while (groups.Count - regionStart > 1 && !Apart(groups[^2].wedge, groups[^1].wedge))
                {
                    int joinedFrom = groups[^2].from;
                    if (angles[to - 1] - angles[joinedFrom] > MaxSpan) return null;
                    var joined = Clip(GrownCone(angles, points, joinedFrom, to, box, apex), region);
                    groups.RemoveAt(groups.Count - 1);
                    groups[^1] = (joinedFrom, to, joined);
                }
            }
            // The last piece meets the first across the widest gap: they must be apart too.
            if (groups.Count - regionStart > 1 && !Apart(groups[^1].wedge, groups[regionStart].wedge)) return null;
        }
        if (groups.Count > MaxWedges) return null;
        var polygons = new Vector2[groups.Count][];
        double area = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            var p = groups[g].wedge;
            area += Area(p) / 4.0;
            polygons[g] = new Vector2[p.Length];
            for (int i = 0; i < p.Length; i++) polygons[g][i] = (p[i] + Vector2.One) * 0.5f;
        }
        return new TextureWedges(polygons, (float)area);
    }

    /// <summary>Where the square's pieces are cut: a middle square and rings round it, each ring in four
    /// rectangles. All their edges run along the axes, so pieces of neighbouring rectangles that meet on an edge
    /// share it pixel for pixel, whatever their corners.</summary>
    public static readonly float[] DefaultRings = { 0.55f, 0.75f, 1f };

    static IEnumerable<(float x0, float x1, float y0, float y1)> Regions(float[] rings)
    {
        float inner = rings[0];
        yield return (-inner, inner, -inner, inner);
        for (int k = 1; k < rings.Length; k++)
        {
            float a = rings[k - 1], b = rings[k];
            yield return (a, b, -b, b);
            yield return (-b, -a, -b, b);
            yield return (-a, a, a, b);
            yield return (-a, a, -b, -a);
        }
    }

    /// <summary>The cone of centres [from, to) (given from the apex) grown by the box, in the squashed square's units,
    /// reaching out past the square's corners.</summary>
    static List<Vector2> GrownCone(float[] angles, Vector2[] points, int from, int to, Vector2 box, Vector2 apex)
    {
        float a0 = angles[from], a1 = angles[to - 1], span = a1 - a0;
        float near = float.MaxValue;
        for (int i = from; i < to; i++) near = MathF.Min(near, points[i].Length());
        // Out past the square's corners along both rays.
        float far = 2.5f / MathF.Cos(span / 2f);
        Span<Vector2> cone = stackalloc Vector2[] { apex + Polar(a0, near), apex + Polar(a1, near), apex + Polar(a1, far), apex + Polar(a0, far) };
        var grown = new List<Vector2>(16);
        foreach (var v in cone)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sx = -1; sx <= 1; sx += 2) grown.Add(v + new Vector2(sx * box.X, sy * box.Y));
        return Hull(grown);
    }

    static Vector2 Polar(float a, float r) => new(MathF.Cos(a) * r, MathF.Sin(a) * r);

    /// <summary>The convex hull, anticlockwise (x right, y up) from its lowest point (monotone chain).</summary>
    static List<Vector2> Hull(List<Vector2> p)
    {
        p.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(p.Count + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int i = 0; i < p.Count; i++)
            {
                var q = p[pass == 0 ? i : p.Count - 1 - i];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], q) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(q);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>The polygon cut to a rectangle, its cuts exactly on the rectangle's edges.</summary>
    static Vector2[] Clip(List<Vector2> polygon, (float x0, float x1, float y0, float y1) r)
    {
        var current = polygon;
        for (int edge = 0; edge < 4; edge++)
        {
            int axis = edge / 2;
            float sign = edge % 2 == 0 ? 1f : -1f;
            float bound = edge switch { 0 => r.x1, 1 => r.x0, 2 => r.y1, _ => r.y0 };
            var next = new List<Vector2>(current.Count + 2);
            for (int i = 0; i < current.Count; i++)
            {
                var a = current[i]; var b = current[(i + 1) % current.Count];
                float da = sign * ((axis == 0 ? a.X : a.Y) - bound), db = sign * ((axis == 0 ? b.X : b.Y) - bound);
                if (da <= 0f) next.Add(a);
                if (da < 0f != db < 0f && da != 0f && db != 0f)
                {
                    var cut = a + (b - a) * (da / (da - db));
                    if (axis == 0) cut.X = bound; else cut.Y = bound;
                    next.Add(cut);
                }
            }
            current = next;
            if (current.Count < 3) return Array.Empty<Vector2>();
        }
        return current.ToArray();
    }

    /// <summary>True when two convex polygons are parted by a line with at least <see cref="Separation"/> to spare.</summary>
    static bool Apart(Vector2[] a, Vector2[] b)
    {
        if (a.Length < 3 || b.Length < 3) return true;
        return Parted(a, b) || Parted(b, a);
    }

    static bool Parted(Vector2[] edges, Vector2[] other)
    {
        for (int i = 0; i < edges.Length; i++)
        {
            var p = edges[i]; var q = edges[(i + 1) % edges.Length];
            var n = new Vector2(q.Y - p.Y, p.X - q.X);
            float len = n.Length();
            if (len < 1e-9f) continue;
            n /= len;
            float mine = float.MinValue, theirs = float.MaxValue;
            foreach (var v in edges) mine = MathF.Max(mine, Vector2.Dot(n, v));
            foreach (var v in other) theirs = MathF.Min(theirs, Vector2.Dot(n, v));
            if (theirs - mine > Separation) return true;
            mine = float.MaxValue; theirs = float.MinValue;
            foreach (var v in edges) mine = MathF.Min(mine, Vector2.Dot(n, v));
            foreach (var v in other) theirs = MathF.Max(theirs, Vector2.Dot(n, v));
            if (mine - theirs > Separation) return true;
        }
        return false;
    }

    static double Area(Vector2[] p)
    {
        double sum = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Length];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return Math.Abs(sum) / 2;
    }
}
