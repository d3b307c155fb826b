using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>One raycast wheel of a car: its setup and what it touched on the last physics sub-step.</summary>
/// <remarks>The wheel's object sits on the car root at the top of the suspension travel; the
/// <see cref="VehicleController"/> on the root casts its ray, applies its forces and moves <see cref="visual"/>.</remarks>
public sealed class VehicleWheel : Component
{
    // Setup ---------------------------------------------------------------------------------------------------
    public float radius = 0.34f;
    /// <summary>Suspension travel in metres below the mount.</summary>
    public float suspensionTravel = 0.22f;
    /// <summary>Spring rate in N/m.</summary>
    public float springRate = 35000f;
    /// <summary>Damper rate in N·s/m.</summary>
    public float damperRate = 3200f;
    public bool steers;
    public bool driven;
    /// <summary>Locked by the handbrake (the rear axle).</summary>
    public bool handbrakes;
    /// <summary>Whether the wheel sits at the front axle (for the anti-roll pairs and Ackermann angles).</summary>
    public bool front;
    /// <summary>Left side of the car (Ackermann inner/outer, anti-roll pairs).</summary>
    public bool left;
    /// <summary>Share of the car's tyre grip this wheel gets (1 = the car's grip).</summary>
    public float gripFactor = 1f;
    /// <summary>The spinning, steering wheel mesh, a child of this object.</summary>
    public Transform? visual;

    // State of the last sub-step ------------------------------------------------------------------------------
    public bool isGrounded { get; internal set; }
    /// <summary>Compression 0 (fully extended) .. 1 (at the end of travel); above 1 on the bump stop.</summary>
    public float compression { get; internal set; }
    /// <summary>Normal load in newtons.</summary>
    public float load { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    public Vector3 contactNormal { get; internal set; } = Vector3.UnitY;
    public Collider? contactCollider { get; internal set; }
    /// <summary>Steering angle in degrees (positive to the right).</summary>
    public float steerAngle { get; internal set; }
    /// <summary>Spin in rad/s, positive rolling forward.</summary>
    public float angularVelocity { get; internal set; }
    /// <summary>Longitudinal slip: 0 rolling, 1 at the grip limit (wheel spin or lock), above in a slide.</summary>
    public float longitudinalSlip { get; internal set; }
    /// <summary>Slip angle in degrees, signed.</summary>
    public float slipAngle { get; internal set; }
    /// <summary>Sideways sliding speed at the contact in m/s.</summary>
    public float lateralSpeed { get; internal set; }
    /// <summary>True while the tyre is at or beyond its grip (skid marks, smoke, screech).</summary>
    public bool isSliding { get; internal set; }

    internal Vector3 mountLocal;
    internal Vector3 pendingSuspension, pendingTyre, pendingTyrePoint;
    /// <summary>Roll of the drawn wheel about its axle in degrees, [0, 360) (what a recording of the run keeps).</summary>
    public float spinAngle { get; internal set; }
    internal Vector3 visualRest;

    /// <summary>Distance from the mount to the ground contact when the spring is fully extended.</summary>
    public float rayLength => suspensionTravel + radius;
}
