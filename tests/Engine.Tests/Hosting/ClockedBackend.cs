using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;

namespace Engine.Tests.Hosting;

/// <summary>A window-like backend (not headless) whose real clock the test moves, for what the host does on the
/// clock of a window: frame pacing and the loading budget.</summary>
sealed class ClockedBackend : IPlatformBackend
{
    readonly HeadlessBackend inner = new();
    public double now;
    public bool IsHeadless => false;
    public IInputSource Input => inner.Input;
    public (int width, int height) WindowSize => inner.WindowSize;
    public bool CloseRequested => false;
    public double RealTime => now;
    public void Initialize(Runtime runtime) { }
    public void Render(Runtime runtime) { }
    public bool Screenshot(string path) => false;
    public void PumpAudio(Runtime runtime, float seconds) { }
    public void Dispose() { }
}
