namespace Stuntfield.Engine;

/// <summary>A list of operations bound to a control or an event, the way a scene wires a button to a component.</summary>
/// <remarks>Instantiate rebinds listeners whose target is inside the copied tree to the copies.</remarks>
public class EngineEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) { listeners.Add(a); dirty = true; }
    public void RemoveListener(Action a) { listeners.Remove(a); dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        foreach (var a in snapshot)
        {
            try { a(); }
            catch (Exception e)
            {
                if (a.Target is Component c) Runtime.ReportCallbackException(c, a.Method.Name, e);
                else Debug.LogError($"Exception in event listener {a.Method.Name}: {e}");
            }
        }
    }

    internal EngineEvent CloneRemapped(Func<Delegate, Delegate> remap)
    {
        var copy = (EngineEvent)MemberwiseClone();
        typeof(EngineEvent).GetField(nameof(listeners), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(copy, listeners.Select(l => (Action)remap(l)).ToList());
        copy.dirty = true;
        return copy;
    }
}

/// <summary>An event that passes one value to its listeners (slider values, toggles).</summary>
public class EngineEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T value)
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e)
            {
                if (a.Target is Component c) Runtime.ReportCallbackException(c, a.Method.Name, e);
                else Debug.LogError($"Exception in event listener {a.Method.Name}: {e}");
            }
        }
    }
}
