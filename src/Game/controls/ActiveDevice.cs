using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Controls;

/// <summary>The device the player drove with last, one record for the whole run: the controls screen names it, the
/// guide and help cards show its controls, and the on-screen driving controls fade while it is a keyboard or a pad.</summary>
/// <remarks>A key or a pad control counts unless it is the back key or a function key (pausing or going fullscreen
/// is not driving). A pointer press counts as touch unless it lands on a menu control: on the desktop the mouse
/// presses the menu buttons ("?", pause, the settings) whatever drives the car.</remarks>
public static class ActiveDevice
{
    sealed class State { public ControlDevice device; public int watchedFrame = -1, pressFrame = -1; }

    static State S
    {
        get
        {
            var s = Runtime.Current.GetService<State>();
            if (s == null) { s = new State(); Runtime.Current.SetService(s); }
            return s;
        }
    }

    public static ControlDevice Current { get { Watch(); return S.device; } }

    /// <summary>True when a key or a pad control that drives went down this frame.</summary>
    public static bool DrivePressedThisFrame { get { Watch(); return S.pressFrame == Time.frameCount; } }

    /// <summary>Notes a device the game saw in use where the ordinary input was held (a binding capture).</summary>
    public static void Note(ControlDevice device) => S.device = device;

    /// <summary>Reads this frame's presses; the first reader of a frame does it, so every reader agrees.</summary>
    public static void Watch()
    {
        var s = S;
        if (s.watchedFrame == Time.frameCount) return;
        s.watchedFrame = Time.frameCount;
        if (KeyDrives()) { s.device = ControlDevice.Keyboard; s.pressFrame = Time.frameCount; }
        else if (PadDrives()) { s.device = ControlDevice.Gamepad; s.pressFrame = Time.frameCount; }
        else if (PointerPressed() && !OnMenuControl()) s.device = ControlDevice.Touch;
    }

    static bool KeyDrives()
    {
        var key = Input.AnyKeyDown();
        return key != Key.None && key != Key.Escape && (key < Key.F1 || key > Key.F12);
    }

    static bool PadDrives()
    {
        var pad = Input.AnyPadButtonDown();
        return pad != PadInput.None && pad != PadInput.Back;
    }

    static bool PointerPressed() => Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1);

    static bool OnMenuControl()
    {
        var p = Input.mousePosition;
        for (var t = EventSystem.Raycast(new(p.X, Screen.height - p.Y))?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Selectable>() is { isActiveAndEnabled: true }) return true;
        return false;
    }

    public static string Label(ControlDevice d) => d switch { ControlDevice.Gamepad => "GAMEPAD", ControlDevice.Touch => "MOUSE / TOUCH", _ => "KEYBOARD" };
}
