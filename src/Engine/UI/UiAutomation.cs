using System.Globalization;
using System.Numerics;
using System.Text;

namespace Stuntfield.Engine.UI;

/// <summary>What scripts and tests ask of the shown UI: where a control is, which texts are visible.</summary>
public static class UiAutomation
{
    /// <summary>Centre (window pixels, origin top-left) of the topmost shown, interactable control whose object
    /// name or displayed text is <paramref name="text"/>; null when there is none.</summary>
    /// <remarks>Exact matches win over case-insensitive ones. A control covered at its centre by another
    /// graphic (a pop-up over a menu) is not clickable, because a real click would not reach it.</remarks>
    public static Vector2? FindClickable(string text)
    {
        var s = Scan();
        return Pick(s, text, StringComparison.Ordinal) ?? Pick(s, text, StringComparison.OrdinalIgnoreCase);
    }

    static Vector2? Pick(UiState s, string text, StringComparison cmp)
    {
        for (int i = s.controls.Count - 1; i >= 0; i--)
        {
            var c = s.controls[i];
            if (!Clickable(c) || !Names(c.control, text, cmp)) continue;
            var centre = c.screen.center;
            if (Reaches(s, centre, c.control)) return centre;
        }
        return null;
    }

    internal static bool Clickable(in UiControl c) =>
        c.groupInteractable && c.control.interactable && c.alpha > 0.001f && c.screen.width > 0 && c.screen.height > 0
        && c.screen.xMax > 0 && c.screen.yMax > 0 && c.screen.x < Screen.width && c.screen.y < Screen.height;

    /// <summary>True when a press at the point would reach the control (the topmost hit lies inside it).</summary>
    internal static bool Reaches(UiState s, Vector2 p, Selectable control)
    {
        for (int i = s.hits.Count - 1; i >= 0; i--)
        {
            if (!s.hits[i].screen.Contains(p)) continue;
            return s.hits[i].graphic.transform.IsChildOf(control.transform);
        }
        return false;
    }

    static bool Names(Selectable control, string text, StringComparison cmp)
    {
        if (string.Equals(control.gameObject.name, text, cmp)) return true;
        foreach (var t in control.GetComponentsInChildren<Text>())
            if (t.isActiveAndEnabled && t.color.a > 0f && string.Equals(t.text.Trim(), text.Trim(), cmp)) return true;
        return false;
    }

    /// <summary>Every text currently shown on a canvas, in drawing order.</summary>
    public static List<string> ShownTexts()
    {
        var s = Scan();
        var list = new List<string>();
        foreach (var t in s.texts)
            if (t.alpha > 0.001f && t.text.text.Length > 0 && t.screen.width > 0) list.Add(t.text.text);
        return list;
    }

    /// <summary>A readable listing of the shown texts and controls.</summary>
    public static string Dump()
    {
        var s = Scan();
        if (s.sorted.Count == 0) return "(no UI)";
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"UI {Screen.width}x{Screen.height}, {s.sorted.Count} canvas(es)");
        sb.AppendLine("controls:");
        foreach (var c in s.controls)
        {
            var label = c.control.GetComponentInChildren<Text>()?.text;
            string state = Clickable(c) ? "interactable" : !c.control.interactable || !c.groupInteractable ? "not interactable" : "hidden";
            string extra = c.control switch
            {
                Toggle t => t.isOn ? " on" : " off",
                Slider sl => FormattableString.Invariant($" value={sl.value:0.###}"),
                _ => "",
            };
            sb.AppendLine(CultureInfo.InvariantCulture,
                $"  {c.control.GetType().Name} \"{c.control.gameObject.name}\"{(label != null ? $" [{label}]" : "")} at {c.screen.center.X:0},{c.screen.center.Y:0} {state}{extra}");
        }
        sb.AppendLine("texts:");
        foreach (var t in s.texts)
            if (t.alpha > 0.001f && t.text.text.Length > 0)
                sb.AppendLine(CultureInfo.InvariantCulture, $"  \"{t.text.text.Replace("\n", "\\n")}\" ({t.text.gameObject.name}) at {t.screen.x:0},{t.screen.y:0}");
        return sb.ToString().TrimEnd();
    }

    static UiState Scan()
    {
        var r = Runtime.Current;
        UiWalker.Walk(r, UiWalker.Want.Hits | UiWalker.Want.Controls | UiWalker.Want.Texts);
        return UiState.Of(r);
    }
}
