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

    sealed class Entry
    {
        public RenderTexture2D target;
        public int pad;
        public int lastUsed;
    }

    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    /// <summary>Above this many pixels a text is not worth a texture of its own.</summary>
    const int MaxPixels = 1024 * 512;

    static readonly Dictionary<Key, Entry> entries = new();
    static readonly Dictionary<Key, int> seen = new();
    static readonly List<Key> stale = new();
    /// <summary>Off: outlined text is drawn layer by layer (the bench compares both).</summary>
    internal static bool enabled = true;

    static Key KeyOf(in UiDrawCommand c) =>
        new(c.text!, c.font ?? UiFonts.Body, c.fontSize, c.color, c.outlineColor, c.outlineWidth, c.shadowColor, c.shadowOffset);

    /// <summary>Whether this text is drawn from its texture now.</summary>
    internal static bool Holds(in UiDrawCommand c) => enabled && c.text != null && entries.ContainsKey(KeyOf(c));
    internal static (int width, int height) SizeOf(in UiDrawCommand c) =>
        entries.TryGetValue(KeyOf(c), out var e) ? (e.target.Texture.Width, e.target.Texture.Height) : (0, 0);
    internal static uint TextureOf(in UiDrawCommand c) => entries.TryGetValue(KeyOf(c), out var e) ? e.target.Texture.Id : 0;

    public static bool TryDraw(in UiDrawCommand c, Font font, float spacing, Vector2 pos, int frame)
    {
        if (!enabled) return false;
        var key = KeyOf(c);
        if (!entries.TryGetValue(key, out var e))
        {
            bool steady = seen.TryGetValue(key, out int last) && last >= frame - 1;
            seen[key] = frame;
            if (!steady || !Build(c, font, spacing, key, out e)) return false;
            entries[key] = e;
        }
        e.lastUsed = frame;
        var tex = e.target.Texture;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        RL.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), pos - new Vector2(e.pad), Raylib_cs.Color.White);
        RL.EndBlendMode();
        return true;
    }

    static bool Build(in UiDrawCommand c, Font font, float spacing, Key key, out Entry e)
    {
        e = null!;
        var size = RL.MeasureTextEx(font, c.text!, c.fontSize, spacing);
        int pad = (int)MathF.Ceiling(c.outlineWidth + MathF.Max(MathF.Abs(c.shadowOffset.X), MathF.Abs(c.shadowOffset.Y))) + 2;
        int w = (int)MathF.Ceiling(size.X) + 2 * pad, h = (int)MathF.Ceiling(MathF.Max(size.Y, c.fontSize)) + 2 * pad;
        if (w <= 0 || h <= 0 || w * h > MaxPixels) return false;
        Rlgl.DrawRenderBatchActive();
        var target = RL.LoadRenderTexture(w, h);
        if (target.Id == 0) return false;
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as on the screen; alpha accumulates coverage, so the texture is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        UiRenderer.DrawTextLayers(c, font, spacing, new Vector2(pad, pad));
        RL.EndBlendMode();
        RL.EndTextureMode();
        e = new Entry { target = target, pad = pad };
        return true;
    }

    /// <summary>Frees the textures of texts not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public static void Prune(int frame, int unusedFrames)
    {
        stale.Clear();
        foreach (var (k, e) in entries) if (frame - e.lastUsed > unusedFrames) stale.Add(k);
        foreach (var k in stale)
        {
            RL.UnloadRenderTexture(entries[k].target);
            entries.Remove(k);
        }
        stale.Clear();
        foreach (var (k, f) in seen) if (frame - f > 2) stale.Add(k);
        foreach (var k in stale) seen.Remove(k);
    }

    public static int Count => entries.Count;
}
