using Stuntfield.Engine;

namespace Stuntfield.Controls;

public enum InputDevice { Keyboard, Gamepad, Mouse }

/// <summary>The device the player used last, so screens can show its controls.</summary>
public static class ActiveDevice
{
    sealed class State { public InputDevice device; }

    static State S
    {
        get
        {
            var s = Runtime.Current.GetService<State>();
            if (s == null) { s = new State(); Runtime.Current.SetService(s); }
            return s;
        }
    }

    public static InputDevice Current => S.device;

    /// <summary>Notes a device the game saw in use where the ordinary input was held (a binding capture).</summary>
    public static void Note(InputDevice device) => S.device = device;

    /// <summary>Notes which device was pressed this frame, if any.</summary>
    public static void Watch()
    {
        if (Input.AnyKeyDown() != Key.None) S.device = InputDevice.Keyboard;
        else if (Input.AnyPadButtonDown() != PadInput.None) S.device = InputDevice.Gamepad;
        else if (Input.GetMouseButtonDown(0)) S.device = InputDevice.Mouse;
    }

    public static string Label(InputDevice d) => d switch { InputDevice.Gamepad => "GAMEPAD", InputDevice.Mouse => "MOUSE / TOUCH", _ => "KEYBOARD" };
}
