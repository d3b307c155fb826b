using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Keys, pointer (the mouse acts as one touch), scroll, gamepad, back key and device acceleration.</summary>
/// <remarks>Pointer positions are in window pixels with the origin at the bottom-left, like a touch screen's
/// reported positions in the engines the game was designed for; UI code converts with <see cref="Screen"/>.</remarks>
public static class Input
{
    static InputState S => Runtime.Current.input;
    /// <summary>This frame as the game sees it: neutral while something holds the game's input.</summary>
    static InputFrame N { get { var s = S; return s.holds.Count > 0 ? s.Neutral() : s.now; } }
    static InputFrame B { get { var s = S; return s.holds.Count > 0 ? s.Neutral() : s.before; } }

    /// <summary>Holds the game's input (keys, pointer buttons, gamepad, tilt) for <paramref name="owner"/>, as a
    /// full-window advert does; the interface still gets the pointer, so the holder's own controls work.</summary>
    public static void Hold(object owner) => S.holds.Add(owner);
    public static void Release(object owner) => S.holds.Remove(owner);
    public static bool isHeld => S.holds.Count > 0;

    public static bool GetKey(Key k) => N.keys[(int)k];
    public static bool GetKeyDown(Key k) => N.keys[(int)k] && !B.keys[(int)k];
    public static bool GetKeyUp(Key k) => !N.keys[(int)k] && B.keys[(int)k];
    public static bool anyKey { get { foreach (var k in N.keys) if (k) return true; return N.pointerDown; } }

    /// <summary>Mouse button 0 is the pointer/touch, 1 the right button.</summary>
    public static bool GetMouseButton(int button) => button == 0 ? N.pointerDown : button == 1 && N.rightButtonDown;
    public static bool GetMouseButtonDown(int button) => button == 0 ? N.pointerDown && !B.pointerDown : button == 1 && N.rightButtonDown && !B.rightButtonDown;
    public static bool GetMouseButtonUp(int button) => button == 0 ? !N.pointerDown && B.pointerDown : button == 1 && !N.rightButtonDown && B.rightButtonDown;

    /// <summary>Pointer position, origin at the bottom-left of the window, in pixels.</summary>
    public static Vector3 mousePosition => new(N.pointer.X, S.height - N.pointer.Y, 0f);
    /// <summary>Pointer position, origin at the top-left of the window, in pixels.</summary>
    public static Vector2 pointerTopLeft => N.pointer;
    public static Vector2 pointerDelta => N.pointer - B.pointer;
    public static float mouseScrollDelta => N.scroll;
    public static Vector3 acceleration => N.acceleration;

    public static int touchCount => N.pointerDown || B.pointerDown ? 1 : 0;
    public static Touch GetTouch(int index)
    {
        var p = new Vector2(N.pointer.X, S.height - N.pointer.Y);
        var b = new Vector2(B.pointer.X, S.height - B.pointer.Y);
        var phase = N.pointerDown && !B.pointerDown ? TouchPhase.Began
            : !N.pointerDown ? TouchPhase.Ended
            : p != b ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch { fingerId = 0, position = p, deltaPosition = p - b, phase = phase };
    }

    public static Vector2 gamepadLeftStick => N.gamepadLeft;
    public static Vector2 gamepadRightStick => N.gamepadRight;
    public static float gamepadLeftTrigger => N.gamepadLeftTrigger;
    public static float gamepadRightTrigger => N.gamepadRightTrigger;
    /// <summary>The gamepad's top face button (Y) went down this frame.</summary>
    public static bool gamepadTopButtonDown => N.gamepadY && !B.gamepadY;
    /// <summary>How far a gamepad control is pressed, 0..1.</summary>
    public static float GetPad(PadInput p) => PadInputs.Amount(N, p);
    public static bool GetPadButton(PadInput p) => GetPad(p) >= PadInputs.PressThreshold;
    public static bool GetPadButtonDown(PadInput p) => GetPadButton(p) && PadInputs.Amount(B, p) < PadInputs.PressThreshold;
    public static bool GetPadButtonUp(PadInput p) => !GetPadButton(p) && PadInputs.Amount(B, p) >= PadInputs.PressThreshold;
    /// <summary>The first gamepad control pressed this frame, or None (the controls screen's capture).</summary>
    public static PadInput AnyPadButtonDown()
    {
        for (var p = PadInput.A; p < PadInput.Count; p++) if (GetPadButtonDown(p)) return p;
        return PadInput.None;
    }
    /// <summary>The first key pressed this frame, or None.</summary>
    public static Key AnyKeyDown()
    {
        for (var k = Key.A; k < Key.Count; k++) if (GetKeyDown(k)) return k;
        return Key.None;
    }
    public static bool gamepadConnected => S.now.gamepadConnected;

    /// <summary>The first key pressed this frame even while the game's input is held: for the holder itself (a
    /// "press a key" capture holds the game so the press it takes drives nothing else).</summary>
    public static Key AnyKeyDownUnheld()
    {
        var s = S;
        for (var k = Key.A; k < Key.Count; k++) if (s.now.keys[(int)k] && !s.before.keys[(int)k]) return k;
        return Key.None;
    }

    /// <summary>The first gamepad control pressed this frame even while the game's input is held.</summary>
    public static PadInput AnyPadButtonDownUnheld()
    {
        var s = S;
        for (var p = PadInput.A; p < PadInput.Count; p++)
            if (PadInputs.Amount(s.now, p) >= PadInputs.PressThreshold && PadInputs.Amount(s.before, p) < PadInputs.PressThreshold) return p;
        return PadInput.None;
    }
    internal static InputFrame Now => S.now;
    internal static InputFrame Before => S.before;
    /// <summary>The pointer as the interface sees it, never held.</summary>
    internal static Vector2 UiPointer => S.now.pointer;
    internal static bool UiPointerDown => S.now.pointerDown && !S.before.pointerDown;
    internal static bool UiPointerHeld => S.now.pointerDown;
    internal static bool UiPointerUp => !S.now.pointerDown && S.before.pointerDown;

    /// <summary>The device back key: Escape on the keyboard, Back on a gamepad, and the pad's B while the pad does
    /// not drive (see <see cref="UI.EventSystem.padDrives"/>).</summary>
    public static bool BackKeyDown => GetKeyDown(Key.Escape) || (N.gamepadBack && !B.gamepadBack)
        || !UI.UiState.Of(Runtime.Current).padDrives && GetPadButtonDown(PadInput.B);
}

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int width => Runtime.Current.input.width;
    public static int height => Runtime.Current.input.height;
    internal static void SetSize(int w, int h) { Runtime.Current.input.width = Math.Max(1, w); Runtime.Current.input.height = Math.Max(1, h); }
}
