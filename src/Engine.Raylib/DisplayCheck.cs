using System.Runtime.InteropServices;

namespace Stuntfield.Engine.Raylib;

/// <summary>The window needs a desktop display; raylib crashes the process when it has none, so this asks first.</summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when a display answers (or it cannot be told).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "no DISPLAY is set";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"the display {display} cannot be opened";
            XCloseDisplay(handle);
            return null;
        }
        // Without the X library raylib's own start-up will tell.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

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
