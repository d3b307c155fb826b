using System.Numerics;

namespace Stuntfield.Engine.UI;

/// <summary>Where a child sits in its parent: a corner, an edge, the centre, or stretched.</summary>
public enum UiAnchor
{
    TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight,
    /// <summary>Fills the parent; size is added to the parent's size (negative insets).</summary>
    Stretch,
    /// <summary>Full width along the top edge; size.Y is the height.</summary>
    StretchTop,
    StretchBottom,
    /// <summary>Full height along the left edge; size.X is the width.</summary>
    StretchLeft,
    StretchRight,
    /// <summary>Full width through the middle.</summary>
    StretchMiddle,
}

/// <summary>The fluent screen builder: scene builders lay out a screen top-down the way it looks.</summary>
/// <example>
/// <code>
/// Ui.Canvas("Canvas")
///   .Background(Ui.Theme.overlay)
///   .Title("SETTINGS")
///   .Panel("Settings", UiAnchor.Center, size: new(640, 420), content: p => p
///       .Column("Rows", UiAnchor.Stretch, size: new(-60, -60), spacing: 18, content: c => c
///           .Slider("Music", 0, 1, 0.8f, v => music = v)
///           .Toggle("Vibration", true, on => vibrate = on)
///           .Button("Done", Close, style: ButtonStyle.Primary)));
/// </code>
/// Positions follow the canvas convention: reference pixels, x right, y up, measured from the anchor.
/// </example>
public static class Ui
{
    /// <summary>The theme of the current game (one per running game).</summary>
    public static UiTheme Theme
    {
        get
        {
            var t = Runtime.Current.GetService<UiTheme>();
            if (t == null) { t = new UiTheme(); Runtime.Current.SetService(t); }
            return t;
        }
        set => Runtime.Current.SetService(value);
    }

    /// <summary>A new root canvas (1280×720 reference, scaled to the window).</summary>
    public static UiNode Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var rt = RectTransform.Of(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return new UiNode(go, rt);
    }

    /// <summary>Wraps an existing UI object so the builder can add to it.</summary>
    public static UiNode On(GameObject go) => new(go, RectTransform.Of(go));

    /// <summary>Sets anchors, pivot, size and position of a rectangle from a named anchor.</summary>
    public static void Place(RectTransform rt, UiAnchor anchor, Vector2? size = null, Vector2? position = null)
    {
        (Vector2 min, Vector2 max, Vector2 pivot) = anchor switch
        {
            UiAnchor.TopLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            UiAnchor.Top => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            UiAnchor.TopRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            UiAnchor.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            UiAnchor.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            UiAnchor.BottomLeft => (Vector2.Zero, Vector2.Zero, Vector2.Zero),
            UiAnchor.Bottom => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            UiAnchor.BottomRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            UiAnchor.Stretch => (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)),
            UiAnchor.StretchTop => (new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1)),
            UiAnchor.StretchBottom => (Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0)),
            UiAnchor.StretchLeft => (Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f)),
            UiAnchor.StretchRight => (new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f)),
            UiAnchor.StretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f)),
            _ => (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)),
        };
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
        var s = size ?? Vector2.Zero;
        // Stretched axes take the size as a change of the parent's size; fixed axes as the size itself.
        if (anchor is UiAnchor.StretchTop or UiAnchor.StretchBottom or UiAnchor.StretchMiddle) s.X = size?.X is float x && x < 0 ? x : 0;
        if (anchor is UiAnchor.StretchLeft or UiAnchor.StretchRight) s.Y = size?.Y is float y && y < 0 ? y : 0;
        rt.sizeDelta = size == null && anchor < UiAnchor.Stretch ? new Vector2(100, 100) : s;
        rt.anchoredPosition = position ?? Vector2.Zero;
    }
}

/// <summary>A UI object being built; element methods add a child and return this node so siblings chain.</summary>
/// <remarks>Containers take a <c>content</c> callback that builds their children; every element takes an optional
/// <c>with</c> callback that receives the component made, for keeping references.</remarks>
public sealed class UiNode
{
    public GameObject gameObject { get; }
    public RectTransform rect { get; }
    public UiTheme theme => Ui.Theme;

