using Stuntfield.Engine;

namespace Stuntfield.Content.Traps;

/// <summary>A ball pushed along its own up direction every physics step.</summary>
public sealed class Ballz : Behaviour
{
    public float thrust = 10f;
    public Rigidbody? rb;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate() => rb?.AddForce(transform.up * thrust, ForceMode.Force);
}
