/*
 * Keeps a game object's physical settings and state in step with a Jitter2 body that a physics
 * world owns. Settings live in plain fields and are passed on at once when a world or body exists;
 * until then getters fall back to the stored values or the transform. Forces take one of two
 * paths: continuous ones added outside a sub-step are summed and queued with the world, while
 * impulses, velocity changes and anything added inside a sub-step alter the body's velocity
 * directly. Registration follows OnEnable and OnDisable, and a copy starts with no world or body.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stuntfield.Engine;

/// <summary>A body moved by the physics world; its transform follows the body and moving the transform teleports it.</summary>
/// <remarks>
/// Colliders on this object and on children without their own body form one compound. Continuous forces
/// (<see cref="ForceMode.Force"/>, <see cref="ForceMode.Acceleration"/>) added outside a sub-step act evenly over
/// the next physics step; added from an <see cref="IPhysicsSubstepHandler"/> they act over that sub-step.
/// A kinematic body is driven by its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies with the
/// velocity of that move.
/// </remarks>
public class Rigidbody : Behaviour
{
    float massValue = 1f;
    float dragValue;
    float angularDragValue = 0.05f;
    bool kinematicValue;
    bool gravityValue = true;
    RigidbodyConstraints constraintsValue;
    Vector3 centerOfMassValue;
    bool centerOfMassSet;
    /// <summary>
    /// Velocities held on the component itself. The getters use them only while there is no body,
    /// so they can be assigned before one exists.
    /// </summary>
    Vector3 velocityValue, angularVelocityValue;
    CollisionDetectionMode detectionValue;

    public RigidbodyInterpolation interpolation { get; set; }
    /// <summary>Angular speed limit in rad/s.</summary>
    public float maxAngularVelocity { get; set; } = 7f;
    public float sleepThreshold { get; set; } = 0.005f;
    public bool detectCollisions { get; set; } = true;

    // Physics-world state, dropped on copies.
    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal List<Collider> colliders = new();
    internal List<Collider> triggers = new();
    internal int syncedVersion = -1;
    internal bool needsRebuild;
    internal Vector3 computedCenterOfMass;
    /// <summary>
    /// Totals gathered between steps. Force and torque are still to be divided by mass and inertia,
    /// while the acceleration pair is applied as it stands.
    /// </summary>
    internal Vector3 forceSum, accelerationSum, torqueSum, angularAccelerationSum;
    /// <summary>
    /// True from the first queued force until ClearPendingForces, so that the body enters the
    /// world's queue once however many forces are added.
    /// </summary>
    internal bool hasPendingForces;
    internal bool hasKinematicTarget, drivenLastStep;
    internal Vector3 kinematicTargetPosition;
    internal Quaternion kinematicTargetRotation = Quaternion.Identity;
    internal float minExtent = 0.5f;
    internal bool wasActive;

    public float mass
    {
        get => massValue;
        set
        {
            // Written as a negated comparison so that NaN fails it too; the finite check then
            // catches positive infinity. Mass is a divisor in the force code, so zero must never
            // get in.
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive");
            massValue = value; world?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: the velocity loses drag × dt of itself each step.</summary>
    public float drag { get => dragValue; set { dragValue = MathF.Max(0f, value); world?.ApplyDamping(this); } }
    public float angularDrag { get => angularDragValue; set { angularDragValue = MathF.Max(0f, value); world?.ApplyDamping(this); } }

    public bool isKinematic
    {
        get => kinematicValue;
        // Assigning the current value does nothing, which keeps the motion type from being
        // reapplied needlessly.
        set { if (kinematicValue != value) { kinematicValue = value; world?.ApplyMotionType(this); } }
    }

    /// <summary>
    /// The body is woken as well, since a sleeping one would not start to react to the new setting.
    /// </summary>
    public bool useGravity { get => gravityValue; set { gravityValue = value; body?.SetActivationState(true); } }

    /// <summary>Frozen axes in world space; assigning replaces the whole set.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; if (body != null) body.AllowedMotion = ToMotionAxes(value); }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionValue;
        // The body has only an on/off switch for continuous detection, so each mode other than
        // Discrete turns it on.
        set { detectionValue = value; if (body != null) body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>Centre of mass in the body's local frame; computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => centerOfMassSet ? centerOfMassValue : computedCenterOfMass;
        set { centerOfMassValue = value; centerOfMassSet = true; world?.RequestRebuild(this); }
    }

    public void ResetCenterOfMass() { centerOfMassSet = false; world?.RequestRebuild(this); }
    internal bool HasExplicitCenterOfMass => centerOfMassSet;

    /// <summary>
    /// The body's own position is its centre of mass, not the transform origin, so the two must not
    /// be mixed up.
    /// </summary>
    public Vector3 worldCenterOfMass => body != null ? body.Position.ToNumerics() : transform.TransformPoint(centerOfMass);

    public Vector3 velocity
    {
        get => body != null ? body.Velocity.ToNumerics() : velocityValue;
        set
        {
            velocityValue = value;
            // Only a dynamic body takes the value. For other motion types it is just stored, and
            // the getter goes on reading the body.
            if (body != null && body.MotionType == MotionType.Dynamic) { body.Velocity = value.ToJ(); body.SetActivationState(true); }
        }
    }

    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity.ToNumerics() : angularVelocityValue;
        set
        {
            angularVelocityValue = value;
            if (body != null && body.MotionType == MotionType.Dynamic) { body.AngularVelocity = value.ToJ(); body.SetActivationState(true); }
        }
    }

    /// <summary>Position of the body's transform origin.</summary>
    public Vector3 position
    {
        // Steps back from the centre of mass to the origin by the rotated local offset. With a
        // centre of mass of (0, 1, 0), no rotation and the body at (0, 5, 0), the origin is (0, 4,
        // 0).
        get => body != null ? body.Position.ToNumerics() - Vector3.Transform(centerOfMass, rotation) : transform.position;
        // The transform is written first because the teleport takes its pose from it.
        set { transform.position = value; world?.TeleportFromTransform(this); }
    }

    public Quaternion rotation
    {
        get => body != null ? body.Orientation.ToNumerics() : transform.rotation;
        set { transform.rotation = value; world?.TeleportFromTransform(this); }
    }

    /// <summary>Moves a kinematic body to the pose over the next step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        // The first target of a step fills in the current rotation for the missing half. A
        // MoveRotation made earlier has already set the flag, so its rotation is kept and the two
        // calls combine in either order.
        if (kinematicValue && world != null) { kinematicTargetPosition = target; if (!hasKinematicTarget) kinematicTargetRotation = rotation; hasKinematicTarget = true; }
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (kinematicValue && world != null) { kinematicTargetRotation = Quaternion.Normalize(target); if (!hasKinematicTarget) kinematicTargetPosition = position; hasKinematicTarget = true; }
        else rotation = target;
    }

    /// <summary>
    /// Without a body the answer is true, while a static body is never reported as asleep.
    /// </summary>
    public bool IsSleeping() => body == null || (!body.IsActive && body.MotionType != MotionType.Static);
    public void Sleep() => body?.SetActivationState(false);
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>
    /// Adds the spin's share, ω × r, with r measured from the centre of mass. Spinning at (0, 1, 0)
    /// rad/s, a point 1 unit along x gains (0, 0, -1).
    /// </summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);
    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    // Forces --------------------------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic) return;
        switch (mode)
        {
            case ForceMode.Force:
                // Inside a sub-step the force becomes a velocity change straight away, F · dt / m:
                // a force of 10 on mass 2 over 0.01 s adds 0.05. Queuing it instead would spread
                // it over a later step.
                if (world!.InSubstep) ChangeVelocity(force * (world.SubstepDt / massValue));
                else { forceSum += force; MarkForces(); }
                break;
            case ForceMode.Acceleration:
                if (world!.InSubstep) ChangeVelocity(force * world.SubstepDt);
                else { accelerationSum += force; MarkForces(); }
                break;
            case ForceMode.Impulse: ChangeVelocity(force / massValue); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    /// <summary>
    /// Only the rotation is applied, so the transform's scale does not alter the force's strength.
    /// </summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic) return;
        switch (mode)
        {
            case ForceMode.Force:
                // Inverse inertia plays the part that division by mass plays for forces, and it
                // depends on the body's current orientation.
                if (world!.InSubstep) ChangeAngularVelocity(ApplyInverseInertia(torque) * world.SubstepDt);
                else { torqueSum += torque; MarkForces(); }
                break;
            case ForceMode.Acceleration:
                if (world!.InSubstep) ChangeAngularVelocity(torque * world.SubstepDt);
                else { angularAccelerationSum += torque; MarkForces(); }
                break;
            case ForceMode.Impulse: ChangeAngularVelocity(ApplyInverseInertia(torque)); break;
            case ForceMode.VelocityChange: ChangeAngularVelocity(torque); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: the linear part plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic) return;
        // The lever arm runs from the centre of mass, so a force whose line passes through it
        // gives no torque. A force of (0, 10, 0) applied 2 units along x gives (0, 0, 20).
        var torque = Vector3.Cross(worldPosition - worldCenterOfMass, force);
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange)
        {
            // Mass-independent modes: scale the torque part so it matches the linear part's mass-free meaning.
            AddForce(force, mode);
            // The input is an acceleration a, standing for a force m · a, so the angular part is
            // I⁻¹ · (r × m · a). Inertia is already divided out here, which is why the mode passed
            // on must be a mass-independent one.
            AddTorque(ApplyInverseInertia(torque) * massValue, mode);
            return;
        }
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = worldCenterOfMass;
        // A positive modifier lowers the blast's centre, tilting the push upwards. The distance
        // used for range and falloff is measured from that lowered point too.
        var d = com - (explosionPosition - new Vector3(0f, upwardsModifier, 0f));
        float dist = d.Length();
        if (explosionRadius > 0f && dist > explosionRadius) return;
        // Strength drops linearly to zero at the radius: at distance 4 with radius 10 it is 0.6. A
        // radius of zero or less means no range limit and full strength everywhere.
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        // With the blast practically on the centre of mass there is no usable direction, and
        // dividing by the distance could give NaN, so the push goes straight up.
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Guards the force methods, which then use world without a null check; world must therefore be
    /// set whenever body is.
    /// </summary>
    bool IsDynamic => body != null && body.MotionType == MotionType.Dynamic;

    void MarkForces()
    {
        if (!hasPendingForces) { hasPendingForces = true; world!.QueueForces(this); }
        body!.SetActivationState(true);
    }

    /// <summary>
    /// Adds to the body's velocity at once. For a body asleep during a sub-step, dv is not applied;
    /// the call only wakes it.
    /// </summary>
    internal void ChangeVelocity(Vector3 dv)
    {
        // A sleeping body does not move in this sub-step; it wakes for the next step.
        if (world!.InSubstep && !body!.IsActive) { body.SetActivationState(true); return; }
        body!.Velocity = body.Velocity + dv.ToJ();
        if (!body.IsActive) body.SetActivationState(true);
    }

    internal void ChangeAngularVelocity(Vector3 dw)
    {
        // Same rule as for linear velocity: in a sub-step a sleeping body is woken and dw is not
        // applied.
        if (world!.InSubstep && !body!.IsActive) { body.SetActivationState(true); return; }
        body!.AngularVelocity = body.AngularVelocity + dw.ToJ();
        if (!body.IsActive) body.SetActivationState(true);
    }

    /// <summary>World inverse inertia times a vector: R · I⁻¹ · Rᵀ · v.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        var q = body!.Orientation.ToNumerics();
        // The inverse inertia is expressed in the body's frame, so the vector is turned into that
        // frame and the result turned back. The conjugate serves as the inverse rotation only for
        // a unit quaternion.
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var inv = body.InverseInertia.ToMatrix();
        var scaled = JVector.Transform(local.ToJ(), inv).ToNumerics();
        return Vector3.Transform(scaled, q);
    }

    internal void ApplyPendingForces(float h)
    {
        // Mass 2 with a summed force of 10 and acceleration of 3 over h = 0.02 gives (5 + 3) ·
        // 0.02 = 0.16. The sums are left intact, so the same forces can act over several intervals
        // until ClearPendingForces runs.
        var dv = (forceSum / massValue + accelerationSum) * h;
        if (dv != Vector3.Zero) body!.Velocity = body.Velocity + dv.ToJ();
        if (torqueSum != Vector3.Zero || angularAccelerationSum != Vector3.Zero)
        {
            var dw = (ApplyInverseInertia(torqueSum) + angularAccelerationSum) * h;
            body!.AngularVelocity = body.AngularVelocity + dw.ToJ();
        }
    }

    internal void ClearPendingForces()
    {
        forceSum = accelerationSum = torqueSum = angularAccelerationSum = Vector3.Zero;
        hasPendingForces = false;
    }

    internal Vector3 StoredVelocity => velocityValue;
    internal Vector3 StoredAngularVelocity => angularVelocityValue;
    /// <summary>
    /// Writes the fields only; unlike the property setters it neither changes nor wakes the body.
    /// </summary>
    internal void StoreVelocities(Vector3 v, Vector3 w) { velocityValue = v; angularVelocityValue = w; }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        // Starts with all axes free and removes the frozen ones, because the constraints name what
        // is locked while MotionAxes names what may move. Freezing position Y leaves LinearX,
        // LinearZ and the three angular axes.
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>The nearest live body at or above the collider's object.</summary>
    internal static Rigidbody? FindFor(Collider c)
    {
        // Starts at the collider's own object, so the closest body wins. Destroyed, disabled or
        // inactive bodies are passed over and the search goes on to the parent.
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed && rb.enabled && t.gameObject.activeInHierarchy) return rb;
        }
        return null;
    }

    /// <summary>
    /// When no world is found for the object, nothing is registered and the component keeps working
    /// from its stored values.
    /// </summary>
    protected internal override void OnEnable() => PhysicsWorld.For(gameObject)?.Register(this);
    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnCloned()
    {
        // Has to run before the body reference is dropped, so that the copy keeps the motion the
        // body had at that moment.
        if (body != null) { velocityValue = body.Velocity.ToNumerics(); angularVelocityValue = body.AngularVelocity.ToNumerics(); }
        world = null;
        body = null;
        // New lists are made rather than the old ones cleared, since clearing a list shared with
        // the source would empty the source's as well.
        colliders = new List<Collider>();
        triggers = new List<Collider>();
        syncedVersion = -1;
        needsRebuild = false;
        // The pending flag must be reset with the sums: left true, it would stop MarkForces from
        // ever queuing the copy with its own world.
        ClearPendingForces();
        hasKinematicTarget = drivenLastStep = false;
    }
}
