using System.Numerics;

namespace Stuntfield.Engine.UI;

/// <summary>What scripts and tests ask of the shown UI: where a control is, which texts are visible.</summary>
public static class UiAutomation
{
    /// <summary>Centre (window pixels, origin top-left) of the topmost shown, interactable control whose object
    /// name or displayed text is <paramref name="text"/>; null when there is none.</summary>
    public static Vector2? FindClickable(string text) => null;

    /// <summary>Every text currently shown on a canvas.</summary>
    public static List<string> ShownTexts() => new();

    /// <summary>A readable listing of the shown texts and controls.</summary>
    public static string Dump() => "(no UI)";
}
