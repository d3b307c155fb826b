/*
 * Writes a preferences database by hand with one chosen value, starts a career run on it and
 * checks what the run makes of that value. The outcome text of each data row is also the switch
 * label, so the two must match word for word. Progress rows open on the level selection scene to
 * look at its buttons. Outcomes that need a finished level go through Complete, which calls the
 * manager instead of driving.
 */
using Game.Tests.Launch;
using Microsoft.Data.Sqlite;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Game.Tests.LevelPlay;

/// <summary>Saved values no rule of the game writes, read from a real save file into a real career run: each has
/// one sound outcome, and the values the rules do write keep their meaning.</summary>
public class OutOfRangeSavedValuesTests
{
    [Theory]
    // key, the saved integer as SQLite holds it, and what the player gets
    [InlineData("Coins", "2147483000", "a reward stops at the largest balance")]
    [InlineData("Coins", "1099511627783", "a value wider than 32 bits reads as no coins, and the reward replaces it")]
    [InlineData("Coins", "-2147483648", "a reward lifts the lowest balance")]
    [InlineData("CarSelected", "999", "the level drives car 0")]
    [InlineData("CarSelected", "-1", "the level drives car 0")]
    [InlineData("CarSelected", "15", "the level drives car 15")]
    [InlineData("LevelCompletedClassic", "-3", "level 1 is open and completing it opens level 2")]
    [InlineData("LevelCompletedClassic", "0", "level 1 is open and completing it opens level 2")]
    [InlineData("cam_Option", "0", "the level starts on the first camera view")]
    [InlineData("cam_Option", "-7", "the level starts on the first camera view")]
    public void ASavedValueOutOfRange_HasItsOutcome(string key, string saved, string outcome)
    {
        var dir = GameProcess.NewDataDir();
        var path = Path.Combine(dir, SqlitePreferenceStore.FileName);
        // Without pooling, disposing the connection closes the file before the run's own store
        // opens it.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The saved value goes in as a bare number, and an SQLite INTEGER holds 64 bits, so
            // 1099511627783 is stored whole and the narrowing is left to the store that reads it.
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID; " +
                              $"INSERT INTO prefs VALUES ('ConsentPopUp', 1, 2, NULL, NULL), ('{key}', 1, {saved}, NULL, NULL);";
            cmd.ExecuteNonQuery();
        }
        bool panel = key.StartsWith(PrefKeys.LevelCompletedPrefix, StringComparison.Ordinal);
        using var run = new CareerRun(ModeTable.Classic, 2, scene: panel ? BuildList.LevelSelection : null, prefs: () =>
        {
            // The run reads the save file; the mode and level go into it as the level panel would write them.
            PlayerPrefs.SetStore(new SqlitePreferenceStore(path));
            // These two calls write through PlayerPrefs, so they have to follow SetStore to land
            // in the file under test.
            CareerProgress.SelectMode(ModeTable.Classic);
            CareerProgress.Select(new CareerLevel(ModeTable.Classic, 2));
        });
        try
        {
            switch (outcome)
            {
                // 2147483000 is 647 short of int.MaxValue, so adding a larger reward in plain int
                // arithmetic would wrap to a negative balance.
                case "a reward stops at the largest balance":
                    Complete(run);
                    Assert.Equal(int.MaxValue, run.Coins);
                    break;
                case "a value wider than 32 bits reads as no coins, and the reward replaces it":
                    // 1099511627783 is 2^40 + 7: keeping just the low 32 bits would give 7 coins,
                    // so 0 shows that the value was rejected, not cut.
                    Assert.Equal(0, run.Coins);
                    Complete(run);
                    Assert.Equal(LevelComplete.Reward, run.Coins);
                    break;
                case "a reward lifts the lowest balance":
                    Complete(run);
                    // The sum stays far below zero; the debt is reduced by the reward, not
                    // cleared.
                    Assert.Equal(int.MinValue + LevelComplete.Reward, run.Coins);
                    break;
                case "the level drives car 0":
                case "the level drives car 15":
                {
                    // 15 is a car that exists and must be kept; 999 and -1 both fall back to 0.
                    int car = outcome.EndsWith("15", StringComparison.Ordinal) ? 15 : 0;
                    run.host.RunFrames(3);
                    Assert.NotNull(run.Car);
                    Assert.Equal(car, run.Manager.selectedCar);
                    // Start positions are indexed by car, so the distance check also catches the
                    // right car number placed at another car's start.
                    var start = run.Manager.spawnpositions[car].position;
                    Assert.True(System.Numerics.Vector3.Distance(start, run.Car!.transform.position) < 3f,
                        $"the car stands at {run.Car.transform.position}, its start is {start}");
                    // Just the fallback is logged, with the rejected number in the line, such as
                    // "holds 999, which is no car".
                    if (car == 0) Assert.Contains(run.host.Runtime.LogLines, l => l.Contains($"holds {saved}, which is no car", StringComparison.Ordinal));
                    break;
                }
                case "level 1 is open and completing it opens level 2":
                    run.host.Use();
                    Assert.NotNull(UiAutomation.FindClickable("1"));
                    Assert.Null(UiAutomation.FindClickable("2"));
                    // Scene 2 is Classic level 1, the level whose button was just found open.
                    SceneManager.LoadScene(2);
                    run.host.RunFrames(3);
                    Complete(run);
                    // A missing key would read as the default 1, so 2 proves that the completion
                    // was written over the saved -3 or 0.
                    Assert.Equal(2, PlayerPrefs.GetInt(key, 1));
                    break;
                case "the level starts on the first camera view":
                    run.host.RunFrames(3);
                    // A saved 0 or -7 left in place would be returned here, since the default
                    // applies only when the key is absent.
                    Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.CamOption, 1));
                    Assert.Contains("CLASSIC", UiAutomation.ShownTexts());
                    break;
                // Makes a row with a mistyped outcome fail instead of passing with nothing
                // checked.
                default: throw new ArgumentException(outcome);
            }
        }
        finally { SqliteConnection.ClearAllPools(); }
    }

    /// <summary>
    /// Ends the level without driving it and gives the game two frames before the state is read;
    /// callers check coins or progress after it returns.
    /// </summary>
    static void Complete(CareerRun run)
    {
        run.host.Use();
        run.Manager.LevelComplete();
        run.host.RunFrames(2);
        Assert.Equal(GameManager.Completed, run.Manager.gameState);
    }
}
