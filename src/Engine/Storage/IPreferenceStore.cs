namespace Stuntfield.Engine;

public enum PrefKind { Int = 1, Float = 2, String = 3 }

/// <summary>A saved value of one of the three kinds.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);
    public override string ToString() => Kind switch
    {
        PrefKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PrefKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}

/// <summary>The key-value store behind <see cref="PlayerPrefs"/>.</summary>
public interface IPreferenceStore : IDisposable
{
    bool TryGet(string key, out PrefValue value);
    void Set(string key, PrefValue value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes every write so far durable (stores that commit each write may do nothing).</summary>
    void Flush();
    IReadOnlyDictionary<string, PrefValue> Snapshot();
    /// <summary>Why writes no longer reach storage, and where; null while they do.</summary>
    SaveProblem? NotSaving => null;
    /// <summary>Runs <paramref name="writes"/> as one commit: every write in it is kept, or, when it throws, none is
    /// (the saved file and the values read back alike). A batch inside a batch is part of the outer commit; when
    /// only the inner one throws and the outer one catches, the inner one's writes alone are undone.</summary>
    void Batch(Action writes);
}

/// <summary>Progress cannot be saved: the file or folder that refused, and the system's reason.</summary>
public sealed record SaveProblem(string Where, string Why)
{
    public override string ToString() => $"{Where}: {Why}";
}

/// <summary>The folder the game saves into.</summary>
public static class DataFolder
{
    const string ProbeName = ".write-check";

    /// <summary>Creates the folder when missing and checks that a file can be written in it; returns what stops it,
    /// or null.</summary>
    public static SaveProblem? Prepare(string folder)
    {
        folder = Path.GetFullPath(folder);
        for (var d = folder; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (File.Exists(d)) return new SaveProblem(folder, d == folder ? "a file is in the way of the folder" : $"{d} is a file, not a folder");
            if (Directory.Exists(d)) break;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ProbeName);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return null;
        }
        catch (UnauthorizedAccessException) { return new SaveProblem(folder, "the folder cannot be written (access denied)"); }
        catch (IOException e) { return new SaveProblem(folder, e.Message); }
    }
}

/// <summary>The values a batch changed, so a failed batch can put the reads back as they were.</summary>
internal sealed class PreferenceUndoLog
{
    readonly List<(string key, bool had, PrefValue old)> entries = new();
    public int Depth { get; private set; }
    public int Mark => entries.Count;

    public void Enter() => Depth++;
    public void Leave() { if (--Depth == 0) entries.Clear(); }

    /// <summary>Remembers a key's value before a write inside a batch.</summary>
    public void Remember(Dictionary<string, PrefValue> values, string key)
    {
        if (Depth == 0) return;
        entries.Add(values.TryGetValue(key, out var old) ? (key, true, old) : (key, false, default));
    }

    public void RememberAll(Dictionary<string, PrefValue> values)
    {
        if (Depth == 0) return;
        foreach (var (k, v) in values) entries.Add((k, true, v));
    }

    /// <summary>Puts every value written since <paramref name="mark"/> back, newest first.</summary>
    public void Undo(Dictionary<string, PrefValue> values, int mark)
    {
        for (int i = entries.Count - 1; i >= mark; i--)
        {
            var (key, had, old) = entries[i];
            if (had) values[key] = old; else values.Remove(key);
        }
        entries.RemoveRange(mark, entries.Count - mark);
    }
}

/// <summary>A store in memory, for tests and as a fallback.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    readonly PreferenceUndoLog undo = new();

    /// <summary>Set when this store stands in for one that could not be written.</summary>
    public SaveProblem? NotSaving { get; init; }

    public MemoryPreferenceStore() { }
    /// <summary>A store that starts with these values (a copy).</summary>
    public MemoryPreferenceStore(IReadOnlyDictionary<string, PrefValue> start)
    {
        foreach (var (k, v) in start) values[k] = v;
    }

    public bool TryGet(string key, out PrefValue value) => values.TryGetValue(key, out value);
    public void Set(string key, PrefValue value) { undo.Remember(values, key); values[key] = value; }
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { undo.Remember(values, key); values.Remove(key); }
    public void DeleteAll() { undo.RememberAll(values); values.Clear(); }
    public void Flush() { }
    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(values);

    public void Batch(Action writes)
    {
        int mark = undo.Mark;
        undo.Enter();
        try { writes(); }
        catch { undo.Undo(values, mark); throw; }
        finally { undo.Leave(); }
    }

    public void Dispose() { }
}
