namespace Stuntfield.Engine.Vehicles;

/// <summary>Engine torque by rpm, shaped like a petrol engine: modest at idle, peak in the mid range, easing at the top.</summary>
public static class EngineCurve
{
    /// <summary>Rpm fraction (of the maximum) where the torque peaks.</summary>
    public const float PeakTorqueAt = 0.55f;
    /// <summary>Rpm fraction where the power peaks, the point a continuously variable transmission holds.</summary>
    public const float PeakPowerAt = 0.85f;

    /// <summary>Torque share 0..1 at an rpm fraction 0..1 of the maximum.</summary>
    public static float TorqueShare(float rpmFraction)
    {
        float x = Mathf.Clamp01(rpmFraction);
        if (x < PeakTorqueAt)
        {
            float t = x / PeakTorqueAt;
            return 0.62f + 0.38f * t * (2f - t);
        }
        float u = (x - PeakTorqueAt) / (1f - PeakTorqueAt);
        return 1f - 0.22f * u * u;
    }

    /// <summary>The peak torque (N·m) that gives <paramref name="peakPowerWatts"/> at the power peak.</summary>
    public static float TorqueForPower(float peakPowerWatts, float maxRpm)
    {
        float omega = PeakPowerAt * maxRpm * RpmToRadians;
        return peakPowerWatts / (omega * TorqueShare(PeakPowerAt));
    }

    public const float RpmToRadians = 2f * MathF.PI / 60f;
}
