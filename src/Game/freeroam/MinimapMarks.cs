using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Content.Course;

namespace Stuntfield.FreeRoam;

/// <summary>Marks on the minimap camera's own layer: every mission zone while free roaming, the next checkpoint
/// while a course runs. A mark beyond the map's edge sits on its rim, in its direction.</summary>
public sealed class MinimapMarks : Behaviour
{
    public const int Layer = Scenes.CityScene.MapMarkLayer;
    /// <summary>How far below the camera the marks float, and how far from the centre the rim is.</summary>
    public float depth = Scenes.CityScene.MarkHeight, rim = 34f, size = 7f;
    public static readonly Color ZoneColor = Color.FromBytes(255, 120, 40), CheckpointColor = Color.FromBytes(255, 214, 40);

    readonly List<(StartMission zone, GameObject mark)> zones = new();
    GameObject? checkpoint;
    Material? zoneMat, checkMat;

    /// <summary>Where the next checkpoint's mark is (tests); null when none is shown.</summary>
    public Vector3? checkpointMark => checkpoint is { activeSelf: true } ? checkpoint.transform.position : null;
    public int zoneMarksShown => zones.Count(z => z.mark.activeSelf);

    protected override void Start()
    {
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

    protected override void LateUpdate()
    {
        var centre = transform.position;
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
