using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Content.Breakables;

/// <summary>A brick of a wall (or the wall itself): the car touching one brick releases the whole wall.</summary>
public sealed class BrickBreak : Behaviour
{
    public Rigidbody[] breakableRB = Array.Empty<Rigidbody>();
    public GameObject? parentObj;
    public Rigidbody[] parentRB = Array.Empty<Rigidbody>();
    public MeshCollider[] parentMeshCol = Array.Empty<MeshCollider>();
    public bool isParentRB, isParentMeshCol;
    public BrickBreak? BB_;

    protected override void Start()
    {
        BB_ = transform.parent?.GetComponent<BrickBreak>();
        if (parentObj == null) return;
        if (isParentMeshCol) parentMeshCol = parentObj.GetComponentsInChildren<MeshCollider>(true);
        if (isParentRB) parentRB = parentObj.GetComponentsInChildren<Rigidbody>(true);
    }

    protected override void OnTriggerEnter(Collider other) => Touched(other);

    protected override void OnCollisionEnter(Collision collision) => Touched(collision.collider);

    void Touched(Collider other)
    {
        if (BB_ == null || !TrackSignals.IsCar(other)) return;
        BB_.DisableIsKinematic(TrackSignals.RootOf(other));
        Destroy(this);
    }

    public void DisableIsKinematic() => DisableIsKinematic(null);

    /// <summary>Releases the wall. Bricks made solid inside the car would throw it out of them, so each brick passes
    /// through the car that broke the wall until it is clear of it, and flies off with the car's speed and to its side.</summary>
    public void DisableIsKinematic(GameObject? car)
    {
        if (isParentMeshCol) foreach (var c in parentMeshCol) if (c != null) c.isTrigger = false;
        if (isParentRB) foreach (var b in parentRB) if (b != null) b.isKinematic = false;
        var carBody = car?.GetComponent<Rigidbody>();
        var carColliders = car?.GetComponentsInChildren<Collider>() ?? Array.Empty<Collider>();
        foreach (var b in breakableRB)
        {
            if (b == null || b.IsDestroyed || !b.isKinematic) continue;
            b.isKinematic = false;
            var box = b.GetComponent<BoxCollider>();
            if (box != null) box.isTrigger = false;
            if (car == null || carBody == null || box == null) continue;
            foreach (var c in carColliders) Physics.IgnoreCollision(box, c);
            var right = car.transform.right;
            float side = Vector3.Dot(b.position - carBody.position, right) >= 0f ? 1f : -1f;
            b.velocity = carBody.velocity * CarbonCopy + right * side * Scatter + Vector3.UnitY * Lift;
            StartCoroutine(RejoinWhenClear(box, carColliders));
        }
    }

    /// <summary>Share of the car's velocity a released brick takes, and its sideways and upward push, m/s.</summary>
    public const float CarbonCopy = 0.9f, Scatter = 3f, Lift = 1.5f;
    public const float ClearCheck = 0.25f, MaxPassThrough = 4f;

    System.Collections.IEnumerator RejoinWhenClear(Collider brick, Collider[] car)
    {
        float waited = 0f;
        while (waited < MaxPassThrough)
        {
            yield return new WaitForSeconds(ClearCheck);
            waited += ClearCheck;
            if (brick == null || brick.IsDestroyed) yield break;
            bool inside = false;
            foreach (var c in car)
                if (c != null && !c.IsDestroyed && c.enabled && !c.isTrigger && c.bounds.Intersects(brick.bounds)) inside = true;
            if (!inside) break;
        }
        if (brick == null || brick.IsDestroyed) yield break;
        foreach (var c in car) if (c != null && !c.IsDestroyed) Physics.IgnoreCollision(brick, c, false);
    }
}
