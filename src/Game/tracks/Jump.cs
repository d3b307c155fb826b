namespace Stuntfield.Tracks;

/// <summary>Ballistic jump arithmetic for gaps: a car leaving a take-off at <c>angle</c> degrees that must come
/// down <c>drop</c> metres lower, under gravity <c>g</c> (no air drag).</summary>
public static class Jump
{
    public const float Gravity = 9.81f;
    /// <summary>The gravity of a <c>Gravitytest</c> section whose <c>check</c> is clear: 1 unit/s² down.</summary>
    public const float SectionGravity = 1f;

    /// <summary>Horizontal distance flown before the car is <paramref name="drop"/> below its take-off.</summary>
    public static float Range(float speed, float angleDegrees, float drop, float g = Gravity)
    {
        float a = angleDegrees * MathF.PI / 180f;
        float vy = speed * MathF.Sin(a), vx = speed * MathF.Cos(a);
        float disc = vy * vy + 2f * g * drop;
        if (disc < 0f) return 0f; // never comes down that far below: the landing is out of reach above
        return vx * (vy + MathF.Sqrt(disc)) / g;
    }

    /// <summary>Take-off speed whose arc passes exactly through the landing edge (length ahead, drop below);
    /// NaN when no speed does (flat take-off with nothing to fall).</summary>
    public static float SpeedToClear(float length, float angleDegrees, float drop, float g = Gravity)
    {
        float a = angleDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a);
        float denom = 2f * c * c * (length * MathF.Tan(a) + drop);
        return denom <= 1e-4f ? float.NaN : MathF.Sqrt(g * length * length / denom);
    }

    /// <summary>Height above the take-off at horizontal distance x for a take-off speed.</summary>
    public static float Height(float x, float speed, float angleDegrees, float g = Gravity)
    {
        float a = angleDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a);
        return x * MathF.Tan(a) - g * x * x / (2f * speed * speed * c * c);
    }

    /// <summary>Slope dy/dx of that arc at x.</summary>
    public static float Slope(float x, float speed, float angleDegrees, float g = Gravity)
    {
        float a = angleDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a);
        return MathF.Tan(a) - g * x / (speed * speed * c * c);
    }

    /// <summary>Highest take-off speed whose landing still falls within <paramref name="reach"/> metres.</summary>
    public static float SpeedForRange(float reach, float angleDegrees, float drop, float g = Gravity)
    {
        float lo = 0f, hi = 200f;
        if (Range(hi, angleDegrees, drop, g) <= reach) return hi;
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Range(mid, angleDegrees, drop, g) <= reach) lo = mid; else hi = mid;
        }
        return lo;
    }
}
