/*
 * Drives behaviours through their lives and holds the state that one game's systems share.
 * Activation leads to Awake, OnEnable and a place in the start queue; RunStarts then calls Start
 * and enters the behaviour in the per-frame lists that RunFixedUpdate, RunUpdate and RunLateUpdate
 * walk. Destroy requests only queue up until EndOfFrameCleanup, which carries them out and then
 * closes the gaps they leave in the lists. SwapScene tears down the active scene and activates the
 * next one through the same paths. Callbacks may re-enter nearly all of this, so flags are set
 * before calls and collections are copied or walked by index.
 */
using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>The state of one running game: scenes, lifecycle lists, clock, scheduler and registries.</summary>
/// <remarks>One runtime per thread: the host that runs a game makes it current, so tests can run games side by side.</remarks>
public sealed partial class Runtime
{
    /// <summary>
    /// ThreadStatic gives each thread its own field, null at first, so Current on a thread without
    /// a running game makes a fresh runtime instead of finding another thread's.
    /// </summary>
    [ThreadStatic] static Runtime? current;

    /// <summary>The runtime of the game running on this thread; one is made on first use.</summary>
    public static Runtime Current => current ??= new Runtime();
    public static bool HasCurrent => current != null;
    internal static void MakeCurrent(Runtime? r) => current = r;

    internal readonly TimeState time = new();
    internal readonly Scheduler Scheduler;
    internal readonly Dictionary<string, object> resources = new(StringComparer.Ordinal);
    internal readonly List<string> log = new();
    internal readonly List<LogLevel> logLevels = new();
    internal readonly InputState input = new();
    internal readonly Dictionary<Type, object> services = new();

    internal Scene activeScene;
    internal readonly Scene dontDestroyScene = new("DontDestroyOnLoad", -1) { isLoaded = true };
    /// <summary>
    /// Set only while a scene builder's code runs and cleared right after each step, so objects
    /// made by running game code between steps still go to the active scene.
    /// </summary>
    internal Scene? buildingScene;
    /// <summary>The platform's real clock in seconds when there is one (a window); null headless, where time is only
    /// what the frame loop is given.</summary>
    internal Func<double>? realClock;

    /// <summary>
    /// A behaviour keeps its index in each list in updateSlot, fixedSlot and lateSlot, with -1 for
    /// not listed. A null entry is a hole left by a removal.
    /// </summary>
    readonly List<Behaviour?> updateList = new(), fixedList = new(), lateList = new();
    readonly List<Behaviour> startQueue = new();
    Behaviour[] startBuffer = new Behaviour[32];
    /// <summary>
    /// The due value is on the game clock, time.time, so it follows game time and not real time.
    /// </summary>
    readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    readonly List<EngineObject> destroyQueue = new();
    bool listsHaveHoles;
    int liveBehaviourCount;

    public Runtime()
    {
        Scheduler = new Scheduler(this);
        // This empty scene counts as loaded, so objects made before the first scene load get their
        // Awake at once.
        activeScene = new Scene("", -1) { isLoaded = true };
    }

