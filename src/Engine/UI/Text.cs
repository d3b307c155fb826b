using System.Numerics;
using System.Text;

namespace Stuntfield.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A text in a rectangle: font, size, colour, one of nine alignments, wrapping, best fit, and an
/// outline or drop shadow so it reads over a busy 3D scene.</summary>
public sealed class Text : Graphic
{
    string textValue = "";

    public string text { get => textValue; set => textValue = value ?? ""; }
    public string font = UiFonts.Body;
    /// <summary>Size in canvas units (reference pixels).</summary>
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;
    /// <summary>Shrinks (or grows) the size between the limits so the text fits its rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10, resizeTextMaxSize = 60;
    public Color outlineColor = new(0f, 0f, 0f, 0.55f);
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float outlineWidth;
    public Color shadowColor = new(0f, 0f, 0f, 0.45f);
    /// <summary>Drop shadow offset in canvas units (x right, y down); zero for none.</summary>
    public Vector2 shadowOffset;

    readonly record struct LayoutKey(string text, string font, float size, float width, float height, bool bestFit,
        int min, int max, HorizontalWrapMode wrap, float spacing, IFontMetrics metrics);
    LayoutKey? layoutKey;
    float layoutSize;
    List<string> lines = new();
    List<float> lineWidths = new();

    public Text() { raycastTarget = false; }

    /// <summary>Copies lay their text out on their own.</summary>
    protected internal override void OnCloned()
    {
        lines = new List<string>();
        lineWidths = new List<float>();
        layoutKey = null;
    }

    /// <summary>Width of the text on one line, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            float w = 0;
            foreach (var line in textValue.Split('\n')) w = Math.Max(w, UiFonts.Metrics.Measure(font, fontSize, line).X);
            return w;
        }
    }
    public float preferredHeight => (textValue.Count(ch => ch == '\n') + 1) * UiFonts.Metrics.LineHeight(font, fontSize) * lineSpacing;

    /// <summary>The size used in the last layout, in canvas units (differs from fontSize with best fit).</summary>
    public float cachedFontSize { get; private set; }

    internal override void Populate(UiDrawList list, UiRect screen, float scale, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0f || textValue.Length == 0 || scale <= 0f) return;
        var metrics = UiFonts.Metrics;
        var key = new LayoutKey(textValue, font, fontSize * scale, screen.width, screen.height, resizeTextForBestFit,
            resizeTextMinSize, resizeTextMaxSize, horizontalOverflow, lineSpacing, metrics);
        // Unchanged texts reuse their lines, so a steady screen makes no garbage.
        if (key != layoutKey)
        {
            layoutKey = key;
            float fit = fontSize * scale;
            if (resizeTextForBestFit) fit = BestFit(metrics, screen, scale, lines);
            else Wrap(metrics, fit, screen.width, lines);
            layoutSize = fit;
            lineWidths.Clear();
            foreach (var l in lines) lineWidths.Add(metrics.Measure(font, fit, l).X);
        }
        float size = layoutSize;
        cachedFontSize = size / scale;

        float lineHeight = metrics.LineHeight(font, size) * lineSpacing;
        float blockHeight = lineHeight * lines.Count;
        var frac = Anchors.Fractions(alignment);
        float y = screen.y + (screen.height - blockHeight) * frac.Y;
        var outlineCol = outlineColor; outlineCol.a *= groupAlpha * color.a;
        var shadowCol = shadowColor; shadowCol.a *= groupAlpha * color.a;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (verticalOverflow == VerticalWrapMode.Truncate && y + lineHeight > screen.yMax + 0.5f && y > screen.y) break;
            float w = lineWidths[i];
            float x = screen.x + (screen.width - w) * frac.X;
            if (line.Length > 0)
                list.Add(new UiDrawCommand
                {
                    kind = UiDrawKind.Text, rect = new UiRect(x, y, w, lineHeight), color = c, text = line, font = font, fontSize = size,
                    outlineColor = outlineCol, outlineWidth = outlineWidth * scale, shadowColor = shadowCol, shadowOffset = shadowOffset * scale,
                    source = gameObject,
                });
            y += lineHeight;
        }
    }

    float BestFit(IFontMetrics metrics, UiRect screen, float scale, List<string> lines)
    {
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(metrics, mid * scale, screen, lines)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        Wrap(metrics, best * scale, screen.width, lines);
        return best * scale;
    }

    bool Fits(IFontMetrics metrics, float size, UiRect screen, List<string> lines)
    {
        Wrap(metrics, size, screen.width, lines);
        if (lines.Count * metrics.LineHeight(font, size) * lineSpacing > screen.height + 0.5f) return false;
        foreach (var l in lines) if (metrics.Measure(font, size, l).X > screen.width + 0.5f) return false;
        return true;
    }

    /// <summary>Breaks the text into lines no wider than <paramref name="width"/> at spaces (a word longer than
    /// the line stays whole).</summary>
    void Wrap(IFontMetrics metrics, float size, float width, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in textValue.Split('\n'))
        {
            if (horizontalOverflow == HorizontalWrapMode.Overflow || metrics.Measure(font, size, paragraph).X <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                if (current.Length == 0) { current.Append(word); continue; }
                string candidate = current + " " + word;
                if (metrics.Measure(font, size, candidate).X <= width) current.Append(' ').Append(word);
                else { lines.Add(current.ToString()); current.Clear().Append(word); }
            }
            lines.Add(current.ToString());
        }
    }
}
