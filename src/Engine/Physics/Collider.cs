using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stuntfield.Engine;

/// <summary>Base of the collision shapes.</summary>
/// <remarks>A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or above it; all
/// colliders of one body form a compound. A collider with no body above it is static. Changing a property
/// rebuilds the shape before the next physics step.</remarks>
public abstract class Collider : Behaviour
{
    bool isTriggerValue;
    PhysicMaterial? materialValue;

    // Physics-world state, dropped on copies (see OnCloned).
    internal int id;
    internal PhysicsWorld? world;
    internal Rigidbody? host;
    internal RigidBody? staticBody;
    internal List<RigidBodyShape> shapes = new(1);
    /// <summary>Shape of a trigger, in the collider transform's frame (not part of the Jitter world).</summary>
    internal RigidBodyShape? triggerShape;
    internal int syncedVersion = -1;
    internal Vector3 builtScale;
    internal Vector3 relPosition;
    internal Quaternion relRotation = Quaternion.Identity;
    internal bool dirty;

    public bool isTrigger
    {
        get => isTriggerValue;
        set { if (isTriggerValue != value) { isTriggerValue = value; MarkShapeDirty(); } }
    }

    /// <summary>The collider's surface; each collider gets its own instance on first access.</summary>
    public PhysicMaterial material
    {
        get => materialValue ??= new PhysicMaterial();
        set { materialValue = value; MarkShapeDirty(); }
    }

    public PhysicMaterial sharedMaterial { get => material; set => material = value; }

    /// <summary>The surface the solver uses, without giving the collider an instance of its own.</summary>
    internal PhysicMaterial surface => materialValue ?? PhysicMaterial.Default;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => world != null ? host : Rigidbody.FindFor(this);

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (world != null && (shapes.Count > 0 || triggerShape != null) && !dirty) return world.BoundsOf(this);
            return ComputeBounds();
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var scale = Abs(t.lossyScale);
        var local = Vector3.Transform(position - t.position, Quaternion.Inverse(t.rotation));
        var closest = ClosestPointLocal(local, scale);
        return t.position + Vector3.Transform(closest, t.rotation);
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        return world != null && world.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }

    /// <summary>The nearest point in the collider's own frame, scaled by its world scale.</summary>
    internal abstract Vector3 ClosestPointLocal(Vector3 localScaled, Vector3 scale);

    /// <summary>The Jitter shape at the collider's origin, with the world scale applied.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>The centre offset in the collider's frame, scaled.</summary>
    internal virtual Vector3 ScaledCenter(Vector3 scale) => Vector3.Zero;

    internal virtual bool IsMesh => false;

    /// <summary>Shapes for a static or kinematic triangle mesh; null for primitive colliders.</summary>
    internal virtual List<RigidBodyShape>? CreateMeshShapes(Vector3 scale) => null;

    internal virtual Bounds ComputeBounds()
    {
        var t = transform;
        var shape = CreateShape(Abs(t.lossyScale));
        if (shape == null) return new Bounds(t.position, Vector3.Zero);
        var ori = t.rotation.ToJ();
        var pos = (t.position + Vector3.Transform(ScaledCenter(Abs(t.lossyScale)), t.rotation)).ToJ();
        shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
        var b = new Bounds();
        b.SetMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        return b;
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal int EnsureId(PhysicsSettings s)
    {
        if (id == 0) id = ++s.nextColliderId;
        return id;
    }

    protected void MarkShapeDirty()
    {
        if (world != null && !dirty) world.MarkDirty(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.For(gameObject)?.Register(this);
    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnCloned()
    {
        id = 0;
        world = null;
        host = null;
        staticBody = null;
        triggerShape = null;
        syncedVersion = -1;
        dirty = false;
        shapes = new List<RigidBodyShape>(1);
        if (materialValue != null)
            materialValue = materialValue.Copy();
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy) => (proxy as IColliderShape)?.Owner;
}
