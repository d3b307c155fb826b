namespace Stuntfield.Engine.Hosting;

/// <summary>What a platform gives the frame loop: a window and renderer, an audio output and an input source.</summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>True when there is no window (tests, --headless).</summary>
    bool IsHeadless { get; }
    IInputSource Input { get; }
    /// <summary>Window size in pixels.</summary>
    (int width, int height) WindowSize { get; }
    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }
    /// <summary>True while the game is put away (the window minimised); the host then sends OnApplicationPause.</summary>
    bool IsSuspended => false;
    /// <summary>Seconds since the backend started, from the platform's clock (used only in real-time mode).</summary>
    double RealTime { get; }
    void Initialize(Runtime runtime);
    /// <summary>Draws the active scene and its UI.</summary>
    void Render(Runtime runtime);
    /// <summary>Writes the last drawn frame as a PNG; false when there is no window.</summary>
    bool Screenshot(string path);
    /// <summary>Pushes mixed audio for the elapsed frame to the device.</summary>
    void PumpAudio(Runtime runtime, float seconds);
}

/// <summary>A windowed backend that can take its input from a script instead of the devices.</summary>
public interface IScriptableInput
{
    void UseScriptedInput(InputSimulator? simulator);
}
