using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

[Flags]
public enum TrackFlags
{
    None = 0,
    /// <summary>Over a gap: the car is in the air, there is no road under this point.</summary>
    Airborne = 1,
    Loop = 2,
    OverWater = 4,
    Tunnel = 8,
    Banked = 16,
    /// <summary>Inside a <c>Gravitytest</c> section.</summary>
    GravitySection = 32,
}

/// <summary>A point of the track's centre line, about a metre from its neighbours.</summary>
/// <param name="Bank">Roll of the road in degrees, positive when the right edge is lower.</param>
/// <param name="Distance">Metres along the centre line from the start of the first segment.</param>
public readonly record struct TrackSample(Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Right,
    float Width, float Bank, float Distance, int Segment, TrackFlags Flags)
{
    public Quaternion Rotation => VectorUtil.LookRotation(Forward, Up);
    public Pose Pose => new(Position, Rotation);
}

public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}

/// <summary>Where a feature lands in the world. <see cref="Items"/> holds one pose per object of a row
/// (poles, cones, bricks across the road) and the single pose otherwise.</summary>
public sealed record FeaturePlacement(FeatureData Feature, FeatureKindInfo Info, int Segment, int Index,
    float Distance, Pose Pose, IReadOnlyList<Pose> Items);

/// <summary>The stretch of centre line one segment covers and the speeds a driver should keep there.</summary>
/// <param name="MinSpeed">Needed to clear a gap or to get round a loop, m/s; 0 where none is needed.</param>
/// <param name="MaxSpeed">Above this a turn slides out or a jump overshoots its landing, m/s.</param>
public sealed record TrackSpan(int Segment, SegmentKind Kind, float StartDistance, float EndDistance,
    int FirstSample, int LastSample, float MinSpeed, float MaxSpeed);

/// <summary>A stretch under a <c>Gravitytest</c> switch; <see cref="Check"/> turns gravity upwards.</summary>
public sealed record GravitySection(int Segment, float StartDistance, float EndDistance, bool Check);

/// <summary>The centre line of a level and the poses the builder and the autopilot need, in world space
/// (+X right, +Y up, +Z forward).</summary>
public sealed partial class TrackLayout
{
    public const float SampleSpacing = 1f;
    /// <summary>Spawn points sit this far above the platform so a car settles onto it.</summary>
    public const float SpawnLift = 0.5f;
    public const int SpawnCount = 16;
    /// <summary>How far into the road after a gap its respawn point lies: more than a car length from the edge.</summary>
    public const float LandingRespawnDistance = 8f;
    /// <summary>Sideways grip of the cars the speed hints assume, in g.</summary>
    public const float Grip = 1.1f;
    public const float TopSpeed = 75f;

    public LevelData Level { get; }
    public IReadOnlyList<TrackSample> Samples => samples;
    public IReadOnlyList<TrackSpan> Spans => spans;
    public IReadOnlyList<FeaturePlacement> Features => features;
    public IReadOnlyList<GravitySection> GravitySections => gravity;
    /// <summary>Centre of the platform's top surface, facing down the track.</summary>
    public Pose StartPlatform { get; }
    /// <summary>Sixteen spawn poses on a 4×4 grid over the platform, indexed by car number ("CarSelected").</summary>
    public IReadOnlyList<Pose> SpawnPositions { get; }
    /// <summary>A race start: [0] the player, [1..3] the opponents, side by side at the platform's front.</summary>
    public IReadOnlyList<Pose> RaceGrid { get; }
    /// <summary>The finish gate at the end of the last segment.</summary>
    public Pose FinishPose { get; }
    /// <summary>Poses on the road at the start of every segment a car can be put back on (not in gaps or loops,
    /// nor on the run-up to a gap).</summary>
    public IReadOnlyList<Pose> RespawnPoints { get; }
    public float TotalLength => samples[^1].Distance;
    public float LowestPoint { get; }

    readonly List<TrackSample> samples = new();
    readonly List<TrackSpan> spans = new();
    readonly List<FeaturePlacement> features = new();
    readonly List<GravitySection> gravity = new();

