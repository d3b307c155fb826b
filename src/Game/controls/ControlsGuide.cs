using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Controls;

/// <summary>The devices the game's own cards describe.</summary>
public enum ControlDevice { Keyboard, Gamepad, Touch }

/// <summary>What the guide cards and the help card name a control for.</summary>
public enum GuideAction { Accelerate, Brake, Steer, Handbrake, Boost, Repair, ResetCar, Camera, Pause }

/// <summary>The one place the cards read the controls from: what drives each action on each device, as the player
/// reads it ("W / Up", "Right trigger", "the GAS pedal"). The keyboard's entries are the keys
/// <see cref="DesktopDriveInput"/> listens to; touch follows the stored control scheme.</summary>
public static class ControlsGuide
{
    /// <summary>The control, or null where the device has none for the action (the pad has no boost button).</summary>
    public static string? Describe(GuideAction action, ControlDevice device) => device switch
    {
        ControlDevice.Keyboard => action switch
        {
            GuideAction.Accelerate => "W / Up",
            GuideAction.Brake => "S / Down",
            GuideAction.Steer => "A / D or Left / Right",
            GuideAction.Handbrake => "Space",
            GuideAction.Boost => "Shift",
            GuideAction.Repair => "R",
            GuideAction.ResetCar => "T / Backspace",
            GuideAction.Camera => "C",
            GuideAction.Pause => "Esc",
            _ => null,
        },
        ControlDevice.Gamepad => action switch
        {
            GuideAction.Accelerate => "Right trigger",
            GuideAction.Brake => "Left trigger",
            GuideAction.Steer => "Left stick",
            GuideAction.ResetCar => "Y",
            GuideAction.Pause => "Back",
            _ => null,
        },
        _ => action switch
        {
            GuideAction.Accelerate => "the GAS pedal",
            GuideAction.Brake => "the BRAKE pedal",
            GuideAction.Steer => PlayerPrefs.GetString(PrefKeys.GameMode, MobileInput.ButtonScheme) switch
            {
                MobileInput.Tilt => "tilting the screen",
                MobileInput.Steer => "the wheel",
                _ => "the LEFT / RIGHT buttons",
            },
            GuideAction.Handbrake => "the HAND button",
            GuideAction.Boost => "the BOOST button",
            GuideAction.Repair => "the REPAIR button",
            GuideAction.ResetCar => "the RESET CAR button",
            GuideAction.Camera => "the CAMERA button",
            GuideAction.Pause => "the II button",
            _ => null,
        },
    };

    /// <summary>The action's control on the device, falling back to its on-screen button (a pad has no boost).</summary>
    public static string DescribeOrScreen(GuideAction action, ControlDevice device) =>
        Describe(action, device) ?? Describe(action, ControlDevice.Touch)!;

    public static string Name(ControlDevice device) => device switch
    {
        ControlDevice.Gamepad => "GAMEPAD",
        ControlDevice.Touch => "TOUCH",
        _ => "KEYBOARD",
    };

    static readonly (GuideAction action, string what)[] SheetRows =
    {
        (GuideAction.Accelerate, "accelerate"), (GuideAction.Brake, "brake / reverse"), (GuideAction.Steer, "steer"),
        (GuideAction.Handbrake, "handbrake"), (GuideAction.Boost, "boost"), (GuideAction.Repair, "repair"),
        (GuideAction.ResetCar, "reset car"), (GuideAction.Camera, "camera"), (GuideAction.Pause, "pause"),
    };

    /// <summary>The device's controls, one line each; the reset line only where a level can put the car back.</summary>
    public static string Sheet(ControlDevice device, bool withReset)
    {
        var lines = new List<string>();
        var onScreen = new List<string>();
        foreach (var (action, what) in SheetRows)
        {
            if (action == GuideAction.ResetCar && !withReset) continue;
            if (Describe(action, device) is not { } control) { onScreen.Add(what); continue; }
            lines.Add(Capitalise(control) + ": " + what);
        }
        if (onScreen.Count > 0) lines.Add("On-screen buttons: " + string.Join(", ", onScreen));
        if (device == ControlDevice.Keyboard) lines.Add("K: screenshot   F11: fullscreen");
        return string.Join("\n", lines);
    }

    static string Capitalise(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
