using System.Numerics;
using Raylib_cs;
using Stuntfield.Engine.UI;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

/// <summary>Draws the canvases of the running game over the 3D frame, from the engine's UI draw list.</summary>
/// <remarks>Fonts are rasterised from assets/fonts at the exact pixel size asked for (rounded), so text stays crisp
/// at any window size; textures are uploaded once per UI texture and again when its version changes.</remarks>
internal static partial class UiRenderer
{
    static readonly RaylibFontMetrics metrics = new();
    static readonly Dictionary<UiTexture, CachedTexture> textures = new(ReferenceEqualityComparer.Instance);
    static readonly List<UiTexture> stale = new();
    const int GlQuads = 0x0007;
    static int frame;
    static Scene? drawnScene;

    sealed class CachedTexture
    {
        public Raylib_cs.Texture2D texture;
        public int version;
        public int lastUsed;
        /// <summary>The parts that hold something (see <see cref="TexturePieces"/>); null when it is drawn whole.</summary>
        public TexturePieces? pieces;
        public int piecesBand;
        /// <summary>The wedges that hold something (see <see cref="TextureWedges"/>) when they cover less than the
        /// pieces; null when they do not.</summary>
        public readonly Dictionary<float[], TextureWedges?> wedges = new(ReferenceEqualityComparer.Instance);
        /// <summary>Every texel fully opaque.</summary>
        public bool opaque;
    }

    static bool Opaque(UiTexture t)
    {
        var px = t.rgba;
        for (int i = 3; i < px.Length; i += 4) if (px[i] != 255) return false;
        return true;
    }

    /// <summary>Off: textures that are mostly clear are drawn as one quad (the bench compares both).</summary>
    internal static bool skipClearCores = true;
    /// <summary>On: overlays that point at their centre (the speed lines) are drawn as wedges instead of axis-aligned
    /// pieces. Off by default: the wedges blend a fifth fewer pixels, but thin slanted pieces touch more of the
    /// software rasteriser's pixel blocks, and measured side by side they were no faster (the bench compares both).</summary>
    internal static bool overlaysAsWedges;
    /// <summary>Where the wedges are cut (the bench tries others).</summary>
    internal static float[] wedgeRings = TextureWedges.DefaultRings;
    /// <summary>The band height of the texture pieces (the bench tries others).</summary>
    internal static int piecesBand = TexturePieces.DefaultBand;

    /// <summary>Builds this frame's UI draw list; <paramref name="cover"/> is the last command that covers the whole
    /// window with opaque pixels (a loading screen, an advert), or -1: nothing drawn before it can be seen.</summary>
    public static UiDrawList Prepare(Runtime runtime, int width, int height, out int cover)
    {
        if (runtime.GetService<IFontMetrics>() != metrics) runtime.SetService<IFontMetrics>(metrics);
        var list = UiWalker.Build(runtime);
        cover = -1;
        for (int i = list.Count - 1; i >= 0 && cover < 0; i--)
            if (CoversWindow(list.items[i], width, height)) cover = i;
        return list;
    }

    static bool CoversWindow(in UiDrawCommand c, int width, int height)
    {
        var r = c.rect;
        if (r.x > 0f || r.y > 0f || r.x + r.width < width || r.y + r.height < height || c.color.a < 1f) return false;
        return c.kind switch
        {
            UiDrawKind.Rect => c.cornerRadius <= 0.5f,
            UiDrawKind.Texture => c.texture != null && !c.sliced && c.uv.x == 0f && c.uv.y == 0f && c.uv.width == 1f && c.uv.height == 1f
                && Upload(c.texture) is var _ && textures[c.texture].opaque,
            _ => false,
        };
    }

