namespace Stuntfield.Engine;

/// <summary>Named assets the game registers at start (templates, clips, cube maps, configuration records).</summary>
public static class Resources
{
    public static void Register(string name, object asset) => Runtime.Current.resources[name] = asset;
    public static bool Contains(string name) => Runtime.Current.resources.ContainsKey(name);

    /// <summary>The asset registered under this name, or null when none is or it is of another kind.</summary>
    public static T? Load<T>(string name) where T : class =>
        Runtime.Current.resources.TryGetValue(name, out var a) ? a as T : null;
    public static object? Load(string name) => Runtime.Current.resources.TryGetValue(name, out var a) ? a : null;
}
