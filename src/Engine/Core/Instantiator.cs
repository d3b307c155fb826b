/*
 * Copies a scene object tree in stages that must keep their order. CopyTree builds the objects
 * with shallow component copies and records each source and its copy in a map. RemapFields then
 * goes through the copied components' fields and uses the map to swap references into the source
 * tree for their copies. Only after that do OnCloned, parenting, the pose and activation follow,
 * so no copied behaviour is activated while it still points at the source.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Stuntfield.Engine;

/// <summary>Deep copies of scene objects: the tree, its components and their fields, with every reference to an
/// object or component inside the copied tree pointing at its copy.</summary>
internal static class Instantiator
{
    /// <summary>
    /// DeclaredOnly fits the walk in FieldsOf, which visits each base type itself; reflection does
    /// not return a base class's private fields from the derived type.
    /// </summary>
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Clone<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only scene objects and components can be instantiated"),
        };
        // Keys are compared by identity, so a class that overrides Equals cannot make two
        // different objects share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var runtime = Runtime.Current;
        var targetScene = parent?.gameObject.scene ?? runtime.SceneForNewObjects;
        var copy = CopyTree(source, targetScene, map);
        copy.name = source.name + "(Clone)";
        // Looping over an array is needed because RemapFields can add copied data objects to the
        // map. The Transform is left out, since CopyTree sets up its pose and links.
        foreach (var pair in map.ToArray())
            if (pair.Value is Component c && c is not Transform) RemapFields(c, map);
        foreach (var pair in map)
            if (pair.Value is Component c) c.OnCloned();

        if (parent != null) copy.transform.SetParent(parent, worldPositionStays);
        // Set after parenting, so the requested world pose wins over whatever SetParent produced.
        if (position.HasValue) copy.transform.position = position.Value;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        // The copied local pose was relative to the source's parent. A copy without a parent would
        // land elsewhere, so it takes the source's world pose.
        if (!position.HasValue && parent == null && source.transform.parent != null)
        {
            copy.transform.position = source.transform.position;
            copy.transform.rotation = source.transform.rotation;
        }
        runtime.RefreshActivation(copy);

        if (original is GameObject) return (T)(EngineObject)copy;
        // A component was passed in, so the caller gets the matching component of the copied tree,
        // not its scene object.
        return (T)map[original];
    }

    static GameObject CopyTree(GameObject src, Scene scene, Dictionary<object, object> map)
    {
        var go = GameObject.NewUnattached(src.name, scene);
        go.tag = src.tag;
        go.layer = src.layer;
        // Stays inactive in the hierarchy until the whole tree is copied and remapped.
        go.activeInHierarchyCached = false;
        // SetActive would refresh activation on an unfinished tree, so only the flag is written.
        if (!src.activeSelf) SetActiveSilently(go, false);
        go.transform.CopyLocalFrom(src.transform);
        map[src] = go;
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            // The shallow copy still names the source's owner and shares its reference fields;
            // Attach corrects the first here, RemapFields the second later.
            var clone = c.ShallowCopy();
            clone.Attach(go);
            clone.destroyed = false;
            if (clone is Behaviour b) b.ResetLifecycle();
            go.components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in src.transform.children)
        {
            var cc = CopyTree(child.gameObject, scene, map);
            // The constructor registered the child as a scene root, which must be undone before it
            // goes under its parent.
            scene.RemoveRoot(cc);
            cc.transform.SetParentSilently(go.transform);
        }
        return go;
    }

    static void SetActiveSilently(GameObject go, bool value) => go.SetActiveFlag(value);

    /// <summary>
    /// The walk stops at the engine's base classes, so the owner and lifecycle fields are not
    /// remapped. Read-only value fields are skipped because the shallow copy already holds them;
    /// read-only references stay in, as they may point into the tree.
    /// </summary>
    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(Flags))
                if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
        return list.ToArray();
    });

    static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = Remap(v, map, 0);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    /// <summary>
    /// Returns the copy for anything in the map, a fresh copy for known containers, and otherwise
    /// the same reference. Past depth 8 of nested containers the value stays shared with the
    /// source.
    /// </summary>
    static object Remap(object v, Dictionary<object, object> map, int depth)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (depth > 8) return v;
        switch (v)
        {
            case string: return v;
            case EngineObject: return v; // outside the copied tree: keep
            case Delegate d: return RemapDelegate(d, map);
            case EngineEvent e: return e.CloneRemapped(x => RemapDelegate(x, map));
            case Array a:
            {
                var copy = (Array)a.Clone();
                // Arrays of value types are complete after Clone; only reference elements need
                // remapping.
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item) copy.SetValue(Remap(item, map, depth + 1), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item == null ? null : Remap(item, map, depth + 1));
                return copy;
            }
        }
        var type = v.GetType();
        // Only classes marked Serializable outside the System namespaces are copied field by
        // field. Other objects, such as dictionaries, stay shared between source and copy.
        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !type.IsArray && type.Namespace?.StartsWith("System") != true)
        {
            var copy = MemberwiseCopy(v);
            // Recorded before its fields are visited, so an object that refers back to itself ends
            // the recursion, and two fields holding it get the same copy.
            map[v] = copy;
            RemapFields(copy, map);
            return copy;
        }
        return v;
    }

    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static object MemberwiseCopy(object o) => memberwiseClone.Invoke(o, null)!;

    /// <summary>
    /// Each handler is rebound on its own: with one target inside the tree and one outside, only
    /// the first moves to its copy. If none moves, the same delegate is returned and RemapFields
    /// skips the write.
    /// </summary>
    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var nt))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }
}
