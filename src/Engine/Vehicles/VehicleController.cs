using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>Drives one car: takes the driver's inputs and applies suspension, tyre, engine and air forces on
/// every physics sub-step. Sits on the car root next to its <see cref="Rigidbody"/>.</summary>
/// <remarks>The car's parts are found among its components at start: the <see cref="VehicleWheel"/>s (direct
/// children of the root), a <see cref="VehicleEngine"/>, one <see cref="Transmission"/>, and optionally a
/// <see cref="DriveAssist"/>, <see cref="FlipControl"/> and <see cref="SteeringPresetSetter"/>.</remarks>
public sealed partial class VehicleController : Behaviour, IPhysicsSubstepHandler
{
    // Inputs, written by the driver (keyboard, touch bridge, AI) ----------------------------------------------
    float accelValue, brakeValue, steerValue, handbrakeValue;

    /// <summary>Accelerate pedal 0..1.</summary>
    public float accelInput { get => accelValue; set => accelValue = Clamp01OrZero(value); }
    /// <summary>Brake pedal 0..1 (drives backwards when slow and <see cref="brakeReverses"/> is set).</summary>
    public float brakeInput { get => brakeValue; set => brakeValue = Clamp01OrZero(value); }
    /// <summary>Steering −1 (left) .. 1 (right); out-of-range values are clamped.</summary>
    public float steerInput { get => steerValue; set => steerValue = float.IsFinite(value) ? Mathf.Clamp(value, -1f, 1f) : 0f; }
    /// <summary>Handbrake 0..1.</summary>
    public float handbrakeInput { get => handbrakeValue; set => handbrakeValue = Clamp01OrZero(value); }
    /// <summary>Boost held.</summary>
    public bool boostInput;

    /// <summary>Makes the brake input drive the car backwards once it is (nearly) stopped.</summary>
    public bool brakeReverses = true;
    /// <summary>Inputs are ignored (the car coasts) while false.</summary>
    public bool canControl = true;

    // Tuning, set by the car factory from the catalogue --------------------------------------------------------
    /// <summary>Tyre friction coefficient of the car (peak force / load).</summary>
    public float grip = 1f;
    /// <summary>Half air density times drag area (N per (m/s)²).</summary>
    public float dragFactor = 0.4f;
    /// <summary>Rolling resistance coefficient (force / load).</summary>
    public float rollingResistance = 0.015f;
    /// <summary>Share of the tyre grip the brakes use at full pedal, kept below 1 so that the car still steers.</summary>
    public float brakeShare = 0.9f;
    /// <summary>Steering lock in degrees at low speed.</summary>
    public float maxSteerAngle = 36f;
    /// <summary>Share of the tyre grip the speed-limited steering lock asks for; lower keeps a driven front axle
    /// room to pull through a corner.</summary>
    public float steerLimitGrip = 0.85f;
    /// <summary>Least steering lock in degrees at any speed.</summary>
    public float highSpeedSteerAngle = 3f;
    /// <summary>Steering travel per second in input units.</summary>
    public float steerSpeed = 5f;
    /// <summary>Top speed backwards in m/s.</summary>
    public float maxReverseSpeed = 12f;
    /// <summary>The catalogue's top speed, for readouts and the AI.</summary>
    public float topSpeed = 50f;

    // State --------------------------------------------------------------------------------------------------
    public Rigidbody? rigid { get; private set; }
    public VehicleEngine? engine { get; private set; }
    public Transmission? transmission { get; private set; }
    public DriveAssist? assist { get; private set; }
    public FlipControl? flip { get; private set; }
    public SteeringPresetSetter? presets { get; private set; }
    public IReadOnlyList<VehicleWheel> wheels => wheelArray;

    /// <summary>Speed in m/s (magnitude of the velocity).</summary>
    public float speed { get; private set; }
    /// <summary>Signed speed along the car's nose in m/s.</summary>
    public float forwardSpeed { get; private set; }
    /// <summary>Sideways speed in m/s, positive to the right.</summary>
    public float sidewaysSpeed { get; private set; }
    /// <summary>Angle between the nose and the direction of travel in degrees, signed; 0 when slow.</summary>
    public float driftAngle { get; private set; }
    public int groundedWheelCount { get; private set; }
    public bool isGrounded => groundedWheelCount > 0;
    /// <summary>Seconds since the last wheel left the ground; 0 while any wheel touches.</summary>
    public float airTime { get; private set; }
    /// <summary>Steering after smoothing and the speed limit, −1..1 of the lock.</summary>
    public float steerApplied { get; private set; }
    /// <summary>Driving backwards (the brake pedal is the throttle).</summary>
    public bool reversing { get; private set; }
    public bool handbrakeOn => canControl && handbrakeValue > 0.1f;

    /// <summary>Up direction of the world (against gravity), used to orient cars placed by code.</summary>
    public Vector3 worldUp => VectorUtil.SafeNormalize(-Physics.gravity) is var u && u != Vector3.Zero ? u : Vector3.UnitY;

