using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Stuntfield.Engine;
using Stuntfield.Launch;

namespace Game.Tests.Launch;

/// <summary>What the player is told when the machine refuses: no display, or a data folder or save file that cannot
/// be written. Where the game can go on it says so on screen and plays on; what was saved is never touched.</summary>
public class RefusalTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void WithoutADisplay_TheGameSaysWhatItNeeds_AndExitsNonZero_BeforeWritingAnything(string? display)
    {
        var dir = Path.Combine(GameProcess.NewDataDir(), "data");
        var (exit, stdout, stderr) = GameProcess.RunWith(new[] { KeyValuePair.Create("DISPLAY", display), KeyValuePair.Create("WAYLAND_DISPLAY", (string?)null) },
            "--data-dir", dir, "--frames", "5");
        Assert.Equal(Stuntfield.Launch.GameLauncher.ExitNoDisplay, exit);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("needs a desktop display", line);
        Assert.Contains("--headless", line);
        Assert.Equal("", stdout);
        Assert.False(Directory.Exists(dir));
    }

    /// <summary>A way the data folder or the save file refuses writes; <c>Stage</c> prepares it under a fresh folder
    /// and returns the --data-dir, the place the player is told about, and the coins the save holds.</summary>
    public static readonly TheoryData<string> Refusals = new()
    {
        "the data folder is a file", "the data folder is under a file", "the data folder is immutable",
        "prefs.db is a folder", "prefs.db is immutable", "prefs.db opens read-only",
    };

    static (string dataDir, string where, int coins, string[] env, string? frozen) Stage(string refusal, string root)
    {
        string data = Path.Combine(root, "data");
        string prefs = Path.Combine(data, SqlitePreferenceStore.FileName);
        void Save()
        {
            using (var s = SqlitePreferenceStore.OpenInFolder(data)) { s.Set("Coins", PrefValue.Of(777)); s.Set("Car3", PrefValue.Of(1)); }
            SqliteConnection.ClearAllPools();
        }
        switch (refusal)
        {
            case "the data folder is a file":
                File.WriteAllText(data, "not a folder");
                return (data, data, 0, Array.Empty<string>(), null);
            case "the data folder is under a file":
                File.WriteAllText(data, "not a folder");
                return (Path.Combine(data, "sub"), Path.Combine(data, "sub"), 0, Array.Empty<string>(), null);
            case "the data folder is immutable":
                Save();
                return (data, data, 777, Array.Empty<string>(), data);
            case "prefs.db is a folder":
                Directory.CreateDirectory(prefs);
                File.WriteAllText(Path.Combine(prefs, "keep.txt"), "mine");
                return (data, prefs, 0, Array.Empty<string>(), null);
            case "prefs.db is immutable":
                Save();
                return (data, prefs, 777, Array.Empty<string>(), prefs);
            case "prefs.db opens read-only":
                Save();
                return (data, prefs, 777, new[] { GameSettings.StoreReadOnlyVariable }, null);
            default: throw new ArgumentException(refusal);
        }
    }

    /// <summary>Every file under the folder (or the file itself) with a hash of its bytes; the log and the analytics
    /// records are the game's own output, not the save.</summary>
    static Dictionary<string, string> Contents(string root)
    {
        var files = File.Exists(root) ? new[] { root } : Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        return files.Where(f => Path.GetFileName(f) is not ("log.txt" or AnalyticsLog.FileName))
            .ToDictionary(f => f, f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AFolderOrFileThatRefusesWrites_IsNamedOnScreen_ThePlayerPlaysOn_AndTheOldSaveIsUntouched(string refusal)
    {
        var root = GameProcess.NewDataDir();
        var (dataDir, where, coins, env, frozen) = Stage(refusal, root);
        // Without chattr (or its permission) this machine cannot stage an immutable file; the read-only row covers it.
        if (frozen != null && !GameProcess.Freeze(frozen)) return;
        var script = Path.Combine(GameProcess.NewDataDir(), "play.txt");
        File.WriteAllLines(script, new[]
        {
            "expect-text PROGRESS NOT SAVED",
            "expect-text " + where,
            "click Play On",
            // A first start: the consent answer is kept for the run, so the game goes on to the menu.
            "click Accept",
            "wait 2.2",
            "expect-scene 1",
            "expect-text PROGRESS NOT SAVED",
            coins > 0 ? "expect-pref Coins " + coins : "# nothing was saved",
            "expect-pref ConsentPopUp 1",
            "set-pref int Coins 123",
            "expect-pref Coins 123",
        });
        var before = Contents(root);
        try
        {
            var (exit, stdout, stderr) = GameProcess.RunWith(env.Select(k => KeyValuePair.Create(k, (string?)"1")),
                "--headless", "--data-dir", dataDir, "--script", script);
            Assert.True(exit == 0, stdout + stderr);
            Assert.Contains("Progress cannot be saved: " + where, stderr);
            Assert.DoesNotContain("   at ", stderr);
        }
        finally { if (frozen != null) GameProcess.Thaw(frozen); }
        Assert.Equal(before, Contents(root));
    }

    [Fact]
    public void QuitOnTheWarning_EndsTheGame()
    {
        var root = GameProcess.NewDataDir();
        var (dataDir, _, _, _, _) = Stage("prefs.db is a folder", root);
        var script = Path.Combine(root, "quit.txt");
        File.WriteAllLines(script, new[] { "click QUIT", "wait 30", "log still running" });
        var (exit, stdout, stderr) = GameProcess.Run("--headless", "--data-dir", dataDir, "--script", script);
        Assert.True(exit == 0, stdout + stderr);
        Assert.DoesNotContain("still running", stdout);
        Assert.Contains("Application.Quit", stderr);
    }
}