    internal UiNode(GameObject go, RectTransform rect)
    {
        gameObject = go;
        this.rect = rect;
    }

    /// <summary>A new child UI object, placed by anchor; the base of every element.</summary>
    public UiNode Child(string name, UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(gameObject.transform, false);
        var rt = RectTransform.Of(go);
        Ui.Place(rt, anchor, size, pos);
        return new UiNode(go, rt);
    }

    /// <summary>Runs <paramref name="build"/> on this node (for a block of code inside a chain).</summary>
    public UiNode Do(Action<UiNode> build) { build(this); return this; }

    /// <summary>Gives this node a canvas group (fades, locks or lets clicks through the subtree).</summary>
    public UiNode Group(float alpha = 1f, bool interactable = true, bool blocksRaycasts = true, Action<CanvasGroup>? with = null)
    {
        var g = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        g.alpha = alpha; g.interactable = interactable; g.blocksRaycasts = blocksRaycasts;
        with?.Invoke(g);
        return this;
    }

    /// <summary>Starts hidden (inactive) — for pop-ups and pages shown later.</summary>
    public UiNode Hidden() { gameObject.SetActive(false); return this; }

    // Containers ------------------------------------------------------------------------------------------------

    /// <summary>A rounded panel in the theme's panel colour.</summary>
    public UiNode Panel(string name, UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null,
        Color? color = null, float? radius = null, Action<UiNode>? content = null, Action<UiNode>? with = null)
    {
        var node = Child(name, anchor, size ?? new Vector2(640, 420), pos);
        var img = node.gameObject.AddComponent<Image>();
        img.color = color ?? theme.panel;
        img.cornerRadius = radius ?? theme.panelRadius;
        img.borderWidth = 2f;
        img.borderColor = theme.panelBorder;
        img.dropShadow = new Vector2(0, 8);
        content?.Invoke(node);
        with?.Invoke(node);
        return this;
    }

    /// <summary>An invisible box for grouping children.</summary>
    public UiNode Box(string name, UiAnchor anchor = UiAnchor.Stretch, Vector2? size = null, Vector2? pos = null,
        Action<UiNode>? content = null, Action<UiNode>? with = null)
    {
        var node = Child(name, anchor, size, pos);
        content?.Invoke(node);
        with?.Invoke(node);
        return this;
    }

    public UiNode Row(string name, UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null, float spacing = 16f,
        TextAnchor align = TextAnchor.MiddleCenter, Action<UiNode>? content = null, Action<HorizontalLayoutGroup>? with = null) =>
        Layout<HorizontalLayoutGroup>(name, anchor, size, pos, spacing, align, content, with);

    public UiNode Column(string name, UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null, float spacing = 16f,
        TextAnchor align = TextAnchor.UpperCenter, Action<UiNode>? content = null, Action<VerticalLayoutGroup>? with = null) =>
        Layout<VerticalLayoutGroup>(name, anchor, size, pos, spacing, align, content, with);

