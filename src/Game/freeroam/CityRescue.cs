using System.Numerics;
using Stuntfield.City;

namespace Stuntfield.FreeRoam;

/// <summary>Where the city's car rescue puts the car back: in free roam on the nearest road's lane, facing along it
/// the way the car was heading; in a mission on the course's own line, never beyond the next checkpoint not yet
/// reached, so a reset cannot skip one.</summary>
public static class CityRescue
{
    /// <summary>The car's centre is put this high over the road.</summary>
    public const float Lift = 0.6f;
    /// <summary>Course points higher than this over the road (ramps) are not put-back spots.</summary>
    public const float GroundOnly = 1f;

    /// <summary>The nearest point on a right-hand lane of any road; of a road's two lanes, the one running the way
    /// <paramref name="heading"/> points (either when the car points up or down).</summary>
    public static (Vector3 at, Vector3 forward) OnRoad(CityMap map, Vector3 car, Vector3 heading)
    {
        var flat = new Vector3(heading.X, 0f, heading.Z);
        bool hasHeading = flat.LengthSquared() > 0.04f;
        float best = float.MaxValue;
        var at = map.SpawnPosition;
        var forward = Vector3.UnitZ;
        foreach (var e in map.Roads.Edges)
        {
            var d = e.Direction;
            for (int side = 0; side < 2; side++)
            {
                var dir = side == 0 ? d : -d;
                var off = RoadGraph.RightOf(dir) * CityMap.LaneOffset;
                var p = Nearest(e.From + off, e.To + off, new Vector3(car.X, 0f, car.Z));
                float score = Vector3.Distance(p, new Vector3(car.X, 0f, car.Z));
                // A lane running against the car only wins when it is much nearer than the one beside it.
                if (hasHeading && Vector3.Dot(dir, flat) < 0f) score += CityMap.LaneWidth * 2f;
                if (score >= best) continue;
                best = score;
                at = p;
                forward = dir;
            }
        }
        return (new Vector3(at.X, Lift, at.Z), forward);
    }

    /// <summary>The nearest road-level point of a course's line (in driving order) to the car, taken from the part
    /// of the line before <paramref name="nextCheckpoint"/>; null puts no limit (a destruction run's crates are not
    /// checkpoints). Null when the line has no road-level point before the limit.</summary>
    public static (Vector3 at, Vector3 forward)? OnCourse(IReadOnlyList<Vector3> route, Vector3? nextCheckpoint, Vector3 car)
    {
        if (route.Count < 2) return null;
        int limit = route.Count - 1;
        if (nextCheckpoint is { } c)
        {
            float nearest = float.MaxValue;
            for (int i = 0; i < route.Count; i++)
            {
                float d = FlatDistance(route[i], c);
                if (d < nearest) { nearest = d; limit = i; }
            }
            // The line's point nearest the checkpoint may lie just past it.
            limit = Math.Max(0, limit - 1);
        }
        int pick = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= limit; i++)
        {
            if (MathF.Abs(route[i].Y) > GroundOnly) continue;
            float d = Vector3.Distance(route[i], car);
            if (d < bestDistance) { bestDistance = d; pick = i; }
        }
        if (pick < 0) return null;
        var forward = pick + 1 < route.Count ? route[pick + 1] - route[pick] : route[pick] - route[pick - 1];
        return (route[pick] + Vector3.UnitY * Lift, forward);
    }

    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    static Vector3 Nearest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-6f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
    }
}
