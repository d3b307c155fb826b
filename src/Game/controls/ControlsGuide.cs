using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Controls;

/// <summary>The devices the game's own cards describe.</summary>
public enum ControlDevice { Keyboard, Gamepad, Touch }

/// <summary>What the guide cards and the help card name a control for.</summary>
public enum GuideAction { Accelerate, Brake, Steer, Handbrake, Boost, Repair, ResetCar, Camera, Pause, GearUp, GearDown }

/// <summary>What the guide and help cards name each action's control by on each device ("W / UP", "RT", "the GAS
/// pedal"): the keyboard's and the pad's from the player's <see cref="Bindings"/>, so a rebound key reads as rebound;
/// touch follows the stored control scheme.</summary>
public static class ControlsGuide
{
    /// <summary>The control, or null where the device has none bound for the action.</summary>
    public static string? Describe(GuideAction action, ControlDevice device)
    {
        if (device == ControlDevice.Touch) return DescribeTouch(action);
        bool pad = device == ControlDevice.Gamepad;
        if (action == GuideAction.Steer)
        {
            var left = Bound(DriveAction.SteerLeft, pad);
            var right = Bound(DriveAction.SteerRight, pad);
            return left == null && right == null ? null : $"{left ?? "-"} and {right ?? "-"}";
        }
        return Bound(action switch
        {
            GuideAction.Accelerate => DriveAction.Accelerate,
            GuideAction.Brake => DriveAction.Brake,
            GuideAction.Handbrake => DriveAction.Handbrake,
            GuideAction.Boost => DriveAction.Boost,
            GuideAction.Repair => DriveAction.Repair,
            GuideAction.ResetCar => DriveAction.ResetCar,
            GuideAction.Camera => DriveAction.Camera,
            GuideAction.GearUp => DriveAction.GearUp,
            GuideAction.GearDown => DriveAction.GearDown,
            _ => DriveAction.Pause,
        }, pad);
    }

    static string? Bound(DriveAction action, bool pad)
    {
        var text = Bindings.Describe(action, pad);
        return text == Bindings.Unbound ? null : text;
    }

    static string? DescribeTouch(GuideAction action) => action switch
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
        (GuideAction.GearUp, "gear up (manual gearbox)"), (GuideAction.GearDown, "gear down (manual gearbox)"),
    };

    /// <summary>The device's controls, one line each; the reset line only where a level can put the car back.</summary>
    public static string Sheet(ControlDevice device, bool withReset)
    {
        var lines = new List<string>();
        var onScreen = new List<string>();
        foreach (var (action, what) in SheetRows)
        {
            if (action == GuideAction.ResetCar && !withReset) continue;
            if (Describe(action, device) is not { } control)
            {
                if (DescribeTouch(action) != null) onScreen.Add(what);
                continue;
            }
            lines.Add(Capitalise(control) + ": " + what);
        }
        if (onScreen.Count > 0) lines.Add("On-screen buttons: " + string.Join(", ", onScreen));
        if (device == ControlDevice.Keyboard) lines.Add("K: screenshot   F11: fullscreen   TAB / ENTER: on-screen buttons");
        return string.Join("\n", lines);
    }

    static string Capitalise(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
