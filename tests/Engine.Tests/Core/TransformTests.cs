/*
 * Checks the transform's arithmetic: Euler angles, axis directions, parent and child composition,
 * rotation about axes and points, and change tracking. Each test starts an empty scene, creates
 * its objects directly and compares vectors through Near. No frames are run, so values must be
 * right as soon as a property is set.
 */
using System.Numerics;
using Stuntfield.Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotated vectors pick up rounding errors and rarely match
    /// exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 300)]
    [InlineData(-10, -90, 0)]
    [InlineData(45, 0, 720)]
    public void EulerAngles_AreInZeroTo360_AndRoundTrip(float x, float y, float z)
    {
        using var game = CoreScene.With(() => { });
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        // Input such as -10 or 720 has to be brought into range on reading; the upper bound shuts
        // out 360 itself.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        // Rotations are compared instead of the three numbers, since different Euler angles can
        // describe the same orientation.
        Assert.True(VectorUtil.Angle(VectorUtil.Euler(x, y, z), t.rotation) < 0.05f);
        Assert.True(VectorUtil.Angle(VectorUtil.Euler(e), t.rotation) < 0.05f);
    }

    [Fact]
    public void Axes_FollowTheLeftHandedConvention_YawTurnsForwardTowardsRight()
    {
        using var game = CoreScene.With(() => { });
        var t = new GameObject("t").transform;
        Near(Vector3.UnitZ, t.forward);
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        Near(-Vector3.UnitZ, t.right);
        // A negative pitch raises the nose: forward goes from +Z to +Y.
        t.eulerAngles = new Vector3(-90, 0, 0);
        Near(Vector3.UnitY, t.forward);
    }

    [Fact]
    public void Hierarchy_ComposesWorldValues_AndSetParentKeepsWorldPose()
    {
        using var game = CoreScene.With(() => { });
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        // Passing false keeps the child's local rotation, so it takes on the parent's yaw and
        // faces +X.
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is doubled to (0, 0, 2), turned by the yaw to (2, 0, 0) and moved by 10
        // to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);

        var world = child.position;
        child.SetParent(null, true);
        Near(world, child.position);
        // Keeping the world pose without a parent means the inherited scale of 2 becomes the
        // child's own.
        Near(new Vector3(2, 2, 2), child.localScale);

        child.SetParent(parent, true);
        Near(world, child.position);
        Near(world, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(world));
    }

    [Fact]
    public void Rotate_SelfAndWorld_AndRotateAround()
    {
        using var game = CoreScene.With(() => { });
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // Forward is +X at this point, so a turn about the world X axis would leave it unchanged;
        // reaching +Y proves that the object's own axis was used.
        t.Rotate(-90, 0, 0, Space.Self); // pitch up in its own frame
        Near(Vector3.UnitY, t.forward);
        t.rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 1, 0), 90, Space.World);
        Near(Vector3.UnitX, t.forward);

        t.position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A 90 degree yaw takes +X to -Z, so the point (1, 0, 0) swings round the origin to (0, 0,
        // -1).
        Near(new Vector3(0, 0, -1), t.position);
    }

    [Fact]
    public void SetParent_RefusesACycle()
    {
        using var game = CoreScene.With(() => { });
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // b is already a child of a, so this would make a its own ancestor.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Version_ChangesWhenAnAncestorMoves()
    {
        using var game = CoreScene.With(() => { });
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        int v = b.version;
        a.position = new Vector3(0, 5, 0);
        // Nothing was set on b itself; its version has to reflect the move of its parent, or a
        // value cached against it would go stale.
        Assert.NotEqual(v, b.version);
        Assert.Equal(5f, b.position.Y, 4);
    }
}
