using System.Numerics;

namespace Stuntfield.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>What a pointer handler is told: where the pointer is, where it went down, what it is over.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame, in window pixels (y down).</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public PointerButton button = PointerButton.Left;
    /// <summary>The object under the pointer (the graphic hit), or null.</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object that received the pointer down.</summary>
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public bool dragging;
    public int clickCount;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
