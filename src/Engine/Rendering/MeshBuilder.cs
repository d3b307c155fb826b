using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>A mesh placed by a transform, for <see cref="MeshBuilder.Combine"/>.</summary>
public struct CombineInstance
{
    public Mesh mesh;
    public Matrix4x4 transform;
    /// <summary>Multiplies the mesh's vertex colours (null: keep them).</summary>
    public Color? tint;
    /// <summary>The one submesh to take, or −1 for all.</summary>
    public int subMeshIndex;
    public CombineInstance(Mesh mesh, Matrix4x4 transform, Color? tint = null) { this.mesh = mesh; this.transform = transform; this.tint = tint; subMeshIndex = -1; }
}

/// <summary>Procedural low-poly meshes with flat faces and vertex colours. Texture coordinates are in metres, so a
/// material's texture scale sets how often a texture repeats.</summary>
public static partial class MeshBuilder
{
    /// <summary>A box centred on <paramref name="center"/>.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, Vector3 center = default) =>
        Finish(AddBox(new MeshData(), size, center, color ?? Color.white), "Box");

    public static MeshData AddBox(MeshData d, Vector3 size, Vector3 center, Color color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // For each axis, the + and − face, corners walked around the face.
        Face(d, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, size.Z, size.Y, color);
        Face(d, P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX, size.Z, size.Y, color);
        Face(d, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, size.X, size.Z, color);
        Face(d, P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY, size.X, size.Z, color);
        Face(d, P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ, size.X, size.Y, color);
        Face(d, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, size.X, size.Y, color);
        return d;
    }

    static void Face(MeshData d, Vector3 a, Vector3 b, Vector3 c, Vector3 e, Vector3 outward, float u, float v, Color color) =>
        d.AddQuad(a, b, c, e, color, new Vector2(0, 0), new Vector2(0, v), new Vector2(u, v), new Vector2(u, 0), outward);

