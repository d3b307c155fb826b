/*
 * Provides two value types for spatial work: a box stored as centre and half sizes, and a ray. The
 * box derives min, max and size from those two fields, and edits made by corner go through
 * SetMinMax, which recomputes both. The ray normalizes its direction whenever one is given.
 */
using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>An axis-aligned box by centre and extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center, extents;

    /// <summary>
    /// Takes the full size: (2, 4, 6) is stored as extents (1, 2, 3).
    /// </summary>
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Moving one corner keeps the opposite one. On an axis spanning -1 to 1, setting min to -3
    /// gives centre -1 and extent 2.
    /// </summary>
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) { var b = new Bounds(); b.SetMinMax(min, max); return b; }
    /// <summary>
    /// Expects mn to be no greater than mx on each axis. Swapped corners give negative extents, and
    /// Contains then rejects every point.
    /// </summary>
    public void SetMinMax(Vector3 mn, Vector3 mx) { extents = (mx - mn) * 0.5f; center = mn + extents; }
    /// <summary>
    /// A default Bounds is a point at the origin, so growing one keeps the origin inside. Start
    /// from the first point instead when that is unwanted.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    /// <summary>
    /// The amount is the total growth per axis: Expand(2) moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);
    public readonly bool Contains(Vector3 p) => Vector3.Abs(p - center) is var d && d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    public readonly bool Intersects(Bounds o)
    {
        var d = Vector3.Abs(o.center - center);
        // Boxes overlap when their centres are no further apart on each axis than the summed half
        // sizes, so touching faces count.
        var e = extents + o.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);
    /// <summary>
    /// Zero for a point inside, which ClosestPoint returns unchanged.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>The world box around this local box after <paramref name="m"/> (row-vector matrix).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Absolute values let each local axis add its full reach whatever its sign. A unit-extent
        // cube turned 45 degrees about Y gets X and Z extents of about 1.414, so the result can be
        // larger than the rotated shape.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds x, Bounds y) => x.Equals(y);
    public static bool operator !=(Bounds x, Bounds y) => !x.Equals(y);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    /// <summary>
    /// Private so that a direction has to pass through the normalizing constructor or setter, which
    /// lets GetPoint treat its argument as a true distance.
    /// </summary>
    Vector3 dir;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; dir = VectorUtil.SafeNormalize(direction); }
    public Vector3 direction { readonly get => dir; set => dir = VectorUtil.SafeNormalize(value); }
    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
