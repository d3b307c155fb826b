using System.Numerics;

namespace Stuntfield.Engine.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public record struct RectOffset(float left, float right, float top, float bottom)
{
    public float horizontal => left + right;
    public float vertical => top + bottom;
    public static RectOffset All(float v) => new(v, v, v, v);
}

/// <summary>Overrides how a layout group sizes or skips one child.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>Preferred size in canvas units; below 0 means "use the child's own size".</summary>
    public float preferredWidth = -1f, preferredHeight = -1f;
}

/// <summary>Places its active children; runs each frame before the UI is drawn or hit-tested.</summary>
/// <remarks>Children are anchored to the group's top-left corner and given positions (and sizes when the group
/// controls them); their own anchors are overwritten, as a designer expects of a layout group.</remarks>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> scratch = new();

    /// <summary>The children that take part, in hierarchy order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        scratch.Clear();
        foreach (var t in transform.Children)
        {
            if (!t.gameObject.activeInHierarchy) continue;
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = t.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.isActiveAndEnabled && le.ignoreLayout) continue;
            scratch.Add(rt);
        }
        return scratch;
    }

    protected static Vector2 PreferredSize(RectTransform rt)
    {
        var size = rt.sizeDelta;
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.isActiveAndEnabled)
        {
            if (le.preferredWidth >= 0) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0) size.Y = le.preferredHeight;
        }
        return size;
    }

    /// <summary>Puts a child's box at (x, y) from the group's top-left corner (y down), with size (w, h).</summary>
    protected static void Place(RectTransform child, UiRect parent, float x, float y, float w, float h)
    {
        child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = new Vector2(w, h);
        var p = child.pivot;
        child.anchoredPosition = new Vector2(x + w * p.X, -(y + h * (1f - p.Y)));
    }

    internal abstract void Arrange(UiRect rect);
}

/// <summary>Lines children up in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>The group sets the children's size along its axis (sharing the room) or across it (filling it).</summary>
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;

    protected void ArrangeAlong(UiRect rect, bool vertical)
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        float availMain = (vertical ? rect.height - padding.vertical : rect.width - padding.horizontal) - spacing * (kids.Count - 1);
        float availCross = vertical ? rect.width - padding.horizontal : rect.height - padding.vertical;
        bool controlMain = vertical ? childControlHeight : childControlWidth;
        bool controlCross = vertical ? childControlWidth : childControlHeight;
        bool expandMain = vertical ? childForceExpandHeight : childForceExpandWidth;
        bool expandCross = vertical ? childForceExpandWidth : childForceExpandHeight;

        Span<float> main = kids.Count <= 64 ? stackalloc float[kids.Count] : new float[kids.Count];
        float total = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var pref = PreferredSize(kids[i]);
            main[i] = vertical ? pref.Y : pref.X;
            total += main[i];
        }
        if (controlMain && expandMain && kids.Count > 0)
        {
            float share = (availMain - total) / kids.Count;
            total = 0;
            for (int i = 0; i < kids.Count; i++) { main[i] = Math.Max(0f, main[i] + share); total += main[i]; }
        }
        var frac = Anchors.Fractions(childAlignment);
        float cursor = (availMain - total) * (vertical ? frac.Y : frac.X);
        for (int i = 0; i < kids.Count; i++)
        {
            var pref = PreferredSize(kids[i]);
            float cross = controlCross && expandCross ? availCross : vertical ? pref.X : pref.Y;
            float crossOffset = (availCross - cross) * (vertical ? frac.X : frac.Y);
            if (vertical) Place(kids[i], rect, padding.left + crossOffset, padding.top + cursor, cross, main[i]);
            else Place(kids[i], rect, padding.left + cursor, padding.top + crossOffset, main[i], cross);
            cursor += main[i] + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override void Arrange(UiRect rect) => ArrangeAlong(rect, false);
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override void Arrange(UiRect rect) => ArrangeAlong(rect, true);
}

/// <summary>Places children in a grid of equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    internal override void Arrange(UiRect rect)
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        float w = rect.width - padding.horizontal;
        int columns = constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (kids.Count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((w + spacing.X + 0.001f) / Math.Max(1f, cellSize.X + spacing.X))),
        };
        columns = Math.Min(columns, kids.Count);
        int rows = (kids.Count + columns - 1) / columns;
        float blockW = columns * cellSize.X + (columns - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var frac = Anchors.Fractions(childAlignment);
        float x0 = padding.left + (w - blockW) * frac.X;
        float y0 = padding.top + (rect.height - padding.vertical - blockH) * frac.Y;
        for (int i = 0; i < kids.Count; i++)
        {
            int c = i % columns, r = i / columns;
            Place(kids[i], rect, x0 + c * (cellSize.X + spacing.X), y0 + r * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
