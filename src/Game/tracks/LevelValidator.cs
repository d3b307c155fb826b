/*
 * Checks a parsed level in two stages and gathers its faults in one shared error list, so a
 * level's maker sees many at once. CheckLevel goes first and needs only the fields themselves,
 * handing segments, features, medals and set pieces to their own checks. Only if that leaves the
 * list empty does Validate build the TrackLayout, and CheckPlacements then tests what needs real
 * distances and positions. Each error pairs a field path, such as segments[3].features[0].at, with
 * a message. The order matters: the layout is built from fields that have already passed.
 */
using System.Text.RegularExpressions;

namespace Stuntfield.Tracks;

/// <summary>How big a level may be: beyond these a file is a mistake, not a course. The physics layer holds bodies
/// inside its own, wider world limit; a level stays well within it.</summary>
public static class LevelLimits
{
    /// <summary>The shipped levels hold up to 50 segments, 8 features in one segment and 92 in all.</summary>
    public const int MaxSegments = 200, MaxFeaturesPerSegment = 60, MaxFeatures = 1000;
    /// <summary>Metres from the origin that the start and every point of the track stay within.</summary>
    public const float WorldExtent = 10_000f;
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes. Validate takes a level that is already parsed, so it does
    /// not apply this limit.
    /// </summary>
    public const long MaxFileBytes = 1 << 20;
}

/// <summary>Checks a level read from a file: values in range, each segment carrying exactly the fields of its
/// kind, features the kinds know, and a track that stays above its water or failure volume.</summary>
public static partial class LevelValidator
{
    /// <summary>
    /// Matching is case-sensitive, so "rush" is refused. The error text in CheckLevel spells these
    /// names out again and must change with them.
    /// </summary>
    public static readonly IReadOnlyList<string> Modes = new[] { "Classic", "Rush", "Drift", "Gravity" };

    /// <summary>Clearance the track keeps above the ground volume.</summary>
    public const float GroundClearance = 2f;

    /// <summary>All faults of the level; the layout is built and returned when the fields are sound.</summary>
    public static List<LevelError> Validate(LevelData level, out TrackLayout? layout)
    {
        var errors = new List<LevelError>();
        layout = null;
        CheckLevel(level, errors);
        // Stops before the layout is built, since faults such as an empty segment list would reach
        // the building code.
        if (errors.Count > 0) return errors;
        layout = TrackLayout.Build(level);
        CheckPlacements(level, layout, errors);
        // A placement fault also takes the layout back, so callers get a layout only together with
        // an empty error list.
        if (errors.Count > 0) layout = null;
        return errors;
    }

    /// <summary>
    /// Both bounds are allowed values, and a value adds at most one error. The 0.### format drops
    /// trailing zeros, so 10f reads "10".
    /// </summary>
    static void Range(List<LevelError> errors, string field, float value, float min, float max)
    {
        if (value < min) errors.Add(new LevelError(field, $"must be at least {min:0.###}"));
        else if (value > max) errors.Add(new LevelError(field, $"must be at most {max:0.###}"));
    }

    /// <summary>
    /// Needs all six digits: "#E63946" matches, while "#FFF" and "E63946" do not.
    /// </summary>
    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex Colour();

