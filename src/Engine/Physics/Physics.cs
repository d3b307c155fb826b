using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Physics settings of one running game (kept per runtime, never in statics).</summary>
internal sealed class PhysicsSettings
{
    public Vector3 gravity = new(0f, -9.81f, 0f);
    public int substeps = 4;
    public int solverIterations = 6;
    public int relaxIterations = 4;
    public bool queriesHitTriggers;
    public bool debugDraw;
    public float sleepThreshold = 0.1f;
    /// <summary>Bit b of row a set: layers a and b do not collide.</summary>
    public readonly int[] ignoredLayers = new int[32];
    public readonly HashSet<long> ignoredPairs = new();
    /// <summary>Bumped when the collision filter changes, so worlds can reinstall theirs.</summary>
    public int filterVersion;
    public int nextColliderId;
    public readonly List<IPhysicsSubstepHandler> substepHandlers = new();

    public bool HasFilters
    {
        get
        {
            if (ignoredPairs.Count > 0) return true;
            for (int i = 0; i < 32; i++) if (ignoredLayers[i] != 0) return true;
            return false;
        }
    }

    /// <summary>Whether the layer matrix and the ignored pairs let two colliders touch.</summary>
    public bool Allows(Collider a, Collider b)
    {
        if ((ignoredLayers[a.gameObject.layer & 31] & (1 << (b.gameObject.layer & 31))) != 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(Physics.PairKey(a.id, b.id));
    }

    public static PhysicsSettings Of(Runtime r)
    {
        var s = r.GetService<PhysicsSettings>();
        if (s == null) { s = new PhysicsSettings(); r.SetService(s); }
        return s;
    }
}

/// <summary>Global physics settings and scene queries on the active scene's physics world.</summary>
/// <remarks>Queries see colliders as of the last physics step plus colliders added since; call
/// <see cref="SyncTransforms"/> to make moved transforms visible before the next step.</remarks>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static PhysicsSettings Settings => PhysicsSettings.Of(Runtime.Current);
    static PhysicsWorld? World => Runtime.Current.ActiveScene.physicsWorld;

    /// <summary>For a scene builder's last steps: puts the static colliders of the scene being built into its physics
    /// world ahead of its activation, where a large level's triangles would otherwise hold up the frame that swaps it
    /// in (well over 100 ms). With a real clock it yields the share done after each slice of
    /// <see cref="PrepareSliceSeconds"/>, so the loading bar moves; headless it does all at once without yielding.</summary>
    /// <remarks>Outside an asynchronous scene build (a scene that is already active, or one loaded in a single frame) it
    /// does nothing: colliders there register as they are enabled. What the activation leaves switched off is taken out again as the scene is swapped in.</remarks>
    public static IEnumerator<float> PrepareColliders()
    {
        var runtime = Runtime.Current;
        var scene = runtime.buildingScene;
        // A plain load builds and swaps in one frame: preparing there gains nothing and only keeps the new colliders
        // alive beside the old scene.
        if (scene == null || !PrepareBeforeActivation(runtime) || !SceneManager.BuildingAsynchronously(runtime)) yield break;
        var list = PhysicsWorld.StaticCollidersToPrepare(scene);
        if (list.Count == 0) yield break;
        var world = scene.Physics;
        var clock = runtime.realClock;
        double start = clock?.Invoke() ?? 0;
        for (int i = 0; i < list.Count; i++)
        {
            world.Prepare(list[i]);
            if (clock != null && i + 1 < list.Count && clock() - start >= PrepareSliceSeconds)
            {
                yield return (i + 1f) / list.Count;
                start = clock();
            }
        }
    }

    /// <summary>Real seconds of collider preparation between two yields: well over a frame's build share, as each
    /// loading frame also costs its drawing and its wait for the frame pace (with 20 ms slices the first load of a
    /// process, which prepares at a third of the later speed, spent twice as long under the bar); the bar still moves
    /// at 20 frames a second.</summary>
    public const double PrepareSliceSeconds = 0.04;

    sealed class NoPreparation { }

    /// <summary>Off: a loaded scene's static colliders all go into its world at the swap (the bench compares).</summary>
    internal static bool PrepareBeforeActivation(Runtime runtime) => runtime.GetService<NoPreparation>() == null;
    internal static void SetPrepareBeforeActivation(Runtime runtime, bool on) => runtime.SetService(on ? null : new NoPreparation());

    /// <summary>Gravity of every physics world; setting it wakes all bodies.</summary>
    public static Vector3 gravity
    {
        get => Settings.gravity;
        set
        {
            Settings.gravity = value;
            World?.OnGravityChanged();
        }
    }

