using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Keys, pointer (the mouse acts as one touch), scroll, gamepad, back key and device acceleration.</summary>
/// <remarks>Pointer positions are in window pixels with the origin at the bottom-left, like a touch screen's
/// reported positions in the engines the game was designed for; UI code converts with <see cref="Screen"/>.</remarks>
public static class Input
{
    static InputState S => Runtime.Current.input;

    public static bool GetKey(Key k) => S.now.keys[(int)k];
    public static bool GetKeyDown(Key k) => S.now.keys[(int)k] && !S.before.keys[(int)k];
    public static bool GetKeyUp(Key k) => !S.now.keys[(int)k] && S.before.keys[(int)k];
    public static bool anyKey { get { foreach (var k in S.now.keys) if (k) return true; return S.now.pointerDown; } }

    /// <summary>Mouse button 0 is the pointer/touch, 1 the right button.</summary>
    public static bool GetMouseButton(int button) => button == 0 ? S.now.pointerDown : button == 1 && S.now.rightButtonDown;
    public static bool GetMouseButtonDown(int button) => button == 0 ? S.now.pointerDown && !S.before.pointerDown : button == 1 && S.now.rightButtonDown && !S.before.rightButtonDown;
    public static bool GetMouseButtonUp(int button) => button == 0 ? !S.now.pointerDown && S.before.pointerDown : button == 1 && !S.now.rightButtonDown && S.before.rightButtonDown;

    /// <summary>Pointer position, origin at the bottom-left of the window, in pixels.</summary>
    public static Vector3 mousePosition => new(S.now.pointer.X, S.height - S.now.pointer.Y, 0f);
    /// <summary>Pointer position, origin at the top-left of the window, in pixels.</summary>
    public static Vector2 pointerTopLeft => S.now.pointer;
    public static Vector2 pointerDelta => S.now.pointer - S.before.pointer;
    public static float mouseScrollDelta => S.now.scroll;
    public static Vector3 acceleration => S.now.acceleration;

    public static int touchCount => S.now.pointerDown || S.before.pointerDown ? 1 : 0;
    public static Touch GetTouch(int index)
    {
        var p = new Vector2(S.now.pointer.X, S.height - S.now.pointer.Y);
        var b = new Vector2(S.before.pointer.X, S.height - S.before.pointer.Y);
        var phase = S.now.pointerDown && !S.before.pointerDown ? TouchPhase.Began
            : !S.now.pointerDown ? TouchPhase.Ended
            : p != b ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch { fingerId = 0, position = p, deltaPosition = p - b, phase = phase };
    }

    public static Vector2 gamepadLeftStick => S.now.gamepadLeft;
    public static Vector2 gamepadRightStick => S.now.gamepadRight;
    public static float gamepadLeftTrigger => S.now.gamepadLeftTrigger;
    public static float gamepadRightTrigger => S.now.gamepadRightTrigger;
    /// <summary>The gamepad's top face button (Y) went down this frame.</summary>
    public static bool gamepadTopButtonDown => S.now.gamepadY && !S.before.gamepadY;
    internal static InputFrame Now => S.now;
    internal static InputFrame Before => S.before;

    /// <summary>The device back key: Escape on the keyboard, Back on a gamepad.</summary>
    public static bool BackKeyDown => GetKeyDown(Key.Escape) || (S.now.gamepadBack && !S.before.gamepadBack);
}

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int width => Runtime.Current.input.width;
    public static int height => Runtime.Current.input.height;
    internal static void SetSize(int w, int h) { Runtime.Current.input.width = Math.Max(1, w); Runtime.Current.input.height = Math.Max(1, h); }
}
