using System.Globalization;

namespace Stuntfield.Engine;

/// <summary>The game's key-value preference store: integers, floats and texts, each read with a default.</summary>
/// <remarks>A key read as another kind than it was written gives the default, as the game expects.</remarks>
public static class PlayerPrefs
{
    sealed class Holder { public IPreferenceStore store = new MemoryPreferenceStore(); }
    static Holder H => Runtime.Current.GetService<Holder>() ?? Install();
    static Holder Install() { var h = new Holder(); Runtime.Current.SetService(h); return h; }

    public static void SetStore(IPreferenceStore store) => H.store = store;
    public static IPreferenceStore? CurrentStore => Runtime.Current.GetService<Holder>()?.store;
    /// <summary>Why progress is not being saved this run (and where), or null while it is.</summary>
    public static SaveProblem? NotSaving => CurrentStore?.NotSaving;

    public static int GetInt(string key, int defaultValue = 0) =>
        H.store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) =>
        H.store.TryGet(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
    public static string GetString(string key, string defaultValue = "") =>
        H.store.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? "" : defaultValue;

    public static void SetInt(string key, int value) => H.store.Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => H.store.Set(key, PrefValue.Of(value));
    public static void SetString(string key, string value) => H.store.Set(key, PrefValue.Of(value ?? ""));
    public static bool HasKey(string key) => H.store.HasKey(key);
    public static void DeleteKey(string key) => H.store.DeleteKey(key);
    public static void DeleteAll() => H.store.DeleteAll();
    public static void Save() => H.store.Flush();

    /// <summary>Saves every write of one player action in one commit: all of them or, when
    /// <paramref name="writes"/> throws, none (reads are put back too). Reads inside see the writes made so far;
    /// a batch inside a batch joins it.</summary>
    public static void Batch(Action writes) => H.store.Batch(writes);

    /// <summary>The stored value as text in invariant form ("" when absent), for scripts and tools.</summary>
    public static string Describe(string key) => H.store.TryGet(key, out var v) ? v.ToString() : "";

    /// <summary>Writes a value given as text with its kind name ("int", "float", "string"); false if it does not parse.</summary>
    public static bool SetFromText(string kind, string key, string value)
    {
        switch (kind.ToLowerInvariant())
        {
            case "int" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i): SetInt(key, i); return true;
            case "float" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f): SetFloat(key, f); return true;
            case "string": SetString(key, value); return true;
            default: return false;
        }
    }
}
