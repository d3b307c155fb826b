using System.Numerics;
using System.Text.Json.Serialization;

namespace Stuntfield.Tracks;

/// <summary>One career level as stored in assets/levels/&lt;mode&gt;/&lt;nn&gt;.json.</summary>
/// <remarks>Field names in the file are the camel-case property names. Optional numbers are null when a file
/// leaves them out; the reader rejects fields a record does not have, so a typo never passes silently.</remarks>
public sealed record LevelData
{
    public required string Name { get; init; }
    /// <summary>"Classic", "Rush", "Drift" or "Gravity".</summary>
    public required string Mode { get; init; }
    /// <summary>1-based number within the set.</summary>
    public required int Number { get; init; }
    /// <summary>Seconds allowed. The countdown uses it as <c>levelTime</c> when <see cref="IsTimeMode"/>;
    /// otherwise it bounds test drives.</summary>
    public required float TimeLimit { get; init; }
    public required bool IsTimeMode { get; init; }
    /// <summary>A head-to-head race start against computer-driven cars.</summary>
    public required bool Race { get; init; }
    public required int Opponents { get; init; }
    public required EnvironmentData Environment { get; init; }
    public required StartPlatformData Start { get; init; }
    public required IReadOnlyList<SegmentData> Segments { get; init; }
    public required FinishData Finish { get; init; }
    /// <summary>The named stunts this level is remembered by; older files have none.</summary>
    public IReadOnlyList<SetPieceData> SetPieces { get; init; } = Array.Empty<SetPieceData>();
    /// <summary>The last level of its set: longer, with the set's biggest set piece (the art gives it its own sky).</summary>
    public bool? Finale { get; init; }
    /// <summary>The medal times the level tool measured with the autopilot; null in a file without them.</summary>
    public MedalTimes? Medals { get; init; }
}

/// <summary>A named stunt built from a run of segments: the course's own canyon jump, corkscrew, ring of fire ...</summary>
public sealed record SetPieceData
{
    /// <summary>One of <see cref="SetPieceKinds.All"/>, e.g. "canyon-jump".</summary>
    public required string Kind { get; init; }
    /// <summary>The name the level gives it, unique among the shipped levels.</summary>
    public required string Name { get; init; }
    /// <summary>Index of its first segment.</summary>
    public required int Segment { get; init; }
    /// <summary>How many segments it spans.</summary>
    public required int Segments { get; init; }
}

/// <summary>The kinds of set piece a course is composed of.</summary>
public static class SetPieceKinds
{
    public const string CanyonJump = "canyon-jump", Corkscrew = "corkscrew", RingOfFire = "ring-of-fire",
        BuildingDrop = "building-drop", SkiJump = "ski-jump", WallRide = "wall-ride", LoopChain = "loop-chain",
        GravityFlip = "gravity-flip";

    public static readonly IReadOnlyList<string> All =
        new[] { CanyonJump, Corkscrew, RingOfFire, BuildingDrop, SkiJump, WallRide, LoopChain, GravityFlip };
}

/// <summary>A level's medal times in seconds, from the autopilot's own finishing time (see
/// <see cref="Career.MedalRule"/>): beating <see cref="Autopilot"/> earns the master medal.</summary>
public sealed record MedalTimes
{
    /// <summary>The autopilot's run time, to the hundredth.</summary>
    public required float Autopilot { get; init; }
    public required float Gold { get; init; }
    public required float Silver { get; init; }
    public required float Bronze { get; init; }
}

public sealed record EnvironmentData
{
    /// <summary>A free name for the builder's palette ("noon", "sunset", "night" ...).</summary>
    public required string Theme { get; init; }
    /// <summary>Sky gradient, "#RRGGBB".</summary>
    public required string SkyTop { get; init; }
    public required string SkyHorizon { get; init; }
    /// <summary>"water" (a sea the car falls into) or "void" (a failure volume).</summary>
    public required string Ground { get; init; }
    /// <summary>World height of the water surface or the top of the failure volume.</summary>
    public required float GroundHeight { get; init; }
}

