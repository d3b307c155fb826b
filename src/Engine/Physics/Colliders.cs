/*
 * Turns the settings of box, sphere, capsule and mesh colliders into Jitter shapes and answers
 * nearest-point queries for them. Property setters store the value and call MarkShapeDirty, which
 * tells the physics world, if the collider is in one, that the shape is out of date. CreateShape
 * builds the geometry around the origin with the scale applied, while ScaledCenter reports the
 * offset of the primitives separately. Nearest-point methods work in the collider's unrotated,
 * scaled frame. Mesh data sits in CollisionMesh, which several colliders can share along with its
 * cached Jitter data.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stuntfield.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; MarkShapeDirty(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; MarkShapeDirty(); } }

    internal override Vector3 ScaledCenter(Vector3 scale) => centerValue * scale;

    /// <summary>
    /// Negative sizes count as positive, and each side is at least 1e-4 so that a flat box keeps
    /// some thickness: size (2, 0, -4) at scale 1 becomes (2, 0.0001, 4).
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new ColliderBoxShape(this, Vector3.Max(Abs(sizeValue) * scale, new Vector3(1e-4f)).ToJ());

    internal override Vector3 ClosestPointLocal(Vector3 p, Vector3 scale)
    {
        // The incoming point already includes the world scale, so centre and half-size must be
        // scaled too before they can be compared with it.
        var c = centerValue * scale;
        var half = Abs(sizeValue) * scale * 0.5f;
        return Vector3.Clamp(p, c - half, c + half);
    }
}

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; the largest axis of the scale applies.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; MarkShapeDirty(); } }
    public float radius { get => radiusValue; set { radiusValue = value; MarkShapeDirty(); } }

    internal override Vector3 ScaledCenter(Vector3 scale) => centerValue * scale;
    /// <summary>
    /// A sphere cannot stretch, so the largest axis wins: radius 0.5 at scale (1, 3, 2) gives 1.5.
    /// The floor keeps the radius above zero.
    /// </summary>
    float ScaledRadius(Vector3 scale) => MathF.Max(1e-4f, MathF.Abs(radiusValue) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new ColliderSphereShape(this, ScaledRadius(scale));

    internal override Vector3 ClosestPointLocal(Vector3 p, Vector3 scale)
    {
        var c = centerValue * scale;
        var d = p - c;
        float r = ScaledRadius(scale);
        // The inside test also guards the division in Normalize: a point at the exact centre has a
        // zero offset and is returned here, as the radius is at least 1e-4.
        return d.LengthSquared() <= r * r ? p : c + Vector3.Normalize(d) * r;
    }
}

/// <summary>A capsule along the axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; MarkShapeDirty(); } }
    public float radius { get => radiusValue; set { radiusValue = value; MarkShapeDirty(); } }
    public float height { get => heightValue; set { heightValue = value; MarkShapeDirty(); } }
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            directionValue = value; MarkShapeDirty();
        }
    }

    internal override Vector3 ScaledCenter(Vector3 scale) => centerValue * scale;

    (float radius, float halfLength) Scaled(Vector3 scale)
    {
        // Scale along the capsule stretches its height, while the larger of the two other axes
        // widens its radius. With direction 1, radius 0.5, height 2 and scale (1, 2, 3), the
        // radius is 1.5 and the half-length 2 - 1.5 = 0.5.
        float axisScale = directionValue == 0 ? scale.X : directionValue == 1 ? scale.Y : scale.Z;
        float sideScale = directionValue == 0 ? MathF.Max(scale.Y, scale.Z) : directionValue == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Max(1e-4f, MathF.Abs(radiusValue) * sideScale);
        // Half the distance between the cap centres. It stops at zero when the height is no more
        // than the two caps, so the capsule then becomes a ball and its radius wins over its
        // height.
        float half = MathF.Max(0f, MathF.Abs(heightValue) * axisScale * 0.5f - r);
        return (r, half);
    }

    /// <summary>Jitter's capsule runs along Y; other directions are turned onto it.</summary>
    internal Quaternion AxisRotation => directionValue switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        // Jitter takes the length of the straight part without the caps, hence twice the
        // half-length. A nearly zero straight part is built as a sphere instead.
        RigidBodyShape capsule = half <= 1e-5f ? new ColliderSphereShape(this, r) : new ColliderCapsuleShape(this, r, half * 2f);
        // Y is already Jitter's axis and a sphere looks the same from all sides, so neither needs
        // the wrapper.
        if (directionValue == 1 || half <= 1e-5f) return capsule;
        // The translation stays zero because the centre offset is reported by ScaledCenter; adding
        // it here as well would apply it twice.
        return new ColliderPlacedShape(this, capsule, JVector.Zero, Matrix4x4.CreateFromQuaternion(AxisRotation).ToJ());
    }

    internal override Vector3 ClosestPointLocal(Vector3 p, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        var c = centerValue * scale;
        var axis = directionValue == 0 ? Vector3.UnitX : directionValue == 1 ? Vector3.UnitY : Vector3.UnitZ;
        // Finds the nearest point on the segment between the cap centres, after which the rest is
        // the sphere case. With half 0.5, a point 3 along the axis is clamped to the cap centre at
        // 0.5.
        float t = Math.Clamp(Vector3.Dot(p - c, axis), -half, half);
        var onAxis = c + axis * t;
        var d = p - onAxis;
        return d.LengthSquared() <= r * r ? p : onAxis + Vector3.Normalize(d) * r;
    }
}

/// <summary>Triangle data for a <see cref="MeshCollider"/>: vertex positions and three indices per triangle.</summary>
/// <remarks>Shared between colliders and copies; the Jitter mesh is built once per scale.</remarks>
public sealed class CollisionMesh
{
    public Vector3[] vertices { get; }
    public int[] indices { get; }
    /// <summary>
    /// A cache of one entry: it holds the mesh for the last scale asked for, and a request with
    /// another scale replaces it. The hull points below are cached the same way, under their own
    /// scale.
    /// </summary>
    internal TriangleMesh? jitterMesh;
    internal Vector3 jitterMeshScale;
    JVector[]? hullPoints;
    Vector3 hullScale;

    public CollisionMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("A collision mesh needs three indices per triangle", nameof(indices));
        // The cast to uint turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices", nameof(indices));
        // The arrays are kept, not copied, and the caches are keyed by scale alone. Editing a
        // vertex later would not refresh data already built, so assign a new CollisionMesh
        // instead.
        this.vertices = vertices;
        this.indices = indices;
    }

    public int triangleCount => indices.Length / 3;

    internal TriangleMesh MeshFor(Vector3 scale)
    {
        if (jitterMesh != null && jitterMeshScale == scale) return jitterMesh;
        var v = new JVector[vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = (vertices[i] * scale).ToJ();
        jitterMesh = new TriangleMesh(v, indices, true);
        jitterMeshScale = scale;
        return jitterMesh;
    }

    internal JVector[] HullPointsFor(Vector3 scale)
    {
        if (hullPoints != null && hullScale == scale) return hullPoints;
        var v = new JVector[vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = (vertices[i] * scale).ToJ();
        hullPoints = v;
        hullScale = scale;
        return v;
    }
}

/// <summary>A triangle mesh for tracks and buildings, or with <see cref="convex"/> its convex hull for moving props.</summary>
/// <remarks>A non-convex mesh on a dynamic body collides as its hull (triangle soups cannot carry mass).</remarks>
public sealed class MeshCollider : Collider
{
    CollisionMesh? meshValue;
    bool convexValue;

    public CollisionMesh? sharedMesh { get => meshValue; set { meshValue = value; MarkShapeDirty(); } }
    public bool convex { get => convexValue; set { convexValue = value; MarkShapeDirty(); } }

    /// <summary>Sets the mesh from arrays of vertex positions and triangle indices.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices) => sharedMesh = new CollisionMesh(vertices, indices);

    internal override bool IsMesh => !convexValue;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        // With no vertices there is nothing to build a hull from, so callers must accept null.
        if (meshValue == null || meshValue.vertices.Length == 0) return null;
        return new ColliderHullShape(this, meshValue.HullPointsFor(scale));
    }

    internal override List<RigidBodyShape>? CreateMeshShapes(Vector3 scale)
    {
        // An empty list means a mesh without triangles; null is what the base class returns for
        // primitives.
        if (meshValue == null || meshValue.triangleCount == 0) return new List<RigidBodyShape>();
        var mesh = meshValue.MeshFor(scale);
        // Counts the triangles of the built mesh, not of the source data, so each index passed to
        // a shape is valid in that mesh.
        int n = mesh.Indices.Length;
        var list = new List<RigidBodyShape>(n);
        for (int i = 0; i < n; i++) list.Add(new ColliderTriangleShape(this, mesh, i));
        return list;
    }

    internal override Bounds ComputeBounds()
    {
        var t = transform;
        if (meshValue == null || meshValue.vertices.Length == 0) return new Bounds(t.position, Vector3.Zero);
        var m = t.localToWorldMatrix;
        var first = Vector3.Transform(meshValue.vertices[0], m);
        // Starts as a zero-size box on the first vertex, since an empty Bounds would pull the
        // world origin into the result.
        var b = new Bounds(first, Vector3.Zero);
        foreach (var v in meshValue.vertices) b.Encapsulate(Vector3.Transform(v, m));
        return b;
    }

    internal override Vector3 ClosestPointLocal(Vector3 p, Vector3 scale)
    {
        if (meshValue == null || meshValue.triangleCount == 0) return p;
        var best = p;
        float bestD = float.PositiveInfinity;
        var v = meshValue.vertices; var idx = meshValue.indices;
        var jp = p.ToJ();
        // Tests each triangle in turn, so the cost grows with the mesh. Vertices are scaled here
        // to match the point's frame, and on a tie the earlier triangle wins.
        for (int i = 0; i < idx.Length; i += 3)
        {
            var tri = new JTriangle((v[idx[i]] * scale).ToJ(), (v[idx[i + 1]] * scale).ToJ(), (v[idx[i + 2]] * scale).ToJ());
            var c = tri.ClosestPoint(jp).ToNumerics();
            float d = Vector3.DistanceSquared(c, p);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }
}
