using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Shell;

/// <summary>In a level, hands the spawned car to the touch controls half a second after the start.</summary>
public sealed class CarSettings : Behaviour
{
    public const float Delay = 0.5f;
    /// <summary>Type name of the car's touch-input bridge, which the driving controls provide.</summary>
    public const string TouchBridge = "MobileInputGet";

    public GameObject? car_;

    protected override void Start() => Invoke(nameof(Car_Settings), Delay);

    public void Car_Settings()
    {
        car_ = GameObject.FindWithTag("Car");
        if (car_ == null) return;
        // The bridge is looked up by name: the driving controls are built apart from the shell.
        foreach (var b in car_.GetComponentsInChildren<Behaviour>(true))
            if (b.GetType().Name == TouchBridge) b.enabled = true;
        foreach (var keys in car_.GetComponentsInChildren<VehicleKeyboardInput>(true)) keys.enabled = false;
    }
}

/// <summary>Keeps a car on its ramp: a car that touches it is held at its Z position (its other constraints are replaced).</summary>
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
