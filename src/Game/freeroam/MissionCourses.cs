using System.Numerics;
using Stuntfield.City;

namespace Stuntfield.FreeRoam;

/// <summary>A mission course as data: ring positions (ring 0 the start marker), the crates of a destruction run,
/// and the line with its minimum speeds that the autopilot drives.</summary>
public sealed class CoursePlan
{
    public required MissionRow Row { get; init; }
    public required RoadSpot Zone { get; init; }
    public List<Vector3> Rings { get; } = new();
    /// <summary>The course's heading at each ring, degrees.</summary>
    public List<float> RingHeadings { get; } = new();
    public List<Vector3> Crates { get; } = new();
    public List<Vector3> Route { get; } = new();
    public List<float> RouteMinSpeeds { get; } = new();
    /// <summary>Heading of the crates, along the road they stand on.</summary>
    public List<float> CrateHeadings { get; } = new();
}

/// <summary>Lays the missions of the table out on the city map's spots: time trials and destruction runs along the
/// roads from their zone, speed traps on the long straights, stunts over the stunt park's ramps.</summary>
public static class MissionCourses
{
    /// <summary>Rings stand this high over the road (the car is put down on ring 0 at this height).</summary>
    public const float GroundLift = 0.6f;
    /// <summary>A stunt ring hangs this far past the lip and this much above it; the run-up starts this far back.</summary>
    public const float AirRingAhead = 5f, AirRingRise = 1f, RunUp = 45f, LandingRing = 40f;
    /// <summary>Checkpoints of a time trial (after the start marker); crates apart and the first one's distance.</summary>
    public const int TimeTrialCheckpoints = 6;
    public const float CrateSpacing = 14f, FirstCrate = 25f, CrateTurnClearance = 12f;
    /// <summary>Crates beyond the hardest target, so a miss or two still leaves enough.</summary>
    public const int SpareCrates = 7;
    /// <summary>Where on a straight the three speed traps stand, as shares of its length.</summary>
    public static readonly float[] TrapShares = { 0.45f, 0.7f, 0.95f };
    /// <summary>The ramps each stunt mission uses, by its place number.</summary>
    public static readonly string[] StuntRamps = { "Kicker Small", "Kicker Medium", "Kicker Large", "Table Top" };
    /// <summary>Speed the autopilot holds up the run-up of a ramp, m/s.</summary>
    public const float RampSpeed = 20f;

