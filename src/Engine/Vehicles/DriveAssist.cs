using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>Driving aids: yaw stability, downforce, anti-roll bars and a level landing after jumps.</summary>
/// <remarks>Enabled or disabled as a whole (the game's assist setting). Applied by the
/// <see cref="VehicleController"/> on every physics sub-step.</remarks>
public sealed class DriveAssist : Behaviour
{
    /// <summary>How fast the yaw rate is pulled towards the rate the steering asks for, per second.</summary>
    public float stability = 3.5f;
    /// <summary>Downforce in N per (m/s)² while on the ground.</summary>
    public float downforce = 1.2f;
    /// <summary>Anti-roll bar stiffness in N/m of compression difference across an axle.</summary>
    public float antiRoll = 18000f;
    /// <summary>Levelling strength in the air before a landing.</summary>
    public float landingStabilisation = 6f;
    /// <summary>Stunt handling: more air control and stronger levelling near a landing, none high in the air.</summary>
    public bool stuntHandling;

    /// <summary>Air control multiplier the flip control reads in stunt handling.</summary>
    public float airControlFactor => stuntHandling ? 1.6f : 1f;

    internal void Apply(VehicleController car, Rigidbody rb, float dt)
    {
        if (!isActiveAndEnabled) return;
        var up = car.BodyUp;
        if (car.groundedWheelCount >= 2) Grounded(car, rb, up);
        else if (car.groundedWheelCount == 0 && car.airTime > 0.1f) Airborne(car, rb, up);
        AntiRoll(car, rb, up);
    }

    void Grounded(VehicleController car, Rigidbody rb, Vector3 up)
    {
        float v = car.speed;
        rb.AddForce(-up * (downforce * v * v));
        if (v < 3f) return;
        float yawRate = Vector3.Dot(car.BodyAngular, up);
        float steer = car.FrontSteerAngle * Mathf.Deg2Rad;
        float desired = car.forwardSpeed * MathF.Tan(steer) / car.Wheelbase;
        float limit = car.grip * 9.81f / MathF.Max(v, 1f) * 0.9f;
        desired = Mathf.Clamp(desired, -limit, limit);
        float gain = stability * (car.handbrakeOn ? 0.12f : 1f);
        rb.AddTorque(up * (-(yawRate - desired) * gain), ForceMode.Acceleration);
    }

    void Airborne(VehicleController car, Rigidbody rb, Vector3 up)
    {
        float strength = landingStabilisation;
        bool nearGround = Physics.Raycast(rb.worldCenterOfMass, -Vector3.UnitY, out _, 5f, car.wheelRayMask, QueryTriggerInteraction.Ignore, rb);
        if (stuntHandling) strength = nearGround ? strength * 2f : 0f;
        else if (!nearGround) strength *= 0.5f;
        if (strength <= 0f) return;
        Level(rb, up, Vector3.UnitY, car.BodyAngular, strength);
    }

    /// <summary>Turns the body's up towards <paramref name="target"/>, damping pitch and roll but leaving yaw free.</summary>
    internal static void Level(Rigidbody rb, Vector3 up, Vector3 target, Vector3 angular, float strength)
    {
        var axis = Vector3.Cross(up, target);
        float sin = axis.Length();
        float cos = Vector3.Dot(up, target);
        float angle = MathF.Atan2(sin, cos);
        var dir = sin > 1e-5f ? axis / sin : Vector3.Zero;
        var tilt = angular - target * Vector3.Dot(angular, target);
        var accel = dir * (angle * strength) - tilt * (strength * 0.5f);
        rb.AddTorque(accel, ForceMode.Acceleration);
    }

    void AntiRoll(VehicleController car, Rigidbody rb, Vector3 up)
    {
        var wheels = car.wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var a = wheels[i];
            if (!a.left) continue;
            for (int j = 0; j < wheels.Count; j++)
            {
                var b = wheels[j];
                if (b.left || b.front != a.front || !(a.isGrounded || b.isGrounded)) continue;
                float diff = (a.compression * a.suspensionTravel) - (b.compression * b.suspensionTravel);
                float f = antiRoll * diff;
                if (a.isGrounded) rb.AddForceAtPosition(up * f, a.contactPoint);
                if (b.isGrounded) rb.AddForceAtPosition(-up * f, b.contactPoint);
                break;
            }
        }
    }
}
