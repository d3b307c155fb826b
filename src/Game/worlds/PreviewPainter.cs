/*
 * Draws a small side view of a track stretch by plain software rasterising into a colour array.
 * Paint drives it: it picks the subject, fills the backdrop, builds a camera without perspective
 * from the subject's samples, then draws the road and rings and averages the canvas down. The
 * canvas is stored row by row from the top at Super times the output size, and the helpers write
 * into it in place. There is no depth buffer, so the order of drawing alone decides what covers
 * what. Nothing is kept between calls.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Tracks;

namespace Stuntfield.Worlds;

/// <summary>The part of a level its preview shows: its set piece, or failing that its most distinctive stretch.</summary>
public readonly record struct PreviewSubject(int FirstSample, int LastSample, SegmentKind Kind, bool Gravity);

/// <summary>Paints a level's preview picture on the CPU: the stretch of road around its set piece seen from the side
/// and above, over its world's sky and skyline, with its rings. Works with or without a window, so the cache can be
/// filled and checked headless.</summary>
public static class PreviewPainter
{
    public const int Width = 160, Height = 90;
    /// <summary>
    /// Canvas pixels per output pixel on each axis: drawing happens at 320 × 180 and every 2 × 2
    /// block becomes one pixel, which smooths edges.
    /// </summary>
    const int Super = 2;
    /// <summary>
    /// Track distance shown before and after the subject; a subject from 100 to 160 is drawn from
    /// 60 to 200.
    /// </summary>
    const float Margin = 40f;

    /// <summary>Picks what the picture shows: the level's first set piece, else the biggest loop, else the longest jump, a gravity section, a banked
    /// turn, a tunnel, a pool, a ramp, a turn, and the opening straight when the level has none of those.</summary>
    public static PreviewSubject Subject(LevelData level, TrackLayout layout)
    {
        // The level's own set piece when its file names one: what the level is remembered by.
        if (level.SetPieces.Count > 0)
        {
            var piece = level.SetPieces[0];
            // The segment range excludes its end, and a count of zero still matches one segment:
            // start 4 with count 0 takes 4, with count 3 takes 4 to 6.
            var spans = layout.Spans.Where(s => s.Segment >= piece.Segment && s.Segment < piece.Segment + Math.Max(1, piece.Segments)).ToList();
            // A set piece that matches no span falls through to the searches below. The first
            // span's kind stands for the whole piece and so sets the camera height.
            if (spans.Count > 0) return new PreviewSubject(spans[0].FirstSample, spans[^1].LastSample, spans[0].Kind, false);
        }
        // Any loop beats any gap, however long; gaps are searched when there is no loop.
        if ((Biggest(level, layout, SegmentKind.Loop) ?? Biggest(level, layout, SegmentKind.Gap)) is { } stunt) return stunt;
        if (layout.GravitySections.Count > 0)
        {
            // Longest by distance; the sort is stable, so the earlier section wins a tie.
            var g = layout.GravitySections.OrderByDescending(s => s.EndDistance - s.StartDistance).First();
            return new PreviewSubject(SampleIndex(layout, g.StartDistance), SampleIndex(layout, g.EndDistance), SegmentKind.Straight, true);
        }
        // The array order is the priority: the first kind with a span wins, and size is compared
        // within one kind, not across kinds.
        foreach (var kind in new[] { SegmentKind.Bank, SegmentKind.Tunnel, SegmentKind.Water, SegmentKind.Ramp, SegmentKind.Turn })
            if (Biggest(level, layout, kind) is { } piece) return piece;
        return new PreviewSubject(0, Math.Min(layout.Samples.Count - 1, 60), SegmentKind.Straight, false);
    }

    /// <summary>The level's largest segment of a kind: the widest loop, the longest of the others.</summary>
    static PreviewSubject? Biggest(LevelData level, TrackLayout layout, SegmentKind kind)
    {
        TrackSpan? best = null;
        float size = 0f;
        foreach (var span in layout.Spans)
        {
            if (span.Kind != kind) continue;
            // Loops are measured by the radius in the level data, a missing one counting as 0;
            // other kinds by their length along the track.
            float s = kind == SegmentKind.Loop ? level.Segments[span.Segment].Radius ?? 0f : span.EndDistance - span.StartDistance;
            // The null test accepts the first match even at size 0, and the strict comparison
            // keeps the earliest of equals.
            if (best is null || s > size) { best = span; size = s; }
        }
        return best is null ? null : new PreviewSubject(best.FirstSample, best.LastSample, kind, false);
    }

    /// <summary>
    /// Index of the last sample at or before a distance, relying on ascending distances. With
    /// samples at 0, 2, 4 and 6, distance 5 gives index 2; a distance past the end gives the last
    /// index.
    /// </summary>
    static int SampleIndex(TrackLayout layout, float distance)
    {
        var s = layout.Samples;
        int i = 0;
        while (i + 1 < s.Count && s[i + 1].Distance <= distance) i++;
        return i;
    }

    /// <summary>The picture, rows from the top, <see cref="Width"/> × <see cref="Height"/>.</summary>
    public static Color32[] Paint(LevelData level, TrackLayout layout)
    {
        var world = SetWorld.For(level.Mode);
        var (sky, top, horizon) = world.SkyOf(level.Environment, level.Number);
        var subject = Subject(level, layout);
        int w = Width * Super, h = Height * Super;
        var canvas = new Color[w * h];
        Backdrop(canvas, w, h, world, sky, top, horizon, level.Number);

        var samples = layout.Samples;
        float from = samples[subject.FirstSample].Distance - Margin, to = samples[subject.LastSample].Distance + Margin;
        // These two widen to take in the margin and stop at the track's ends. The subject's own
        // indices stay as they are, because the camera is aimed by them.
        int first = subject.FirstSample, last = subject.LastSample;
        while (first > 0 && samples[first - 1].Distance >= from) first--;
        while (last + 1 < samples.Count && samples[last + 1].Distance <= to) last++;

        // Seen from the side of the set piece (a loop shows round, a jump its arc), higher above bends.
        var mid = samples[(subject.FirstSample + subject.LastSample) / 2];
        // The picture's horizontal axis runs from the subject's start to its end, flattened to the
        // ground.
        var ahead = samples[subject.LastSample].Position - samples[subject.FirstSample].Position;
        ahead.Y = 0f;
        // A subject that ends almost above its start, as a loop can, gives no usable direction, so
        // the middle sample's heading is taken. If that is near vertical too, the next line uses a
        // fixed axis, since normalising a zero vector yields NaN.
        if (ahead.LengthSquared() < 1f) { ahead = mid.Forward; ahead.Y = 0f; }
        if (ahead.LengthSquared() < 1e-4f) ahead = Vector3.UnitZ;
        var sx = Vector3.Normalize(ahead);
        float elevation = subject.Kind switch
        {
            SegmentKind.Loop or SegmentKind.Gap or SegmentKind.Ramp => 18f,
            SegmentKind.Turn or SegmentKind.Bank => 55f,
            _ => 32f,
        } * MathF.PI / 180f;
        var side = Vector3.Cross(Vector3.UnitY, sx);
        // Points from the viewer into the scene, tilted down by the elevation, so a larger dot
        // product with it means farther away.
        var view = Vector3.Normalize(side * MathF.Cos(elevation) - Vector3.UnitY * MathF.Sin(elevation));
        var sy = Vector3.Normalize(Vector3.Cross(view, sx));
        // Keeps up on screen up in the world. For sx along +Z at 18°, the cross product gives
        // about (-0.31, -0.95, 0), flipped here to (0.31, 0.95, 0).
        if (sy.Y < 0f) sy = -sy;

        // Frame the stretch, keeping its proportions.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = first; i <= last; i++)
        {
            var p = samples[i].Position;
            // Both road edges are measured, not the centre line, so the full width fits the frame.
            foreach (var q in new[] { p - samples[i].Right * (samples[i].Width / 2f), p + samples[i].Right * (samples[i].Width / 2f) })
            {
                float x = Vector3.Dot(q, sx), y = Vector3.Dot(q, sy);
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        }
        float pad = 10f * Super;
        // The tighter axis sets one scale for both. Extents of 100 × 20 allow 280 / 100 = 2.8 and
        // 140 / 20 = 7, so 2.8 is used. The floor of 1 prevents division by zero on a flat extent.
        float scale = MathF.Min((w - 2f * pad) / MathF.Max(1f, maxX - minX), (h - 2f * pad) / MathF.Max(1f, maxY - minY));
        float cx = (minX + maxX) / 2f, cy = (minY + maxY) / 2f;
        // Puts the middle of the bounds at the canvas centre; the vertical term is subtracted
        // because rows count downwards.
        Vector2 Screen(Vector3 p) => new(w / 2f + (Vector3.Dot(p, sx) - cx) * scale, h / 2f - (Vector3.Dot(p, sy) - cy) * scale);

        var quads = new List<(float depth, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)>();
        var road = Color.Hex(world.Asphalt);
        var railA = Color.Hex(world.RailGlowA ?? world.RailA);
        var railB = Color.Hex(world.RailGlowB ?? world.RailB);
        // Negated to point towards the light, as the dot product with the road's up vector
        // expects.
        var light = -Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        for (int i = first; i < last; i++)
        {
            var s0 = samples[i]; var s1 = samples[i + 1];
            // Skipped when both ends are airborne, so the pieces touching take-off and landing are
            // still drawn.
            if ((s0.Flags & TrackFlags.Airborne) != 0 && (s1.Flags & TrackFlags.Airborne) != 0) continue;
            var l0 = s0.Position - s0.Right * (s0.Width / 2f); var r0 = s0.Position + s0.Right * (s0.Width / 2f);
            var l1 = s1.Position - s1.Right * (s1.Width / 2f); var r1 = s1.Position + s1.Right * (s1.Width / 2f);
            float depth = Vector3.Dot((s0.Position + s1.Position) / 2f, view);
            // The absolute value lights both faces alike, so upside-down road keeps its shade. The
            // range is 0.45 to 1; level road gets about 0.94.
            float lit = 0.45f + 0.55f * MathF.Abs(Vector3.Dot(s0.Up, light));
            bool gravity = (s0.Flags & TrackFlags.GravitySection) != 0;
            var surface = gravity ? Color.Lerp(road, Color.Hex("#B388FF"), 0.45f) : road;
            quads.Add((depth, Screen(l0), Screen(l1), Screen(r1), Screen(r0), Shade(surface, lit)));
            // The rails or glowing edges, as thin strips along both sides.
            var rail = s0.Segment % 2 == 0 ? railA : railB;
            // The inner edge lies at 0.4 of the width from the centre and the outer at 0.5, so
            // each strip covers a tenth of the road.
            var inL0 = s0.Position - s0.Right * (s0.Width * 0.4f); var inL1 = s1.Position - s1.Right * (s1.Width * 0.4f);
            var inR0 = s0.Position + s0.Right * (s0.Width * 0.4f); var inR1 = s1.Position + s1.Right * (s1.Width * 0.4f);
            // Slightly nearer than the road piece it belongs to, so the sort paints it afterwards,
            // on top.
            quads.Add((depth - 0.01f, Screen(l0), Screen(l1), Screen(inL1), Screen(inL0), rail));
            quads.Add((depth - 0.01f, Screen(inR0), Screen(inR1), Screen(r1), Screen(r0), rail));
        }
        // Far to near, so nearer road covers what lies behind it.
        foreach (var q in quads.OrderByDescending(q => q.depth))
            FillQuad(canvas, w, h, q.a, q.b, q.c, q.d, q.colour);

        // Rings as gold circles where the car flies through them.
        foreach (var f in layout.Features)
        {
            if (f.Info.Category != FeatureCategory.Ring || f.Distance < from || f.Distance > to) continue;
            // At height 0 the ring's lowest point sits 1 unit below the track pose; negative
            // heights count as 0.
            var centre = f.Pose.Position + f.Pose.Up * (TrackBuilder.RingRadius - 1f + MathF.Max(0f, f.Feature.Height));
            // Drawn as a flat circle whatever way the ring faces, and after the road, so no road
            // hides it.
            Ring(canvas, w, h, Screen(centre), TrackBuilder.RingRadius * scale, 0.5f * scale + 1f, Color.Hex("#FFD166"));
        }
        return Downsample(canvas, w, h);
    }

    static void Backdrop(Color[] c, int w, int h, SetWorld world, WorldSky sky, Color top, Color horizon, int seed)
    {
        int horizonRow = (int)(h * 0.62f);
        var below = Color.Hex(sky.Below);
        for (int y = 0; y < h; y++)
        {
            // The exponent holds the top colour longer: halfway down, the blend is about 0.33.
            // Below the horizon the fade takes a fifth of the height, then stays flat.
            var colour = y < horizonRow ? Color.Lerp(top, horizon, MathF.Pow(y / (float)horizonRow, 1.6f)) : Color.Lerp(horizon, below, MathF.Min(1f, (y - horizonRow) / (h * 0.2f)));
            for (int x = 0; x < w; x++) c[y * w + x] = colour;
        }
        // Seeded from the level, so its stars and skyline repeat between paints. Stars and scenery
        // draw from the same sequence, so an added or removed call changes everything after it.
        var rnd = new Random(seed * 977 + world.Mode.Length);
        if (sky.Stars > 0f)
            for (int i = 0; i < (int)(120 * MathF.Min(sky.Stars, 1.5f)); i++)
            {
                // Above 1 the stars cover the full height; otherwise they stay above the horizon.
                int x = rnd.Next(w), y = rnd.Next(sky.Stars > 1f ? h : horizonRow);
                c[y * w + x] = Color.Lerp(c[y * w + x], Color.white, 0.5f + (float)rnd.NextDouble() * 0.5f);
            }
        if (sky.Planet.Z > 0f)
            Disc(c, w, h, new Vector2(w * 0.8f, h * 0.22f), h * 0.16f, Color.Hex(sky.PlanetColor));
        // Station has no case here, so its backdrop is the gradient, stars and planet.
        switch (world.Scenery)
        {
            case WorldScenery.Seaside:
                for (int y = horizonRow; y < h; y++)
                    for (int x = 0; x < w; x++) c[y * w + x] = Color.Lerp(Color.Hex(world.Water), Color.Hex("#0B4F6C"), (y - horizonRow) / (float)(h - horizonRow));
                if (!sky.Night) Disc(c, w, h, new Vector2(w * 0.86f, h * 0.2f), h * 0.07f, Color.Hex("#FFF3B0"));
                break;
            case WorldScenery.City:
                for (int x = 0; x < w;)
                {
                    int bw = 8 + rnd.Next(18), bh = (int)(h * (0.12f + (float)rnd.NextDouble() * 0.35f));
                    for (int y = horizonRow - bh; y < horizonRow + 4 && y < h; y++)
                        for (int i = x; i < x + bw && i < w; i++)
                        {
                            // Windows sit on every fourth column and fifth row, about two in three
                            // lit. The random call comes last, so it runs for window pixels alone.
                            bool window = (i - x) % 4 == 1 && (y - horizonRow + bh) % 5 == 2 && rnd.Next(3) > 0;
                            c[y * w + i] = window ? Color.Hex("#FFD27A") : Color.Hex("#10131F");
                        }
                    x += bw + 1 + rnd.Next(4);
                }
                break;
            case WorldScenery.Mountains:
                // Later peaks paint over earlier ones, and the alternating rock colours keep them
                // apart.
                for (int k = 0; k < 6; k++)
                {
                    float px = (float)rnd.NextDouble() * w, height = h * (0.2f + (float)rnd.NextDouble() * 0.3f), half = height * 1.3f;
                    for (int y = (int)(horizonRow - height); y < horizonRow + 2 && y < h; y++)
                    {
                        if (y < 0) continue;
                        // Half-width of the slope at this row: 0 at the summit, the full half base
                        // at the horizon.
                        float reach = (y - (horizonRow - height)) / height * half;
                        bool snow = y < horizonRow - height * 0.72f;
                        for (int x = (int)(px - reach); x <= (int)(px + reach); x++)
                            if (x >= 0 && x < w) c[y * w + x] = snow ? Color.Hex("#F2E9F0") : Color.Hex(k % 2 == 0 ? "#5B5266" : "#6B5F70");
                    }
                }
                break;
        }
    }

    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    /// <summary>
    /// Corners must follow the outline, since the quad is split along the diagonal from a to d2.
    /// </summary>
    static void FillQuad(Color[] c, int w, int h, Vector2 a, Vector2 b, Vector2 d2, Vector2 e, Color colour)
    {
        FillTriangle(c, w, h, a, b, d2, colour);
        FillTriangle(c, w, h, a, d2, e, colour);
    }

    static void FillTriangle(Color[] c, int w, int h, Vector2 a, Vector2 b, Vector2 d, Color colour)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, d.X)))), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, d.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, d.Y)))), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, d.Y))));
        // Twice the signed area. Dividing the edge values by it makes them positive inside for
        // either winding, so quads seen from behind are filled too.
        float area = Edge(a, b, d);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float u = Edge(b, d, p) / area, v = Edge(d, a, p) / area, t = Edge(a, b, p) / area;
                // Pixels on an edge count as inside, so neighbouring quads leave no cracks.
                if (u >= 0f && v >= 0f && t >= 0f) c[y * w + x] = colour;
            }
    }

    /// <summary>
    /// Sign tells the side of line a–b on which p lies. For (0,0), (4,0) and (0,3) it gives 12,
    /// twice the triangle's area.
    /// </summary>
    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    static void Disc(Color[] c, int w, int h, Vector2 centre, float radius, Color colour)
    {
        for (int y = Math.Max(0, (int)(centre.Y - radius)); y <= Math.Min(h - 1, (int)(centre.Y + radius)); y++)
            for (int x = Math.Max(0, (int)(centre.X - radius)); x <= Math.Min(w - 1, (int)(centre.X + radius)); x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - centre;
                // Shades from full colour at the left rim through 0.75 at the centre to 0.5 at the
                // right.
                if (d.LengthSquared() <= radius * radius) c[y * w + x] = Shade(colour, 0.75f + 0.25f * (-d.X / radius));
            }
    }

    static void Ring(Color[] c, int w, int h, Vector2 centre, float radius, float thickness, Color colour)
    {
        // The inner radius stops at 0, so a line thicker than the diameter fills the whole disc.
        float outer = radius + thickness / 2f, inner = MathF.Max(0f, radius - thickness / 2f);
        for (int y = Math.Max(0, (int)(centre.Y - outer)); y <= Math.Min(h - 1, (int)(centre.Y + outer)); y++)
            for (int x = Math.Max(0, (int)(centre.X - outer)); x <= Math.Min(w - 1, (int)(centre.X + outer)); x++)
            {
                float d = (new Vector2(x + 0.5f, y + 0.5f) - centre).Length();
                if (d <= outer && d >= inner) c[y * w + x] = colour;
            }
    }

    static Color32[] Downsample(Color[] c, int w, int h)
    {
        var result = new Color32[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float r = 0f, g = 0f, b = 0f;
                for (int sy = 0; sy < Super; sy++)
                    for (int sx = 0; sx < Super; sx++)
                    {
                        // Output pixel (x, y) reads the block starting at canvas (2x, 2y), which
                        // needs a canvas of exactly Width and Height times Super.
                        var p = c[(y * Super + sy) * w + x * Super + sx];
                        r += p.r; g += p.g; b += p.b;
                    }
                float n = Super * Super;
                result[y * Width + x] = new Color(Math.Clamp(r / n, 0f, 1f), Math.Clamp(g / n, 0f, 1f), Math.Clamp(b / n, 0f, 1f), 1f);
            }
        return result;
    }
}
