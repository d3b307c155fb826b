using Stuntfield.Engine;
namespace Stuntfield.Content.Traps;

/// <summary>A crate that starts to fall and tumble three seconds after anything touches it.</summary>
public sealed class DelayedMoveBox : Behaviour
{
    public const float Delay = 3f;

    protected override void OnCollisionEnter(Collision collision) => Invoke(nameof(Drop), Delay);

    public void Drop()
    {
        if (GetComponent<Rigidbody>() == null) gameObject.AddComponent<Rigidbody>();
    }
}
