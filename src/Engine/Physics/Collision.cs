namespace Stuntfield.Engine;

/// <summary>A contact between two colliders, as delivered to OnCollisionEnter/Stay/Exit.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
