using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>Blocks laid out side by side across the reference width (the level-complete card between the promotion
/// and the run's result): on a narrower canvas (a larger driving interface) each shrinks, and its distance from its
/// anchor with it, so the row keeps its gaps instead of overlapping; at the reference width and wider nothing
/// changes.</summary>
public sealed class FitSideBySide : Behaviour
{
    public float referenceWidth = 1280f;
    public List<RectTransform> blocks = new();
    readonly List<Vector2> placed = new();

    protected override void LateUpdate()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null || referenceWidth <= 0f) return;
        while (placed.Count < blocks.Count) placed.Add(blocks[placed.Count].anchoredPosition);
        float fit = Math.Clamp(canvas.size.X / referenceWidth, 0.1f, 1f);
        for (int i = 0; i < blocks.Count; i++)
        {
            var rt = blocks[i];
            if (rt.localScale.X == fit) continue;
            rt.localScale = new Vector3(fit, fit, 1f);
            rt.anchoredPosition = placed[i] * fit;
        }
    }
}
