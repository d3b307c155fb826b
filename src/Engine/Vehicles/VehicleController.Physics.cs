/*
 * Advances the car by one physics sub-step and poses its wheel models. Step first captures the
 * body's axes and velocities, then resolves pedals, steering and drivetrain, and after that casts
 * one ray per wheel to work out suspension and tyre forces. The order matters: the pedals decide
 * throttle and direction for the drivetrain, and the drivetrain sets the torque that the wheels
 * share out. The wheel speeds found at the end feed the engine on the next sub-step. Air state,
 * drag, assist and flip control follow once the wheel contacts are known.
 */
using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

public sealed partial class VehicleController
{
    /// <summary>Layers the wheel rays hit.</summary>
    public int wheelRayMask = Physics.DefaultRaycastLayers;

    /// <summary>Stiffness of the bump stop relative to the spring, so hard landings and loops do not bottom out.</summary>
    const float BumpStopFactor = 12f;

    /// <summary>
    /// Captured at the start of Step and not refreshed as forces are added, so the wheels, assist
    /// and flip control work from the same snapshot.
    /// </summary>
    Vector3 bodyUp, bodyForward, bodyRight, bodyVelocity, bodyAngular, bodyCom;
    /// <summary>
    /// Throttle and brake are stored after the swap for reversing. driveTorque is the signed total
    /// for the driven wheels, which StepWheel divides by drivenCount.
    /// </summary>
    float throttle, brake, driveTorque;
    int drivenCount;

    void Step(Rigidbody rb, float dt)
    {
        var rot = rb.rotation;
        bodyUp = VectorUtil.Rotate(rot, Vector3.UnitY);
        bodyForward = VectorUtil.Rotate(rot, Vector3.UnitZ);
        bodyRight = VectorUtil.Rotate(rot, Vector3.UnitX);
        bodyVelocity = rb.velocity;
        bodyAngular = rb.angularVelocity;
        bodyCom = rb.worldCenterOfMass;
        speed = bodyVelocity.Length();
        forwardSpeed = Vector3.Dot(bodyVelocity, bodyForward);
        sidewaysSpeed = Vector3.Dot(bodyVelocity, bodyRight);
        // The absolute forward speed makes straight reversing read 0 degrees instead of 180; 3 m/s
        // forward with 3 m/s sideways reads 45. At 2 m/s or less the direction is too noisy to
        // use.
        driftAngle = speed > 2f ? MathF.Atan2(sidewaysSpeed, MathF.Abs(forwardSpeed)) * Mathf.Rad2Deg : 0f;

        ResolvePedals();
        UpdateSteering(dt);
        UpdateDrivetrain(rb, dt);

        var origin = rb.position;
        int grounded = 0;
        foreach (var w in wheelArray)
            if (StepWheel(rb, w, origin, rot, dt)) grounded++;
        UpdateAirState(grounded, dt);

        ApplyAir(rb);
        assist?.Apply(this, rb, dt);
        flip?.Apply(this, rb, dt);
    }

    /// <summary>
    /// While reversing the pedals trade places: a full brake pedal becomes throttle 1, and the
    /// accelerator brakes. Pressing the accelerator at -5 m/s therefore slows the car until it
    /// passes -0.8 m/s, where forward drive is selected. With brakeReverses set, the direction
    /// changes only on the ground.
    /// </summary>
    void ResolvePedals()
    {
        float a = canControl ? accelValue : 0f, b = canControl ? brakeValue : 0f;
        if (brakeReverses && isGrounded)
        {
            if (!reversing && b > 0.1f && a < 0.1f && forwardSpeed < 0.8f) SetReverse(true);
            else if (reversing && a > 0.1f && forwardSpeed > -0.8f) SetReverse(false);
        }
        else if (reversing && !brakeReverses) SetReverse(false);
        if (reversing) (a, b) = (b, a);
        throttle = a;
        brake = b;
    }

    void SetReverse(bool on)
    {
        reversing = on;
        transmission?.ResetState(on);
    }

    void UpdateSteering(float dt)
    {
        float wanted = canControl ? steerValue : 0f;
        steerSmoothed = Mathf.MoveTowards(steerSmoothed, wanted, steerSpeed * dt);
        steerApplied = steerSmoothed;
    }

