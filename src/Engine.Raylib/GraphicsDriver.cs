using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stuntfield.Engine.Raylib;

/// <summary>What the window's GL driver is: a software rasteriser shades every pixel on the CPU, so full-screen
/// passes that a graphics card does for nearly nothing cost it a large share of the frame.</summary>
internal static partial class GraphicsDriver
{
    const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    static bool noFlush;

    /// <summary>Hands what was submitted so far to the driver without waiting: a software rasteriser's threads start
    /// shading it while the calling thread goes on submitting. rlgl's pending batch goes first.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (noFlush) return;
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noFlush = true; }
    }

    /// <summary>Waits until everything submitted so far is drawn (the bench's census times each stage's pixels so).</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (noFlush) return;
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noFlush = true; }
    }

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
