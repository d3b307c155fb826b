using System.Numerics;

namespace Stuntfield.Engine.UI;

/// <summary>Something a canvas draws; the base of <see cref="Image"/> and <see cref="Text"/>.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Takes part in pointer hit tests (the object or a parent receives the events).</summary>
    public bool raycastTarget = true;
    /// <summary>The colour a control's transition multiplies in; kept apart from <see cref="color"/> so code
    /// and animations that set the colour are not overwritten by hover feedback.</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform => RectTransform.Of(gameObject);
    public Canvas? canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake() => RectTransform.Of(gameObject);

    /// <summary>The colour drawn: colour × transition tint × the alpha of the canvas groups above.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = color * tint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>Adds this graphic's commands for a rectangle in window pixels; <paramref name="scale"/> is window
    /// pixels per canvas unit.</summary>
    internal abstract void Populate(UiDrawList list, UiRect screen, float scale, float groupAlpha);
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured or textured rectangle, optionally rounded, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    float fillAmountValue = 1f;

    public UiTexture? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Rounded corners in canvas units (untextured images); 0 for square.</summary>
    public float cornerRadius;
    /// <summary>A soft copy drawn beneath, offset in canvas units (x right, y down); zero for none.</summary>
    public Vector2 dropShadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>An outline along the edge, in canvas units; 0 for none.</summary>
    public float borderWidth;
    public Color borderColor = new(1f, 1f, 1f, 0.5f);

    public float fillAmount { get => fillAmountValue; set => fillAmountValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public UiTexture? texture { get => sprite; set => sprite = value; }

    internal override void Populate(UiDrawList list, UiRect screen, float scale, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0f) return;
        var rect = screen;
        if (preserveAspect && sprite != null && rect.width > 0 && rect.height > 0)
        {
            float aspect = sprite.width / (float)sprite.height;
            float w = Math.Min(rect.width, rect.height * aspect), h = w / aspect;
            rect = new UiRect(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
        }
        var uv = new UiRect(0, 0, 1, 1);
        if (type == ImageType.Filled)
        {
            float f = fillAmountValue;
            if (f <= 0f) return;
            switch (fillMethod)
            {
                case FillMethod.Horizontal:
                    if (fillOrigin == 1) { rect = rect with { x = rect.x + rect.width * (1 - f), width = rect.width * f }; uv = uv with { x = 1 - f, width = f }; }
                    else { rect = rect with { width = rect.width * f }; uv = uv with { width = f }; }
                    break;
                case FillMethod.Vertical:
                    // Window y grows downwards: a bottom origin keeps the lower part.
                    if (fillOrigin == 1) { rect = rect with { height = rect.height * f }; uv = uv with { height = f }; }
                    else { rect = rect with { y = rect.y + rect.height * (1 - f), height = rect.height * f }; uv = uv with { y = 1 - f, height = f }; }
                    break;
                case FillMethod.Radial360:
                    list.Add(new UiDrawCommand
                    {
                        kind = UiDrawKind.Radial, rect = rect, color = c, texture = sprite, uv = uv,
                        startAngle = (Math.Clamp(fillOrigin, 0, 3) * 90 + 180) % 360,
                        sweepAngle = 360f * f * (fillClockwise ? 1 : -1), source = gameObject,
                    });
                    return;
            }
        }
        float radius = sprite == null ? Math.Min(cornerRadius * scale, Math.Min(rect.width, rect.height) * 0.5f) : 0f;
        if (dropShadow != Vector2.Zero && type != ImageType.Filled)
        {
            var sc = shadowColor; sc.a *= groupAlpha * color.a;
            list.Add(new UiDrawCommand
            {
                kind = UiDrawKind.Rect, rect = rect with { x = rect.x + dropShadow.X * scale, y = rect.y + dropShadow.Y * scale },
                color = sc, cornerRadius = radius, source = gameObject,
            });
        }
        list.Add(new UiDrawCommand
        {
            kind = sprite != null ? UiDrawKind.Texture : UiDrawKind.Rect,
            outlineWidth = borderWidth * scale, outlineColor = borderColor * new Color(1, 1, 1, groupAlpha),
            rect = rect, color = c, texture = sprite, uv = uv,
            sliced = type == ImageType.Sliced && sprite != null && sprite.border != Vector4.Zero,
            cornerRadius = radius,
            source = gameObject,
        });
    }
}
