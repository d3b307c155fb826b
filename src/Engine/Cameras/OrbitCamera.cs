using System.Numerics;

namespace Stuntfield.Engine.Cameras;

/// <summary>The car camera: follows behind its target smoothly, orbits with pointer drags and the look input,
/// and pulls in when a wall or the ground would come between it and the car.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Transform? target;
    public float distance = 7.5f;
    public float height = 2.4f;
    /// <summary>Point looked at, above the target's origin.</summary>
    public float lookHeight = 1.1f;
    /// <summary>Keeps the camera level (yaw only) instead of turning with the car through loops and banks.</summary>
    public bool stayFlat = true;
    /// <summary>Look input: x the side (+1 right, −1 left), y how little to turn (0 = look fully back, 1 = ahead).</summary>
    public Vector2 lookInput;
    /// <summary>Degrees per pointer pixel of a drag.</summary>
    public float dragSensitivity = 0.3f;
    /// <summary>How quickly the camera catches up, per second.</summary>
    public float followSharpness = 6f;
    public float rotationSharpness = 5f;
    /// <summary>Seconds after a drag before the view swings back behind the car.</summary>
    public float dragReturnDelay = 1.5f;
    public float minPitch = -10f, maxPitch = 60f;
    /// <summary>Layers that push the camera in.</summary>
    public int collisionMask = Physics.DefaultRaycastLayers;

    float dragYaw, dragPitch, sinceDrag = 100f;
    float yaw;
    Vector3 smoothedUp = Vector3.UnitY;
    bool initialised;

    /// <summary>Orbits the view by a pointer drag in pixels.</summary>
    public void OnDrag(Vector2 delta)
    {
        dragYaw += delta.X * dragSensitivity;
        dragPitch = Mathf.Clamp(dragPitch + delta.Y * dragSensitivity, minPitch, maxPitch);
        sinceDrag = 0f;
    }

    /// <summary>Snaps behind the target at once (after a new target or a teleport).</summary>
    public void Reinitialize()
    {
        initialised = false;
        dragYaw = dragPitch = 0f;
        sinceDrag = 100f;
        if (target != null) Place(1f, true);
    }

    protected internal override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.deltaTime;
        sinceDrag += dt;
        if (sinceDrag > dragReturnDelay)
        {
            float k = 1f - MathF.Exp(-3f * dt);
            dragYaw = Mathf.LerpUnclamped(dragYaw, 0f, k);
            dragPitch = Mathf.LerpUnclamped(dragPitch, 0f, k);
        }
        Place(dt, !initialised);
    }

    void Place(float dt, bool snap)
    {
        var t = target!;
        var up = stayFlat ? Vector3.UnitY : t.up;
        float ku = snap ? 1f : 1f - MathF.Exp(-rotationSharpness * dt);
        smoothedUp = VectorUtil.SafeNormalize(Vector3.Lerp(smoothedUp, up, ku));
        if (smoothedUp == Vector3.Zero) smoothedUp = Vector3.UnitY;

        var fwd = VectorUtil.ProjectOnPlane(t.forward, smoothedUp);
        if (fwd.LengthSquared() < 1e-4f) fwd = VectorUtil.ProjectOnPlane(-t.up, smoothedUp);
        float targetYaw = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
        if (stayFlat)
        {
            yaw = snap ? targetYaw : Mathf.LerpAngle(yaw, targetYaw, 1f - MathF.Exp(-rotationSharpness * dt));
        }
        float look = lookInput.X == 0f ? 0f : MathF.Sign(lookInput.X) * (1f - Mathf.Clamp01(lookInput.Y)) * 180f;

        Quaternion basis = stayFlat
            ? VectorUtil.Euler(0f, yaw, 0f)
            : VectorUtil.LookRotation(fwd.LengthSquared() > 1e-6f ? fwd : Vector3.UnitZ, smoothedUp);
        var orbit = basis * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (dragYaw + look) * Mathf.Deg2Rad)
                          * Quaternion.CreateFromAxisAngle(Vector3.UnitX, dragPitch * Mathf.Deg2Rad);
        var pivot = t.position + smoothedUp * lookHeight;
        var wanted = t.position + VectorUtil.Rotate(orbit, new Vector3(0f, height, -distance));

        float kp = snap ? 1f : 1f - MathF.Exp(-followSharpness * dt);
        var pos = snap ? wanted : Vector3.Lerp(transform.position, wanted, kp);
        pos = KeepClear(pivot, pos, t);
        transform.position = pos;
        transform.rotation = VectorUtil.LookRotation(pivot - pos, smoothedUp);
        initialised = true;
    }

    /// <summary>Moves the camera in front of whatever blocks the line from the car to it.</summary>
    Vector3 KeepClear(Vector3 pivot, Vector3 pos, Transform t)
    {
        var d = pos - pivot;
        float len = d.Length();
        if (len < 0.1f) return pos;
        var body = t.GetComponent<Rigidbody>();
        if (Physics.Raycast(pivot, d / len, out var hit, len, collisionMask, QueryTriggerInteraction.Ignore, body))
            return pivot + d / len * MathF.Max(0.5f, hit.distance - 0.3f);
        return pos;
    }
}
