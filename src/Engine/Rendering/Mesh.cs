using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Triangle geometry kept on the CPU; the backend uploads it lazily and again whenever
/// <see cref="version"/> changes.</summary>
/// <remarks>Triangles are wound clockwise seen from their front (as in the engine's left-handed axes), so a
/// face normal is Cross(b − a, c − a).</remarks>
public sealed class Mesh
{
    Vector3[] verticesValue = Array.Empty<Vector3>();
    Vector3[] normalsValue = Array.Empty<Vector3>();
    Vector2[] uvValue = Array.Empty<Vector2>();
    Color32[] colorsValue = Array.Empty<Color32>();
    int[][] submeshes = { Array.Empty<int>() };

    public string name = "Mesh";
    public Bounds bounds;
    /// <summary>Raised on every change of the arrays.</summary>
    public int version { get; private set; }
    /// <summary>Hints the backend to keep the buffers updatable (meshes changed often, such as dents).</summary>
    public bool isDynamic { get; private set; }

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    public void MarkDynamic() => isDynamic = true;
    public void MarkModified() => version++;

    public int vertexCount => verticesValue.Length;

    // The array properties hand out copies semantics-wise like Unity would not; to keep frame code allocation
    // free the getters return the arrays themselves: a caller that edits one must set it back or MarkModified.
    public Vector3[] vertices { get => verticesValue; set { verticesValue = value ?? Array.Empty<Vector3>(); version++; } }
    public Vector3[] normals { get => normalsValue; set { normalsValue = value ?? Array.Empty<Vector3>(); version++; } }
    public Vector2[] uv { get => uvValue; set { uvValue = value ?? Array.Empty<Vector2>(); version++; } }
    /// <summary>Vertex colours; empty means white.</summary>
    public Color32[] colors32 { get => colorsValue; set { colorsValue = value ?? Array.Empty<Color32>(); version++; } }
    public Color[] colors
    {
        get { var c = new Color[colorsValue.Length]; for (int i = 0; i < c.Length; i++) c[i] = colorsValue[i]; return c; }
        set { var c = new Color32[value?.Length ?? 0]; for (int i = 0; i < c.Length; i++) c[i] = value![i]; colors32 = c; }
    }

    /// <summary>All indices of every submesh, in order.</summary>
    public int[] triangles
    {
        get
        {
            if (submeshes.Length == 1) return submeshes[0];
            int n = 0; foreach (var s in submeshes) n += s.Length;
            var all = new int[n]; int k = 0;
            foreach (var s in submeshes) { s.CopyTo(all, k); k += s.Length; }
            return all;
        }
        set { submeshes = new[] { CheckIndices(value ?? Array.Empty<int>()) }; version++; }
    }

    public int subMeshCount
    {
        get => submeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            var s = new int[value][];
            for (int i = 0; i < value; i++) s[i] = i < submeshes.Length ? submeshes[i] : Array.Empty<int>();
            submeshes = s; version++;
        }
    }
    public int[] GetTriangles(int submesh) => submeshes[submesh];
    public void SetTriangles(int[] indices, int submesh)
    {
        if (submesh >= submeshes.Length) subMeshCount = submesh + 1;
        submeshes[submesh] = CheckIndices(indices);
        version++;
    }

    int[] CheckIndices(int[] idx)
    {
        if (idx.Length % 3 != 0) throw new ArgumentException("triangle index count must be a multiple of 3");
        foreach (var i in idx)
            if ((uint)i >= (uint)verticesValue.Length) throw new ArgumentException($"triangle index {i} is out of range of {verticesValue.Length} vertices");
        return idx;
    }

    public void Clear()
    {
        verticesValue = Array.Empty<Vector3>(); normalsValue = Array.Empty<Vector3>();
        uvValue = Array.Empty<Vector2>(); colorsValue = Array.Empty<Color32>();
        submeshes = new[] { Array.Empty<int>() };
        bounds = default;
        version++;
    }

    public void RecalculateBounds()
    {
        if (verticesValue.Length == 0) { bounds = default; return; }
        Vector3 mn = verticesValue[0], mx = mn;
        foreach (var v in verticesValue) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Area-weighted vertex normals from the triangles (shared vertices are smoothed, split ones stay flat).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verticesValue.Length];
        foreach (var sub in submeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                int a = sub[i], b = sub[i + 1], c = sub[i + 2];
                var fn = Vector3.Cross(verticesValue[b] - verticesValue[a], verticesValue[c] - verticesValue[a]);
                n[a] += fn; n[b] += fn; n[c] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Splits every triangle into its own three vertices so that normals come out flat per face.</summary>
    public void MakeFlatShaded()
    {
        int total = 0; foreach (var s in submeshes) total += s.Length;
        var v = new Vector3[total]; var uv2 = new Vector2[total]; var col = new Color32[colorsValue.Length > 0 ? total : 0];
        var subs = new int[submeshes.Length][];
        int k = 0;
        for (int si = 0; si < submeshes.Length; si++)
        {
            var src = submeshes[si];
            var dst = new int[src.Length];
            for (int i = 0; i < src.Length; i++)
            {
                int o = src[i];
                v[k] = verticesValue[o];
                if (uvValue.Length > o) uv2[k] = uvValue[o];
                if (col.Length > 0) col[k] = colorsValue[o];
                dst[i] = k++;
            }
            subs[si] = dst;
        }
        verticesValue = v; uvValue = uv2; colorsValue = col; submeshes = subs;
        RecalculateNormals();
    }

    /// <summary>Signed volume enclosed by the triangles: positive when a closed mesh's faces point outwards.</summary>
    public float SignedVolume()
    {
        double vol = 0;
        foreach (var sub in submeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                var a = verticesValue[sub[i]]; var b = verticesValue[sub[i + 1]]; var c = verticesValue[sub[i + 2]];
                // Cross(b − a, c − a) points out of a front face, so each tetrahedron a·(b×c) counts positive.
                vol += Vector3.Dot(a, Vector3.Cross(b, c));
            }
        return (float)(vol / 6.0);
    }

    public Mesh Clone()
    {
        var m = new Mesh(name)
        {
            verticesValue = (Vector3[])verticesValue.Clone(), normalsValue = (Vector3[])normalsValue.Clone(),
            uvValue = (Vector2[])uvValue.Clone(), colorsValue = (Color32[])colorsValue.Clone(), bounds = bounds,
        };
        m.submeshes = new int[submeshes.Length][];
        for (int i = 0; i < submeshes.Length; i++) m.submeshes[i] = (int[])submeshes[i].Clone();
        m.version = 1;
        return m;
    }

    public override string ToString() => name;
}
