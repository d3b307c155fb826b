using System.Runtime.InteropServices;

namespace Stuntfield.Engine.Raylib;

/// <summary>The window needs a desktop display; raylib crashes the process when it has none, so this asks first.</summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when a display answers (or it cannot be told).</summary>
    public static string? Problem() => Probe(out _);

    /// <summary>Asks the display; <paramref name="screen"/> is its size in pixels, or null when it cannot be told.</summary>
    public static string? Probe(out (int width, int height)? screen)
    {
        screen = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "no DISPLAY is set";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"the display {display} cannot be opened";
            int n = XDefaultScreen(handle);
            int w = XDisplayWidth(handle, n), h = XDisplayHeight(handle, n);
            if (w > 0 && h > 0) screen = (w, h);
            XCloseDisplay(handle);
            return null;
        }
        // Without the X library raylib's own start-up will tell.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>A window size that fits on the screen (each side at most the screen's).</summary>
    public static (int width, int height) Fit(int width, int height, (int width, int height)? screen) =>
        screen is { } s ? (Math.Min(width, s.width), Math.Min(height, s.height)) : (width, height);

    [DllImport("libX11.so.6")]
    static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}

/// <summary>No window can be opened on this machine.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string reason) : base(reason) { }
}
