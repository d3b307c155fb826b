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
        float free = Free(pivot, dir, len, car, mask);
        return free >= len ? pos : pivot + dir * MathF.Max(MinDistance, free);
    }

    /// <summary>As <see cref="PullIn(Vector3, Vector3, Rigidbody?, int)"/>, and the lens never comes into the car's
    /// own box (<paramref name="hull"/>, from <see cref="HullOf"/>): where something right behind the car (a crate,
    /// a wall) leaves no room outside it on that line, the lens looks down over the car instead.</summary>
    public static Vector3 PullIn(Vector3 pivot, Vector3 pos, Rigidbody? car, int mask, in Bounds hull, Vector3 up)
    {
        var pulled = PullIn(pivot, pos, car, mask);
        if (car == null || car.IsDestroyed) return pulled;
        var t = car.transform;
        Quaternion toCar = Quaternion.Inverse(t.rotation);
        var room = hull;
        room.extents += new Vector3(LensRadius);
        if (!room.Contains(Vector3.Transform(pulled - t.position, toCar))) return pulled;

        var d = pos - pivot;
        float len = d.Length();
        var dir = len > 1e-3f ? d / len : VectorUtil.SafeNormalize(up);
        len = MathF.Max(len, MinDistance);
        up = VectorUtil.SafeNormalize(up);
        if (up == Vector3.Zero) up = Vector3.UnitY;
        // The line itself, then steeper and steeper ones over the roof; the one leaving the most room beyond the car wins.
        Span<Vector3> ways = stackalloc Vector3[] { dir, VectorUtil.SafeNormalize(dir + up), VectorUtil.SafeNormalize(dir + up * 3f), up };
        Vector3 best = Vector3.Zero;
        float bestRoom = float.NegativeInfinity, fallback = 0f;
        for (int i = 0; i < ways.Length; i++)
        {
            var w = ways[i];
            if (w == Vector3.Zero) continue;
            float exit = ExitDistance(Vector3.Transform(pivot - t.position, toCar), Vector3.Transform(w, toCar), room);
            if (i == 0) fallback = exit;
            float reach = MathF.Max(len, exit);
            // Crates, fragments and barrels riding on the car or flying round it do not push the lens: it looks
            // through them and the lens fade hides the ones close to it.
            float free = Free(pivot, w, reach, car, mask, passLoose: true);
            if (free < exit) continue;
            float at = MathF.Max(exit, MathF.Min(free, len));
            if (at - exit > bestRoom + 1e-3f) { bestRoom = at - exit; best = pivot + w * at; }
        }
        // Nowhere clear: just outside the car on the line; a loose thing there is faded by the lens fade.
        return bestRoom > float.NegativeInfinity ? best : pivot + dir * fallback;
    }

    /// <summary>The car's drawn box in its own frame (its position and rotation, without scale).</summary>
    public static Bounds HullOf(Rigidbody car)
    {
        var t = car.transform;
        var toCar = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
        Bounds box = default;
        bool any = false;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = r.meshFilter?.sharedMesh;
            if (mesh == null) continue;
            var b = mesh.bounds.Transformed(r.transform.localToWorldMatrix * toCar);
            if (!any) { box = b; any = true; }
            else box.Encapsulate(b);
        }
        return box;
    }

    /// <summary>A camera's copy of <see cref="HullOf"/> for the car it follows, measured again for another car, when
    /// asked, or while the car had nothing drawn to measure.</summary>
    public struct CarHull
    {
        Rigidbody? body;
        Bounds box;

        public Bounds Of(Rigidbody car, bool again = false)
        {
            if (again || !ReferenceEquals(car, body) || box.extents == Vector3.Zero) { box = HullOf(car); body = car; }
            return box;
        }
    }

    /// <summary>How far along the ray a point leaves the box (0 when the ray starts outside it and never enters).</summary>
    static float ExitDistance(Vector3 origin, Vector3 dir, in Bounds box)
    {
        float enter = 0f, exit = float.PositiveInfinity;
        var mn = box.min;
        var mx = box.max;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? origin.X : a == 1 ? origin.Y : origin.Z;
            float u = a == 0 ? dir.X : a == 1 ? dir.Y : dir.Z;
            float lo = a == 0 ? mn.X : a == 1 ? mn.Y : mn.Z;
            float hi = a == 0 ? mx.X : a == 1 ? mx.Y : mx.Z;
            if (MathF.Abs(u) < 1e-6f)
            {
                if (o < lo || o > hi) return 0f;
                continue;
            }
            float t0 = (lo - o) / u, t1 = (hi - o) / u;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return 0f;
        }
        return MathF.Max(0f, exit);
    }

    /// <summary>Things no wider than this (metres) with a body of their own are loose: a crate, a fragment, a barrel.</summary>
    public const float LargestLoose = 6f;

    /// <summary>Whether a collider is a loose thing other than the car: it moves on its own body and is small.</summary>
    public static bool IsLoose(Collider c, Rigidbody? car)
    {
        var body = c.attachedRigidbody;
        if (body == null || body == car) return false;
        var size = c.bounds.size;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= LargestLoose;
    }

    [ThreadStatic] static RaycastHit[]? rayHits;

    /// <summary>How far along the line the lens has room, up to <paramref name="reach"/>; with
    /// <paramref name="passLoose"/>, loose things on the way do not count.</summary>
    static float Free(Vector3 pivot, Vector3 dir, float reach, Rigidbody? car, int mask, bool passLoose)
    {
        if (!passLoose) return Free(pivot, dir, reach, car, mask);
        float free = reach, from = 0f;
        // The sweep goes on past each loose thing it meets, a few at most; the ray takes its first solid hit.
        for (int i = 0; i < LooseSkips && from < reach; i++)
        {
            var start = pivot + dir * from;
            if (!Physics.SphereCast(start, LensRadius, dir, out var hit, reach - from, mask, QueryTriggerInteraction.Ignore, car)) break;
            if (!IsLoose(hit.collider, car))
            {
                if (from + hit.distance > 1e-3f && hit.distance > 1e-3f) free = from + hit.distance;
                break;
            }
            from += hit.distance + ExitDistance(start + dir * hit.distance - hit.collider.bounds.center, dir, new Bounds(Vector3.Zero, hit.collider.bounds.size))
                + LensRadius + 0.01f;
        }
        var hits = rayHits ??= new RaycastHit[16];
        int n = Physics.RaycastNonAlloc(pivot, dir, hits, reach, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = hits[i].collider;
            if (c.attachedRigidbody == car || IsLoose(c, car)) continue;
            free = MathF.Min(free, hits[i].distance - LensRadius);
            break;
        }
        return free;
    }

    const int LooseSkips = 6;

    /// <summary>How far along the line the lens has room, up to <paramref name="reach"/>.</summary>
    static float Free(Vector3 pivot, Vector3 dir, float reach, Rigidbody? car, int mask)
    {
        float free = reach;
        // A sweep that starts touching something (the car beside a wall) reports nothing useful: the plain ray then
        // bounds the lens, less the room it needs.
        if (Physics.SphereCast(pivot, LensRadius, dir, out var hit, reach, mask, QueryTriggerInteraction.Ignore, car) && hit.distance > 1e-3f)
            free = hit.distance;
        if (Physics.Raycast(pivot, dir, out var ray, reach, mask, QueryTriggerInteraction.Ignore, car))
            free = MathF.Min(free, ray.distance - LensRadius);
        return free;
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
