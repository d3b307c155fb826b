/*
 * Each action is a script for the real game plus the stored values it starts from and should end
 * with. The test first plays the action once with store tracing on and reads from the output which
 * numbered writes belong to it. It then replays the action once per such write, each time from a
 * freshly seeded folder with the game told to stop at that write, and opens the store left behind.
 * Prepare must come before each Play, because it writes both the store and the script that Play
 * names.
 */
using Microsoft.Data.Sqlite;
using Stuntfield.Engine;
using Stuntfield.Launch;

namespace Game.Tests.Launch;

/// <summary>Kills the game at every journal write of one player action and checks that the action's keys come back
/// all as they were before it or all as it left them.</summary>
public class CrashDuringSaveTests
{
    /// <summary>
    /// Seed is put in the store before the game starts. In Keys a null before means the key must be
    /// absent, which is not the same as holding 0.
    /// </summary>
    public sealed record SaveAction(
        string Name, string[] Args, string[] Script, (string key, object value)[] Seed,
        (string key, object? before, object after)[] Keys);

    /// <summary>
    /// Common starting values for the actions. None of them is listed in an action's Keys, so they
    /// play no part in the all-old or all-new verdict.
    /// </summary>
    static readonly (string, object)[] Consented = { ("ConsentPopUp", 2), ("Quality", 2), ("Car0", 1) };

    /// <summary>
    /// Each name must match an arm of Action exactly, or the test ends in an ArgumentException.
    /// </summary>
    public static readonly TheoryData<string> Actions = new()
    {
        "buying a coin car", "completing Classic 1", "collecting an achievement", "skipping the last task of a set",
    };

    /// <summary>
    /// Each script ends by expecting one value the action should have stored, so a traced run in
    /// which the action did not happen fails early. The number types matter as well: collecting
    /// moves Coins from 500 to 2500 as an int but records EarnCash as the float 2000.
    /// </summary>
    static SaveAction Action(string name) => name switch
    {
        "buying a coin car" => new(name, new[] { "--scene", "1" },
            new[] { "frames 2", "click Play", "wait 1.8", "click Right", "click Buy", "expect-pref Car1 1" },
            Consented.Append(("Coins", (object)100000)).ToArray(),
            new (string, object?, object)[] { ("Coins", 100000, 96000), ("Car1", null, 1), ("CarSelected", null, 1), ("VehiclePurchase", null, 1f) }),
        "completing Classic 1" => new(name, new[] { "--scene", "2" },
            new[] { "press W", "wait-until-text 90 LEVEL COMPLETE", "frames 5", "expect-pref Coins 2500" },
            Consented.Concat(new (string, object)[] { ("ModeSelected", "Classic"), ("LevelSelected", 2), ("Coins", 500) }).ToArray(),
            new (string, object?, object)[] { ("LevelCompletedClassic", null, 2), ("Coins", 500, 2500) }),
        "collecting an achievement" => new(name, new[] { "--scene", "1" },
            new[] { "frames 2", "click Achievements", "click Collect 0", "expect-pref Achievement0 1" },
            Consented.Concat(new (string, object)[] { ("TimeTrialEasy", 2f), ("Coins", 500), ("Skip", 1) }).ToArray(),
            new (string, object?, object)[] { ("Achievement0", null, 1), ("Coins", 500, 2500), ("EarnCash", null, 2000f), ("Skip", 1, 0) }),
        "skipping the last task of a set" => new(name, new[] { "--scene", "1" },
            new[] { "frames 2", "click Achievements", "click Skip 2", "click Skip Confirm", "expect-pref TierNo 1" },
            Consented.Concat(new (string, object)[] { ("Achievement0", 1), ("Achievement1", 1), ("Gems", 5) }).ToArray(),
            new (string, object?, object)[]
            {
                ("Gems", 5, 2), ("TierNo", null, 1), ("Achievement0", 1, 0), ("Achievement1", 1, 0), ("Achievement2", null, 0), ("Skip", null, 0),
            }),
        _ => throw new ArgumentException(name),
    };

