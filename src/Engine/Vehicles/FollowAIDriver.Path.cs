/*
 * Turns a list of points into a finer path and tells where the car is on it and what lies farther
 * along. SetPath fills parallel arrays that share one index (position, running length, minimum
 * speed, corner limit) and drops the road frames, so SetPathFrames has to be called after it.
 * UpdateProgress then moves nearest and progress with the car, and steering and speed planning
 * look ahead from progress through PointAt and IndexAt. The driving code checks hasPath before
 * using these lookups.
 */
using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

public sealed partial class FollowAIDriver
{
    /// <summary>Spacing of the resampled path in metres.</summary>
    public const float Spacing = 2f;

    Vector3[] points = Array.Empty<Vector3>();
    /// <summary>
    /// Metres from the first point to each point, never decreasing; a circuit's closing stretch is
    /// kept apart in closingLength.
    /// </summary>
    float[] cumulative = Array.Empty<float>();
    /// <summary>
    /// Limit in m/s per point, worked out once in SetPath, so a later change of grip or cornerGrip
    /// only counts after the path is set again; float.MaxValue means no limit.
    /// </summary>
    float[] cornerSpeed = Array.Empty<float>();
    float[] minSpeed = Array.Empty<float>();
    int count;
    bool closed;
    float closingLength;
    int nearest;

