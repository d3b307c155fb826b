using Stuntfield.Engine;

namespace Stuntfield.Content;

/// <summary>The components of one kind awake in a running game (enabled, on active objects of a loaded scene), in
/// the order they woke. A kind the game looks up often keeps itself here (from its OnEnable and OnDisable), so the
/// lookup need not search the whole scene: thousands of objects in the city.</summary>
public static class AwakeList<T> where T : Behaviour
{
    sealed class Held { public readonly List<T> list = new(); }

    public static List<T> Of(Runtime runtime)
    {
        var held = runtime.GetService<Held>();
        if (held == null) runtime.SetService(held = new Held());
        return held.list;
    }
}