    static void CheckLevel(LevelData level, List<LevelError> errors)
    {
        if (string.IsNullOrWhiteSpace(level.Name)) errors.Add(new("name", "must not be empty"));
        if (!Modes.Contains(level.Mode)) errors.Add(new("mode", $"unknown level set \"{level.Mode}\" (Classic, Rush, Drift, Gravity)"));
        if (level.Number < 1) errors.Add(new("number", "must be at least 1"));
        Range(errors, "timeLimit", level.TimeLimit, 10f, 900f);
        // The start platform builds four grid places and the player takes one, which leaves room
        // for three opponents.
        if (level.Race) Range(errors, "opponents", level.Opponents, 1, 3);
        else if (level.Opponents != 0) errors.Add(new("opponents", "must be 0 when race is false"));

        var env = level.Environment;
        if (string.IsNullOrWhiteSpace(env.Theme)) errors.Add(new("environment.theme", "must not be empty"));
        if (!Colour().IsMatch(env.SkyTop)) errors.Add(new("environment.skyTop", "expected a colour \"#RRGGBB\""));
        if (!Colour().IsMatch(env.SkyHorizon)) errors.Add(new("environment.skyHorizon", "expected a colour \"#RRGGBB\""));
        // TrackBuilder's Ground treats everything except "water" as a failure volume, so a
        // misspelt value has to be caught here.
        if (env.Ground is not ("water" or "void")) errors.Add(new("environment.ground", "must be \"water\" or \"void\""));

        var p = level.Start.Position;
        // Each axis is bounded by itself, so the allowed space is a cube round the origin, not a
        // sphere.
        Range(errors, "start.position.x", p.X, -LevelLimits.WorldExtent, LevelLimits.WorldExtent);
        Range(errors, "start.position.y", p.Y, -LevelLimits.WorldExtent, LevelLimits.WorldExtent);
        Range(errors, "start.position.z", p.Z, -LevelLimits.WorldExtent, LevelLimits.WorldExtent);
        Range(errors, "start.heading", level.Start.Heading, -360f, 360f);
        Range(errors, "environment.groundHeight", env.GroundHeight, -LevelLimits.WorldExtent, LevelLimits.WorldExtent);
        // StartGrid spaces its four rows a quarter of this length apart, so the shortest platform,
        // 16 m, sets them 4 m apart.
        Range(errors, "start.length", level.Start.Length, 16f, 80f);
        Range(errors, "start.width", level.Start.Width, 16f, 60f);
        Range(errors, "finish.runout", level.Finish.Runout, 10f, 300f);

        if (level.Medals is { } medals) CheckMedals(level, medals, errors);

        // TrackBuilder reads the first segment's width for the platform and the last one's for the
        // finish, so an empty list cannot be built.
        if (level.Segments.Count == 0) errors.Add(new("segments", "needs at least one segment"));
        int features = level.Segments.Sum(s => s.Features.Count);
        if (features > LevelLimits.MaxFeatures) errors.Add(new("segments", $"hold {features} features; a level may have at most {LevelLimits.MaxFeatures}"));
        for (int i = 0; i < level.Segments.Count; i++) CheckSegment(level.Segments, i, errors);
        for (int i = 0; i < level.SetPieces.Count; i++) CheckSetPiece(level, i, errors);
    }

    /// <summary>
    /// A set piece covers a run of segments: Segment is the zero-based first one and Segments is
    /// how many.
    /// </summary>
    static void CheckSetPiece(LevelData level, int i, List<LevelError> errors)
    {
        var p = level.SetPieces[i];
        string at = $"setPieces[{i}]";
        if (!SetPieceKinds.All.Contains(p.Kind))
            errors.Add(new($"{at}.kind", $"unknown set piece \"{p.Kind}\" ({string.Join(", ", SetPieceKinds.All)})"));
        if (string.IsNullOrWhiteSpace(p.Name)) errors.Add(new($"{at}.name", "must not be empty"));
        // The run's end is tested only when its start is valid. With 10 segments, start 8 and
        // count 2 fits (8 + 2 = 10), but count 3 does not.
        if (p.Segment < 0 || p.Segment >= level.Segments.Count) errors.Add(new($"{at}.segment", $"must name one of the {level.Segments.Count} segments"));
        else if (p.Segments < 1 || p.Segment + p.Segments > level.Segments.Count)
            errors.Add(new($"{at}.segments", $"must be at least 1 and end within the {level.Segments.Count} segments"));
    }

    /// <summary>Each medal is at least as slow as the one above it, gold slower than the autopilot that proves it
    /// reachable, and on a timed level even bronze is a finish within the time.</summary>
    static void CheckMedals(LevelData level, MedalTimes m, List<LevelError> errors)
    {
        Range(errors, "medals.autopilot", m.Autopilot, 1f, 900f);
        // Gold must be strictly slower than the autopilot, while silver and bronze may tie with
        // the medal above: 40, 45, 45, 60 passes. Writing the tests as negated comparisons makes a
        // NaN time fail as well.
        if (!(m.Gold > m.Autopilot)) errors.Add(new("medals.gold", "must be slower than the autopilot's time"));
        if (!(m.Silver >= m.Gold)) errors.Add(new("medals.silver", "must not be faster than gold"));
        if (!(m.Bronze >= m.Silver)) errors.Add(new("medals.bronze", "must not be faster than silver"));
        if (level.IsTimeMode && m.Bronze > level.TimeLimit) errors.Add(new("medals.bronze", $"must be within the time limit of {level.TimeLimit:0.###} s"));
    }

