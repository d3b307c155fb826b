/*
 * Holds one scene object: its component list, its Transform and its active state, with searches
 * over the tree and message sending. The Transform links the tree, so searches recurse through its
 * children or climb its parents. Activity has two flags: the object's own, set by SetActive, and a
 * cached one that also takes in the ancestors, recomputed by UpdateActiveInHierarchy. Methods that
 * add a component, switch the own flag or react to a new parent update the fields here first and
 * then notify the current Runtime.
 */
using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>A scene object: a name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject : EngineObject
{
    string nameValue;
    /// <summary>
    /// The Transform is at index 0, because the constructor adds it before anything else can; the
    /// rest follow in the order they were added.
    /// </summary>
    internal readonly List<Component> components = new();
    internal Scene? scene;
    bool activeSelfValue = true;
    internal bool activeInHierarchyCached;

    public override string name { get => nameValue; set => nameValue = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool isStatic { get; set; } // scenery that never moves: the static batcher may merge its meshes
    public Transform transform { get; }
    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeInHierarchyCached;
    public GameObject gameObject => this;
    /// <summary>The scene holding this object; null for a template kept outside every scene.</summary>
    public Scene? Scene => scene;
    public bool IsTemplate => scene == null;

    /// <summary>Creates an object in the scene being built, or else the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.Current.SceneForNewObjects) { }

    /// <summary>
    /// The Transform is attached and listed by hand, since AddComponent refuses one. With a scene
    /// the object starts as a root, and having no parent and its own flag on, it can be marked
    /// active at once.
    /// </summary>
    GameObject(string name, Scene? scene)
    {
        nameValue = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        this.scene = scene;
        if (scene != null)
        {
            scene.AddRoot(this);
            activeInHierarchyCached = true;
        }
    }

    /// <summary>
    /// Components are added in the order given, and the runtime hears of each before the next is
    /// created.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>An object kept outside every scene: it never runs, and is copied into the scene by Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Checked up front, so a wrong or abstract type fails with a clear message before anything
        // is created or attached.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The owner and the list entry must be in place before the runtime is told, so that code it
    /// runs can already use gameObject and GetComponent.
    /// </summary>
    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A scene object has exactly one Transform");
        c.Attach(this);
        components.Add(c);
        Runtime.Current.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Returns the first match in adding order and skips components marked destroyed. T may be an
    /// interface, as the constraint only asks for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }
    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }
    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The component is null when the result is false; the null-forgiving mark only quiets the
        // compiler.
        component = GetComponent<T>()!;
        return component != null;
    }
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }
    /// <summary>
    /// Depth first, starting with this object. An inactive object hides its whole branch unless
    /// includeInactive is set; a template counts as inactive too, so searching one needs
    /// includeInactive.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }
    /// <summary>
    /// One list is passed down the recursion, so results come parent before child, and siblings in
    /// child order.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }
    /// <summary>
    /// The climb starts at this object itself and ignores whether objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>
    /// Only a real change triggers a refresh. Switching the own flag on under an inactive parent
    /// still leaves activeInHierarchy false.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        activeSelfValue = value;
        Runtime.Current.RefreshActivation(this);
    }

    /// <summary>Calls the operation named <paramref name="methodName"/> on every behaviour of this object that has it.</summary>
    public void SendMessage(string methodName, object? value = null) => Messages.Send(this, methodName, value, false);
    public void SendMessage(string methodName, object? value, SendMessageOptions options) =>
        Messages.Send(this, methodName, value, options == SendMessageOptions.RequireReceiver);
    public void BroadcastMessage(string methodName, object? value = null)
    {
        Messages.Send(this, methodName, value, false);
        // The children are copied to an array first, so a receiver that adds or reparents a child
        // does not disturb the walk.
        foreach (var child in transform.children.ToArray()) child.gameObject.BroadcastMessage(methodName, value);
    }

    // Finding objects -----------------------------------------------------------------------------------------

    /// <summary>The first active object with this name, or a path "a/b" from a root.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Find(name);
    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindGameObjectsWithTag(tag);

    /// <summary>
    /// Reads the parent's cached flag, not the whole chain, so a parent must be updated before its
    /// children. Example: own flag on, parent cached off gives off.
    /// </summary>
    internal void UpdateActiveInHierarchy()
    {
        var p = transform.parent;
        activeInHierarchyCached = activeSelfValue && scene != null && (p == null || p.gameObject.activeInHierarchyCached);
    }

    internal void OnParentChanged()
    {
        if (scene == null && transform.parent?.gameObject.scene is { } s)
        {
            // A template attached under a scene object joins that scene.
            scene = s;
        }
        // Runs after the scene has been taken over above, so an object that just joined is
        // reported to its new scene before activation is worked out.
        scene?.OnParentChanged(this);
        Runtime.Current.RefreshActivation(this);
    }

    /// <summary>
    /// Sets the flag without a refresh, which Instantiator needs while its copy is half built.
    /// </summary>
    internal void SetActiveFlag(bool value) => activeSelfValue = value;

    internal int SceneRootIndex() => scene?.RootIndex(this) ?? 0;

    /// <summary>
    /// Opens the private constructor to Instantiator. With a scene given, the new object is
    /// registered as a root there, and the caller must remove it before making it a child.
    /// </summary>
    internal static GameObject NewUnattached(string name, Scene? scene) => new(name, scene);
}

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }
