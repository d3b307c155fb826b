using System.Numerics;
using Stuntfield.Content.Zones;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;

namespace Stuntfield.Cameras;

/// <summary>On the level camera: tells the follow cameras where the water surfaces are, so the lens stays on the
/// car's side of one and close under water, and while the lens is under water swaps the level's haze for a short
/// green-blue one, so the car and the surface above it read through the water.</summary>
public sealed class UnderwaterView : Behaviour
{
    public static readonly Color WaterHaze = Color.Hex("#1F6F8B");
    /// <summary>Haze under water: clear up to the car, thick well past it.</summary>
    public const float HazeStart = 2f, HazeEnd = 38f;

    readonly List<(Transform at, Vector2 half)> surfaces = new();
    float nextScan;
    bool hazed;
    (bool on, FogMode mode, Color colour, float start, float end) saved;

    public bool underwater => hazed;

    protected override void Start()
    {
        if (GetComponent<OrbitCamera>() is { } orbit) orbit.surfaceAt = SurfaceAt;
        if (GetComponent<SmoothFollow>() is { } follow) follow.surfaceAt = SurfaceAt;
    }

    /// <summary>Height of the water surface over a point, or null where no water lies under or over it.</summary>
    public float? SurfaceAt(Vector3 point)
    {
        Scan();
        float? best = null;
        foreach (var (at, half) in surfaces)
        {
            if (at == null || at.IsDestroyed) continue;
            var local = VectorUtil.Rotate(Quaternion.Inverse(at.rotation), point - at.position);
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Y) continue;
            // Of stacked surfaces (a pool over the sea), the one nearest the point.
            float y = at.position.Y;
            if (best is not float b || MathF.Abs(point.Y - y) < MathF.Abs(point.Y - b)) best = y;
        }
        return best;
    }

    /// <summary>The level's water surfaces, looked for again now and then (pools are built with the track).</summary>
    void Scan()
    {
        if (Time.unscaledTime < nextScan) return;
        nextScan = Time.unscaledTime + 2f;
        surfaces.Clear();
        foreach (var water in WaterBasic.awakeSurfaces)
            if (!water.IsDestroyed && water.GetComponent<BoxCollider>() is { } box)
                surfaces.Add((water.transform, new Vector2(box.size.X / 2f, box.size.Z / 2f)));
    }

    protected override void LateUpdate()
    {
        var p = transform.position;
        bool under = SurfaceAt(p) is float s && p.Y < s;
        if (under == hazed) return;
        hazed = under;
        if (under)
        {
            saved = (RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogColor, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogColor = WaterHaze;
            RenderSettings.fogStartDistance = HazeStart;
            RenderSettings.fogEndDistance = HazeEnd;
        }
        else Restore();
    }

    void Restore()
    {
        (RenderSettings.fog, RenderSettings.fogMode, RenderSettings.fogColor, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance) = saved;
    }

    protected override void OnDisable()
    {
        if (hazed) { hazed = false; Restore(); }
    }
}
