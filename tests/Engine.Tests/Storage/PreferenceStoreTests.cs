/*
 * Checks the preference stores behind PlayerPrefs, in memory and in SQLite: value kinds, batches,
 * damaged files, unreadable rows and read-only opening. Tests reach a store through PlayerPrefs
 * while a GameHost is running, or directly through Set, TryGet and Batch. xUnit builds a new
 * instance for every test case, so each case has its own temporary folder, which Dispose removes.
 * Checks of what reached the disk let go of the first store, clear the SQLite pools, then open the
 * same file again and compare.
 */
using Microsoft.Data.Sqlite;
using Stuntfield.Engine;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases that run in parallel, or again later, out of each other's folders.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sf-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);
    public void Dispose()
    {
        // A pooled connection can keep the database file open after it is disposed, and Windows
        // refuses to delete an open file, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        // A file still in use raises IOException, which is swallowed so that cleanup cannot fail a
        // test that passed. The folder then stays behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static IEnumerable<object[]> Stores() => new[] { new object[] { "memory" }, new object[] { "sqlite" } };

    /// <summary>
    /// A kind other than "memory" opens the SQLite file in this test's folder, so the tests can
    /// reach the same data again through OpenInFolder.
    /// </summary>
    IPreferenceStore Open(string kind) => kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.OpenInFolder(dir);

    [Theory]
    [MemberData(nameof(Stores))]
    public void ValuesReadBack_AndAKeyReadAsAnotherKindGivesTheDefault(string kind)
    {
        // PlayerPrefs is static and works on the store handed to this host, so the host has to
        // exist before the first call.
        using var host = new Stuntfield.Engine.Hosting.GameHost(new Stuntfield.Engine.Hosting.HeadlessBackend(), Open(kind));
        PlayerPrefs.SetInt("Coins", 2000);
        PlayerPrefs.SetFloat("MusicVolume", 0.25f);
        PlayerPrefs.SetString("ModeSelected", "Rush");
        Assert.Equal(2000, PlayerPrefs.GetInt("Coins"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("MusicVolume", 0.7f));
        Assert.Equal("Rush", PlayerPrefs.GetString("ModeSelected"));

        // Numbers are not converted between kinds: 0.25 asked for as an int gives the default 7,
        // not 0, and 2000 asked for as a float gives 0.5, not 2000. A key that was never written
        // gives its default in the same way.
        Assert.Equal(7, PlayerPrefs.GetInt("MusicVolume", 7));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Coins", 0.5f));
        Assert.Equal("x", PlayerPrefs.GetString("Coins", "x"));
        Assert.Equal(1, PlayerPrefs.GetInt("LevelCompletedClassic", 1));

        // Setting a key with another kind replaces the old value altogether, so the int read falls
        // back to 0 instead of finding 2000. HasKey looks at the key whatever its kind.
        PlayerPrefs.SetString("Coins", "many");
        Assert.Equal(0, PlayerPrefs.GetInt("Coins"));
        Assert.True(PlayerPrefs.HasKey("Coins"));
        PlayerPrefs.DeleteKey("Coins");
        Assert.False(PlayerPrefs.HasKey("Coins"));
    }

    [Fact]
    public void SqliteValues_SurviveReopening_WithTheirKinds()
    {
        using (var s = SqlitePreferenceStore.OpenInFolder(dir))
        {
            s.Set("Coins", PrefValue.Of(int.MaxValue));
            s.Set("TotalDrift", PrefValue.Of(1234.5f));
            s.Set("GameMode", PrefValue.Of("Steer"));
            // Written and then deleted, so that reopening also proves the deletion reached the
            // file.
            s.Set("Gone", PrefValue.Of(1));
            s.DeleteKey("Gone");
        }
        SqliteConnection.ClearAllPools();
        using var again = SqlitePreferenceStore.OpenInFolder(dir);
        // PrefValue is compared directly because PlayerPrefs would answer a wrong kind and a
        // missing key alike, with the default.
        Assert.Equal(PrefValue.Of(int.MaxValue), Get(again, "Coins"));
        Assert.Equal(PrefValue.Of(1234.5f), Get(again, "TotalDrift"));
        Assert.Equal(PrefValue.Of("Steer"), Get(again, "GameMode"));
        Assert.False(again.HasKey("Gone"));
    }

    /// <summary>
    /// Fails with the key as its message when the key is missing, so a caller does not go on to
    /// compare an empty value.
    /// </summary>
    static PrefValue Get(IPreferenceStore s, string key) { Assert.True(s.TryGet(key, out var v), key); return v; }

    /// <summary>
    /// SQLite stores a NaN as NULL, so a plain REAL column would lose it. That case also needs
    /// PrefValue equality to treat NaN as equal to itself, as float.Equals does and == does not.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    public void AFloatSQLiteCannotHold_IsSaved_AndReadBackAsItWas(float value)
    {
        using (var s = SqlitePreferenceStore.OpenInFolder(dir))
        {
            s.Set("TotalDrift", PrefValue.Of(value));
            Assert.Equal(PrefValue.Of(value), Get(s, "TotalDrift"));
            // NotSaving is set when writes stay in memory, so null here shows that the read above
            // was not hiding a failed save.
            Assert.Null(s.NotSaving);
        }
        SqliteConnection.ClearAllPools();
        using var again = SqlitePreferenceStore.OpenInFolder(dir);
        Assert.Empty(again.SkippedRows);
        Assert.Equal(PrefValue.Of(value), Get(again, "TotalDrift"));
    }

    /// <summary>
    /// A private type lets the catch blocks below take the planned throw alone; a failed Assert
    /// inside a batch still reaches the test runner.
    /// </summary>
    sealed class Refused : Exception { }

    /// <summary>A purchase written as a batch that may throw at a given point: outer writes, then an inner batch
    /// (caught or not), then more writes.</summary>
    public static IEnumerable<object[]> BatchCases()
    {
        // kind, where it throws, inner caught by the outer, then the values expected in the store and after reopening
        foreach (var kind in new[] { "memory", "sqlite" })
        {
            // The price is 4000, so 100000 becomes 96000. A car value of -1 means that Car3 is
            // absent, since -1 is the default the test reads with.
            yield return new object[] { kind, "nowhere", false, 96000, 1, 3 };
            yield return new object[] { kind, "after the price", false, 100000, -1, 0 };
            yield return new object[] { kind, "inside the inner batch", false, 100000, -1, 0 };
            // Catching the inner throw undoes the inner batch alone: CarSelected returns to 0 and
            // Coins to the outer batch's 96000, and the outer batch still commits Car3.
            yield return new object[] { kind, "inside the inner batch", true, 96000, 1, 0 };
            // The inner batch has already ended normally here, yet its writes go too, so an inner
            // batch must not commit by itself.
            yield return new object[] { kind, "after the inner batch", false, 100000, -1, 0 };
        }
    }

    [Theory]
    [MemberData(nameof(BatchCases))]
    public void ABatch_KeepsAllOfItsWritesOrNone_InReadsAndOnDisk(string kind, string throwAt, bool innerCaught, int coins, int car, int selected)
    {
        using (var host = new Stuntfield.Engine.Hosting.GameHost(new Stuntfield.Engine.Hosting.HeadlessBackend(), Open(kind)))
        {
            // Written before the batch, so these two values are what a full rollback has to bring
            // back.
            PlayerPrefs.SetInt("Coins", 100000);
            PlayerPrefs.SetInt("CarSelected", 0);
            void Throw(string at) { if (at == throwAt) throw new Refused(); }
            bool caught = false;
            try
            {
                PlayerPrefs.Batch(() =>
                {
                    PlayerPrefs.SetInt("Coins", PlayerPrefs.GetInt("Coins") - 4000);
                    Assert.Equal(96000, PlayerPrefs.GetInt("Coins")); // reads see the batch's own writes
                    Throw("after the price");
                    try
                    {
                        PlayerPrefs.Batch(() =>
                        {
                            PlayerPrefs.SetInt("CarSelected", 3);
                            // Deleting and rewriting one key leaves 96000 when the batch succeeds,
                            // and makes a rollback restore a key that was both removed and set.
                            PlayerPrefs.DeleteKey("Coins");
                            PlayerPrefs.SetInt("Coins", 96000);
                            Throw("inside the inner batch");
                        });
                    }
                    catch (Refused) when (innerCaught) { }
                    PlayerPrefs.SetInt("Car3", 1);
                    Throw("after the inner batch");
                });
            }
            catch (Refused) { caught = true; }
            // The exception has to come out of the outer Batch in every throwing case except the
            // one where the inner catch took it.
            Assert.Equal(throwAt != "nowhere" && !innerCaught, caught);
            Assert.Equal(coins, PlayerPrefs.GetInt("Coins", -1));
            Assert.Equal(car, PlayerPrefs.GetInt("Car3", -1));
            Assert.Equal(selected, PlayerPrefs.GetInt("CarSelected", -1));
            // The store keeps working after a rolled-back batch.
            PlayerPrefs.SetInt("Gems", 7);
        }
        if (kind != "sqlite") return;
        SqliteConnection.ClearAllPools();
        using var again = SqlitePreferenceStore.OpenInFolder(dir);
        Assert.Equal(PrefValue.Of(coins), Get(again, "Coins"));
        // Get would fail on a missing key, and Car3 is rightly missing after a full rollback, so
        // absence is mapped to the table's -1.
        Assert.Equal(car, again.TryGet("Car3", out var c) ? c.Int : -1);
        Assert.Equal(PrefValue.Of(selected), Get(again, "CarSelected"));
        Assert.Equal(PrefValue.Of(7), Get(again, "Gems"));
    }

    [Fact]
    public void ABatch_IsOneJournalCommit_SoAnotherReaderSeesNothingUntilItEnds()
    {
        using var store = SqlitePreferenceStore.OpenInFolder(dir);
        var seen = new List<string?>();
        store.AfterJournalWrite = (_, key) => seen.Add(key);
        // Nullable, so a callback that did not run would fail as null instead of passing as a
        // count of 0.
        int? midway = null;
        store.Batch(() =>
        {
            store.Set("Coins", PrefValue.Of(1));
            store.Set("Car1", PrefValue.Of(1));
            // A second connection sees committed rows only, so it counts 0 although two values are
            // already set. It is unpooled, so disposing it closes the file.
            using var other = new SqliteConnection($"Data Source={store.Path};Pooling=False;Mode=ReadOnly");
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM prefs";
            midway = Convert.ToInt32(cmd.ExecuteScalar());
        });
        Assert.Equal(0, midway);
        // The hook reports both keys in order, then makes one call without a key, which marks the
        // single end of the batch.
        Assert.Equal(new string?[] { "Coins", "Car1", null }, seen);
    }

    [Theory]
    [InlineData("garbage bytes that are not a database")]
    [InlineData("SQLite format 3\0 but truncated")]
    public void ADamagedFile_IsMovedAside_AndAFreshStoreStarts(string content)
    {
        var path = Path.Combine(dir, SqlitePreferenceStore.FileName);
        // The first text fails on the file header. The second begins with the genuine 16-byte
        // SQLite header string, so the damage shows up only in what follows it.
        File.WriteAllText(path, content + new string('x', 4096));
        using var store = new SqlitePreferenceStore(path);
        Assert.NotNull(store.MovedAside);
        Assert.StartsWith(path + ".corrupt-", store.MovedAside);
        Assert.True(File.Exists(store.MovedAside));
        store.Set("Coins", PrefValue.Of(5));
        Assert.Equal(PrefValue.Of(5), Get(store, "Coins"));
    }

    /// <summary>A save with the player's coins and a car beside one row the game cannot use.</summary>
    [Theory]
    [InlineData("an unknown kind", "9, 1, NULL, NULL")]
    [InlineData("an integer row holding text", "1, 'lots', NULL, NULL")]
    [InlineData("an integer wider than 32 bits", "1, 1099511627783, NULL, NULL")]
    [InlineData("an integer below the 32-bit range", "1, -2147483649, NULL, NULL")]
    [InlineData("a float row holding text", "2, NULL, 'fast', NULL")]
    [InlineData("a kind written as text", "'int', 5, NULL, NULL")]
    public void OneRowThatCannotBeRead_IsSkipped_AndTheRestOfTheSaveIsKept(string row, string values)
    {
        // The name serves the test report; values is what goes into the SQL. 1099511627783 is 2^40
        // + 7, so cutting it to 32 bits would pass it off as 7, and -2147483649 is one below
        // int.MinValue.
        _ = row;
        var path = Path.Combine(dir, SqlitePreferenceStore.FileName);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // SQLite column types are affinities and not strict here, so 'lots' in an INTEGER
            // column is kept as text and the bad row can be inserted.
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID; " +
                              $"INSERT INTO prefs VALUES ('Coins', 1, 4000, NULL, NULL), ('Car3', 1, 1, NULL, NULL), ('Bad', {values});";
            cmd.ExecuteNonQuery();
        }
        using (var host = new Stuntfield.Engine.Hosting.GameHost(new Stuntfield.Engine.Hosting.HeadlessBackend()))
        {
            // Opened inside the running game, so its log lines land in the game's log.
            var store = new SqlitePreferenceStore(path);
            PlayerPrefs.SetStore(store);
            // One bad row must not be treated like a damaged file: nothing is moved aside and
            // saving stays on.
            Assert.Null(store.MovedAside);
            Assert.Null(store.NotSaving);
            Assert.Equal(new[] { "Bad" }, store.SkippedRows);
            Assert.Equal(4000, PlayerPrefs.GetInt("Coins"));
            Assert.Equal(1, PlayerPrefs.GetInt("Car3"));
            // Needed beside the next line, where a default of 7 would look the same as the wide
            // integer cut down to 7.
            Assert.False(PlayerPrefs.HasKey("Bad"));
            Assert.Equal(7, PlayerPrefs.GetInt("Bad", 7));
            Assert.Contains(host.Runtime.LogLines, l => l.Contains("\"Bad\" was skipped", StringComparison.Ordinal));
            // Writing the key again replaces the bad row.
            PlayerPrefs.SetInt("Bad", 3);
        }
        SqliteConnection.ClearAllPools();
        using var again = new SqlitePreferenceStore(path);
        Assert.Empty(again.SkippedRows);
        Assert.Equal(PrefValue.Of(3), Get(again, "Bad"));
        Assert.Equal(PrefValue.Of(4000), Get(again, "Coins"));
    }

    [Fact]
    public void AFileOpenedReadOnly_GivesItsValues_KeepsWritesInMemory_AndSaysWhy()
    {
        using (var s = SqlitePreferenceStore.OpenInFolder(dir)) s.Set("Coins", PrefValue.Of(4000));
        SqliteConnection.ClearAllPools();
        // Taken after the pools are cleared, so the seeding store has finished with the file
        // before its bytes become the reference.
        var before = File.ReadAllBytes(Path.Combine(dir, SqlitePreferenceStore.FileName));
        using (var store = SqlitePreferenceStore.OpenInFolder(dir, readOnly: true))
        {
            Assert.NotNull(store.NotSaving);
            Assert.Equal(Path.Combine(dir, SqlitePreferenceStore.FileName), store.NotSaving!.Where);
            Assert.Equal(PrefValue.Of(4000), Get(store, "Coins"));
            // Both writes show up in later reads, while JournalWrites stays at 0 because nothing
            // goes to the file.
            store.Batch(() => { store.Set("Coins", PrefValue.Of(0)); store.Set("Car1", PrefValue.Of(1)); });
            Assert.Equal(PrefValue.Of(0), Get(store, "Coins"));
            Assert.Equal(PrefValue.Of(1), Get(store, "Car1"));
            Assert.Equal(0, store.JournalWrites);
        }
        SqliteConnection.ClearAllPools();
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, SqlitePreferenceStore.FileName)));
        // SQLite can leave journal or shared-memory files beside a database; a read-only open must
        // not add any to the folder.
        Assert.Equal(new[] { SqlitePreferenceStore.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}
