/*
 * Turns linear progress into an eased blend factor with one stateless function, called by
 * animation tracks and coroutine tweens with elapsed time over duration.
 */
namespace Stuntfield.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InBack, OutBack, OutElastic, OutBounce, SmoothStep }

/// <summary>Easing curves over t in 0..1 (0 → 0, 1 → 1).</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        // Holds the start value before a track begins (negative t) and the end value when a frame
        // overshoots.
        t = Math.Clamp(t, 0f, 1f);
        // Lets results leave 0..1: at t = 0.5, InBack gives about -0.088 and OutBack about 1.088.
        const float back = 1.70158f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InBack: return (back + 1f) * t * t * t - back * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + (back + 1f) * u * u * u + back * u * u; }
            case Ease.OutElastic:
                // Without the early return, t = 1 would give about 1.0005.
                return t is 0f or 1f ? t : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBounce:
            {
                // Four parabolas that meet at 1; each shift of t centres one on its low point,
                // such as 0.75.
                const float n = 7.5625f, d = 2.75f;
                if (t < 1f / d) return n * t * t;
                if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                t -= 2.625f / d; return n * t * t + 0.984375f;
            }
            case Ease.SmoothStep: return t * t * (3f - 2f * t);
            default: return t;
        }
    }
}
