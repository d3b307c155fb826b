using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Stuntfield.Engine;

/// <summary>The physics world of one scene over a Jitter2 world, stepped in the fixed step.</summary>
/// <remarks>
/// Step order: apply queued body and collider changes → pick up moved transforms (teleports, kinematic moves,
/// moved static colliders) → Jitter step with <see cref="Physics.substeps"/> sub-steps, calling the sub-step
/// handlers and the step's continuous forces at the start of each → write body poses to transforms → diff
/// trigger overlaps → deliver trigger and contact callbacks on the main thread. Jitter is stepped single-threaded
/// so that every callback stays on the main thread and runs repeat exactly. Changes asked for while Jitter is
/// stepping (from sub-step handlers) wait until the step ends.
/// </remarks>
internal sealed partial class PhysicsWorld : IDisposable
{
    readonly Scene scene;
    readonly Runtime runtime;
    readonly PhysicsSettings settings;
    internal readonly World world;

    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Collider> triggerColliders = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> rebuildBodies = new();
    readonly List<Rigidbody> forcedBodies = new();
    readonly List<Transform> movedTransforms = new();
    readonly List<Rigidbody> kinematicBodies = new();
    bool kinematicListStale, anyWasActive;
    readonly List<(Component target, bool add)> deferred = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly Action<Arbiter> beginCollide, endCollide;
    IPhysicsSubstepHandler[] handlerBuffer = new IPhysicsSubstepHandler[8];
    readonly LayerFilter layerFilter;
    int installedFilterVersion = -1;
    bool inStep, inSubstep, disposed;
    float substepDt, stepDt = 0.02f;
    Vector3 gravityStep;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();

