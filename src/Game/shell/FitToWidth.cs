using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>Shrinks a wide block (a level panel's grid, the row of set cards) to the canvas width on a narrow window, so no button is cut
/// off at the sides of a 4:3 or portrait window; at the reference width and wider it keeps its size.</summary>
public sealed class FitToWidth : Behaviour
{
    /// <summary>Reference units kept clear at each side.</summary>
    public float margin = 20f;

    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = GetComponentInParent<Canvas>();
        if (rt == null || canvas == null || rt.sizeDelta.X <= 0f) return;
        float fit = Math.Clamp((canvas.size.X - 2f * margin) / rt.sizeDelta.X, 0.1f, 1f);
        if (rt.localScale.X != fit) rt.localScale = new System.Numerics.Vector3(fit, fit, 1f);
    }
}
