using System.Numerics;

namespace Stuntfield.Engine.Pools;

/// <summary>A numbered pool: instances of templates made on demand up to a capacity, reused after despawn.</summary>
/// <remarks>Despawned instances are deactivated and kept under the pool's object; a spawn reactivates one.</remarks>
public sealed class SpawnPool : Behaviour
{
    readonly Dictionary<GameObject, Stack<GameObject>> idle = new();
    readonly List<GameObject> live = new();
    readonly Dictionary<GameObject, GameObject> templateOf = new();

    /// <summary>Most instances alive at once across all templates; 0 means no limit.</summary>
    public int capacity = 256;
    public int LiveCount => live.Count;
    public IReadOnlyList<GameObject> Live => live;

    /// <summary>An instance of <paramref name="template"/>, or null when the pool is exhausted or the template missing.</summary>
    public GameObject? Spawn(GameObject? template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template == null || template.IsDestroyed) return null;
        GameObject? go = null;
        if (idle.TryGetValue(template, out var stack))
            while (stack.Count > 0 && go == null) { var c = stack.Pop(); if (!c.IsDestroyed) go = c; }
        if (go == null)
        {
            if (capacity > 0 && live.Count >= capacity) return null;
            go = Instantiate(template, transform);
            go.name = template.name;
            templateOf[go] = template;
        }
        go.transform.SetParent(parent ?? transform, false);
        go.transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        live.Add(go);
        return go;
    }
    public GameObject? Spawn(GameObject? template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    public bool IsSpawned(GameObject? go) => go != null && live.Contains(go);

    public void Despawn(GameObject? go)
    {
        if (go == null || !live.Remove(go)) return;
        if (go.IsDestroyed) { templateOf.Remove(go); return; }
        go.SetActive(false);
        go.transform.SetParent(transform, false);
        var template = templateOf[go];
        if (!idle.TryGetValue(template, out var stack)) idle[template] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    public void DespawnAll()
    {
        for (int i = live.Count - 1; i >= 0; i--) Despawn(live[i]);
    }
}

/// <summary>The name-addressed pool service: items registered by name, spawned at a position, Euler rotation and scale.</summary>
public sealed class PoolService : Behaviour
{
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    SpawnPool? pool;

    SpawnPool Pool => pool ??= GetComponent<SpawnPool>() ?? gameObject.AddComponent<SpawnPool>();

    public void Register(string itemName, GameObject template) => templates[itemName] = template;
    public bool Has(string itemName) => templates.ContainsKey(itemName);

    /// <summary>Spawns the item of this name; null (and a log line) when no such item is registered.</summary>
    public GameObject? Spawn(string itemName, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Transform? parent = null)
    {
        if (!templates.TryGetValue(itemName, out var t) && Resources.Load<GameObject>(itemName) is { } r) templates[itemName] = t = r;
        if (t == null)
        {
            Debug.Log($"Pool item not found: {itemName}");
            return null;
        }
        var go = Pool.Spawn(t, position, VectorUtil.Euler(eulerDegrees), parent);
        if (go != null && scale != Vector3.Zero) go.transform.localScale = scale;
        return go;
    }

    public void Despawn(GameObject? go) => Pool.Despawn(go);
    public void DespawnAll() => Pool.DespawnAll();
}
