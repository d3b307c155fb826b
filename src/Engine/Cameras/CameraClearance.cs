using System.Numerics;

namespace Stuntfield.Engine.Cameras;

/// <summary>Keeps a following camera where it can see its car: the lens never behind or inside a wall, a prop or
/// the road, and on the car's side of a water surface.</summary>
public static class CameraClearance
{
    /// <summary>Room kept around the lens: the near plane's corners (0.3 m out at 60°) fit inside it.</summary>
    public const float LensRadius = 0.45f;
    /// <summary>Closest the lens comes to the point it looks at.</summary>
    public const float MinDistance = 0.8f;
    /// <summary>How far above or below a water surface the lens stays, so the surface never cuts the picture.</summary>
    public const float SurfaceMargin = 0.5f;

    /// <summary>The first of the wanted spots from which the lens sees the pivot unobstructed, tried in order (the
    /// spot itself, then higher and closer ones); the first spot when none is clear.</summary>
    public static Vector3 FirstClear(Vector3 pivot, ReadOnlySpan<Vector3> spots, Rigidbody? car, int mask)
    {
        foreach (var spot in spots)
            if (SeesPivot(pivot, spot, car, mask)) return spot;
        return spots[0];
    }

    /// <summary>Whether the lens at <paramref name="spot"/> sees the pivot with room around it.</summary>
    public static bool SeesPivot(Vector3 pivot, Vector3 spot, Rigidbody? car, int mask)
    {
        var d = spot - pivot;
        float len = d.Length();
        if (len < 1e-3f) return true;
        return !Physics.SphereCast(pivot, LensRadius, d / len, out _, len, mask, QueryTriggerInteraction.Ignore, car)
            && !Physics.Raycast(pivot, d / len, out _, len, mask, QueryTriggerInteraction.Ignore, car);
    }

    /// <summary>Pulls the lens in along the line from the pivot until nothing stands between them and nothing touches it.</summary>
    public static Vector3 PullIn(Vector3 pivot, Vector3 pos, Rigidbody? car, int mask)
    {
        var d = pos - pivot;
        float len = d.Length();
        if (len < MinDistance) return pos;
        var dir = d / len;
        float free = len;
        // A sweep that starts touching something (the car beside a wall) reports nothing useful: the plain ray then
        // bounds the lens, less the room it needs.
        if (Physics.SphereCast(pivot, LensRadius, dir, out var hit, len, mask, QueryTriggerInteraction.Ignore, car) && hit.distance > 1e-3f)
            free = hit.distance;
        if (Physics.Raycast(pivot, dir, out var ray, len, mask, QueryTriggerInteraction.Ignore, car))
            free = MathF.Min(free, ray.distance - LensRadius);
        return free >= len ? pos : pivot + dir * MathF.Max(MinDistance, free);
    }

    /// <summary>Keeps the lens on the side of the water surface the pivot is on (null: no water there).</summary>
    public static Vector3 KeepSide(Vector3 pivot, Vector3 pos, float? surface)
    {
        if (surface is not float s) return pos;
        if (pivot.Y < s) pos.Y = MathF.Min(pos.Y, s - SurfaceMargin);
        else pos.Y = MathF.Max(pos.Y, s + SurfaceMargin);
        return pos;
    }
}
