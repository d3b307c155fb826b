using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Settings;

/// <summary>On a driving camera: the player's field of view, from the scene's start and whenever it changes.</summary>
public sealed class DrivingCameraSettings : Behaviour
{
    Camera? cam;
    float applied = float.NaN;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (cam == null) return;
        float fov = PlayerOptions.FieldOfView;
        if (fov == applied) return;
        cam.fieldOfView = fov;
        applied = fov;
    }
}

/// <summary>On the HUD: every text below it drawn larger while the player asks for larger HUD text.</summary>
public sealed class HudTextSize : Behaviour
{
    readonly Dictionary<Text, (int size, int max)> own = new();
    bool? large;

    protected override void LateUpdate()
    {
        bool want = PlayerOptions.LargeHudText;
        if (want == large) return;
        large = want;
        foreach (var t in GetComponentsInChildren<Text>(true))
        {
            if (!own.TryGetValue(t, out var o)) own[t] = o = (t.fontSize, t.resizeTextMaxSize);
            float k = want ? PlayerOptions.LargeTextScale : 1f;
            t.fontSize = (int)MathF.Round(o.size * k);
            t.resizeTextMaxSize = (int)MathF.Round(o.max * k);
        }
    }
}
