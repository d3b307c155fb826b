using Raylib_cs;
using Stuntfield.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

/// <summary>What one UI draw command costs the rasteriser, as the renderer would draw it now.</summary>
/// <param name="kind">The way it is drawn ("rect", "rect_rounded", "text_outlined_cached", …).</param>
/// <param name="pixels">Window pixels covered by its quads, overdraw counted (a glyph drawn nine times counts nine
/// times), clipped to the window.</param>
/// <param name="translucent">Some of those pixels blend with what is under them (colour alpha below 1, or a texture
/// with texels that are not opaque); false means the same picture would come out with blending off.</param>
/// <param name="textured">Samples a texture other than the 1×1 white one shapes use.</param>
/// <param name="glyphQuads">Glyph quads drawn (outline and shadow copies included).</param>
/// <param name="textureId">The GL texture its quads sample (0 when it draws nothing).</param>
/// <param name="flushes">Times it ends the batch on its own (a blend-mode change).</param>
/// <param name="quads">Quads it sends (a rounded corner is one per segment; each glyph copy is one).</param>
internal readonly record struct UiCensusItem(string kind, string source, long pixels, bool translucent, bool textured,
    int glyphQuads, uint textureId, int flushes, int quads);

internal static partial class UiRenderer
{
    /// <summary>Bench hook: commands this says yes to are left out of the frame (to measure their share).</summary>
    internal static Func<UiDrawCommand, bool>? skip;

    /// <summary>The census of a draw list from command <paramref name="from"/> on (the bench prints it).</summary>
    internal static List<UiCensusItem> Census(UiDrawList list, Renderer renderer, int width, int height, int from = 0)
    {
        var items = new List<UiCensusItem>(list.Count);
        for (int i = Math.Max(0, from); i < list.Count; i++) items.Add(CensusOf(list.items[i], renderer, width, height));
        return items;
    }

    /// <summary>The batch breaks of a census in drawing order: texture switches between consecutive commands, and
    /// the GL draw calls they make with the flushes (raylib starts a new draw call when the texture changes).</summary>
    internal static (int switches, int drawCalls) Batches(IReadOnlyList<UiCensusItem> items)
    {
        uint current = 0;
        int switches = 0, draws = 0;
        foreach (var it in items)
        {
            if (it.textureId == 0) continue;
            if (it.flushes > 0) { draws += 1; switches++; current = 0; continue; }
            if (it.textureId != current) { switches++; draws++; current = it.textureId; }
        }
        return (switches, draws);
    }

    internal static string KindOf(in UiDrawCommand c) => c.kind switch
    {
        UiDrawKind.Rect => (c.cornerRadius > 0.5f ? RoundedCached(c) ? "rect_rounded_cached" : "rect_rounded" : "rect")
            + (c.outlineWidth > 0f && c.outlineColor.a > 0f ? "_outlined" : ""),
        UiDrawKind.Texture => c.texture == null ? "texture_none"
            : c.sliced ? "texture_sliced"
            : skipClearCores && FullUv(c) && Upload(c.texture) is var _ && WedgesOf(c.texture) != null ? "texture_wedges"
            : skipClearCores && FullUv(c) && Upload(c.texture) is var _ && PiecesOf(c.texture) != null ? "texture_pieces"
            : "texture",
        UiDrawKind.Radial => "radial",
        UiDrawKind.Text => TextKind(c),
        UiDrawKind.RenderTexture => c.cornerRadius > 0.5f ? "render_texture_rounded" : "render_texture",
        _ => "other",
    };

    static bool RoundedCached(in UiDrawCommand c)
    {
        float minSide = Math.Min(c.rect.width, c.rect.height);
        return minSide > 0 && ShapeCache.Holds(ToRl(c.rect), Math.Clamp(c.cornerRadius * 2f / minSide, 0f, 1f), Segments(c.cornerRadius), 0f);
    }

    static string TextKind(in UiDrawCommand c)
    {
        bool outlined = c.outlineWidth > 0f && c.outlineColor.a > 0f;
        bool shadow = c.shadowOffset != System.Numerics.Vector2.Zero && c.shadowColor.a > 0f;
        if (outlined) return TextCache.Holds(c) ? "text_outlined_cached" : "text_outlined";
        return shadow ? "text_shadow" : "text";
    }

    static bool FullUv(in UiDrawCommand c) => c.uv.x == 0f && c.uv.y == 0f && c.uv.width == 1f && c.uv.height == 1f;

    static long Clipped(UiRect r, int width, int height)
    {
        float x0 = Math.Max(0f, r.x), y0 = Math.Max(0f, r.y);
        float x1 = Math.Min(width, r.x + r.width), y1 = Math.Min(height, r.y + r.height);
        return x1 <= x0 || y1 <= y0 ? 0 : (long)MathF.Round((x1 - x0) * (y1 - y0));
    }