    /// <summary>Follows a path of points (e.g. a track centre line) instead of a target.</summary>
    /// <param name="closedLoop">The last point joins the first (a circuit); laps are counted.</param>
    /// <param name="minSpeeds">Per given point, a speed (m/s) the driver keeps at least (run-ups to ramps, gaps, loops); optional.</param>
    public void SetPath(IReadOnlyList<Vector3> path, bool closedLoop = true, IReadOnlyList<float>? minSpeeds = null)
    {
        if (path.Count < 2) { ClearPath(); return; }
        var pts = new List<Vector3>();
        var mins = new List<float>();
        var from = new List<int>();
        int segments = closedLoop ? path.Count : path.Count - 1;
        for (int s = 0; s < segments; s++)
        {
            var a = path[s];
            var b = path[(s + 1) % path.Count];
            float ma = minSpeeds != null && s < minSpeeds.Count ? minSpeeds[s] : 0f;
            float mb = minSpeeds != null && (s + 1) % path.Count < minSpeeds.Count ? minSpeeds[(s + 1) % path.Count] : 0f;
            // Rounding up keeps pieces no longer than Spacing, which IndexAt relies on: 5 m gives
            // 3 pieces of 1.67 m. Coinciding points still give one piece.
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / Spacing));
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)n;
                pts.Add(Vector3.Lerp(a, b, t));
                from.Add(s);
                // Blends the minimum across the segment: from 0 to 20 m/s over 8 m the four points
                // get 0, 5, 10 and 15.
                mins.Add(MathF.Max(ma, mb) > 0f ? Mathf.Lerp(ma, mb, t) : 0f);
            }
        }
        // The loop adds only the start of each segment, so an open path still lacks its last
        // point.
        if (!closedLoop) { pts.Add(path[^1]); from.Add(path.Count - 1); mins.Add(minSpeeds != null && minSpeeds.Count >= path.Count ? minSpeeds[path.Count - 1] : 0f); }
        points = pts.ToArray();
        minSpeed = mins.ToArray();
        sourceIndex = from.ToArray();
        sourceCount = path.Count;
        ClearFrames();
        count = points.Length;
        closed = closedLoop;
        cumulative = new float[count];
        for (int i = 1; i < count; i++) cumulative[i] = cumulative[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        closingLength = closed ? Vector3.Distance(points[count - 1], points[0]) : 0f;
        cornerSpeed = new float[count];
        // CornerSpeedAt samples neighbours on both sides, so points, count and closed must be
        // final by now.
        for (int i = 0; i < count; i++) cornerSpeed[i] = CornerSpeedAt(i);
        nearest = 0;
        progress = lastOnRoad = 0f;
        lapsCompleted = 0;
    }

    public void ClearPath()
    {
        points = Array.Empty<Vector3>();
        count = 0;
        // With count at 0 hasPath turns false, and the driver falls back to its target.
        sourceCount = 0;
        ClearFrames();
    }

    /// <summary>The speed the corner at resampled point <paramref name="i"/> allows.</summary>
    float CornerSpeedAt(int i)
    {
        const int span = 3;
        // At either end of an open path Sample clamps, one side has no length, and the point gets
        // no limit.
        var a = Sample(i - span); var b = Sample(i); var c = Sample(i + span);
        var t1 = new Vector2(b.X - a.X, b.Z - a.Z);
        var t2 = new Vector2(c.X - b.X, c.Z - b.Z);
        float l1 = t1.Length(), l2 = t2.Length();
        // Steep stretches (loop sides, ramps' faces) have no meaningful heading on the ground plane.
        if (l1 < 0.5f * Vector3.Distance(a, b) || l2 < 0.5f * Vector3.Distance(b, c) || l1 < 1e-3f || l2 < 1e-3f) return float.MaxValue;
        float cross = t1.X * t2.Y - t1.Y * t2.X, dot = Vector2.Dot(t1, t2);
        float turn = MathF.Abs(MathF.Atan2(cross, dot));
        // Turning angle over the mean length of both sides: 0.3 rad over 6 m gives 0.05 per metre,
        // and at grip 1 and cornerGrip 0.75 about 12 m/s.
        float curvature = turn / (0.5f * (l1 + l2));
        if (curvature < 1e-4f) return float.MaxValue;
        var car = this.car ?? GetComponent<VehicleController>();
        float g = (car?.grip ?? 1f) * cornerGrip * 9.81f;
        return MathF.Sqrt(g / curvature);
    }

    Vector3 Sample(int i)
    {
        // The remainder of a negative index is negative in C#, so count is added and the remainder
        // taken again: -2 of 100 becomes 98.
        if (closed) return points[((i % count) + count) % count];
        return points[Math.Clamp(i, 0, count - 1)];
    }

    int IndexAt(float distance)
    {
        if (closed) distance = Mathf.Repeat(distance, pathLength);
        else distance = Mathf.Clamp(distance, 0f, cumulative[count - 1]);
        // Pieces are at most Spacing long, so this guess lands at or before the right point and
        // the walk forward finishes the search.
        int i = (int)(distance / Spacing);
        i = Math.Clamp(i, 0, count - 1);
        while (i < count - 1 && cumulative[i + 1] <= distance) i++;
        while (i > 0 && cumulative[i] > distance) i--;
        return i;
    }

    /// <summary>The path's point at a distance along it (wrapping on a circuit).</summary>
    public Vector3 PointAt(float distance)
    {
        if (count == 0) return Vector3.Zero;
        if (closed) distance = Mathf.Repeat(distance, pathLength);
        else distance = Mathf.Clamp(distance, 0f, cumulative[count - 1]);
        int i = IndexAt(distance);
        var a = points[i];
        var b = i + 1 < count ? points[i + 1] : closed ? points[0] : points[i];
        float segStart = cumulative[i];
        float segLen = i + 1 < count ? cumulative[i + 1] - segStart : closingLength;
        // Coinciding points would divide by zero, so the start point is returned.
        return segLen > 1e-5f ? Vector3.Lerp(a, b, (distance - segStart) / segLen) : a;
    }

    /// <summary>Moves <see cref="progress"/> to the car's nearest point, searching near the last one so that
    /// crossings (a loop's exit under its entry) do not make it jump.</summary>
    void UpdateProgress(Vector3 pos)
    {
        int best = nearest;
        float bestD = float.MaxValue;
        for (int k = -6; k <= 20; k++)
        {
            int i = closed ? ((nearest + k) % count + count) % count : Math.Clamp(nearest + k, 0, count - 1);
            float d = Vector3.DistanceSquared(points[i], pos);
            if (d < bestD) { bestD = d; best = i; }
        }
        // Over 20 m (400 squared) from the whole window, the car has left this stretch, so every
        // point is searched.
        if (bestD > 400f) best = GlobalNearest(pos);
        // A lap counts when the nearest point jumps from the last quarter to the first, as from
        // 390 to 5 of 400.
        if (closed && best < count / 4 && nearest > count * 3 / 4) lapsCompleted++;
        nearest = best;
        progress = cumulative[best];
    }

    int GlobalNearest(Vector3 pos)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float d = Vector3.DistanceSquared(points[i], pos);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Measured to the nearest point, not the line between points, and only current after
    /// UpdateProgress.
    /// </summary>
    float DistanceToPath(Vector3 pos) => Vector3.Distance(points[nearest], pos);
}