    UiNode Layout<T>(string name, UiAnchor anchor, Vector2? size, Vector2? pos, float spacing, TextAnchor align,
        Action<UiNode>? content, Action<T>? with) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var node = Child(name, anchor, size, pos);
        var g = node.gameObject.AddComponent<T>();
        g.spacing = spacing;
        g.childAlignment = align;
        content?.Invoke(node);
        with?.Invoke(g);
        return this;
    }

    public UiNode Grid(string name, Vector2 cell, UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null,
        Vector2? spacing = null, int columns = 0, Action<UiNode>? content = null, Action<GridLayoutGroup>? with = null)
    {
        var node = Child(name, anchor, size, pos);
        var g = node.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = cell;
        g.spacing = spacing ?? new Vector2(16, 16);
        g.childAlignment = TextAnchor.UpperCenter;
        if (columns > 0) { g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = columns; }
        content?.Invoke(node);
        with?.Invoke(g);
        return this;
    }

    // Elements --------------------------------------------------------------------------------------------------

    /// <summary>A full-size coloured backdrop behind everything else on this node.</summary>
    public UiNode Background(Color color, UiTexture? texture = null, Action<Image>? with = null)
    {
        var node = Child("Background", UiAnchor.Stretch);
        node.gameObject.transform.SetAsFirstSibling();
        var img = node.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = texture;
        with?.Invoke(img);
        return this;
    }

    public UiNode Image(string name, UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null,
        Color? color = null, UiTexture? texture = null, float radius = 0f, Action<Image>? with = null)
    {
        var node = Child(name, anchor, size, pos);
        var img = node.gameObject.AddComponent<Image>();
        img.color = color ?? Color.white;
        img.sprite = texture;
        img.cornerRadius = radius;
        img.preserveAspect = texture != null;
        with?.Invoke(img);
        return this;
    }

    public UiNode Text(string text, UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null,
        int? fontSize = null, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, string? font = null,
        string? name = null, Action<Text>? with = null)
    {
        var node = Child(name ?? "Text", anchor, size ?? new Vector2(400, 60), pos);
        var t = node.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize ?? theme.bodySize;
        t.color = color ?? theme.text;
        t.alignment = align;
        t.font = font ?? theme.bodyFont;
        t.shadowOffset = new Vector2(0, 2);
        with?.Invoke(t);
        return this;
    }

    /// <summary>The page title, centred along the top edge in the title font.</summary>
    public UiNode Title(string text, float top = 28f, int? fontSize = null, Color? color = null, Action<Text>? with = null) =>
        Text(text, UiAnchor.StretchTop, new Vector2(0, (fontSize ?? theme.titleSize) * 1.2f), new Vector2(0, -top),
            fontSize ?? theme.titleSize, color, TextAnchor.MiddleCenter, theme.titleFont, "Title", t =>
            {
                t.shadowOffset = new Vector2(0, 4);
                t.outlineWidth = 0f;
                with?.Invoke(t);
            });

    public UiNode Heading(string text, UiAnchor anchor = UiAnchor.StretchTop, Vector2? size = null, Vector2? pos = null,
        TextAnchor align = TextAnchor.MiddleCenter, Action<Text>? with = null) =>
        Text(text, anchor, size ?? new Vector2(0, theme.headingSize * 1.3f), pos, theme.headingSize, theme.text, align, theme.titleFont, "Heading", with);

    /// <summary>A rounded button with a label (and an optional icon left of it) in a theme style.</summary>
    public UiNode Button(string label, Action? onClick = null, UiAnchor anchor = UiAnchor.Center, Vector2? size = null,
        Vector2? pos = null, ButtonStyle style = ButtonStyle.Primary, UiTexture? icon = null, string? name = null,
        int? fontSize = null, Action<Button>? with = null)
    {
        var sz = size ?? new Vector2(theme.sizes.buttonWidth, theme.sizes.buttonHeight);
        var node = Child(name ?? label, anchor, sz, pos);
        var (face, labelColor) = theme.Button(style);
        var img = node.gameObject.AddComponent<Image>();
        img.color = face;
        img.cornerRadius = theme.buttonRadius;
        if (style != ButtonStyle.Ghost) img.dropShadow = new Vector2(0, 5);
        else { img.borderWidth = 2f; img.borderColor = new Color(1, 1, 1, 0.6f); }
        var b = node.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.colors = theme.ButtonColors;
        if (onClick != null) b.onClick.AddListener(onClick);
        float iconSize = sz.Y * 0.56f;
        if (icon != null)
            node.Image("Icon", label.Length == 0 ? UiAnchor.Center : UiAnchor.Left, new Vector2(iconSize, iconSize),
                label.Length == 0 ? null : new Vector2(sz.Y * 0.28f, 0), labelColor, icon);
        if (label.Length > 0)
        {
            float left = icon != null ? sz.Y * 0.28f + iconSize : 12f;
            node.Text(label, UiAnchor.Stretch, new Vector2(-left - 12f, -8f), new Vector2((left - 12f) * 0.5f, 0), fontSize ?? theme.buttonTextSize,
                labelColor, TextAnchor.MiddleCenter, theme.buttonFont, "Label", t =>
                {
                    t.resizeTextForBestFit = true;
                    t.resizeTextMinSize = 12;
                    t.resizeTextMaxSize = fontSize ?? theme.buttonTextSize;
                    t.shadowOffset = style == ButtonStyle.Primary ? Vector2.Zero : new Vector2(0, 2);
                });
        }
        with?.Invoke(b);
        return this;
    }

    /// <summary>A labelled on/off switch: a rounded box with a check mark, the label to its right.</summary>
    public UiNode Toggle(string label, bool isOn, Action<bool>? onChanged = null, UiAnchor anchor = UiAnchor.Center,
        Vector2? size = null, Vector2? pos = null, string? name = null, Action<Toggle>? with = null)
    {
        float box = theme.sizes.toggleSize;
        var node = Child(name ?? label, anchor, size ?? new Vector2(360, box), pos);
        var hit = node.gameObject.AddComponent<Image>();
        hit.color = Color.clear; // the whole row takes the click
        Image? boxImage = null, check = null;
        node.Image("Box", UiAnchor.Left, new Vector2(box, box), null, theme.track, radius: 10f, with: i => { boxImage = i; i.borderWidth = 2; i.borderColor = new Color(1, 1, 1, 0.35f); });
        node.Image("Checkmark", UiAnchor.Left, new Vector2(box - 14, box - 14), new Vector2(7, 0), theme.success, radius: 7f, with: i => check = i);
        node.Text(label, UiAnchor.Stretch, new Vector2(-box - 16, 0), new Vector2((box + 16) * 0.5f, 0), theme.bodySize, theme.text,
            TextAnchor.MiddleLeft, theme.bodyFont, "Label");
        var t = node.gameObject.AddComponent<Toggle>();
        t.targetGraphic = boxImage;
        t.graphic = check;
        t.colors = theme.ButtonColors;
        t.pressedScale = 0.97f;
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) t.onValueChanged.AddListener(onChanged);
        with?.Invoke(t);
        return this;
    }

    /// <summary>A horizontal slider: a rounded track, a fill in the accent colour and a round knob.</summary>
    public UiNode Slider(string name, float min, float max, float value, Action<float>? onChanged = null,
        UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null, bool wholeNumbers = false,
        Color? fillColor = null, Action<Slider>? with = null)
    {
        float h = theme.sizes.sliderHeight;
        var node = Child(name, anchor, size ?? new Vector2(420, h), pos);
        node.Image("Background", UiAnchor.StretchMiddle, new Vector2(0, h * 0.36f), null, theme.track, radius: h * 0.18f);
        RectTransform? fill = null, handle = null;
        node.Box("Fill Area", UiAnchor.StretchMiddle, new Vector2(-h * 0.0f, h * 0.36f), content: area =>
            area.Image("Fill", UiAnchor.Stretch, null, null, fillColor ?? theme.primary, radius: h * 0.18f, with: i => fill = i.rectTransform));
        node.Box("Handle Slide Area", UiAnchor.Stretch, new Vector2(-h, 0), content: area =>
            area.Image("Handle", UiAnchor.Center, new Vector2(h, h), null, Color.white, radius: h * 0.5f, with: i =>
            {
                handle = i.rectTransform;
                i.dropShadow = new Vector2(0, 3);
            }));
        var s = node.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.handleRect = handle;
        s.targetGraphic = handle?.gameObject.GetComponent<Image>();
        s.colors = theme.ButtonColors;
        s.pressedScale = 1f;
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.onValueChanged.AddListener(onChanged);
        // The handle knob sits across the full height.
        if (handle != null) { handle.sizeDelta = new Vector2(h, 0); }
        with?.Invoke(s);
        return this;
    }

    /// <summary>A coloured bar filled to <paramref name="amount"/> (progress, boost, timers).</summary>
    public UiNode Bar(string name, float amount, UiAnchor anchor = UiAnchor.Center, Vector2? size = null, Vector2? pos = null,
        Color? color = null, Action<Image>? with = null)
    {
        var sz = size ?? new Vector2(300, 20);
        var node = Child(name, anchor, sz, pos);
        var bg = node.gameObject.AddComponent<Image>();
        bg.color = theme.track;
        bg.cornerRadius = sz.Y * 0.5f;
        node.Image("Fill", UiAnchor.Stretch, null, null, color ?? theme.success, with: i =>
        {
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = amount;
            with?.Invoke(i);
        });
        return this;
    }
}
