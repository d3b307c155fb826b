namespace Stuntfield.Engine.Hosting;

/// <summary>A real backend with no window, no audio device and scripted input: the frame loop is unchanged.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public InputSimulator Simulator { get; } = new();
    public bool IsHeadless => true;
    public IInputSource Input => Simulator;
    public (int width, int height) WindowSize { get; set; } = (1280, 720);
    public bool CloseRequested => false;
    public double RealTime => 0;
    /// <summary>Called after each frame's render step, where a window would draw (UI draw data is still built).</summary>
    public Action<Runtime>? OnRender { get; set; }
    public void Initialize(Runtime runtime) { }
    /// <summary>The size a borderless fullscreen window takes here: the screen a headless run pretends to have.</summary>
    public (int width, int height) ScreenSize { get; set; } = (1920, 1080);
    int displayChanges;

    public void Render(Runtime runtime)
    {
        // The game's window requests act as a window would take them: the next frame has the new size.
        if (DisplaySettings.changes != displayChanges)
        {
            displayChanges = DisplaySettings.changes;
            var (w, h) = DisplaySettings.windowSize;
            if (DisplaySettings.fullscreen) WindowSize = ScreenSize;
            else if (w > 0 && h > 0) WindowSize = (w, h);
        }
        OnRender?.Invoke(runtime);
    }
    public bool Screenshot(string path) => false;
    public void PumpAudio(Runtime runtime, float seconds) { }
    public void Dispose() { }
}