public sealed record StartPlatformData
{
    /// <summary>Centre of the platform's top surface.</summary>
    public required Vec3 Position { get; init; }
    /// <summary>Yaw in degrees; 0 faces +Z, 90 faces +X.</summary>
    public required float Heading { get; init; }
    public float Length { get; init; } = 32f;
    public float Width { get; init; } = 24f;
}

public sealed record FinishData
{
    /// <summary>Length of the flat pad beyond the finish gate where the car stops.</summary>
    public float Runout { get; init; } = 30f;
}

/// <summary>Segment kinds; written in files in lower case ("straight", "ramp" ...).</summary>
public enum SegmentKind { Straight, Ramp, Gap, Loop, Turn, Bank, Tunnel, Water }

/// <summary>One piece of track. Which of the optional numbers a kind uses is fixed by
/// <see cref="SegmentFields"/>; the others must stay out of the file.</summary>
public sealed record SegmentData
{
    public required SegmentKind Kind { get; init; }
    public required float Width { get; init; }
    /// <summary>straight, tunnel, water: length; ramp and gap: horizontal length.</summary>
    public float? Length { get; init; }
    /// <summary>ramp: pitch in degrees (positive climbs); turn, bank: heading change in degrees (positive turns right).</summary>
    public float? Angle { get; init; }
    /// <summary>gap: how far the landing lies below the take-off.</summary>
    public float? Drop { get; init; }
    /// <summary>loop, turn, bank: radius of the centre line.</summary>
    public float? Radius { get; init; }
    /// <summary>bank: roll of the road towards the inside of the turn, degrees.</summary>
    public float? Bank { get; init; }
    /// <summary>water: how far the pool's surface lies below the deck.</summary>
    public float? Depth { get; init; }
    /// <summary>loop: 1 to shift the exit one width to the right, -1 to the left.</summary>
    public int? Side { get; init; }
    /// <summary>gap: a pool under the jump (a fall there respawns instead of failing).</summary>
    public bool? Pool { get; init; }
    public IReadOnlyList<FeatureData> Features { get; init; } = Array.Empty<FeatureData>();
}

/// <summary>Something placed along a segment: a ring, a trap, a boost, a breakable, a pooled prop, a gravity section.</summary>
/// <remarks>Parameters carry the field names of the component the builder puts on the object; which ones a kind
/// takes is fixed by <see cref="FeatureKinds"/>.</remarks>
public sealed record FeatureData
{
    /// <summary>A name from <see cref="FeatureKinds"/>, e.g. "ring", "HammerRotation", "NitrousBoost", "Cone".</summary>
    public required string Kind { get; init; }
    /// <summary>Distance along the segment's centre line, metres.</summary>
    public required float At { get; init; }
    /// <summary>Sideways from the centre line, metres, positive to the right.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float Offset { get; init; }
    /// <summary>Above the road surface, metres.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float Height { get; init; }
    /// <summary>Yaw relative to the road's heading, degrees.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public float Yaw { get; init; }
    /// <summary>Gravitytest: length of the section along the segment.</summary>
    public float? Length { get; init; }
    /// <summary>Gravitytest: gravity points up when set.</summary>
    public bool? Check { get; init; }
    public float? Speed { get; init; }
    public float? LaunchSpeed { get; init; }
    public float? CompressSpeed { get; init; }
    public float? Frequency { get; init; }
    public float? Minlimit { get; init; }
    public float? Maxlimit { get; init; }
    public float? RightSpeed { get; init; }
    public float? UpSpeed { get; init; }
    public float? Thrust { get; init; }
    public float? BoostValue { get; init; }
    public float? DestoryDistance { get; init; }
    /// <summary>Row props (poles, cones, bricks): how many, and the spacing across the road.</summary>
    public int? Count { get; init; }
    public float? Spacing { get; init; }
}

/// <summary>A plain x, y, z triple as stored in level files.</summary>
public readonly record struct Vec3(float X, float Y, float Z)
{
    public Vector3 ToVector3() => new(X, Y, Z);
}
