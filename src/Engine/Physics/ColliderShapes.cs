/*
 * Ties Jitter shapes to the collider they were made for, so that a shape met in a Jitter tree can
 * be traced back to its object. Each class passes its geometry to the Jitter base shape and keeps
 * the owner, which is set once at construction. Collider.OwnerOf casts a tree proxy to the
 * interface and reads the owner, and yields null for a proxy that does not implement it.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stuntfield.Engine;

/// <summary>A Jitter shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, JVector size) : base(size) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider owner, float radius) : base(radius) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider owner, float radius, float length) : base(radius, length) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class ColliderHullShape : PointCloudShape, IColliderShape
{
    public ColliderHullShape(Collider owner, ReadOnlySpan<JVector> points) : base(points) => Owner = owner;
    public Collider Owner { get; }
}

internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    /// <summary>
    /// One shape stands for one triangle: the index picks it from a mesh that the collider's other
    /// triangle shapes share.
    /// </summary>
    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;
    public Collider Owner { get; }
}

/// <summary>A shape placed off the body's centre of mass, or turned against the body.</summary>
internal sealed class ColliderPlacedShape : TransformedShape, IColliderShape
{
    public ColliderPlacedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;
    public Collider Owner { get; }
}
