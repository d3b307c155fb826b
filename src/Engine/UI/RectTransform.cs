using System.Numerics;

namespace Stuntfield.Engine.UI;

/// <summary>The UI placement of a scene object: anchors in its parent's rectangle, a pivot, a position and a size.</summary>
/// <remarks>Lives beside the object's <see cref="Transform"/>, whose localScale scales the rectangle about its
/// pivot. Units are reference pixels of the canvas (1280×720 at the reference size), y up, as designers author
/// screens; <see cref="GetScreenRect"/> gives window pixels with the origin at the top-left.</remarks>
public sealed class RectTransform : Component
{
    Vector2 anchorMinValue = new(0.5f, 0.5f), anchorMaxValue = new(0.5f, 0.5f), pivotValue = new(0.5f, 0.5f);
    Vector2 anchoredPositionValue, sizeDeltaValue = new(100f, 100f);
    /// <summary>A transient scale from press feedback, kept apart from the transform so animations are not fought.</summary>
    internal float feedbackScale = 1f;

    public Vector2 anchorMin { get => anchorMinValue; set => anchorMinValue = value; }
    public Vector2 anchorMax { get => anchorMaxValue; set => anchorMaxValue = value; }
    public Vector2 pivot { get => pivotValue; set => pivotValue = value; }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set => anchoredPositionValue = value; }
    public Vector2 sizeDelta { get => sizeDeltaValue; set => sizeDeltaValue = value; }
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredPositionValue += offset * (Vector2.One - pivotValue);
        }
    }
    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredPositionValue += offset * pivotValue;
        }
    }

    /// <summary>The rectangle in its own space, the pivot at the origin.</summary>
    public UiRect rect { get { Resolve(out _, out _, out var r); return r; } }

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The RectTransform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRectOrScreen().size;
        int i = (int)axis;
        var sd = sizeDeltaValue;
        float span = (i == 0 ? parentSize.X : parentSize.Y) * (i == 0 ? anchorMaxValue.X - anchorMinValue.X : anchorMaxValue.Y - anchorMinValue.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDeltaValue = sd;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        pivotValue = new Vector2(0.5f, 0.5f);
        sizeDeltaValue = Vector2.Zero;
        anchoredPositionValue = Vector2.Zero;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Corners in window pixels with y up (bottom-left origin): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four", nameof(corners));
        Resolve(out var o, out var s, out var r);
        corners[0] = new Vector3(o + s * r.min, 0f);
        corners[1] = new Vector3(o + s * new Vector2(r.xMin, r.yMax), 0f);
        corners[2] = new Vector3(o + s * r.max, 0f);
        corners[3] = new Vector3(o + s * new Vector2(r.xMax, r.yMin), 0f);
    }

    /// <summary>The rectangle in window pixels, origin top-left (pointer coordinates).</summary>
    public UiRect GetScreenRect()
    {
        Resolve(out var o, out var s, out var r);
        return ToScreen(o, s, r, Screen.height);
    }

    internal static UiRect ToScreen(Vector2 origin, Vector2 scale, UiRect local, int screenHeight)
    {
        var a = origin + scale * local.min;
        var b = origin + scale * local.max;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiRect(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    UiRect ParentRectOrScreen()
    {
        var p = parentRect;
        if (p != null && !IsRoot()) return p.rect;
        return new UiRect(0, 0, Screen.width, Screen.height);
    }

    bool IsRoot() => gameObject.GetComponent<Canvas>() is { } c && c.isRootCanvas;

    /// <summary>Finds where this rectangle is: world = origin + scale × local, in window pixels y-up.</summary>
    internal void Resolve(out Vector2 origin, out Vector2 scale, out UiRect local)
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas)
        {
            float sf = canvas.scaleFactor;
            origin = Vector2.Zero;
            scale = new Vector2(sf);
            local = new UiRect(0, 0, Screen.width / sf, Screen.height / sf);
            return;
        }
        var p = parentRect;
        if (p == null) ResolveIn(Vector2.Zero, Vector2.One, new UiRect(0, 0, Screen.width, Screen.height), out origin, out scale, out local);
        else
        {
            p.Resolve(out var po, out var ps, out var pr);
            ResolveIn(po, ps, pr, out origin, out scale, out local);
        }
    }

    /// <summary>Places this rectangle inside a parent whose frame is already known.</summary>
    internal void ResolveIn(Vector2 parentOrigin, Vector2 parentScale, UiRect parent, out Vector2 origin, out Vector2 scale, out UiRect local)
    {
        var span = anchorMaxValue - anchorMinValue;
        var size = parent.size * span + sizeDeltaValue;
        var pivotInParent = parent.min + parent.size * (anchorMinValue + span * pivotValue) + anchoredPositionValue;
        origin = parentOrigin + parentScale * pivotInParent;
        var ls = transform.localScale;
        scale = parentScale * new Vector2(ls.X, ls.Y) * feedbackScale;
        local = new UiRect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
    }
}

public enum Axis { Horizontal = 0, Vertical = 1 }
