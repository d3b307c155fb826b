using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Content.Layout;

/// <summary>The layout tool of a holder or a column: drops its children onto what lies below them, or stretches the
/// holder up to what lies above it. A preparation tool: no play logic calls it.</summary>
public sealed class ObjectsPosRayCast : Behaviour
{
    /// <summary>How far up <see cref="ChangeScale"/> looks, and the height it sets under an open sky.</summary>
    public float ScaleToSet = 500f;

    /// <summary>Each child moves down to the first surface under it that is not part of itself; a child with nothing
    /// under it stays where it is.</summary>
    public int HitRaycast_()
    {
        int moved = 0;
        Physics.SyncTransforms();
        foreach (var child in transform.Children.ToList())
        {
            if (NearestHit(child.position, -Vector3.UnitY, float.PositiveInfinity, child) is not { } hit) continue;
            child.position = hit.point;
            moved++;
        }
        return moved;
    }

    /// <summary>The holder's vertical scale becomes the distance to the first surface above it (at most
    /// <see cref="ScaleToSet"/>), or <see cref="ScaleToSet"/> when nothing is there.</summary>
    public void ChangeScale()
    {
        Physics.SyncTransforms();
        float height = NearestHit(transform.position, Vector3.UnitY, ScaleToSet, transform) is { } hit ? hit.distance : ScaleToSet;
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X, height, s.Z);
    }

    static RaycastHit? NearestHit(Vector3 from, Vector3 direction, float range, Transform self)
    {
        RaycastHit? best = null;
        foreach (var hit in Physics.RaycastAll(from, direction, range))
        {
            // The object's own colliders do not count.
            if (hit.collider == null || hit.collider.transform == self || hit.collider.transform.IsChildOf(self)) continue;
            if (best is not { } b || hit.distance < b.distance) best = hit;
        }
        return best;
    }
}
