using System.Numerics;
using Game.Tests.Launch;
using Microsoft.Data.Sqlite;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Game.Tests.FreeRoam;

/// <summary>A gift pick-up changes three saved keys; they reach the save file in one commit, so a crash between
/// them cannot keep the gems without marking the slot (or the other way round).</summary>
public class GiftSaveTests
{
    [Fact]
    public void APickUp_WritesItsKeys_InOneCommit()
    {
        var dir = GameProcess.NewDataDir();
        var journal = new List<string?>();
        try
        {
            using var run = new MissionRun(prefs: () =>
            {
                var store = SqlitePreferenceStore.OpenInFolder(dir);
                store.AfterJournalWrite = (_, key) => journal.Add(key);
                PlayerPrefs.SetStore(store);
            });
            run.host.RunSeconds(0.6f);
            var slot = EngineObject.FindObjectOfType<GiftBOx>()!.transform.GetChild(0);
            journal.Clear();
            run.PutCar(slot.position + Vector3.UnitY * 0.2f);
            run.host.RunFrames(5);
            Assert.Equal(1, run.Gems);

            int first = journal.IndexOf(PrefKeys.Gems);
            Assert.True(first >= 0, string.Join(", ", journal));
            var pickUp = journal.Skip(first).TakeWhile(k => k != null).ToList();
            Assert.Equal(new[] { PrefKeys.Gems, PrefKeys.IsGiftCollected(0), PrefKeys.CollectCrystal }, pickUp);
            Assert.True(journal.Count > first + pickUp.Count && journal[first + pickUp.Count] == null, "the pick-up ended without its commit: " + string.Join(", ", journal));
        }
        finally { SqliteConnection.ClearAllPools(); }
    }
}
