/*
 * Draws the skid marks and smoke a car leaves while its wheels slide. Per frame, a wheel that was
 * already sliding on the previous frame adds one flat quad between its old and new contact points,
 * and the number of sliding wheels sets how much smoke is emitted. The quads go into a fixed-size
 * ring shared by the scene's cars, where new marks overwrite the oldest. They are collected in
 * arrays first and sent to the mesh together.
 */
using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>Skid marks and tyre smoke for the wheels of one car while they slide.</summary>
public sealed class TyreEffects : Behaviour
{
    public float markWidth = 0.26f;
    /// <summary>Smoke puffs per second per sliding wheel.</summary>
    public float smokeRate = 28f;

    VehicleController? car;
    ParticleSystem? smoke;
    Vector3[] lastPoint = Array.Empty<Vector3>();
    bool[] wasSliding = Array.Empty<bool>();
    /// <summary>
    /// Puffs owed but not yet emitted, fractions included. Two wheels at 28 puffs per second owe
    /// 0.93 in a 1/60 s frame, so nothing is emitted; the next frame reaches 1.87, emits one and
    /// keeps 0.87.
    /// </summary>
    float smokeDebt;
    SkidMarks? marks;

    protected internal override void Awake()
    {
        car = GetComponent<VehicleController>();
        var go = new GameObject("TyreSmoke");
        go.transform.SetParent(transform, false);
        smoke = ParticleSystem.Create(go, ParticlePreset.Smoke);
        smoke.loop = false;
        smoke.playOnAwake = false;
        smoke.emissionRate = 0f;
        smoke.Stop();
        // Sizes the particle buffer now, not at the first slide mid-race.
        smoke.Emit(0);
    }

    protected internal override void OnCloned()
    {
        // Empty arrays make the clone's next LateUpdate allocate its own with wasSliding cleared,
        // so its first mark does not start at a point the source car touched.
        lastPoint = Array.Empty<Vector3>();
        wasSliding = Array.Empty<bool>();
    }

    protected internal override void LateUpdate()
    {
        var c = car;
        if (c == null) return;
        var wheels = c.wheels;
        if (lastPoint.Length != wheels.Count)
        {
            lastPoint = new Vector3[wheels.Count];
            wasSliding = new bool[wheels.Count];
        }
        if (marks == null || marks.IsDestroyed) marks = SkidMarks.ForScene();
        int sliding = 0;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            bool slide = w.isGrounded && w.isSliding && c.speed > 2f;
            // Lifted 2 cm off the surface so the mark does not flicker against the road.
            var at = w.contactPoint + w.contactNormal * 0.02f;
            if (slide)
            {
                sliding++;
                if (wasSliding[i]) marks.AddSegment(lastPoint[i], at, w.contactNormal, markWidth);
                if (smoke != null && Time.deltaTime > 0f && i == sliding - 1) smoke.transform.position = at;
            }
            // Stored without a slide too, when the point may be stale because an airborne wheel
            // keeps its last contact; wasSliding stops a segment from starting there.
            lastPoint[i] = at;
            wasSliding[i] = slide;
        }
        if (smoke != null && sliding > 0)
        {
            smokeDebt += smokeRate * sliding * Time.deltaTime;
            int n = (int)smokeDebt;
            if (n > 0) { smoke.Emit(n); smokeDebt -= n; }
        }
    }
}

/// <summary>One pooled trail mesh per scene holding every car's skid marks; the oldest marks are reused first.</summary>
public sealed class SkidMarks : Behaviour
{
    public const int MaxSegments = 1200;

    Mesh mesh = null!;
    Vector3[] vertices = null!;
    Color32[] colors = null!;
    int next;
    bool dirty;

    /// <summary>The scene's skid-mark mesh, created on first use.</summary>
    public static SkidMarks ForScene()
    {
        var existing = EngineObject.FindObjectOfType<SkidMarks>();
        if (existing != null) return existing;
        var go = new GameObject("SkidMarks");
        return go.AddComponent<SkidMarks>();
    }

    protected internal override void Awake()
    {
        // Unused quads have their corners at the origin and zero alpha, so they draw nothing. The
        // index list is built once: segment 5 owns vertices 20 to 23 and indices 30 to 35.
        vertices = new Vector3[MaxSegments * 4];
        colors = new Color32[MaxSegments * 4];
        var tris = new int[MaxSegments * 6];
        for (int i = 0; i < MaxSegments; i++)
        {
            int v = i * 4, t = i * 6;
            tris[t] = v; tris[t + 1] = v + 2; tris[t + 2] = v + 1;
            tris[t + 3] = v + 1; tris[t + 4] = v + 2; tris[t + 5] = v + 3;
        }
        mesh = new Mesh("SkidMarks");
        mesh.MarkDynamic();
        mesh.vertices = vertices;
        mesh.colors32 = colors;
        mesh.triangles = tris;
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        mesh.normals = normals;
        gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = gameObject.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Skid Marks", MaterialKind.Transparent, new Color(1f, 1f, 1f, 1f));
        r.shadowCastingMode = ShadowCastingMode.Off;
    }

    public int segmentCount { get; private set; }

    public void AddSegment(Vector3 from, Vector3 to, Vector3 normal, float width)
    {
        var d = to - from;
        // Steps under 1 cm give too little direction to build a quad from, and steps over 3 m
        // would draw a streak across a teleport.
        if (d.LengthSquared() < 1e-4f || d.LengthSquared() > 9f) return;
        var side = VectorUtil.SafeNormalize(Vector3.Cross(normal, d)) * (width * 0.5f);
        int v = next * 4;
        vertices[v] = from - side; vertices[v + 1] = from + side;
        vertices[v + 2] = to - side; vertices[v + 3] = to + side;
        var c = new Color32(20, 20, 22, 150);
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
        // After slot 1199 this returns to 0, while segmentCount stays at 1200.
        next = (next + 1) % MaxSegments;
        segmentCount = Math.Min(MaxSegments, segmentCount + 1);
        dirty = true;
    }

    protected internal override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        mesh.vertices = vertices;
        mesh.colors32 = colors;
        mesh.RecalculateBounds();
    }
}
