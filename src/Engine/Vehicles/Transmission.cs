namespace Stuntfield.Engine.Vehicles;

/// <summary>What joins the engine to the driven wheels: a <see cref="Gearbox"/> or a <see cref="CVT"/>.</summary>
public abstract class Transmission : Component
{
    /// <summary>Shifts by itself; a manual gearbox waits for <see cref="Gearbox.ShiftUp"/> and <see cref="Gearbox.ShiftDown"/>.</summary>
    public bool automatic = true;
    /// <summary>Fixed ratio of the differential.</summary>
    public float finalDrive = 3.6f;
    /// <summary>Share of the engine torque that reaches the wheels.</summary>
    public float efficiency = 0.9f;
    /// <summary>Driving backwards.</summary>
    public bool reverse { get; internal set; }

    /// <summary>Overall ratio engine rpm / wheel rpm, unsigned; 0 while the clutch is open during a shift.</summary>
    public abstract float overallRatio { get; }

    /// <summary>Advances one physics sub-step with the engine's rpm and the driven wheels' rpm (unsigned).</summary>
    public abstract void Step(float dt, VehicleEngine engine, float wheelRpm, float throttle);

    /// <summary>Picks the gear or ratio for a standing start, forward or backward.</summary>
    public abstract void ResetState(bool backwards);
}

/// <summary>A stepped gearbox, shifting by itself when <see cref="Transmission.automatic"/> is set.</summary>
public sealed class Gearbox : Transmission
{
    public float[] gears = { 3.4f, 2.1f, 1.5f, 1.15f, 0.92f };
    public float reverseRatio = 3.2f;
    /// <summary>Index into <see cref="gears"/> (0 = first gear).</summary>
    public int currentGear;
    /// <summary>Seconds with the clutch open on a shift.</summary>
    public float shiftTime = 0.12f;
    /// <summary>Upshift above this rpm share of the maximum.</summary>
    public float upshiftShare = 0.93f;
    /// <summary>Downshift below this rpm share.</summary>
    public float downshiftShare = 0.45f;

    float shiftTimer, cooldown;

    public bool shifting => shiftTimer > 0f;
    public int gearCount => gears.Length;

    public override float overallRatio => shifting ? 0f : (reverse ? reverseRatio : gears[Math.Clamp(currentGear, 0, gears.Length - 1)]) * finalDrive;

    public override void Step(float dt, VehicleEngine engine, float wheelRpm, float throttle)
    {
        if (shiftTimer > 0f) shiftTimer -= dt;
        if (cooldown > 0f) cooldown -= dt;
        if (!automatic || reverse || shifting || cooldown > 0f) return;
        float rpmShare = wheelRpm * gears[currentGear] * finalDrive / engine.maxEngineRPM;
        if (rpmShare > upshiftShare && currentGear < gears.Length - 1 && throttle > 0.05f) Shift(+1);
        else if (rpmShare < downshiftShare && currentGear > 0)
        {
            // Only drop a gear when the lower one would not throw the engine past the upshift point.
            float lower = wheelRpm * gears[currentGear - 1] * finalDrive / engine.maxEngineRPM;
            if (lower < upshiftShare * 0.9f) Shift(-1);
        }
    }

    void Shift(int by)
    {
        currentGear = Math.Clamp(currentGear + by, 0, gears.Length - 1);
        shiftTimer = shiftTime;
        cooldown = shiftTime + 0.35f;
    }

    public void ShiftUp() { if (!reverse && currentGear < gears.Length - 1) Shift(+1); }
    public void ShiftDown() { if (!reverse && currentGear > 0) Shift(-1); }

    public override void ResetState(bool backwards)
    {
        reverse = backwards;
        currentGear = 0;
        shiftTimer = cooldown = 0f;
    }
}

/// <summary>A continuously variable transmission: holds the engine near its power peak under throttle.</summary>
public sealed class CVT : Transmission
{
    public float minRatio = 0.5f;
    public float maxRatio = 2.8f;
    public float reverseRatio = 2.8f;
    /// <summary>How fast the ratio may change, per second.</summary>
    public float ratioRate = 4f;
    /// <summary>Current ratio, excluding the final drive (the dashboard shows it).</summary>
    public float currentRatio = 2.8f;

    public override float overallRatio => (reverse ? reverseRatio : currentRatio) * finalDrive;

    public override void Step(float dt, VehicleEngine engine, float wheelRpm, float throttle)
    {
        if (reverse) return;
        // Light throttle aims lower in the rev range, full throttle at the power peak.
        float targetRpm = engine.maxEngineRPM * Mathf.Lerp(0.35f, EngineCurve.PeakPowerAt, throttle);
        float wanted = wheelRpm > 1f ? targetRpm / (wheelRpm * finalDrive) : maxRatio;
        wanted = Mathf.Clamp(wanted, minRatio, maxRatio);
        currentRatio = Mathf.MoveTowards(currentRatio, wanted, ratioRate * dt);
    }

    public override void ResetState(bool backwards)
    {
        reverse = backwards;
        currentRatio = maxRatio;
    }
}
