using System.Globalization;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Hud;

namespace Stuntfield.Replay;

/// <summary>What the crash coach makes of a run's last fall or put-back: the take-off before it, the speed the car
/// left the road at and the speed the track needs there, and a one-line hint.</summary>
/// <param name="TakeOffFrame">The last grounded frame before the car left the road; -1 when it never did.</param>
/// <param name="NeededSpeed">The least speed the track asks for at the take-off (m/s), 0 where it asks none.</param>
public sealed record CoachReport(Incident Incident, int TakeOffFrame, float TakeOffTime, Vector3 TakeOffPosition,
    float TakeOffSpeed, float NeededSpeed, bool InLoop, string Hint)
{
    public bool HasTakeOff => TakeOffFrame >= 0;
    /// <summary>Where the replay starts to show it: a couple of seconds before the take-off.</summary>
    public float ReplayFrom => MathF.Max(0f, (HasTakeOff ? TakeOffTime : Incident.Time) - CrashCoach.LeadSeconds);
}

/// <summary>The crash coach: explains the last fall or put-back of a run from its recording and the track's own
/// least speeds (the ones the autopilot holds, per centre-line point).</summary>
public static class CrashCoach
{
    /// <summary>Seconds of run-up shown before the take-off.</summary>
    public const float LeadSeconds = 2f;
    /// <summary>Centre-line points looked at around the take-off for the speed the stretch needs: a little behind
    /// (the lip of a ramp) and further ahead (the gap or loop the car was heading into).</summary>
    public const int LookBehind = 5, LookAhead = 30;
    /// <summary>A car leaving the road this far from upright is in a loop.</summary>
    const float LoopUpright = 0.5f;

    /// <summary>The report on the run's last incident, or null when nothing went wrong.</summary>
    public static CoachReport? Explain(RunRecording run, IReadOnlyList<Vector3> line, IReadOnlyList<float>? minSpeeds)
    {
        if (run.IncidentCount == 0 || run.Count == 0) return null;
        var incident = run.IncidentAt(run.IncidentCount - 1);
        int at = run.FrameAt(incident.Time);
        int takeOff = run.LastTakeOff(at);
        if (takeOff < 0)
            return new CoachReport(incident, -1, incident.Time, run[at].Position, run[at].Speed, 0f, false, StuckHint(incident));
        var pose = run[takeOff];
        float needed = NeededAt(pose.Position, line, minSpeeds);
        bool inLoop = Vector3.Transform(Vector3.UnitY, pose.Rotation).Y < LoopUpright;
        return new CoachReport(incident, takeOff, RunRecording.TimeOf(takeOff), pose.Position, pose.Speed, needed, inLoop,
            Hint(pose.Speed, needed, inLoop));
    }

    /// <summary>The most the track asks for near a point: the largest least speed of the centre-line points from a
    /// little behind the nearest one to a stretch ahead of it.</summary>
    public static float NeededAt(Vector3 position, IReadOnlyList<Vector3> line, IReadOnlyList<float>? minSpeeds)
    {
        if (minSpeeds == null || line.Count == 0 || minSpeeds.Count != line.Count) return 0f;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            float d = Vector3.DistanceSquared(line[i], position);
            if (d < best) { best = d; nearest = i; }
        }
        float needed = 0f;
        for (int i = Math.Max(0, nearest - LookBehind); i <= Math.Min(line.Count - 1, nearest + LookAhead); i++) needed = MathF.Max(needed, minSpeeds[i]);
        return needed;
    }

    /// <summary>Whole miles per hour, as the speedometer shows them.</summary>
    public static string Mph(float metresPerSecond) =>
        VehicleMenu.WholeSpeed(VehicleMenu.ToMph(metresPerSecond)).ToString("0", CultureInfo.InvariantCulture) + " mph";

    public static string Hint(float takeOffSpeed, float needed, bool inLoop)
    {
        string what = inLoop ? "this loop" : "this jump";
        string left = inLoop ? "You came off the loop at " : "You left the ramp at ";
        if (needed <= 0f) return "You left the road at " + Mph(takeOffSpeed) + " where no jump is needed — steer and slow down before the edge";
        if (VehicleMenu.WholeSpeed(VehicleMenu.ToMph(takeOffSpeed)) < VehicleMenu.WholeSpeed(VehicleMenu.ToMph(needed)))
            return left + Mph(takeOffSpeed) + "; " + what + " needs " + Mph(needed) + " — boost earlier";
        return left + Mph(takeOffSpeed) + "; " + what + " needs " + Mph(needed) + " — fast enough: keep straight and land on your wheels";
    }

    static string StuckHint(Incident incident) => incident.Kind switch
    {
        IncidentKind.PutBack => "No jump went wrong here: the car was stuck and was put back on the road",
        IncidentKind.Reset => "No jump went wrong here: you reset the car onto the road",
        _ => "The car slid off the road without leaving the ground — keep to the middle",
    };
}
