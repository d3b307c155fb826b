using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Content.Course;

namespace Stuntfield.FreeRoam;

/// <summary>Marks on the minimap camera's own layer: every mission zone while free roaming, in its mission type's
/// colour and shape, the next checkpoint while a course runs. A mark beyond the map's edge sits on its rim, in its
/// direction.</summary>
/// <remarks>Runs after the minimap has followed the car (it is created after it), so the marks sit on this frame's map.
/// The zone marks are drawn together as one mesh in their own colours (on a software rasteriser each draw of the map's
/// pass is dear); each mark's own object keeps its place, shape and material, with its renderer off.</remarks>
public sealed class MinimapMarks : Behaviour
{
    public const int Layer = Scenes.CityScene.MapMarkLayer;
    /// <summary>How far below the camera the marks float (over the roofs); their radius and the rim's distance from
    /// the centre follow from it and the camera's field of view, as shares of the map's radius.</summary>
    public float depth = Scenes.CityScene.MarkHeight, rimShare = 0.82f, sizeShare = 0.1f;
    float rim = 10f, size = 1.5f;
    public static readonly Color ZoneColor = Color.FromBytes(255, 120, 40), CheckpointColor = Color.FromBytes(255, 214, 40);

    readonly List<(StartMission zone, GameObject mark)> zones = new();
    GameObject? checkpoint;
    Material? checkMat;
    readonly Dictionary<int, Material> typeMats = new();
    /// <summary>Whether the zone marks are drawn as one mesh (the bench turns it off to compare with a draw each).</summary>
    public bool drawTogether = true;
    bool drawnTogether = true;
    GameObject? batch;
    Mesh? batchMesh;
    Vector3[] batchVertices = Array.Empty<Vector3>(), batchNormals = Array.Empty<Vector3>();
    Color32[] batchColours = Array.Empty<Color32>();
    int slotVertices;
    /// <summary>Each zone mark's triangles with unshared vertices, in its colour, and its mesh's bounds.</summary>
    sealed record MarkLook(Vector3[] vertices, Vector3[] normals, Color32[] colours, Bounds bounds);
    MarkLook[] looks = Array.Empty<MarkLook>();
    readonly List<(int zone, Vector3 at, float distance)> shown = new();
    /// <summary>The mark each slot of the batch holds and its place (zone -1: folded, unused; -2: not written yet).</summary>
    (int zone, Vector3 at)[] slots = Array.Empty<(int, Vector3)>();

    /// <summary>Corners of a zone's mark by mission type, seen from above: a square for destruction, a disc for a
    /// time trial, a triangle for a speed trap, a hexagon for a stunt; a type without its own shape gets a diamond.</summary>
    public static int MarkSides(int type) => type switch
    {
        Missions.Destruction => 4,
        Missions.TimeTrial => 20,
        MissionCatalogue.SpeedTrapType => 3,
        Missions.StuntType => 6,
        _ => 5,
    };

    /// <summary>The mark of a zone (tests).</summary>
    public GameObject? ZoneMark(StartMission zone) => zones.FirstOrDefault(z => z.zone == zone).mark;

    /// <summary>Where the next checkpoint's mark is (tests); null when none is shown.</summary>
    public Vector3? checkpointMark => checkpoint is { activeSelf: true } ? checkpoint.transform.position : null;
    public int zoneMarksShown => zones.Count(z => z.mark.activeSelf);

    /// <summary>The minimap camera the marks are drawn for; found at start.</summary>
    public Transform? map;
    /// <summary>Starts and clears the city's courses; found at start. Without one the running course is searched for.</summary>
    public MissionManager? missions;

