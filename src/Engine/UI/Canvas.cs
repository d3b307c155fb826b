using System.Numerics;

namespace Stuntfield.Engine.UI;

/// <summary>The root of a screen-space UI tree. Canvases draw in <see cref="sortingOrder"/>, then hierarchy order.</summary>
/// <remarks>The layout is authored in a 1280×720 reference space and scaled to the window the way a
/// "scale with screen size" scaler does: the scale factor blends the width and height ratios in log space by
/// <see cref="matchWidthOrHeight"/> (0 width, 1 height, 0.5 both), so the UI keeps its proportions on any window.</remarks>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public int sortingOrder;
    public Vector2 referenceResolution = new(ReferenceWidth, ReferenceHeight);
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Window pixels per reference unit for the current window.</summary>
    public float scaleFactor => ScaleFor(Screen.width, Screen.height);

    sealed class PlayerScale { public float value = 1f; }

    /// <summary>Never narrower than the reference width: on a window narrower than 16:9 the scale follows the width,
    /// so a layout spread across the reference width (a HUD's corners and its centre) keeps its gaps instead of
    /// overlapping; wider windows scale as before.</summary>
    public bool keepsReferenceWidth;

    /// <summary>This canvas grows and shrinks with <see cref="playerScale"/> (screens laid out to leave room for it).</summary>
    public bool followsPlayerScale;

    /// <summary>The player's interface size, multiplying the scale of the canvases that follow it (0.5..2; 1 is the
    /// authored size).</summary>
    public static float playerScale
    {
        get => Runtime.Current.GetService<PlayerScale>()?.value ?? 1f;
        set
        {
            var s = Runtime.Current.GetService<PlayerScale>();
            if (s == null) { s = new PlayerScale(); Runtime.Current.SetService(s); }
            s.value = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
        }
    }

    public float ScaleFor(int windowWidth, int windowHeight)
    {
        float lw = MathF.Log2(Math.Max(1, windowWidth) / Math.Max(1f, referenceResolution.X));
        float lh = MathF.Log2(Math.Max(1, windowHeight) / Math.Max(1f, referenceResolution.Y));
        float scale = MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        if (keepsReferenceWidth) scale = MathF.Min(scale, Math.Max(1, windowWidth) / Math.Max(1f, referenceResolution.X));
        return followsPlayerScale ? scale * playerScale : scale;
    }

    /// <summary>The canvas size in reference units (the window divided by the scale factor).</summary>
    public Vector2 size
    {
        get { float s = scaleFactor; return new Vector2(Screen.width / s, Screen.height / s); }
    }

    /// <summary>True for a canvas with no canvas above it; nested canvases draw as part of their root.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    protected internal override void Awake() => RectTransform.Of(gameObject);
    protected internal override void OnEnable() => UiState.Of(Runtime.Current).canvases.Add(this);
    protected internal override void OnDisable() => UiState.Of(Runtime.Current).canvases.Remove(this);
}

/// <summary>Fades, locks or lets clicks through a whole subtree.</summary>
/// <remarks>Alpha multiplies down the tree; interactable false and blocksRaycasts false hold for every control
/// below, unless a group below sets <see cref="ignoreParentGroups"/>.</remarks>
public sealed class CanvasGroup : Behaviour
{
    float alphaValue = 1f;
    public float alpha { get => alphaValue; set => alphaValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The combined group state at an object: product of alphas and the AND of the flags.</summary>
    internal static (float alpha, bool interactable, bool blocks) At(GameObject go)
    {
        float a = 1f; bool inter = true, blocks = true;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            a *= g.alpha;
            inter &= g.interactable;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
        return (a, inter, blocks);
    }
}
