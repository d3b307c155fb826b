using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

/// <summary>Rounded panels and their outlines drawn once, in white, into a texture of their own, then as one quad
/// tinted with their colour: raylib draws a rounded corner as a fan of thin triangles (a panel is about a hundred), and
/// a software rasteriser pays more for those slivers than for the panel's pixels.</summary>
/// <remarks>The texture is point-sampled and put on the window pixel for pixel, at the same fraction of a pixel it was
/// drawn at, so each window pixel gets the colour (or, outside the shape, nothing) the triangles would have given it.
/// A shape that changes from frame to frame (a panel growing) is drawn directly: it is cached only when the same shape
/// was drawn the frame before.</remarks>
internal static class ShapeCache
{
    /// <summary>A shape: its size, roundness and segments, its outline width (0 for the fill) and where it sits within a
    /// pixel.</summary>
    readonly record struct Key(float width, float height, float roundness, int segments, float lineWidth, float fracX, float fracY);

    /// <summary>Above this many pixels a shape is not worth a texture of its own.</summary>
    const int MaxPixels = 1024 * 512;

    static readonly SteadyTextureCache<Key> cache = new();
    /// <summary>Off: rounded shapes are drawn as raylib's triangles (the bench compares both).</summary>
    internal static bool enabled = true;

    static Key KeyOf(Rectangle r, float roundness, int segments, float lineWidth) =>
        new(r.Width, r.Height, roundness, segments, lineWidth, r.X - MathF.Floor(r.X), r.Y - MathF.Floor(r.Y));

    /// <summary>Whether this shape is drawn from its texture now.</summary>
    internal static bool Holds(Rectangle r, float roundness, int segments, float lineWidth) =>
        enabled && cache.TryPeek(KeyOf(r, roundness, segments, lineWidth), out _);

    /// <summary>Draws a rounded rectangle (its outline when <paramref name="lineWidth"/> is above 0) from its texture;
    /// false when the caller should draw it itself.</summary>
    public static bool TryDraw(Rectangle r, float roundness, int segments, float lineWidth, RColor colour, int frame)
    {
        if (!enabled || r.Width <= 0 || r.Height <= 0) return false;
        var key = KeyOf(r, roundness, segments, lineWidth);
        var e = cache.Find(key, frame, out bool steady);
        if (e == null && (!steady || (e = Build(key, frame)) == null)) return false;
        var tex = e.target.Texture;
        // Render textures are stored bottom-up: a negative source height flips them upright.
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
            new Rectangle(MathF.Floor(r.X) - e.margin, MathF.Floor(r.Y) - e.margin, tex.Width, tex.Height),
            System.Numerics.Vector2.Zero, 0f, colour);
        return true;
    }

    static SteadyTextureCache<Key>.Entry? Build(Key key, int frame)
    {
        // An outline lies outside the rectangle; a pixel more all round holds what the rasteriser rounds out.
        int margin = (int)MathF.Ceiling(key.lineWidth) + 1;
        int w = (int)MathF.Ceiling(key.fracX + key.width) + 2 * margin, h = (int)MathF.Ceiling(key.fracY + key.height) + 2 * margin;
        if (w * h > MaxPixels) return null;
        UiRenderer.TargetStarting();
        Rlgl.DrawRenderBatchActive();
        var target = RL.LoadRenderTexture(w, h);
        if (target.Id == 0) return null;
        RL.BeginTextureMode(target);
        RL.ClearBackground(new RColor(0, 0, 0, 0));
        var local = new Rectangle(margin + key.fracX, margin + key.fracY, key.width, key.height);
        if (key.lineWidth > 0f) RL.DrawRectangleRoundedLinesEx(local, key.roundness, key.segments, key.lineWidth, RColor.White);
        else RL.DrawRectangleRounded(local, key.roundness, key.segments, RColor.White);
        RL.EndTextureMode();
        RL.SetTextureFilter(target.Texture, TextureFilter.Point);
        return cache.Add(key, frame, target, margin);
    }

    /// <summary>Frees the textures of shapes not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public static void Prune(int frame, int unusedFrames) => cache.Prune(frame, unusedFrames);

    public static int Count => cache.Count;
}
