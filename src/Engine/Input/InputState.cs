using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>What a backend's input source reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly bool[] keys = new bool[(int)Key.Count];
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 pointer;
    public bool pointerDown;
    public bool rightButtonDown;
    public float scroll;
    /// <summary>Device acceleration for the tilt scheme (x right, y up, z towards the player), in g.</summary>
    public Vector3 acceleration = new(0f, -1f, 0f);
    public Vector2 gamepadLeft, gamepadRight;
    public float gamepadLeftTrigger, gamepadRightTrigger;
    public bool gamepadA, gamepadB, gamepadX, gamepadY, gamepadStart, gamepadBack, gamepadLB, gamepadRB;
    public bool gamepadUp, gamepadDown, gamepadDPadLeft, gamepadDPadRight;
    /// <summary>True while a gamepad is connected.</summary>
    public bool gamepadConnected;
    public void Clear() { Array.Clear(keys); pointerDown = false; rightButtonDown = false; scroll = 0f; }
}

/// <summary>Supplies input each frame: the window's devices, or a script/test.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>The input the game sees this frame and the one before, so it can tell presses from holds.</summary>
internal sealed class InputState
{
    public InputFrame now = new(), before = new();
    public readonly HashSet<object> holds = new();
    readonly InputFrame neutral = new();

    /// <summary>No keys or buttons, the device at rest, the pointer where it is.</summary>
    public InputFrame Neutral()
    {
        neutral.pointer = now.pointer;
        return neutral;
    }
    public int width = 1280, height = 720;

    public void Advance(IInputSource? source)
    {
        (before, now) = (now, before);
        Array.Copy(before.keys, now.keys, now.keys.Length);
        now.pointer = before.pointer;
        now.pointerDown = before.pointerDown;
        now.rightButtonDown = before.rightButtonDown;
        now.acceleration = before.acceleration;
        now.gamepadLeft = before.gamepadLeft; now.gamepadRight = before.gamepadRight;
        now.gamepadLeftTrigger = before.gamepadLeftTrigger; now.gamepadRightTrigger = before.gamepadRightTrigger;
        now.scroll = 0f;
        source?.Poll(now);
    }
}
