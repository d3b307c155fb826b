using Microsoft.Data.Sqlite;
using Stuntfield.Engine;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sf-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static IEnumerable<object[]> Stores() => new[] { new object[] { "memory" }, new object[] { "sqlite" } };

    IPreferenceStore Open(string kind) => kind == "memory" ? new MemoryPreferenceStore() : SqlitePreferenceStore.OpenInFolder(dir);

    [Theory]
    [MemberData(nameof(Stores))]
    public void ValuesReadBack_AndAKeyReadAsAnotherKindGivesTheDefault(string kind)
    {
        using var host = new Stuntfield.Engine.Hosting.GameHost(new Stuntfield.Engine.Hosting.HeadlessBackend(), Open(kind));
        PlayerPrefs.SetInt("Coins", 2000);
        PlayerPrefs.SetFloat("MusicVolume", 0.25f);
        PlayerPrefs.SetString("ModeSelected", "Rush");
        Assert.Equal(2000, PlayerPrefs.GetInt("Coins"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("MusicVolume", 0.7f));
        Assert.Equal("Rush", PlayerPrefs.GetString("ModeSelected"));

        Assert.Equal(7, PlayerPrefs.GetInt("MusicVolume", 7));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Coins", 0.5f));
        Assert.Equal("x", PlayerPrefs.GetString("Coins", "x"));
        Assert.Equal(1, PlayerPrefs.GetInt("LevelCompletedClassic", 1));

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
            s.Set("Gone", PrefValue.Of(1));
            s.DeleteKey("Gone");
        }
        SqliteConnection.ClearAllPools();
        using var again = SqlitePreferenceStore.OpenInFolder(dir);
        Assert.Equal(PrefValue.Of(int.MaxValue), Get(again, "Coins"));
        Assert.Equal(PrefValue.Of(1234.5f), Get(again, "TotalDrift"));
        Assert.Equal(PrefValue.Of("Steer"), Get(again, "GameMode"));
        Assert.False(again.HasKey("Gone"));
    }

    static PrefValue Get(IPreferenceStore s, string key) { Assert.True(s.TryGet(key, out var v), key); return v; }

    [Theory]
    [InlineData("garbage bytes that are not a database")]
    [InlineData("SQLite format 3\0 but truncated")]
    public void ADamagedFile_IsMovedAside_AndAFreshStoreStarts(string content)
    {
        var path = Path.Combine(dir, SqlitePreferenceStore.FileName);
        File.WriteAllText(path, content + new string('x', 4096));
        using var store = new SqlitePreferenceStore(path);
        Assert.NotNull(store.MovedAside);
        Assert.StartsWith(path + ".corrupt-", store.MovedAside);
        Assert.True(File.Exists(store.MovedAside));
        store.Set("Coins", PrefValue.Of(5));
        Assert.Equal(PrefValue.Of(5), Get(store, "Coins"));
    }

    [Fact]
    public void ATableWithAnUnknownKind_CountsAsDamaged()
    {
        var path = Path.Combine(dir, SqlitePreferenceStore.FileName);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID; INSERT INTO prefs VALUES ('x', 9, 1, NULL, NULL);";
            cmd.ExecuteNonQuery();
        }
        using var store = new SqlitePreferenceStore(path);
        Assert.NotNull(store.MovedAside);
        Assert.False(store.HasKey("x"));
    }
}
