namespace Stuntfield.Engine;

/// <summary>How the game's window is shown: a window of a chosen size or borderless fullscreen, V-sync and a
/// frame-rate cap. The game asks; the backend applies what its platform allows at the next frame.</summary>
public static class DisplaySettings
{
    internal sealed class State
    {
        public int width, height;
        public bool fullscreen, vsync = true;
        public int frameCap = 60;
        public int changes;
    }

    static State S => Runtime.Current.GetService<State>() ?? Install();
    static State Install() { var s = new State(); Runtime.Current.SetService(s); return s; }

    /// <summary>The window size asked for; 0 keeps the size the window opened with.</summary>
    public static (int width, int height) windowSize => (S.width, S.height);
    public static bool fullscreen => S.fullscreen;
    public static bool vSync => S.vsync;
    /// <summary>Frames per second at most; 0 is uncapped.</summary>
    public static int frameCap => S.frameCap;
    /// <summary>Counts the requests, so a backend applies each once.</summary>
    public static int changes => S.changes;

    public static void Request(int width, int height, bool fullscreen, bool vSync, int frameCap)
    {
        var s = S;
        s.width = Math.Clamp(width, 0, 7680);
        s.height = Math.Clamp(height, 0, 4320);
        s.fullscreen = fullscreen;
        s.vsync = vSync;
        s.frameCap = Math.Max(0, frameCap);
        s.changes++;
    }
}
