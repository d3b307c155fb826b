using System.Globalization;

namespace Stuntfield.Tracks;

/// <summary>What makes courses alike or apart: how a level opens, the runs of obstacles it strings together, how
/// many traps it holds, and whether a figure rises with the level number.</summary>
public static class CourseCensus
{
    /// <summary>Metres from the platform that count as a level's opening.</summary>
    public const float OpeningLength = 80f;
    /// <summary>How many obstacles in a row make a sequence.</summary>
    public const int SequenceLength = 3;

    /// <summary>The opening's shape: its segments' kinds and lengths to the metre, and what stands where on it.</summary>
    public static string Opening(TrackLayout layout)
    {
        var parts = new List<string>();
        foreach (var span in layout.Spans)
        {
            if (span.StartDistance >= OpeningLength) break;
            parts.Add($"{SegmentFields.FileName(span.Kind)}{MathF.Round(span.EndDistance - span.StartDistance):0}");
        }
        foreach (var f in layout.Features.Where(f => f.Distance < OpeningLength).OrderBy(f => f.Distance))
            parts.Add($"{f.Info.Name}@{MathF.Round(f.Distance):0}");
        return string.Join(" ", parts);
    }

    /// <summary>Every run of <see cref="SequenceLength"/> obstacles in course order with the spacings between them to
    /// the metre; obstacles level with each other (a pair of cones) count as one.</summary>
    public static SortedSet<string> ObstacleSequences(TrackLayout layout)
    {
        var groups = layout.Features
            .Where(f => IsObstacle(f.Info))
            .GroupBy(f => MathF.Round(f.Distance))
            .OrderBy(g => g.Key)
            .Select(g => (At: g.Key, Kinds: string.Join("+", g.Select(f => f.Info.Name).Distinct().Order(StringComparer.Ordinal))))
            .ToList();
        var runs = new SortedSet<string>(StringComparer.Ordinal);
        for (int i = 0; i + SequenceLength <= groups.Count; i++)
        {
            var parts = new List<string> { groups[i].Kinds };
            for (int k = 1; k < SequenceLength; k++)
                parts.Add(((groups[i + k].At - groups[i + k - 1].At)).ToString("0", CultureInfo.InvariantCulture) + " " + groups[i + k].Kinds);
            runs.Add(string.Join(" | ", parts));
        }
        return runs;
    }

    /// <summary>Traps, boosts, breakables and props other than signs: what a driver meets or steers round.</summary>
    public static bool IsObstacle(FeatureKindInfo info) =>
        info.Category is FeatureCategory.Trap or FeatureCategory.Boost or FeatureCategory.Breakable
        || info.Category == FeatureCategory.Prop && info.Name != "Arrow";

    public static int TrapCount(LevelData level) =>
        level.Segments.Sum(s => s.Features.Count(f => FeatureKinds.Find(f.Kind)?.Category == FeatureCategory.Trap));

    /// <summary>Sequences found in more than <paramref name="most"/> of the given levels.</summary>
    public static List<string> Repeated(IEnumerable<IEnumerable<string>> sequencesPerLevel, int most = 2) =>
        sequencesPerLevel.SelectMany(s => s.Distinct())
            .GroupBy(s => s, StringComparer.Ordinal)
            .Where(g => g.Count() > most)
            .Select(g => g.Key)
            .ToList();

    /// <summary>Spearman's rank correlation of the values with their order (1 = rising every step, 0 = none).</summary>
    public static double RankCorrelation(IReadOnlyList<double> values)
    {
        int n = values.Count;
        if (n < 2) return 0d;
        var ranks = Ranks(values);
        double mean = (n + 1) / 2d, cov = 0d, varX = 0d, varY = 0d;
        for (int i = 0; i < n; i++)
        {
            double x = i + 1 - mean, y = ranks[i] - mean;
            cov += x * y;
            varX += x * x;
            varY += y * y;
        }
        return varY == 0d ? 0d : cov / Math.Sqrt(varX * varY);
    }

    /// <summary>1-based ranks, ties sharing their mean rank.</summary>
    static double[] Ranks(IReadOnlyList<double> values)
    {
        var order = Enumerable.Range(0, values.Count).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Count];
        for (int i = 0; i < order.Length;)
        {
            int j = i;
            while (j + 1 < order.Length && values[order[j + 1]] == values[order[i]]) j++;
            for (int k = i; k <= j; k++) ranks[order[k]] = (i + j) / 2d + 1d;
            i = j + 1;
        }
        return ranks;
    }
}