    /// <summary>A ramp: full box footprint, its top sloping from height 0 at −Z up to <c>size.Y</c> at +Z.</summary>
    public static Mesh Wedge(Vector3 size, Color? color = null, Vector3 center = default)
    {
        var d = new MeshData();
        var c = color ?? Color.white;
        var h = size * 0.5f;
        var o = center;
        Vector3 b0 = o + new Vector3(-h.X, -h.Y, -h.Z), b1 = o + new Vector3(h.X, -h.Y, -h.Z);
        Vector3 b2 = o + new Vector3(h.X, -h.Y, h.Z), b3 = o + new Vector3(-h.X, -h.Y, h.Z);
        Vector3 t2 = o + new Vector3(h.X, h.Y, h.Z), t3 = o + new Vector3(-h.X, h.Y, h.Z);
        float slope = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z);
        var slopeNormal = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        d.AddQuad(b0, t3, t2, b1, c, new(0, 0), new(0, slope), new(size.X, slope), new(size.X, 0), slopeNormal);
        d.AddQuad(b0, b1, b2, b3, c, new(0, 0), new(size.X, 0), new(size.X, size.Z), new(0, size.Z), -Vector3.UnitY);
        d.AddQuad(b3, b2, t2, t3, c, new(0, 0), new(size.X, 0), new(size.X, size.Y), new(0, size.Y), Vector3.UnitZ);
        d.AddTriangle(b1, t2, b2, c, new(0, 0), new(size.Z, size.Y), new(size.Z, 0), Vector3.UnitX);
        d.AddTriangle(b0, b3, t3, c, new(0, 0), new(size.Z, 0), new(size.Z, size.Y), -Vector3.UnitX);
        return Finish(d, "Wedge");
    }

    /// <summary>An upright cylinder (axis Y) centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, Color? color = null) =>
        Finish(AddCylinder(new MeshData(), radius, radius, height, segments, Vector3.Zero, color ?? Color.white), "Cylinder");

    /// <summary>A cone or cylinder frustum along Y from −height/2 (radius <paramref name="bottom"/>) to +height/2.</summary>
    public static MeshData AddCylinder(MeshData d, float bottom, float top, float height, int segments, Vector3 center, Color color)
    {
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        var topC = center + new Vector3(0, hy, 0); var botC = center - new Vector3(0, hy, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var r0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var r1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p0 = botC + r0 * bottom; var p1 = botC + r1 * bottom; var q0 = topC + r0 * top; var q1 = topC + r1 * top;
            float u0 = a0 * MathF.Max(bottom, top), u1 = a1 * MathF.Max(bottom, top);
            var outward = (r0 + r1) * 0.5f;
            if (top > 1e-6f) d.AddQuad(p0, q0, q1, p1, color, new(u0, 0), new(u0, height), new(u1, height), new(u1, 0), outward);
            else d.AddTriangle(p0, q0, p1, color, new(u0, 0), new(u0, height), new(u1, 0), outward);
            if (top > 1e-6f) d.AddTriangle(topC, q0, q1, color, Vector2.Zero, new(r0.X, r0.Z), new(r1.X, r1.Z), Vector3.UnitY);
            if (bottom > 1e-6f) d.AddTriangle(botC, p0, p1, color, Vector2.Zero, new(r0.X, r0.Z), new(r1.X, r1.Z), -Vector3.UnitY);
        }
        return d;
    }

    /// <summary>A ring in the XY plane (its hole along Z, to drive through): <paramref name="radius"/> to the tube's
    /// centre, <paramref name="tubeRadius"/> of the tube.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 24, int tubeSegments = 8, Color? color = null)
    {
        var d = new MeshData();
        var c = color ?? Color.white;
        segments = Math.Max(3, segments); tubeSegments = Math.Max(3, tubeSegments);
        Vector3 Point(int i, int j, out Vector3 tubeCentre)
        {
            float a = i * MathF.Tau / segments, b = j * MathF.Tau / tubeSegments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            tubeCentre = dir * radius;
            return tubeCentre + dir * (MathF.Cos(b) * tubeRadius) + Vector3.UnitZ * (MathF.Sin(b) * tubeRadius);
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < tubeSegments; j++)
            {
                var p00 = Point(i, j, out var c0); var p10 = Point(i + 1, j, out var c1);
                var p11 = Point(i + 1, j + 1, out _); var p01 = Point(i, j + 1, out _);
                var mid = (p00 + p10 + p11 + p01) * 0.25f;
                var outward = mid - (c0 + c1) * 0.5f;
                d.AddQuad(p00, p10, p11, p01, c, new(i, j), new(i + 1, j), new(i + 1, j + 1), new(i, j + 1), outward);
            }
        return Finish(d, "Torus");
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Color? color = null) =>
        Finish(AddSphere(new MeshData(), radius, segments, rings, Vector3.Zero, 0f, color ?? Color.white), "Sphere");

    /// <summary>A UV sphere, optionally split at the equator and pulled apart by <paramref name="stretch"/> (a capsule).</summary>
    static MeshData AddSphere(MeshData d, float radius, int segments, int rings, Vector3 center, float stretch, Color c)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        if (rings % 2 == 1) rings++;
        int eq = rings / 2;
        float half = stretch * 0.5f;
        Vector3 P(int i, int j, float lift)
        {
            float theta = j * MathF.PI / rings, phi = i * MathF.Tau / segments;
            return center + new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius + new Vector3(0, lift, 0);
        }
        for (int j = 0; j < rings; j++)
        {
            float lift = j < eq ? half : -half;
            var core = center + new Vector3(0, lift, 0);
            for (int i = 0; i < segments; i++)
            {
                var a = P(i, j, lift); var b = P(i + 1, j, lift); var e = P(i + 1, j + 1, lift); var f = P(i, j + 1, lift);
                var outward = (a + b + e + f) * 0.25f - core;
                if (j == 0) d.AddTriangle(a, e, f, c, outward);
                else if (j == rings - 1) d.AddTriangle(a, b, e, c, outward);
                else d.AddQuad(a, b, e, f, c, outward);
            }
        }
        // The straight band of a capsule between its two half-spheres.
        if (stretch > 0f)
            for (int i = 0; i < segments; i++)
            {
                var t0 = P(i, eq, half); var t1 = P(i + 1, eq, half);
                var b0 = P(i, eq, -half); var b1 = P(i + 1, eq, -half);
                d.AddQuad(t0, t1, b1, b0, c, (t0 + t1) * 0.5f - center - new Vector3(0, half, 0));
            }
        return d;
    }

    /// <summary>An upright capsule: total <paramref name="height"/> including the two half-spheres.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, Color? color = null)
    {
        float stretch = MathF.Max(0f, height - 2f * radius);
        var d = AddSphere(new MeshData(), radius, segments, 8, Vector3.Zero, stretch, color ?? Color.white);
        return Finish(d, "Capsule");
    }

    /// <summary>A flat rectangle on the XZ plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float length, int divisionsX = 1, int divisionsZ = 1, Color? color = null)
    {
        var d = new MeshData();
        var c = color ?? Color.white;
        divisionsX = Math.Max(1, divisionsX); divisionsZ = Math.Max(1, divisionsZ);
        for (int z = 0; z < divisionsZ; z++)
            for (int x = 0; x < divisionsX; x++)
            {
                float x0 = -width / 2 + width * x / divisionsX, x1 = -width / 2 + width * (x + 1) / divisionsX;
                float z0 = -length / 2 + length * z / divisionsZ, z1 = -length / 2 + length * (z + 1) / divisionsZ;
                d.AddQuad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), c,
                    new(x0 + width / 2, z0 + length / 2), new(x0 + width / 2, z1 + length / 2), new(x1 + width / 2, z1 + length / 2), new(x1 + width / 2, z0 + length / 2), Vector3.UnitY);
            }
        return Finish(d, "Plane");
    }

    /// <summary>Merges meshes placed by transforms into one, keeping each vertex colour (times the tint).</summary>
    public static Mesh Combine(IEnumerable<CombineInstance> parts, string name = "Combined")
    {
        var d = new MeshData();
        foreach (var p in parts) if (p.mesh != null) d.Append(p.mesh, p.transform, p.tint, p.subMeshIndex);
        return d.ToMesh(name);
    }

    static Mesh Finish(MeshData d, string name) => d.ToMesh(name);
}
