using System.Numerics;

namespace Stuntfield.Tracks;

/// <summary>Whether a sound level is also fair to drive: jumps a car at 25–35 m/s clears and lands, loops it gets
/// round, turns it holds, a clear lane down the centre for a driver that follows the centre line, and a track that
/// never runs into itself.</summary>
/// <remarks>The loader only rejects broken files; these rules hold for the levels we ship and are checked by tests
/// and the level generator.</remarks>
public static class LevelDesignRules
{
    public const float MinWidth = 10f, MaxWidth = 16f;
    public const float MinTakeoffAngle = 10f, MaxRampAngle = 25f;
    public const float MinLoopRadius = 8f, MaxLoopRadius = 14f, LoopRunUp = 60f, JumpRunUp = 40f;
    public const float MinTurnRadius = 20f, MinDriftTurnRadius = 25f;
    /// <summary>Width of the lane down the centre line that no blocking obstacle may reach into.</summary>
    public const float ClearLaneHalfWidth = 1.5f;
    /// <summary>The fastest take-off whose landing must still fall on road.</summary>
    public const float FastestTakeoff = 35f;
    public const float MaxUpwardSection = 40f;

    /// <summary>True for the first third of a set, where jumps are kept shortest.</summary>
    public static bool IsEarly(LevelData level)
    {
        int count = LevelCatalogue.FindSet(level.Mode)?.Count ?? 30;
        return level.Number <= (count + 2) / 3;
    }

    /// <summary>Longest gap allowed for a take-off: 60 % of the range at 25 m/s early in a set, 80 % of the range
    /// at 30 m/s later.</summary>
    public static float MaxGap(bool early, float angle, float drop, float g) =>
        early ? 0.6f * Jump.Range(25f, angle, drop, g) : 0.8f * Jump.Range(30f, angle, drop, g);

    public static List<string> Check(LevelData level, TrackLayout layout)
    {
        var problems = new List<string>();
        var segs = level.Segments;
        bool early = IsEarly(level);
        float minTurn = level.Mode == "Drift" ? MinDriftTurnRadius : MinTurnRadius;
        var speeds = layout.SpeedProfile();
        for (int i = 0; i < segs.Count; i++)
        {
            var s = segs[i];
            string at = $"segments[{i}]";
            var prev = i > 0 ? segs[i - 1] : null;
            var next = i + 1 < segs.Count ? segs[i + 1] : null;
            if (s.Width < MinWidth || s.Width > MaxWidth) problems.Add($"{at}.width: {s.Width} outside {MinWidth}–{MaxWidth} m");
            switch (s.Kind)
            {
                case SegmentKind.Ramp:
                    float angle = s.Angle ?? 0f;
                    if (MathF.Abs(angle) > MaxRampAngle) problems.Add($"{at}.angle: steeper than {MaxRampAngle}°");
                    if (next?.Kind == SegmentKind.Gap)
                    {
                        if (angle < MinTakeoffAngle) problems.Add($"{at}.angle: a take-off ramp needs at least {MinTakeoffAngle}°");
                        if (!(prev is { Kind: SegmentKind.Straight } && prev.Length >= JumpRunUp || HasBoost(prev)))
                            problems.Add($"{at}: a take-off ramp needs {JumpRunUp} m of straight or a boost pad before it");
                    }
                    break;
                case SegmentKind.Gap:
                    float pitch = prev?.Kind == SegmentKind.Ramp ? prev.Angle ?? 0f : 0f;
                    float g = s.Features.Any(f => f.Kind == "Gravitytest" && f.Check != true) ? Jump.SectionGravity : Jump.Gravity;
                    float max = MaxGap(early, pitch, s.Drop ?? 0f, g);
                    if (s.Length > max) problems.Add($"{at}.length: {s.Length} m is longer than {max:0.#} m");
                    if (layout.Spans[i].MaxSpeed < FastestTakeoff)
                        problems.Add($"{at}: a car taking off at {FastestTakeoff} m/s overshoots the landing road");
                    if (pitch == 0f && prev is not { Kind: SegmentKind.Straight } && !HasBoost(prev))
                        problems.Add($"{at}: a flat take-off needs a straight before it");
                    break;
                case SegmentKind.Loop:
                    float r = s.Radius ?? 0f;
                    if (r < MinLoopRadius || r > MaxLoopRadius) problems.Add($"{at}.radius: {r} outside {MinLoopRadius}–{MaxLoopRadius} m");
                    if (!(prev is { Kind: SegmentKind.Straight } && prev.Length >= LoopRunUp || HasBoost(prev)))
                        problems.Add($"{at}: a loop needs {LoopRunUp} m of straight or a boost pad before it");
                    if (next is null or { Kind: SegmentKind.Gap or SegmentKind.Loop }) problems.Add($"{at}: a loop needs road after it");
                    break;
                case SegmentKind.Turn or SegmentKind.Bank:
                    if (s.Radius < minTurn) problems.Add($"{at}.radius: tighter than {minTurn} m");
                    break;
            }
            var span = layout.Spans[i];
            if (span.MinSpeed > 0f && speeds[span.FirstSample] < span.MinSpeed)
                problems.Add($"{at}: reached at {speeds[span.FirstSample]:0.#} m/s, needs {span.MinSpeed:0.#} m/s");
            if (span.MinSpeed > span.MaxSpeed) problems.Add($"{at}: needs {span.MinSpeed:0.#} m/s but allows only {span.MaxSpeed:0.#}");
            CheckUpwardSections(s, at, problems);
        }
        CheckClearLane(layout, problems);
        CheckVariety(level, problems);
        CheckSetPieces(level, problems);
        CheckCrossings(layout, problems);
        return problems;
    }

