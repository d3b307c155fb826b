/*
 * Answers ray casts, sphere casts, overlap tests and bounds requests against the physics world,
 * and collects line segments for the debug view. Each query first calls Flush, then walks the
 * dynamic tree for shapes on bodies; most then test the trigger colliders from their own list. The
 * layer mask and ignored body sit in fields that the filter callbacks read, and the candidate list
 * is shared with the trigger check, so one query must finish before another starts. Directions are
 * scaled to unit length first, so the lambda a cast returns is a distance in world units.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stuntfield.Engine;

/// <summary>Ray casts, sphere casts and overlap queries.</summary>
internal sealed partial class PhysicsWorld
{
    internal readonly struct QueryShape
    {
        public readonly RigidBodyShape shape;
        QueryShape(RigidBodyShape shape) => this.shape = shape;
        /// <summary>
        /// The floor keeps a zero or negative radius from making a degenerate sphere: a radius of 0
        /// becomes 0.0001.
        /// </summary>
        public static QueryShape Sphere(float radius) => new(new SphereShape(MathF.Max(1e-4f, radius)));
        /// <summary>
        /// BoxShape takes full side lengths, hence the doubling. The floor works per axis: half
        /// extents (0, 1, 1) give sides (0.0001, 2, 2).
        /// </summary>
        public static QueryShape Box(Vector3 halfExtents) => new(new BoxShape(Vector3.Max(halfExtents * 2f, new Vector3(1e-4f)).ToJ()));
    }

    QueryShape? reusedSphere;
    float reusedRadius;

    /// <summary>A sphere query shape kept for the next query of the same radius (a query made every frame).</summary>
    internal QueryShape SphereQuery(float radius)
    {
        // The radius is compared exactly and only one sphere is kept, so callers alternating
        // between two radii build a new shape on every call.
        if (reusedSphere is not { } q || reusedRadius != radius) { reusedSphere = q = QueryShape.Sphere(radius); reusedRadius = radius; }
        return q;
    }

    /// <summary>
    /// Kept in fields so that a cast passes an existing delegate instead of allocating one.
    /// </summary>
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    /// <summary>
    /// Parameters of the filters, which receive only a proxy or a hit from the tree. They must be
    /// set before each tree walk, or the query would use the previous caller's mask.
    /// </summary>
    int queryMask;
    Rigidbody? queryIgnore;
    readonly HashSet<Collider> overlapSeen = new();

    /// <summary>
    /// Layer n passes when bit n of the mask is set, so mask 5 accepts layers 0 and 2. The null
    /// test on the ignored body matters: without it, a query ignoring nothing would reject every
    /// collider whose host is null.
    /// </summary>
    bool Accept(Collider c) =>
        (queryMask & (1 << (c.gameObject.layer & 31))) != 0 && (queryIgnore == null || c.host != queryIgnore);

    // Filtering after the exact test runs only on real hits, far fewer than the tree's candidates.
    // A ray starting inside a collider does not hit it.
    bool RayPostFilter(DynamicTree.RayCastResult r) =>
        (r.Lambda > 0f || r.Normal.LengthSquared() != 0f) && Collider.OwnerOf(r.Entity) is { } c && Accept(c);

    /// <summary>
    /// Proxies without an owning collider are turned away along with those the mask or the ignored
    /// body rules out.
    /// </summary>
    bool PreFilter(IDynamicTreeProxy proxy) => Collider.OwnerOf(proxy) is { } c && Accept(c);

    /// <summary>Brings the world up to date and sets the query's filter; false for an empty cast.</summary>
    bool BeginCast(Vector3 direction, float maxDistance, int mask, Rigidbody? ignore, out Vector3 unit)
    {
        Flush();
        float len = direction.Length();
        // For example (0, 0, 5) becomes (0, 0, 1). The threshold avoids dividing by a length of
        // zero or nearly zero.
        unit = len > 1e-12f ? direction / len : Vector3.Zero;
        // The comparisons are written negated so that NaN, which fails every comparison, also
        // counts as an empty cast.
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        queryMask = mask;
        queryIgnore = ignore;
        return true;
    }

    /// <summary>
    /// Gives the tree a finite length when the caller asks for an endless cast.
    /// </summary>
    static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : 1e30f;

    /// <summary>
    /// Finds the nearest hit: the tree supplies the closest accepted shape, then triggers may
    /// replace it if they lie nearer.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!BeginCast(direction, maxDistance, mask, ignore, out var d)) return false;
        bool found = world.DynamicTree.RayCast(origin.ToJ(), d.ToJ(), Limit(maxDistance), null, rayPost, out var proxy, out var normal, out float lambda);
        if (found)
        {
            hit.distance = lambda;
            hit.point = origin + d * lambda;
            hit.normal = normal.ToNumerics();
            hit.collider = Collider.OwnerOf(proxy!)!;
        }
        if (hitTriggers)
        {
            // A trigger must be strictly nearer to win, so at equal distance the hit from the tree
            // stays. With nothing found yet, the limit is the caller's full range.
            float best = found ? lambda : maxDistance;
            for (int i = 0; i < triggerColliders.Count; i++)
            {
                var c = triggerColliders[i];
                if (!Accept(c)) continue;
                if (RayTrigger(c, origin, d, out var n, out float l) && l < best)
                {
                    best = l; found = true;
                    hit.distance = l; hit.point = origin + d * l; hit.normal = n; hit.collider = c;
                }
            }
        }
        // The ignored body applies to this cast only; clearing it also stops the field from
        // holding on to the body.
        queryIgnore = null;
        return found;
    }

    /// <summary>
    /// Moves the ray into the trigger's local frame, casts there and turns the normal back. Only
    /// position and rotation are undone, because the scale is already built into the shape. Neither
    /// changes lengths, so lambda is still a world distance: with an unrotated sphere of radius 1
    /// centred at x = 10, a ray from x = 4 along +x starts at local x = -6 and hits at 5.
    /// </summary>
    bool RayTrigger(Collider c, Vector3 origin, Vector3 d, out Vector3 normal, out float lambda)
    {
        normal = default;
        var t = c.transform;
        var inv = Quaternion.Conjugate(t.rotation);
        var lo = Vector3.Transform(origin - t.position, inv).ToJ();
        var ld = Vector3.Transform(d, inv).ToJ();
        // A hit at zero distance with a zero normal means the ray starts inside the shape, which
        // counts as a miss here as in the other ray tests.
        if (!c.triggerShape!.LocalRayCast(lo, ld, out var n, out lambda) || (lambda <= 0f && n.LengthSquared() == 0f)) return false;
        normal = Vector3.Transform(n.ToNumerics(), t.rotation);
        return true;
    }

    /// <summary>
    /// Appends to the list without clearing it; entries already there keep their place and take no
    /// part in the merging or sorting.
    /// </summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, List<RaycastHit> into)
    {
        Flush();
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return;
        var d = direction / len;
        queryMask = mask;
        queryIgnore = null;
        candidates.Clear();
        var sink = new ProxySink { list = candidates };
        var o = origin.ToJ(); var jd = d.ToJ();
        // This query takes no length, so it can return shapes beyond the range; the loop below
        // drops hits farther than maxDistance.
        world.DynamicTree.Query(ref sink, o, jd);
        overlapSeen.Clear();
        // Nearest hit per collider (a mesh reports one hit, like a single collider).
        int start = into.Count;
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape s || Collider.OwnerOf(s) is not { } c || !Accept(c)) continue;
            if (!s.RayCast(o, jd, out var n, out float l) || l > maxDistance || (l <= 0f && n.LengthSquared() == 0f)) continue;
            int existing = -1;
            for (int i = start; i < into.Count; i++) if (into[i].collider == c) { existing = i; break; }
            var h = new RaycastHit { distance = l, point = origin + d * l, normal = n.ToNumerics(), collider = c };
            // If two triangles of one mesh are hit at 7 and then at 4, the entry at 7 is
            // overwritten and the mesh still has one hit.
            if (existing < 0) into.Add(h);
            else if (l < into[existing].distance) into[existing] = h;
        }
        if (hitTriggers)
            foreach (var c in triggerColliders)
                if (Accept(c) && RayTrigger(c, origin, d, out var n, out float l) && l <= maxDistance)
                    into.Add(new RaycastHit { distance = l, point = origin + d * l, normal = n, collider = c });
        // Sorts just the hits added by this call. Hits at equal distance come in no particular
        // order.
        into.Sort(start, into.Count - start, HitComparer.Instance);
    }

    /// <summary>
    /// Since the list is sorted before copying, a short array gets the nearest hits: five hits and
    /// room for three return 3. Elements past the returned count are left as they were.
    /// </summary>
    public int RaycastInto(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, RaycastHit[] results)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, mask, hitTriggers, list);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    sealed class HitComparer : IComparer<RaycastHit>
    {
        public static readonly HitComparer Instance = new();
        public int Compare(RaycastHit a, RaycastHit b) => a.distance.CompareTo(b.distance);
    }

    /// <summary>Casts a ray against one collider.</summary>
    public bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Flush();
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var d = direction / len;
        float best = maxDistance;
        bool found = false;
        // A trigger has a single shape posed by its transform, so it is tested alone and the loop
        // over body shapes is skipped.
        if (c.triggerShape != null)
        {
            if (RayTrigger(c, origin, d, out var n, out float l) && l <= best)
            { found = true; hit = new RaycastHit { distance = l, point = origin + d * l, normal = n, collider = c }; }
            return found;
        }
        var o = origin.ToJ(); var jd = d.ToJ();
        foreach (var s in c.shapes)
        {
            // Shapes not attached to a body are passed over. The limit shrinks with each hit, so
            // the last one accepted is the nearest.
            if (s.RigidBody == null || !s.RayCast(o, jd, out var n, out float l) || l > best || (l <= 0f && n.LengthSquared() == 0f)) continue;
            best = l; found = true;
            hit = new RaycastHit { distance = l, point = origin + d * l, normal = n.ToNumerics(), collider = c };
        }
        return found;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool hitTriggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!BeginCast(direction, maxDistance, mask, ignore, out var d)) return false;
        var pos = origin.ToJ(); var jd = d.ToJ();
        // Lambda is how far the sphere's centre travels before touching, not the distance to the
        // contact point: radius 0.5 heading straight at a wall 10 away gives 9.5.
        bool found = world.DynamicTree.SweepCastSphere(MathF.Max(1e-4f, radius), pos, jd, Limit(maxDistance), sweepPre, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        queryIgnore = null;
        if (!found) return false;
        var nrm = normal.ToNumerics();
        // Report the surface normal facing the caster.
        if (Vector3.Dot(nrm, d) > 0f) nrm = -nrm;
        hit = new RaycastHit { distance = lambda, point = pointB.ToNumerics(), normal = nrm, collider = Collider.OwnerOf(proxy!)! };
        return true;
    }

    /// <summary>
    /// Appends each overlapping collider once. The tree narrows the candidates by bounding box,
    /// then the exact shape test decides.
    /// </summary>
    public void Overlap(QueryShape query, Vector3 position, Quaternion rotation, int mask, bool hitTriggers, List<Collider> into)
    {
        Flush();
        queryMask = mask;
        queryIgnore = null;
        var shape = query.shape;
        var pos = position.ToJ();
        var ori = rotation.ToJ();
        shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
        candidates.Clear();
        var sink = new ProxySink { list = candidates };
        world.DynamicTree.Query(ref sink, box);
        overlapSeen.Clear();
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape other || Collider.OwnerOf(other) is not { } c || !Accept(c) || overlapSeen.Contains(c)) continue;
            var body = other.RigidBody;
            var bo = body.Orientation; var bp = body.Position;
            // A collider is marked as seen only after a real overlap, so a mesh whose first
            // candidate triangle misses still has its others tested.
            if (NarrowPhase.Overlap(in shape, in other, in ori, in bo, in pos, in bp)) { overlapSeen.Add(c); into.Add(c); }
        }
        if (!hitTriggers) return;
        foreach (var c in triggerColliders)
        {
            if (!Accept(c)) continue;
            var t = c.transform;
            var ts = c.triggerShape!;
            var tp = t.position.ToJ(); var to = t.rotation.ToJ();
            if (NarrowPhase.Overlap(in shape, in ts, in ori, in to, in pos, in tp)) into.Add(c);
        }
    }

    /// <summary>
    /// Picks the pose by the collider's state: a trigger uses its transform, shapes on a body use
    /// the body's pose, and meshes or colliders without an attached shape fall back to
    /// ComputeBounds.
    /// </summary>
    internal Bounds BoundsOf(Collider c)
    {
        Flush();
        JBoundingBox box;
        if (c.triggerShape != null)
        {
            var t = c.transform;
            c.triggerShape.CalculateBoundingBox(t.rotation.ToJ(), t.position.ToJ(), out box);
        }
        else if (c.shapes.Count > 0 && c.shapes[0].RigidBody is { } body)
        {
            if (c.IsMesh) return c.ComputeBounds();
            var ori = body.Orientation; var pos = body.Position;
            // The first shape seeds the box, so the merge never includes an empty box at the
            // origin.
            c.shapes[0].CalculateBoundingBox(ori, pos, out box);
            for (int i = 1; i < c.shapes.Count; i++)
            {
                c.shapes[i].CalculateBoundingBox(ori, pos, out JBoundingBox b);
                box = JBoundingBox.CreateMerged(box, b);
            }
        }
        else return c.ComputeBounds();
        var result = new Bounds();
        result.SetMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        return result;
    }

    // Debug view ----------------------------------------------------------------------------------------------------

    const int MaxDebugLines = 200_000;

    /// <summary>
    /// Stamps each segment with the current trigger and sleeping flags, so these must be set before
    /// a shape is drawn.
    /// </summary>
    sealed class LineSink : IDebugDrawer
    {
        public List<PhysicsDebugLine> into = null!;
        public bool trigger, sleeping;
        public void DrawSegment(in JVector pA, in JVector pB, uint color)
        {
            // Segments past the limit are dropped, which bounds the list however detailed the
            // level is.
            if (into.Count < MaxDebugLines) into.Add(new PhysicsDebugLine(pA.ToNumerics(), pB.ToNumerics(), trigger, sleeping));
        }
        public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color)
        {
            DrawSegment(pA, pB, color); DrawSegment(pB, pC, color); DrawSegment(pC, pA, color);
        }
    }

    readonly LineSink lineSink = new();

    void CollectDebugLines()
    {
        debugLines.Clear();
        lineSink.into = debugLines;
        lineSink.trigger = false;
        foreach (var c in staticColliders)
        {
            lineSink.sleeping = true;
            // Once the list is full, bodies and triggers could add nothing, so the whole
            // collection ends here.
            foreach (var s in c.shapes) { if (debugLines.Count >= MaxDebugLines) return; s.DebugDraw(lineSink); }
        }
        foreach (var rb in bodies)
        {
            lineSink.sleeping = !rb.body!.IsActive;
            foreach (var s in rb.body.Shapes) s.DebugDraw(lineSink);
        }
        lineSink.trigger = true;
        lineSink.sleeping = false;
        Span<JVector> corners = stackalloc JVector[8];
        foreach (var c in triggerColliders)
        {
            var t = c.transform;
            // Triggers are shown by their world-aligned bounding box, not their exact shape, so a
            // rotated one looks larger than it is.
            c.triggerShape!.CalculateBoundingBox(t.rotation.ToJ(), t.position.ToJ(), out JBoundingBox box);
            box.GetCorners(corners);
            ReadOnlySpan<int> edges = [0, 1, 1, 3, 3, 2, 2, 0, 4, 5, 5, 7, 7, 6, 6, 4, 0, 4, 1, 5, 2, 6, 3, 7];
            // The indices are read in pairs, 24 of them for the 12 edges of a box: the first pass
            // joins corners 0 and 1, the second 1 and 3.
            for (int i = 0; i < edges.Length; i += 2) lineSink.DrawSegment(corners[edges[i]], corners[edges[i + 1]], 0);
        }
    }
}
