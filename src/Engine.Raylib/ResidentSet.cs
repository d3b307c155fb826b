using System.Runtime.CompilerServices;

namespace Stuntfield.Engine.Raylib;

/// <summary>Device copies keyed by the engine object they were made from, released when the object is collected
/// or when a scene change leaves it unused.</summary>
/// <remarks>The table holds its keys weakly: the device copy never keeps a mesh alive. The garbage collector alone
/// does not free device memory in time (the managed heap barely grows while the driver's does), so a scene change
/// marks what the scenes still loaded draw and releases the rest; a static art cache's mesh that a later scene
/// draws again is simply uploaded again.</remarks>
internal sealed class ResidentSet<TKey, TValue> where TKey : class where TValue : class
{
    sealed class Entry
    {
        public required WeakReference<TKey> owner;
        public required TValue value;
        public int mark;
    }

    readonly ConditionalWeakTable<TKey, Entry> table = new();
    readonly List<Entry> entries = new();
    readonly Action<TValue> release;
    int mark;

    public ResidentSet(Action<TValue> release) => this.release = release;

    /// <summary>Device copies held now.</summary>
    public int Count => entries.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (table.TryGetValue(key, out var e)) { value = e.value; return true; }
        value = null!;
        return false;
    }

    public bool Contains(TKey key) => table.TryGetValue(key, out _);

    public void Add(TKey key, TValue value)
    {
        var e = new Entry { owner = new WeakReference<TKey>(key), value = value, mark = mark };
        table.AddOrUpdate(key, e);
        entries.Add(e);
    }

    /// <summary>Starts a marking round: every entry not <see cref="Keep"/>-ed before <see cref="ReleaseUnkept"/> goes.</summary>
    public void BeginMark() => mark++;

    public void Keep(TKey? key)
    {
        if (key != null && table.TryGetValue(key, out var e)) e.mark = mark;
    }

    /// <summary>Releases the entries the current marking round did not keep; returns how many.</summary>
    public int ReleaseUnkept() => ReleaseWhere(e => e.mark != mark);

    /// <summary>Releases the entries whose engine object was collected.</summary>
    public int ReleaseCollected() => ReleaseWhere(e => !e.owner.TryGetTarget(out _));

    int ReleaseWhere(Func<Entry, bool> drop)
    {
        int n = 0;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!drop(e)) continue;
            if (e.owner.TryGetTarget(out var key)) table.Remove(key);
            release(e.value);
            entries[i] = entries[^1];
            entries.RemoveAt(entries.Count - 1);
            n++;
        }
        return n;
    }

    public void Clear()
    {
        foreach (var e in entries) release(e.value);
        entries.Clear();
        table.Clear();
    }
}

/// <summary>What the scenes still loaded draw: the meshes, textures and camera targets of every registered
/// renderer and camera (the active scene's and the objects kept across loads).</summary>
internal static class SceneResources
{
    public static void Visit(RenderRegistry registry, Action<Mesh> mesh, Action<Texture> texture, Action<RenderTexture> target)
    {
        foreach (var r in registry.renderers.Items)
        {
            if (r.meshFilter?.sharedMesh is { } m) mesh(m);
            foreach (var mat in r.MaterialSlots)
                if (mat?.mainTexture is { } t) texture(t);
        }
        foreach (var c in registry.cameras.Items)
            if (c.targetTexture is { } rt) target(rt);
    }

    /// <summary>Marks what the scenes still loaded draw (and the renderer's own <paramref name="keepMesh"/> and
    /// <paramref name="keepTexture"/>) and releases every other device copy.</summary>
    public static void ReleaseUnused<TMesh, TTexture>(RenderRegistry registry, ResidentSet<Mesh, TMesh> meshes,
        ResidentSet<Texture2D, TTexture> textures, Mesh? keepMesh, Texture? keepTexture)
        where TMesh : class where TTexture : class
    {
        meshes.BeginMark();
        textures.BeginMark();
        meshes.Keep(keepMesh);
        textures.Keep(keepTexture as Texture2D);
        Visit(registry, m => meshes.Keep(m), t => textures.Keep(t as Texture2D), _ => { });
        meshes.ReleaseUnkept();
        textures.ReleaseUnkept();
    }
}
