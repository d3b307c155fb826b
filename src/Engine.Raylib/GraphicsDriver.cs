using System.Runtime.InteropServices;

namespace Stuntfield.Engine.Raylib;

/// <summary>What the window's GL driver is: a software rasteriser shades every pixel on the CPU, so full-screen
/// passes that a graphics card does for nearly nothing cost it a large share of the frame.</summary>
internal static partial class GraphicsDriver
{
    const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>The GL renderer string of the current context ("" when it cannot be read).</summary>
    public static string RendererName()
    {
        try
        {
            var p = GlGetString(GlRenderer);
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(p) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>Mesa's software rasterisers name themselves in the renderer string.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
}

/// <summary>rlgl entry points the binding leaves out or binds without their arguments.</summary>
internal static partial class RlglNative
{
    /// <summary>glBlitFramebuffer from the bound read framebuffer to the bound draw framebuffer: the rectangles are
    /// given by their corners (x0, y0, x1, y1), filtered nearest.</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}

/// <summary>The C library's heap: the driver frees a scene's buffers into it, and glibc keeps freed pages mapped
/// until asked to hand them back.</summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
