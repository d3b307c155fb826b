using Stuntfield.Engine;

namespace Stuntfield.Controls;

/// <summary>On the level's canvas: the device the player drove with last, so the guide and help cards show its
/// controls. The mouse alone does not count (it presses the menu buttons on the desktop); pressing a driving
/// control on screen does.</summary>
public sealed class DeviceWatch : Behaviour
{
    const float PadThreshold = 0.3f;
    static readonly Key[] DrivingKeys =
    {
        Key.W, Key.A, Key.S, Key.D, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Space,
        Key.LeftShift, Key.RightShift, Key.R, Key.T, Key.Backspace, Key.C, Key.Enter,
    };

    public ControlDevice current = ControlDevice.Keyboard;

    /// <summary>Raised when the device changes, so a shown card can name the new one's controls.</summary>
    public event Action<ControlDevice>? Changed;

    protected override void Update()
    {
        foreach (var k in DrivingKeys)
            if (Input.GetKeyDown(k)) { Use(ControlDevice.Keyboard); return; }
        if (Input.gamepadTopButtonDown || Input.gamepadLeftTrigger > PadThreshold || Input.gamepadRightTrigger > PadThreshold
            || MathF.Abs(Input.gamepadLeftStick.X) > PadThreshold)
            Use(ControlDevice.Gamepad);
    }

    /// <summary>A driving control on screen was pressed.</summary>
    public void Touched() => Use(ControlDevice.Touch);

    public void Use(ControlDevice device)
    {
        if (device == current) return;
        current = device;
        Changed?.Invoke(device);
    }
}
