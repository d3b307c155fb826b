using Stuntfield.Engine;

namespace Stuntfield.Shell;

/// <summary>In a level, hands the spawned car to the touch controls half a second after the start.</summary>
public sealed class CarSettings : Behaviour
{
    public const float Delay = 0.5f;
    /// <summary>Type names of the car's touch-input bridge and of its keyboard input.</summary>
    public const string TouchBridge = "MobileInputGet", KeyboardInput = "VehicleKeyboardInput";

    public GameObject? car_;

    protected override void Start() => Invoke(nameof(Car_Settings), Delay);

    public void Car_Settings()
    {
        car_ = GameObject.FindWithTag("Car");
        if (car_ == null) return;
        // Looked up by name: the driving controls and the vehicle package are built apart from the shell.
        foreach (var b in car_.GetComponentsInChildren<Behaviour>(true))
        {
            if (b.GetType().Name == TouchBridge) b.enabled = true;
            else if (b.GetType().Name == KeyboardInput) b.enabled = false;
        }
    }
}

/// <summary>A showroom or start ramp: a car that touches it may only move along its length, not off its sides.</summary>
public sealed class CarSelectionRamp : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var root = collision.transform.root.gameObject;
        if (!root.CompareTag("Car")) return;
        var body = root.GetComponent<Rigidbody>();
        if (body != null) body.constraints = RigidbodyConstraints.FreezePositionZ;
    }
}
