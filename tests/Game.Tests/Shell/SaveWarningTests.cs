using Game.Tests.Launch;
using Microsoft.Data.Sqlite;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;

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
        var game = new HeadlessGame(BuildList.MainMenu.ToString(System.Globalization.CultureInfo.InvariantCulture), store: store);
        var host = game.Host;
        var frozen = new List<string>();
        try
        {
            Assert.DoesNotContain("PROGRESS NOT SAVED", UiAutomation.ShownTexts());

            // The file and its journal become immutable, as on a disk remounted read-only (the shared-memory index stays
            // writable: it is mapped into memory, where a refused write would be a crash rather than an error).
            var path = Path.Combine(dir, SqlitePreferenceStore.FileName);
            foreach (var f in new[] { path, path + "-wal" })
                if (File.Exists(f) && GameProcess.Freeze(f)) frozen.Add(f);
            if (frozen.Count == 0) return; // this machine cannot make a file immutable
            var before = frozen.ToDictionary(f => f, File.ReadAllBytes);

            game.Click("Play");
            host.RunSeconds(CarSelection.FlightSeconds + 0.1f);
            game.Click("Right");
            game.Click("Buy");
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
            game.Click("Play On");
            Assert.Contains("PROGRESS NOT SAVED", UiAutomation.ShownTexts());
            game.Click("Select");
            Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.IsStuntMode));
            foreach (var f in frozen) Assert.Equal(before[f], File.ReadAllBytes(f));
        }
        finally
        {
            foreach (var f in frozen) GameProcess.Thaw(f);
            game.Dispose();
            SqliteConnection.ClearAllPools();
        }
    }
}
