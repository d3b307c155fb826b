using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Settings;

/// <summary>The settings screen's tabs and the rows that mirror saved choices: one page shown at a time, its tab
/// marked, and every row set from the store each time the screen or a page is shown.</summary>
public sealed class SettingsPages : Behaviour
{
    public sealed class Page
    {
        public required Button tab;
        public required GameObject page;
        /// <summary>The panel's own tab handler, for the tabs it has; null for the tabs added beside them.</summary>
        public Action? panelHandler;
    }

    public readonly List<Page> pages = new();
    public readonly List<Action> refreshers = new();
    public int selected;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        foreach (var r in refreshers) r();
    }

    public void Select(int index)
    {
        if (index < 0 || index >= pages.Count) return;
        selected = index;
        pages[index].panelHandler?.Invoke();
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            p.page.SetActive(i == index);
            if (p.tab.targetGraphic is Image face) face.color = i == index ? SettingPanel.TabSelected : SettingPanel.TabUnselected;
            Mark(p.tab, i == index);
        }
        Refresh();
    }

    /// <summary>A choice button's first child is its "chosen" mark (see the shell's highlight).</summary>
    public static void Mark(Button? b, bool on)
    {
        if (b != null && b.transform.childCount > 0) b.transform.GetChild(0).gameObject.SetActive(on);
    }
}
