using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stuntfield.Engine.Raylib;

/// <summary>UI pieces drawn once into textures of their own, keyed by what they look like. A piece gets its texture
/// only when the same key was drawn the frame before, so what changes every frame (a count, a fade, a panel growing)
/// never fills the cache; textures not drawn for a while are freed.</summary>
internal sealed class SteadyTextureCache<TKey> where TKey : notnull
{
    internal sealed class Entry
    {
        public RenderTexture2D target;
        /// <summary>Pixels round the piece inside its texture.</summary>
        public int margin;
        public int lastUsed;
    }

    readonly Dictionary<TKey, Entry> entries = new();
    readonly Dictionary<TKey, int> seen = new();
    readonly List<TKey> stale = new();

    public int Count => entries.Count;

    public bool TryPeek(TKey key, out Entry entry) => entries.TryGetValue(key, out entry!);

    /// <summary>The key's texture, marked as drawn this frame; null when it has none yet, with
    /// <paramref name="steady"/> telling whether it is worth building one now.</summary>
    public Entry? Find(TKey key, int frame, out bool steady)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            entry.lastUsed = frame;
            steady = true;
            return entry;
        }
        steady = seen.TryGetValue(key, out int last) && last >= frame - 1;
        seen[key] = frame;
        return null;
    }

    /// <summary>Keeps a texture built for the key, drawn this frame.</summary>
    public Entry Add(TKey key, int frame, RenderTexture2D target, int margin)
    {
        var entry = new Entry { target = target, margin = margin, lastUsed = frame };
        entries[key] = entry;
        return entry;
    }

    /// <summary>Frees the textures not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public void Prune(int frame, int unusedFrames)
    {
        stale.Clear();
        foreach (var (k, e) in entries) if (frame - e.lastUsed > unusedFrames) stale.Add(k);
        foreach (var k in stale)
        {
            RL.UnloadRenderTexture(entries[k].target);
            entries.Remove(k);
        }
        stale.Clear();
        foreach (var (k, f) in seen) if (frame - f > 2) stale.Add(k);
        foreach (var k in stale) seen.Remove(k);
    }
}
