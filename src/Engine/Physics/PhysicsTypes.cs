using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> changes the body.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, acting over one physics step; mass matters.</summary>
    Force = 0,
    /// <summary>Continuous acceleration in m/s², acting over one physics step; mass is ignored.</summary>
    Acceleration = 5,
    /// <summary>Instant impulse in N·s; mass matters.</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity in m/s; mass is ignored.</summary>
    VelocityChange = 2,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>Kept for scene code written against it; the physics layer does not interpolate.</summary>
public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }

public enum CollisionDetectionMode
{
    /// <summary>Continuous detection switches on by itself when the body moves fast for its size.</summary>
    Discrete,
    /// <summary>Continuous detection always on.</summary>
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>How the friction or bounciness of two touching colliders combine; when their modes differ the one
/// later in this list wins.</summary>
public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Surface properties of a collider.</summary>
public sealed class PhysicMaterial
{
    /// <summary>The surface of a collider never given one; shared, so not handed out to be changed.</summary>
    internal static readonly PhysicMaterial Default = new();

    public string name;
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>0 keeps no energy on impact, 1 bounces back fully.</summary>
    public float bounciness;
    public PhysicMaterialCombine frictionCombine, bounceCombine;

    public PhysicMaterial(string name = "Default") => this.name = name;

    public PhysicMaterial Copy() => new(name)
    {
        dynamicFriction = dynamicFriction, staticFriction = staticFriction, bounciness = bounciness,
        frictionCombine = frictionCombine, bounceCombine = bounceCombine,
    };

    public static float CombinedFriction(PhysicMaterial a, PhysicMaterial b) =>
        Combine(a.dynamicFriction, a.frictionCombine, b.dynamicFriction, b.frictionCombine);

    public static float CombinedBounciness(PhysicMaterial a, PhysicMaterial b) =>
        Combine(a.bounciness, a.bounceCombine, b.bounciness, b.bounceCombine);

    static float Combine(float a, PhysicMaterialCombine modeA, float b, PhysicMaterialCombine modeB) =>
        (PhysicMaterialCombine)Math.Max((int)modeA, (int)modeB) switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
}

/// <summary>A contact point of a <see cref="Collision"/>.</summary>
public readonly struct ContactPoint
{
    public readonly Vector3 point;
    /// <summary>Points from the other collider towards this one.</summary>
    public readonly Vector3 normal;
    /// <summary>Negative while the shapes overlap.</summary>
    public readonly float separation;
    public readonly Collider thisCollider;
    public readonly Collider otherCollider;

    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }
}

/// <summary>A contact between two colliders, as delivered to OnCollisionEnter/Stay/Exit.</summary>
/// <remarks>The engine reuses one object per contact pair and side: copy what you need to keep beyond the callback.</remarks>
public sealed class Collision
{
    internal readonly List<ContactPoint> contactList = new(4);

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider thisCollider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The velocity of this side minus the other's, at the first touch.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>The total impulse of the step along the contact normals, in N·s.</summary>
    public Vector3 impulse { get; internal set; }
    public IReadOnlyList<ContactPoint> contacts => contactList;
    public int contactCount => contactList.Count;
    public ContactPoint GetContact(int index) => contactList[index];
}

/// <summary>What a ray or shape cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform transform => rigidbody != null ? rigidbody.transform : collider.transform;
}

/// <summary>A line segment of the physics debug view, in world space.</summary>
public readonly record struct PhysicsDebugLine(Vector3 start, Vector3 end, bool trigger, bool sleeping);
