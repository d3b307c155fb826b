namespace Stuntfield.Engine;

internal static class RuntimeServices
{
    /// <summary>The game's one instance of a service, made on first use.</summary>
    public static T GetOrAdd<T>(this Runtime runtime, Func<T> make) where T : class
    {
        var s = runtime.GetService<T>();
        if (s == null) { s = make(); runtime.SetService(s); }
        return s;
    }
}
