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
        BB_.DisableIsKinematic();
        Destroy(this);
    }

    public void DisableIsKinematic()
    {
        if (isParentMeshCol) foreach (var c in parentMeshCol) if (c != null) c.isTrigger = false;
        if (isParentRB) foreach (var b in parentRB) if (b != null) b.isKinematic = false;
        foreach (var b in breakableRB)
        {
            if (b == null || b.IsDestroyed) continue;
            b.isKinematic = false;
            if (b.GetComponent<BoxCollider>() is { } box) box.isTrigger = false;
        }
    }
}
