/*
 * Names the keys the game can read and turns script text into them. Key values double as indexes
 * into the key arrays of InputFrame and InputSimulator, which are sized by Count. KeyNames tries
 * its aliases first, then letters, digits and function keys by arithmetic, then the enum's own
 * names.
 */
namespace Stuntfield.Engine;

/// <summary>Keyboard keys the game reads; the backend maps its own codes onto these.</summary>
public enum Key
{
    None = 0,
    /// <summary>
    /// Must stay in alphabetical order without gaps, as TryParse adds an offset to A: "d" is A + 3.
    /// The digits and F1 to F12 follow the same rule.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
    /// <summary>
    /// Must stay last: it sizes the key arrays and ends the loops over keys.
    /// </summary>
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public System.Numerics.Vector2 position;
    public System.Numerics.Vector2 deltaPosition;
    public TouchPhase phase;
}

public static class KeyNames
{
    /// <summary>Parses a key name as scripts write it: "w", "W", "space", "escape", "up", "left-shift", "f11".</summary>
    public static bool TryParse(string text, out Key key)
    {
        var t = text.Trim().ToLowerInvariant().Replace("-", "").Replace("_", "");
        key = t switch
        {
            "up" or "uparrow" => Key.UpArrow,
            "down" or "downarrow" => Key.DownArrow,
            "left" or "leftarrow" => Key.LeftArrow,
            "right" or "rightarrow" => Key.RightArrow,
            "shift" or "leftshift" or "lshift" => Key.LeftShift,
            "rightshift" or "rshift" => Key.RightShift,
            "ctrl" or "control" or "leftcontrol" => Key.LeftControl,
            "esc" or "escape" or "back" => Key.Escape,
            "return" or "enter" => Key.Enter,
            "space" => Key.Space,
            "tab" => Key.Tab,
            "backspace" => Key.Backspace,
            _ => Key.None,
        };
        if (key != Key.None) return true;
        if (t.Length == 1 && t[0] >= 'a' && t[0] <= 'z') { key = Key.A + (t[0] - 'a'); return true; }
        if (t.Length == 1 && t[0] >= '0' && t[0] <= '9') { key = Key.Alpha0 + (t[0] - '0'); return true; }
        // "f11" gives F1 + 10; a lone "f" was already taken as the letter.
        if (t.Length >= 2 && t[0] == 'f' && int.TryParse(t[1..], out var f) && f >= 1 && f <= 12) { key = Key.F1 + (f - 1); return true; }
        // Catches names without an alias, such as "minus" or "RightAlt", in either case. None and
        // Count are members but not keys, so they are refused.
        return Enum.TryParse(text, true, out key) && key != Key.None && key != Key.Count;
    }
}
