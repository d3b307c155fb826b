using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Tracks;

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

    /// <summary>In a loop the driver looks only a little ahead: a far aim point lies behind the car's nose there
    /// and would swing the wheel to full lock.</summary>
    void Pace(FollowAIDriver ai)
    {
        ai.maxSpeed = Allowed(ai.progress);
        int i = Index(ai.progress);
        bool loop = false;
        for (int k = Math.Max(0, i - 2); k < Math.Min(along.Length, i + 6); k++)
            if ((track!.centerLineFlags[k] & TrackFlags.Loop) != 0) loop = true;
        ai.lookAhead = loop ? 2.5f : 5f;
        ai.lookAheadPerSpeed = loop ? 0.08f : 0.45f;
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