    /// <summary>A shipped level is remembered by a set piece of its own, and each one named is built as its kind says:
    /// a canyon jump over open ground, loops in a chain, a bank steep enough to ride as a wall ...</summary>
    static void CheckSetPieces(LevelData level, List<string> problems)
    {
        if (level.SetPieces.Count == 0) problems.Add("no set piece of its own");
        var set = LevelCatalogue.FindSet(level.Mode);
        bool last = set is not null && level.Number == set.Count;
        if ((level.Finale == true) != last)
            problems.Add(last ? "the last level of its set is not marked as its finale" : "only the last level of its set is a finale");
        foreach (var piece in level.SetPieces)
        {
            if (piece.Segment < 0 || piece.Segments < 1 || piece.Segment + piece.Segments > level.Segments.Count) continue;
            var segs = level.Segments.Skip(piece.Segment).Take(piece.Segments).ToList();
            if (!IsBuiltAs(piece.Kind, segs)) problems.Add($"set piece \"{piece.Name}\" is not built as a {piece.Kind}");
        }
    }

    /// <summary>Least steep bank a wall ride takes, and the least drop of a building drop, metres.</summary>
    public const float WallRideBank = 30f, BuildingDropHeight = 8f, CanyonGap = 14f;

    static bool IsBuiltAs(string kind, List<SegmentData> segs)
    {
        var gaps = segs.Where(s => s.Kind == SegmentKind.Gap).ToList();
        return kind switch
        {
            SetPieceKinds.CanyonJump => gaps.Any(g => g.Pool != true && g.Length >= CanyonGap),
            SetPieceKinds.RingOfFire => gaps.Any(g => g.Features.Any(f => f.Kind == "ring")),
            SetPieceKinds.BuildingDrop => gaps.Any(g => g.Drop >= BuildingDropHeight),
            SetPieceKinds.SkiJump => segs.FindIndex(s => s.Kind == SegmentKind.Ramp && s.Angle < 0f) is var down && down >= 0
                && segs.Skip(down).Any(s => s.Kind == SegmentKind.Ramp && s.Angle > 0f) && gaps.Count > 0,
            SetPieceKinds.WallRide => segs.Any(s => s.Kind == SegmentKind.Bank && s.Bank >= WallRideBank),
            SetPieceKinds.LoopChain => segs.Count(s => s.Kind == SegmentKind.Loop) >= 2,
            SetPieceKinds.Corkscrew => segs.Any(s => s.Kind == SegmentKind.Loop && s.Side is not null) && segs.Any(s => s.Kind == SegmentKind.Bank),
            SetPieceKinds.GravityFlip => segs.Any(s => s.Features.Any(f => f.Kind == "Gravitytest" && f.Check == true)),
            _ => false,
        };
    }

    static bool HasBoost(SegmentData? s) => s is not null && s.Features.Any(f => f.Kind == "NitrousBoost");

    static void CheckUpwardSections(SegmentData s, string at, List<string> problems)
    {
        for (int j = 0; j < s.Features.Count; j++)
        {
            var f = s.Features[j];
            if (f.Kind != "Gravitytest" || f.Check != true) continue;
            // A car floating up must come down on the same straight.
            if (s.Kind != SegmentKind.Straight) problems.Add($"{at}.features[{j}]: upward gravity only over a straight");
            if (f.Length > MaxUpwardSection) problems.Add($"{at}.features[{j}].length: upward gravity longer than {MaxUpwardSection} m");
            if ((s.Length ?? 0f) - (f.At + (f.Length ?? 0f)) < 20f) problems.Add($"{at}.features[{j}]: needs 20 m of straight after upward gravity");
        }
    }

