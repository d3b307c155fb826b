/*
 * Starts a Classic career run on a private copy of the assets in which one level file has been
 * damaged. The case name picks an action from Breakages, which must be applied to the copy before
 * CareerRun is built, since the run's prefs callback points the engine at that folder. The test
 * then reads the screen, lets game time pass, checks coins and progress, and leaves by the menu
 * button. The shipped assets are only read, and the copy is deleted at the end.
 */
using System.Text.Json.Nodes;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Game.Tests.LevelPlay;

/// <summary>A career level whose file cannot be loaded is not a paid level: the player is told which file, offered
/// the menu, and nothing is paid or opened however long the screen stays up.</summary>
public class LevelNotLoadedTests
{
    /// <summary>
    /// The path as the player is shown it, starting at assets, not the path of the temporary copy.
    /// </summary>
    const string File = "assets/levels/classic/01.json";

    static readonly Dictionary<string, Action<string>> Breakages = new()
    {
        ["a start 3e38 m up"] = path =>
        {
            // 3e38 is below the largest float, about 3.4e38, so the file stays valid JSON with a
            // finite number in it.
            var root = JsonNode.Parse(System.IO.File.ReadAllText(path))!.AsObject();
            root["start"]!["position"]!["y"] = 3e38;
            System.IO.File.WriteAllText(path, root.ToJsonString());
        },
        ["20000 rings"] = path =>
        {
            var root = JsonNode.Parse(System.IO.File.ReadAllText(path))!.AsObject();
            var rings = new JsonArray();
            // The remainder keeps at between 0 and 9, so the first segment gets 2,000 rings at
            // each of ten values.
            for (int i = 0; i < 20_000; i++) rings.Add(new JsonObject { ["kind"] = "Ring", ["at"] = i % 10 });
            root["segments"]![0]!["features"] = rings;
            System.IO.File.WriteAllText(path, root.ToJsonString());
        },
        ["text that is no JSON"] = path => System.IO.File.WriteAllText(path, "{ \"name\": "),
        ["no file"] = path => System.IO.File.Delete(path),
    };

    /// <summary>
    /// Each name must also be a key of Breakages, or the lookup in the test throws.
    /// </summary>
    public static readonly TheoryData<string> Cases = new() { "a start 3e38 m up", "20000 rings", "text that is no JSON", "no file" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenLevelFile_IsNamedOnScreen_PaysAndOpensNothing_AndLeadsToTheMenu(string breakage)
    {
        var assets = Path.Combine(Path.GetTempPath(), "sf-assets-" + Guid.NewGuid().ToString("N"));
        Copy(ShippedAssets(), assets);
        Breakages[breakage](Path.Combine(assets, "levels", "classic", "01.json"));
        try
        {
            using var run = new CareerRun(ModeTable.Classic, 2, prefs: () =>
            {
                Stuntfield.Engine.Application.SetAssetsDirectory(assets);
                // A balance other than zero, so that a reset would show as well as a payment.
                PlayerPrefs.SetInt(PrefKeys.Coins, 500);
            });
            run.host.Use();
            var texts = UiAutomation.ShownTexts();
            Assert.Contains(CareerLevelScene.NotLoadedTitle, texts);
            Assert.Contains(texts, t => t.Contains(File + " could not be loaded", StringComparison.Ordinal));
            Assert.Null(EngineObject.FindObjectOfType<GameManager>());
            Assert.Null(run.Car);

            run.host.RunSeconds(10f);
            Assert.Equal(500, run.Coins);
            // Reading the value with the default 1 could not tell a missing key from a stored 1;
            // HasKey can.
            Assert.False(PlayerPrefs.HasKey(PrefKeys.LevelCompleted(ModeTable.Classic)));
            Assert.DoesNotContain(run.analytics.Lines, l => l.Contains("LevelCompleted", StringComparison.Ordinal));

            run.Click("Menu");
            Assert.True(run.RunUntil(() => run.Scene == BuildList.MainMenu, 10f), $"still on scene {run.Scene}");
            Assert.Equal(500, run.Coins);
        }
        finally { Directory.Delete(assets, true); }
    }

    /// <summary>The assets next to the tests, else the source tree's.</summary>
    static string ShippedAssets()
    {
        // Climbs from the test binaries to the drive root and takes the nearest assets folder that
        // has a levels folder in it.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    }

    static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            System.IO.File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
