namespace Stuntfield.Engine;

/// <summary>Gamepad controls a binding can name: the face and shoulder buttons, the pad's arrows, the triggers and
/// each direction of the two sticks (a stick direction or a trigger reads as pressed past half way).</summary>
public enum PadInput
{
    None = 0,
    A, B, X, Y, LeftBumper, RightBumper, Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
    Count,
}

public static class PadInputs
{
    /// <summary>How far an analogue control must go to count as a press.</summary>
    public const float PressThreshold = 0.5f;

    /// <summary>True for the controls that report an amount (triggers, stick directions), not only on or off.</summary>
    public static bool IsAnalogue(PadInput p) => p is >= PadInput.LeftTrigger and <= PadInput.RightStickDown;

    /// <summary>How far the control is pressed in the frame, 0..1 (sticks read with y down, as the devices do).</summary>
    internal static float Amount(InputFrame f, PadInput p) => p switch
    {
        PadInput.A => f.gamepadA ? 1f : 0f,
        PadInput.B => f.gamepadB ? 1f : 0f,
        PadInput.X => f.gamepadX ? 1f : 0f,
        PadInput.Y => f.gamepadY ? 1f : 0f,
        PadInput.LeftBumper => f.gamepadLB ? 1f : 0f,
        PadInput.RightBumper => f.gamepadRB ? 1f : 0f,
        PadInput.Start => f.gamepadStart ? 1f : 0f,
        PadInput.Back => f.gamepadBack ? 1f : 0f,
        PadInput.DPadUp => f.gamepadUp ? 1f : 0f,
        PadInput.DPadDown => f.gamepadDown ? 1f : 0f,
        PadInput.DPadLeft => f.gamepadDPadLeft ? 1f : 0f,
        PadInput.DPadRight => f.gamepadDPadRight ? 1f : 0f,
        PadInput.LeftTrigger => Clamp01(f.gamepadLeftTrigger),
        PadInput.RightTrigger => Clamp01(f.gamepadRightTrigger),
        PadInput.LeftStickLeft => Clamp01(-f.gamepadLeft.X),
        PadInput.LeftStickRight => Clamp01(f.gamepadLeft.X),
        PadInput.LeftStickUp => Clamp01(-f.gamepadLeft.Y),
        PadInput.LeftStickDown => Clamp01(f.gamepadLeft.Y),
        PadInput.RightStickLeft => Clamp01(-f.gamepadRight.X),
        PadInput.RightStickRight => Clamp01(f.gamepadRight.X),
        PadInput.RightStickUp => Clamp01(-f.gamepadRight.Y),
        PadInput.RightStickDown => Clamp01(f.gamepadRight.Y),
        _ => 0f,
    };

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>The name a player reads on the controls screen.</summary>
    public static string Label(PadInput p) => p switch
    {
        PadInput.A => "PAD A",
        PadInput.B => "PAD B",
        PadInput.X => "PAD X",
        PadInput.Y => "PAD Y",
        PadInput.LeftBumper => "LB",
        PadInput.RightBumper => "RB",
        PadInput.Start => "START",
        PadInput.Back => "BACK",
        PadInput.DPadUp => "D-PAD UP",
        PadInput.DPadDown => "D-PAD DOWN",
        PadInput.DPadLeft => "D-PAD LEFT",
        PadInput.DPadRight => "D-PAD RIGHT",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.LeftStickLeft => "L-STICK LEFT",
        PadInput.LeftStickRight => "L-STICK RIGHT",
        PadInput.LeftStickUp => "L-STICK UP",
        PadInput.LeftStickDown => "L-STICK DOWN",
        PadInput.RightStickLeft => "R-STICK LEFT",
        PadInput.RightStickRight => "R-STICK RIGHT",
        PadInput.RightStickUp => "R-STICK UP",
        PadInput.RightStickDown => "R-STICK DOWN",
        _ => "-",
    };
}
