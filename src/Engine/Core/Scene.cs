namespace Stuntfield.Engine;

/// <summary>A loaded scene: its root objects and its physics world.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal bool isLoaded;
    internal PhysicsWorld? physicsWorld;

    public string name { get; }
    public int buildIndex { get; }
    public bool IsLoaded => isLoaded;
    internal bool isClosing;
    /// <summary>True while the scene's objects are being destroyed to make way for another scene or at shut-down:
    /// everything in it is going, so nothing needs handing back to anything else of it.</summary>
    public bool IsClosing => isClosing;
    public int rootCount => roots.Count;
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    /// <summary>The physics world of this scene, made when the first body or collider needs it.</summary>
    internal PhysicsWorld Physics => physicsWorld ??= new PhysicsWorld(this);

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void OnParentChanged(GameObject go)
    {
        if (go.transform.parent == null) AddRoot(go); else RemoveRoot(go);
    }

    /// <summary>Every object of the scene, parents before children, in hierarchy order.</summary>
    internal void Walk(List<GameObject> into, bool includeInactive)
    {
        foreach (var r in roots) WalkFrom(r, into, includeInactive);
    }
    static void WalkFrom(GameObject go, List<GameObject> into, bool includeInactive)
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        into.Add(go);
        foreach (var c in go.transform.children) WalkFrom(c.gameObject, into, includeInactive);
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
