using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Content.Course;

namespace Stuntfield.FreeRoam;

/// <summary>Marks on the minimap camera's own layer: every mission zone while free roaming, the next checkpoint
/// while a course runs. A mark beyond the map's edge sits on its rim, in its direction.</summary>
/// <remarks>Runs after the minimap has followed the car (it is created after it), so the marks sit on this frame's map.</remarks>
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
    Material? zoneMat, checkMat;

    /// <summary>Where the next checkpoint's mark is (tests); null when none is shown.</summary>
    public Vector3? checkpointMark => checkpoint is { activeSelf: true } ? checkpoint.transform.position : null;
    public int zoneMarksShown => zones.Count(z => z.mark.activeSelf);

    /// <summary>The minimap camera the marks are drawn for; found at start.</summary>
    public Transform? map;

    protected override void Start()
    {
        map ??= FindObjectOfType<Hud.Minimap>()?.transform;
        // The player's view never shows the marks.
        if (Camera.main is { } main) main.cullingMask &= ~(1 << Layer);
        float fov = map?.gameObject.GetComponent<Camera>()?.fieldOfView ?? 40f;
        float half = depth * MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        rim = half * rimShare;
        size = half * sizeShare;
        zoneMat = new Material("Zone Mark", MaterialKind.Unlit, ZoneColor);
        checkMat = new Material("Checkpoint Mark", MaterialKind.Unlit, CheckpointColor);
        foreach (var z in FindObjectsOfType<StartMission>(true)) zones.Add((z, Mark("Zone Mark " + z.gameObject.name, zoneMat)));
        checkpoint = Mark("Checkpoint Mark", checkMat);
    }

    GameObject Mark(string name, Material mat)
    {
        var go = new GameObject(name) { layer = Layer };
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(size, 0.2f, 20, Color.white);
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
        var lm = GameObject.FindWithTag(CourseTrackers.Tag)?.GetComponent<LevelManager>();
        foreach (var (zone, mark) in zones)
        {
            bool show = lm == null && zone.gameObject.activeInHierarchy;
            mark.SetActive(show);
            if (show) Place(mark, zone.transform.position, centre);
        }
        GameObject? next = null;
        if (lm != null && lm.collectedRings < lm.ringsobject.Count) next = lm.ringsobject[lm.collectedRings];
        checkpoint?.SetActive(next != null);
        if (next != null && checkpoint != null) Place(checkpoint, next.transform.position, centre);
    }

    void Place(GameObject mark, Vector3 at, Vector3 centre)
    {
        var flat = new Vector2(at.X - centre.X, at.Z - centre.Z);
        if (flat.Length() > rim) flat = Vector2.Normalize(flat) * rim;
        mark.transform.position = new Vector3(centre.X + flat.X, centre.Y - depth, centre.Z + flat.Y);
    }
}
