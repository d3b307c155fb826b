using Stuntfield.Engine;

namespace Stuntfield.Controls;

/// <summary>Keyboard and gamepad driving: presses and releases become the same operations the on-screen controls
/// call, so every touch-control rule holds for every device.</summary>
public sealed class DesktopDriveInput : Behaviour
{
    /// <summary>Degrees per frame the keyboard turns the on-screen wheel in the "Steer" scheme.</summary>
    public float wheelKeySpeed = 12f;
    const float StickDeadZone = 0.15f;

    public MobileInput? mobileInput;
    public SteeringWheelControl? wheel;
    /// <summary>The camera switch (the vehicle menu); told "SwitchCamera" with 1 on C.</summary>
    public GameObject? cameraSwitch;
    /// <summary>Puts the car back on the road (T, Backspace or the gamepad's Y); nothing where no level sets it.</summary>
    public Action? resetCar;

    float lastStick, lastGas, lastBrake;

    protected override void Update()
    {
        var m = mobileInput;
        if (m == null) return;

        if (Down(Key.W, Key.UpArrow)) m.SetAccel(1f);
        if (Up(Key.W, Key.UpArrow)) m.SetAccel(0f);
        if (Down(Key.S, Key.DownArrow)) m.SetBrake(1f);
        if (Up(Key.S, Key.DownArrow)) m.SetBrake(0f);
        if (Input.GetKeyDown(Key.Space)) m.SetEbrake(1f);
        if (Input.GetKeyUp(Key.Space)) m.SetEbrake(0f);
        if (Down(Key.LeftShift, Key.RightShift)) m.SetBoost(true);
        if (Up(Key.LeftShift, Key.RightShift) && !Held(Key.LeftShift, Key.RightShift))
        {
            // Letting boost go lets the accelerator go (the touch rule); a key or trigger still held keeps pressing it.
            m.SetBoost(false);
            if (Held(Key.W, Key.UpArrow)) m.SetAccel(1f);
            else if (lastGas > 0f) m.SetAccel(lastGas);
        }
        if (Input.GetKeyDown(Key.R)) m.RepairCar();
        if (Input.GetKeyDown(Key.C)) cameraSwitch?.SendMessage("SwitchCamera", 1);
        if (Down(Key.T, Key.Backspace) || Input.gamepadTopButtonDown) resetCar?.Invoke();

        Steering(m);
        Gamepad(m);
    }

    void Steering(MobileInput m)
    {
        bool left = Held(Key.A, Key.LeftArrow), right = Held(Key.D, Key.RightArrow);
        float dir = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (wheel != null && wheel.isActiveAndEnabled)
        {
            if (dir != 0f) wheel.Turn(dir * wheelKeySpeed);
            return;
        }
        bool changed = Down(Key.A, Key.LeftArrow) || Up(Key.A, Key.LeftArrow) || Down(Key.D, Key.RightArrow) || Up(Key.D, Key.RightArrow);
        if (changed) m.SetSteer(dir);
    }

    void Gamepad(MobileInput m)
    {
        float stick = Input.gamepadLeftStick.X;
        stick = MathF.Abs(stick) < StickDeadZone ? 0f : stick;
        if (stick != lastStick) { m.SetSteer(stick); lastStick = stick; }
        float gas = Input.gamepadRightTrigger, brk = Input.gamepadLeftTrigger;
        if (gas != lastGas) { m.SetAccel(gas); lastGas = gas; }
        if (brk != lastBrake) { m.SetBrake(brk); lastBrake = brk; }
    }

    static bool Down(Key a, Key b) => Input.GetKeyDown(a) || Input.GetKeyDown(b);
    static bool Up(Key a, Key b) => Input.GetKeyUp(a) || Input.GetKeyUp(b);
    static bool Held(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b);
}
