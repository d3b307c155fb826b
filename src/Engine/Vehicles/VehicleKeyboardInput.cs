namespace Stuntfield.Engine.Vehicles;

/// <summary>The package's own keyboard driving: W/S or the arrows, A/D to steer, Space handbrake, Shift boost.</summary>
/// <remarks>The game disables it on cars whose inputs come from its touch controls.</remarks>
public sealed class VehicleKeyboardInput : Behaviour
{
    VehicleController? car;

    protected internal override void Awake() => car = GetComponent<VehicleController>();

    protected internal override void Update()
    {
        var c = car;
        if (c == null) return;
        float accel = Input.GetKey(Key.W) || Input.GetKey(Key.UpArrow) ? 1f : 0f;
        float brake = Input.GetKey(Key.S) || Input.GetKey(Key.DownArrow) ? 1f : 0f;
        float steer = (Input.GetKey(Key.D) || Input.GetKey(Key.RightArrow) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.LeftArrow) ? 1f : 0f);
        float handbrake = Input.GetKey(Key.Space) ? 1f : 0f;
        bool boost = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        c.SetInputs(accel, brake, steer, handbrake, boost);
    }

    protected internal override void OnDisable()
    {
        if (car != null) car.SetInputs(0f, 0f, 0f, 0f, false);
    }
}
