using Stuntfield.Engine.Raylib;

namespace Stuntfield.Bench;

/// <summary>The one window a window suite draws into: 1280×720, muted, unthrottled, lent to every host the suite
/// builds through <see cref="RenderBench.SharedWindow"/> (a host's end must not close it).</summary>
internal sealed class BenchWindow : IDisposable
{
    readonly RaylibBackend window;

    BenchWindow(RaylibBackend window) => this.window = window;

    /// <param name="mixAudio">Whether the lent window mixes the game's sound as a device would take it.</param>
    /// <param name="targetFps">0 leaves the frame rate free.</param>
    public static BenchWindow Open(out RaylibBackend window, out RenderBench.SharedWindow shared, bool mixAudio = true, int targetFps = 0)
    {
        window = new RaylibBackend(1280, 720, mute: true);
        window.SetTargetFps(targetFps);
        shared = new RenderBench.SharedWindow(window, mixAudio);
        return new BenchWindow(window);
    }

    public void Dispose() => window.Dispose();
}
