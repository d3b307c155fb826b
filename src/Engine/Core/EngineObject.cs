/*
 * Lets game code destroy, copy and find scene objects and components through one shared base type.
 * Apart from the destroyed flag it keeps no state: the static calls hand on to the current Runtime
 * or to Instantiator. A destroyed object is still a non-null reference, which is why callers test
 * Alive and not just null.
 */
using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Base of everything that lives in a scene: scene objects and their components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed; references to it then behave as missing.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Missing-or-destroyed check in one call, the way game code asks "is it still there".</summary>
    public static bool Alive(EngineObject? o) => o != null && !o.destroyed;

    /// <summary>
    /// Null and already destroyed objects are ignored, so callers need no check of their own.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        Runtime.Current.ScheduleDestroy(obj, delay);
    }
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        Runtime.Current.DestroyNow(obj);
    }
    /// <summary>
    /// A component stands for its scene object, and the mark goes on the topmost ancestor, so
    /// passing a deep child marks the root of its tree.
    /// </summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go != null) Runtime.Current.MarkDontDestroyOnLoad(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Instantiator.Clone(original, null, null, null, false);
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Instantiator.Clone(original, parent, null, null, false);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject =>
        Instantiator.Clone(original, parent, null, null, worldPositionStays);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Instantiator.Clone(original, null, position, rotation, false);
    /// <summary>
    /// The pose is in world space even with a parent, because Clone sets it after parenting.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Instantiator.Clone(original, parent, position, rotation, false);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => name;
}