    /// <summary>Draws the list <see cref="Prepare"/> built, from command <paramref name="from"/> on.</summary>
    public static void Draw(Runtime runtime, Renderer renderer, UiDrawList list, int from = 0)
    {
        frame++;
        BeginCapture(renderer.recording?.ui);
        DrawCommands(renderer, list, from);
        EndCapture();
        // A scene change frees at once the textures the new scene's first frame did not draw; otherwise after 10 s.
        bool sceneChanged = !ReferenceEquals(drawnScene, runtime.activeScene);
        drawnScene = runtime.activeScene;
        if (sceneChanged) PruneTextures(0);
        else if (frame % 300 == 0) PruneTextures(600);
        if (frame % 60 == 0 || sceneChanged)
        {
            TextCache.Prune(frame, sceneChanged ? 0 : 120);
            ShapeCache.Prune(frame, sceneChanged ? 0 : 120);
        }
    }

    static void DrawCommands(Renderer renderer, UiDrawList list, int from)
    {
        for (int i = Math.Max(0, from); i < list.Count; i++)
        {
            var c = list.items[i];
            if (skip != null && skip(c)) continue;
            BetweenCommands();
            switch (c.kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.Texture: DrawTexture(c); break;
                case UiDrawKind.Radial: DrawRadial(c); break;
                case UiDrawKind.Text: DrawText(c); break;
                case UiDrawKind.RenderTexture: DrawRenderTexture(c, renderer); break;
            }
        }
    }

    static RColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    static Rectangle ToRl(UiRect r) => new(r.x, r.y, r.width, r.height);

