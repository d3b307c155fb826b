using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>Drives its car towards a target object or along a path (a track's centre line): steers by pure
/// pursuit of a look-ahead point, brakes for corners ahead, and gets itself unstuck.</summary>
/// <remarks>Corner speed comes from the path's curvature in the ground plane (steep parts such as loop sides
/// do not count as corners); <see cref="SetPath(IReadOnlyList{Vector3}, bool, IReadOnlyList{float}?)"/> can
/// also give a minimum speed per point for ramps, gaps and loops.</remarks>
public sealed partial class FollowAIDriver : Behaviour
{
    /// <summary>Object to chase when no path is set.</summary>
    public Transform? target;
    /// <summary>Never faster than this, m/s.</summary>
    public float maxSpeed = 40f;
    /// <summary>Share of the tyre grip used in corners (keeps a margin).</summary>
    public float cornerGrip = 0.75f;
    /// <summary>Deceleration planned for braking, as a share of the tyre grip.</summary>
    public float brakingGrip = 0.6f;
    /// <summary>Look-ahead distance at rest, and its growth per m/s.</summary>
    public float lookAhead = 5f, lookAheadPerSpeed = 0.45f;
    /// <summary>When following a target, stop this close to it.</summary>
    public float stopDistance = 6f;
    /// <summary>Put back on the path when farther than this from it, or stuck for good.</summary>
    public float resetDistance = 30f;
    /// <summary>Within this of the path the car counts as on the road: a reset puts it back where it last was, so a
    /// car thrown off sideways is not put down farther along (past a finish it never crossed).</summary>
    public float onRoadDistance = 9f;
    /// <summary>This far under the road surface and falling, the car is put back before it reaches the ground below.</summary>
    public float fallDepth = 3f;
    public bool useBoost;

    /// <summary>Speed the driver aims for now, m/s.</summary>
    public float targetSpeed { get; private set; }
    /// <summary>Metres along the path of the car's nearest point.</summary>
    public float progress { get; private set; }
    public int lapsCompleted { get; private set; }
    public int resets { get; private set; }
    public bool recovering => recoverTime > 0f;
    public bool hasPath => count > 1;
    public float pathLength => count > 1 ? cumulative[count - 1] + (closed ? closingLength : 0f) : 0f;

    VehicleController? car;
    float stuckTime, recoverTime, recoverSteer, upsideDownTime, stallTime, lastOnRoad;
    int recoverAttempts;
    float lastRecover = -100f;

    protected internal override void Awake() => car = GetComponent<VehicleController>();

    protected internal override void OnDisable()
    {
        if (car != null) car.SetInputs(0f, 0f, 0f, 0f, false);
    }

    protected internal override void FixedUpdate()
    {
        var c = car;
        var rb = c?.rigid;
        if (c == null || rb == null) return;
        float dt = Time.fixedDeltaTime;
        Vector3 aim;
        float wanted, needed = 0f;
        if (hasPath)
        {
            var centre = rb.worldCenterOfMass;
            UpdateProgress(centre);
            float off = DistanceToPath(centre);
            if (off <= onRoadDistance) lastOnRoad = progress;
            if (off > resetDistance || Stalled(c, dt) || FallingOffRoad(rb)) { ResetOnPath(c); return; }
            aim = PointAt(progress + lookAhead + lookAheadPerSpeed * c.speed);
            wanted = targetSpeed = PlannedSpeed(c);
            needed = minSpeed[IndexAt(progress)];
        }
        else if (target != null)
        {
            aim = target.position;
            float d = Vector3.Distance(aim, rb.position);
            wanted = d < stopDistance ? 0f : MathF.Min(maxSpeed, (d - stopDistance) * 0.8f + 2f);
        }
        else { c.SetInputs(0f, 0f, 0f, 0f, false); return; }

        if (Recover(c, dt)) return;
        float steer = hasPath && hasFrames ? SteerAlongRoad(c, rb, lookAhead + lookAheadPerSpeed * c.speed) : SteerTowards(c, rb, aim);
        float err = wanted - c.forwardSpeed;
        float accel = err > 0f ? Mathf.Clamp01(err * 0.4f + 0.25f) : 0f;
        // No braking on steep road: under a loop's load the brakes throw away the speed the crest needs.
        float brake = err < -1.5f && !OnSteepRoad() ? Mathf.Clamp01(-err * 0.15f) : 0f;
        if (wanted < 0.5f && c.speed < 1f) { accel = 0f; brake = 1f; }
        c.brakeReverses = false;
        // Below the speed a loop or gap needs, boost whatever the gap to the planned speed.
        c.SetInputs(accel, brake, steer, 0f, useBoost && (err > 8f || c.forwardSpeed < needed));
        WatchStuck(c, accel, dt);
    }

    /// <summary>Follows the car along the path while someone else drives it, so that a reset knows where it was
    /// last on the road.</summary>
    public void Watch(Vector3 centre)
    {
        if (!hasPath) return;
        UpdateProgress(centre);
        if (DistanceToPath(centre) <= onRoadDistance) lastOnRoad = progress;
    }

    /// <summary>Metres along the path where the car was last on the road.</summary>
    public float lastOnRoadProgress => lastOnRoad;

    /// <summary>How far the car is from its nearest point of the path.</summary>
    public float DistanceFromPath(Vector3 centre) => hasPath ? DistanceToPath(centre) : 0f;

    /// <summary>Steering input from pure pursuit: the wheel angle whose arc passes through the aim point.</summary>
    static float SteerTowards(VehicleController c, Rigidbody rb, Vector3 aim)
    {
        var local = VectorUtil.Rotate(Quaternion.Conjugate(rb.rotation), aim - rb.position);
        return PursuitSteer(c, local.X, local.Z);
    }

    float PlannedSpeed(VehicleController c)
    {
        float top = MathF.Min(maxSpeed, c.topSpeed);
        float decel = MathF.Max(1f, brakingGrip * c.grip * 9.81f);
        float horizon = c.speed * c.speed / (2f * decel) + 15f;
        float best = top;
        for (float d = 0f; d <= horizon; d += Spacing)
        {
            int i = IndexAt(progress + d);
            // Inside a loop or over a gap the ground-plane bend is the loop's sideways shift, not a corner.
            float vCorner = hasFrames && !resettable[i] ? top : MathF.Min(cornerSpeed[i], top);
            float allowed = MathF.Sqrt(vCorner * vCorner + 2f * decel * d);
            if (allowed < best) best = allowed;
        }
        return MathF.Max(best, minSpeed[IndexAt(progress + c.speed * 0.5f)]);
    }

    /// <summary>Backs out with the wheel turned the other way when the car will not move; resets when that fails.</summary>
    bool Recover(VehicleController c, float dt)
    {
        upsideDownTime = Vector3.Dot(c.BodyUp, Vector3.UnitY) < 0.2f && c.speed < 2f ? upsideDownTime + dt : 0f;
        if (upsideDownTime > 2.5f) { ResetOnPath(c); return true; }
        if (recoverTime <= 0f) return false;
        recoverTime -= dt;
        c.brakeReverses = true;
        c.SetInputs(0f, 1f, recoverSteer, 0f, false);
        return true;
    }

    void WatchStuck(VehicleController c, float accel, float dt)
    {
        // A car held in place (a race grid) is not stuck: backing out would only lose the start once it is let go.
        bool held = c.rigid != null && c.rigid.constraints != RigidbodyConstraints.None;
        stuckTime = accel > 0.4f && c.speed < 1.2f && !held ? stuckTime + dt : 0f;
        // Pressed against something (a rail end beside the platform) it backs out sooner.
        if (stuckTime < (c.bodyTouching ? 1f : 2.5f)) return;
        stuckTime = 0f;
        float now = Time.time;
        recoverAttempts = now - lastRecover < 12f ? recoverAttempts + 1 : 1;
        lastRecover = now;
        if (recoverAttempts > 2 && hasPath) { ResetOnPath(c); return; }
        recoverTime = 1.6f;
        recoverSteer = -MathF.Sign(c.steerInput == 0f ? 1f : c.steerInput);
    }

    /// <summary>Puts the car on the path at its current progress, facing along it, at rest; before a stretch it
    /// cannot be put back on (see <see cref="SetPathFrames"/>) a run-up earlier, moving at the speed the path
    /// needs there.</summary>
    public void ResetOnPath(VehicleController c) => ResetOnPath(c, float.MaxValue, atRest: false);

    /// <summary>Puts the car back as <see cref="ResetOnPath(VehicleController)"/> does, never farther along than
    /// <paramref name="limit"/> metres (a finish or gate not yet crossed); <paramref name="atRest"/> leaves a run-up
    /// standing, for a driver who takes it from there.</summary>
    public void ResetOnPath(VehicleController c, float limit, bool atRest)
    {
        var rb = c.rigid;
        if (rb == null || !hasPath) return;
        float at = SafeResetDistance(MathF.Max(0f, MathF.Min(closed ? progress : MathF.Min(progress, lastOnRoad), limit)));
        var p = PointAt(at);
        var ahead = PointAt(at + 4f) - p;
        ahead.Y = 0f;
        var forward = ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) : c.BodyForward;
        rb.position = p + Vector3.UnitY * 1.2f;
        rb.rotation = VectorUtil.LookRotation(forward, Vector3.UnitY);
        rb.velocity = at < progress && !atRest ? forward * NeededSpeedAhead(at, ResetRunUp + 10f) : Vector3.Zero;
        nearest = IndexAt(at);
        progress = lastOnRoad = cumulative[nearest];
        rb.angularVelocity = Vector3.Zero;
        c.SetInputs(0f, 0f, 0f, 0f, false);
        recoverTime = stuckTime = upsideDownTime = stallTime = 0f;
        recoverAttempts = 0;
        resets++;
    }
}
