using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Growing vertex and index lists for building flat-shaded meshes: every face has its own vertices.</summary>
public sealed class MeshData
{
    public readonly List<Vector3> vertices = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uv = new();
    public readonly List<Color32> colors = new();
    public readonly List<int> indices = new();

    /// <summary>Adds a triangle; when <paramref name="outward"/> is given the winding is turned to face it.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector3? outward = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return; // degenerate: nothing to draw
        if (outward is { } o && Vector3.Dot(n, o) < 0f) { (b, c) = (c, b); (ub, uc) = (uc, ub); n = -n; }
        n = Vector3.Normalize(n);
        int i = vertices.Count;
        Color32 c32 = color;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        uv.Add(ua); uv.Add(ub); uv.Add(uc);
        colors.Add(c32); colors.Add(c32); colors.Add(c32);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
    }
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3? outward = null) =>
        AddTriangle(a, b, c, color, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), outward);

    /// <summary>Adds the quad a-b-c-d (in order around its edge) as one flat face of four vertices.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3? outward = null)
    {
        var n1 = Vector3.Cross(b - a, c - a); var n2 = Vector3.Cross(c - a, d - a);
        if (n1.LengthSquared() > 1e-14f && n2.LengthSquared() > 1e-14f && Vector3.Dot(Vector3.Normalize(n1), Vector3.Normalize(n2)) < 0.9999f)
        {
            // A twisted quad (a loop that drifts sideways) cannot be one flat face: keep its two halves.
            var hint = outward ?? n1 + n2;
            AddTriangle(a, b, c, color, ua, ub, uc, hint);
            AddTriangle(a, c, d, color, ua, uc, ud, hint);
            return;
        }
        var n = n1 + n2;
        if (n.LengthSquared() < 1e-14f) return;
        if (outward is { } o && Vector3.Dot(n, o) < 0f) { (b, d) = (d, b); (ub, ud) = (ud, ub); n = -n; }
        n = Vector3.Normalize(n);
        int i = vertices.Count;
        Color32 c32 = color;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (int k = 0; k < 4; k++) { normals.Add(n); colors.Add(c32); }
        uv.Add(ua); uv.Add(ub); uv.Add(uc); uv.Add(ud);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
    }
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3? outward = null) =>
        AddQuad(a, b, c, d, color, Vector2.Zero, new Vector2(1, 0), Vector2.One, new Vector2(0, 1), outward);

    /// <summary>Appends a whole mesh moved by a transform, keeping (or tinting) its vertex colours.</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color? tint = null, int subMesh = -1)
    {
        var v = mesh.vertices; var n = mesh.normals; var t = mesh.uv; var c = mesh.colors32;
        int baseIndex = vertices.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = transform.GetDeterminant() < 0f;
        Color32? tint32 = tint.HasValue ? tint.Value : null;
        for (int i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], transform));
            normals.Add(i < n.Length ? VectorUtil.SafeNormalize(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY);
            uv.Add(i < t.Length ? t[i] : Vector2.Zero);
            var col = i < c.Length ? c[i] : new Color32(255, 255, 255);
            if (tint32 is { } tc) col = (Color32)((Color)col * (Color)tc);
            colors.Add(col);
        }
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            if (subMesh >= 0 && s != subMesh) continue;
            var idx = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                // A mirroring transform flips the winding; swap to keep faces pointing out.
                indices.Add(baseIndex + idx[i]);
                indices.Add(baseIndex + idx[mirrored ? i + 2 : i + 1]);
                indices.Add(baseIndex + idx[mirrored ? i + 1 : i + 2]);
            }
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uv.ToArray(),
            colors32 = colors.ToArray(),
        };
        m.triangles = indices.ToArray();
        m.RecalculateBounds();
        return m;
    }
}
