namespace Stuntfield.Engine.UI;

/// <summary>Sends pointer events to the UI. (Filled in by the UI toolkit.)</summary>
public static class EventSystem
{
    /// <summary>Called by the frame loop after input is polled, before the fixed steps.</summary>
    internal static void Dispatch(Runtime runtime) { }
}
