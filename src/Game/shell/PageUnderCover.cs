using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>Keeps a page shown but undrawn while one of the pages stacked over it is up: the showroom stays shown
/// under mode selection and the level panels (the back navigation reads that), but its bars, arrows and price line
/// showing faintly through the dim backdrop of the page above read as a screen left behind. The 3D showroom still
/// shows through, as meant.</summary>
public sealed class PageUnderCover : Behaviour
{
    public CanvasGroup? group;
    public GameObject?[] covers = Array.Empty<GameObject?>();

    /// <summary>True while a covering page is up.</summary>
    public bool covered
    {
        get
        {
            foreach (var c in covers) if (c != null && c.activeInHierarchy) return true;
            return false;
        }
    }

    protected override void LateUpdate()
    {
        if (group != null) group.alpha = covered ? 0f : 1f;
    }

    protected override void OnDisable()
    {
        if (group != null) group.alpha = 1f;
    }
}
