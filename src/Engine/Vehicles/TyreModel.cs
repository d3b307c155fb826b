namespace Stuntfield.Engine.Vehicles;

/// <summary>Saturating tyre curve: force rises steeply with slip, peaks, then falls a little into a slide.</summary>
/// <remarks>Shape of the classic "magic formula" with fixed coefficients; the per-car grip scales the peak.
/// Slip is normalised so that 1 is the peak: slip ratio / <see cref="PeakSlipRatio"/> or slip angle /
/// <see cref="PeakSlipAngle"/>.</remarks>
public static class TyreModel
{
    /// <summary>Slip ratio of the longitudinal force peak.</summary>
    public const float PeakSlipRatio = 0.12f;
    /// <summary>Slip angle (radians) of the lateral force peak, about 8 degrees.</summary>
    public const float PeakSlipAngle = 0.14f;
    /// <summary>Share of the peak force left in a full slide.</summary>
    public const float SlideShare = 0.78f;

    /// <summary>Force factor in −1..1 for a normalised slip (1 = at the peak, sign kept).</summary>
    public static float Curve(float normalisedSlip)
    {
        float s = MathF.Abs(normalisedSlip);
        float f;
        if (s <= 1f)
        {
            // Smooth rise with zero curvature at the peak: 1 − (1 − s)².
            float u = 1f - s;
            f = 1f - u * u;
        }
        else
        {
            // Falls off towards the sliding share.
            float k = MathF.Min((s - 1f) / 3f, 1f);
            f = 1f - (1f - SlideShare) * k * (2f - k);
        }
        return MathF.CopySign(f, normalisedSlip);
    }

    /// <summary>Scales a requested force pair onto the friction ellipse of the given maximum.</summary>
    /// <returns>True when the pair had to be cut (the tyre is sliding).</returns>
    public static bool ClampToFrictionCircle(ref float longitudinal, ref float lateral, float maxForce)
    {
        float sq = longitudinal * longitudinal + lateral * lateral;
        if (sq <= maxForce * maxForce || sq <= 0f) return false;
        float k = maxForce / MathF.Sqrt(sq);
        longitudinal *= k;
        lateral *= k;
        return true;
    }

    /// <summary>Slip angle in radians between the wheel's heading and its ground velocity.</summary>
    /// <remarks>The forward speed is floored so that a car at rest does not get infinite slip from a tiny sideways drift.</remarks>
    public static float SlipAngle(float forwardSpeed, float sidewaysSpeed, float lowSpeedFloor = 3f) =>
        MathF.Atan2(sidewaysSpeed, MathF.Max(MathF.Abs(forwardSpeed), lowSpeedFloor));
}