    /// <summary>Steering lock in degrees at the current speed: full at a crawl, narrowing with speed for stability.</summary>
    /// <remarks>Above a crawl the lock is what the tyres can turn (the geometric angle for the grip's lateral
    /// acceleration) plus the tyre's peak slip angle, so full steer never just scrubs the front.</remarks>
    public float SteerLimit(float atSpeed)
    {
        // The floor of 1 avoids dividing by zero at rest. With a 2.6 m wheelbase and both grip
        // factors at 1, 20 m/s gives 3.7 degrees of geometric angle plus 4.0 for half the peak
        // slip angle, so 7.7 before the clamp.
        float v2 = MathF.Max(atSpeed * atSpeed, 1f);
        float geometric = MathF.Atan(wheelbase * grip * 9.81f * steerLimitGrip / v2) * Mathf.Rad2Deg;
        float limit = geometric + TyreModel.PeakSlipAngle * Mathf.Rad2Deg * 0.5f;
        return Mathf.Clamp(limit, highSpeedSteerAngle, maxSteerAngle);
    }

    /// <summary>
    /// Wheel speeds are averaged as absolute values, so the engine and gearbox see positive rpm in
    /// reverse as well; the direction returns as the sign of driveTorque. Without an engine,
    /// transmission or driven wheel the torque stays 0.
    /// </summary>
    void UpdateDrivetrain(Rigidbody rb, float dt)
    {
        drivenCount = 0;
        float wheelOmega = 0f;
        foreach (var w in wheelArray)
            if (w.driven) { drivenCount++; wheelOmega += MathF.Abs(w.angularVelocity); }
        driveTorque = 0f;
        if (engine == null || transmission == null || drivenCount == 0) return;
        float wheelRpm = wheelOmega / drivenCount / EngineCurve.RpmToRadians;
        transmission.Step(dt, engine, wheelRpm, throttle);
        // Read after the transmission has stepped, so a gear shift begun in this sub-step already
        // gives ratio 0 and no drive torque.
        float ratio = transmission.overallRatio;
        // Backwards the drive is capped at a walking-pace top speed.
        float t = reversing && -forwardSpeed > maxReverseSpeed ? 0f : throttle;
        float crank = engine.Step(dt, t, wheelRpm, ratio);
        driveTorque = crank * ratio * transmission.efficiency * (reversing ? -1f : 1f);
        if (engine.StepBoost(dt, canControl && boostInput && !reversing))
            rb.AddForce(bodyForward * (engine.boostAcceleration * rb.mass));
    }

