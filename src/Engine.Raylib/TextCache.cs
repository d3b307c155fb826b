using System.Numerics;
using Raylib_cs;
using Stuntfield.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

/// <summary>Outlined text drawn once into a texture of its own and then as one quad: an outline is eight extra
/// copies of every glyph, and a software rasteriser blends each of them over the whole glyph box every frame
/// (the menu's title alone covered about 400,000 pixels a frame).</summary>
/// <remarks>The texture holds premultiplied colour (alpha accumulated as the layers are drawn), so putting it on the
/// screen gives what drawing the layers there would, up to rounding. Text that changes from frame to frame (a
/// countdown growing, a fade) is drawn directly: a text is cached only when the same command was drawn the frame
/// before.</remarks>
internal static class TextCache
{
    readonly record struct Key(string text, string font, float size, Color color, Color outline, float outlineWidth, Color shadow, Vector2 shadowOffset);

    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    /// <summary>Above this many pixels a text is not worth a texture of its own.</summary>
    const int MaxPixels = 1024 * 512;

    static readonly SteadyTextureCache<Key> cache = new();
    /// <summary>Off: outlined text is drawn layer by layer (the bench compares both).</summary>
    internal static bool enabled = true;

    static Key KeyOf(in UiDrawCommand c) =>
        new(c.text!, c.font ?? UiFonts.Body, c.fontSize, c.color, c.outlineColor, c.outlineWidth, c.shadowColor, c.shadowOffset);

    /// <summary>Whether this text is drawn from its texture now.</summary>
    internal static bool Holds(in UiDrawCommand c) => enabled && c.text != null && cache.TryPeek(KeyOf(c), out _);
    internal static (int width, int height) SizeOf(in UiDrawCommand c) =>
        cache.TryPeek(KeyOf(c), out var e) ? (e.target.Texture.Width, e.target.Texture.Height) : (0, 0);
    internal static uint TextureOf(in UiDrawCommand c) => cache.TryPeek(KeyOf(c), out var e) ? e.target.Texture.Id : 0;

    public static bool TryDraw(in UiDrawCommand c, Font font, float spacing, Vector2 pos, int frame)
    {
        if (!enabled) return false;
        var key = KeyOf(c);
        var e = cache.Find(key, frame, out bool steady);
        if (e == null && (!steady || (e = Build(c, font, spacing, key, frame)) == null)) return false;
        var tex = e.target.Texture;
        UiRenderer.BlendChanging(BlendMode.AlphaPremultiply);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        RL.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), pos - new Vector2(e.margin), Raylib_cs.Color.White);
        UiRenderer.BlendChanging(BlendMode.Alpha);
        RL.EndBlendMode();
        return true;
    }

    static SteadyTextureCache<Key>.Entry? Build(in UiDrawCommand c, Font font, float spacing, Key key, int frame)
    {
        var size = RL.MeasureTextEx(font, c.text!, c.fontSize, spacing);
        int pad = (int)MathF.Ceiling(c.outlineWidth + MathF.Max(MathF.Abs(c.shadowOffset.X), MathF.Abs(c.shadowOffset.Y))) + 2;
        int w = (int)MathF.Ceiling(size.X) + 2 * pad, h = (int)MathF.Ceiling(MathF.Max(size.Y, c.fontSize)) + 2 * pad;
        if (w <= 0 || h <= 0 || w * h > MaxPixels) return null;
        UiRenderer.TargetStarting();
        Rlgl.DrawRenderBatchActive();
        var target = RL.LoadRenderTexture(w, h);
        if (target.Id == 0) return null;
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as on the screen; alpha accumulates coverage, so the texture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        UiRenderer.DrawTextLayers(c, font, spacing, new Vector2(pad, pad));
        RL.EndBlendMode();
        RL.EndTextureMode();
        return cache.Add(key, frame, target, pad);
    }

    /// <summary>Frees the textures of texts not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public static void Prune(int frame, int unusedFrames) => cache.Prune(frame, unusedFrames);

    public static int Count => cache.Count;
}