    protected override void Start()
    {
        map ??= FindObjectOfType<Hud.Minimap>()?.transform;
        // The player's view never shows the marks.
        if (Camera.main is { } main) main.cullingMask &= ~(1 << Layer);
        float fov = map?.gameObject.GetComponent<Camera>()?.fieldOfView ?? 40f;
        float half = depth * MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        rim = half * rimShare;
        size = half * sizeShare;
        checkMat = new Material("Checkpoint Mark", MaterialKind.Unlit, CheckpointColor);
        var manager = missions ??= FindObjectOfType<MissionManager>(true);
        foreach (var z in FindObjectsOfType<StartMission>(true))
        {
            int type = TypeOf(manager, z);
            if (!typeMats.TryGetValue(type, out var mat))
                typeMats[type] = mat = new Material("Zone Mark " + type, MaterialKind.Unlit, type < 0 ? ZoneColor : MissionArt.Tint(type));
            zones.Add((z, Mark("Zone Mark " + z.gameObject.name, mat, type < 0 ? 20 : MarkSides(type))));
        }
        checkpoint = Mark("Checkpoint Mark", checkMat, 20);
        BuildBatch();
    }

    /// <summary>One mesh of a slot per zone mark, each slot as many triangles as the largest mark has, unshared
    /// vertices; a slot takes one shown mark's triangles in its colour, and unused triangles fold into a point.</summary>
    void BuildBatch()
    {
        if (zones.Count == 0) return;
        looks = new MarkLook[zones.Count];
        int slotTriangles = 0;
        for (int i = 0; i < zones.Count; i++)
        {
            var mark = zones[i].mark;
            var mesh = mark.GetComponent<MeshFilter>()!.sharedMesh!;
            var renderer = mark.GetComponent<MeshRenderer>()!;
            var tint = renderer.sharedMaterial!.color;
            renderer.enabled = false;
            var tris = mesh.triangles;
            var look = looks[i] = new MarkLook(new Vector3[tris.Length], new Vector3[tris.Length], new Color32[tris.Length], mesh.bounds);
            var colours = mesh.colors;
            for (int k = 0; k < tris.Length; k++)
            {
                look.vertices[k] = mesh.vertices[tris[k]];
                look.normals[k] = mesh.normals[tris[k]];
                look.colours[k] = tint * colours[tris[k]];
            }
            slotTriangles = Math.Max(slotTriangles, tris.Length / 3);
        }
        slotVertices = slotTriangles * 3;
        slots = new (int, Vector3)[zones.Count];
        Array.Fill(slots, (-2, Vector3.Zero));
        int n = slotVertices * zones.Count;
        batchVertices = new Vector3[n];
        batchNormals = new Vector3[n];
        batchColours = new Color32[n];
        var triangles = new int[n];
        for (int i = 0; i < n; i++) triangles[i] = i;
        batchMesh = new Mesh("Zone Marks");
        batchMesh.MarkDynamic();
        batchMesh.vertices = batchVertices;
        batchMesh.normals = batchNormals;
        batchMesh.uv = new Vector2[n];
        batchMesh.colors32 = batchColours;
        batchMesh.triangles = triangles;
        batch = new GameObject("Zone Marks") { layer = Layer };
        batch.AddComponent<MeshFilter>().sharedMesh = batchMesh;
        var r = batch.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Zone Marks", MaterialKind.Unlit, Color.white);
        r.shadowCastingMode = ShadowCastingMode.Off;
        batch.SetActive(false);
    }

