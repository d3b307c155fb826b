/*
 * Uses reflection to record, as read-only flags, which callbacks a behaviour type overrides. The
 * constructor is private, so instances come from For, which shares one per type through a static
 * cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stuntfield.Engine;

/// <summary>Which lifecycle callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourCallbacks
{
    static readonly ConcurrentDictionary<Type, BehaviourCallbacks> cache = new();

    public readonly bool update, fixedUpdate, lateUpdate, trigger, collision, mouseDown, applicationPause;

    BehaviourCallbacks(Type t)
    {
        update = Overrides(t, nameof(Behaviour.Update));
        fixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate));
        lateUpdate = Overrides(t, nameof(Behaviour.LateUpdate));
        // One flag covers enter, stay and exit: overriding any of the three sets it.
        trigger = Overrides(t, nameof(Behaviour.OnTriggerEnter)) || Overrides(t, nameof(Behaviour.OnTriggerStay)) || Overrides(t, nameof(Behaviour.OnTriggerExit));
        collision = Overrides(t, nameof(Behaviour.OnCollisionEnter)) || Overrides(t, nameof(Behaviour.OnCollisionStay)) || Overrides(t, nameof(Behaviour.OnCollisionExit));
        mouseDown = Overrides(t, nameof(Behaviour.OnMouseDown));
        applicationPause = Overrides(t, nameof(Behaviour.OnApplicationPause));
    }

    static bool Overrides(Type t, string name)
    {
        // GetBaseDefinition follows an override back to its first declaration. An override
        // inherited from an intermediate class therefore counts, while a same-named overload or a
        // method hidden with new does not.
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }

    /// <summary>
    /// Threads racing on a new type may each build an instance, but all receive the one that was
    /// stored.
    /// </summary>
    public static BehaviourCallbacks For(Type t) => cache.GetOrAdd(t, static t => new BehaviourCallbacks(t));
}
