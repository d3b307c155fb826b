using System.Numerics;

namespace Stuntfield.Engine.Cameras;

/// <summary>The car camera: follows behind its target smoothly, orbits with pointer drags and the look input,
/// and rises or pulls in when a wall, a prop or the road would come between it and the car.</summary>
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
    /// <summary>Height of the water surface over a point, or null where there is none: the lens stays on the car's
    /// side of it, closer under water.</summary>
    public Func<Vector3, float?>? surfaceAt;
    public float underwaterDistance = 4.5f;

    Vector3 smoothedUp = Vector3.UnitY, roadUp = Vector3.UnitY, heading = Vector3.UnitZ;
    float airborne, shakeLeft, shakeStrength;

    /// <summary>How long a shake lasts, seconds, and the most it moves the lens, metres.</summary>
    public const float ShakeSeconds = 0.35f, MaxShake = 0.3f;

    /// <summary>The lens's current shake off its path (zero when still).</summary>
    public Vector3 shakeOffset { get; private set; }

    /// <summary>Jolts the lens for a moment (a hard hit): it moves, it never rolls, and never into a wall.</summary>
    public void Shake(float strength)
    {
        shakeStrength = MathF.Max(shakeLeft > 0f ? shakeStrength : 0f, Mathf.Clamp(strength, 0f, MaxShake));
        shakeLeft = ShakeSeconds;
    }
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
        var body = t.GetComponent<Rigidbody>();
        FollowRoad(t, body, dt, snap);
        var up = stayFlat ? Vector3.UnitY : roadUp;
        float ku = snap ? 1f : 1f - MathF.Exp(-rotationSharpness * dt);
        smoothedUp = VectorUtil.SafeNormalize(Vector3.Lerp(smoothedUp, up, ku));
        if (smoothedUp == Vector3.Zero) smoothedUp = Vector3.UnitY;

        var fwd = VectorUtil.ProjectOnPlane(t.forward, smoothedUp);
        if (fwd.LengthSquared() < 1e-4f) fwd = VectorUtil.ProjectOnPlane(-t.up, smoothedUp);
        fwd = VectorUtil.SafeNormalize(fwd);
        float targetYaw = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
        if (stayFlat)
        {
            yaw = snap ? targetYaw : Mathf.LerpAngle(yaw, targetYaw, 1f - MathF.Exp(-rotationSharpness * dt));
        }
        // The heading eases after the car's nose as the yaw does, so a car spun by a hit does not swing the view.
        var held = VectorUtil.SafeNormalize(VectorUtil.ProjectOnPlane(heading, smoothedUp));
        heading = snap || held == Vector3.Zero || fwd == Vector3.Zero ? fwd : VectorUtil.SafeNormalize(Vector3.Lerp(held, fwd, ku));
        float look = lookInput.X == 0f ? 0f : MathF.Sign(lookInput.X) * (1f - Mathf.Clamp01(lookInput.Y)) * 180f;

        Quaternion basis = stayFlat
            ? VectorUtil.Euler(0f, yaw, 0f)
            : VectorUtil.LookRotation(heading.LengthSquared() > 1e-6f ? heading : Vector3.UnitZ, smoothedUp);
        var orbit = basis * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (dragYaw + look) * Mathf.Deg2Rad)
                          * Quaternion.CreateFromAxisAngle(Vector3.UnitX, dragPitch * Mathf.Deg2Rad);
        var pivot = t.position + smoothedUp * lookHeight;
        float? surface = surfaceAt?.Invoke(pivot);
        bool under = surface is float s && pivot.Y < s;
        float far = under ? MathF.Min(distance, underwaterDistance) : distance;
        // Behind the car first; where a wall or prop is in the way, higher and closer, looking down over it.
        Span<Vector3> spots = stackalloc Vector3[Rises.Length];
        for (int i = 0; i < Rises.Length; i++)
            spots[i] = CameraClearance.KeepSide(pivot, t.position + VectorUtil.Rotate(orbit, new Vector3(0f, height + Rises[i].X, -far * Rises[i].Y)), surface);
        var wanted = CameraClearance.FirstClear(pivot, spots, body, collisionMask);

        float kp = snap ? 1f : 1f - MathF.Exp(-followSharpness * dt);
        var pos = snap ? wanted : Vector3.Lerp(transform.position, wanted, kp);
        // Never across the surface from the car, even for one frame of catching up.
        if (surface != null && (pos.Y < surface) != under) pos = wanted;
        pos += ShakeStep(dt);
        pos = CameraClearance.KeepSide(pivot, pos, surface);
        pos = body != null ? CameraClearance.PullIn(pivot, pos, body, collisionMask, hull.Of(body, again: snap), smoothedUp)
                           : CameraClearance.PullIn(pivot, pos, body, collisionMask);
        transform.position = pos;
        transform.rotation = VectorUtil.LookRotation(pivot - pos, smoothedUp);
        initialised = true;
    }

    /// <summary>The followed car's box in its own frame, measured again for a new car or a snap.</summary>
    CameraClearance.CarHull hull;

    /// <summary>This frame's shake: a quick wobble on all three axes, dying away over the shake's time.</summary>
    Vector3 ShakeStep(float dt)
    {
        if (shakeLeft <= 0f) return shakeOffset = Vector3.Zero;
        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        float fade = shakeLeft / ShakeSeconds, t = shakeLeft * 60f;
        return shakeOffset = new Vector3(MathF.Sin(t * 1.7f), MathF.Sin(t * 2.3f + 1f), MathF.Sin(t * 1.3f + 2f)) * (shakeStrength * fade);
    }

    /// <summary>Extra height (m) and share of the distance of the spots tried when the one behind the car is blocked.</summary>
    static readonly Vector2[] Rises = { new(0f, 1f), new(1.5f, 0.75f), new(3f, 0.5f), new(4.5f, 0.3f) };

    /// <summary>The up the view rolls with: the surface under the wheels, held while the car is in the air or on its
    /// roof and eased back to level after a while, so a hit or a tumble never rolls the horizon.</summary>
    void FollowRoad(Transform t, Rigidbody? body, float dt, bool snap)
    {
        var carUp = t.up;
        if (Physics.Raycast(t.position + carUp * 0.5f, -carUp, out var hit, RoadProbe, collisionMask, QueryTriggerInteraction.Ignore, body))
        {
            var n = Vector3.Dot(hit.normal, carUp) < 0f ? -hit.normal : hit.normal;
            if (Vector3.Dot(n, carUp) > 0.6f)
            {
                roadUp = VectorUtil.SafeNormalize(n);
                airborne = 0f;
                return;
            }
        }
        if (snap) { roadUp = Vector3.UnitY; return; }
        airborne += dt;
        if (airborne > LevelAfter)
            roadUp = VectorUtil.SafeNormalize(Vector3.Lerp(roadUp, Vector3.UnitY, 1f - MathF.Exp(-2f * dt)));
        if (roadUp == Vector3.Zero) roadUp = Vector3.UnitY;
    }

    /// <summary>How far under the car the road is looked for, and after how long in the air the view levels out.</summary>
    const float RoadProbe = 2.5f, LevelAfter = 0.8f;
}