    static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 6, 24);

    static void DrawRect(in UiDrawCommand c)
    {
        var r = ToRl(c.rect);
        float minSide = Math.Min(c.rect.width, c.rect.height);
        if (minSide <= 0) return;
        if (c.cornerRadius > 0.5f)
        {
            float roundness = Math.Clamp(c.cornerRadius * 2f / minSide, 0f, 1f);
            int segments = Segments(c.cornerRadius);
            if (!ShapeCache.TryDraw(r, roundness, segments, 0f, ToRl(c.color), frame))
                RL.DrawRectangleRounded(r, roundness, segments, ToRl(c.color));
            if (c.outlineWidth > 0f && c.outlineColor.a > 0f && !ShapeCache.TryDraw(r, roundness, segments, c.outlineWidth, ToRl(c.outlineColor), frame))
                RL.DrawRectangleRoundedLinesEx(r, roundness, segments, c.outlineWidth, ToRl(c.outlineColor));
        }
        else
        {
            RL.DrawRectangleRec(r, ToRl(c.color));
            if (c.outlineWidth > 0f && c.outlineColor.a > 0f) RL.DrawRectangleLinesEx(r, c.outlineWidth, ToRl(c.outlineColor));
        }
    }

    static void DrawTexture(in UiDrawCommand c)
    {
        if (c.texture == null) return;
        var tex = Upload(c.texture);
        var t = c.texture;
        var dest = ToRl(c.rect);
        if (c.sliced)
        {
            var b = t.border;
            var patch = new NPatchInfo
            {
                Source = new Rectangle(0, 0, t.width, t.height),
                Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            RL.DrawTextureNPatch(tex, patch, dest, Vector2.Zero, 0f, ToRl(c.color));
            return;
        }
        var src = new Rectangle(c.uv.x * t.width, c.uv.y * t.height, c.uv.width * t.width, c.uv.height * t.height);
        if (skipClearCores && c.uv.x == 0f && c.uv.y == 0f && c.uv.width == 1f && c.uv.height == 1f)
        {
            if (WedgesOf(t) is { } wedges && DrawWedges(tex, t, dest, wedges, ToRl(c.color))) return;
            if (PiecesOf(t) is { } pieces && DrawPieces(tex, t, dest, pieces, ToRl(c.color))) return;
        }
        RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, ToRl(c.color));
    }

    static TexturePieces? PiecesOf(UiTexture t)
    {
        var cached = textures[t];
        if (cached.piecesBand != piecesBand) { cached.pieces = TexturePieces.Of(t, piecesBand); cached.piecesBand = piecesBand; }
        return cached.pieces;
    }

    static readonly List<(Rectangle dest, Rectangle source)> placedPieces = new();

    /// <summary>The texture's wedges when they hold fewer texels than its pieces, else null.</summary>
    static TextureWedges? WedgesOf(UiTexture t)
    {
        if (!overlaysAsWedges) return null;
        var cached = textures[t];
        if (!cached.wedges.TryGetValue(wedgeRings, out var chosen))
        {
            var wedges = TextureWedges.Of(t, wedgeRings);
            var pieces = TexturePieces.Of(t, TexturePieces.DefaultBand);
            float piecesShare = pieces == null ? 1f : pieces.texels / (float)(t.width * t.height);
            cached.wedges[wedgeRings] = chosen = wedges != null && wedges.share < piecesShare ? wedges : null;
        }
        return chosen;
    }

    /// <summary>An overlay drawn as its wedges (see <see cref="TextureWedges"/>), each a fan over its convex outline
    /// with the whole quad's mapping, so every pixel it can change is drawn once, as the whole quad draws it. False
    /// when a texel is drawn smaller than a pixel, as for the pieces.</summary>
    static bool DrawWedges(Raylib_cs.Texture2D tex, UiTexture t, Rectangle dest, TextureWedges wedges, RColor colour)
    {
        if (dest.Width < t.width || dest.Height < t.height) return false;
        if (wedges.polygons.Length == 0) return true;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        foreach (var polygon in wedges.polygons)
        {
            // raylib's quads run top-left, bottom-left, bottom-right, top-right: keep that turn so culling keeps them.
            bool reverse = Turn(polygon) > 0f;
            int n = polygon.Length;
            var first = polygon[reverse ? n - 1 : 0];
            for (int i = 1; i + 1 < n; i++)
            {
                var b = polygon[reverse ? n - 1 - i : i];
                var c = polygon[reverse ? n - 2 - i : i + 1];
                WedgeCorner(dest, first); WedgeCorner(dest, b); WedgeCorner(dest, c); WedgeCorner(dest, c);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    static float Turn(Vector2[] p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++) sum += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return sum;
    }

    static void WedgeCorner(Rectangle dest, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(dest.X + uv.X * dest.Width, dest.Y + uv.Y * dest.Height);
    }

    /// <summary>An overlay that is clear over most of the window (speed lines, the boost glow) drawn as its pieces only:
    /// blending a clear texel leaves the pixel as it was, and a software rasteriser would still pay for every one of
    /// them. Pieces off the window are left out.</summary>
    static bool DrawPieces(Raylib_cs.Texture2D tex, UiTexture t, Rectangle dest, TexturePieces pieces, RColor colour)
    {
        if (!pieces.Place(dest, t.width, t.height, RL.GetScreenWidth(), RL.GetScreenHeight(), placedPieces)) return false;
        foreach (var (d, src) in placedPieces) RL.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, colour);
        return true;
    }

    /// <summary>A camera's target. GL keeps it bottom row first, so v is flipped against the command's v-down uv.</summary>
    static void DrawRenderTexture(in UiDrawCommand c, Renderer renderer)
    {
        if (c.renderTexture == null || !renderer.TryGetTargetTexture(c.renderTexture, out var tex)) return;
        var col = ToRl(c.color);
        if (c.cornerRadius <= 0.5f)
        {
            var src = new Rectangle(c.uv.x * tex.Width, (1f - c.uv.y - c.uv.height) * tex.Height, c.uv.width * tex.Width, -c.uv.height * tex.Height);
            RL.DrawTexturePro(tex, src, ToRl(c.rect), Vector2.Zero, 0f, col);
            return;
        }
        var r = c.rect;
        float rad = c.cornerRadius;
        int seg = Segments(rad) * 2;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        if (roundedTargetsAsStrip) DrawRoundedStrip(c, r, rad, seg);
        else DrawRoundedFan(c, r, rad, seg);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Off: a rounded camera target is drawn as one fan from its centre (the bench compares both).</summary>
    internal static bool roundedTargetsAsStrip = true;

    /// <summary>The rounded target as a strip of short, wide quads from top to bottom, each joining a point of the
    /// outline's left side to the point at the same place on its right side. A software rasteriser pays for the long
    /// slivers of a fan from the centre; the strip has the fan's outline edges, vertex for vertex, and the same
    /// mapping, so the same pixels are drawn.</summary>
    static void DrawRoundedStrip(in UiDrawCommand c, in UiRect r, float rad, int seg)
    {
        // The outline runs clockwise from the top of the top-right arc: its first half is the right side top to
        // bottom, and its second half, read backwards, is the left side top to bottom.
        int n = 4 * (seg + 1), half = n / 2;
        var rightTop = RoundedOutline(r, rad, seg, 0);
        var leftTop = RoundedOutline(r, rad, seg, n - 1);
        for (int k = 1; k < half; k++)
        {
            var right = RoundedOutline(r, rad, seg, k);
            var left = RoundedOutline(r, rad, seg, n - 1 - k);
            Corner(c, leftTop); Corner(c, left); Corner(c, right); Corner(c, rightTop);
            leftTop = left;
            rightTop = right;
        }
    }

    /// <summary>A fan from the centre over the outline, as degenerate quads so the batch keeps raylib's mode.</summary>
    static void DrawRoundedFan(in UiDrawCommand c, in UiRect r, float rad, int seg)
    {
        var centre = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        int n = 4 * (seg + 1);
        var prev = RoundedOutline(r, rad, seg, n - 1);
        for (int i = 0; i < n; i++)
        {
            var p = RoundedOutline(r, rad, seg, i);
            Corner(c, centre); Corner(c, prev); Corner(c, p); Corner(c, p);
            prev = p;
        }
    }

    /// <summary>Point <paramref name="i"/> of a rounded rectangle's outline, clockwise on screen from the top-right arc.</summary>
    static Vector2 RoundedOutline(in UiRect r, float rad, int seg, int i)
    {
        int corner = i / (seg + 1);
        float a = (-90f + corner * 90f + (i % (seg + 1)) * 90f / seg) * Mathf.Deg2Rad;
        var c = corner switch
        {
            0 => new Vector2(r.x + r.width - rad, r.y + rad),
            1 => new Vector2(r.x + r.width - rad, r.y + r.height - rad),
            2 => new Vector2(r.x + rad, r.y + r.height - rad),
            _ => new Vector2(r.x + rad, r.y + rad),
        };
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
    }

    static void Corner(in UiDrawCommand c, Vector2 p)
    {
        float u = c.uv.x + (p.X - c.rect.x) / c.rect.width * c.uv.width;
        float v = c.uv.y + (p.Y - c.rect.y) / c.rect.height * c.uv.height;
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void DrawRadial(in UiDrawCommand c)
    {
        var centre = new Vector2(c.rect.x + c.rect.width * 0.5f, c.rect.y + c.rect.height * 0.5f);
        float radius = Math.Min(c.rect.width, c.rect.height) * 0.5f;
        // Up is -90° in window space; raylib's angles grow clockwise on screen.
        float start = c.startAngle - 90f;
        float end = start + c.sweepAngle;
        if (end < start) (start, end) = (end, start);
        RL.DrawCircleSector(centre, radius, start, end, Math.Clamp((int)(Math.Abs(c.sweepAngle) / 6f), 4, 64), ToRl(c.color));
    }

    static void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text)) return;
        var font = metrics.FontFor(c.font ?? UiFonts.Body, c.fontSize);
        float spacing = RaylibFontMetrics.Spacing(c.font, c.fontSize);
        var pos = new Vector2(MathF.Round(c.rect.x), MathF.Round(c.rect.y));
        if (c.outlineWidth > 0f && c.outlineColor.a > 0f && TextCache.TryDraw(c, font, spacing, pos, frame)) return;
        DrawTextLayers(c, font, spacing, pos);
    }

    /// <summary>The text with its shadow and eight outline copies, as separate glyph runs.</summary>
    internal static void DrawTextLayers(in UiDrawCommand c, Font font, float spacing, Vector2 pos)
    {
        if (c.shadowOffset != Vector2.Zero && c.shadowColor.a > 0f)
            RL.DrawTextEx(font, c.text, pos + c.shadowOffset, c.fontSize, spacing, ToRl(c.shadowColor));
        if (c.outlineWidth > 0f && c.outlineColor.a > 0f)
        {
            var oc = ToRl(c.outlineColor);
            float w = c.outlineWidth;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                RL.DrawTextEx(font, c.text, pos + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), c.fontSize, spacing, oc);
            }
        }
        RL.DrawTextEx(font, c.text, pos, c.fontSize, spacing, ToRl(c.color));
    }

    static unsafe Raylib_cs.Texture2D Upload(UiTexture t)
    {
        if (textures.TryGetValue(t, out var cached))
        {
            cached.lastUsed = frame;
            if (cached.version != t.version)
            {
                fixed (byte* p = t.rgba) RL.UpdateTexture(cached.texture, p);
                cached.version = t.version;
                cached.piecesBand = -1;
                cached.wedges.Clear();
                cached.opaque = Opaque(t);
            }
            return cached.texture;
        }
        Raylib_cs.Texture2D tex;
        fixed (byte* p = t.rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[t] = new CachedTexture { texture = tex, version = t.version, lastUsed = frame, piecesBand = -1, opaque = Opaque(t) };
        return tex;
    }

    /// <summary>Frees the GPU copies of textures no canvas drew in the last <paramref name="unusedFrames"/> frames.</summary>
    static void PruneTextures(int unusedFrames)
    {
        stale.Clear();
        foreach (var (t, c) in textures) if (frame - c.lastUsed > unusedFrames) stale.Add(t);
        foreach (var t in stale)
        {
            RL.UnloadTexture(textures[t].texture);
            textures.Remove(t);
        }
    }
}