    // Engine readouts for the sound and the dashboard.
    public float engineRPM => engine?.engineRPM ?? 0f;
    public float maxEngineRPM => engine?.maxEngineRPM ?? 1f;

    /// <summary>Raised on the sub-step the last wheel leaves the ground.</summary>
    public event Action<VehicleController>? LeftGround;
    /// <summary>Raised on the sub-step a wheel touches again, with the seconds spent in the air.</summary>
    public event Action<VehicleController, float>? Landed;

    VehicleWheel[] wheelArray = Array.Empty<VehicleWheel>();
    float wheelbase = 2.5f, trackWidth = 1.5f;
    float steerSmoothed;
    bool registered;

    static float Clamp01OrZero(float v) => float.IsFinite(v) ? Mathf.Clamp01(v) : 0f;

    /// <summary>Sets all inputs at once (the AI and the input bridges).</summary>
    public void SetInputs(float accelerate, float brake, float steer, float handbrake, bool boost)
    {
        accelInput = accelerate;
        brakeInput = brake;
        steerInput = steer;
        handbrakeInput = handbrake;
        boostInput = boost;
    }

    protected internal override void Awake() => FindParts();

    /// <summary>Finds the car's parts again (after the factory adds or replaces some).</summary>
    public void FindParts()
    {
        rigid = GetComponent<Rigidbody>();
        engine = GetComponentInChildren<VehicleEngine>(true);
        transmission = GetComponentInChildren<Transmission>(true);
        assist = GetComponent<DriveAssist>();
        flip = GetComponent<FlipControl>();
        presets = GetComponent<SteeringPresetSetter>();
        wheelArray = GetComponentsInChildren<VehicleWheel>(true);
        foreach (var w in wheelArray)
        {
            w.mountLocal = transform.InverseTransformPoint(w.transform.position);
            if (w.visual != null) w.visualRest = w.visual.localPosition;
        }
        MeasureAxles();
        engine?.ResetState();
        transmission?.ResetState(false);
    }

    void MeasureAxles()
    {
        float frontZ = 0f, rearZ = 0f, leftX = 0f, rightX = 0f;
        int nf = 0, nr = 0, nl = 0, nrt = 0;
        foreach (var w in wheelArray)
        {
            if (w.front) { frontZ += w.mountLocal.Z; nf++; } else { rearZ += w.mountLocal.Z; nr++; }
            if (w.left) { leftX += w.mountLocal.X; nl++; } else { rightX += w.mountLocal.X; nrt++; }
        }
        if (nf > 0 && nr > 0) wheelbase = MathF.Max(0.5f, frontZ / nf - rearZ / nr);
        if (nl > 0 && nrt > 0) trackWidth = MathF.Max(0.5f, rightX / nrt - leftX / nl);
    }

    protected internal override void OnEnable()
    {
        Physics.AddSubstepHandler(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        if (registered) Physics.RemoveSubstepHandler(this);
        registered = false;
    }

    protected internal override void OnDestroy() => OnDisable();

    protected internal override void OnCloned()
    {
        registered = false;
        wheelArray = Array.Empty<VehicleWheel>();
    }

    protected internal override void LateUpdate() => UpdateWheelVisuals(Time.deltaTime);

    void IPhysicsSubstepHandler.OnPhysicsSubstep(float dt)
    {
        var rb = rigid;
        if (rb == null || rb.isKinematic || !isActiveAndEnabled) return;
        Step(rb, dt);
    }

    /// <summary>Restores the body (dents and loose parts) through the damage model, if the car has one.</summary>
    public void Repair() { }

    /// <summary>Puts the car upright on its wheels where it stands, keeping only its heading, at rest.</summary>
    public void ResetToWheels()
    {
        var rb = rigid;
        var rot = rb != null ? rb.rotation : transform.rotation;
        var fwd = VectorUtil.ProjectOnPlane(VectorUtil.Rotate(rot, Vector3.UnitZ), Vector3.UnitY);
        if (fwd.LengthSquared() < 1e-4f) fwd = VectorUtil.ProjectOnPlane(VectorUtil.Rotate(rot, Vector3.UnitY), Vector3.UnitY);
        var upright = VectorUtil.LookRotation(fwd.LengthSquared() < 1e-6f ? Vector3.UnitZ : fwd, Vector3.UnitY);
        var pos = rb != null ? rb.position : transform.position;
        float lift = 0f;
        foreach (var w in wheelArray) lift = MathF.Max(lift, -w.mountLocal.Y + w.rayLength);
        if (Physics.Raycast(pos + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 12f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, rb))
            pos = hit.point + Vector3.UnitY * (lift - 0.05f);
        else pos += Vector3.UnitY;
        if (rb != null)
        {
            rb.position = pos;
            rb.rotation = upright;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        else
        {
            transform.position = pos;
            transform.rotation = upright;
        }
        steerSmoothed = 0f;
        reversing = false;
        transmission?.ResetState(false);
        engine?.ResetState();
        flip?.CancelRighting();
    }
}