    /// <summary>How far an obstacle reaches across the road from where it stands.</summary>
    public static float Reach(FeatureData f, FeatureKindInfo info)
    {
        if (info.Name != "WallsCollide") return info.Reach;
        float travel = (f.Speed ?? 0f) * MathF.Max(0f, (f.Maxlimit ?? 0f) - (f.Minlimit ?? 0f));
        return info.Reach + travel * MathF.Abs(MathF.Sin(f.Yaw * MathF.PI / 180f));
    }

    static void CheckClearLane(TrackLayout layout, List<string> problems)
    {
        foreach (var p in layout.Features)
        {
            if (!p.Info.Blocks) continue;
            float reach = Reach(p.Feature, p.Info);
            var centre = layout.SampleInSegment(p.Segment, p.Feature.At);
            foreach (var item in p.Items)
            {
                float across = MathF.Abs(Vector3.Dot(item.Position - centre.Position, centre.Right));
                if (across - reach < ClearLaneHalfWidth)
                    problems.Add($"segments[{p.Segment}].features[{p.Index}]: {p.Info.Name} reaches into the centre lane");
            }
        }
    }

    /// <summary>The distinct obstacle and stunt kinds of a level: jumps, loops, banks, water and every trap,
    /// boost, breakable, prop and gravity kind (rings and checkpoints are not obstacles).</summary>
    public static SortedSet<string> StuntKinds(LevelData level)
    {
        var kinds = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in level.Segments)
        {
            if (s.Kind is SegmentKind.Gap or SegmentKind.Loop or SegmentKind.Bank or SegmentKind.Water)
                kinds.Add(SegmentFields.FileName(s.Kind));
            foreach (var f in s.Features)
                if (FeatureKinds.Find(f.Kind) is { Category: not (FeatureCategory.Ring or FeatureCategory.Checkpoint) }) kinds.Add(f.Kind);
        }
        return kinds;
    }

    static void CheckVariety(LevelData level, List<string> problems)
    {
        var kinds = StuntKinds(level);
        if (kinds.Count < 3) problems.Add($"only {kinds.Count} kinds of obstacle or stunt ({string.Join(", ", kinds)}); needs 3");
    }

    /// <summary>Road surfaces of different stretches must not overlap unless one passes well above the other;
    /// the start platform counts as road.</summary>
    static void CheckCrossings(TrackLayout layout, List<string> problems)
    {
        const float cell = 16f, headroom = 8f;
        var samples = layout.Samples;
        var grid = new Dictionary<(int, int), List<int>>();
        (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell));
        for (int i = 0; i < samples.Count; i++)
        {
            var k = Key(samples[i].Position);
            if (!grid.TryGetValue(k, out var list)) grid[k] = list = new List<int>();
            list.Add(i);
        }
        int reported = 0;
        for (int i = 0; i < samples.Count && reported < 3; i++)
        {
            var a = samples[i];
            var (kx, kz) = Key(a.Position);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!grid.TryGetValue((kx + dx, kz + dz), out var list)) continue;
                    foreach (int j in list)
                    {
                        if (j <= i) continue;
                        var b = samples[j];
                        // Neighbouring stretches meet by design (a loop's exit runs beside its entry).
                        if (Math.Abs(a.Segment - b.Segment) <= 1 || b.Distance - a.Distance < 3f * (a.Width + b.Width)) continue;
                        if (b.Segment - a.Segment == 2 && layout.Level.Segments[a.Segment + 1].Kind == SegmentKind.Loop) continue;
                        if (MathF.Abs(a.Position.Y - b.Position.Y) >= headroom) continue;
                        var d = a.Position - b.Position;
                        if (MathF.Sqrt(d.X * d.X + d.Z * d.Z) < 0.5f * (a.Width + b.Width) + 2f)
                        {
                            problems.Add($"segments[{a.Segment}] and segments[{b.Segment}] run into each other near ({a.Position.X:0}, {a.Position.Y:0}, {a.Position.Z:0})");
                            reported++;
                            goto nextSample;
                        }
                    }
                }
            nextSample:;
        }
        var platform = layout.StartPlatform;
        float halfL = layout.Level.Start.Length / 2f, halfW = layout.Level.Start.Width / 2f;
        foreach (var s in samples)
        {
            if (s.Distance < 2f * s.Width) continue;
            var d = s.Position - platform.Position;
            if (MathF.Abs(d.Y) >= headroom) continue;
            float along = MathF.Abs(Vector3.Dot(d, platform.Forward)), across = MathF.Abs(Vector3.Dot(d, platform.Right));
            if (along < halfL + s.Width / 2f && across < halfW + s.Width / 2f)
            {
                problems.Add($"segments[{s.Segment}] runs over the start platform");
                break;
            }
        }
    }
}
