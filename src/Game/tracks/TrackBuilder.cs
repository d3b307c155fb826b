using System.Numerics;
using Stuntfield.Content.Course;
using Stuntfield.Content.Zones;
using Stuntfield.Engine;
using Stuntfield.Worlds;

namespace Stuntfield.Tracks;

/// <summary>What the track builder made of a level: the objects the career level scene wires to its controller,
/// spawner, HUD and autopilot.</summary>
public sealed class BuiltTrack
{
    /// <summary>False when the level file is unsound (see <see cref="TrackBuilder.Load"/>); <see cref="error"/> then names
    /// the file and field and nothing else is set.</summary>
    public bool ok = true;
    public string error = "";
    public GameObject? root;
    public TrackLayout? layout;
    /// <summary>Carries the sixteen spawn points as child transforms, index = "CarSelected".</summary>
    public StartPlatForm? startPlatform;
    public EndPoint? endPoint;
    /// <summary>Rings and checkpoint gates in track order.</summary>
    public List<Transform> checkpoints = new();
    public List<PickUp> rings = new();
    /// <summary>The road's centre line from the platform edge through the finish into the run-out, about a metre apart.</summary>
    public List<Vector3> centerLine = new();
    /// <summary>Per centre-line point, the speed a driver must keep there (run-ups to gaps and loops), m/s.</summary>
    public List<float> centerLineMinSpeeds = new();
    /// <summary>Per centre-line point, the speed a driver must not pass there (turns, loop entries, jumps that
    /// would overshoot their landing), m/s.</summary>
    public List<float> centerLineMaxSpeeds = new();
    /// <summary>Per centre-line point, what the road does there (loop, air, tunnel ...).</summary>
    public List<TrackFlags> centerLineFlags = new();
    public List<Transform> respawnPoints = new();
    /// <summary>Race start: [0] the player, [1..3] the opponents.</summary>
    public List<Transform> raceGrid = new();
    public bool isRace;
    public int opponents;
    public float timeLimit;
    public bool isTimeMode;
    public WaterBasic? water;
    public LevelStatus? failVolume;
    public HeadToHeadRace? race;
    public RaceStandings? standings;

    public static BuiltTrack Failure(string message) => new() { ok = false, error = message };
}

/// <summary>Turns a level and its layout into scene objects: road meshes and colliders, rails, tunnels, water or a
/// failure volume, the start platform, the finish gate, rings, traps, zones, breakables, pooled props, gravity
/// sections, the race start and scenery.</summary>
public static partial class TrackBuilder
{
    public const float RoadThickness = 0.8f;
    public const float RailHeight = 1.1f, RailWidth = 0.5f;
    public const float TunnelHeight = 7.5f;

    /// <summary>Loads level <paramref name="number"/> of the set <paramref name="mode"/> and builds it; a bad file
    /// gives a failure naming the file and field.</summary>
    public static BuiltTrack Load(LevelCatalogue catalogue, string mode, int number, Transform parent)
    {
        var result = catalogue.Load(mode, number);
        if (!result.Ok) return BuiltTrack.Failure(result.ToString());
        return Build(result.Level!, result.Layout!, parent);
    }

    /// <summary>Builds the level under <paramref name="parent"/>.</summary>
    /// <remarks>The reader and validator turn every fault of a level file into a failure naming file and field, so a
    /// level that reaches the builder is sound: an exception here is a fault of the builder and is not caught.</remarks>
    public static BuiltTrack Build(LevelData level, TrackLayout layout, Transform parent)
    {
        BuiltTrack? result = null;
        var steps = Steps(level, layout, parent, b => result = b);
        while (steps.MoveNext()) { }
        return result!;
    }

    /// <summary>Builds the level one stage at a time, yielding the share of the work done (0..1) after each, so a
    /// loading screen can show real progress; <paramref name="done"/> receives the result at the end.</summary>
    public static IEnumerator<float> Steps(LevelData level, TrackLayout layout, Transform parent, Action<BuiltTrack> done)
    {
        var root = new GameObject("Track " + level.Name);
        root.transform.SetParent(parent, false);
        var ctx = new Context(level, layout, root);
        var built = new BuiltTrack
        {
            root = root, layout = layout, isRace = level.Race, opponents = level.Race ? Math.Clamp(level.Opponents, 0, 3) : 0,
            timeLimit = level.TimeLimit, isTimeMode = level.IsTimeMode,
        };
        var stages = new Action[]
        {
            () => Environment(ctx),
            () => Road(ctx),
            () => { Platform(ctx, built); Finish(ctx, built); Respawns(ctx, built); },
            () => Ground(ctx, built),
            () => Features(ctx, built),
            () => { Scenery(ctx); SetPieceScenery(ctx); },
            () => CentreLine(ctx, built),
            () => { if (built.isRace) Race(ctx, built); },
            () =>
            {
                var pacer = root.AddComponent<TrackPacer>();
                pacer.track = built;
                StaticBatcher.Combine(ctx.Static);
            },
        };
        for (int i = 0; i < stages.Length; i++)
        {
            stages[i]();
            yield return (i + 1f) / stages.Length;
        }
        done(built);
    }

