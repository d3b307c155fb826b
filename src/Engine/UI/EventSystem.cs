using System.Numerics;

namespace Stuntfield.Engine.UI;

/// <summary>Sends pointer events to the UI: the mouse acts as one touch.</summary>
/// <remarks>Each frame the shown canvases are hit-tested top-down (highest sorting order first, then the last
/// drawn within a canvas); graphics with raycastTarget off and subtrees whose canvas group does not block
/// raycasts are skipped. Events go to the first object from the hit upwards that handles them, like a click on
/// a button's label reaching the button.</remarks>
public static class EventSystem
{
    /// <summary>Window pixels the pointer must travel after a press before a drag begins.</summary>
    public const float DragThreshold = 4f;

    /// <summary>True when the pointer is over a UI graphic that takes hits (game code ignores such clicks).</summary>
    public static bool IsPointerOverUI => UiState.Of(Runtime.Current).pointerOverUI;
    public static bool IsPointerOverGameObject() => IsPointerOverUI;

    /// <summary>The topmost hit graphic's object at a window point (origin top-left), from the last scan.</summary>
    public static GameObject? Raycast(Vector2 windowPoint)
    {
        var s = UiState.Of(Runtime.Current);
        UiWalker.Walk(Runtime.Current, UiWalker.Want.Hits);
        return TopHit(s, windowPoint);
    }

    static GameObject? TopHit(UiState s, Vector2 p)
    {
        for (int i = s.hits.Count - 1; i >= 0; i--)
            if (s.hits[i].screen.Contains(p)) return s.hits[i].graphic.gameObject;
        return null;
    }

    /// <summary>The control the keyboard's focus mark is on, if any (Tab and Shift+Tab move it, Enter presses it).</summary>
    public static Selectable? keyboardFocus => UiState.Of(Runtime.Current).focused is { } f && EngineObject.Alive(f) ? f : null;

    /// <summary>Lets <paramref name="card"/> keep the Enter key while it is shown and no pop-up covers it: the focus
    /// mark then presses with Enter only the card's own controls, so one press never both moves the card on and
    /// presses a control under it. Null gives Enter back.</summary>
    public static void TakeEnter(GameObject? card) => UiState.Of(Runtime.Current).enterTaker = card;

    /// <summary>True on a frame whose Enter press is <paramref name="card"/>'s (see <see cref="TakeEnter"/>); false
    /// when the mark pressed a control with it, or a pop-up covers the card.</summary>
    public static bool EnterTakenBy(GameObject card)
    {
        var s = UiState.Of(Runtime.Current);
        return s.enterTaker == card && s.enterTakenFrame == Time.frameCount;
    }

    /// <summary>Called by the frame loop after input is polled, before the fixed steps.</summary>
    internal static void Dispatch(Runtime runtime)
    {
        var s = UiState.Of(runtime);
        if (s.canvases.Count == 0 && s.pressHandlerObject == null && s.hovered.Count == 0) { s.pointerOverUI = false; return; }
        UiWalker.Walk(runtime, UiWalker.Want.Hits);
        var pos = Input.UiPointer;
        var target = TopHit(s, pos);
        s.pointerOverUI = target != null;
        var e = s.eventData;
        e.delta = pos - e.position;
        e.position = pos;
        e.button = PointerButton.Left;
        e.pointerCurrentRaycast = target;

        UpdateHover(s, target, e);
        KeyboardFocus.Step(runtime, s);

        if (Input.UiPointerDown)
        {
            e.pressPosition = pos;
            e.dragging = false;
            s.pressHandlerObject = Send<IPointerDownHandler>(target, e, static (h, d) => h.OnPointerDown(d));
            s.clickHandlerObject = Find<IPointerClickHandler>(target);
            s.dragHandlerObject = Find<IDragHandler>(target);
            e.pointerPress = s.pressHandlerObject ?? s.clickHandlerObject;
            e.pointerDrag = s.dragHandlerObject;
        }
        else if (Input.UiPointerHeld)
        {
            if (s.dragHandlerObject != null && !Live(s.dragHandlerObject)) s.dragHandlerObject = null;
            if (s.dragHandlerObject != null && !e.dragging && Vector2.Distance(pos, e.pressPosition) >= DragThreshold)
            {
                e.dragging = true;
                Send<IBeginDragHandler>(s.dragHandlerObject, e, static (h, d) => h.OnBeginDrag(d));
            }
            if (e.dragging && s.dragHandlerObject != null && e.delta != Vector2.Zero)
                SendTo<IDragHandler>(s.dragHandlerObject, e, static (h, d) => h.OnDrag(d));
        }

        if (Input.UiPointerUp)
        {
            if (s.pressHandlerObject != null && Live(s.pressHandlerObject))
                SendTo<IPointerUpHandler>(s.pressHandlerObject, e, static (h, d) => h.OnPointerUp(d));
            if (s.clickHandlerObject != null && Live(s.clickHandlerObject) && Find<IPointerClickHandler>(target) == s.clickHandlerObject)
            {
                e.clickCount = 1;
                SendTo<IPointerClickHandler>(s.clickHandlerObject, e, static (h, d) => h.OnPointerClick(d));
            }
            if (e.dragging && s.dragHandlerObject != null && Live(s.dragHandlerObject))
                SendTo<IEndDragHandler>(s.dragHandlerObject, e, static (h, d) => h.OnEndDrag(d));
            s.pressHandlerObject = s.clickHandlerObject = s.dragHandlerObject = null;
            e.pointerPress = e.pointerDrag = null;
            e.dragging = false;
        }
    }

    static bool Live(GameObject go) => !go.IsDestroyed && go.activeInHierarchy;

    /// <summary>Enter for objects newly under the pointer (the hit and its parents), exit for those left.</summary>
    static void UpdateHover(UiState s, GameObject? target, PointerEventData e)
    {
        var now = s.hoverScratch;
        now.Clear();
        for (var t = target?.transform; t != null; t = t.parent) now.Add(t.gameObject);
        for (int i = s.hovered.Count - 1; i >= 0; i--)
        {
            var old = s.hovered[i];
            if (now.Contains(old)) continue;
            if (!old.IsDestroyed) SendTo<IPointerExitHandler>(old, e, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = now.Count - 1; i >= 0; i--)
            if (!s.hovered.Contains(now[i])) SendTo<IPointerEnterHandler>(now[i], e, static (h, d) => h.OnPointerEnter(d));
        s.hovered.Clear();
        s.hovered.AddRange(now);
    }

    /// <summary>The first object from <paramref name="go"/> upwards with a live handler of this kind.</summary>
    static GameObject? Find<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T && IsLive(c)) return t.gameObject;
        return null;
    }

    static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    static GameObject? Send<T>(GameObject? from, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var go = Find<T>(from);
        if (go != null) SendTo(go, e, call);
        return go;
    }

    internal static void SendTo<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.components.ToArray();
        foreach (var c in comps)
        {
            if (c is not T h || !IsLive(c)) continue;
            try { call(h, e); }
            catch (Exception ex) { Runtime.ReportCallbackException(c, typeof(T).Name, ex); }
        }
    }
}
