using System.Globalization;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Launch;
using Stuntfield.LevelPlay;
using Stuntfield.Testing;
using Stuntfield.Tracks;

namespace Stuntfield.LevelGen;

/// <summary>Sets each level's medal times from the autopilot's own runs through the real career scene, headless,
/// and writes them into the level files.</summary>
/// <remarks>The autopilot meets traps and bumps at other moments when frames are longer, so its time depends on the
/// frame rate (by a tenth on some levels). Its time for the medals is the slower of its runs at 60 and at 30 frames a
/// second (the window's rate and the tests'), so every medal is proved reachable at both.</remarks>
public static class MedalRuns
{
    public static readonly float[] Frames = { 1f / 60f, 1f / 30f };

    /// <summary>The autopilot's time for the medals in hundredths, or null when a run did not finish in time.</summary>
    public static int? AutopilotTime(string assets, CareerSet set, int number, float timeLimit)
    {
        int slowest = 0;
        foreach (var frame in Frames)
        {
            if (AutopilotRun(assets, set, number, timeLimit, frame) is not { } cs) return null;
            slowest = Math.Max(slowest, cs);
        }
        return slowest;
    }

    /// <summary>One autopilot run at the given frame time, in hundredths; null when it did not finish within the
    /// level's time limit.</summary>
    static int? AutopilotRun(string assets, CareerSet set, int number, float timeLimit, float frame)
    {
        var level = set.Level(number);
        using var game = new HeadlessGame(null, new LaunchOptions { Headless = true, Autopilot = true }, recordAnalytics: true, setUp: () =>
        {
            Application.SetAssetsDirectory(assets);
            CareerProgress.SelectMode(set.Mode);
            CareerProgress.Select(level);
        });
        game.Host.Start(level.Scene.ToString(CultureInfo.InvariantCulture));
        var clock = EngineObject.FindObjectOfType<RunClock>();
        if (clock == null) return null;
        // The finish completes the level two seconds after the crossing; the clock stops at the crossing.
        game.Host.RunUntil(() => clock.finished, timeLimit + 1f, frame);
        return clock.finished ? clock.Centiseconds : null;
    }

    /// <summary>Measures every level (or one) of <paramref name="repo"/> and writes its medal times; 1 when a level
    /// could not be read or the autopilot did not finish it (that file is left as it was).</summary>
    public static int Run(string repo, string? onlyMode, int onlyNumber, int jobs)
    {
        string assets = Path.Combine(repo, "assets");
        var catalogue = new LevelCatalogue(Path.Combine(assets, "levels"));
        var work = LevelCatalogue.Sets.SelectMany(s => Enumerable.Range(1, s.Count).Select(n => (Set: s, Number: n)))
            .Where(w => onlyMode == null || (w.Set.Mode == onlyMode && w.Number == onlyNumber)).ToList();
        var lines = new string[work.Count];
        int failures = 0;
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var (set, n) = work[i];
            var loaded = catalogue.Load(set.Mode, n);
            if (!loaded.Ok)
            {
                lines[i] = loaded.ToString();
                Interlocked.Increment(ref failures);
                return;
            }
            var level = loaded.Level!;
            int? time = AutopilotTime(assets, set, n, level.TimeLimit);
            if (time is not { } cs)
            {
                lines[i] = $"{set.Mode} {n}: the autopilot did not finish within {level.TimeLimit} s; medal times left as they were";
                Interlocked.Increment(ref failures);
                return;
            }
            var medals = MedalRule.From(cs, level.IsTimeMode ? level.TimeLimit : null);
            File.WriteAllText(Path.Combine(assets, "levels", set.Folder, $"{n:00}.json"), LevelWriter.ToJson(level with { Medals = medals }));
            lines[i] = FormattableString.Invariant(
                $"{set.Mode} {n,2}: autopilot {medals.Autopilot:0.00} s, gold {medals.Gold:0.0} s, silver {medals.Silver:0.0} s, bronze {medals.Bronze:0.0} s") +
                (level.IsTimeMode ? FormattableString.Invariant($" (limit {level.TimeLimit:0.#} s)") : "");
        });
        foreach (var line in lines) Console.WriteLine(line);
        return failures == 0 ? 0 : 1;
    }
}
