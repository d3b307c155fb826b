using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Merges the static scenery under a root into few large meshes, one set per material, when a scene is
/// built, so the city draws in tens of calls instead of thousands.</summary>
/// <remarks>Only objects with <see cref="GameObject.isStatic"/> and opaque materials are merged. The merged
/// geometry is split by a 40 m ground grid (small enough for frustum and shadow culling to drop most of it) and kept
/// under 65,000 vertices per mesh. The original renderers are disabled; their colliders and behaviours stay.</remarks>
public static class StaticBatcher
{
    public const int MaxVerticesPerBatch = 65000;

    /// <summary>Returns the batch objects made (children of <paramref name="root"/>, or of
    /// <paramref name="batchParent"/> when given, so the merged meshes can live apart from the pieces they merge).</summary>
    public static List<GameObject> Combine(GameObject root, float cellSize = 40f, GameObject? batchParent = null)
    {
        var made = new List<GameObject>();
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var groups = new Dictionary<(Material mat, int cx, int cz, ShadowCastingMode shadow, bool receive), List<(MeshRenderer r, int sub)>>();
        var order = new List<(Material mat, int cx, int cz, ShadowCastingMode shadow, bool receive)>();
        foreach (var r in renderers)
        {
            if (!r.enabled || r.isPartOfStaticBatch || !r.gameObject.isStatic) continue;
            var mesh = r.meshFilter?.sharedMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var slots = r.MaterialSlots;
            bool opaque = true;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var m = s < slots.Length ? slots[s] : slots.Length > 0 ? slots[^1] : null;
                if (m == null || m.isTransparent) { opaque = false; break; }
            }
            if (!opaque) continue;
            var c = r.bounds.center;
            int cx = (int)MathF.Floor(c.X / cellSize), cz = (int)MathF.Floor(c.Z / cellSize);
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var m = (s < slots.Length ? slots[s] : slots[^1])!;
                var key = (m, cx, cz, r.shadowCastingMode, r.receiveShadows);
                if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new(); order.Add(key); }
                list.Add((r, s));
            }
        }

        var parent = batchParent ?? root;
        var toRoot = parent.transform.worldToLocalMatrix;
        var done = new HashSet<MeshRenderer>();
        foreach (var key in order)
        {
            var data = new MeshData();
            foreach (var (r, sub) in groups[key])
            {
                var mesh = r.meshFilter!.sharedMesh!;
                if (data.vertices.Count + mesh.vertexCount > MaxVerticesPerBatch && data.vertices.Count > 0)
                {
                    made.Add(MakeBatch(parent, key.mat, key.shadow, key.receive, data, made.Count));
                    data = new MeshData();
                }
                data.Append(mesh, r.transform.localToWorldMatrix * toRoot, null, sub);
                done.Add(r);
            }
            if (data.vertices.Count > 0) made.Add(MakeBatch(parent, key.mat, key.shadow, key.receive, data, made.Count));
        }
        foreach (var r in done) { r.enabled = false; r.isPartOfStaticBatch = true; }
        return made;
    }

    static GameObject MakeBatch(GameObject root, Material mat, ShadowCastingMode shadow, bool receive, MeshData data, int index)
    {
        var go = new GameObject($"Static Batch {index} ({mat.name})") { isStatic = true };
        go.transform.SetParent(root.transform, false);
        go.layer = root.layer;
        go.AddComponent<MeshFilter>().sharedMesh = data.ToMesh(go.name);
        var mr = go.AddComponent<MeshRenderer>();
        mr.sharedMaterial = mat;
        mr.shadowCastingMode = shadow;
        mr.receiveShadows = receive;
        mr.isPartOfStaticBatch = true;
        return go;
    }
}