    /// <summary>Suspension and tyre forces of one wheel; returns whether it touches the ground.</summary>
    bool StepWheel(Rigidbody rb, VehicleWheel w, Vector3 origin, Quaternion rot, float dt)
    {
        var mount = origin + VectorUtil.Rotate(rot, w.mountLocal);
        w.steerAngle = WheelSteerAngle(w);
        if (!Physics.Raycast(mount, -bodyUp, out var hit, w.rayLength, wheelRayMask, QueryTriggerInteraction.Ignore, rb))
        {
            // The contact point and normal are not cleared here, so readers must check isGrounded
            // before using them.
            w.isGrounded = false;
            w.compression = 0f;
            w.load = 0f;
            w.isSliding = false;
            w.longitudinalSlip = 0f;
            w.slipAngle = 0f;
            w.lateralSpeed = 0f;
            w.contactCollider = null;
            // Free wheels keep spinning; driven ones follow the throttle.
            if (w.driven && throttle > 0f) w.angularVelocity = Mathf.MoveTowards(w.angularVelocity, (reversing ? -1f : 1f) * 60f, 80f * dt);
            else w.angularVelocity *= MathF.Max(0f, 1f - 0.5f * dt);
            return false;
        }

        float x = w.rayLength - hit.distance;
        var pointVel = rb.GetPointVelocity(hit.point);
        var groundBody = hit.rigidbody;
        // Slip is measured against the ground's own motion, so a car resting on a moving platform
        // is not dragged as if it were skidding.
        if (groundBody != null) pointVel -= groundBody.GetPointVelocity(hit.point);
        float compressionSpeed = -Vector3.Dot(pointVel, bodyUp);
        float spring = w.springRate * x + w.damperRate * compressionSpeed;
        // Past its travel the spring stiffens sharply: at x = 0.25 m with 0.2 m of travel, the
        // spring part is 0.25 + 12 × 0.05 = 0.85 times springRate instead of 0.25. The added
        // damping acts only while compressing.
        if (x > w.suspensionTravel)
            spring += w.springRate * BumpStopFactor * (x - w.suspensionTravel) + w.damperRate * 2f * MathF.Max(0f, compressionSpeed);
        // Fast rebound can make the damper term outweigh the spring; without the clamp the wheel
        // would pull the car down to the road.
        float load = MathF.Max(0f, spring);
        w.isGrounded = true;
        w.compression = x / w.suspensionTravel;
        w.load = load;
        w.contactPoint = hit.point;
        w.contactNormal = hit.normal;
        w.contactCollider = hit.collider;
        rb.AddForceAtPosition(bodyUp * load, hit.point);

        // Tyre frame on the ground plane.
        var steerRot = Quaternion.CreateFromAxisAngle(bodyUp, w.steerAngle * Mathf.Deg2Rad);
        var heading = VectorUtil.Rotate(steerRot, bodyForward);
        var fwd = VectorUtil.SafeNormalize(VectorUtil.ProjectOnPlane(heading, hit.normal));
        if (fwd == Vector3.Zero) fwd = bodyForward;
        var side = Vector3.Cross(hit.normal, fwd);
        float vLong = Vector3.Dot(pointVel, fwd);
        float vLat = Vector3.Dot(pointVel, side);
        float mu = grip * w.gripFactor;
        float maxForce = mu * load;
        // The share of the car's mass this wheel stops in one sub-step without overshooting.
        float massShare = rb.mass / MathF.Max(1, wheelArray.Length);
        // Newtons per m/s that would stop this wheel's share of the mass in one sub-step. For 1200
        // kg on four wheels at 0.01 s it is 30000, so a drift of 0.1 m/s is met with at most 3000
        // N. Without this cap, braking and side forces would overshoot and shake a car at rest.
        float hold = massShare / dt;

        bool locked = w.handbrakes && handbrakeOn;
        float fLong = 0f;
        if (w.driven && drivenCount > 0) fLong += driveTorque / drivenCount / w.radius + SkidSteerDrive(w, load);
        float brakeForce = brake * brakeShare * maxForce + rollingResistance * load;
        // The stronger of the two brakes counts, not their sum.
        if (locked) brakeForce = MathF.Max(brakeForce, handbrakeValue * maxForce);
        fLong += OpposeMotion(vLong, brakeForce, hold);

        float alpha = TyreModel.SlipAngle(vLong, vLat);
        // A full handbrake leaves 45% of the sideways force, which lets that end of the car swing
        // out.
        float lateralGrip = locked ? 1f - 0.55f * handbrakeValue : 1f;
        float fLat = -maxForce * lateralGrip * TyreModel.Curve(alpha / TyreModel.PeakSlipAngle);
        float stop = hold * MathF.Abs(vLat);
        if (MathF.Abs(fLat) > stop) fLat = MathF.CopySign(stop, fLat);

        // Traction control of the assist: drive never eats the grip the tyre needs sideways.
        if (w.driven && assist != null && assist.isActiveAndEnabled && !locked)
        {
            // What the friction circle leaves beside the side force: with a limit of 5000 N and
            // 3000 N sideways, 4000 N remain.
            float room = MathF.Sqrt(MathF.Max(0f, maxForce * maxForce - fLat * fLat));
            if (MathF.Abs(fLong) > room) fLong = MathF.CopySign(room, fLong);
        }
        // Taken after the assist's limit, so a driven wheel held by it shows practically no
        // longitudinal slip below.
        float wantedLong = fLong;
        bool cut = TyreModel.ClampToFrictionCircle(ref fLong, ref fLat, maxForce);
        var tyreForce = fwd * fLong + side * fLat;
        // Applied above the contact point, which shortens the lever arm to the centre of mass and
        // so reduces body roll and pitch.
        rb.AddForceAtPosition(tyreForce, hit.point + bodyUp * (w.radius * 0.35f));
        if (groundBody != null && !groundBody.isKinematic) groundBody.AddForceAtPosition(-tyreForce - bodyUp * load, hit.point);

        float longSlip = maxForce > 1f ? MathF.Abs(wantedLong - fLong) / maxForce : 0f;
        w.slipAngle = alpha * Mathf.Rad2Deg;
        w.lateralSpeed = vLat;
        // For an unlocked wheel this is the share of force lost to the limit, plus 0.5 once
        // anything was cut. Asking 6000 N straight ahead of a 4000 N limit gives 0.5 + 0.5 = 1;
        // larger demands go above 1.
        w.longitudinalSlip = locked ? (MathF.Abs(vLong) > 0.5f ? 1f : 0f) : longSlip + (cut ? 0.5f : 0f);
        w.isSliding = (MathF.Abs(alpha) > TyreModel.PeakSlipAngle * 1.1f && MathF.Abs(vLat) > 1.5f) || (locked && MathF.Abs(vLong) > 2f) || longSlip > 0.3f;
        // Wheel speed is derived from the ground speed rather than integrated. Wheelspin is added
        // on top: a longSlip of 0.5 adds 10 rad/s in the drive direction, which raises the
        // engine's rpm on the next sub-step.
        float roll = vLong / w.radius;
        if (locked) roll = 0f;
        else if (w.driven && longSlip > 0.3f) roll += MathF.Sign(driveTorque) * longSlip * 20f;
        w.angularVelocity = roll;
        return true;
    }