    /// <summary>
    /// Takes the whole list and an index rather than one segment, because a gap is judged by its
    /// neighbours.
    /// </summary>
    static void CheckSegment(IReadOnlyList<SegmentData> segs, int i, List<LevelError> errors)
    {
        var s = segs[i];
        string at = $"segments[{i}]";
        string kind = SegmentFields.FileName(s.Kind);
        Range(errors, $"{at}.width", s.Width, 8f, 24f);
        var required = SegmentFields.Required(s.Kind);
        var optional = SegmentFields.Optional(s.Kind);
        // SegmentFields decides which fields a kind must, may and may not carry. The range checks
        // below skip null fields, so a missing one is not reported again there.
        foreach (var (name, value) in SegmentFields.Values(s))
        {
            if (value is null && required.Contains(name)) errors.Add(new($"{at}.{name}", "missing"));
            else if (value is not null && !required.Contains(name) && !optional.Contains(name))
                errors.Add(new($"{at}.{name}", $"not used by a {kind} segment"));
        }
        if (s.Length is { } length)
        {
            // Bounds depend on the kind, and the last arm serves every kind not named above it.
            var (min, max) = s.Kind switch
            {
                SegmentKind.Straight => (1f, 1000f),
                SegmentKind.Ramp => (5f, 200f),
                SegmentKind.Gap => (3f, 150f),
                _ => (10f, 500f),
            };
            Range(errors, $"{at}.length", length, min, max);
        }
        if (s.Radius is { } radius) Range(errors, $"{at}.radius", radius, 6f, s.Kind == SegmentKind.Loop ? 20f : 1000f);
        if (s.Bank is { } bank) Range(errors, $"{at}.bank", bank, 0f, 50f);
        if (s.Depth is { } depth) Range(errors, $"{at}.depth", depth, 0.5f, 20f);
        if (s.Side is { } side && side is not (1 or -1)) errors.Add(new($"{at}.side", "must be 1 or -1"));
        // The allowed angles form two bands, one for each sign, which a single Range call cannot
        // express. A ramp accepts -30 to -3 and 3 to 30, so -12 passes and -2 fails; other kinds
        // accept 5 to 360 either way.
        if (s.Angle is { } angle)
        {
            if (s.Kind == SegmentKind.Ramp)
            {
                if (MathF.Abs(angle) < 3f) errors.Add(new($"{at}.angle", "must be at least 3 degrees up or down"));
                else if (MathF.Abs(angle) > 30f) errors.Add(new($"{at}.angle", "must be at most 30 degrees up or down"));
            }
            else if (MathF.Abs(angle) < 5f) errors.Add(new($"{at}.angle", "must turn at least 5 degrees either way"));
            else if (MathF.Abs(angle) > 360f) errors.Add(new($"{at}.angle", "must turn at most 360 degrees either way"));
        }
        if (s.Kind == SegmentKind.Gap) CheckGap(segs, i, errors);
        for (int j = 0; j < s.Features.Count; j++) CheckFeature(s, $"{at}.features[{j}]", s.Features[j], errors);
    }

    /// <summary>
    /// Returns at the first fault, since each later test relies on the earlier ones: both
    /// neighbours must exist before they are read.
    /// </summary>
    static void CheckGap(IReadOnlyList<SegmentData> segs, int i, List<LevelError> errors)
    {
        string at = $"segments[{i}]";
        if (i == 0) { errors.Add(new(at, "a gap needs road before it")); return; }
        if (i == segs.Count - 1) { errors.Add(new(at, "a gap needs road after it")); return; }
        // The error is placed on the second gap. Each gap looks only at its successor, which is
        // enough to find every adjacent pair.
        if (segs[i + 1].Kind == SegmentKind.Gap) { errors.Add(new($"segments[{i + 1}]", "a gap must land on road, not on another gap")); return; }
        if (segs[i].Drop is not { } drop || segs[i].Length is not { } length) return;
        // Only a ramp directly before the gap gives a take-off angle; after other kinds, or a ramp
        // with no angle, the jump counts as level.
        float pitch = segs[i - 1].Kind == SegmentKind.Ramp ? segs[i - 1].Angle ?? 0f : 0f;
        // A NaN speed is taken to mean that no speed clears the gap.
        if (float.IsNaN(Jump.SpeedToClear(length, pitch, drop)))
            errors.Add(new($"{at}.drop", "the landing is out of reach: a gap needs a take-off ramp before it or a drop"));
    }