    static string Prepare(SaveAction action)
    {
        var dir = GameProcess.NewDataDir();
        using (var store = SqlitePreferenceStore.OpenInFolder(dir))
            foreach (var (key, value) in action.Seed) store.Set(key, Value(value));
        // A disposed SQLite connection can stay open in the pool and keep the file in use;
        // clearing the pools lets go of it before the child process opens the same store.
        SqliteConnection.ClearAllPools();
        File.WriteAllLines(Path.Combine(dir, "action.txt"), action.Script);
        return dir;
    }

    /// <summary>
    /// The runtime type of the boxed value picks the stored kind, so 1 and 1f become different
    /// kinds of preference.
    /// </summary>
    static PrefValue Value(object v) => v switch
    {
        int i => PrefValue.Of(i),
        float f => PrefValue.Of(f),
        string s => PrefValue.Of(s),
        _ => throw new ArgumentException(v.ToString()),
    };

    static (int exit, string stdout, string stderr) Play(SaveAction action, string dir, params (string, string)[] env) =>
        GameProcess.RunWith(env.Select(e => KeyValuePair.Create(e.Item1, (string?)e.Item2)),
            action.Args.Concat(new[] { "--headless", "--data-dir", dir, "--script", Path.Combine(dir, "action.txt") }).ToArray());

    [Theory]
    [MemberData(nameof(Actions))]
    public void AKillAtAnyWriteOfTheAction_LeavesItsKeysAllOldOrAllNew(string name)
    {
        var action = Action(name);
        var traced = Prepare(action);
        var (exit, stdout, stderr) = Play(action, traced, (GameSettings.StoreTraceVariable, "1"));
        // The trace is useful only if the whole script, with its closing expectation, succeeded.
        Assert.True(exit == 0, stdout + stderr);

        // The action's journal writes: from the first write of one of its keys to the commit that ends them.
        var writes = stdout.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("store ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(p => (n: int.Parse(p[2]), key: p.Length > 3 ? p[3] : null)).ToList();
        var keys = action.Keys.Select(k => k.key).ToHashSet();
        // Writes before this, such as those made during startup, are left out of the kill points.
        int first = writes.FindIndex(w => w.key != null && keys.Contains(w.key));
        Assert.True(first >= 0, stdout);
        // The search starts at first, which is itself one of the keys, and stops at the first
        // write that has no key or a foreign one.
        int last = writes.FindIndex(first, w => w.key == null || !keys.Contains(w.key));
        // The closing write is included: with first at 10 and last at 14, five writes are taken,
        // 10 to 14. When no closing write is found, everything from first onwards is taken.
        var stops = writes.Skip(first).Take((last < 0 ? writes.Count : last + 1) - first).Select(w => w.n).ToList();
        // Requires at least one write per key; fewer would mean the trace did not catch the whole
        // action.
        Assert.True(stops.Count > action.Keys.Length - 1, $"the action wrote {stops.Count} times: {stdout}");

        // The replays can overlap because each has its own process and data folder.
        Parallel.ForEach(stops, new ParallelOptions { MaxDegreeOfParallelism = 4 }, stop =>
        {
            var dir = Prepare(action);
            // The exit code is ignored, as the run is meant to be cut short; only the store it
            // leaves is judged.
            Play(action, dir, (GameSettings.StoreStopAtVariable, stop.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            using var store = SqlitePreferenceStore.OpenInFolder(dir);
            // A store that had been moved aside would come back empty and could pass for all old
            // when every key started absent.
            Assert.Null(store.MovedAside);
            var seen = action.Keys.Select(k => (k, now: store.TryGet(k.key, out var v) ? v : (PrefValue?)null)).ToList();
            // An absent key reads as null and matches only a null before. After a half-kept
            // purchase, Coins at 96000 with Car1 absent makes both this and allNew false.
            bool allOld = seen.All(s => s.now == (s.k.before == null ? null : Value(s.k.before)));
            bool allNew = seen.All(s => s.now == Value(s.k.after));
            Assert.True(allOld || allNew,
                $"{name}, killed after journal write {stop}: " + string.Join(", ", seen.Select(s => $"{s.k.key}={s.now?.ToString() ?? "absent"}")));
            // The last write of the action is its commit: from there on everything is saved.
            if (stop == stops[^1]) Assert.True(allNew, $"{name}: the commit at write {stop} did not keep the action");
        });
        SqliteConnection.ClearAllPools();
    }
}
