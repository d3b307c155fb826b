/*
 * Turns a press or drag along a track into a number between two limits, and shows it through the
 * anchors of a fill and a handle. Pointer events become a 0 to 1 fraction in SetFromPointer, which
 * passes through normalizedValue and value into Set(float, bool). Changes to the limits or to
 * rounding go through that same Set, the one place that stores the value. The rects and direction
 * are plain fields, so assigning them moves nothing until the next Set or Start.
 */
using System.Numerics;

namespace Stuntfield.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value picked by pressing or dragging along a track; the fill and the handle follow it.</summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float minValueValue, maxValueValue = 1f, valueValue;
    bool wholeNumbersValue;

    public EngineEvent<float> onValueChanged = new();
    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Anchored at the value along its parent.</summary>
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>
    /// Re-applying the current value pulls it inside the new limit, so moving a limit can itself
    /// raise onValueChanged.
    /// </summary>
    public float minValue { get => minValueValue; set { minValueValue = Finite(value, 0f); Set(valueValue, true); } }
    public float maxValue { get => maxValueValue; set { maxValueValue = Finite(value, 1f); Set(valueValue, true); } }
    public bool wholeNumbers { get => wholeNumbersValue; set { wholeNumbersValue = value; Set(valueValue, true); } }
    public float value { get => valueValue; set => Set(value, true); }
    public float normalizedValue
    {
        // Nearly equal limits leave no range to divide by, so the fraction is 0.
        get => Mathf.Approximately(minValueValue, maxValueValue) ? 0f : Mathf.InverseLerp(minValueValue, maxValueValue, valueValue);
        set => this.value = Mathf.Lerp(minValueValue, maxValueValue, value);
    }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void Set(float v, bool notify)
    {
        v = Finite(v, minValueValue);
        // The limits may be given in either order; Math.Clamp throws if its lower bound is the
        // larger.
        float lo = Math.Min(minValueValue, maxValueValue), hi = Math.Max(minValueValue, maxValueValue);
        v = Math.Clamp(v, lo, hi);
        // Midpoints round to the even number: 2.5 becomes 2, 3.5 becomes 4.
        if (wholeNumbersValue) v = MathF.Round(v);
        bool changed = v != valueValue;
        valueValue = v;
        UpdateVisuals();
        // Raised last, so listeners already see the stored value and the moved visuals.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Start() => UpdateVisuals();

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At n = 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed.
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = handleRect.anchorMin; var max = handleRect.anchorMax;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            // Across the track the anchors span the full parent.
            if (axis == 0) { min.Y = 0f; max.Y = 1f; } else { min.X = 0f; max.X = 1f; }
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }
    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The track the pointer is measured along: the handle's parent, else the fill's, else the slider.</summary>
    UiRect TrackRect() => (handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform).GetScreenRect();

    void SetFromPointer(Vector2 windowPoint)
    {
        var r = TrackRect();
        // Window Y grows downward, so it is flipped: on a track with y 100 and height 200, a
        // pointer at 150 gives 0.75.
        float n = Vertical
            ? (r.height <= 0 ? 0 : 1f - (windowPoint.Y - r.y) / r.height)
            : (r.width <= 0 ? 0 : (windowPoint.X - r.x) / r.width);
        n = Math.Clamp(n, 0f, 1f);
        if (Reversed) n = 1f - n;
        normalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }
    public void OnBeginDrag(PointerEventData eventData) { if (IsInteractable()) SetFromPointer(eventData.position); }
    public void OnDrag(PointerEventData eventData) { if (IsInteractable()) SetFromPointer(eventData.position); }
}