    /// <summary>The shared state of one build: the level, its layout, the parents and the materials.</summary>
    sealed class Context
    {
        public readonly LevelData Level;
        public readonly TrackLayout Layout;
        public readonly GameObject Root, Static, Props, Moving;
        public readonly TrackMaterials M;
        public readonly Random Random;
        public readonly SetWorld World;
        public readonly WorldSky Sky;
        public readonly Color SkyTop, SkyHorizon;
        /// <summary>Bench only: the holder of the road's pieces drawn fine (see <see cref="keepFineRoadBatches"/>).</summary>
        public GameObject? FineRoads;

        public Context(LevelData level, TrackLayout layout, GameObject root)
        {
            Level = level;
            Layout = layout;
            Root = root;
            Static = Child(root, "Static Scenery", true);
            Props = Child(root, "Props", false);
            Moving = Child(root, "Features", false);
            World = SetWorld.For(level.Mode);
            (Sky, SkyTop, SkyHorizon) = World.SkyOf(level.Environment, level.Number);
            M = new TrackMaterials(World, Sky);
            Random = new Random(level.Number * 7919 + level.Mode.Length);
        }
    }

    static GameObject Child(GameObject parent, string name, bool isStatic)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>A drawn object under <paramref name="parent"/> at a world pose.</summary>
    static GameObject Solid(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, bool isStatic = false)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        go.transform.SetParent(parent.transform, false);
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    static T Trigger<T>(GameObject go, Vector3 size, Vector3 center = default) where T : Collider, new()
    {
        var c = go.AddComponent<T>();
        if (c is BoxCollider box) { box.size = size; box.center = center; }
        else if (c is SphereCollider sphere) { sphere.radius = size.X; sphere.center = center; }
        c.isTrigger = true;
        return c;
    }

    static void MeshCollide(GameObject go, Mesh mesh)
    {
        var mc = go.AddComponent<MeshCollider>();
        mc.SetMesh(mesh.vertices, mesh.triangles);
    }

    static GameObject Marker(GameObject parent, string name, Pose pose)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        return go;
    }

    static void Respawns(Context ctx, BuiltTrack built)
    {
        var holder = Child(ctx.Root, "Respawn Points", false);
        for (int i = 0; i < ctx.Layout.RespawnPoints.Count; i++)
            built.respawnPoints.Add(Marker(holder, "Respawn " + i, ctx.Layout.RespawnPoints[i]).transform);
    }

    /// <summary>The autopilot's line: the centre line, then on through the run-out beyond the finish gate.</summary>
    static void CentreLine(Context ctx, BuiltTrack built)
    {
        var layout = ctx.Layout;
        var speeds = new float[layout.Samples.Count];
        foreach (var span in layout.Spans)
        {
            if (span.MinSpeed <= 0f) continue;
            // Hold the needed speed over the run-up as well, so the driver arrives fast enough.
            int from = Math.Max(0, span.FirstSample - 25);
            int to = span.Kind == SegmentKind.Gap ? span.FirstSample : span.LastSample;
            for (int i = from; i <= to; i++) speeds[i] = MathF.Max(speeds[i], span.MinSpeed);
        }
        var caps = new float[layout.Samples.Count];
        for (int i = 0; i < caps.Length; i++) caps[i] = layout.Spans[layout.Samples[i].Segment].MaxSpeed;
        foreach (var span in layout.Spans)
        {
            if (span.Kind != SegmentKind.Loop) continue;
            // Much faster than the loop needs and the suspension bottoms out at its foot.
            float entry = MathF.Sqrt(5f * Jump.Gravity * (ctx.Level.Segments[span.Segment].Radius ?? 10f)) * 1.3f;
            for (int i = Math.Max(0, span.FirstSample - 3); i <= span.FirstSample + 2 && i < caps.Length; i++) caps[i] = MathF.Min(caps[i], entry);
        }
        // A lead-in across the platform, so a car on any spawn point joins the line gently.
        var start = layout.StartPlatform;
        float half = ctx.Level.Start.Length / 2f;
        for (float d = -half; d < half - 0.5f; d += 2f) Point(built, start.Position + start.Forward * d, 0f, 15f, TrackFlags.None);
        for (int i = 0; i < layout.Samples.Count; i++) Point(built, layout.Samples[i].Position, speeds[i], caps[i], layout.Samples[i].Flags);
        var end = layout.FinishPose;
        float runout = ctx.Level.Finish.Runout;
        for (float d = 2f; d <= runout - 6f; d += 2f) Point(built, end.Position + end.Forward * d, 0f, TrackLayout.TopSpeed, TrackFlags.None);
    }

    static void Point(BuiltTrack built, Vector3 p, float min, float max, TrackFlags flags)
    {
        built.centerLineFlags.Add(flags);
        built.centerLine.Add(p);
        built.centerLineMinSpeeds.Add(min);
        built.centerLineMaxSpeeds.Add(max);
    }
}
