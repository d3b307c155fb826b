/*
 * Delivers calls to behaviours by method name through reflection. Send offers a message to each
 * undestroyed behaviour of an object, and TryCall serves one behaviour by choosing among the
 * methods Lookup finds. The lookup cache is static and concurrent because runtimes on different
 * threads share it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stuntfield.Engine;

/// <summary>Calls by operation name: SendMessage and the timed calls. Methods are looked up once per type and name.</summary>
internal static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> cache = new();

    /// <summary>The methods of a type with that name taking zero or one parameter, most derived first.</summary>
    public static MethodInfo[] Lookup(Type type, string name) => cache.GetOrAdd((type, name), static key =>
    {
        var found = new List<MethodInfo>();
        // Going up one class at a time also reaches private methods of base classes, which a plain
        // GetMethods omits. An override shares its base definition with the method it overrides,
        // so only the override is kept.
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        return found.ToArray();
    });

    public static void Send(GameObject go, string methodName, object? value, bool requireReceiver)
    {
        bool received = false;
        // Iterates over a copy, since a called method may add or remove components.
        var list = go.components.ToArray();
        foreach (var c in list)
        {
            if (c is not Behaviour b || c.destroyed) continue;
            if (TryCall(b, methodName, value, "SendMessage")) received = true;
        }
        if (!received && requireReceiver)
            Debug.LogWarning($"SendMessage {methodName} has no receiver on '{go.name}'");
    }

    /// <summary>Calls the named operation; returns false when the type has no such operation.</summary>
    public static bool TryCall(Behaviour target, string methodName, object? value, string context)
    {
        var methods = Lookup(target.GetType(), methodName);
        if (methods.Length == 0) return false;
        MethodInfo? pick = null;
        // A fitting one-parameter method beats a parameterless one: with value 5, Hit(int) wins
        // over Hit() even if Hit() comes first. A boxed int does not fit Hit(float), and null fits
        // only reference or nullable parameters.
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && (value == null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) != null : ps[0].ParameterType.IsInstanceOfType(value)))
            { pick = m; break; }
            if (ps.Length == 0 && pick == null) pick = m;
        }
        if (pick == null) return false;
        try
        {
            pick.Invoke(target, pick.GetParameters().Length == 1 ? new[] { value } : null);
        }
        catch (TargetInvocationException e)
        {
            Runtime.ReportCallbackException(target, $"{context} {methodName}", e.InnerException ?? e);
        }
        return true;
    }
}
