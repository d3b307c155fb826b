using Game.Tests.Launch;
using Microsoft.Data.Sqlite;
using Stuntfield.Launch;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

/// <summary>A save file that stops taking writes in the middle of a run: the player is told at once, over the
/// menu, and what was bought stays for the rest of the run.</summary>
public class SaveWarningTests
{
    [Fact]
    public void AFileThatStopsTakingWrites_MidRun_PopsUpTheWarning_AndThePurchaseStaysForTheRun()
    {
        var dir = GameProcess.NewDataDir();
        using (var seed = SqlitePreferenceStore.OpenInFolder(dir))
        {
            seed.Set(PrefKeys.ConsentPopUp, PrefValue.Of(2));
            seed.Set(PrefKeys.Coins, PrefValue.Of(100000));
        }
        SqliteConnection.ClearAllPools();
        var store = SqlitePreferenceStore.OpenInFolder(dir);
        var host = new GameHost(new HeadlessBackend(), store);
        var frozen = new List<string>();
        try
        {
            Debug.EchoToConsole = false;
            GameSetup.Install(new LaunchOptions { Headless = true });
            host.Start(BuildList.MainMenu.ToString(System.Globalization.CultureInfo.InvariantCulture));
            host.RunFrames(2);
            Assert.DoesNotContain("PROGRESS NOT SAVED", UiAutomation.ShownTexts());

            // The file and its journal become immutable, as on a disk remounted read-only (the shared-memory index stays
            // writable: it is mapped into memory, where a refused write would be a crash rather than an error).
            var path = Path.Combine(dir, SqlitePreferenceStore.FileName);
            foreach (var f in new[] { path, path + "-wal" })
                if (File.Exists(f) && GameProcess.Freeze(f)) frozen.Add(f);
            if (frozen.Count == 0) return; // this machine cannot make a file immutable
            var before = frozen.ToDictionary(f => f, File.ReadAllBytes);

            Click(host, "Play");
            host.RunSeconds(CarSelection.FlightSeconds + 0.1f);
            Click(host, "Right");
            Click(host, "Buy");
            host.RunFrames(1);

            Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Car(1)));
            Assert.Equal(96000, PlayerPrefs.GetInt(PrefKeys.Coins));
            Assert.NotNull(store.NotSaving);
            Assert.Equal(path, store.NotSaving!.Where);
            var texts = UiAutomation.ShownTexts();
            Assert.Contains("PROGRESS NOT SAVED", texts);
            Assert.Contains(texts, t => t.Contains(path, StringComparison.Ordinal));
            // The pop-up covers the page until the player chooses; then the strip stays and the page works.
            Assert.Null(UiAutomation.FindClickable("Select"));
            Click(host, "Play On");
            Assert.Contains("PROGRESS NOT SAVED", UiAutomation.ShownTexts());
            Click(host, "Select");
            Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.IsStuntMode));
            foreach (var f in frozen) Assert.Equal(before[f], File.ReadAllBytes(f));
        }
        finally
        {
            foreach (var f in frozen) GameProcess.Thaw(f);
            host.Dispose();
            SqliteConnection.ClearAllPools();
        }
    }

    static void Click(GameHost host, string name)
    {
        host.Use();
        var at = UiAutomation.FindClickable(name) ?? throw new Xunit.Sdk.XunitException($"no clickable \"{name}\":\n{UiAutomation.Dump()}");
        host.Simulator!.PointerDown(at);
        host.RunFrames(1);
        host.Simulator!.PointerUp(at);
        host.RunFrames(1);
    }
}