    static UiCensusItem CensusOf(in UiDrawCommand c, Renderer renderer, int width, int height)
    {
        string kind = KindOf(c);
        string source = c.source?.name ?? "";
        uint shapes = Rlgl.GetTextureIdDefault();
        switch (c.kind)
        {
            case UiDrawKind.Rect:
            {
                long px = Clipped(c.rect, width, height);
                if (c.outlineWidth > 0f && c.outlineColor.a > 0f)
                {
                    var inner = new UiRect(c.rect.x + c.outlineWidth, c.rect.y + c.outlineWidth, c.rect.width - 2 * c.outlineWidth, c.rect.height - 2 * c.outlineWidth);
                    px += px - Clipped(inner, width, height);
                }
                // Rounded corners blend their edge; a square fill of full alpha only overwrites.
                bool translucent = c.color.a < 1f || c.cornerRadius > 0.5f || c.outlineWidth > 0f && c.outlineColor.a < 1f;
                // raylib draws two segments of a rounded corner per quad.
                int seg = (Segments(c.cornerRadius) + 1) / 2;
                bool cached = kind.StartsWith("rect_rounded_cached", StringComparison.Ordinal);
                int quads = (c.cornerRadius > 0.5f ? cached ? 1 : 4 * seg + 5 : 1)
                    + (c.outlineWidth > 0f && c.outlineColor.a > 0f ? (c.cornerRadius > 0.5f ? cached ? 1 : 4 * seg + 4 : 4) : 0);
                return new UiCensusItem(kind, source, px, translucent, false, 0, px > 0 ? shapes : 0, 0, quads);
            }
            case UiDrawKind.Texture:
            {
                if (c.texture == null) return new UiCensusItem(kind, source, 0, false, true, 0, 0, 0, 0);
                var tex = Upload(c.texture);
                var cached = textures[c.texture];
                long px = Clipped(c.rect, width, height);
                int quads = c.sliced ? 9 : 1;
                if (kind == "texture_wedges" && WedgesOf(c.texture) is { } wedges)
                {
                    // The wedges' share of the quad; the window clips little of a full-window overlay.
                    px = (long)(wedges.share * c.rect.width * c.rect.height);
                    quads = wedges.polygons.Sum(p => p.Length - 2);
                }
                if (kind == "texture_pieces" && PiecesOf(c.texture)!.Place(ToRl(c.rect), c.texture.width, c.texture.height, width, height, placedPieces))
                {
                    px = placedPieces.Sum(p => (long)(p.dest.Width * p.dest.Height));
                    quads = placedPieces.Count;
                }
                return new UiCensusItem(kind, source, px, c.color.a < 1f || !cached.opaque, true, 0, tex.Id, 0, quads);
            }
            case UiDrawKind.Radial:
            {
                float r = Math.Min(c.rect.width, c.rect.height) * 0.5f;
                long px = (long)(MathF.PI * r * r * Math.Min(1f, Math.Abs(c.sweepAngle) / 360f));
                return new UiCensusItem(kind, source, px, true, false, 0, px > 0 ? shapes : 0, 0, Math.Clamp((int)(Math.Abs(c.sweepAngle) / 6f), 4, 64));
            }
            case UiDrawKind.Text:
            {
                if (string.IsNullOrEmpty(c.text)) return new UiCensusItem(kind, source, 0, false, true, 0, 0, 0, 0);
                var font = metrics.FontFor(c.font ?? UiFonts.Body, c.fontSize);
                if (kind == "text_outlined_cached")
                {
                    var (tw, th) = TextCache.SizeOf(c);
                    return new UiCensusItem(kind, source, (long)tw * th, true, true, 0, TextCache.TextureOf(c), 2, 1);
                }
                int layers = 1 + (kind == "text_outlined" ? 8 : 0)
                    + (c.shadowOffset != System.Numerics.Vector2.Zero && c.shadowColor.a > 0f ? 1 : 0);
                var (glyphs, area) = GlyphQuads(font, c.text, c.fontSize);
                return new UiCensusItem(kind, source, area * layers, true, true, glyphs * layers, font.Texture.Id, 0, glyphs * layers);
            }
            case UiDrawKind.RenderTexture:
            {
                long px = Clipped(c.rect, width, height);
                uint id = c.renderTexture != null && renderer.TryGetTargetTexture(c.renderTexture, out var target) ? target.Id : 0;
                return new UiCensusItem(kind, source, px, c.color.a < 1f || c.cornerRadius > 0.5f, true, 0, px > 0 ? id : 0, 0,
                    c.cornerRadius <= 0.5f ? 1
                    : roundedTargetsAsStrip ? 2 * (2 * Segments(c.cornerRadius) + 1) - 1
                    : 4 * (2 * Segments(c.cornerRadius) + 1));
            }
        }
        return new UiCensusItem(kind, source, 0, false, false, 0, 0, 0, 0);
    }

    /// <summary>The glyph quads of one line and the pixels they cover, as raylib lays them out (spaces draw nothing).</summary>
    static unsafe (int quads, long pixels) GlyphQuads(Font font, string text, float size)
    {
        if (font.BaseSize <= 0 || font.Recs == null) return (0, 0);
        float scale = size / font.BaseSize;
        int quads = 0;
        double area = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == ' ' || cp == '\t') continue;
            int index = RL.GetGlyphIndex(font, cp);
            var rec = font.Recs[index];
            area += (rec.Width + 2f * font.GlyphPadding) * scale * (rec.Height + 2f * font.GlyphPadding) * scale;
            quads++;
        }
        return (quads, (long)area);
    }
}
