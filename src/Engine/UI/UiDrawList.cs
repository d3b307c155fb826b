using System.Numerics;

namespace Stuntfield.Engine.UI;

public enum UiDrawKind { Rect, Texture, Radial, Text, RenderTexture }

/// <summary>One thing the backend draws, in window pixels with the origin at the top-left.</summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    /// <summary>Where it goes; for text the line's box (its top-left is where the glyphs start).</summary>
    public UiRect rect;
    public Color color;
    /// <summary>Rounded corners of a filled rectangle, in window pixels.</summary>
    public float cornerRadius;
    public UiTexture? texture;
    /// <summary>The camera target a <see cref="RawImage"/> shows (kind <see cref="UiDrawKind.RenderTexture"/>).</summary>
    public RenderTexture? renderTexture;
    /// <summary>The part of the texture shown, 0..1, v down.</summary>
    public UiRect uv;
    /// <summary>Nine-slice drawing with the texture's border.</summary>
    public bool sliced;
    /// <summary>Radial fill: degrees clockwise from straight up where the sector starts, and its signed sweep.</summary>
    public float startAngle, sweepAngle;
    public string? text;
    public string? font;
    public float fontSize;
    public Color outlineColor;
    public float outlineWidth;
    public Color shadowColor;
    public Vector2 shadowOffset;
    /// <summary>The object that made it, for dumps and tests.</summary>
    public GameObject? source;
}

/// <summary>The UI of one frame as a flat list in drawing order (canvas order, then hierarchy order).</summary>
public sealed class UiDrawList
{
    internal readonly List<UiDrawCommand> items = new();
    public IReadOnlyList<UiDrawCommand> Commands => items;
    public int Count => items.Count;
    public UiDrawCommand this[int i] => items[i];

    internal void Clear() => items.Clear();
    internal void Add(in UiDrawCommand c) => items.Add(c);

    /// <summary>Lays out every shown canvas of the current game and returns its draw commands.</summary>
    /// <remarks>The list is reused by the next call.</remarks>
    public static UiDrawList Build() => UiWalker.Build(Runtime.Current);

    /// <summary>The commands made by one object.</summary>
    public IEnumerable<UiDrawCommand> From(GameObject go) => items.Where(c => c.source == go);
}

/// <summary>Text sizes without a window: the backend installs the real font's measurements.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    Vector2 Measure(string font, float size, string text);
    /// <summary>Distance between baselines of two lines at this size.</summary>
    float LineHeight(string font, float size);
}

/// <summary>The headless stand-in: half the size per character, one size per line.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();
    public Vector2 Measure(string font, float size, string text) => new(text.Length * size * 0.5f, size);
    public float LineHeight(string font, float size) => size;
}

/// <summary>The game's fonts by name (files in assets/fonts) and the current text measurements.</summary>
public static class UiFonts
{
    /// <summary>Bebas Neue: page titles, big numbers, button labels.</summary>
    public const string Title = "BebasNeue";
    /// <summary>Lato: body text.</summary>
    public const string Body = "Lato";
    public const string Bold = "Lato-Bold";

    public static IFontMetrics Metrics
    {
        get => Runtime.Current.GetService<IFontMetrics>() ?? ApproximateFontMetrics.Instance;
        set => Runtime.Current.SetService(value);
    }
}
