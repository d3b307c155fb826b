/*
 * Checks that converting quaternions, matrices and vectors between System.Numerics and Jitter
 * keeps their meaning. Jitter's matrices act on column vectors and those of System.Numerics on row
 * vectors, so a missed transpose would turn vectors the opposite way. Each rotation is therefore
 * applied by several routes and compared with the System.Numerics result.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Xunit;

namespace Stuntfield.Engine.Tests.Physics;

public class JitterMathTests
{
    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 75f, 0f)]
    [InlineData(10f, 200f, -45f)]
    public void Conversions_RotateVectorsTheSameWay(float x, float y, float z)
    {
        var q = VectorUtil.Euler(x, y, z);
        var v = new Vector3(1f, 2f, 3f);
        var expected = Vector3.Transform(v, q);

        var jq = q.ToJ();
        var byQuaternion = JVector.Transform(v.ToJ(), JMatrix.CreateFromQuaternion(jq)).ToNumerics();
        var byMatrix = JVector.Transform(v.ToJ(), Matrix4x4.CreateFromQuaternion(q).ToJ()).ToNumerics();

        AssertNear(expected, byQuaternion);
        AssertNear(expected, byMatrix);
        AssertNear(expected, Vector3.Transform(v, JMatrix.CreateFromQuaternion(jq).ToNumerics()));
        Assert.Equal(q, jq.ToNumerics());
    }

    [Fact]
    public void QuaternionProducts_ApplyTheRightOperandFirstInBoth()
    {
        var a = VectorUtil.Euler(0, 90, 0);
        var b = VectorUtil.Euler(90, 0, 0);
        var j = JQuaternion.Multiply(a.ToJ(), b.ToJ()).ToNumerics();
        var n = a * b;
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(j, n)) > 0.99999f);
    }

    static void AssertNear(Vector3 a, Vector3 b) => Assert.True(Vector3.Distance(a, b) < 1e-4f, $"{a} != {b}");
}
