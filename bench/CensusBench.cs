using System.Globalization;
using Stuntfield.Testing;
using Stuntfield.Tracks;

namespace Stuntfield.Bench;

/// <summary>The courses side by side, per set: how many distinct openings, how many runs of obstacles at the same
/// spacing turn up in more than two levels, and per level its set pieces, traps, the autopilot's time and the
/// novice's result, with the rank correlation of traps and time to the level number.</summary>
public static class CensusBench
{
    public static void Run()
    {
        var catalogue = LevelCatalogue.Installed();
        var all = new List<IReadOnlySet<string>>();
        foreach (var set in LevelCatalogue.Sets)
        {
            var levels = Enumerable.Range(1, set.Count).Select(n => catalogue.Load(set.Mode, n)).ToList();
            if (levels.Any(l => !l.Ok)) { Console.WriteLine($"# {set.Mode}: a level does not load"); continue; }
            var sequences = levels.Select(l => (IReadOnlySet<string>)CourseCensus.ObstacleSequences(l.Layout!)).ToList();
            all.AddRange(sequences);
            int openings = levels.Select(l => CourseCensus.Opening(l.Layout!)).Distinct().Count();
            Console.WriteLine($"# {set.Mode}: {openings} distinct openings of {set.Count} levels, " +
                $"{CourseCensus.Repeated(sequences).Count} obstacle sequences in more than two levels");
            var traps = new List<double>();
            var times = new List<double>();
            var shares = new List<double>();
            for (int n = 1; n <= set.Count; n++)
            {
                var level = levels[n - 1].Level!;
                var autopilot = CourseDrive.Run(set.Mode, n);
                var novice = CourseDrive.Run(set.Mode, n, novice: true);
                int trapCount = CourseCensus.TrapCount(level);
                traps.Add(trapCount);
                times.Add(autopilot.Seconds ?? double.NaN);
                shares.Add((autopilot.Seconds ?? double.NaN) / level.TimeLimit);
                string pieces = string.Join(", ", level.SetPieces.Select(p => $"{p.Name} ({p.Kind})"));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "{0} {1,2} \"{2}\"{3}: {4} traps, autopilot {5}, novice {6}, limit {7:0} s; {8}",
                    set.Mode, n, level.Name, level.Finale == true ? " (finale)" : "", trapCount, Time(autopilot), Time(novice) +
                    (novice.Resets > 0 ? $" after {novice.Resets} resets" : ""), level.TimeLimit, pieces));
            }
            string key = set.Mode.ToLowerInvariant();
            Measure.Print($"census_{key}_distinct_openings", openings, "levels");
            Measure.Print($"census_{key}_repeated_sequences", CourseCensus.Repeated(sequences).Count, "sequences");
            Measure.Print($"census_{key}_traps_rank_correlation", CourseCensus.RankCorrelation(traps), "");
            if (times.All(double.IsFinite)) Measure.Print($"census_{key}_autopilot_time_rank_correlation", CourseCensus.RankCorrelation(times), "");
            // On timed levels the share of the limit the autopilot needs is the time pressure, meant to rise.
            if (levels[0].Level!.IsTimeMode && shares.All(double.IsFinite))
                Measure.Print($"census_{key}_limit_share_rank_correlation", CourseCensus.RankCorrelation(shares), "");
        }
        Measure.Print("census_repeated_sequences_across_sets", CourseCensus.Repeated(all).Count, "sequences");
    }

    static string Time(CourseDriveResult r) =>
        r.Seconds is { } s ? s.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "did not finish";
}
