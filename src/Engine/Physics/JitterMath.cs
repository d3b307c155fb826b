using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Stuntfield.Engine;

/// <summary>The one conversion between our System.Numerics values and Jitter2's.</summary>
/// <remarks>Vectors and quaternions map component for component (both use the Hamilton product). Matrices do
/// not: System.Numerics multiplies row vectors (v * M) while Jitter multiplies column vectors (M * v), so a
/// rotation in one is the transpose of the same rotation in the other.</remarks>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The 3×3 linear part of a System.Numerics matrix as the Jitter matrix acting the same way.</summary>
    public static JMatrix ToJ(this Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    public static Matrix4x4 ToNumerics(this JMatrix m) => new(
        m.M11, m.M21, m.M31, 0f,
        m.M12, m.M22, m.M32, 0f,
        m.M13, m.M23, m.M33, 0f,
        0f, 0f, 0f, 1f);

    public static Matrix4x4 ToNumerics(this JSymmetricMatrix m) => ToNumerics(m.ToMatrix());
}