    /// <summary>A force against the sliding speed: the full <paramref name="force"/>, or just enough to stop within the sub-step.</summary>
    static float OpposeMotion(float speedAlong, float force, float hold)
    {
        float stop = hold * MathF.Abs(speedAlong);
        return -MathF.CopySign(MathF.Min(force, stop), speedAlong);
    }

    float WheelSteerAngle(VehicleWheel w)
    {
        int preset = presets?.currentPreset ?? 0;
        float lockDeg = SteerLimit(forwardSpeed) * steerApplied;
        if (preset == SteeringPresetSetter.SkidSteering) return 0f;
        if (preset == SteeringPresetSetter.CrabSteering) return w.steers || !w.front ? lockDeg * 0.6f : 0f;
        if (!w.steers || MathF.Abs(lockDeg) < 1e-3f) return 0f;
        // Ackermann: the inner wheel turns tighter about the common centre behind the rear axle.
        float radius = wheelbase / MathF.Tan(MathF.Abs(lockDeg) * Mathf.Deg2Rad);
        // Positive lock turns right, making the right wheel the inner one. With a 2.6 m wheelbase,
        // 1.6 m track and 30 degrees of lock, the radius is 4.5 m and the wheels turn about 35
        // degrees inside and 26 outside.
        bool inner = (lockDeg > 0f) != w.left;
        float r = inner ? radius - trackWidth * 0.5f : radius + trackWidth * 0.5f;
        float a = MathF.Atan(wheelbase / MathF.Max(0.1f, r)) * Mathf.Rad2Deg;
        return MathF.CopySign(a, lockDeg);
    }

    /// <summary>Skid steering turns by driving the two sides against each other.</summary>
    float SkidSteerDrive(VehicleWheel w, float load)
    {
        if ((presets?.currentPreset ?? 0) != SteeringPresetSetter.SkidSteering) return 0f;
        // Positive steering drives the left side forward and the right side back, turning the car
        // right. Throttle plays no part, so it can turn on the spot.
        return (w.left ? 1f : -1f) * steerApplied * grip * load * 0.5f;
    }

    void UpdateAirState(int grounded, float dt)
    {
        int before = groundedWheelCount;
        groundedWheelCount = grounded;
        if (grounded == 0)
        {
            airTime += dt;
            if (before > 0) LeftGround?.Invoke(this);
        }
        else
        {
            // Raised before airTime is cleared, so listeners get the full duration. A first
            // contact with no air time behind it raises nothing.
            if (before == 0 && airTime > 0f) Landed?.Invoke(this, airTime);
            airTime = 0f;
        }
    }

    void ApplyAir(Rigidbody rb)
    {
        // Velocity times speed makes drag grow with the square of speed: twice as fast means four
        // times the force.
        if (speed > 0.01f) rb.AddForce(-bodyVelocity * (dragFactor * speed));
    }

    void UpdateWheelVisuals(float dt)
    {
        foreach (var w in wheelArray)
        {
            var v = w.visual;
            if (v == null) continue;
            w.spinAngle = Mathf.Repeat(w.spinAngle + w.angularVelocity * dt * Mathf.Rad2Deg, 360f);
            // Compression can exceed 1 on the bump stop, hence the floor at 0; an airborne wheel
            // hangs at full travel.
            float drop = w.isGrounded ? MathF.Max(0f, w.suspensionTravel * (1f - w.compression)) : w.suspensionTravel;
            v.localPosition = w.visualRest - Vector3.UnitY * MathF.Min(drop, w.suspensionTravel);
            v.localRotation = VectorUtil.Euler(w.spinAngle, w.steerAngle, 0f);
        }
    }
}

public sealed partial class VehicleController
{
    // Body frame of the current sub-step, for the assist and flip control.
    internal Vector3 BodyUp => bodyUp;
    internal Vector3 BodyForward => bodyForward;
    internal Vector3 BodyRight => bodyRight;
    internal Vector3 BodyAngular => bodyAngular;
    internal float Wheelbase => wheelbase;
    /// <summary>Average steering angle of the steered wheels in degrees.</summary>
    internal float FrontSteerAngle
    {
        get
        {
            float sum = 0f; int n = 0;
            foreach (var w in wheelArray) if (w.steers) { sum += w.steerAngle; n++; }
            return n > 0 ? sum / n : 0f;
        }
    }
}
