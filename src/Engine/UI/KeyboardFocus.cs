namespace Stuntfield.Engine.UI;

/// <summary>The on-screen controls from the keyboard: Tab and Shift+Tab step a focus mark through the buttons,
/// switches and sliders a click could reach (in reading order, so a pop-up's own controls when one covers the
/// page), Enter presses the marked one as a click would, and the left and right arrows move a marked slider a tenth
/// of its range. Without it a keyboard-only player could not pass a card that waits for a press.</summary>
internal static class KeyboardFocus
{
    /// <summary>Height of the bands (window pixels) whose controls read as one row, left to right.</summary>
    const float RowBand = 24f;

    static readonly List<Selectable> reachable = new();

    internal static void Step(Runtime runtime, UiState s)
    {
        if (s.focused != null && (!EngineObject.Alive(s.focused) || !s.focused.isActiveAndEnabled)) Drop(s);
        if (s.focused is Slider slider && slider.IsInteractable()) Nudge(slider);
        bool tab = Input.GetKeyDown(Key.Tab);
        bool enter = Input.GetKeyDown(Key.Enter);
        var taker = s.enterTaker != null && EngineObject.Alive(s.enterTaker) && s.enterTaker.activeInHierarchy ? s.enterTaker : null;
        if (!tab && !(enter && (s.focused != null || taker != null))) return;
        UiWalker.Walk(runtime, UiWalker.Want.Hits | UiWalker.Want.Controls);
        Reachable(s);
        // A mark left on a control that has since been covered or hidden is not pressed.
        if (s.focused != null && !reachable.Contains(s.focused)) Drop(s);
        if (enter && !tab && taker != null && Uncovered(taker) && !(s.focused != null && s.focused.transform.IsChildOf(taker.transform)))
        {
            s.enterTakenFrame = Time.frameCount;
            return;
        }
        if (tab)
        {
            if (reachable.Count == 0) return;
            bool back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            int at = s.focused == null ? -1 : reachable.IndexOf(s.focused);
            int next = at < 0 ? (back ? reachable.Count - 1 : 0) : (at + (back ? -1 : 1) + reachable.Count) % reachable.Count;
            Drop(s);
            s.focused = reachable[next];
            s.focused.keyboardFocused = true;
            return;
        }
        if (s.focused is { } f)
        {
            var e = s.eventData;
            e.clickCount = 1;
            EventSystem.SendTo<IPointerClickHandler>(f.gameObject, e, static (h, d) => h.OnPointerClick(d));
        }
    }

    /// <summary>Share of a slider's range one arrow press moves it.</summary>
    const float SliderStep = 0.1f;

    static void Nudge(Slider slider)
    {
        int way = (Input.GetKeyDown(Key.RightArrow) ? 1 : 0) - (Input.GetKeyDown(Key.LeftArrow) ? 1 : 0);
        if (way == 0) return;
        float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) * SliderStep;
        slider.value += way * step;
    }

    /// <summary>A card is uncovered while one of its own controls is in reach.</summary>
    static bool Uncovered(GameObject card)
    {
        foreach (var c in reachable) if (c.transform.IsChildOf(card.transform)) return true;
        return false;
    }

    static void Drop(UiState s)
    {
        if (s.focused != null) s.focused.keyboardFocused = false;
        s.focused = null;
    }

    static void Reachable(UiState s)
    {
        reachable.Clear();
        var order = new List<(int row, float x, Selectable c)>();
        foreach (var c in s.controls)
        {
            if (c.control is not (Button or Toggle or Slider) || !c.control.keyboardFocusable || !UiAutomation.Clickable(c) || !UiAutomation.Reaches(s, c.screen.center, c.control)) continue;
            order.Add(((int)MathF.Floor(c.screen.center.Y / RowBand), c.screen.center.X, c.control));
        }
        order.Sort((a, b) => a.row != b.row ? a.row.CompareTo(b.row) : a.x.CompareTo(b.x));
        foreach (var o in order) reachable.Add(o.c);
    }
}
