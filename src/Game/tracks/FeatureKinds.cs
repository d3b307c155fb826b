
namespace Stuntfield.Tracks;

public enum FeatureCategory { Ring, Checkpoint, Trap, Boost, Breakable, Prop, Gravity }

/// <summary>What a feature kind is, which parameters it takes and how much of the road it can sweep.</summary>
/// <param name="Reach">Half-extent across the road around its placement, metres, when <paramref name="Blocks"/>.</param>
/// <param name="Blocks">Stops or throws a car that meets it, so a driver on the centre line must be kept clear of it.</param>
/// <param name="PoolIndex">Index of the prop pool for pooled props (1 "Cone" ... 6 "Arrow"), 0 otherwise.</param>
public sealed record FeatureKindInfo(string Name, FeatureCategory Category, IReadOnlyList<string> Parameters,
    IReadOnlyList<string> Required, float Reach, bool Blocks, int PoolIndex);

/// <summary>The feature kinds a level file may name: the component names of the traps, zones and breakables,
/// and the pooled prop names.</summary>
public static class FeatureKinds
{
    static readonly string[] None = Array.Empty<string>();
    static readonly string[] Row = { "count", "spacing" };

    static readonly FeatureKindInfo[] All =
    {
        new("ring", FeatureCategory.Ring, None, None, 0f, false, 0),
        new("checkpoint", FeatureCategory.Checkpoint, None, None, 0f, false, 0),

        new("box_out", FeatureCategory.Trap, new[] { "launchSpeed", "compressSpeed", "frequency" }, None, 2f, false, 0),
        new("DelayedMoveBox", FeatureCategory.Trap, None, None, 1.5f, true, 0),
        new("RandomLevel", FeatureCategory.Trap, None, None, 1.5f, true, 0),
        new("WallsCollide", FeatureCategory.Trap, new[] { "speed", "minlimit", "maxlimit" }, new[] { "speed", "minlimit", "maxlimit" }, 1.5f, true, 0),
        new("HammerRotation", FeatureCategory.Trap, new[] { "speed" }, new[] { "speed" }, 3.5f, true, 0),
        new("FanRotation", FeatureCategory.Trap, new[] { "speed" }, new[] { "speed" }, 2.5f, true, 0),
        new("Spinner", FeatureCategory.Trap, new[] { "speed" }, new[] { "speed" }, 3f, true, 0),
        new("Rotator", FeatureCategory.Trap, new[] { "rightSpeed", "upSpeed" }, None, 3f, true, 0),
        new("SphereBall", FeatureCategory.Trap, new[] { "destoryDistance" }, new[] { "destoryDistance" }, 1.5f, true, 0),
        new("Ballz", FeatureCategory.Trap, new[] { "thrust" }, new[] { "thrust" }, 1.5f, true, 0),

        new("NitrousBoost", FeatureCategory.Boost, new[] { "boostValue" }, new[] { "boostValue" }, 0f, false, 0),
        new("SpingBox", FeatureCategory.Boost, new[] { "thrust" }, new[] { "thrust" }, 2f, true, 0),
        new("TicketBooth", FeatureCategory.Boost, None, None, 0f, false, 0),

        new("BreakableObject", FeatureCategory.Breakable, None, None, 0f, false, 0),
        new("BrickBreak", FeatureCategory.Breakable, new[] { "count" }, None, 0f, false, 0),
        new("DestoryPoles", FeatureCategory.Breakable, Row, None, 0f, false, 0),
        new("DestroyObjafterCollision", FeatureCategory.Breakable, None, None, 0f, false, 0),

        new("Cone", FeatureCategory.Prop, Row, None, 0f, false, 1),
        new("Barrel", FeatureCategory.Prop, Row, None, 0f, false, 2),
        new("Barrier", FeatureCategory.Prop, Row, None, 2f, true, 3),
        new("RoadBlock", FeatureCategory.Prop, Row, None, 2f, true, 4),
        new("Wheel", FeatureCategory.Prop, Row, None, 0.6f, true, 5),
        new("Arrow", FeatureCategory.Prop, Row, None, 0f, false, 6),

        new("Gravitytest", FeatureCategory.Gravity, new[] { "length", "check" }, new[] { "length" }, 0f, false, 0),
    };

    static readonly Dictionary<string, FeatureKindInfo> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    public static IReadOnlyList<FeatureKindInfo> Known => All;

    /// <summary>The kind of that exact name (case-sensitive, as component names are), or null.</summary>
    public static FeatureKindInfo? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The optional parameters of a feature by their file names, null for the ones left out.</summary>
    public static IEnumerable<(string Name, object? Value)> Parameters(FeatureData f)
    {
        yield return ("length", f.Length);
        yield return ("check", f.Check);
        yield return ("speed", f.Speed);
        yield return ("launchSpeed", f.LaunchSpeed);
        yield return ("compressSpeed", f.CompressSpeed);
        yield return ("frequency", f.Frequency);
        yield return ("minlimit", f.Minlimit);
        yield return ("maxlimit", f.Maxlimit);
        yield return ("rightSpeed", f.RightSpeed);
        yield return ("upSpeed", f.UpSpeed);
        yield return ("thrust", f.Thrust);
        yield return ("boostValue", f.BoostValue);
        yield return ("destoryDistance", f.DestoryDistance);
        yield return ("count", f.Count);
        yield return ("spacing", f.Spacing);
    }
}

/// <summary>Which optional segment fields each segment kind takes, and which of those it needs.</summary>
public static class SegmentFields
{
    public static IReadOnlyList<string> Required(SegmentKind kind) => kind switch
    {
        SegmentKind.Straight or SegmentKind.Tunnel => new[] { "length" },
        SegmentKind.Ramp => new[] { "length", "angle" },
        SegmentKind.Gap => new[] { "length", "drop" },
        SegmentKind.Loop => new[] { "radius" },
        SegmentKind.Turn => new[] { "angle", "radius" },
        SegmentKind.Bank => new[] { "angle", "radius", "bank" },
        SegmentKind.Water => new[] { "length", "depth" },
        _ => Array.Empty<string>(),
    };

    public static IReadOnlyList<string> Optional(SegmentKind kind) => kind switch
    {
        SegmentKind.Loop => new[] { "side" },
        SegmentKind.Gap => new[] { "pool" },
        _ => Array.Empty<string>(),
    };

    public static IEnumerable<(string Name, object? Value)> Values(SegmentData s)
    {
        yield return ("length", s.Length);
        yield return ("angle", s.Angle);
        yield return ("drop", s.Drop);
        yield return ("radius", s.Radius);
        yield return ("bank", s.Bank);
        yield return ("depth", s.Depth);
        yield return ("side", s.Side);
        yield return ("pool", s.Pool);
    }

    public static string FileName(SegmentKind kind) => kind.ToString().ToLowerInvariant();

    public static bool TryParse(string text, out SegmentKind kind)
    {
        foreach (SegmentKind k in Enum.GetValues<SegmentKind>())
            if (FileName(k) == text) { kind = k; return true; }
        kind = default;
        return false;
    }
}
