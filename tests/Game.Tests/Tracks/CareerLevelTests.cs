/*
 * Holds the installed level files to rules that single files and whole sets must keep. Each level
 * first goes through Load, which fails the test with the loader's own messages, so later checks
 * can rely on a level and a layout being there. The four theories run the same fairness check once
 * per level, while the facts compare levels with their neighbours or across sets. Comparisons walk
 * the levels in number order, so a list index i stands for level i + 1. Nothing is changed between
 * tests; they share just the one catalogue.
 */
using Stuntfield.Tracks;

namespace Game.Tests.Tracks;

/// <summary>The shipped career levels: every file loads, is fair to drive, and each set has its character.</summary>
public class CareerLevelTests
{
    static readonly LevelCatalogue Catalogue = LevelCatalogue.Installed();

    /// <summary>
    /// Takes the count from the catalogue, so a level added to a set gets its own theory case
    /// without an edit here. An unknown mode throws while the cases are being gathered, before a
    /// test body runs.
    /// </summary>
    static TheoryData<int> Numbers(string mode)
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalogue.FindSet(mode)!.Count; n++) data.Add(n);
        return data;
    }

    public static TheoryData<int> ClassicLevels => Numbers("Classic");
    public static TheoryData<int> RushLevels => Numbers("Rush");
    public static TheoryData<int> DriftLevels => Numbers("Drift");
    public static TheoryData<int> GravityLevels => Numbers("Gravity");

    [Theory, MemberData(nameof(ClassicLevels))]
    public void Classic_LoadsAndIsFair(int number) => AssertLoadsAndIsFair("Classic", number);

    [Theory, MemberData(nameof(RushLevels))]
    public void Rush_LoadsAndIsFair(int number) => AssertLoadsAndIsFair("Rush", number);

    [Theory, MemberData(nameof(DriftLevels))]
    public void Drift_LoadsAndIsFair(int number) => AssertLoadsAndIsFair("Drift", number);

    [Theory, MemberData(nameof(GravityLevels))]
    public void Gravity_LoadsAndIsFair(int number) => AssertLoadsAndIsFair("Gravity", number);

    /// <summary>
    /// The assert comes before the null-forgiving reads, so a refused file shows up as its list of
    /// messages and not as a null reference in some later check.
    /// </summary>
    static (LevelData Level, TrackLayout Layout) Load(string mode, int number)
    {
        var result = Catalogue.Load(mode, number);
        Assert.True(result.Ok, result.ToString());
        return (result.Level!, result.Layout!);
    }

    static void AssertLoadsAndIsFair(string mode, int number)
    {
        var (level, layout) = Load(mode, number);
        // The layout is passed along with the level because some rules depend on built geometry.
        // All problems are joined into one message, so a failing level can be mended in one go.
        var problems = LevelDesignRules.Check(level, layout);
        Assert.True(problems.Count == 0, $"{mode} {number}: " + string.Join("; ", problems));

        // The centre line is continuous except where the car flies.
        for (int i = 1; i < layout.Samples.Count; i++)
        {
            var a = layout.Samples[i - 1];
            var b = layout.Samples[i];
            // Only the later sample of a pair is tested for flight. The step into an airborne
            // sample is skipped, but the step from the last airborne sample to the first one back
            // on the road is still measured.
            if ((b.Flags & TrackFlags.Airborne) != 0) continue;
            float step = System.Numerics.Vector3.Distance(a.Position, b.Position);
            Assert.True(step <= 1.5f, $"{mode} {number}: {step:0.00} m between samples {i - 1} and {i} (segment {b.Segment})");
        }
        Assert.Contains(level.Segments.SelectMany(s => s.Features), f => f.Kind == "ring");
        // The comparison is strict: a track whose lowest point lies exactly at the clearance
        // height fails.
        Assert.True(layout.LowestPoint > level.Environment.GroundHeight + LevelValidator.GroundClearance);
        Assert.Equal(16, layout.SpawnPositions.Count);
        Assert.True(LevelDesignRules.StuntKinds(level).Count >= 3);
    }

    /// <summary>
    /// Pins the order of the sets as well as their counts, since the sequences are compared item by
    /// item. Other tests here loop to a literal 31 or 10, so a set that grows needs those loops
    /// changed along with this list.
    /// </summary>
    [Fact]
    public void Sets_HaveTheirLevelCountsAndNoStrayFiles()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        Assert.Equal(new[] { ("Classic", 31), ("Rush", 10), ("Drift", 10), ("Gravity", 10) }, LevelCatalogue.Sets.Select(s => (s.Mode, s.Count)));
        foreach (var set in LevelCatalogue.Sets)
        {
            var files = Directory.GetFiles(Path.Combine(root, set.Folder), "*.json").Select(Path.GetFileName).Order();
            // Both a missing and an extra file break the equality. The two-digit names keep text
            // order equal to number order; unpadded, 10.json would sort before 2.json.
            Assert.Equal(Enumerable.Range(1, set.Count).Select(n => $"{n:00}.json"), files);
        }
    }

    /// <summary>
    /// In Classic, levels 5, 10, 15, 20, 25 and 30 must be races and the closing level 31 must not.
    /// The check works both ways, so a race at any other number fails too.
    /// </summary>
    [Fact]
    public void Classic_EveryFifthLevelIsAHeadToHeadRace()
    {
        for (int n = 1; n <= 31; n++)
        {
            var (level, _) = Load("Classic", n);
            Assert.Equal(n % 5 == 0, level.Race);
            if (level.Race) Assert.InRange(level.Opponents, 2, 3);
        }
        foreach (var mode in new[] { "Rush", "Drift", "Gravity" })
            for (int n = 1; n <= 10; n++)
                Assert.False(Load(mode, n).Level.Race, $"{mode} {n}");
    }

    /// <summary>
    /// Limits are judged against the layout's reference time. With a reference of 50 s, a Rush
    /// level may allow 60 to 90 s, while a level of another set must allow at least 100 s.
    /// </summary>
    [Fact]
    public void Rush_IsTimedTightButFairAndOnlyRushIs()
    {
        for (int n = 1; n <= 10; n++)
        {
            var (level, layout) = Load("Rush", n);
            Assert.True(level.IsTimeMode);
            float reference = layout.ReferenceTime();
            Assert.InRange(level.TimeLimit, reference * 1.2f, reference * 1.8f);
        }
        foreach (var set in LevelCatalogue.Sets.Where(s => s.Mode != "Rush"))
            for (int n = 1; n <= set.Count; n++)
            {
                var (level, layout) = Load(set.Mode, n);
                Assert.False(level.IsTimeMode);
                Assert.True(level.TimeLimit >= 2f * layout.ReferenceTime(), $"{set.Mode} {n}: the limit must not cut a test drive short");
            }
    }

    [Fact]
    public void Drift_IsWideAndTwisting()
    {
        for (int n = 1; n <= 10; n++)
        {
            var (level, layout) = Load("Drift", n);
            var bends = level.Segments.Where(s => s.Kind is SegmentKind.Turn or SegmentKind.Bank).ToList();
            // Bend length is summed from the layout's spans because distances along the built
            // track are needed to compare with its total length. On a 1000 m track, turns and
            // banks must make up at least 300 m.
            float bendLength = layout.Spans.Where(s => s.Kind is SegmentKind.Turn or SegmentKind.Bank).Sum(s => s.EndDistance - s.StartDistance);
            Assert.True(bends.Count >= 6, $"Drift {n}: {bends.Count} bends");
            Assert.Contains(bends, s => s.Kind == SegmentKind.Bank);
            Assert.True(bendLength >= 0.3f * layout.TotalLength, $"Drift {n}: bends are {bendLength / layout.TotalLength:P0} of the track");
            Assert.All(level.Segments, s => Assert.True(s.Width >= 14f));
        }
    }

    [Fact]
    public void Gravity_EveryLevelHasChangedGravitySections()
    {
        for (int n = 1; n <= 10; n++)
            Assert.NotEmpty(Load("Gravity", n).Layout.GravitySections);
    }

    [Fact]
    public void Difficulty_RisesWithinEverySet()
    {
        foreach (var set in LevelCatalogue.Sets)
        {
            var layouts = Enumerable.Range(1, set.Count).Select(n => Load(set.Mode, n)).ToList();
            for (int i = 1; i < layouts.Count; i++)
            {
                // A level may be up to a tenth shorter than the one before: after 1000 m, 900 m is
                // about the least that passes. Since small dips are allowed, the check after the
                // loop makes sure the set still grows by more than half from first to last.
                Assert.True(layouts[i].Layout.TotalLength >= 0.9f * layouts[i - 1].Layout.TotalLength, $"{set.Mode} {i + 1} is much shorter than {i}");
                // Compares the narrowest segment of each level. Equal widths pass, so the road may
                // stay as it is for several levels but never widen again.
                Assert.True(layouts[i].Level.Segments.Min(s => s.Width) <= layouts[i - 1].Level.Segments.Min(s => s.Width), $"{set.Mode} {i + 1} is wider than {i}");
            }
            Assert.True(layouts[^1].Layout.TotalLength > 1.5f * layouts[0].Layout.TotalLength, set.Mode);
        }
    }

    /// <summary>
    /// The outer query is lazy: a set's levels are loaded when the loop reaches that set, and
    /// loaded again if the result is enumerated a second time. Each inner list is complete and in
    /// number order, which the index-based checks depend on.
    /// </summary>
    static IEnumerable<((string Mode, int Count) Set, List<(LevelData Level, TrackLayout Layout)> Levels)> AllSets() =>
        LevelCatalogue.Sets.Select(set => ((set.Mode, set.Count), Enumerable.Range(1, set.Count).Select(n => Load(set.Mode, n)).ToList()));

    [Fact]
    public void EveryLevel_HasSetPiecesOfItsOwn_AndEachSetEndsInItsLongestLevel_ItsFinale()
    {
        // Declared outside the loop over sets, so a name used in Classic cannot come back in Rush.
        // Names that differ only in case count as the same.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (set, levels) in AllSets())
        {
            foreach (var (level, _) in levels)
            {
                Assert.NotEmpty(level.SetPieces);
                foreach (var piece in level.SetPieces)
                    Assert.True(names.Add(piece.Name), $"{set.Mode} {level.Number}: the set piece \"{piece.Name}\" is another level's too");
                // Compares in both directions: the last level must be marked as finale and no
                // earlier one may be.
                Assert.Equal(level.Number == set.Count, level.Finale == true);
            }
            // Neighbouring levels never open their set piece list with the same kind.
            for (int n = 1; n < levels.Count; n++)
                Assert.NotEqual(levels[n - 1].Level.SetPieces[0].Kind, levels[n].Level.SetPieces[0].Kind);
            var finale = levels[^1];
            // Strictly shorter, so a level that ties with the finale's length fails as well.
            Assert.All(levels.SkipLast(1), l => Assert.True(l.Layout.TotalLength < finale.Layout.TotalLength,
                $"{set.Mode} {l.Level.Number} is longer than its set's finale"));
            Assert.NotEqual(levels[^2].Level.Environment.SkyHorizon, finale.Level.Environment.SkyHorizon);
        }
    }

    [Fact]
    public void NoRunOfObstaclesAtTheSameSpacing_TurnsUpInMoreThanTwoLevels()
    {
        // Levels of all sets go into one list, one entry per level, so a run of obstacles shared
        // between two different sets is counted too.
        var sequences = AllSets().SelectMany(s => s.Levels).Select(l => CourseCensus.ObstacleSequences(l.Layout)).ToList();
        Assert.Empty(CourseCensus.Repeated(sequences));
    }

    [Fact]
    public void NoTwoLevelsOfASet_OpenAlike_AndTheLastClassicDoesNotStartLikeTheFirst()
    {
        foreach (var (set, levels) in AllSets())
        {
            var openings = levels.Select(l => CourseCensus.Opening(l.Layout)).ToList();
            Assert.True(openings.Distinct().Count() == openings.Count, $"{set.Mode}: two levels open alike");
            // No boost pad at the same distance into most of a set's straights.
            var pads = levels.SelectMany(l => l.Level.Segments).SelectMany(s => s.Features).Where(f => f.Kind == "NitrousBoost")
                .GroupBy(f => f.At).Max(g => g.Count());
            // Integer division makes the allowance 3 + 31 / 5 = 9 for Classic and 3 + 10 / 5 = 5
            // for a set of ten. Distances are grouped by exact value, so pads a little apart do
            // not count together. A set with no boost pad at all throws in Max.
            Assert.True(pads <= 3 + levels.Count / 5, $"{set.Mode}: {pads} boost pads at the same distance into their segments");
        }
        var first = Load("Classic", 1).Layout;
        var last = Load("Classic", 31).Layout;
        Assert.NotEqual(CourseCensus.Opening(first), CourseCensus.Opening(last));
        Assert.NotEqual(first.Spans[0].EndDistance, last.Spans[0].EndDistance);
    }

    [Fact]
    public void Traps_RiseWithTheLevelNumber_InEverySet()
    {
        foreach (var (set, levels) in AllSets())
        {
            // Just the trap counts are passed, so their position in the list stands for the level
            // number. A threshold of 0.6 lets single levels dip as long as the overall trend
            // climbs; 1 would mean the two orders match fully.
            double rho = CourseCensus.RankCorrelation(levels.Select(l => (double)CourseCensus.TrapCount(l.Level)).ToList());
            Assert.True(rho >= 0.6, $"{set.Mode}: trap count against level number has rank correlation {rho:0.00}");
        }
    }

    [Fact]
    public void Rush_TimePressureTightens_AcrossTheSet()
    {
        // Dividing by the reference time takes course length out of the comparison, so a longer
        // course with a larger limit can still count as tighter.
        var factors = Enumerable.Range(1, 10).Select(n => Load("Rush", n)).Select(l => l.Level.TimeLimit / l.Layout.ReferenceTime()).ToList();
        for (int n = 1; n < factors.Count; n++)
            Assert.True(factors[n] <= factors[n - 1] + 0.02f, $"Rush {n + 1} allows more time for its course than Rush {n}");
        // The loop alone would accept a set whose factor never changes, or creeps up by 0.02 a
        // level. This demands a real drop: from 1.75 at the first level to below 1.50 at the last.
        Assert.True(factors[^1] < factors[0] - 0.25f);
    }
}

