using Stuntfield.Engine;
namespace Stuntfield.Content.Boosts;

/// <summary>A spring box: throws whatever enters it backwards along the box's own facing.</summary>
public sealed class SpingBox : Behaviour
{
    public float thrust = 30000f;

    protected override void OnTriggerEnter(Collider other)
    {
        var rb = TrackSignals.RootOf(other).GetComponent<Rigidbody>();
        rb?.AddForce(-transform.forward * thrust, ForceMode.Force);
    }
}
