using Microsoft.Data.Sqlite;

namespace Stuntfield.Engine;

/// <summary>Preferences in one SQLite file (prefs.db): every Set is committed at once (WAL journal), or with the
/// other writes of its <see cref="Batch"/>; reads come from a write-through cache.</summary>
/// <remarks>A damaged file is moved aside and a fresh store is started; a single row that cannot be read is
/// skipped and the rest kept. When the file or its folder cannot be written, the store keeps every value in memory
/// for the rest of the run and says so in <see cref="NotSaving"/>; the file itself is left as it was.</remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    readonly Dictionary<string, PrefValue> cache = new(StringComparer.Ordinal);
    readonly PreferenceUndoLog undo = new();
    SqliteConnection? connection;
    SqliteCommand? upsert, delete;
    SqliteParameter? pKey, pKind, pInt, pReal, pText, pDeleteKey;
    /// <summary>Depth of the batches whose transaction or savepoint is open in the file.</summary>
    int openInFile;
    /// <summary>Whether the journal's side files were there before this store opened the file.</summary>
    bool sideFilesBefore = true;

    public string Path { get; }
    /// <summary>Where a damaged file was moved, when one was found at start.</summary>
    public string? MovedAside { get; }
    /// <summary>Why writes no longer reach the file (and where), or null while they do.</summary>
    public SaveProblem? NotSaving { get; private set; }
    /// <summary>Keys whose stored row could not be read at start (they read as absent; the rows are kept).</summary>
    public IReadOnlyList<string> SkippedRows => skipped;
    readonly List<string> skipped = new();

    /// <summary>Statements written to the journal so far: each write and each commit of a batch.</summary>
    public int JournalWrites { get; private set; }
    /// <summary>Told after each journal write with the running count and the key (null for a batch's commit), so a
    /// test run can stop the process between any two of them.</summary>
    public Action<int, string?>? AfterJournalWrite { get; set; }

    bool Saving => NotSaving == null;

    public static SqlitePreferenceStore OpenInFolder(string folder, bool readOnly = false) =>
        new(System.IO.Path.Combine(folder, FileName), readOnly);

    /// <param name="readOnly">Opens the file without write access (the same as a file the system refuses to
    /// write): values are read, and writes stay in memory.</param>
    public SqlitePreferenceStore(string path, bool readOnly = false)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        // A folder that refuses writes still shows the player what the file holds.
        var folderProblem = DataFolder.Prepare(folder);
        if (folderProblem != null && !File.Exists(Path)) { Refuse(folderProblem); return; }
        readOnly |= folderProblem != null;
        if (Directory.Exists(Path)) { Refuse(new SaveProblem(Path, "a folder is in the way of the file")); return; }
        sideFilesBefore = File.Exists(Path + "-wal") || File.Exists(Path + "-shm");
        try
        {
            connection = OpenAndLoad(Path, cache, skipped, readOnly);
        }
        catch (Exception e) when (IsDamage(e))
        {
            cache.Clear();
            skipped.Clear();
            SqliteConnection.ClearAllPools();
            try { MovedAside = MoveAside(Path); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                Refuse(new SaveProblem(Path, $"the file is damaged ({e.Message}) and could not be moved aside ({m.Message})"));
                return;
            }
            Debug.LogWarning($"Preferences file {Path} could not be opened ({e.Message}); moved to {MovedAside} and started afresh");
            try { connection = OpenAndLoad(Path, cache, skipped, readOnly); }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException) { Refuse(new SaveProblem(Path, Why(again))); return; }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Refuse(new SaveProblem(Path, Why(e)));
            return;
        }
        if (folderProblem != null) { Refuse(folderProblem); return; }
        if (WriteRefusal(connection) is string why) { Refuse(new SaveProblem(Path, why)); return; }
        Prepare(connection);
    }

    void Prepare(SqliteConnection c)
    {
        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, kind, int_value, real_value, text_value) VALUES ($k, $kind, $i, $r, $t) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value";
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pInt = upsert.Parameters.Add("$i", SqliteType.Integer);
        pReal = upsert.Parameters.Add("$r", SqliteType.Real);
        pText = upsert.Parameters.Add("$t", SqliteType.Text);
        upsert.Prepare();
        delete = c.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        delete.Prepare();
    }

    /// <summary>Damage is what moving the file aside can mend: not a database, or a corrupt one. A file the system
    /// will not open or write is left alone.</summary>
    static bool IsDamage(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */,
        InvalidDataException => true,
        _ => false,
    };

    static SqliteConnection OpenAndLoad(string path, Dictionary<string, PrefValue> into, List<string> skipped, bool readOnly)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate, Pooling = false,
        }.ToString());
        try
        {
            conn.Open();
            if (readOnly && !CanRead(conn))
            {
                // A journal that needs its side files in a folder that refuses them: read the file as it stands.
                conn.Dispose();
                conn = new SqliteConnection($"Data Source=file:{Uri.EscapeDataString(path).Replace("%2F", "/")}?immutable=1;Mode=ReadOnly;Pooling=False");
                conn.Open();
            }
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
            }
            if (!readOnly)
            {
                TryExec(conn, "PRAGMA journal_mode=WAL;");
                TryExec(conn, "PRAGMA synchronous=NORMAL;");
                TryExec(conn, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT) WITHOUT ROWID;");
            }
            if (!TableExists(conn)) return conn;
            using var read = conn.CreateCommand();
            read.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetValue(0) as string ?? Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "";
                if (ReadRow(r, out var value) is string bad)
                {
                    skipped.Add(key);
                    Debug.LogWarning($"Preferences: the saved value of \"{key}\" was skipped ({bad}); it reads as absent");
                    continue;
                }
                into[key] = value;
            }
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>Reads one row; returns why it cannot be used, or null.</summary>
    static string? ReadRow(SqliteDataReader r, out PrefValue value)
    {
        value = default;
        object kind = r.GetValue(1), i = r.GetValue(2), f = r.GetValue(3), t = r.GetValue(4);
        switch (kind is long k ? k : -1)
        {
            case (long)PrefKind.Int:
                if (i is DBNull) { value = PrefValue.Of(0); return null; }
                if (i is not long l) return $"an integer row holds {i.GetType().Name}";
                if (l is < int.MinValue or > int.MaxValue) return $"{l} does not fit in 32 bits";
                value = PrefValue.Of((int)l);
                return null;
            case (long)PrefKind.Float:
                if (f is DBNull && t is string named && float.TryParse(named, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var special))
                {
                    value = PrefValue.Of(special);
                    return null;
                }
                if (f is DBNull) { value = PrefValue.Of(0f); return null; }
                if (f is not (double or long)) return $"a float row holds {f.GetType().Name}";
                value = PrefValue.Of((float)Convert.ToDouble(f, System.Globalization.CultureInfo.InvariantCulture));
                return null;
            case (long)PrefKind.String:
                value = PrefValue.Of(t is DBNull ? "" : Convert.ToString(t, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                return null;
            default:
                return $"unknown kind {kind}";
        }
    }

    static bool CanRead(SqliteConnection c)
    {
        try { TableExists(c); return true; }
        catch (SqliteException) { return false; }
    }

    static bool TableExists(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Tries a write that is rolled back at once; returns why the file refuses writes, or null.</summary>
    static string? WriteRefusal(SqliteConnection c)
    {
        try
        {
            if (!TableExists(c)) return "the file is read-only";
            Exec(c, "BEGIN IMMEDIATE;");
            try { Exec(c, "DELETE FROM prefs WHERE key = '';"); }
            finally { Exec(c, "ROLLBACK;"); }
            return null;
        }
        catch (SqliteException e) { return Why(e); }
    }

    /// <summary>The system's refusal in the player's words where SQLite's own are technical.</summary>
    static string Why(Exception e) => e is SqliteException s ? s.SqliteErrorCode switch
    {
        8 => "the file is read-only",
        10 => "the disk refused the write",
        13 => "the disk is full",
        14 => "the file cannot be opened",
        23 => "access to the file is denied",
        _ => s.Message,
    } : e.Message;

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs a set-up statement whose failure the write check after loading reports.</summary>
    static void TryExec(SqliteConnection c, string sql)
    {
        try { Exec(c, sql); }
        catch (SqliteException e) when (e.SqliteErrorCode is 8 /* SQLITE_READONLY */ or 10 /* SQLITE_IOERR */ or 5 /* SQLITE_BUSY */ or 14 /* SQLITE_CANTOPEN */) { }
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

    /// <summary>From here on values live in memory only; the file keeps what it had.</summary>
    void Refuse(SaveProblem problem)
    {
        if (NotSaving != null) return;
        NotSaving = problem;
        Debug.LogWarning($"Progress cannot be saved: {problem}; this run keeps it in memory");
        upsert?.Dispose(); upsert = null;
        delete?.Dispose(); delete = null;
        // Closing rolls back whatever an open batch had written, so the file stays as its last commit left it.
        connection?.Dispose(); connection = null;
        openInFile = 0;
        SqliteConnection.ClearAllPools();
        // Reading a file that refuses writes leaves an empty journal beside it; the folder is left as it was found.
        if (!sideFilesBefore && File.Exists(Path + "-wal") && new FileInfo(Path + "-wal").Length == 0)
        {
            try { File.Delete(Path + "-wal"); File.Delete(Path + "-shm"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Runs a write against the file; a refusal turns the store to memory only.</summary>
    bool Write(Action<SqliteConnection> write)
    {
        if (!Saving || connection == null) return false;
        try { write(connection); return true; }
        catch (SqliteException e) { Refuse(new SaveProblem(Path, Why(e))); return false; }
    }

    public bool TryGet(string key, out PrefValue value) => cache.TryGetValue(key, out value);
    public bool HasKey(string key) => cache.ContainsKey(key);

    public void Set(string key, PrefValue value)
    {
        if (cache.TryGetValue(key, out var old) && old == value) return;
        bool written = Write(_ =>
        {
            pKey!.Value = key;
            pKind!.Value = (int)value.Kind;
            pInt!.Value = value.Kind == PrefKind.Int ? value.Int : DBNull.Value;
            // SQLite holds no NaN or infinity: such a float keeps its name in the text column instead.
            bool finite = float.IsFinite(value.Float);
            pReal!.Value = value.Kind == PrefKind.Float && finite ? (double)value.Float : DBNull.Value;
            pText!.Value = value.Kind == PrefKind.String ? value.Text ?? ""
                : value.Kind == PrefKind.Float && !finite ? value.Float.ToString(System.Globalization.CultureInfo.InvariantCulture) : DBNull.Value;
            upsert!.ExecuteNonQuery();
        });
        undo.Remember(cache, key);
        cache[key] = value;
        if (written) Wrote(key);
    }

    public void DeleteKey(string key)
    {
        if (!cache.ContainsKey(key)) return;
        bool written = Write(_ =>
        {
            pDeleteKey!.Value = key;
            delete!.ExecuteNonQuery();
        });
        undo.Remember(cache, key);
        cache.Remove(key);
        if (written) Wrote(key);
    }

    public void DeleteAll()
    {
        bool written = Write(c => Exec(c, "DELETE FROM prefs;"));
        undo.RememberAll(cache);
        cache.Clear();
        if (written) Wrote("*");
    }

    public void Batch(Action writes)
    {
        int depth = undo.Depth, mark = undo.Mark;
        bool inFile = Write(c => Exec(c, depth == 0 ? "BEGIN IMMEDIATE;" : $"SAVEPOINT batch{depth};"));
        if (inFile) openInFile = depth + 1;
        undo.Enter();
        try
        {
            writes();
            // A refusal inside the batch closed the file; the batch's values stay in memory for this run.
            if (inFile && openInFile > depth)
            {
                if (depth == 0 && Write(c => Exec(c, "COMMIT;"))) Wrote(null);
                else if (depth > 0) Write(c => Exec(c, $"RELEASE batch{depth};"));
                openInFile = depth;
            }
        }
        catch
        {
            undo.Undo(cache, mark);
            if (inFile && openInFile > depth && connection != null)
            {
                try { Exec(connection, depth == 0 ? "ROLLBACK;" : $"ROLLBACK TO batch{depth}; RELEASE batch{depth};"); }
                catch (SqliteException) { } // a failed COMMIT may have ended the transaction already
                openInFile = depth;
            }
            throw;
        }
        finally { undo.Leave(); }
    }

    void Wrote(string? key)
    {
        JournalWrites++;
        AfterJournalWrite?.Invoke(JournalWrites, key);
    }

    public void Flush() => Write(c => Exec(c, "PRAGMA wal_checkpoint(PASSIVE);"));

    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(cache);

    public void Dispose()
    {
        upsert?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
    }
}
