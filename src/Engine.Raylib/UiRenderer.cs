namespace Stuntfield.Engine.Raylib;

/// <summary>Draws the canvases of the running game over the 3D frame. (Filled in by the UI toolkit.)</summary>
internal static class UiRenderer
{
    public static void Draw(Runtime runtime) { }
}