    /// <summary>Writes the shown marks into the batch, nearest the map camera first, as their own draws would come
    /// (the marks lie in one plane, so where two overlap the one drawn first shows). Only slots whose mark or place
    /// changed are written; a slot left unused folds into a shown mark's place, and the bounds hold the shown marks.</summary>
    void UpdateBatch(Vector3 camera)
    {
        if (batch == null || batchMesh == null) return;
        if (drawTogether != drawnTogether)
        {
            drawnTogether = drawTogether;
            foreach (var (_, mark) in zones) mark.GetComponent<MeshRenderer>()!.enabled = !drawTogether;
            Array.Fill(slots, (-2, Vector3.Zero));
        }
        if (!drawTogether) { if (batch.activeSelf) batch.SetActive(false); return; }
        shown.Clear();
        for (int i = 0; i < zones.Count; i++)
        {
            var mark = zones[i].mark;
            if (!mark.activeSelf) continue;
            var at = mark.transform.position;
            shown.Add((i, at, Vector3.DistanceSquared(at + looks[i].bounds.center, camera)));
        }
        shown.Sort(nearestFirst);
        if (batch.activeSelf != shown.Count > 0) batch.SetActive(shown.Count > 0);
        if (shown.Count == 0) return;
        bool changed = false;
        var bounds = new Bounds(looks[shown[0].zone].bounds.center + shown[0].at, looks[shown[0].zone].bounds.size);
        for (int k = 0; k < slots.Length; k++)
        {
            var want = k < shown.Count ? (shown[k].zone, shown[k].at) : (-1, Vector3.Zero);
            if (k < shown.Count) bounds.Encapsulate(new Bounds(looks[want.Item1].bounds.center + want.Item2, looks[want.Item1].bounds.size));
            if (slots[k] == want || (want.Item1 < 0 && slots[k].zone == -1)) continue;
            slots[k] = want;
            changed = true;
            int first = k * slotVertices, used = 0;
            if (want.Item1 >= 0)
            {
                var look = looks[want.Item1];
                used = look.vertices.Length;
                for (int v = 0; v < used; v++) batchVertices[first + v] = look.vertices[v] + want.Item2;
                Array.Copy(look.normals, 0, batchNormals, first, used);
                Array.Copy(look.colours, 0, batchColours, first, used);
            }
            Array.Fill(batchVertices, shown[0].at, first + used, slotVertices - used);
        }
        if (!changed) return;
        batchMesh.vertices = batchVertices;
        batchMesh.normals = batchNormals;
        batchMesh.colors32 = batchColours;
        batchMesh.bounds = bounds;
    }

    static readonly Comparison<(int zone, Vector3 at, float distance)> nearestFirst =
        (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.zone.CompareTo(b.zone);

    static int TypeOf(MissionManager? manager, StartMission zone) =>
        manager != null && int.TryParse(zone.gameObject.name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i)
            && i >= 0 && i < manager.mission_.Count ? manager.mission_[i].missionType : -1;

    GameObject Mark(string name, Material mat, int sides)
    {
        var go = new GameObject(name) { layer = Layer };
        // A few corners read as a shape only when bigger than the disc.
        float radius = sides >= 20 ? size : size * 1.3f;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(radius, 0.2f, sides, Color.white);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        r.shadowCastingMode = ShadowCastingMode.Off;
        go.SetActive(false);
        return go;
    }

    /// <summary>The map camera's position (the marks' centre).</summary>
    public Vector3 centre => map?.position ?? transform.position;

    protected override void LateUpdate()
    {
        if (map == null) return;
        var centre = map.position;
        var lm = RunningCourse();
        foreach (var (zone, mark) in zones)
        {
            bool show = lm == null && zone.gameObject.activeInHierarchy;
            mark.SetActive(show);
            if (show) Place(mark, zone.transform.position, centre);
        }
        UpdateBatch(centre);
        GameObject? next = null;
        if (lm != null && lm.collectedRings < lm.ringsobject.Count) next = lm.ringsobject[lm.collectedRings];
        checkpoint?.SetActive(next != null);
        if (next != null && checkpoint != null) Place(checkpoint, next.transform.position, centre);
    }

    /// <summary>The course being run, if any. The mission manager holds the one it started, so the marks need not
    /// search the city's thousands of objects for the course's tag every frame.</summary>
    LevelManager? RunningCourse()
    {
        if (missions == null || missions.IsDestroyed) return GameObject.FindWithTag(CourseTrackers.Tag)?.GetComponent<LevelManager>();
        var lm = missions.levelmanager_;
        return lm != null && !lm.IsDestroyed && lm.gameObject.activeInHierarchy && lm.gameObject.CompareTag(CourseTrackers.Tag) ? lm : null;
    }

    void Place(GameObject mark, Vector3 at, Vector3 centre)
    {
        var flat = new Vector2(at.X - centre.X, at.Z - centre.Z);
        if (flat.Length() > rim) flat = Vector2.Normalize(flat) * rim;
        mark.transform.position = new Vector3(centre.X + flat.X, centre.Y - depth, centre.Z + flat.Y);
    }
}