    public static List<CoursePlan> Plan(CityMap map)
    {
        var rows = MissionCatalogue.Rows;
        var zones = new RoadSpot?[rows.Length];
        var claimed = new HashSet<int>();
        var starts = new Vector3?[rows.Length];
        // The starter mission takes the starter zone; the courses tied to a place claim the zone nearest their start;
        // the others take the zones left in order.
        int starterZone = map.StarterZone is { } sz ? map.MissionZones.IndexOf(sz) : -1;
        for (int i = 0; i < rows.Length && starterZone >= 0; i++)
        {
            if (!rows[i].Starter) continue;
            claimed.Add(starterZone);
            zones[i] = map.MissionZones[starterZone];
            break;
        }
        for (int i = 0; i < rows.Length; i++)
        {
            if (zones[i] != null) continue;
            starts[i] = rows[i].Kind switch
            {
                CourseKind.SpeedTrap => map.Straights.Count > 0 ? map.Straights[rows[i].Place % map.Straights.Count].Start : null,
                CourseKind.Stunt => RampNamed(map, rows[i].Place) is { } r ? r.Position - r.Direction * RunUp : null,
                _ => null,
            };
            if (starts[i] is not { } s) continue;
            int best = -1;
            float bd = float.MaxValue;
            for (int z = 0; z < map.MissionZones.Count; z++)
            {
                if (claimed.Contains(z)) continue;
                float d = Vector3.Distance(map.MissionZones[z].Position, s);
                if (d < bd) { bd = d; best = z; }
            }
            if (best >= 0) { claimed.Add(best); zones[i] = map.MissionZones[best]; }
        }
        int next = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            if (zones[i] != null) continue;
            while (next < map.MissionZones.Count && claimed.Contains(next)) next++;
            if (next >= map.MissionZones.Count) break;
            claimed.Add(next);
            zones[i] = map.MissionZones[next];
        }
        var plans = new List<CoursePlan>();
        for (int i = 0; i < rows.Length; i++)
        {
            if (zones[i] is not { } zone) continue;
            var plan = new CoursePlan { Row = rows[i], Zone = zone };
            switch (rows[i].Kind)
            {
                case CourseKind.TimeTrial: TimeTrial(map, plan); break;
                case CourseKind.Destruction: Destruction(map, plan); break;
                case CourseKind.SpeedTrap: SpeedTrap(map, plan); break;
                case CourseKind.Stunt: Stunt(map, plan); break;
            }
            if (plan.Rings.Count >= 2) plans.Add(plan);
        }
        return plans;
    }

    static StuntRamp? RampNamed(CityMap map, int place)
    {
        if (place < 0 || place >= StuntRamps.Length) return null;
        return map.Ramps.FirstOrDefault(r => r.Name == StuntRamps[place]);
    }

    static float Heading(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;

    static Vector3 Lift(Vector3 p) => new(p.X, GroundLift, p.Z);

    /// <summary>A road run of about <paramref name="length"/> metres from the zone, along its heading.</summary>
    static List<Vector3> RoadRun(CityMap map, RoadSpot zone, float length)
    {
        var from = zone.Position;
        List<Vector3> best = new();
        float bestErr = float.MaxValue;
        // The junction whose road distance comes closest to the length asked for, ahead of the zone first.
        foreach (var node in map.Roads.Nodes)
        {
            float straight = Vector3.Distance(node.Position, from);
            if (straight < length * 0.45f || straight > length) continue;
            var path = map.PathAlongRoads(from, node.Position);
            if (path.Count < 2) continue;
            float len = PathLength(path);
            float err = MathF.Abs(len - length) - 0.25f * Vector3.Dot(Vector3.Normalize(path[Math.Min(3, path.Count - 1)] - path[0]), zone.Forward) * 40f;
            if (err < bestErr) { bestErr = err; best = path; }
        }
        return best;
    }

    static float PathLength(IReadOnlyList<Vector3> path)
    {
        float len = 0f;
        for (int i = 1; i < path.Count; i++) len += Vector3.Distance(path[i - 1], path[i]);
        return len;
    }

    /// <summary>The point <paramref name="distance"/> metres along a path (its end beyond that).</summary>
    public static Vector3 PointAlong(IReadOnlyList<Vector3> path, float distance, out Vector3 direction)
    {
        direction = Vector3.UnitZ;
        for (int i = 1; i < path.Count; i++)
        {
            var seg = path[i] - path[i - 1];
            float l = seg.Length();
            if (l < 1e-4f) continue;
            direction = seg / l;
            if (distance <= l) return path[i - 1] + direction * distance;
            distance -= l;
        }
        return path[^1];
    }

    static void TimeTrial(CityMap map, CoursePlan plan)
    {
        var run = RoadRun(map, plan.Zone, plan.Row.Length);
        if (run.Count < 2) return;
        float len = PathLength(run);
        for (int i = 0; i <= TimeTrialCheckpoints; i++)
        {
            plan.Rings.Add(Lift(PointAlong(run, i == 0 ? 0f : AwayFromTurns(run, len * i / TimeTrialCheckpoints * 0.97f), out var dir)));
            plan.RingHeadings.Add(Heading(dir));
        }
        foreach (var p in run) { plan.Route.Add(p); plan.RouteMinSpeeds.Add(0f); }
        Extend(plan, run[^1], PointAlongEnd(run), 30f);
    }

    /// <summary>Moves a distance along a path off the junctions: a driver cuts a corner, and a ring on it would be missed.</summary>
    /// <summary>Distances along a path where it turns, with its start and end.</summary>
    static List<float> Turns(IReadOnlyList<Vector3> path)
    {
        var turns = new List<float> { 0f };
        float at = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            float l = Vector3.Distance(path[i - 1], path[i]);
            if (i + 1 < path.Count)
            {
                var a = Vector3.Normalize(path[i] - path[i - 1]);
                var b = Vector3.Normalize(path[i + 1] - path[i]);
                if (Vector3.Dot(a, b) < 0.94f) turns.Add(at + l);
            }
            at += l;
        }
        turns.Add(at);
        return turns;
    }

    static float AwayFromTurns(IReadOnlyList<Vector3> path, float distance)
    {
        var turns = Turns(path);
        for (int i = 1; i < turns.Count; i++)
        {
            if (distance > turns[i]) continue;
            float from = turns[i - 1] + TurnClearance, to = turns[i] - TurnClearance;
            return from > to ? (turns[i - 1] + turns[i]) * 0.5f : Math.Clamp(distance, from, to);
        }
        return distance;
    }

    /// <summary>Rings stay this far from a junction's turn.</summary>
    public const float TurnClearance = 18f;

    static Vector3 PointAlongEnd(IReadOnlyList<Vector3> path)
    {
        var d = path[^1] - path[^2];
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Carries the autopilot's line on past the last ring, so it drives through it rather than stopping at it.</summary>
    static void Extend(CoursePlan plan, Vector3 from, Vector3 direction, float metres)
    {
        for (float d = 5f; d <= metres; d += 5f)
        {
            plan.Route.Add(from + direction * d);
            plan.RouteMinSpeeds.Add(0f);
        }
    }

    static void Destruction(CityMap map, CoursePlan plan)
    {
        int crates = plan.Row.Target + Hud.CanvasManager_.DestructionStep * Hud.CanvasManager_.MaxDifficulty + SpareCrates;
        float need = FirstCrate + CrateSpacing * crates * 1.3f + 30f;
        var run = RoadRun(map, plan.Zone, need);
        if (run.Count < 2 || PathLength(run) < need - 40f) return;
        plan.Rings.Add(Lift(run[0]));
        var turns = Turns(run);
        float at = FirstCrate, end = PathLength(run) - 10f;
        while (plan.Crates.Count < crates && at < end)
        {
            // Not on a junction's arc: the driver cuts the corner and would miss it.
            if (turns.Any(t => MathF.Abs(t - at) < CrateTurnClearance)) { at += 2f; continue; }
            var p = PointAlong(run, at, out var dir);
            plan.Crates.Add(p);
            plan.CrateHeadings.Add(Heading(dir));
            at += CrateSpacing;
        }
        if (plan.Crates.Count < crates) { plan.Rings.Clear(); plan.Crates.Clear(); return; }
        plan.Rings.Add(Lift(plan.Crates[^1]));
        foreach (var p in run) { plan.Route.Add(p); plan.RouteMinSpeeds.Add(0f); }
    }

    static void SpeedTrap(CityMap map, CoursePlan plan)
    {
        if (map.Straights.Count == 0) return;
        var s = map.Straights[plan.Row.Place % map.Straights.Count];
        plan.Rings.Add(Lift(s.Start));
        foreach (float share in TrapShares) plan.Rings.Add(Lift(Vector3.Lerp(s.Start, s.End, share)));
        foreach (var _ in plan.Rings) plan.RingHeadings.Add(Heading(s.Direction));
        for (float d = 0f; d <= s.Length; d += 5f)
        {
            plan.Route.Add(s.Start + s.Direction * d);
            plan.RouteMinSpeeds.Add(0f);
        }
        Extend(plan, s.End, s.Direction, 40f);
    }

    static void Stunt(CityMap map, CoursePlan plan)
    {
        if (RampNamed(map, plan.Row.Place) is not { } ramp) return;
        var dir = ramp.Direction;
        var foot = ramp.Position;
        var lip = ramp.Lip;
        var start = foot - dir * RunUp;
        plan.Rings.Add(Lift(start));
        plan.Rings.Add(Lift(foot - dir * (RunUp * 0.5f)));
        // The air ring's position is its bottom: the ring hangs one radius above it.
        plan.Rings.Add(lip + dir * AirRingAhead + Vector3.UnitY * (AirRingRise - LevelPlay.MissionRings.Radius));
        plan.Rings.Add(Lift(lip + dir * LandingRing));
        foreach (var _ in plan.Rings) plan.RingHeadings.Add(ramp.Heading);
        for (float d = 0f; d < RunUp; d += 5f)
        {
            plan.Route.Add(start + dir * d);
            plan.RouteMinSpeeds.Add(d > RunUp * 0.3f ? RampSpeed : 0f);
        }
        for (float d = 0f; d <= ramp.Length; d += 2.5f)
        {
            plan.Route.Add(foot + dir * d + Vector3.UnitY * (ramp.TopHeight * d / ramp.Length));
            plan.RouteMinSpeeds.Add(RampSpeed);
        }
        var landing = new Vector3(lip.X, 0f, lip.Z);
        for (float d = 5f; d <= LandingRing + 30f; d += 5f)
        {
            plan.Route.Add(landing + dir * d);
            plan.RouteMinSpeeds.Add(0f);
        }
    }
}
