using Stuntfield.Engine;

namespace Stuntfield.Controls;

/// <summary>On the level's canvas: the device the player drives with, so the guide and help cards show its
/// controls. Unlike <see cref="ActiveDevice"/>, a mouse click alone does not count (on the desktop it presses the
/// menu buttons, "?" among them); pressing a driving control on screen does.</summary>
public sealed class DeviceWatch : Behaviour
{
    public ControlDevice current = ControlDevice.Keyboard;

    /// <summary>Raised when the device changes, so a shown card can name the new one's controls.</summary>
    public event Action<ControlDevice>? Changed;

    protected override void Update()
    {
        if (Input.AnyKeyDown() != Key.None) Use(ControlDevice.Keyboard);
        else if (Input.AnyPadButtonDown() != PadInput.None) Use(ControlDevice.Gamepad);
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
