/*
 * Turns the active root canvases of a game into flat lists of draw commands, pointer hits,
 * controls and texts. Walk sorts the canvases, resolves each root rectangle and descends through
 * VisitNode, which passes position, scale and canvas-group state down to the children. The lists
 * live in one UiState per Runtime and are reused, so a result holds only until the next walk that
 * asks for the same kind. All lists follow drawing order: a node's own components come before its
 * children, and earlier siblings before later ones.
 */
using System.Numerics;

namespace Stuntfield.Engine.UI;

/// <summary>A shown graphic that takes pointer hits, in drawing order.</summary>
internal readonly record struct UiHit(Graphic graphic, UiRect screen);
/// <summary>A shown control with its rectangle and the combined canvas-group state above it.</summary>
internal readonly record struct UiControl(Selectable control, UiRect screen, float alpha, bool groupInteractable);
/// <summary>
/// Here alpha already includes the text's own colour: group alpha 0.5 and colour alpha 0.8 give
/// 0.4. UiControl.alpha holds the group part alone.
/// </summary>
internal readonly record struct UiShownText(Text text, UiRect screen, float alpha);

/// <summary>The UI state of one game: its canvases, the last scan and the pointer's progress.</summary>
internal sealed class UiState
{
    /// <summary>
    /// May hold disabled or nested canvases; Walk filters them each time.
    /// </summary>
    public readonly List<Canvas> canvases = new();
    public readonly List<Canvas> sorted = new();
    public readonly UiDrawList draw = new();
    public readonly List<UiHit> hits = new();
    public readonly List<UiControl> controls = new();
    public readonly List<UiShownText> texts = new();
    public readonly PointerEventData eventData = new();
    public readonly List<GameObject> hovered = new(), hoverScratch = new();
    public GameObject? pressHandlerObject, clickHandlerObject, dragHandlerObject;
    public bool pointerOverUI;
    /// <summary>The control the keyboard's focus mark is on (Tab moves it, Enter presses it).</summary>
    public Selectable? focused;
    /// <summary>A card that keeps Enter for itself while it is shown and uncovered (see <see cref="EventSystem.TakeEnter"/>),
    /// and the frame whose Enter went to it.</summary>
    public GameObject? enterTaker;
    /// <summary>
    /// Starts at -1 so that it matches no frame number from zero up.
    /// </summary>
    public int enterTakenFrame = -1;

    /// <summary>
    /// Creates the state on first use and stores it as a service, so later calls for the same
    /// runtime share its lists.
    /// </summary>
    public static UiState Of(Runtime r)
    {
        var s = r.GetService<UiState>();
        if (s == null) { s = new UiState(); r.SetService(s); }
        return s;
    }
}

/// <summary>Walks the shown canvases in drawing order: runs layout groups, makes draw commands, and collects
/// hit targets, controls and texts.</summary>
internal static class UiWalker
{
    /// <summary>
    /// Each kind is one bit and All is their sum, 1 + 2 + 4 + 8; a new kind needs the next free bit
    /// and a larger All.
    /// </summary>
    [Flags]
    public enum Want { Draw = 1, Hits = 2, Controls = 4, Texts = 8, All = 15 }

    public static UiDrawList Build(Runtime runtime)
    {
        var s = UiState.Of(runtime);
        Walk(runtime, Want.Draw);
        return s.draw;
    }