    static void CheckFeature(SegmentData seg, string at, FeatureData f, List<LevelError> errors)
    {
        var info = FeatureKinds.Find(f.Kind);
        // Returns at once because the remaining checks need the kind's entry.
        if (info is null) { errors.Add(new($"{at}.kind", $"unknown feature kind \"{f.Kind}\"")); return; }
        // The upper limit waits for CheckPlacements, which knows the built segment's length.
        if (f.At < 0f) errors.Add(new($"{at}.at", "must be at least 0"));
        // Features may stand up to 6 m beyond the road's edge: on a 12 m road the offset may reach
        // 12 m to either side.
        Range(errors, $"{at}.offset", MathF.Abs(f.Offset), 0f, seg.Width / 2f + 6f);
        Range(errors, $"{at}.height", f.Height, -1f, 30f);
        Range(errors, $"{at}.yaw", f.Yaw, -360f, 360f);
        foreach (var (name, value) in FeatureKinds.Parameters(f))
        {
            if (value is null)
            {
                if (info.Required.Contains(name)) errors.Add(new($"{at}.{name}", "missing"));
                continue;
            }
            if (!info.Parameters.Contains(name)) { errors.Add(new($"{at}.{name}", $"not used by {info.Name}")); continue; }
            if (value is float x)
            {
                // Bounds go by parameter name. The lower bound of maxlimit is the feature's own
                // minlimit, so with minlimit 5 it must lie from 5 to 60.
                var (min, max) = name switch
                {
                    "rightSpeed" or "upSpeed" => (-1000f, 1000f),
                    "frequency" or "minlimit" => (0f, 30f),
                    "maxlimit" => (f.Minlimit ?? 0f, 60f),
                    "thrust" => (0f, 1e6f),
                    "boostValue" => (0f, 1e7f),
                    "spacing" => (0.5f, 20f),
                    "length" => (1f, 1000f),
                    _ => (0.1f, 1000f),
                };
                Range(errors, $"{at}.{name}", x, min, max);
            }
            else if (value is int count) Range(errors, $"{at}.{name}", count, 1, 30);
        }
        if (seg.Kind == SegmentKind.Gap && info.Category is not (FeatureCategory.Ring or FeatureCategory.Gravity))
            errors.Add(new($"{at}.kind", $"{info.Name} cannot stand on a gap; only rings and Gravitytest sections can"));
        if (seg.Kind == SegmentKind.Loop && info.Category != FeatureCategory.Ring)
            errors.Add(new($"{at}.kind", $"{info.Name} cannot stand in a loop; only rings can"));
        if (info.Category == FeatureCategory.Gravity) CheckGravitySection(seg, at, f, errors);
    }

    static void CheckGravitySection(SegmentData seg, string at, FeatureData f, List<LevelError> errors)
    {
        if (seg.Kind is SegmentKind.Turn or SegmentKind.Bank or SegmentKind.Ramp or SegmentKind.Loop)
            errors.Add(new($"{at}.kind", $"Gravitytest cannot lie on a {SegmentFields.FileName(seg.Kind)} segment: cars lose their grip there"));
        if (seg.Kind == SegmentKind.Gap)
        {
            if (f.Check == true) errors.Add(new($"{at}.check", "gravity cannot point up over a gap"));
            // A missing length counts as 0. Over a 20 m gap, a section at 0 with length 20 passes,
            // while length 18 or a start at 1 fails.
            if (f.At != 0f || (f.Length ?? 0f) < (seg.Length ?? 0f))
                errors.Add(new($"{at}.length", "over a gap the section must start at 0 and cover the whole gap"));
        }
    }

    static void CheckPlacements(LevelData level, TrackLayout layout, List<LevelError> errors)
    {
        foreach (var span in layout.Spans)
        {
            // The length comes from the layout's distances, so it also serves segments that give
            // no length field.
            float length = span.EndDistance - span.StartDistance;
            var features = level.Segments[span.Segment].Features;
            for (int j = 0; j < features.Count; j++)
            {
                var f = features[j];
                string at = $"segments[{span.Segment}].features[{j}]";
                if (f.At > length + 1e-2f) errors.Add(new($"{at}.at", $"must be at most {length:0.#} (the segment's length)"));
                // Half a metre of overrun is allowed: on a 50 m segment, a feature at 40 may be
                // 10.5 m long but not 11.
                if (f.Length is { } l && f.At + l > length + 0.5f)
                    errors.Add(new($"{at}.length", $"runs past the segment's end ({length:0.#} m)"));
            }
        }
        // Takes the largest single coordinate, not the straight-line distance: a point at (-300,
        // 40, 120) gives 300. The empty case is handled apart because Max throws on an empty
        // sequence.
        float reach = layout.Samples.Count == 0 ? 0f : layout.Samples.Max(s => MathF.Max(MathF.Abs(s.Position.X), MathF.Max(MathF.Abs(s.Position.Y), MathF.Abs(s.Position.Z))));
        if (reach > LevelLimits.WorldExtent)
            errors.Add(new("segments", $"the track reaches {reach:0} m from the origin; a level stays within {LevelLimits.WorldExtent:0} m"));
        float floor = MathF.Min(layout.LowestPoint, level.Start.Position.Y);
        // With the ground at 0, a lowest point of 1.5 is refused and 2 is accepted.
        if (floor < level.Environment.GroundHeight + GroundClearance)
            errors.Add(new("environment.groundHeight", $"must lie at least {GroundClearance:0} m below the lowest point of the track (y = {floor:0.#})"));
    }
}
