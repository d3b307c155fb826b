using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>The road's own frame along the path: with the road normal per point the driver steers in the road
/// surface (so a loop's sideways shift is followed like a bend) and knows where a car can be put back.</summary>
public sealed partial class FollowAIDriver
{
    /// <summary>Back this far from a spot where the car cannot be put back (a loop, a gap), for a run-up.</summary>
    public const float ResetRunUp = 45f;

    int[] sourceIndex = Array.Empty<int>();
    Vector3[] normals = Array.Empty<Vector3>();
    bool[] resettable = Array.Empty<bool>();

    /// <summary>Points of the list last given to <see cref="SetPath"/>.</summary>
    public int sourceCount { get; private set; }
    public bool hasFrames => count > 1 && normals.Length == count;

    /// <summary>Gives the road normal, and optionally whether a car may be put back there, for every point of the
    /// list last given to <see cref="SetPath"/>. Ignored when the counts differ.</summary>
    public void SetPathFrames(IReadOnlyList<Vector3> up, IReadOnlyList<bool>? canReset = null)
    {
        if (count < 2 || up.Count != sourceCount || canReset != null && canReset.Count != sourceCount) return;
        normals = new Vector3[count];
        resettable = new bool[count];
        for (int i = 0; i < count; i++)
        {
            int s = sourceIndex[i], next = Math.Min(s + 1, sourceCount - 1);
            var n = VectorUtil.SafeNormalize(up[s]);
            normals[i] = n == Vector3.Zero ? Vector3.UnitY : n;
            // A resampled point between two given ones is only safe when both are.
            resettable[i] = canReset == null || canReset[s] && canReset[next];
        }
    }

    void ClearFrames()
    {
        normals = Array.Empty<Vector3>();
        resettable = Array.Empty<bool>();
    }

    int Next(int i) => closed ? (i + 1) % count : Math.Min(i + 1, count - 1);

    Vector3 Tangent(int i)
    {
        int j = Next(i);
        var d = j != i ? points[j] - points[i] : points[i] - points[Math.Max(0, i - 1)];
        var t = VectorUtil.SafeNormalize(d);
        return t == Vector3.Zero ? Vector3.UnitZ : t;
    }

    float SegmentLength(int i) => i + 1 < count ? cumulative[i + 1] - cumulative[i] : closed ? closingLength : 0f;

    /// <summary>Pure pursuit in the road surface: the centre line ahead is unrolled by its turning about the road
    /// normal only, so climbing and looping do not count as steering, while a loop's helix does.</summary>
    float SteerAlongRoad(VehicleController c, Rigidbody rb, float look)
    {
        var pos = rb.position;
        int i = nearest;
        var t = Tangent(i);
        float u = Vector3.Dot(pos - points[i], t);
        if (u < 0f && (i > 0 || closed))
        {
            i = closed ? (i - 1 + count) % count : i - 1;
            t = Tangent(i);
            u = Vector3.Dot(pos - points[i], t);
        }
        float segment = SegmentLength(i);
        u = Mathf.Clamp(u, 0f, segment);
        var n = VectorUtil.SafeNormalize(normals[i] - t * Vector3.Dot(normals[i], t));
        if (n == Vector3.Zero) n = Vector3.UnitY;
        var right = Vector3.Cross(n, t);
        float across = Vector3.Dot(pos - (points[i] + t * u), right);
        var f = c.BodyForward;
        float heading = MathF.Atan2(Vector3.Dot(f, right), Vector3.Dot(f, t));

        float x = 0f, y = 0f, turn = 0f, left = look, step = segment - u;
        int j = i;
        for (int guard = 0; left > 0f && guard < count; guard++)
        {
            float d = MathF.Min(step, left);
            x += MathF.Cos(turn) * d;
            y += MathF.Sin(turn) * d;
            left -= d;
            int k = Next(j);
            if (left <= 0f || k == j || !closed && k >= count - 1) break;
            var t2 = Tangent(k);
            turn += MathF.Atan2(Vector3.Dot(Vector3.Cross(t, t2), normals[k]), Vector3.Dot(t, t2));
            t = t2;
            j = k;
            step = SegmentLength(j);
        }
        // Past the path's end the line runs straight on.
        x += MathF.Cos(turn) * MathF.Max(0f, left);
        y += MathF.Sin(turn) * MathF.Max(0f, left);

        float dx = x, dy = y - across, cos = MathF.Cos(heading), sin = MathF.Sin(heading);
        float ahead = dx * cos + dy * sin, side = -dx * sin + dy * cos;
        return PursuitSteer(c, side, ahead);
    }

    /// <summary>The wheel input whose arc passes through a point <paramref name="side"/> m to the right and
    /// <paramref name="ahead"/> m in front of the car.</summary>
    static float PursuitSteer(VehicleController c, float side, float ahead)
    {
        float ld2 = side * side + ahead * ahead;
        if (ld2 < 0.01f) return 0f;
        if (ahead < 0f) return MathF.Sign(side);
        float curvature = 2f * side / ld2;
        float wheelDeg = MathF.Atan(curvature * c.Wheelbase) * Mathf.Rad2Deg;
        float limit = MathF.Max(1f, c.SteerLimit(c.forwardSpeed));
        return Mathf.Clamp(wheelDeg / limit, -1f, 1f);
    }

    /// <summary>Crawling where the car cannot be put back (it fell back down a loop): it would only wander about
    /// at the loop's foot, so it starts again before the loop.</summary>
    bool Stalled(VehicleController c, float dt)
    {
        stallTime = hasFrames && !resettable[nearest] && c.forwardSpeed < 3f ? stallTime + dt : 0f;
        return stallTime > 1.5f;
    }

    /// <summary>Under the road surface and moving away from it: off an edge, not over a gap (the line across a gap
    /// runs below the car's arc).</summary>
    bool FallingOffRoad(Rigidbody rb)
    {
        if (!hasFrames) return false;
        var n = normals[nearest];
        return Vector3.Dot(rb.worldCenterOfMass - points[nearest], n) < -fallDepth && Vector3.Dot(rb.velocity, n) < -2f;
    }

    bool OnSteepRoad() => hasFrames && normals[nearest].Y < 0.9f;

    /// <summary>Where along the path a car that left it at <paramref name="at"/> is put back: there, or when that
    /// spot is unsafe, a run-up before the unsafe stretch.</summary>
    float SafeResetDistance(float at)
    {
        if (!hasFrames) return at;
        int i = IndexAt(at);
        if (resettable[i]) return at;
        while (i > 0 && !resettable[i]) i--;
        float safeEnd = cumulative[i];
        while (i > 0 && resettable[i - 1] && safeEnd - cumulative[i - 1] <= ResetRunUp) i--;
        // Stopped by another unsafe stretch behind (the landing edge of a gap): a car put down at rest right at the
        // edge hangs its rear over the gap and tips back in, so it goes a little way onto the road.
        if (i > 0 && !resettable[i - 1]) return MathF.Min(safeEnd, cumulative[i] + LandingMargin);
        return cumulative[i];
    }

    /// <summary>How far past the edge of an unsafe stretch behind it a car is put back.</summary>
    public const float LandingMargin = 8f;

    /// <summary>The highest speed the path asks for within a short run ahead (a loop or gap right after a reset).</summary>
    float NeededSpeedAhead(float at, float within)
    {
        float need = 0f;
        for (float d = 0f; d <= within; d += Spacing) need = MathF.Max(need, minSpeed[IndexAt(at + d)]);
        // A little over the need: the run-up is short and a loop eats more than the need allows for.
        return need * 1.15f;
    }
}