/// <summary>Text sizes from the real fonts, shared by layout and drawing so both agree.</summary>
internal sealed class RaylibFontMetrics : IFontMetrics
{
    readonly Dictionary<(string, int), Font> fonts = new();
    readonly Dictionary<string, string?> paths = new(StringComparer.Ordinal);
    static readonly int[] codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x00D7, 0x2039, 0x203A, 0x2713 });
        return list.Distinct().ToArray();
    }

    /// <summary>Title letters get a little air between them, as display faces want.</summary>
    public static float Spacing(string? font, float size) => font == UiFonts.Title ? size * 0.02f : 0f;

    static int Bucket(float size) => Math.Clamp((int)MathF.Round(size), 6, 256);

    public Font FontFor(string name, float size)
    {
        var key = (name, Bucket(size));
        if (fonts.TryGetValue(key, out var f)) return f;
        var path = PathFor(name);
        f = path != null ? Raylib_cs.Raylib.LoadFontEx(path, key.Item2, codepoints, codepoints.Length) : Raylib_cs.Raylib.GetFontDefault();
        if (f.Texture.Id == 0) f = Raylib_cs.Raylib.GetFontDefault();
        else Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[key] = f;
        return f;
    }

    string? PathFor(string name)
    {
        if (paths.TryGetValue(name, out var p)) return p;
        var dir = Path.Combine(Application.dataPath, "fonts");
        p = null;
        foreach (var candidate in new[] { name + ".ttf", name + ".otf", name + "-Regular.ttf", name + "-Regular.otf" })
        {
            var full = Path.Combine(dir, candidate);
            if (File.Exists(full)) { p = full; break; }
        }
        if (p == null) Debug.LogWarning($"Font '{name}' not found in {dir}; using the built-in font");
        paths[name] = p;
        return p;
    }

    public Vector2 Measure(string font, float size, string text)
    {
        if (text.Length == 0) return new Vector2(0, size);
        return Raylib_cs.Raylib.MeasureTextEx(FontFor(font, size), text, size, Spacing(font, size));
    }

    public float LineHeight(string font, float size) => size;
}