    internal readonly List<PhysicsDebugLine> debugLines = new();

    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        runtime = Runtime.Current;
        settings = PhysicsSettings.Of(runtime);
        world = new World();
        // Under the regular solver the same inputs came out differently in every new process; the autopilot, the
        // tests and any replay need one outcome.
        world.SolveMode = SolveMode.Deterministic;
        world.SubstepCount = settings.substeps;
        world.SolverIterations = (settings.solverIterations, settings.relaxIterations);
        world.Gravity = JVector.Zero;
        world.NarrowPhaseFilter = edgeFilter;
        // Two static bodies never touch: their overlapping triangles (a road and its rails) would otherwise fill the
        // broad phase's pair set with well over 100,000 pairs that the narrow phase walks for seconds after a load.
        world.DynamicTree.Filter = Pairable;
        world.PreSubStep += OnPreSubStep;
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        layerFilter = new LayerFilter(settings);
        rayPost = RayPostFilter;
        sweepPre = PreFilter;
    }

    /// <summary>Jitter's default pair filter (never two shapes of one body) without two static bodies, in one pass.</summary>
    /// <remarks>The tree asks this for every box it overlaps each time the car's shapes are reinserted, which is on
    /// every velocity write; the two filters one after the other cast each side to a shape twice.</remarks>
    internal static bool Pairable(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba is null || bb is null) return World.DefaultDynamicTreeFilter(a, b);
        if (ReferenceEquals(ba, bb)) return false;
        return ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    internal bool InSubstep => inSubstep;
    internal float SubstepDt => substepDt;
    internal int BodyCount => bodies.Count;

    /// <summary>The world a component of this object lives in; surviving objects join the active scene's world.</summary>
    internal static PhysicsWorld? For(GameObject go)
    {
        var s = go.Scene;
        if (s == null) return null;
        var r = Runtime.Current;
        if (s == r.dontDestroyScene) s = r.ActiveScene;
        var w = s.Physics;
        return w.disposed ? null : w;
    }

    // Registration ----------------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.world == this) return;
        if (inStep) { deferred.Add((c, true)); return; }
        c.world = this;
        c.EnsureId(settings);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        if (inStep) { deferred.Add((c, false)); return; }
        Detach(c);
        if (c.dirty) { c.dirty = false; dirtyColliders.Remove(c); }
        c.world = null;
        arbitersStale = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.world == this) return;
        if (inStep) { deferred.Add((rb, true)); return; }
        rb.world = this;
        CreateBody(rb);
        // Colliders below now belong to this body (they may have been static or part of a parent's body).
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
            if (c.world == this) MarkDirty(c);
        RequestRebuild(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.world != this) return;
        if (inStep) { deferred.Add((rb, false)); return; }
        var body = rb.body!;
        rb.StoreVelocities(body.Velocity.ToNumerics(), body.AngularVelocity.ToNumerics());
        foreach (var c in rb.colliders) MarkDirty(c);
        foreach (var c in rb.triggers) MarkDirty(c);
        for (int i = 0; i < rb.colliders.Count; i++) rb.colliders[i].host = null;
        rb.colliders.Clear();
        rb.triggers.Clear();
        ForgetShapes(body);
        world.Remove(body);
        rb.body = null;
        rb.world = null;
        rb.needsRebuild = false;
        rebuildBodies.Remove(rb);
        if (rb.hasPendingForces) { forcedBodies.Remove(rb); rb.ClearPendingForces(); }
        bodies.Remove(rb);
        kinematicListStale = true;
        arbitersStale = true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void RequestRebuild(Rigidbody rb)
    {
        if (rb.needsRebuild || rb.world != this) return;
        rb.needsRebuild = true;
        rebuildBodies.Add(rb);
    }

    internal void QueueForces(Rigidbody rb) => forcedBodies.Add(rb);

    // Preparation of a scene being loaded ---------------------------------------------------------------------------

    readonly List<Collider> prepared = new();

    /// <summary>The static colliders a scene that is built but not active yet will register as it becomes active, in
    /// the order its activation would register them: those on objects that will be active, enabled, and not under a
    /// body (a body claims its colliders when it registers).</summary>
    internal static List<Collider> StaticCollidersToPrepare(Scene scene)
    {
        var list = new List<Collider>();
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], underBody: false, list);
        return list;
    }

    static void Collect(GameObject go, bool underBody, List<Collider> into)
    {
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count && !underBody; i++)
            if (comps[i] is Rigidbody { destroyed: false, enabled: true }) underBody = true;
        for (int i = 0; i < comps.Count && !underBody; i++)
            if (comps[i] is Collider { destroyed: false, enabled: true } c) into.Add(c);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].gameObject, underBody, into);
    }

    /// <summary>Builds a static collider's shapes and puts them in the world ahead of its scene's activation (under the
    /// loading screen, a share of each frame), so the swap has only the colliders made while activating to add.</summary>
    /// <remarks>Nothing steps this world before the activation. A collider prepared here is already registered when its
    /// OnEnable comes; one the activation leaves switched off or destroyed is taken out by <see cref="SettlePrepared"/>.</remarks>
    internal void Prepare(Collider c)
    {
        if (c.world != null || c.destroyed || inStep || disposed) return;
        c.world = this;
        c.EnsureId(settings);
        Attach(c);
        prepared.Add(c);
        arbitersStale = true;
    }

    /// <summary>After the activation: the prepared colliders that did not come alive leave the world again.</summary>
    internal void SettlePrepared()
    {
        for (int i = 0; i < prepared.Count; i++)
        {
            var c = prepared[i];
            if (c.world == this && (c.destroyed || !c.isActiveAndEnabled)) Unregister(c);
        }
        prepared.Clear();
    }

    /// <summary>Applies queued registrations and rebuilds changed shapes and bodies.</summary>
    internal void Flush()
    {
        if (inStep || disposed) return;
        if (deferred.Count > 0)
        {
            for (int i = 0; i < deferred.Count; i++)
            {
                var (target, add) = deferred[i];
                switch (target)
                {
                    case Collider c when add: if (!c.destroyed && c.isActiveAndEnabled) Register(c); break;
                    case Collider c: Unregister(c); break;
                    case Rigidbody rb when add: if (!rb.destroyed && rb.isActiveAndEnabled) Register(rb); break;
                    case Rigidbody rb: Unregister(rb); break;
                }
            }
            deferred.Clear();
        }
        if (dirtyColliders.Count > 0)
        {
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                var c = dirtyColliders[i];
                c.dirty = false;
                if (c.world != this) continue;
                Detach(c);
                Attach(c);
            }
            dirtyColliders.Clear();
            arbitersStale = true;
        }
        if (rebuildBodies.Count > 0)
        {
            for (int i = 0; i < rebuildBodies.Count; i++)
            {
                var rb = rebuildBodies[i];
                rb.needsRebuild = false;
                if (rb.body != null) RebuildBody(rb);
            }
            rebuildBodies.Clear();
            arbitersStale = true;
        }
    }

    void Detach(Collider c)
    {
        if (c.host is { } rb)
        {
            if (c.isTrigger || c.triggerShape != null) rb.triggers.Remove(c);
            if (rb.colliders.Remove(c)) RequestRebuild(rb);
        }
        if (c.triggerShape != null)
        {
            triggerColliders.Remove(c);
            c.triggerShape = null;
        }
        if (c.staticBody != null)
        {
            ForgetShapes(c.staticBody);
            world.Remove(c.staticBody);
            c.staticBody = null;
            staticColliders.Remove(c);
        }
        c.shapes.Clear();
        c.host = null;
    }

    void Attach(Collider c)
    {
        var rb = Rigidbody.FindFor(c);
        // A body that is about to register claims its colliders then.
        if (rb != null && rb.world != this) return;
        var t = c.transform;
        Watch(t);
        var scale = Collider.Abs(t.lossyScale);
        c.builtScale = scale;
        c.syncedVersion = t.version;
        if (c.isTrigger)
        {
            var shape = c.CreateShape(scale);
            if (shape == null) return;
            c.triggerShape = Place(c, shape, c.ScaledCenter(scale), Quaternion.Identity);
            c.host = rb;
            triggerColliders.Add(c);
            rb?.triggers.Add(c);
            return;
        }
        if (rb != null)
        {
            c.host = rb;
            rb.colliders.Add(c);
            RequestRebuild(rb);
            return;
        }
        var shapes = c.IsMesh ? c.CreateMeshShapes(scale)! : Single(c, scale);
        if (shapes.Count == 0) return;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = t.position.ToJ();
        body.Orientation = t.rotation.ToJ();
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        ApplyMaterial(body, c);
        Subscribe(body);
        // A new body starts awake; a static one has nothing to simulate, and awake its triangles are moved through
        // the broad phase every step until it falls asleep on its own a second later.
        body.SetActivationState(false);
        c.staticBody = body;
        c.shapes.AddRange(shapes);
        foreach (var s in shapes) shapeOwners[s.ShapeId] = c;
        staticColliders.Add(c);
    }

    static List<RigidBodyShape> Single(Collider c, Vector3 scale)
    {
        var list = new List<RigidBodyShape>(1);
        var shape = c.CreateShape(scale);
        if (shape != null) list.Add(Place(c, shape, c.ScaledCenter(scale), Quaternion.Identity));
        return list;
    }

    static bool NearZero(Vector3 v) => v.LengthSquared() < 1e-12f;
    static bool NearIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    internal static RigidBodyShape Place(Collider c, RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        if (NearZero(translation) && NearIdentity(rotation)) return shape;
        return new ColliderPlacedShape(c, shape, translation.ToJ(), Matrix4x4.CreateFromQuaternion(rotation).ToJ());
    }

    void Subscribe(RigidBody body)
    {
        body.BeginCollide += beginCollide;
        body.EndCollide += endCollide;
    }

    void ForgetShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) shapeOwners.Remove(shapes[i].ShapeId);
    }

    static void ApplyMaterial(RigidBody body, Collider c)
    {
        var m = c.material;
        body.Friction = Math.Clamp(m.dynamicFriction, 0f, 10f);
        body.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
    }

    // Bodies ------------------------------------------------------------------------------------------------------

    void CreateBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.body = body;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Gravity is ours (see RunSubstep) so that it starts with a body's first step, like every other force.
        body.AffectedByGravity = false;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.constraints);
        body.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        var t = rb.transform;
        Watch(t);
        body.Orientation = t.rotation.ToJ();
        body.Position = (t.position + Vector3.Transform(rb.centerOfMass, t.rotation)).ToJ();
        if (!rb.isKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        ApplyDamping(rb);
        Subscribe(body);
        if (!rb.isKinematic) body.SetActivationState(true);
        rb.syncedVersion = t.version;
        rb.wasActive = true;
        anyWasActive = true;
        kinematicListStale = true;
        bodies.Add(rb);
    }

    void RebuildBody(Rigidbody rb)
    {
        var body = rb.body!;
        ForgetShapes(body);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.transform;
        var rbPos = t.position;
        var rbRot = t.rotation;
        var invRot = Quaternion.Conjugate(rbRot);
        bool kinematic = rb.isKinematic;

        // First pass: shapes at the body origin, to find the centre of mass.
        var built = new List<(Collider c, RigidBodyShape? shape, List<RigidBodyShape>? mesh, Vector3 offset, Quaternion rot)>(rb.colliders.Count);
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        foreach (var c in rb.colliders)
        {
            var ct = c.transform;
            Watch(ct);
            var scale = Collider.Abs(ct.lossyScale);
            c.builtScale = scale;
            c.syncedVersion = ct.version;
            c.relPosition = Vector3.Transform(ct.position - rbPos, invRot);
            c.relRotation = Quaternion.Normalize(invRot * ct.rotation);
            var offset = c.relPosition + Vector3.Transform(c.ScaledCenter(scale), c.relRotation);
            if (c.IsMesh && kinematic)
            {
                built.Add((c, null, KinematicMeshShapes(c, scale), offset, c.relRotation));
                continue;
            }
            var shape = c.CreateShape(scale);
            if (shape == null) continue;
            shape.CalculateMassInertia(out _, out JVector com, out float m);
            var worldCom = offset + Vector3.Transform(com.ToNumerics(), c.relRotation);
            comSum += worldCom * m;
            massSum += m;
            built.Add((c, shape, null, offset, c.relRotation));
        }
        var centre = rb.HasExplicitCenterOfMass ? rb.centerOfMass : massSum > 0f ? comSum / massSum : Vector3.Zero;
        rb.computedCenterOfMass = massSum > 0f ? comSum / massSum : Vector3.Zero;

        var finalShapes = new List<RigidBodyShape>(built.Count);
        foreach (var (c, shape, mesh, offset, rot) in built)
        {
            c.shapes.Clear();
            if (mesh != null)
            {
                foreach (var s in mesh) { finalShapes.Add(s); c.shapes.Add(s); shapeOwners[s.ShapeId] = c; }
                continue;
            }
            var placed = Place(c, shape!, offset - centre, rot);
            finalShapes.Add(placed);
            c.shapes.Add(placed);
            shapeOwners[placed.ShapeId] = c;
        }
        if (finalShapes.Count > 0) body.AddShapes(finalShapes, MassInertiaUpdateMode.Preserve);
        if (rb.colliders.Count > 0) ApplyMaterial(body, rb.colliders[0]);
        ApplyMass(rb);
        rb.minExtent = MinExtent(finalShapes);
        body.Position = (rbPos + Vector3.Transform(centre, rbRot)).ToJ();
        body.Orientation = rbRot.ToJ();
        rb.syncedVersion = t.version;
    }

    /// <summary>Triangles of a kinematic mesh, moved into the body's frame (the offsets are baked into the vertices).</summary>
    List<RigidBodyShape> KinematicMeshShapes(Collider c, Vector3 scale)
    {
        var mc = (MeshCollider)c;
        var list = new List<RigidBodyShape>();
        var mesh = mc.sharedMesh;
        if (mesh == null || mesh.triangleCount == 0) return list;
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(c.relRotation) * Matrix4x4.CreateTranslation(c.relPosition);
        var v = new JVector[mesh.vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(mesh.vertices[i], m).ToJ();
        var tm = new TriangleMesh(v, mesh.indices, true);
        for (int i = 0; i < tm.Indices.Length; i++) list.Add(new ColliderTriangleShape(c, tm, i));
        return list;
    }

    static float MinExtent(List<RigidBodyShape> shapes)
    {
        if (shapes.Count == 0) return 0.5f;
        var box = JBoundingBox.SmallBox;
        bool any = false;
        foreach (var s in shapes)
        {
            s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox b);
            box = any ? JBoundingBox.CreateMerged(box, b) : b;
            any = true;
        }
        var size = (box.Max - box.Min).ToNumerics();
        return MathF.Max(0.01f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        bool hasVolume = false;
        foreach (var s in body.Shapes) if (s is not TriangleShape) { hasVolume = true; break; }
        if (hasVolume && !rb.isKinematic)
        {
            try { body.SetMassInertia(rb.mass); return; }
            catch (ArgumentException e)
            {
                // Jitter refuses shapes whose inertia is not positive definite (flat or degenerate); the body then
                // turns like a unit box of its mass.
                Debug.LogWarning($"{rb.name}: its shapes give no usable inertia ({e.Message}); it turns like a box of its mass");
            }
        }
        var inertia = JSymmetricMatrix.Identity;
        body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, rb.mass / 6f), rb.mass, false);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.body == null) return;
        // Unity-style drag (v loses drag·dt of itself per step) as Jitter's per-sub-step damping factor.
        float h = stepDt / Math.Max(1, settings.substeps);
        float lin = rb.drag * h / (1f + rb.drag * h);
        float ang = rb.angularDrag * h / (1f + rb.angularDrag * h);
        rb.body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.body == null) return;
        if (inStep) { deferred.Add((rb, false)); deferred.Add((rb, true)); return; }
        kinematicListStale = true;
        var v = rb.body.Velocity;
        rb.body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.isKinematic) rb.body.Velocity = v;
        rb.hasKinematicTarget = rb.drivenLastStep = false;
        // Kinematic meshes and hulls differ; mass must be valid for the new type.
        RequestRebuild(rb);
        Flush();
        rb.body?.SetActivationState(true);
    }

    internal void TeleportFromTransform(Rigidbody rb)
    {
        if (rb.body == null) return;
        Teleport(rb);
    }

    void Teleport(Rigidbody rb)
    {
        var t = rb.transform;
        var rot = t.rotation;
        rb.body!.Orientation = rot.ToJ();
        rb.body.Position = (t.position + Vector3.Transform(rb.centerOfMass, rot)).ToJ();
        rb.syncedVersion = t.version;
        MarkCollidersSynced(rb);
        if (rb.body.MotionType != MotionType.Static) rb.body.SetActivationState(true);
    }

    internal void OnGravityChanged()
    {
        foreach (var rb in bodies)
            if (rb.body is { MotionType: MotionType.Dynamic } b) b.SetActivationState(true);
    }

    // Stepping ----------------------------------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        if (stepDt != dt) { stepDt = dt; foreach (var rb in bodies) ApplyDamping(rb); }
        if (world.SubstepCount != settings.substeps) { world.SubstepCount = settings.substeps; foreach (var rb in bodies) ApplyDamping(rb); }
        gravityStep = settings.gravity;
        InstallFilter();
        Flush();
        SyncTransforms();
        PrepareBodies();
        Flush();
        ReservePairs();
        if (arbitersStale) ValidateArbiters();

        inStep = true;
        try { world.Step(dt, false); }
        finally { inStep = false; inSubstep = false; }

        for (int i = 0; i < forcedBodies.Count; i++) forcedBodies[i].ClearPendingForces();
        forcedBodies.Clear();
        WritePoses();
        Flush();
        UpdateTriggers();
        DeliverTriggerEvents();
        DeliverContacts();
        if (settings.debugDraw) CollectDebugLines(); else if (debugLines.Count > 0) debugLines.Clear();
    }

    void InstallFilter()
    {
        if (installedFilterVersion == settings.filterVersion) return;
        installedFilterVersion = settings.filterVersion;
        world.BroadPhaseFilter = settings.HasFilters ? layerFilter : null;
    }

    /// <summary>Picks up transforms moved by game code since the last step.</summary>
    /// <remarks>Only transforms written since the last pick-up are looked at (they report themselves through
    /// <see cref="TransformMoved"/>), so resting scenes cost nothing here.</remarks>
    internal void SyncTransforms()
    {
        if (inStep) return;
        Flush();
        for (int i = 0; i < movedTransforms.Count; i++)
        {
            var t = movedTransforms[i];
            t.physicsQueued = false;
            PickUp(t);
        }
        movedTransforms.Clear();
        Flush();
    }

    /// <summary>Per-step body set-up: kinematic bodies get the velocity of their move, fast discrete ones a sweep.</summary>
    /// <remarks>Only the step runs this: a kinematic move consumed by an early <see cref="SyncTransforms"/> call
    /// would otherwise be taken as a stop before the step it was meant for.</remarks>
    void PrepareBodies()
    {
        float dt = stepDt;
        if (kinematicListStale)
        {
            kinematicListStale = false;
            kinematicBodies.Clear();
            for (int i = 0; i < bodies.Count; i++) if (bodies[i].isKinematic) kinematicBodies.Add(bodies[i]);
        }
        for (int i = 0; i < kinematicBodies.Count; i++)
        {
            var rb = kinematicBodies[i];
            if (rb.body != null) DriveKinematic(rb, rb.body, dt);
        }
        // Discrete bodies fast for their size this step get swept, so they do not tunnel.
        var active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (!InsideWorld(body)) HoldAtTheEdge(body);
            if (body.Tag is not Rigidbody rb || rb.isKinematic || rb.collisionDetectionMode != CollisionDetectionMode.Discrete) continue;
            var v = body.Velocity;
            bool fast = v.LengthSquared() * dt * dt > 0.0625f * rb.minExtent * rb.minExtent;
            if (body.EnableCcd != fast) body.EnableCcd = fast;
        }
    }

    /// <summary>How far from the origin a body may be, and how fast it may move: past these the solver's sums
    /// overflow into NaN, which crashes the step.</summary>
    public const float WorldLimit = 100_000f, SpeedLimit = 10_000f;
    /// <summary>Bodies already reported as held at the edge, so the log says it once.</summary>
    readonly HashSet<RigidBody> heldAtTheEdge = new();

    static bool Sane(JVector v, float limit) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    static bool InsideWorld(RigidBody body) =>
        Sane(body.Position, WorldLimit) && Sane(body.Velocity, SpeedLimit) && Sane(body.AngularVelocity, SpeedLimit);

    static float Clamp(float x, float limit) => float.IsNaN(x) ? 0f : Math.Clamp(x, -limit, limit);

    /// <summary>A body that left the world (or whose numbers did) is stopped at the world's edge; the game's own
    /// fall and repair rules take it from there.</summary>
    void HoldAtTheEdge(RigidBody body)
    {
        var p = body.Position;
        const float edge = WorldLimit * 0.99f;
        body.Position = new JVector(Clamp(p.X, edge), Clamp(p.Y, edge), Clamp(p.Z, edge));
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (!float.IsFinite(body.Orientation.W) || !float.IsFinite(body.Orientation.X)) body.Orientation = JQuaternion.Identity;
        if (!heldAtTheEdge.Add(body)) return;
        string name = body.Tag is Rigidbody rb && EngineObject.Alive(rb) ? rb.gameObject.name : "a body";
        Debug.LogWarning($"Physics: {name} left the world at ({p.X}, {p.Y}, {p.Z}); held at its edge");
    }

    void Watch(Transform t) => t.physicsWorld = this;

    /// <summary>Called by a watched transform on its first write since the last pick-up.</summary>
    internal void TransformMoved(Transform t)
    {
        if (disposed) { t.physicsWorld = null; return; }
        t.physicsQueued = true;
        movedTransforms.Add(t);
    }

    /// <summary>Brings the bodies and colliders on one moved transform in line with it.</summary>
    void PickUp(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Rigidbody rb)
            {
                if (rb.world != this || rb.body == null || t.version == rb.syncedVersion) continue;
                if (rb.isKinematic)
                {
                    rb.kinematicTargetPosition = t.position;
                    rb.kinematicTargetRotation = t.rotation;
                    rb.hasKinematicTarget = true;
                    rb.syncedVersion = t.version;
                }
                else Teleport(rb);
            }
            else if (comps[i] is Collider c && c.world == this && c.triggerShape == null && t.version != c.syncedVersion)
            {
                if (c.staticBody is { } b)
                {
                    c.syncedVersion = t.version;
                    if (Collider.Abs(t.lossyScale) != c.builtScale) { MarkDirty(c); continue; }
                    b.Position = t.position.ToJ();
                    b.Orientation = t.rotation.ToJ();
                }
                else if (c.host is { body: not null } host && host.world == this)
                {
                    c.syncedVersion = t.version;
                    var bt = host.transform;
                    if (bt == t) continue;
                    var inv = Quaternion.Conjugate(bt.rotation);
                    var rel = Vector3.Transform(t.position - bt.position, inv);
                    var relRot = inv * t.rotation;
                    if (Vector3.DistanceSquared(rel, c.relPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(relRot, c.relRotation)) < 0.999999f
                        || Collider.Abs(t.lossyScale) != c.builtScale)
                        RequestRebuild(host);
                }
            }
        }
    }

    static void DriveKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        if (rb.hasKinematicTarget)
        {
            rb.hasKinematicTarget = false;
            rb.drivenLastStep = true;
            var targetRot = Quaternion.Normalize(rb.kinematicTargetRotation);
            var targetCom = rb.kinematicTargetPosition + Vector3.Transform(rb.centerOfMass, targetRot);
            var v = (targetCom - body.Position.ToNumerics()) / dt;
            var dq = targetRot * Quaternion.Conjugate(body.Orientation.ToNumerics());
            if (dq.W < 0f) dq = -dq;
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            float s = axis.Length();
            var w = s > 1e-7f ? axis / s * (2f * MathF.Atan2(s, dq.W) / dt) : Vector3.Zero;
            body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
            if (v != Vector3.Zero || w != Vector3.Zero) body.SetActivationState(true);
        }
        else if (rb.drivenLastStep)
        {
            rb.drivenLastStep = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
    }

    void OnPreSubStep(TimeStep ts) => RunSubstep(ts.SubstepDt);

    void RunSubstep(float h)
    {
        inSubstep = true;
        substepDt = h;
        var handlers = settings.substepHandlers;
        int n = handlers.Count;
        if (n > 0)
        {
            if (handlerBuffer.Length < n) handlerBuffer = new IPhysicsSubstepHandler[Math.Max(n, handlerBuffer.Length * 2)];
            handlers.CopyTo(handlerBuffer);
            for (int i = 0; i < n; i++)
            {
                var handler = handlerBuffer[i];
                handlerBuffer[i] = null!;
                if (handler is Behaviour { isActiveAndEnabled: false }) continue;
                try { handler.OnPhysicsSubstep(h); }
                catch (Exception e)
                {
                    if (handler is Component c) Runtime.ReportCallbackException(c, nameof(IPhysicsSubstepHandler.OnPhysicsSubstep), e);
                    else Debug.LogError($"Exception in {handler.GetType().Name}.OnPhysicsSubstep: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        for (int i = 0; i < forcedBodies.Count; i++)
        {
            var rb = forcedBodies[i];
            if (rb.body is { IsActive: true }) rb.ApplyPendingForces(h);
        }
        var dv = (gravityStep * h).ToJ();
        if (dv != JVector.Zero)
        {
            var active = world.RigidBodies.Active;
            for (int i = 0; i < active.Length; i++)
            {
                var body = active[i];
                if (body.Tag is not Rigidbody { useGravity: true } rb || body.MotionType != MotionType.Dynamic) continue;
                // Straight into the body data: the velocity setter would count as a wake-up and keep resting bodies awake.
                ref var data = ref body.Data;
                data.Velocity += (rb.constraints & RigidbodyConstraints.FreezePosition) == 0 ? dv : Masked(dv, rb.constraints);
            }
        }
        inSubstep = false;
    }

    static JVector Masked(JVector v, RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    void WritePoses()
    {
        // Nothing moved this step and nothing stopped moving: every transform already holds its body's pose.
        if (!anyWasActive && world.RigidBodies.ActiveCount == 0) return;
        bool any = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            bool active = body.IsActive;
            if (!active && !rb.wasActive) continue;
            rb.wasActive = active;
            any |= active;
            if (body.MotionType == MotionType.Dynamic)
            {
                var w = body.AngularVelocity;
                float max = rb.maxAngularVelocity;
                float w2 = w.LengthSquared();
                if (w2 > max * max) body.AngularVelocity = w * (max / MathF.Sqrt(w2));
            }
            var rot = body.Orientation.ToNumerics();
            var t = rb.transform;
            t.SetPositionAndRotation(body.Position.ToNumerics() - Vector3.Transform(rb.centerOfMass, rot), rot);
            rb.syncedVersion = t.version;
            MarkCollidersSynced(rb);
        }
        anyWasActive = any;
    }

    static void MarkCollidersSynced(Rigidbody rb)
    {
        var cs = rb.colliders;
        for (int k = 0; k < cs.Count; k++) cs[k].syncedVersion = cs[k].transform.version;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var rb in bodies) { rb.world = null; rb.body = null; rb.colliders.Clear(); rb.triggers.Clear(); }
        foreach (var c in staticColliders) { c.world = null; c.staticBody = null; c.shapes.Clear(); }
        foreach (var c in triggerColliders) { c.world = null; c.triggerShape = null; }
        foreach (var c in dirtyColliders) { c.world = null; c.dirty = false; }
        foreach (var t in movedTransforms) { t.physicsQueued = false; t.physicsWorld = null; }
        movedTransforms.Clear();
        bodies.Clear(); staticColliders.Clear(); triggerColliders.Clear(); dirtyColliders.Clear();
        world.Dispose();
    }

    /// <summary>Layer matrix and ignored collider pairs, installed only while any is set.</summary>
    sealed class LayerFilter : IBroadPhaseFilter
    {
        readonly PhysicsSettings settings;
        public LayerFilter(PhysicsSettings settings) => this.settings = settings;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = Collider.OwnerOf(proxyA);
            var b = Collider.OwnerOf(proxyB);
            if (a == null || b == null) return true;
            return settings.Allows(a, b);
        }
    }
}
