using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Replay;

/// <summary>What the car was doing at one instant of a recorded run.</summary>
[Flags]
public enum PoseFlags : byte
{
    None = 0,
    Boost = 1,
    /// <summary>No wheel touches the ground.</summary>
    Airborne = 2,
}

/// <summary>One recorded instant: the car's pose, the drawn wheels' spin and steer, its speed and what it was doing.</summary>
/// <param name="Spin">Roll of the wheels about their axles, degrees [0, 360).</param>
/// <param name="Steer">Angle of the steered wheels, degrees, positive to the right.</param>
/// <param name="Speed">Metres per second.</param>
public readonly record struct RunPose(Vector3 Position, Quaternion Rotation, float Spin, float Steer, float Speed, PoseFlags Flags)
{
    public bool Boosting => (Flags & PoseFlags.Boost) != 0;
    public bool Airborne => (Flags & PoseFlags.Airborne) != 0;
}

/// <summary>Why a run went wrong at a moment: the car fell off (the level failed), was put back on the road by
/// itself (stuck or on its roof), or the player reset it.</summary>
public enum IncidentKind : byte { Fall = 1, PutBack = 2, Reset = 3 }

public readonly record struct Incident(IncidentKind Kind, float Time);

/// <summary>A run of a career level as poses at a fixed rate from the start signal: the ghost's and the replay's
/// source. Frame k was taken <see cref="Interval"/> × k seconds into the run.</summary>
/// <remarks>The buffer is made once at its full size, so recording a run makes no garbage; a run longer than
/// <see cref="MaxSeconds"/> keeps its first <see cref="MaxSeconds"/>.</remarks>
public sealed class RunRecording
{
    /// <summary>Poses per second; physics runs at 50 steps a second, so every second step is kept.</summary>
    public const int Rate = 25;
    public const float Interval = 1f / Rate;
    /// <summary>Longest run kept: a quarter of an hour.</summary>
    public const int MaxSeconds = 15 * 60;
    public const int MaxFrames = MaxSeconds * Rate;
    /// <summary>At most this many falls and put-backs are remembered (the crash coach looks at the last).</summary>
    public const int MaxIncidents = 64;

    readonly RunPose[] frames;
    readonly Incident[] incidents = new Incident[MaxIncidents];
    int incidentCount;

    /// <summary>The level the run was driven on, and with which car.</summary>
    public string Mode { get; set; } = "";
    public int Level { get; set; }
    public int Car { get; set; }
    /// <summary>The run's time in hundredths from the start signal to the finish crossing; 0 when it did not finish.</summary>
    public int Centiseconds { get; set; }

    public int Count { get; private set; }
    public bool IsFull => Count >= frames.Length;
    /// <summary>Seconds from the first to the last pose.</summary>
    public float Duration => Count <= 1 ? 0f : (Count - 1) * Interval;
    public RunPose this[int index] => (uint)index < (uint)Count ? frames[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public int IncidentCount => incidentCount;
    public Incident IncidentAt(int index) => (uint)index < (uint)incidentCount ? incidents[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public RunRecording(int capacity = MaxFrames) => frames = new RunPose[Math.Clamp(capacity, 1, MaxFrames)];

    public void Add(in RunPose pose)
    {
        if (Count < frames.Length) frames[Count++] = pose;
    }

    public void AddIncident(IncidentKind kind, float time)
    {
        if (incidentCount < incidents.Length) incidents[incidentCount++] = new Incident(kind, time);
    }

    public void Clear()
    {
        Count = 0;
        incidentCount = 0;
        Centiseconds = 0;
    }

    /// <summary>The pose <paramref name="time"/> seconds into the run, between the two nearest frames; held at the
    /// first and the last.</summary>
    public RunPose Sample(float time)
    {
        if (Count == 0) return default;
        if (!(time > 0f)) return frames[0];
        float at = time * Rate;
        int i = (int)at;
        if (i >= Count - 1) return frames[Count - 1];
        float t = at - i;
        ref readonly var a = ref frames[i];
        ref readonly var b = ref frames[i + 1];
        return new RunPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Mathf.Repeat(Mathf.LerpAngle(a.Spin, b.Spin, t), 360f), a.Steer + (b.Steer - a.Steer) * t, a.Speed + (b.Speed - a.Speed) * t,
            t < 0.5f ? a.Flags : b.Flags);
    }

    /// <summary>Index of the frame nearest <paramref name="time"/>.</summary>
    public int FrameAt(float time) => Count == 0 ? 0 : Math.Clamp((int)MathF.Round(time * Rate), 0, Count - 1);

    public static float TimeOf(int frame) => frame * Interval;

    /// <summary>Seconds the car had been in the air at frame <paramref name="frame"/> (0 on the ground).</summary>
    public float AirTimeAt(int frame)
    {
        if (Count == 0) return 0f;
        frame = Math.Clamp(frame, 0, Count - 1);
        int from = frame;
        while (from >= 0 && frames[from].Airborne) from--;
        return (frame - from) * Interval;
    }

    /// <summary>Poses on the ground a take-off needs before it: a wheel that brushes a lip or a wall in the air for a
    /// moment is no take-off of its own.</summary>
    public const int TakeOffGroundFrames = 4;

    /// <summary>The last take-off at or before frame <paramref name="before"/>: the last of at least
    /// <see cref="TakeOffGroundFrames"/> grounded frames followed by an airborne one; -1 when the car never left the
    /// ground from a run on its wheels.</summary>
    public int LastTakeOff(int before)
    {
        before = Math.Min(before, Count - 1);
        for (int i = before; i >= TakeOffGroundFrames; i--)
        {
            if (!frames[i].Airborne || frames[i - 1].Airborne) continue;
            bool ran = true;
            for (int k = i - TakeOffGroundFrames; k < i; k++) ran &= !frames[k].Airborne;
            if (ran) return i - 1;
        }
        return -1;
    }
}
