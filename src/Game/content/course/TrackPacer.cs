using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Tracks;

namespace Stuntfield.Content.Course;

/// <summary>Keeps every computer driver on the track (the autopilot and race opponents) under the speeds the road
/// ahead allows: the follow-AI brakes for flat corners by itself, but not for loop entries or jumps that would
/// overshoot their landing.</summary>
public sealed class TrackPacer : Behaviour
{
    public const float Braking = 7f, Horizon = 90f;
    public BuiltTrack? track;
    readonly List<FollowAIDriver> drivers = new();
    float nextScan;
    float[] along = Array.Empty<float>();
    Vector3[] ups = Array.Empty<Vector3>();
    bool[] safe = Array.Empty<bool>();

    protected override void FixedUpdate()
    {
        var t = track;
        if (t == null || t.centerLine.Count < 2) return;
        if (along.Length != t.centerLine.Count)
        {
            along = new float[t.centerLine.Count];
            for (int i = 1; i < along.Length; i++) along[i] = along[i - 1] + Vector3.Distance(t.centerLine[i - 1], t.centerLine[i]);
        }
        if (Time.time >= nextScan)
        {
            nextScan = Time.time + 0.5f;
            drivers.Clear();
            drivers.AddRange(FindObjectsOfType<FollowAIDriver>());
        }
        foreach (var ai in drivers)
            if (ai != null && !ai.IsDestroyed && ai.isActiveAndEnabled && ai.hasPath) Pace(ai);
    }

    /// <summary>Hands the road's frame to a driver that follows this track's centre line, so it steers in the road
    /// surface through loops and is never put back inside one.</summary>
    void Pace(FollowAIDriver ai)
    {
        ai.maxSpeed = Allowed(ai.progress);
        GiveFrames(ai);
    }

    /// <summary>Hands the road's frame to a driver following this track's centre line that has none yet (the
    /// player's rescue uses it to never put the car back inside a loop).</summary>
    public void GiveFrames(FollowAIDriver ai)
    {
        var t = track;
        if (t == null || ai.hasFrames || ai.sourceCount != t.centerLine.Count) return;
        if (along.Length != t.centerLine.Count)
        {
            along = new float[t.centerLine.Count];
            for (int i = 1; i < along.Length; i++) along[i] = along[i - 1] + Vector3.Distance(t.centerLine[i - 1], t.centerLine[i]);
        }
        if (ups.Length != along.Length) Frames(t);
        ai.SetPathFrames(ups, safe);
    }

    void Frames(BuiltTrack t)
    {
        ups = new Vector3[t.centerLine.Count];
        safe = new bool[t.centerLine.Count];
        Array.Fill(ups, Vector3.UnitY);
        var samples = t.layout?.Samples;
        // The line is a lead-in across the platform, the layout's samples, then the run-out.
        int lead = samples == null ? -1 : t.centerLine.FindIndex(p => Vector3.DistanceSquared(p, samples[0].Position) < 1e-6f);
        for (int i = 0; i < ups.Length; i++)
        {
            int k = i - lead;
            if (lead >= 0 && k >= 0 && k < samples!.Count) ups[i] = samples[k].Up;
            safe[i] = (t.centerLineFlags[i] & (TrackFlags.Loop | TrackFlags.Airborne)) == 0;
        }
    }

    /// <summary>The highest speed from which the driver can still slow to every cap within the horizon ahead.</summary>
    public float Allowed(float progress)
    {
        var caps = track!.centerLineMaxSpeeds;
        int i = Index(progress);
        float best = TrackLayout.TopSpeed;
        for (int k = i; k < along.Length && along[k] - progress <= Horizon; k++)
        {
            float d = MathF.Max(0f, along[k] - progress);
            best = MathF.Min(best, MathF.Sqrt(caps[k] * caps[k] + 2f * Braking * d));
        }
        return MathF.Max(best, 8f);
    }

    int Index(float progress)
    {
        int i = Array.BinarySearch(along, progress);
        return i < 0 ? Math.Max(0, ~i - 1) : i;
    }
}
