namespace Stuntfield.Engine.Vehicles;

/// <summary>The car's engine: torque curve with a rev limiter, rpm for the sound, and the boost reserve.</summary>
public sealed class VehicleEngine : Component
{
    /// <summary>Peak power in watts.</summary>
    public float maxPower = 90000f;
    public float idleRPM = 900f;
    public float maxEngineRPM = 6500f;
    /// <summary>Engine drag at closed throttle as a share of the peak torque, at the rev limit.</summary>
    public float engineBraking = 0.12f;
    /// <summary>Rpm the engine runs up to while the clutch slips at a standing start.</summary>
    public float launchRPMShare = 0.45f;

    public float boost = 3f;
    /// <summary>Seconds of boost when full; 0 for a car without boost.</summary>
    public float maxBoost = 3f;
    /// <summary>Boost used per second while boosting.</summary>
    public float boostDrainRate = 1f;
    /// <summary>Boost regained per second while not boosting.</summary>
    public float boostRefillRate = 0.25f;
    /// <summary>Forward push of the boost in m/s², independent of gear and rev limit.</summary>
    public float boostAcceleration = 6f;

    public float engineRPM { get; private set; }
    /// <summary>True on the physics steps where boost pushes the car.</summary>
    public bool boosting { get; private set; }
    /// <summary>Torque at the crankshaft on the last step (N·m), negative while engine braking.</summary>
    public float torque { get; private set; }
    public float throttle { get; private set; }
    /// <summary>True while the rev limiter cuts the torque.</summary>
    public bool onLimiter { get; private set; }

    public float peakTorque => EngineCurve.TorqueForPower(maxPower, maxEngineRPM);

    protected internal override void OnCloned() => engineRPM = idleRPM;

    /// <summary>Advances the engine one physics sub-step and returns the crank torque.</summary>
    /// <param name="wheelRpm">Rpm of the driven wheels from their ground speed (unsigned).</param>
    /// <param name="ratio">Overall ratio engine to wheel (unsigned); 0 while the clutch is open.</param>
    public float Step(float dt, float throttleInput, float wheelRpm, float ratio)
    {
        throttle = Mathf.Clamp01(throttleInput);
        float fromWheels = wheelRpm * ratio;
        float launch = ratio > 0f ? Mathf.Lerp(idleRPM, maxEngineRPM * launchRPMShare, throttle) : Mathf.Lerp(idleRPM, maxEngineRPM, throttle);
        float target = MathF.Max(fromWheels, launch);
        // The engine follows the wheels at once when coupled; a free-revving engine spins up and down quickly.
        engineRPM = ratio > 0f && fromWheels >= launch ? target : Mathf.MoveTowards(MathF.Max(engineRPM, idleRPM), target, maxEngineRPM * 3f * dt);
        engineRPM = Mathf.Clamp(engineRPM, idleRPM, maxEngineRPM * 1.05f);

        float fraction = engineRPM / maxEngineRPM;
        // Soft cut over the last 2 % so the limiter does not chatter between sub-steps.
        float cut = Mathf.Clamp01((maxEngineRPM - fromWheels) / (0.02f * maxEngineRPM));
        onLimiter = cut < 1f && throttle > 0f;
        float drive = peakTorque * EngineCurve.TorqueShare(fraction) * throttle * cut;
        float braking = peakTorque * engineBraking * fraction * (1f - throttle);
        torque = drive - braking;
        return torque;
    }

    /// <summary>Uses or refills the boost reserve; returns whether boost pushes this step.</summary>
    public bool StepBoost(float dt, bool wanted)
    {
        boosting = wanted && maxBoost > 0f && boost > 0f;
        if (boosting) boost = MathF.Max(0f, boost - boostDrainRate * dt);
        else boost = MathF.Min(maxBoost, boost + boostRefillRate * dt);
        return boosting;
    }

    /// <summary>Back to idle with a full boost reserve.</summary>
    public void ResetState()
    {
        engineRPM = idleRPM;
        boost = maxBoost;
        boosting = false;
        torque = 0f;
    }
}
