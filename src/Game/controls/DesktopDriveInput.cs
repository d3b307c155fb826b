using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Settings;

namespace Stuntfield.Controls;

/// <summary>Keyboard and gamepad driving through the player's <see cref="Bindings"/>: changes of what the devices
/// press become the same operations the on-screen controls call, so every touch-control rule holds for every device
/// and a device left alone never overrides a finger on the screen.</summary>
public sealed class DesktopDriveInput : Behaviour
{
    /// <summary>Degrees per frame the keyboard turns the on-screen wheel in the "Steer" scheme.</summary>
    public float wheelKeySpeed = 12f;

    public MobileInput? mobileInput;
    public SteeringWheelControl? wheel;
    /// <summary>The camera switch (the vehicle menu); told "SwitchCamera" with 1 on the camera binding.</summary>
    public GameObject? cameraSwitch;
    /// <summary>Puts the car back on the road; nothing where no level sets it.</summary>
    public Action? resetCar;

    /// <summary>True while the car is the player's to drive (not before the start, nor under a result card); unset,
    /// whenever the game runs.</summary>
    public Func<bool>? driving;

    float lastGas, lastBrake, lastSteer, lastHandbrake;
    bool lastBoost;
    GameObject? geared;

    protected override void Update()
    {
        var m = mobileInput;
        if (m == null) return;
        var b = Bindings.Current;
        ActiveDevice.Watch();
        // While the car is driven the pad's arrows and A are the car's; paused or at a card they work the buttons.
        EventSystem.padDrives = Time.timeScale > 0f && (driving?.Invoke() ?? true);

        float brake = b.Amount(DriveAction.Brake);
        if (brake != lastBrake) { m.SetBrake(brake); lastBrake = brake; }

        // The assist presses the accelerator for the player unless a brake (any device's) is down.
        float gas = b.Amount(DriveAction.Accelerate);
        if (PlayerOptions.HoldToAccelerate && m.brake <= 0f) gas = 1f;
        bool boost = b.Amount(DriveAction.Boost) >= PadInputs.PressThreshold;
        if (boost != lastBoost)
        {
            m.SetBoost(boost);
            lastBoost = boost;
            // Letting boost go lets the accelerator go (the touch rule); an accelerator still pressed keeps pressing it.
            if (!boost && gas > 0f) m.SetAccel(gas);
        }
        if (gas != lastGas) { if (!m.boost) m.SetAccel(gas); lastGas = gas; }

        float handbrake = b.Amount(DriveAction.Handbrake) >= PadInputs.PressThreshold ? 1f : 0f;
        if (handbrake != lastHandbrake) { m.SetEbrake(handbrake); lastHandbrake = handbrake; }

        if (b.Pressed(DriveAction.Repair)) m.RepairCar();
        if (b.Pressed(DriveAction.Camera)) cameraSwitch?.SendMessage("SwitchCamera", 1);
        if (b.Pressed(DriveAction.ResetCar)) resetCar?.Invoke();
        // Escape and the pad's Back are the device back key already (which pauses); another pause binding does the same.
        if (PausePressed(b)) m.BackKey();

        Steering(m, b);
        Gears(m, b);
    }

    protected override void OnDisable() => EventSystem.padDrives = false;

    static bool PausePressed(Bindings b)
    {
        for (int s = 0; s < Bindings.Slots; s++)
        {
            var k = b.GetKey(DriveAction.Pause, s);
            if (k is not (Key.None or Key.Escape) && Input.GetKeyDown(k)) return true;
            var p = b.GetPad(DriveAction.Pause, s);
            if (p is not (PadInput.None or PadInput.Back) && Input.GetPadButtonDown(p)) return true;
        }
        return false;
    }

    void Steering(MobileInput m, Bindings b)
    {
        float dir = b.Amount(DriveAction.SteerRight) - b.Amount(DriveAction.SteerLeft);
        if (wheel != null && wheel.isActiveAndEnabled)
        {
            if (dir != 0f) wheel.Turn(dir * wheelKeySpeed);
            return;
        }
        if (dir != lastSteer) { m.SetSteer(dir); lastSteer = dir; }
    }

    /// <summary>The manual gearbox: the player's choice reaches each car the level gives them, and the gear
    /// bindings shift it while it is manual.</summary>
    void Gears(MobileInput m, Bindings b)
    {
        var car = m.car;
        if (car == null) return;
        var gearbox = car.GetComponent<Gearbox>();
        if (gearbox == null) return;
        if (!ReferenceEquals(car, geared)) { geared = car; gearbox.automatic = PlayerOptions.AutomaticGearbox; }
        if (gearbox.automatic) return;
        if (b.Pressed(DriveAction.GearUp)) gearbox.ShiftUp();
        if (b.Pressed(DriveAction.GearDown)) gearbox.ShiftDown();
    }
}
