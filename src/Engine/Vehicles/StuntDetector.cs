using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>Scores the car's drifts and jumps and tells the game at the end of every drift and at every landing
/// after a jump. The figures of the last drift and the last jump stay readable until the next one.</summary>
public sealed class StuntDetector : Behaviour
{
    public StuntTracker tracker { get; private set; } = new();

    public float driftScore => tracker.driftScore;
    /// <summary>Metres driven sideways in the current or last drift.</summary>
    public float driftDistance => tracker.driftDistance;
    /// <summary>Horizontal distance from take-off to landing of the last jump, in metres.</summary>
    public float jumpDistance => tracker.jumpDistance;
    /// <summary>Score of the last jump: air time, distance, flips, rolls and spins.</summary>
    public float stuntScore => tracker.stuntScore;
    public float airTime => tracker.airTime;
    public bool isDrifting => tracker.drifting;
    public bool isAirborne => tracker.airborne;

    /// <summary>Raised when a drift ends, with this detector (its figures describe that drift).</summary>
    public event Action<StuntDetector>? DriftEnded;
    /// <summary>Raised when the car lands after a jump.</summary>
    public event Action<StuntDetector>? Landed;

    VehicleController? car;

    protected internal override void Awake()
    {
        car = GetComponent<VehicleController>();
        tracker.DriftEnded += () => DriftEnded?.Invoke(this);
        tracker.JumpLanded += () => Landed?.Invoke(this);
    }

    protected internal override void OnCloned() => tracker = tracker.CopySettings();

    protected internal override void FixedUpdate()
    {
        // Looked up here too: a car assembled in an active object adds this detector before its controller, so
        // the controller is not there yet when Awake runs.
        var c = car ??= GetComponent<VehicleController>();
        var rb = c?.rigid;
        if (c == null || rb == null || !c.isActiveAndEnabled) return;
        var sample = new StuntSample
        {
            groundedWheels = c.groundedWheelCount,
            position = rb.worldCenterOfMass,
            speed = c.speed,
            driftAngle = c.driftAngle,
            localAngularVelocity = VectorUtil.Rotate(Quaternion.Conjugate(rb.rotation), rb.angularVelocity),
        };
        tracker.Step(sample, Time.fixedDeltaTime);
    }
}