    /// <summary>Sub-steps per fixed step (at least 1).</summary>
    public static int substeps
    {
        get => Settings.substeps;
        set => Settings.substeps = Math.Max(1, value);
    }

    public static int defaultSolverIterations
    {
        get => Settings.solverIterations;
        set => Settings.solverIterations = Math.Max(1, value);
    }

    /// <summary>Whether queries using <see cref="QueryTriggerInteraction.UseGlobal"/> hit trigger colliders. Off by default.</summary>
    public static bool queriesHitTriggers { get => Settings.queriesHitTriggers; set => Settings.queriesHitTriggers = value; }

    /// <summary>Collects collider outlines after each step into <see cref="debugLines"/>. Off by default.</summary>
    public static bool debugDraw { get => Settings.debugDraw; set => Settings.debugDraw = value; }

    /// <summary>The outlines of the last step while <see cref="debugDraw"/> is on.</summary>
    public static IReadOnlyList<PhysicsDebugLine> debugLines => World?.debugLines ?? (IReadOnlyList<PhysicsDebugLine>)Array.Empty<PhysicsDebugLine>();

    /// <summary>Registers code to run on every sub-step; see <see cref="IPhysicsSubstepHandler"/>.</summary>
    public static void AddSubstepHandler(IPhysicsSubstepHandler handler)
    {
        var list = Settings.substepHandlers;
        if (!list.Contains(handler)) list.Add(handler);
    }

    public static void RemoveSubstepHandler(IPhysicsSubstepHandler handler) => Settings.substepHandlers.Remove(handler);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31");
        var s = Settings;
        if (ignore) { s.ignoredLayers[layer1] |= 1 << layer2; s.ignoredLayers[layer2] |= 1 << layer1; }
        else { s.ignoredLayers[layer1] &= ~(1 << layer2); s.ignoredLayers[layer2] &= ~(1 << layer1); }
        s.filterVersion++;
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => (Settings.ignoredLayers[layer1] & (1 << layer2)) != 0;

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        var s = Settings;
        long key = PairKey(collider1.EnsureId(s), collider2.EnsureId(s));
        if (ignore ? s.ignoredPairs.Add(key) : s.ignoredPairs.Remove(key)) s.filterVersion++;
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
    {
        var s = Settings;
        return s.ignoredPairs.Contains(PairKey(collider1.EnsureId(s), collider2.EnsureId(s)));
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Pushes moved transforms into the physics world now instead of at the next step.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();

    // Ray casts -----------------------------------------------------------------------------------------------

    /// <summary>Casts a ray and reports the nearest hit.</summary>
    /// <param name="ignore">A body whose colliders the ray passes through (a car's own wheel rays).</param>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Rigidbody? ignore = null)
    {
        hitInfo = default;
        var w = World;
        return w != null && w.Raycast(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), ignore, out hitInfo);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        return Raycast(start, d, out hitInfo, d.Length(), layerMask, queryTriggerInteraction);
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null) return Array.Empty<RaycastHit>();
        var list = new List<RaycastHit>();
        w.RaycastAll(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), list);
        return list.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's buffer; returns the number of hits stored.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        return w == null ? 0 : w.RaycastInto(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), results);
    }

    /// <summary>Sweeps a sphere along a ray and reports the first collider it touches.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Rigidbody? ignore = null)
    {
        hitInfo = default;
        var w = World;
        return w != null && w.SphereCast(origin, radius, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), ignore, out hitInfo);
    }

    /// <summary>Every collider overlapping the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null) return Array.Empty<Collider>();
        var list = new List<Collider>();
        w.Overlap(PhysicsWorld.QueryShape.Sphere(radius), position, Quaternion.Identity, layerMask, HitTriggers(queryTriggerInteraction), list);
        return list.ToArray();
    }

    /// <summary>Like <see cref="OverlapSphere"/> into a caller's list (cleared first); returns the number found.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        var w = World;
        if (w == null) return 0;
        w.Overlap(w.SphereQuery(radius), position, Quaternion.Identity, layerMask, HitTriggers(queryTriggerInteraction), results);
        return results.Count;
    }

    /// <summary>Every collider overlapping the box given by centre, half extents and rotation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w == null) return Array.Empty<Collider>();
        var list = new List<Collider>();
        w.Overlap(PhysicsWorld.QueryShape.Box(halfExtents), center, orientation, layerMask, HitTriggers(queryTriggerInteraction), list);
        return list.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    static bool HitTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => Settings.queriesHitTriggers,
    };
}