    public Scene ActiveScene => activeScene;
    public int LiveBehaviourCount => liveBehaviourCount;
    public IReadOnlyList<string> LogLines => log;
    /// <summary>The level of each line of <see cref="LogLines"/>, index for index.</summary>
    public IReadOnlyList<LogLevel> LogLevels => logLevels;
    internal Scene SceneForNewObjects => buildingScene ?? activeScene;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T? service) where T : class
    {
        if (service == null) services.Remove(typeof(T)); else services[typeof(T)] = service;
    }

    // Activation and lifecycle -------------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (c is Behaviour b)
        {
            b.callbacks = BehaviourCallbacks.For(b.GetType());
            // In a scene still being built isLoaded is false, so nothing wakes here; SwapScene
            // activates the finished objects together, when all of them exist.
            if (go.activeInHierarchy && go.scene is { isLoaded: true }) Activate(b);
        }
    }

    /// <summary>Recomputes the active state of an object and its children and runs the callbacks that follow.</summary>
    internal void RefreshActivation(GameObject go)
    {
        bool was = go.activeInHierarchy;
        go.UpdateActiveInHierarchy();
        bool now = go.activeInHierarchy;
        // In an unloaded scene only the active state is updated, for this object and its children,
        // and no callback runs.
        bool loaded = go.scene is { isLoaded: true };
        if (loaded && was && !now) Scheduler.StopAllOn(go);
        if (loaded && now)
        {
            // Walked by index because Awake or OnEnable may add components, which would make a
            // foreach throw. Activate does nothing for a behaviour that is already live, so
            // repeated refreshes are harmless.
            for (int i = 0; i < go.components.Count; i++)
                if (go.components[i] is Behaviour b && !b.destroyed) Activate(b);
        }
        else if (loaded && !now)
        {
            for (int i = 0; i < go.components.Count; i++)
                if (go.components[i] is Behaviour b) Deactivate(b);
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) RefreshActivation(kids[i].gameObject);
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        // Disabling a behaviour on an active object must still run its OnDisable.
        if (b.enabled && b.gameObject.activeInHierarchy && b.gameObject.scene is { isLoaded: true }) Activate(b);
        else Deactivate(b);
    }

    void Activate(Behaviour b)
    {
        // Awake runs once in a behaviour's life, even when the behaviour is disabled, as the
        // enabled test comes later. The flag is set first so that a nested activation from inside
        // Awake cannot run it again.
        if (!b.awakeCalled)
        {
            b.awakeCalled = true;
            Call(b, "Awake", static x => x.Awake());
            // Awake may have destroyed the behaviour or switched its object off, and then OnEnable
            // must not follow.
            if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (!b.enabled || b.isLive) return;
        // Marked live before OnEnable so that a nested Activate returns early. If OnEnable
        // disables the behaviour, Deactivate clears the flag and the check after the call stops it
        // from being queued or registered.
        b.isLive = true;
        liveBehaviourCount++;
        Call(b, "OnEnable", static x => x.OnEnable());
        if (!b.isLive) return;
        if (!b.startCalled)
        {
            // A behaviour disabled and enabled again before RunStarts is still in the queue;
            // startQueued keeps it from entering twice.
            if (!b.startQueued) { b.startQueued = true; startQueue.Add(b); }
        }
        else Register(b);
    }

    void Deactivate(Behaviour b)
    {
        // OnDisable therefore pairs with an earlier OnEnable: a behaviour that never went live
        // gets neither. A queued start is left in place, and RunStarts drops it if the behaviour
        // is still off.
        if (!b.isLive) return;
        b.isLive = false;
        liveBehaviourCount--;
        Unregister(b);
        Call(b, "OnDisable", static x => x.OnDisable());
    }

    void Register(Behaviour b)
    {
        var cb = b.callbacks;
        // The callbacks record tells which lists the type needs, so a behaviour without an Update
        // costs nothing in that pass. The slot test makes a second registration harmless.
        if (cb.update && b.updateSlot < 0) { b.updateSlot = updateList.Count; updateList.Add(b); }
        if (cb.fixedUpdate && b.fixedSlot < 0) { b.fixedSlot = fixedList.Count; fixedList.Add(b); }
        if (cb.lateUpdate && b.lateSlot < 0) { b.lateSlot = lateList.Count; lateList.Add(b); }
    }

    void Unregister(Behaviour b)
    {
        // The entry is nulled and not removed, because a removal would shift later entries under a
        // running RunList and make the stored slots of other behaviours wrong.
        if (b.updateSlot >= 0) { updateList[b.updateSlot] = null; b.updateSlot = -1; listsHaveHoles = true; }
        if (b.fixedSlot >= 0) { fixedList[b.fixedSlot] = null; b.fixedSlot = -1; listsHaveHoles = true; }
        if (b.lateSlot >= 0) { lateList[b.lateSlot] = null; b.lateSlot = -1; listsHaveHoles = true; }
    }

    void CompactLists()
    {
        if (!listsHaveHoles) return;
        // The flag spares the scan on frames where nothing was removed.
        listsHaveHoles = false;
        Compact(updateList, static (b, i) => b.updateSlot = i);
        Compact(fixedList, static (b, i) => b.fixedSlot = i);
        Compact(lateList, static (b, i) => b.lateSlot = i);
    }
    static void Compact(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        // Moves the kept entries forward in order and renumbers them: [A, null, C] becomes [A, C],
        // C's slot changes from 2 to 1, and the one leftover entry at the end is cut off.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            list[w] = b; setSlot(b, w); w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal static void Call(Behaviour b, string callback, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception e) { ReportCallbackException(b, callback, e); }
    }

    /// <summary>A failing callback is logged with its object, component and callback; the frame goes on.</summary>
    internal static void ReportCallbackException(Component c, string callback, Exception e)
    {
        // For a destroyed component the type name stands in for the object's name, so the line
        // reads like "Door.Door.OnDisable" and the owner is not asked.
        string objectName = c.destroyed ? c.GetType().Name : SafeName(c);
        Debug.LogError($"Exception in {objectName}.{c.GetType().Name}.{callback}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
    static string SafeName(Component c) => c.ownerOrNull?.name ?? "?";

    // Frame phases, called by the host in order ---------------------------------------------------------------

    internal void RunStarts()
    {
        int n = startQueue.Count;
        if (n == 0) return;
        // Grows to at least double, so 40 starts turn a buffer of 32 into 64, while 70 starts make
        // it exactly 70.
        if (startBuffer.Length < n) startBuffer = new Behaviour[Math.Max(n, startBuffer.Length * 2)];
        // Works from a copy with the queue emptied, so behaviours enabled by a Start are queued
        // for the next call and do not extend this one.
        startQueue.CopyTo(startBuffer);
        startQueue.Clear();
        for (int i = 0; i < n; i++)
        {
            var b = startBuffer[i];
            // Clearing the slot keeps the reused buffer from holding on to destroyed behaviours.
            startBuffer[i] = null!;
            b.startQueued = false;
            if (b.destroyed || b.startCalled) continue;
            if (!b.isLive) continue; // starts when it is enabled again
            b.startCalled = true;
            Call(b, "Start", static x => x.Start());
            // Start may have disabled or destroyed its own behaviour; only one still live joins
            // the frame lists.
            if (b.isLive && !b.destroyed) Register(b);
        }
    }

    internal void RunFixedUpdate() => RunList(fixedList, "FixedUpdate", static b => b.FixedUpdate());
    internal void RunUpdate() => RunList(updateList, "Update", static b => b.Update());
    internal void RunLateUpdate() => RunList(lateList, "LateUpdate", static b => b.LateUpdate());

    /// <summary>Told as each behaviour's Update, FixedUpdate or LateUpdate begins (with the behaviour) and ends (with
    /// null), so the bench can add up the game's own work by type; null in play.</summary>
    internal Action<Behaviour?, string>? callbackMark;

    void RunList(List<Behaviour?> list, string callback, Action<Behaviour> action)
    {
        // Behaviours added during the pass wait for the next one; removed ones leave holes until compaction.
        int n = list.Count;
        // Read once, so the begin and end marks of a pass go to the same receiver. The end mark is
        // sent even after an exception, since the catch lies before it.
        var mark = callbackMark;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null || !b.isLive) continue;
            mark?.Invoke(b, callback);
            try { action(b); }
            catch (Exception e) { ReportCallbackException(b, callback, e); }
            mark?.Invoke(null, callback);
        }
    }

    internal void EndOfFrameCleanup()
    {
        // Destroying comes first because it makes holes, which the compaction then closes in the
        // same frame.
        ProcessDestroys();
        CompactLists();
    }

    // Destruction ---------------------------------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        // With delay 2 at time 10 the object is due at 12 and goes in the first cleanup at or
        // after that time. A delay of zero or less waits only for the next cleanup.
        if (delay > 0f) delayedDestroys.Add((obj, time.time + delay));
        else if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // Runs backwards so that RemoveAt shifts only entries already looked at.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
                if (delayedDestroys[i].due <= time.time)
                {
                    if (!destroyQueue.Contains(delayedDestroys[i].obj)) destroyQueue.Add(delayedDestroys[i].obj);
                    delayedDestroys.RemoveAt(i);
                }
        }
        if (destroyQueue.Count == 0) return;
        // OnDisable and OnDestroy may schedule further destroys; with the batch copied and the
        // queue cleared, those wait for the next cleanup.
        var batch = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var o in batch) DestroyNow(o);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            // This case must stand before Component, as a transform is one too: destroying a
            // transform destroys its whole object.
            case Transform t: DestroyGameObject(t.gameObject); break;
            case Component c: DestroyComponent(c, true); break;
        }
    }

    void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        // Children go before their parent, from a copy, because each one removes itself from this
        // list as it is destroyed.
        foreach (var child in go.transform.children.ToArray()) DestroyGameObject(child.gameObject);
        Scheduler.StopAllOn(go);
        foreach (var c in go.components.ToArray()) if (c is not Transform) DestroyComponent(c, false);
        // Set after the components are done, so their OnDisable and OnDestroy still see an object
        // that is not marked destroyed. The transform skipped above is marked with it.
        go.destroyed = true;
        go.transform.destroyed = true;
        var p = go.transform.parent;
        if (p != null) p.children.Remove(go.transform);
        go.scene?.RemoveRoot(go);
    }

    void DestroyComponent(Component c, bool removeFromList)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            bool loaded = c.gameObject.scene is { isLoaded: true };
            // Gives OnDisable before OnDestroy. OnDestroy goes only to behaviours that had their
            // Awake, and only while the scene is loaded.
            Deactivate(b);
            if (b.awakeCalled && loaded) Call(b, "OnDestroy", static x => x.OnDestroy());
            Scheduler.CancelInvokes(b, null);
            Scheduler.StopAll(b);
        }
        c.destroyed = true;
        if (removeFromList) c.gameObject.components.Remove(c);
    }

    internal void MarkDontDestroyOnLoad(GameObject root)
    {
        // Nothing to do for an object already among the survivors or without a scene. Otherwise
        // the whole subtree changes scene, as each object holds its own scene reference.
        if (root.scene == dontDestroyScene || root.scene == null) return;
        root.scene.RemoveRoot(root);
        SetSceneRecursive(root, dontDestroyScene);
        dontDestroyScene.AddRoot(root);
    }
    static void SetSceneRecursive(GameObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, s);
    }

    // Finding -------------------------------------------------------------------------------------------------

    readonly List<GameObject> walkBuffer = new();

    /// <summary>
    /// The active scene comes first, so its objects win over surviving ones of the same name. A
    /// scene still being built is not searched.
    /// </summary>
    IEnumerable<Scene> SearchScenes() { yield return activeScene; yield return dontDestroyScene; }

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "/Car/Wheel/Hub" splits into the root name "Car" and the rest "Wheel/Hub", which is
            // looked up from that root's transform. Several roots may share the name, so the
            // search goes on until one has the path.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var s in SearchScenes())
                foreach (var r in s.roots)
                    if (r.name == parts[0] && r.activeInHierarchy)
                    {
                        var t = r.transform.Find(parts[1]);
                        if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                    }
            return null;
        }
        foreach (var s in SearchScenes())
        {
            var found = FindIn(s.roots, name);
            if (found != null) return found;
        }
        return null;
    }
    /// <summary>
    /// Depth first: a match deep under the first root is returned before the second root is looked
    /// at. An inactive object hides everything below it.
    /// </summary>
    static GameObject? FindIn(List<GameObject> gos, string name)
    {
        foreach (var go in gos)
        {
            if (!go.activeInHierarchy) continue;
            if (go.name == name) return go;
            foreach (var child in go.transform.children)
            {
                var r = FindIn(child.gameObject, name);
                if (r != null) return r;
            }
        }
        return null;
    }
    static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform.children)
        {
            var r = FindIn(child.gameObject, name);
            if (r != null) return r;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        try { foreach (var go in WalkAll(false)) if (go.tag == tag) return go; }
        finally { walkBuffer.Clear(); }
        // Reached when no active object has the tag; the finally clears the shared buffer on this
        // way out and on the early return alike.
        return null;
    }
    internal GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in WalkAll(false)) if (go.tag == tag) list.Add(go);
        walkBuffer.Clear();
        return list.ToArray();
    }
    /// <summary>
    /// Returns the first match in hierarchy order. T may be an interface, as it is tested against
    /// each component. Without includeInactive, disabled behaviours are passed over along with
    /// inactive objects.
    /// </summary>
    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        try
        {
            foreach (var go in WalkAll(includeInactive))
                foreach (var c in go.components)
                    if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour { enabled: false })) return t;
        }
        finally { walkBuffer.Clear(); }
        return null;
    }
    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in WalkAll(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour { enabled: false })) list.Add(t);
        walkBuffer.Clear();
        return list;
    }

    /// <summary>Every object, in the reused <see cref="walkBuffer"/>: game code searches every few frames, and a fresh
    /// list of a level's thousands of objects each time is garbage. The caller clears it after its search.</summary>
    List<GameObject> WalkAll(bool includeInactive)
    {
        // One list serves all searches of this runtime, so a search must finish with it before
        // another starts.
        walkBuffer.Clear();
        activeScene.Walk(walkBuffer, includeInactive);
        dontDestroyScene.Walk(walkBuffer, includeInactive);
        return walkBuffer;
    }

    /// <summary>Every object of the active scene and of the surviving objects, parents first.</summary>
    public List<GameObject> AllObjects(bool includeInactive)
    {
        // A new list, unlike the search buffer, so the caller may keep it.
        var list = new List<GameObject>();
        activeScene.Walk(list, includeInactive);
        dontDestroyScene.Walk(list, includeInactive);
        return list;
    }

    // Scene replacement ---------------------------------------------------------------------------------------

    /// <summary>Destroys every object of the active scene and makes <paramref name="next"/> active and running.</summary>
    internal void SwapScene(Scene next)
    {
        var old = activeScene;
        // Set before the first object goes, so OnDisable and OnDestroy can already read IsClosing.
        old.isClosing = true;
        foreach (var root in old.roots.ToArray()) DestroyGameObject(root);
        old.physicsWorld?.Dispose();
        old.physicsWorld = null;
        // Cleared only after the objects are destroyed, because DestroyComponent calls OnDestroy
        // only while the scene is loaded.
        old.isLoaded = false;
        // Drops timers whose objects went with the scene; those of surviving objects stay.
        delayedDestroys.RemoveAll(d => d.obj.destroyed);
        CompactLists();
        // The scene is made active and loaded before its objects wake, so an Awake can find them
        // and whatever it creates lands here and wakes at once.
        activeScene = next;
        next.isLoaded = true;
        foreach (var root in next.roots.ToArray())
        {
            root.activeInHierarchyCached = false;
            RefreshActivation(root);
        }
        // Raised after the Awake and OnEnable calls of the new scene; their Start calls come
        // later, with the next RunStarts.
        SceneManager.RaiseSceneLoaded(next);
    }

    internal static Vector3 Zero => Vector3.Zero;
}