    /// <summary>
    /// Clears and refills only the lists named in want; the others keep the results of an earlier
    /// walk. Layout groups run whatever is asked for.
    /// </summary>
    public static void Walk(Runtime runtime, Want want)
    {
        var s = UiState.Of(runtime);
        if ((want & Want.Draw) != 0) s.draw.Clear();
        if ((want & Want.Hits) != 0) s.hits.Clear();
        if ((want & Want.Controls) != 0) s.controls.Clear();
        if ((want & Want.Texts) != 0) s.texts.Clear();
        s.sorted.Clear();
        foreach (var c in s.canvases)
            if (c.isActiveAndEnabled && !c.IsDestroyed && c.isRootCanvas) s.sorted.Add(c);
        // Stable: equal sorting orders keep hierarchy order.
        for (int i = 1; i < s.sorted.Count; i++)
        {
            // Insertion sort: larger entries shift right until c fits, so orders 2, 0, 1 become 0,
            // 2, 1 and then 0, 1, 2. List.Sort would not promise to keep equal entries in place.
            var c = s.sorted[i];
            int j = i - 1;
            while (j >= 0 && Compare(s.sorted[j], c) > 0) { s.sorted[j + 1] = s.sorted[j]; j--; }
            s.sorted[j + 1] = c;
        }
        int h = Screen.height;
        foreach (var canvas in s.sorted)
        {
            var rt = RectTransform.Of(canvas.gameObject);
            rt.Resolve(out var o, out var sc, out var r);
            // The root starts fully opaque, interactable and blocking; canvas groups below narrow
            // this.
            VisitNode(s, want, canvas.gameObject, o, sc, r, 1f, true, true, h);
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return HierarchyCompare(a.transform, b.transform);
    }

    /// <summary>
    /// Objects in the DontDestroyOnLoad scene sort last and so draw on top. Otherwise the sibling
    /// paths decide: [0, 2] comes before its descendant [0, 2, 1], which comes before [1].
    /// </summary>
    static int HierarchyCompare(Transform a, Transform b)
    {
        int sceneA = a.gameObject.Scene?.buildIndex == -1 && a.gameObject.Scene?.name == "DontDestroyOnLoad" ? 1 : 0;
        int sceneB = b.gameObject.Scene?.buildIndex == -1 && b.gameObject.Scene?.name == "DontDestroyOnLoad" ? 1 : 0;
        if (sceneA != sceneB) return sceneA.CompareTo(sceneB);
        var pa = Path(a); var pb = Path(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }
    /// <summary>
    /// Sibling indices with the root's first, so that comparison starts at the top of the
    /// hierarchy.
    /// </summary>
    static List<int> Path(Transform t)
    {
        var list = new List<int>();
        for (var x = t; x != null; x = x.parent) list.Insert(0, x.GetSiblingIndex());
        return list;
    }

    /// <summary>
    /// Expects an active object. The group state is passed by value, so what one child changes does
    /// not reach its siblings.
    /// </summary>
    static void VisitNode(UiState s, Want want, GameObject go, Vector2 origin, Vector2 scale, UiRect local,
        float alpha, bool interactable, bool blocks, int screenHeight)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.isActiveAndEnabled)
        {
            // The reset must come before the group's own values are applied: under a parent at
            // 0.5, an alpha of 0.8 stays 0.8 instead of becoming 0.4.
            if (group.ignoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
            alpha *= group.alpha;
            interactable &= group.interactable;
            blocks &= group.blocksRaycasts;
        }
        var layout = go.GetComponent<LayoutGroup>();
        // Must run before the children are resolved below, so that they use this walk's
        // arrangement.
        if (layout != null && layout.isActiveAndEnabled) layout.Arrange(local);

        var screen = RectTransform.ToScreen(origin, scale, local, screenHeight);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.isActiveAndEnabled:
                    // Zero alpha skips drawing only; the graphic can still be recorded as a hit
                    // target or text.
                    if ((want & Want.Draw) != 0 && alpha > 0f) g.Populate(s.draw, screen, MathF.Abs(scale.Y), alpha);
                    if ((want & Want.Hits) != 0 && g.raycastTarget && blocks) s.hits.Add(new UiHit(g, screen));
                    if ((want & Want.Texts) != 0 && g is Text t) s.texts.Add(new UiShownText(t, screen, alpha * t.color.a));
                    break;
                // A control in a non-interactable group is still listed, with the flag recorded
                // for the reader to check.
                case Selectable sel when sel.isActiveAndEnabled && (want & Want.Controls) != 0:
                    s.controls.Add(new UiControl(sel, screen, alpha, interactable));
                    break;
            }
        }

        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject;
            // Skips the whole subtree, since nothing below an inactive object is active in the
            // hierarchy.
            if (!child.activeInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null)
            {
                // A plain object in a UI tree passes its parent's frame on.
                VisitNode(s, want, child, origin, scale, local, alpha, interactable, blocks, screenHeight);
                continue;
            }
            crt.ResolveIn(origin, scale, local, out var co, out var cs, out var cl);
            VisitNode(s, want, child, co, cs, cl, alpha, interactable, blocks, screenHeight);
        }
    }
}
