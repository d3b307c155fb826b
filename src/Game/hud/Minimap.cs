using System.Collections;
using Stuntfield.Engine;

namespace Stuntfield.Hud;

/// <summary>The minimap camera: hangs above the car at its own height, looking straight down, car heading up.</summary>
/// <remarks>It asks for its view only while its display is shown and at most every <see cref="renderInterval"/>
/// frames, without shadows: on a software rasteriser a second scene pass is dear. The view is drawn inside the frame's
/// drawing, where its submission fills the wait for the frame's shadow map.</remarks>
public sealed class Minimap : Behaviour
{
    public Transform? player;
    /// <summary>The camera drawing the map into its target texture; none: the camera on this object.</summary>
    public Camera? view;
    /// <summary>The HUD element showing the map; while it is hidden the map is not drawn.</summary>
    public GameObject? display;
    public int renderInterval = 2;
    /// <summary>On: the map is drawn inside the frame's drawing, where its submission overlaps the wait for the
    /// frame's shadow map; off: now, in this LateUpdate (the bench compares both).</summary>
    public bool drawWithFrame = true;
    /// <summary>How far below the camera the map reaches, whatever the quality level's draw distance.</summary>
    public float viewDepth = 160f;
    /// <summary>Frames the map has been drawn (diagnostics and tests).</summary>
    public int renderCount { get; private set; }

    protected override void Start()
    {
        view ??= GetComponent<Camera>();
        StartCoroutine(FindPlayer());
    }

    IEnumerator FindPlayer()
    {
        yield return new WaitForEndOfFrame();
        while (player == null)
        {
            player = GameObject.FindWithTag("Car")?.transform;
            if (player == null) yield return null;
        }
    }

    protected override void LateUpdate()
    {
        if (player == null) return;
        var p = player.position;
        transform.position = new System.Numerics.Vector3(p.X, transform.position.Y, p.Z);
        transform.rotation = VectorUtil.Euler(90f, player.eulerAngles.Y, 0f);
        if (view != null && view.targetTexture != null && (display == null || display.activeInHierarchy)
            && Time.frameCount % Math.Max(1, renderInterval) == 0)
            Draw(view);
    }

    void Draw(Camera cam)
    {
        cam.farClipPlane = viewDepth / MathF.Max(0.01f, QualitySettings.current.drawDistanceScale);
        if (drawWithFrame)
        {
            cam.RenderWithFrame(shadows: false);
            renderCount++;
            return;
        }
        var sun = RenderSettings.sun;
        var shadows = sun?.shadows ?? LightShadows.None;
        if (sun != null) sun.shadows = LightShadows.None;
        try { cam.Render(); }
        finally { if (sun != null) sun.shadows = shadows; }
        renderCount++;
    }
}
