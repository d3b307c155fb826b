using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>Air control and uprighting: the driver's inputs turn the car in the air, the rotation correction
/// levels it, and with <see cref="stopFlip"/> a car stopped on its roof or side is put back on its wheels.</summary>
public sealed class FlipControl : Behaviour
{
    /// <summary>Air control strength per axis: x pitch (accelerate/brake), y yaw (steer), z roll (steer with handbrake).</summary>
    public Vector3 flipPower;
    /// <summary>Levelling in the air per axis: x pitch, y yaw damping, z roll.</summary>
    public Vector3 rotationCorrection = new(5f, 1f, 10f);
    /// <summary>Rights a car stopped on its roof or side.</summary>
    public bool stopFlip = true;
    /// <summary>Seconds a car must lie still on its roof before it is righted.</summary>
    public float stopFlipDelay = 0.5f;

    /// <summary>True while the car is being put back on its wheels.</summary>
    public bool righting { get; private set; }

    const float PowerScale = 0.4f, CorrectionScale = 0.6f;
    float stuckTime, rightingTime;

    internal void CancelRighting()
    {
        righting = false;
        stuckTime = rightingTime = 0f;
    }

    internal void Apply(VehicleController car, Rigidbody rb, float dt)
    {
        if (!isActiveAndEnabled) return;
        var up = car.BodyUp;
        if (car.groundedWheelCount == 0 && car.airTime > 0.1f && !righting) AirControl(car, rb, up);
        Uprighting(car, rb, up, dt);
    }

    void AirControl(VehicleController car, Rigidbody rb, Vector3 up)
    {
        float factor = car.assist != null && car.assist.isActiveAndEnabled ? car.assist.airControlFactor : 1f;
        float pitch = car.canControl ? car.accelInput - car.brakeInput : 0f;
        float steer = car.canControl ? car.steerInput : 0f;
        float hb = car.canControl ? car.handbrakeInput : 0f;
        var local = new Vector3(pitch * flipPower.X, steer * (1f - hb) * flipPower.Y, steer * hb * flipPower.Z) * (PowerScale * factor);
        var rot = rb.rotation;
        if (local != Vector3.Zero) rb.AddTorque(VectorUtil.Rotate(rot, local), ForceMode.Acceleration);

        if (rotationCorrection == Vector3.Zero) return;
        // Level pitch and roll towards the world's up and damp the spin, each axis by its own weight,
        // easing off while the driver asks for that axis.
        var inv = Quaternion.Conjugate(rot);
        var err = VectorUtil.Rotate(inv, Vector3.Cross(up, Vector3.UnitY));
        var ang = VectorUtil.Rotate(inv, car.BodyAngular);
        float freeX = 1f - MathF.Min(1f, MathF.Abs(pitch) * (flipPower.X != 0f ? 1f : 0f));
        float freeZ = 1f - MathF.Min(1f, MathF.Abs(steer * hb) * (flipPower.Z != 0f ? 1f : 0f));
        var c = rotationCorrection * CorrectionScale;
        var corr = new Vector3(
            (err.X * c.X * 2f - ang.X * c.X * 0.6f) * freeX,
            -ang.Y * c.Y,
            (err.Z * c.Z * 2f - ang.Z * c.Z * 0.6f) * freeZ);
        rb.AddTorque(VectorUtil.Rotate(rot, corr), ForceMode.Acceleration);
    }

    void Uprighting(VehicleController car, Rigidbody rb, Vector3 up, float dt)
    {
        float upDot = Vector3.Dot(up, Vector3.UnitY);
        if (!righting)
        {
            bool stuck = stopFlip && upDot < 0.35f && car.groundedWheelCount < 2 && car.speed < 1.5f;
            stuckTime = stuck ? stuckTime + dt : 0f;
            if (stuckTime >= stopFlipDelay) { righting = true; rightingTime = 0f; }
            return;
        }
        rightingTime += dt;
        if (upDot > 0.93f || rightingTime > 2.5f)
        {
            rb.angularVelocity *= 0.2f;
            CancelRighting();
            return;
        }
        // Lift clear of the ground first, then roll over about the car's long axis (or pitch when nose-down).
        var v = rb.velocity;
        if (rightingTime < 0.35f) rb.velocity = new Vector3(v.X * 0.9f, MathF.Max(v.Y, 3.2f), v.Z * 0.9f);
        var axis = Vector3.Cross(up, Vector3.UnitY);
        if (axis.LengthSquared() < 1e-4f) axis = car.BodyForward;
        float angle = MathF.Acos(Mathf.Clamp(upDot, -1f, 1f));
        rb.angularVelocity = Vector3.Normalize(axis) * Mathf.Clamp(angle * 4f, 1f, 5f);
    }
}
