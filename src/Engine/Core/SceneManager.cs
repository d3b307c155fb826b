using System.Collections;

namespace Stuntfield.Engine;

/// <summary>One entry of the build list: an index, a name and the builder that creates the scene's objects.</summary>
/// <remarks>A builder may yield to spread its work over frames; a yielded float in 0..1 reports its progress.</remarks>
public sealed class SceneDefinition
{
    public int Index { get; }
    public string Name { get; }
    readonly Func<IEnumerator?> build;

    public SceneDefinition(int index, string name, Func<IEnumerator?> build)
    {
        Index = index; Name = name; this.build = build;
    }
    public SceneDefinition(int index, string name, Action build) : this(index, name, () => { build(); return null; }) { }

    internal IEnumerator? Begin() => build();
}

/// <summary>An asynchronous scene load: progress runs 0 → 0.9 while the builder works, isDone once the scene is active.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !isDone;
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

/// <summary>Loads scenes of the build list by index or name; the change happens at the end of the frame.</summary>
public static class SceneManager
{
    sealed class PendingLoad
    {
        public SceneDefinition definition = null!;
        public AsyncOperation? operation;
        public Scene? scene;
        public IEnumerator? builder;
        public bool built;
    }

    sealed class State
    {
        public readonly List<SceneDefinition> buildList = new();
        public readonly Dictionary<string, SceneDefinition> extra = new(StringComparer.Ordinal);
        public PendingLoad? pending;
        public Action<Scene>? loaded;
    }

    static State S => Runtime.Current.GetService<State>() ?? Install();
    static State Install() { var s = new State(); Runtime.Current.SetService(s); return s; }

    /// <summary>Replaces the build list. Extra scenes (tools, showcases) are loadable by name only.</summary>
    public static void SetBuildList(IEnumerable<SceneDefinition> scenes, IEnumerable<SceneDefinition>? extraScenes = null)
    {
        var s = S;
        s.buildList.Clear();
        s.buildList.AddRange(scenes.OrderBy(d => d.Index));
        s.extra.Clear();
        if (extraScenes != null) foreach (var d in extraScenes) s.extra[d.Name] = d;
    }

    public static int sceneCountInBuildSettings => S.buildList.Count;
    public static Scene GetActiveScene() => Runtime.Current.activeScene;
    public static event Action<Scene> sceneLoaded { add => S.loaded += value; remove => S.loaded -= value; }
    internal static void RaiseSceneLoaded(Scene s) => S.loaded?.Invoke(s);
    public static bool IsLoading => S.pending != null;

    public static SceneDefinition? Lookup(int index)
    {
        foreach (var d in S.buildList) if (d.Index == index) return d;
        return null;
    }
    public static SceneDefinition? Lookup(string name)
    {
        foreach (var d in S.buildList) if (d.Name == name) return d;
        if (S.extra.TryGetValue(name, out var e)) return e;
        return int.TryParse(name, out var i) ? Lookup(i) : null;
    }

    public static void LoadScene(int index) => Request(Lookup(index), index.ToString(), null);
    public static void LoadScene(string name) => Request(Lookup(name), name, null);

    public static AsyncOperation? LoadSceneAsync(int index)
    {
        var op = new AsyncOperation();
        return Request(Lookup(index), index.ToString(), op) ? op : null;
    }
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        return Request(Lookup(name), name, op) ? op : null;
    }

    static bool Request(SceneDefinition? def, string asked, AsyncOperation? op)
    {
        if (def == null)
        {
            Debug.LogError($"Scene '{asked}' couldn't be loaded because it is not in the build list");
            return false;
        }
        var s = S;
        if (s.pending != null)
        {
            Debug.LogWarning($"Scene '{def.Name}' requested while '{s.pending.definition.Name}' is loading; the later request wins");
            s.pending.scene = null;
        }
        s.pending = new PendingLoad { definition = def, operation = op };
        return true;
    }

    /// <summary>Runs at the end of each frame: builds the requested scene (all at once, or one builder step per
    /// frame for an asynchronous load) and swaps it in.</summary>
    internal static void ProcessPending(Runtime runtime)
    {
        var s = runtime.GetService<State>();
        var p = s?.pending;
        if (p == null) return;
        if (p.scene == null)
        {
            p.scene = new Scene(p.definition.Name, p.definition.Index);
            p.builder = Build(runtime, p.scene, p.definition.Begin);
            p.built = p.builder == null;
        }
        if (p.operation == null)
        {
            while (!p.built) p.built = !Step(runtime, p);
        }
        else if (!p.built)
        {
            // With a real clock the builder runs step after step until the frame's share of build time is spent, so a
            // builder of many small steps is not held to one step per frame (at 60 frames a second that alone made a
            // level load take most of a second); headless, one step per frame, as the frame time given is all there is.
            var clock = runtime.realClock;
            double start = clock?.Invoke() ?? 0;
            do p.built = !Step(runtime, p);
            while (!p.built && clock != null && ReferenceEquals(s!.pending, p) && clock() - start < BuildSecondsPerFrame);
            if (p.built) p.operation.progress = 0.9f;
            return; // the old scene keeps running while the new one is built
        }
        if (p.operation is { allowSceneActivation: false }) return;
        s!.pending = null;
        runtime.SwapScene(p.scene);
        // The new scene's colliders go into the physics world now, under the loading screen, not in the first fixed
        // step of its first drawn frame: nothing runs in between, so they go in with the same poses. Those its builder
        // prepared are in already; the ones the activation left switched off come out.
        if (p.scene.physicsWorld is { } world)
        {
            world.SettlePrepared();
            world.Flush();
        }
        p.operation?.Complete();
    }

    /// <summary>Real seconds an asynchronous load builds for in one frame when the platform has a clock: most of a
    /// 60 Hz frame, leaving the rest for drawing the loading screen.</summary>
    public const double BuildSecondsPerFrame = 0.012;

    /// <summary>Whether the scene being built now comes from an asynchronous load (one that shows a loading screen
    /// over frames); a plain load builds and swaps in one frame.</summary>
    internal static bool BuildingAsynchronously(Runtime runtime) =>
        runtime.GetService<State>()?.pending is { operation: not null } p && p.scene != null && ReferenceEquals(p.scene, runtime.buildingScene);

    /// <summary>The scene an asynchronous load is building now, not yet active; null when none is.</summary>
    internal static Scene? Building(Runtime runtime) => runtime.GetService<State>()?.pending?.scene;

    static IEnumerator? Build(Runtime runtime, Scene scene, Func<IEnumerator?> begin)
    {
        runtime.buildingScene = scene;
        try { return begin(); }
        catch (Exception e)
        {
            Debug.LogError($"Scene '{scene.name}' failed to build: {e}");
            return null;
        }
        finally { runtime.buildingScene = null; }
    }

    static bool Step(Runtime runtime, PendingLoad p)
    {
        runtime.buildingScene = p.scene;
        try
        {
            if (!p.builder!.MoveNext()) return false;
            if (p.operation != null)
                p.operation.progress = p.builder.Current is float f ? 0.9f * Math.Clamp(f, 0f, 1f) : Math.Min(0.89f, p.operation.progress + (0.9f - p.operation.progress) * 0.25f);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"Scene '{p.scene!.name}' failed to build: {e}");
            return false;
        }
        finally { runtime.buildingScene = null; }
    }
}
