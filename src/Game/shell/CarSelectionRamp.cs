using Stuntfield.Engine;

namespace Stuntfield.Shell;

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
