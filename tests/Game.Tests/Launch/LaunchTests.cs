/*
 * Starts the built game as a child process and judges it by exit code, output and the files in its
 * data folder; only the edge smoothing test parses options in the test process. Each run that
 * stores data gets a new temporary folder, and a folder is used twice only where a later run must
 * see what an earlier one saved. Some tests go on to open the store themselves, after the child
 * has ended.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Stuntfield.Engine;

namespace Game.Tests.Launch;

public class LaunchTests
{
    [Fact]
    public void HeadlessRun_OfTenFrames_ExitsZero_AndWritesTheLogAndStoreIntoTheDataFolder()
    {
        var dir = GameProcess.NewDataDir();
        var (exit, _, err) = GameProcess.Run("--headless", "--frames", "10", "--data-dir", dir);
        Assert.True(exit == 0, err);
        Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
        Assert.True(File.Exists(Path.Combine(dir, SqlitePreferenceStore.FileName)));
    }

    /// <summary>
    /// Covers a value that is no number, one above the limit, an unknown option, an option without
    /// its value and a word outside the allowed set. All must end with exit code 2, where a failed
    /// script expectation gives 1.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--frame-time", "5")]
    [InlineData("--no-such-option")]
    [InlineData("--scene")]
    [InlineData("--edge-smoothing", "sometimes")]
    public void BadCommandLines_ExitWithUsage(params string[] args)
    {
        var (exit, _, err) = GameProcess.Run(args);
        Assert.Equal(2, exit);
        Assert.Contains("Usage: Stuntfield", err);
    }

    /// <summary>
    /// A null result leaves the choice to the driver, and both auto and a missing option give it.
    /// The value is read without regard to case.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("auto", null)]
    [InlineData("on", true)]
    [InlineData("OFF", false)]
    public void EdgeSmoothing_IsDecidedByTheDriverUnlessTheCommandLineSaysSo(string? value, bool? expected)
    {
        var args = value == null ? Array.Empty<string>() : new[] { "--edge-smoothing", value };
        var options = Stuntfield.Launch.LaunchOptions.Parse(args, out var error);
        Assert.True(options != null, error);
        Assert.Equal(expected, options!.EdgeSmoothing);
    }

    [Fact]
    public void ScriptedValues_SurviveARestart_AndAFailingExpectationNamesItsLine()
    {
        var dir = GameProcess.NewDataDir();
        var write = Path.Combine(dir, "write.txt");
        File.WriteAllLines(write, new[] { "set-pref int Coins 4200", "set-pref string ModeSelected Drift", "frames 2" });
        // The first process must have ended before the second starts, so the values can only have
        // come through the store on disk.
        Assert.Equal(0, GameProcess.Run("--headless", "--data-dir", dir, "--script", write).exit);

        var check = Path.Combine(dir, "check.txt");
        File.WriteAllLines(check, new[] { "expect-pref Coins 4200", "expect-pref ModeSelected Drift", "# then a wrong one", "expect-pref Coins 1" });
        var (exit, stdout, _) = GameProcess.Run("--headless", "--data-dir", dir, "--script", check);
        Assert.Equal(1, exit);
        Assert.Contains($"{check}:4: expect-pref Coins 1 failed: saw 4200", stdout);
    }

    [Fact]
    public void AGarbagePrefsFile_IsMovedAside_AndTheGameStillStarts()
    {
        var dir = GameProcess.NewDataDir();
        // SQLite recognises a database by its header, which a run of # characters does not have.
        File.WriteAllText(Path.Combine(dir, SqlitePreferenceStore.FileName), new string('#', 10000));
        var (exit, _, err) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dir);
        Assert.True(exit == 0, err);
        // Exactly one copy must be set aside, so the player's damaged file is kept and not
        // overwritten.
        Assert.Single(Directory.GetFiles(dir, SqlitePreferenceStore.FileName + ".corrupt-*"));
        Assert.Contains("moved to", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

    [Fact]
    public void KillingTheGameMidWrite_LeavesEveryKeyWithItsOldOrNewValue()
    {
        const int keys = 10_000;
        var dir = GameProcess.NewDataDir();
        // The old value is -1 because the new ones run from 0 to 9999, so the two can always be
        // told apart.
        using (var seed = SqlitePreferenceStore.OpenInFolder(dir))
            for (int i = 0; i < keys; i++) seed.Set("K" + i, PrefValue.Of(-1));
        // Releases pooled connections, so that the child is not sharing the file with one left
        // open by the seeding.
        SqliteConnection.ClearAllPools();

        var script = Path.Combine(dir, "writes.txt");
        // The log line comes first as a signal: once it appears on standard output, the writes are
        // about to begin.
        File.WriteAllLines(script, new[] { "log writing" }.Concat(Enumerable.Range(0, keys).Select(i => $"set-pref int K{i} {i}")));
        using var p = Process.Start(GameProcess.StartInfo("--headless", "--data-dir", dir, "--script", script))!;
        // Standard error is redirected, so it has to be read; a full pipe would block the child in
        // the middle of its writes.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Blocks until the script starts, which keeps the game's startup time out of the short
        // wait before the kill.
        Assert.Equal("writing", p.StandardOutput.ReadLine());
        // Let a part of the writes happen, then kill the process without warning.
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 40) Thread.SpinWait(1000);
        p.Kill();
        // The store is opened only when the process is gone, so nothing can still be writing to
        // it.
        p.WaitForExit();

        using var store = SqlitePreferenceStore.OpenInFolder(dir);
        Assert.Null(store.MovedAside);
        // Counts the keys that hold their new value. With 3 counted, the closing loop wants them
        // to be K0, K1 and K2; K3 saved without K1 would fail there.
        int written = 0;
        for (int i = 0; i < keys; i++)
        {
            Assert.True(store.TryGet("K" + i, out var v), "K" + i);
            Assert.True(v.Int == -1 || v.Int == i, $"K{i} holds {v.Int}");
            if (v.Int == i) written++;
        }
        // If every write got through, the kill came too late to have tested anything.
        Assert.True(written < keys, "the process finished before it was killed");
        // Writes commit in order, so what survived is a prefix.
        for (int i = 0; i < written; i++) { store.TryGet("K" + i, out var v); Assert.Equal(i, v.Int); }
    }

    [Fact]
    public void TheSameAutopilotRun_InTwoProcesses_EndsInTheSamePlace()
    {
        // Gravity 8 to its finish: gaps, low gravity and breakables, contact-rich enough that any difference in
        // the physics solver's order between processes shows in the car's position.
        string[] Script(string dir)
        {
            var script = Path.Combine(dir, "drive.txt");
            File.WriteAllLines(script, new[]
            {
                "set-pref int ConsentPopUp 1", "set-pref string ModeSelected Gravity", "load-scene 49", "wait 50", "log-position Car",
            });
            return new[] { "--headless", "--autopilot", "--data-dir", dir, "--script", script };
        }
        // Both runs go at the same time, each in its own folder, so neither can pick up
        // preferences or files from the other.
        var runs = new[] { GameProcess.NewDataDir(), GameProcess.NewDataDir() }
            .Select(dir => Task.Run(() => GameProcess.Run(Script(dir)))).ToArray();
        var positions = runs.Select(r =>
        {
            var (exit, stdout, stderr) = r.Result;
            Assert.True(exit == 0, stderr + stdout);
            // Single demands exactly one position line, so a script that never reached its last
            // step fails here instead of comparing nothing.
            return stdout.Split('\n').Single(l => l.StartsWith("position Car ", StringComparison.Ordinal)).Trim();
        }).ToArray();
        // The lines are compared as text, so the positions must agree in every digit printed,
        // without a tolerance.
        Assert.Equal(positions[0], positions[1]);
    }
}
