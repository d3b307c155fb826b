/*
 * Supplies the level data that the layout tests assemble from segments and the JSON text that the
 * reader tests parse or break. The segment helpers fill in the fields their kind uses and leave
 * the rest at their defaults, and the level helper wraps them in a fixed environment, platform and
 * finish. Tests rely on the fixed numbers, such as the platform at height 20 and the order of the
 * JSON segments, so a change here moves expected values elsewhere.
 */
using Stuntfield.Tracks;

namespace Game.Tests.Tracks;

/// <summary>Small hand-made levels for layout and rule tests.</summary>
static class TrackFixtures
{
    /// <summary>
    /// Heading 0 faces +Z, which is the direction the track start below assumes.
    /// </summary>
    public static LevelData Level(params SegmentData[] segments) => Level(0f, segments);

    /// <summary>
    /// Heading is in degrees: 90 faces +X and -90 faces -X.
    /// </summary>
    public static LevelData Level(float heading, params SegmentData[] segments) => new()
    {
        Name = "Fixture", Mode = "Classic", Number = 12, TimeLimit = 120f, IsTimeMode = false, Race = false, Opponents = 0,
        Environment = new EnvironmentData { Theme = "noon", SkyTop = "#3A7BD5", SkyHorizon = "#BFE3FF", Ground = "water", GroundHeight = 0f },
        Start = new StartPlatformData { Position = new Vec3(0f, 20f, 0f), Heading = heading },
        Segments = segments,
        Finish = new FinishData(),
    };

    public static SegmentData Straight(float length, float width = 12f, params FeatureData[] features) =>
        new() { Kind = SegmentKind.Straight, Width = width, Length = length, Features = features };
    public static SegmentData Ramp(float angle, float length, float width = 12f) =>
        new() { Kind = SegmentKind.Ramp, Width = width, Angle = angle, Length = length };
    /// <summary>
    /// A positive drop puts the landing below the take-off: a drop of 4 ends 4 m lower.
    /// </summary>
    public static SegmentData Gap(float length, float drop, float width = 12f) =>
        new() { Kind = SegmentKind.Gap, Width = width, Length = length, Drop = drop };
    /// <summary>
    /// Side 1 shifts the exit to the right of the entry, -1 to the left.
    /// </summary>
    public static SegmentData Loop(float radius, int side = 1, float width = 12f) =>
        new() { Kind = SegmentKind.Loop, Width = width, Radius = radius, Side = side };
    /// <summary>
    /// A positive angle turns right, a negative one left; the radius stays positive for both.
    /// </summary>
    public static SegmentData Turn(float angle, float radius, float width = 12f) =>
        new() { Kind = SegmentKind.Turn, Width = width, Angle = angle, Radius = radius };
    public static SegmentData Bank(float angle, float radius, float bank, float width = 12f) =>
        new() { Kind = SegmentKind.Bank, Width = width, Angle = angle, Radius = radius, Bank = bank };

    /// <summary>Where the first segment starts for a platform at the origin height 20 facing +Z (32 m long).</summary>
    public static readonly System.Numerics.Vector3 TrackStart = new(0f, 20f, 16f);

    /// <summary>A valid level file with one of each common segment kind, for the validator table.</summary>
    public const string ValidJson = """
    {
      "name": "Fixture",
      "mode": "Classic",
      "number": 3,
      "timeLimit": 120,
      "isTimeMode": false,
      "race": false,
      "opponents": 0,
      "environment": { "theme": "noon", "skyTop": "#3A7BD5", "skyHorizon": "#BFE3FF", "ground": "water", "groundHeight": 0 },
      "start": { "position": { "x": 0, "y": 20, "z": 0 }, "heading": 0 },
      "segments": [
        { "kind": "straight", "width": 12, "length": 80, "features": [ { "kind": "HammerRotation", "at": 40, "offset": 5, "speed": 90 } ] },
        { "kind": "ramp", "width": 12, "length": 15, "angle": 15 },
        { "kind": "gap", "width": 12, "length": 20, "drop": 4 },
        { "kind": "straight", "width": 12, "length": 80 },
        { "kind": "loop", "width": 12, "radius": 10 },
        { "kind": "turn", "width": 12, "angle": 90, "radius": 30 }
      ],
      "finish": { "runout": 30 }
    }
    """;
}
