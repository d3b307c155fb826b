using Stuntfield.Engine;

namespace Stuntfield.Content.Breakables;

/// <summary>A pole that floats in place until the car knocks it over, then is cleared away.</summary>
public sealed class DestoryPoles : Behaviour
{
    public const float ReleaseDelay = 3f, ClearDelay = 15f, Weight = 5f;
    public bool trigger;
    public Rigidbody? rb;
    bool nudged;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb != null) rb.mass = Weight;
        trigger = false;
        Invoke(nameof(Release), ReleaseDelay);
    }

    public void Release()
    {
        if (rb == null) return;
        rb.constraints = RigidbodyConstraints.None;
        rb.useGravity = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!nudged)
        {
            nudged = true;
            transform.position += transform.up * Time.deltaTime;
        }
        // Only the car knocks a pole over: its first touch of the road (and anything else of the environment, the
        // scenes' "ENV") must not start the clearing.
        if (TrackSignals.RootOf(collision.collider).name == "ENV" || !TrackSignals.IsCar(collision.collider)) return;
        if (rb != null) rb.useGravity = true;
        if (trigger) return;
        trigger = true;
        Destroy(gameObject, ClearDelay);
    }
}
