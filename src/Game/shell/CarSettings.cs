using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.FreeRoam;

namespace Stuntfield.Shell;

/// <summary>In a level, hands the spawned car to the touch controls half a second after the start.</summary>
public sealed class CarSettings : Behaviour
{
    public const float Delay = 0.5f;
    public GameObject? car_;

    protected override void Start() => Invoke(nameof(Car_Settings), Delay);

    public void Car_Settings()
    {
        car_ = GameObject.FindWithTag("Car");
        if (car_ == null) return;
        foreach (var bridge in car_.GetComponentsInChildren<MobileInputGet>(true)) bridge.enabled = true;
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
