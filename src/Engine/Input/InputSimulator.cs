/*
 * Stands in for real devices by keeping the state a script has set and copying it into a frame
 * when polled. The setters change only private fields; Poll is the one place where they reach the
 * game. Held keys, pointer, sticks and acceleration stay as set until changed, while taps and
 * scroll are used up by the next poll. Gamepad state is stored in a spare InputFrame and copied
 * only after SetPad has been called.
 */
using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Scripted input for tests and automated play: keys, pointer, scroll, gamepad and acceleration.</summary>
/// <remarks>Changes take effect at the next frame's input poll, like a real device. A press and release within
/// one frame ("tap") is held for exactly one frame so the game sees it.</remarks>
public sealed class InputSimulator : IInputSource
{
    /// <summary>
    /// Indexed by the key's enum value and changed by Press, Release and ReleaseAll. Taps stay out
    /// of it, so IsHeld does not report them.
    /// </summary>
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly Queue<Key> taps = new();
    readonly HashSet<Key> releaseAfterFrame = new();
    Vector2 pointer;
    bool pointerDown;
    float scroll;
    /// <summary>
    /// The same resting value InputFrame starts with, so a script that never sets it reports no
    /// tilt.
    /// </summary>
    Vector3 acceleration = new(0f, -1f, 0f);
    Vector2 leftStick;
    bool gamepadBack;
    /// <summary>
    /// The left stick and Back are kept in fields of their own, as they have separate setters and
    /// are reported even when SetPad was never used.
    /// </summary>
    readonly InputFrame pad = new();
    /// <summary>
    /// Never goes back to false: once used, the pad stays connected even with its controls at 0.
    /// </summary>
    bool padUsed;

    public void Press(Key k) => keys[(int)k] = true;
    public void Release(Key k) => keys[(int)k] = false;
    public void Tap(Key k) => taps.Enqueue(k);
    public bool IsHeld(Key k) => keys[(int)k];
    /// <summary>
    /// Queued taps, pending scroll and gamepad state are left as they are.
    /// </summary>
    public void ReleaseAll() { Array.Clear(keys); pointerDown = false; }

    /// <summary>Pointer in window pixels, origin top-left.</summary>
    public void PointerMove(Vector2 p) => pointer = p;
    public void PointerDown(Vector2 p) { pointer = p; pointerDown = true; }
    public void PointerUp(Vector2 p) { pointer = p; pointerDown = false; }
    public void Scroll(float amount) => scroll += amount;
    public void SetAcceleration(Vector3 a) => acceleration = a;
    public void SetLeftStick(Vector2 s) => leftStick = s;
    /// <summary>Sets one gamepad control (0..1; a button is pressed above half way) and counts the pad as connected.</summary>
    public void SetPad(PadInput p, float amount)
    {
        padUsed = true;
        // Exactly 0.5 counts as pressed. Only the on/off controls use this; triggers and sticks
        // keep the amount.
        bool on = amount >= PadInputs.PressThreshold;
        switch (p)
        {
            case PadInput.A: pad.gamepadA = on; break;
            case PadInput.B: pad.gamepadB = on; break;
            case PadInput.X: pad.gamepadX = on; break;
            case PadInput.Y: pad.gamepadY = on; break;
            case PadInput.LeftBumper: pad.gamepadLB = on; break;
            case PadInput.RightBumper: pad.gamepadRB = on; break;
            case PadInput.Start: pad.gamepadStart = on; break;
            case PadInput.Back: gamepadBack = on; break;
            case PadInput.DPadUp: pad.gamepadUp = on; break;
            case PadInput.DPadDown: pad.gamepadDown = on; break;
            case PadInput.DPadLeft: pad.gamepadDPadLeft = on; break;
            case PadInput.DPadRight: pad.gamepadDPadRight = on; break;
            // Stored as given; PadInputs.Amount limits it to 0..1 when it is read.
            case PadInput.LeftTrigger: pad.gamepadLeftTrigger = amount; break;
            case PadInput.RightTrigger: pad.gamepadRightTrigger = amount; break;
            // Opposite directions share one axis and the last call wins: right at 1 followed by
            // left at 0 centres the stick. Left at 0.8 stores -0.8, which Amount reads back as
            // 0.8.
            case PadInput.LeftStickLeft: leftStick.X = -amount; break;
            case PadInput.LeftStickRight: leftStick.X = amount; break;
            case PadInput.LeftStickUp: leftStick.Y = -amount; break;
            case PadInput.LeftStickDown: leftStick.Y = amount; break;
            case PadInput.RightStickLeft: pad.gamepadRight.X = -amount; break;
            case PadInput.RightStickRight: pad.gamepadRight.X = amount; break;
            case PadInput.RightStickUp: pad.gamepadRight.Y = -amount; break;
            case PadInput.RightStickDown: pad.gamepadRight.Y = amount; break;
        }
    }
    public void PressBack() => gamepadBack = true;
    public void ReleaseBack() => gamepadBack = false;
    public Vector2 Pointer => pointer;
    public bool IsPointerDown => pointerDown;

    public void Poll(InputFrame frame)
    {
        foreach (var k in releaseAfterFrame) frame.keys[(int)k] = keys[(int)k];
        releaseAfterFrame.Clear();
        // Writing the held state over every key is what ends the last poll's taps. It must come
        // before the queue is emptied, or it would wipe the new ones.
        for (int i = 0; i < keys.Length; i++) frame.keys[i] = keys[i];
        while (taps.Count > 0)
        {
            // Two taps of one key before a poll merge into a single press, and tapping a key that
            // is already held gives no new press.
            var k = taps.Dequeue();
            frame.keys[(int)k] = true;
            releaseAfterFrame.Add(k);
        }
        frame.pointer = pointer;
        frame.pointerDown = pointerDown;
        // Scroll(1) and Scroll(2) between polls report 3 once, then 0.
        frame.scroll = scroll;
        scroll = 0f;
        frame.acceleration = acceleration;
        frame.gamepadLeft = leftStick;
        frame.gamepadBack = gamepadBack;
        // Until SetPad is called, the frame's remaining gamepad fields keep what they held.
        if (!padUsed) return;
        frame.gamepadConnected = true;
        frame.gamepadA = pad.gamepadA; frame.gamepadB = pad.gamepadB; frame.gamepadX = pad.gamepadX; frame.gamepadY = pad.gamepadY;
        frame.gamepadLB = pad.gamepadLB; frame.gamepadRB = pad.gamepadRB; frame.gamepadStart = pad.gamepadStart;
        frame.gamepadUp = pad.gamepadUp; frame.gamepadDown = pad.gamepadDown;
        frame.gamepadDPadLeft = pad.gamepadDPadLeft; frame.gamepadDPadRight = pad.gamepadDPadRight;
        frame.gamepadLeftTrigger = pad.gamepadLeftTrigger; frame.gamepadRightTrigger = pad.gamepadRightTrigger;
        frame.gamepadRight = pad.gamepadRight;
    }
}
