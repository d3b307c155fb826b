namespace Stuntfield.Tracks;

public sealed partial class TrackLayout
{
    /// <summary>Cruise speed of the reference driver: the slowest car's top speed with a margin.</summary>
    public const float ReferenceCruise = 35f;
    public const float ReferenceAcceleration = 6f;
    public const float ReferenceBraking = 9f;

    /// <summary>Speed at each sample of a driver who starts from rest, keeps to each segment's
    /// <see cref="TrackSpan.MaxSpeed"/> and <paramref name="cruise"/>, and coasts through the air.</summary>
    public float[] SpeedProfile(float cruise = ReferenceCruise, float acceleration = ReferenceAcceleration, float braking = ReferenceBraking)
    {
        int n = samples.Count;
        var cap = new float[n];
        for (int i = 0; i < n; i++) cap[i] = MathF.Min(cruise, spans[samples[i].Segment].MaxSpeed);
        var v = new float[n];
        v[0] = 0f;
        for (int i = 1; i < n; i++)
        {
            float ds = samples[i].Distance - samples[i - 1].Distance;
            v[i] = (samples[i].Flags & TrackFlags.Airborne) != 0
                ? v[i - 1]
                : MathF.Min(cap[i], MathF.Sqrt(v[i - 1] * v[i - 1] + 2f * acceleration * ds));
        }
        for (int i = n - 2; i >= 0; i--)
        {
            if ((samples[i + 1].Flags & TrackFlags.Airborne) != 0) continue; // no braking in the air
            float ds = samples[i + 1].Distance - samples[i].Distance;
            v[i] = MathF.Min(v[i], MathF.Sqrt(v[i + 1] * v[i + 1] + 2f * braking * ds));
        }
        return v;
    }

    /// <summary>Seconds the reference driver of <see cref="SpeedProfile"/> takes from the platform edge to the finish.</summary>
    public float ReferenceTime(float cruise = ReferenceCruise)
    {
        var v = SpeedProfile(cruise);
        float t = 0f;
        for (int i = 1; i < samples.Count; i++)
        {
            float ds = samples[i].Distance - samples[i - 1].Distance;
            t += ds / MathF.Max(1f, 0.5f * (v[i] + v[i - 1]));
        }
        return t;
    }
}
