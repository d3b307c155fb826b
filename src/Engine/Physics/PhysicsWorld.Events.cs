using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stuntfield.Engine;

/// <summary>Trigger overlaps and contacts, collected during the step and delivered after it.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>One touching pair of colliders; Jitter may hold several arbiters for it (a box on two triangles).</summary>
    sealed class ContactPair
    {
        public Collider a = null!, b = null!;
        public long key;
        public readonly List<(Arbiter arbiter, ulong key1, ulong key2)> arbiters = new(4);
        public bool entered, exited;
        public Vector3 relativeVelocity;
        // Made on the first delivery to a listener and kept while the pair sits in the pool.
        public Collision? forA, forB;
    }

    enum Phase { Enter, Stay, Exit }

    readonly Dictionary<long, ContactPair> pairs = new();
    readonly List<ContactPair> pairList = new();
    readonly Stack<ContactPair> pairPool = new();
    readonly Dictionary<Arbiter, ContactPair> arbiterPairs = new();
    bool arbitersStale;
    int reservedPairs;
    // Pairs keep their collision records in the pool; these serve the first pairs that reach a listener.
    readonly Stack<Collision> collisionPool = new(ReservedCollisions());
    /// <summary>Set when pairs may have begun, ended or lost a side since the last delivery.</summary>
    bool pairsChanged;

    readonly struct TriggerPair
    {
        public readonly Collider a, b;
        public TriggerPair(Collider a, Collider b) { this.a = a; this.b = b; }
    }

    Dictionary<long, TriggerPair> previousTriggers = new(), currentTriggers = new();
    readonly List<(Phase phase, Collider a, Collider b)> triggerEvents = new();
    readonly List<IDynamicTreeProxy> candidates = new();

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    // Contacts ----------------------------------------------------------------------------------------------------

    void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiterPairs.ContainsKey(arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        ulong k1 = data.Key.Key1, k2 = data.Key.Key2;
        if (!shapeOwners.TryGetValue(k1, out var c1) || !shapeOwners.TryGetValue(k2, out var c2)) return;
        // Jitter keeps one friction per body and takes the larger of the two; the colliders' own surfaces decide.
        data.Friction = PhysicMaterial.CombinedFriction(c1.surface, c2.surface);
        data.Restitution = PhysicMaterial.CombinedBounciness(c1.surface, c2.surface);
        long key = Physics.PairKey(c1.id, c2.id);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.key = key;
            pair.a = c1.id < c2.id ? c1 : c2;
            pair.b = pair.a == c1 ? c2 : c1;
            pair.entered = false;
            pair.relativeVelocity = VelocityOf(pair.a) - VelocityOf(pair.b);
            pairs[key] = pair;
            pairList.Add(pair);
            pairsChanged = true;
        }
        pair.arbiters.Add((arbiter, k1, k2));
        arbiterPairs[arbiter] = pair;
    }

    void OnEndCollide(Arbiter arbiter)
    {
        if (!arbiterPairs.Remove(arbiter, out var pair)) return;
        pairsChanged = true;
        var list = pair.arbiters;
        for (int i = 0; i < list.Count; i++)
            if (list[i].arbiter == arbiter) { list.RemoveAt(i); break; }
    }

    /// <summary>Grows the pair pool and maps with the body count, so that bodies meeting mid-game allocate nothing.</summary>
    void ReservePairs()
    {
        int want = 3 * bodies.Count;
        if (want <= reservedPairs) return;
        reservedPairs = Math.Max(64, 2 * want);
        pairs.EnsureCapacity(reservedPairs);
        arbiterPairs.EnsureCapacity(2 * reservedPairs);
        pairList.Capacity = Math.Max(pairList.Capacity, reservedPairs);
        for (int i = pairPool.Count + pairList.Count; i < reservedPairs; i++) pairPool.Push(new ContactPair());
    }

    static Vector3 VelocityOf(Collider c) => c.host?.body is { } b ? b.Velocity.ToNumerics() : Vector3.Zero;

    /// <summary>Drops arbiters that Jitter removed without an end event (bodies or shapes taken away by us).</summary>
    void ValidateArbiters()
    {
        arbitersStale = false;
        pairsChanged = true;
        foreach (var pair in pairList)
        {
            var list = pair.arbiters;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var (arbiter, k1, k2) = list[i];
                if (world.GetArbiter(k1, k2, out var current) && current == arbiter) continue;
                arbiterPairs.Remove(arbiter);
                list.RemoveAt(i);
            }
        }
    }

    void DeliverContacts()
    {
        // With no pair begun or ended and every body asleep there is nothing to tell: Stay goes only to awake pairs.
        if (!pairsChanged && !arbitersStale && world.RigidBodies.ActiveCount == 0) return;
        pairsChanged = false;
        int n = pairList.Count;
        bool anyExit = false;
        for (int i = 0; i < n; i++)
        {
            var pair = pairList[i];
            bool gone = pair.arbiters.Count == 0 || pair.a.world != this || pair.b.world != this;
            if (!pair.entered)
            {
                pair.entered = true;
                Deliver(pair, Phase.Enter);
            }
            else if (!gone && (IsAwake(pair.a) || IsAwake(pair.b))) Deliver(pair, Phase.Stay);
            if (gone)
            {
                pair.exited = true;
                anyExit = true;
                Deliver(pair, Phase.Exit);
            }
        }
        if (!anyExit) return;
        int w = 0;
        for (int r = 0; r < pairList.Count; r++)
        {
            var pair = pairList[r];
            if (!pair.exited) { pairList[w++] = pair; continue; }
            pair.exited = false;
            foreach (var (arbiter, _, _) in pair.arbiters) arbiterPairs.Remove(arbiter);
            pair.arbiters.Clear();
            pairs.Remove(pair.key);
            pair.a = pair.b = null!;
            if (pair.forA != null) pair.forA.collider = pair.forA.thisCollider = null!;
            if (pair.forB != null) pair.forB.collider = pair.forB.thisCollider = null!;
            pairPool.Push(pair);
        }
        pairList.RemoveRange(w, pairList.Count - w);
    }

    static bool IsAwake(Collider c) => c.host?.body is { IsActive: true };

    void Deliver(ContactPair pair, Phase phase)
    {
        if (HasListener(pair.a, false)) { var col = pair.forA ??= TakeCollision(); Fill(col, pair, pair.a, pair.b, phase); Send(pair.a, col, false, phase); }
        if (HasListener(pair.b, false)) { var col = pair.forB ??= TakeCollision(); Fill(col, pair, pair.b, pair.a, phase); Send(pair.b, col, false, phase); }
    }

    Collision TakeCollision() => collisionPool.Count > 0 ? collisionPool.Pop() : new Collision();

    static IEnumerable<Collision> ReservedCollisions()
    {
        var list = new Collision[32];
        for (int i = 0; i < list.Length; i++) list[i] = new Collision();
        return list;
    }

    void Fill(Collision col, ContactPair pair, Collider self, Collider other, Phase phase)
    {
        col.collider = other;
        col.thisCollider = self;
        col.relativeVelocity = self == pair.a ? pair.relativeVelocity : -pair.relativeVelocity;
        col.contactList.Clear();
        var impulse = Vector3.Zero;
        if (phase != Phase.Exit)
        {
            foreach (var (arbiter, k1, _) in pair.arbiters)
            {
                ref var data = ref arbiter.Handle.Data;
                bool selfFirst = shapeOwners.TryGetValue(k1, out var first) && first == self;
                var p1 = arbiter.Body1.Position;
                var p2 = arbiter.Body2.Position;
                uint mask = data.UsageMask;
                if ((mask & ContactData.MaskContact0) != 0) AddContact(col, ref data.Contact0, p1, p2, selfFirst, self, other, ref impulse);
                if ((mask & ContactData.MaskContact1) != 0) AddContact(col, ref data.Contact1, p1, p2, selfFirst, self, other, ref impulse);
                if ((mask & ContactData.MaskContact2) != 0) AddContact(col, ref data.Contact2, p1, p2, selfFirst, self, other, ref impulse);
                if ((mask & ContactData.MaskContact3) != 0) AddContact(col, ref data.Contact3, p1, p2, selfFirst, self, other, ref impulse);
            }
        }
        col.impulse = impulse * settings.substeps;
    }

    static void AddContact(Collision col, ref ContactData.Contact c, JVector body1, JVector body2, bool selfFirst, Collider self, Collider other, ref Vector3 impulse)
    {
        var p1 = (body1 + c.RelativePosition1).ToNumerics();
        var p2 = (body2 + c.RelativePosition2).ToNumerics();
        var n = c.Normal.ToNumerics();
        float separation = Vector3.Dot(p2 - p1, n);
        // Jitter's normal points from body 1 to body 2; ours points at this side.
        var towardSelf = selfFirst ? -n : n;
        col.contactList.Add(new ContactPoint((p1 + p2) * 0.5f, towardSelf, separation, self, other));
        impulse += towardSelf * c.Impulse;
    }

    /// <summary>Whether any live behaviour on the collider's object or its body's object takes these callbacks.</summary>
    static bool HasListener(Collider c, bool trigger)
    {
        if (c.destroyed) return false;
        if (HasListener(c.gameObject, trigger)) return true;
        var rbObject = c.host?.gameObject;
        return rbObject != null && rbObject != c.gameObject && HasListener(rbObject, trigger);
    }

    static bool HasListener(GameObject go, bool trigger)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { isActiveAndEnabled: true } b && (trigger ? b.callbacks.trigger : b.callbacks.collision)) return true;
        return false;
    }

    /// <summary>One phase of a contact (<paramref name="arg"/> is the <see cref="Collision"/>) or of a trigger overlap
    /// (<paramref name="arg"/> is the other <see cref="Collider"/>), to the collider's object and to its body's
    /// object when that is another one.</summary>
    static void Send(Collider self, object arg, bool trigger, Phase phase)
    {
        if (self.destroyed) return;
        SendTo(self.gameObject, arg, trigger, phase);
        var rbObject = self.host?.gameObject;
        if (rbObject != null && rbObject != self.gameObject) SendTo(rbObject, arg, trigger, phase);
    }

    static void SendTo(GameObject go, object arg, bool trigger, Phase phase)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { isActiveAndEnabled: true } b || !(trigger ? b.callbacks.trigger : b.callbacks.collision)) continue;
            try { Call(b, arg, trigger, phase); }
            catch (Exception e) { Runtime.ReportCallbackException(b, (trigger ? "OnTrigger" : "OnCollision") + phase, e); }
        }
    }

    static void Call(Behaviour b, object arg, bool trigger, Phase phase)
    {
        if (trigger)
        {
            var other = (Collider)arg;
            if (phase == Phase.Enter) b.OnTriggerEnter(other);
            else if (phase == Phase.Stay) b.OnTriggerStay(other);
            else b.OnTriggerExit(other);
        }
        else
        {
            var col = (Collision)arg;
            if (phase == Phase.Enter) b.OnCollisionEnter(col);
            else if (phase == Phase.Stay) b.OnCollisionStay(col);
            else b.OnCollisionExit(col);
        }
    }

    // Triggers ----------------------------------------------------------------------------------------------------

    void UpdateTriggers()
    {
        currentTriggers.Clear();
        GatherBodyBoxes();
        for (int i = 0; i < triggerColliders.Count; i++)
        {
            var trig = triggerColliders[i];
            var t = trig.transform;
            var scale = Collider.Abs(t.lossyScale);
            if (scale != trig.builtScale)
            {
                var fresh = trig.CreateShape(scale);
                if (fresh == null) continue;
                trig.triggerShape = Place(trig, fresh, trig.ScaledCenter(scale), Quaternion.Identity);
                trig.builtScale = scale;
            }
            var shape = trig.triggerShape!;
            var pos = t.position.ToJ();
            var ori = t.rotation.ToJ();
            shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
            candidates.Clear();
            if (trig.host != null || queryEveryTrigger || MayMeetBody(box))
            {
                var sink = new ProxySink { list = candidates };
                world.DynamicTree.Query(ref sink, box);
            }
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape other || Collider.OwnerOf(other) is not { } oc) continue;
                if (!CanTrigger(trig, oc)) continue;
                long key = Physics.PairKey(trig.id, oc.id);
                if (currentTriggers.ContainsKey(key)) continue;
                var body = other.RigidBody;
                var bo = body.Orientation; var bp = body.Position;
                if (NarrowPhase.Overlap(in shape, in other, in ori, in bo, in pos, in bp))
                    currentTriggers[key] = new TriggerPair(trig, oc);
            }
            // Trigger against trigger: few of them, so pairwise.
            for (int j = i + 1; j < triggerColliders.Count; j++)
            {
                var trig2 = triggerColliders[j];
                if (!CanTrigger(trig, trig2)) continue;
                var shape2 = trig2.triggerShape!;
                var t2 = trig2.transform;
                var pos2 = t2.position.ToJ();
                var ori2 = t2.rotation.ToJ();
                shape2.CalculateBoundingBox(ori2, pos2, out JBoundingBox box2);
                if (JBoundingBox.Disjoint(box, box2)) continue;
                if (NarrowPhase.Overlap(in shape, in shape2, in ori, in ori2, in pos, in pos2))
                    currentTriggers[Physics.PairKey(trig.id, trig2.id)] = new TriggerPair(trig, trig2);
            }
        }
        triggerEvents.Clear();
        foreach (var kv in currentTriggers)
            triggerEvents.Add((previousTriggers.ContainsKey(kv.Key) ? Phase.Stay : Phase.Enter, kv.Value.a, kv.Value.b));
        foreach (var kv in previousTriggers)
            if (!currentTriggers.ContainsKey(kv.Key)) triggerEvents.Add((Phase.Exit, kv.Value.a, kv.Value.b));
        (previousTriggers, currentTriggers) = (currentTriggers, previousTriggers);
    }

    // The broad-phase boxes of every body's shapes, gathered once per trigger check.
    JBoundingBox[] bodyBoxes = new JBoundingBox[16];
    JBoundingBox bodyBoxUnion;
    int bodyBoxCount;
    bool bodyBoxesKnown;
    /// <summary>Queries the tree for every trigger as before the body-box test; the benchmark compares both ways.</summary>
    internal bool queryEveryTrigger;
    // Wider than any rounding between our box test and the tree's.
    const float BodyBoxMargin = 0.01f;

    /// <summary>Gathers, for each shape of each body, the box the tree tests it by together with its own box.</summary>
    /// <remarks>A trigger that is not on a body only ever reports shapes of bodies (two static sides never trigger),
    /// so where its box meets none of these the query through the whole tree, which walks the level's triangles
    /// under every checkpoint and pad, could only find shapes that are thrown away. Skipping it leaves the events
    /// and their order as they were. A shape whose tree leaf cannot be read turns the skipping off.</remarks>
    void GatherBodyBoxes()
    {
        bodyBoxCount = 0;
        bodyBoxesKnown = true;
        if (triggerColliders.Count == 0) return;
        var nodes = world.DynamicTree.Nodes;
        var union = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].body is not { } body) continue;
            var shapes = body.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var s = shapes[k];
                int ptr = ((IDynamicTreeProxy)s).NodePtr;
                if (ptr == DynamicTree.NullNode) continue;
                if ((uint)ptr >= (uint)nodes.Length || !ReferenceEquals(nodes[ptr].Proxy, s)) { bodyBoxesKnown = false; return; }
                var box = JBoundingBox.CreateMerged(nodes[ptr].ExpandedBox.AsJBoundingBox(), s.WorldBoundingBox);
                box.Min -= new JVector(BodyBoxMargin);
                box.Max += new JVector(BodyBoxMargin);
                if (bodyBoxCount == bodyBoxes.Length) Array.Resize(ref bodyBoxes, bodyBoxCount * 2);
                bodyBoxes[bodyBoxCount++] = box;
                union = JBoundingBox.CreateMerged(union, box);
            }
        }
        bodyBoxUnion = union;
    }

    bool MayMeetBody(in JBoundingBox box)
    {
        if (!bodyBoxesKnown) return true;
        if (bodyBoxCount == 0 || Apart(box, bodyBoxUnion)) return false;
        for (int i = 0; i < bodyBoxCount; i++)
            if (!Apart(box, bodyBoxes[i])) return true;
        return false;
    }

    static bool Apart(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z;

    bool CanTrigger(Collider a, Collider b)
    {
        if (a.host == null && b.host == null) return false;
        if (a.host == b.host) return false;
        return settings.Allows(a, b);
    }

    void DeliverTriggerEvents()
    {
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (phase, a, b) = triggerEvents[i];
            Send(a, b, true, phase);
            Send(b, a, true, phase);
        }
        triggerEvents.Clear();
    }
}
