using Microsoft.Data.Sqlite;

namespace Stuntfield.Engine;

/// <summary>Preferences in one SQLite file (prefs.db): every Set is committed at once (WAL journal), or with the
/// other writes of its <see cref="Batch"/>; reads come from a write-through cache. A file that cannot be opened is
/// moved aside and a fresh store is started.</summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    readonly Dictionary<string, PrefValue> cache = new(StringComparer.Ordinal);
    readonly PreferenceUndoLog undo = new();
    readonly SqliteConnection connection;
    readonly SqliteCommand upsert, delete;
    readonly SqliteParameter pKey, pKind, pInt, pReal, pText, pDeleteKey;

    public string Path { get; }
    /// <summary>Where a damaged file was moved, when one was found at start.</summary>
    public string? MovedAside { get; }

    /// <summary>Statements written to the journal so far: each write and each commit of a batch.</summary>
    public int JournalWrites { get; private set; }
    /// <summary>Told after each journal write with the running count and the key (null for a batch's commit), so a
    /// test run can stop the process between any two of them.</summary>
    public Action<int, string?>? AfterJournalWrite { get; set; }

    public static SqlitePreferenceStore OpenInFolder(string folder) => new(System.IO.Path.Combine(folder, FileName));

    public SqlitePreferenceStore(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        SqliteConnection? conn = null;
        try
        {
            conn = OpenAndLoad(path, cache);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or FormatException or InvalidCastException)
        {
            conn?.Dispose();
            SqliteConnection.ClearAllPools();
            cache.Clear();
            MovedAside = MoveAside(path);
            Debug.Log($"Preferences file {path} could not be opened ({e.Message}); moved to {MovedAside} and started afresh");
            conn = OpenAndLoad(path, cache);
        }
        connection = conn;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, kind, int_value, real_value, text_value) VALUES ($k, $kind, $i, $r, $t) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pInt = upsert.Parameters.Add("$i", SqliteType.Integer);
        pReal = upsert.Parameters.Add("$r", SqliteType.Real);
        pText = upsert.Parameters.Add("$t", SqliteType.Text);
        upsert.Prepare();
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();
    }

    static SqliteConnection OpenAndLoad(string path, Dictionary<string, PrefValue> into)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        conn.Open();
        Exec(conn, "PRAGMA journal_mode=WAL;");
        Exec(conn, "PRAGMA synchronous=NORMAL;");
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
        }
        Exec(conn, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID;");
        using var read = conn.CreateCommand();
        read.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var kind = (PrefKind)r.GetInt32(1);
            into[key] = kind switch
            {
                PrefKind.Int => PrefValue.Of(r.IsDBNull(2) ? 0 : (int)r.GetInt64(2)),
                PrefKind.Float => PrefValue.Of(r.IsDBNull(3) ? 0f : (float)r.GetDouble(3)),
                PrefKind.String => PrefValue.Of(r.IsDBNull(4) ? "" : r.GetString(4)),
                _ => throw new InvalidDataException($"unknown kind {(int)kind} for key {key}"),
            };
        }
        return conn;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff");
        var target = $"{path}.corrupt-{stamp}";
        File.Move(path, target);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, target + side);
        return target;
    }

    public bool TryGet(string key, out PrefValue value) => cache.TryGetValue(key, out value);
    public bool HasKey(string key) => cache.ContainsKey(key);

    public void Set(string key, PrefValue value)
    {
        if (cache.TryGetValue(key, out var old) && old == value) return;
        pKey.Value = key;
        pKind.Value = (int)value.Kind;
        pInt.Value = value.Kind == PrefKind.Int ? value.Int : DBNull.Value;
        pReal.Value = value.Kind == PrefKind.Float ? (double)value.Float : DBNull.Value;
        pText.Value = value.Kind == PrefKind.String ? value.Text ?? "" : DBNull.Value;
        upsert.ExecuteNonQuery();
        undo.Remember(cache, key);
        cache[key] = value;
        Wrote(key);
    }

    public void DeleteKey(string key)
    {
        if (!cache.ContainsKey(key)) return;
        pDeleteKey.Value = key;
        delete.ExecuteNonQuery();
        undo.Remember(cache, key);
        cache.Remove(key);
        Wrote(key);
    }

    public void DeleteAll()
    {
        Exec(connection, "DELETE FROM prefs;");
        undo.RememberAll(cache);
        cache.Clear();
        Wrote("*");
    }

    public void Batch(Action writes)
    {
        int depth = undo.Depth, mark = undo.Mark;
        Exec(connection, depth == 0 ? "BEGIN IMMEDIATE;" : $"SAVEPOINT batch{depth};");
        undo.Enter();
        try
        {
            writes();
            if (depth == 0)
            {
                Exec(connection, "COMMIT;");
                Wrote(null);
            }
            else Exec(connection, $"RELEASE batch{depth};");
        }
        catch
        {
            undo.Undo(cache, mark);
            try { Exec(connection, depth == 0 ? "ROLLBACK;" : $"ROLLBACK TO batch{depth}; RELEASE batch{depth};"); }
            catch (SqliteException) { } // a failed COMMIT may have ended the transaction already
            throw;
        }
        finally { undo.Leave(); }
    }

    void Wrote(string? key)
    {
        JournalWrites++;
        AfterJournalWrite?.Invoke(JournalWrites, key);
    }

    public void Flush() => Exec(connection, "PRAGMA wal_checkpoint(PASSIVE);");

    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(cache);

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}
