using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>A screen-space blur streaking out from a centre, on the camera it sits on (the boost effect).</summary>
/// <remarks>Drawn as a post pass at qualities with post effects; an intensity of 0 costs nothing.</remarks>
public sealed class RadialBlur : Behaviour
{
    public const float MaxIntensity = 0.12f;
    float intensityValue;

    /// <summary>Strength 0..0.12 (values outside are clamped).</summary>
    public float intensity { get => intensityValue; set => intensityValue = Mathf.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxIntensity); }
    /// <summary>Centre of the streaks in viewport coordinates (0..1, origin bottom-left).</summary>
    public Vector2 center = new(0.5f, 0.5f);
    public int samples = 8;
}