    TrackLayout(LevelData level)
    {
        Level = level;
        var sp = level.Start;
        Quaternion heading = VectorUtil.Euler(0f, sp.Heading, 0f);
        StartPlatform = new Pose(sp.Position.ToVector3(), heading);
        SpawnPositions = SpawnGrid(StartPlatform, sp.Length, sp.Width);
        RaceGrid = FrontRow(StartPlatform, sp.Length, sp.Width);

        var cursor = new Cursor(StartPlatform.Position + StartPlatform.Forward * (sp.Length / 2f), sp.Heading);
        samples.Add(cursor.Sample(level.Segments.Count > 0 ? level.Segments[0].Width : 12f, 0f, 0, TrackFlags.None, 0f));
        var respawns = new List<Pose>();
        for (int i = 0; i < level.Segments.Count; i++)
        {
            var seg = level.Segments[i];
            bool respawn = seg.Kind is not (SegmentKind.Gap or SegmentKind.Loop) && !LeadsIntoGap(level.Segments, i) && !ShortRunUpToLoop(level.Segments, i);
            var respawnAt = cursor.Position;
            var respawnHeading = VectorUtil.Euler(0f, cursor.Yaw, 0f);
            int first = samples.Count - 1;
            float startDistance = samples[^1].Distance;
            float pitchBefore = i > 0 && level.Segments[i - 1].Kind == SegmentKind.Ramp ? level.Segments[i - 1].Angle ?? 0f : 0f;
            float g = SegmentGravity(seg);
            AddSegment(ref cursor, seg, i, pitchBefore, g, out float minSpeed, out float maxSpeed);
            spans.Add(new TrackSpan(i, seg.Kind, startDistance, samples[^1].Distance, first, samples.Count - 1, minSpeed, maxSpeed));
            // On the landing edge of a gap a car at rest hangs its rear over the gap and tips back in, so a car that
            // fell into the gap's pool would be put back there again and again.
            if (respawn && i > 0 && level.Segments[i - 1].Kind == SegmentKind.Gap)
                respawnAt = SampleAt(startDistance + MathF.Min(LandingRespawnDistance, (samples[^1].Distance - startDistance) / 2f)).Position;
            if (respawn) respawns.Add(new Pose(respawnAt + Vector3.UnitY * SpawnLift, respawnHeading));
        }
        LimitJumpSpeeds();
        RespawnPoints = respawns;
        FinishPose = samples[^1].Pose;
        PlaceFeatures();
        LowestPoint = samples.Min(s => s.Position.Y);
    }

    /// <summary>True for a take-off ramp and the run-up before a gap: a car put back there at rest cannot clear
    /// the gap, falls into it and would be put back there again and again.</summary>
    static bool LeadsIntoGap(IReadOnlyList<SegmentData> segs, int i) =>
        i + 1 < segs.Count && segs[i + 1].Kind == SegmentKind.Gap
        || i + 2 < segs.Count && segs[i + 1].Kind == SegmentKind.Ramp && segs[i + 2].Kind == SegmentKind.Gap;

    /// <summary>True for a run-up shorter than a loop needs (between the loops of a chain): a car put back there at
    /// rest cannot reach the loop's speed, so it is put back before the stretch that leads into it.</summary>
    static bool ShortRunUpToLoop(IReadOnlyList<SegmentData> segs, int i) =>
        i + 1 < segs.Count && segs[i + 1].Kind == SegmentKind.Loop && segs[i].Kind == SegmentKind.Straight
        && (segs[i].Length ?? 0f) < LevelDesignRules.LoopRunUp;

    /// <summary>Lays out a level. The level is expected to have passed <see cref="LevelValidator"/>.</summary>
    public static TrackLayout Build(LevelData level)
    {
        if (level.Segments.Count == 0) throw new ArgumentException("a level needs at least one segment", nameof(level));
        return new TrackLayout(level);
    }

    static float SegmentGravity(SegmentData seg) =>
        seg.Features.Any(f => f.Kind == "Gravitytest" && f.Check != true) ? Jump.SectionGravity : Jump.Gravity;

    /// <summary>The centre-line point at a distance along the track, interpolated between samples.</summary>
    public TrackSample SampleAt(float distance)
    {
        if (distance <= 0f) return samples[0];
        if (distance >= TotalLength) return samples[^1];
        int lo = 0, hi = samples.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (samples[mid].Distance <= distance) lo = mid; else hi = mid;
        }
        return Lerp(samples[lo], samples[hi], distance);
    }

    /// <summary>Index of the sample nearest to a world position (for a follower that lost its place).</summary>
    public int NearestSample(Vector3 position)
    {
        int best = 0;
        float bestSq = float.MaxValue;
        for (int i = 0; i < samples.Count; i++)
        {
            float d = Vector3.DistanceSquared(samples[i].Position, position);
            if (d < bestSq) { bestSq = d; best = i; }
        }
        return best;
    }

    static TrackSample Lerp(TrackSample a, TrackSample b, float distance)
    {
        float span = b.Distance - a.Distance;
        float t = span > 1e-5f ? (distance - a.Distance) / span : 0f;
        var forward = VectorUtil.SafeNormalize(Vector3.Lerp(a.Forward, b.Forward, t));
        var up = VectorUtil.SafeNormalize(Vector3.Lerp(a.Up, b.Up, t));
        var right = VectorUtil.SafeNormalize(Vector3.Cross(up, forward));
        return new TrackSample(Vector3.Lerp(a.Position, b.Position, t), forward, Vector3.Cross(forward, right), right,
            a.Width + (b.Width - a.Width) * t, a.Bank + (b.Bank - a.Bank) * t, distance, b.Segment, b.Flags);
    }

    static IReadOnlyList<Pose> SpawnGrid(Pose platform, float length, float width)
    {
        var grid = new Pose[SpawnCount];
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
            {
                // Row 0 is nearest the track; columns run left to right.
                float across = (col - 1.5f) * width / 4f;
                float along = (1.5f - row) * length / 4f;
                var p = platform.Position + platform.Right * across + platform.Forward * along + platform.Up * SpawnLift;
                grid[row * 4 + col] = new Pose(p, platform.Rotation);
            }
        return grid;
    }

    static IReadOnlyList<Pose> FrontRow(Pose platform, float length, float width)
    {
        var grid = SpawnGrid(platform, length, width);
        return new[] { grid[1], grid[0], grid[2], grid[3] };
    }
}
