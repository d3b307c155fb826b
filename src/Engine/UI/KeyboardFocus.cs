namespace Stuntfield.Engine.UI;

/// <summary>The on-screen controls from the keyboard: Tab and Shift+Tab step a focus mark through the buttons,
/// switches and sliders a click could reach (in reading order, so a pop-up's own controls when one covers the
/// page), Enter presses the marked one as a click would, and the left and right arrows move a marked slider a tenth
/// of its range; the pad does the same while it does not drive (see <see cref="EventSystem.padDrives"/>). Without it a keyboard-only player could not pass a card that waits for a press.</summary>
internal static class KeyboardFocus
{
    /// <summary>Height of the bands (window pixels) whose controls read as one row, left to right.</summary>
    const float RowBand = 24f;

    static readonly List<Selectable> reachable = new();

    internal static void Step(Runtime runtime, UiState s)
    {
        if (s.focused != null && (!EngineObject.Alive(s.focused) || !s.focused.isActiveAndEnabled)) Drop(s);
        bool pad = !s.padDrives;
        bool onSlider = s.focused is Slider slider && slider.IsInteractable();
        if (onSlider) Nudge((Slider)s.focused!, pad);
        int padStep = pad ? PadStep(onSlider) : 0;
        bool tab = Input.GetKeyDown(Key.Tab) || padStep != 0;
        bool enter = Input.GetKeyDown(Key.Enter) || pad && Input.GetPadButtonDown(PadInput.A);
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
            bool back = padStep < 0 || padStep == 0 && (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
            int at = s.focused == null ? -1 : reachable.IndexOf(s.focused);
            int next = at < 0 ? (back ? reachable.Count - 1 : Math.Max(0, reachable.FindIndex(static c => c.keyboardFirst)))
                : (at + (back ? -1 : 1) + reachable.Count) % reachable.Count;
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

    /// <summary>The pad's arrows and left stick step the mark: down and right forward, up and left back (left and
    /// right move a marked slider instead).</summary>
    static int PadStep(bool onSlider)
    {
        bool forward = Down(PadInput.DPadDown) || Down(PadInput.LeftStickDown) || !onSlider && (Down(PadInput.DPadRight) || Down(PadInput.LeftStickRight));
        bool back = Down(PadInput.DPadUp) || Down(PadInput.LeftStickUp) || !onSlider && (Down(PadInput.DPadLeft) || Down(PadInput.LeftStickLeft));
        return (forward ? 1 : 0) - (back ? 1 : 0);
    }

    static bool Down(PadInput p) => Input.GetPadButtonDown(p);

    static void Nudge(Slider slider, bool pad)
    {
        int way = (Input.GetKeyDown(Key.RightArrow) || pad && (Down(PadInput.DPadRight) || Down(PadInput.LeftStickRight)) ? 1 : 0)
            - (Input.GetKeyDown(Key.LeftArrow) || pad && (Down(PadInput.DPadLeft) || Down(PadInput.LeftStickLeft)) ? 1 : 0);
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
