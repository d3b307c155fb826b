/*
 * Passes most backend calls to an inner HeadlessBackend, so a play script runs without a window,
 * and answers the rest with fixed values or no action. Screenshot calls the describe delegate at
 * the moment of the shot and keeps the result in Shots under the path the script gave.
 */
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;

namespace Game.Tests.LevelPlay;

/// <summary>A headless backend that notes, for each screenshot a play script takes, what the picture would show.</summary>
sealed class ShotRecorder<T> : IPlatformBackend
{
    readonly HeadlessBackend inner = new();
    readonly Func<T> describe;
    public readonly Dictionary<string, T> Shots = new();

    public ShotRecorder(Func<T> describe) { this.describe = describe; }

    public InputSimulator Simulator => inner.Simulator;
    public bool IsHeadless => true;
    public IInputSource Input => inner.Input;
    public (int width, int height) WindowSize => inner.WindowSize;
    public bool CloseRequested => false;
    public double RealTime => 0;
    public void Initialize(Runtime runtime) => inner.Initialize(runtime);
    public void Render(Runtime runtime) => inner.Render(runtime);
    public void PumpAudio(Runtime runtime, float seconds) { }
    public void Dispose() => inner.Dispose();

    public bool Screenshot(string path)
    {
        // A second shot with the same path replaces the first.
        Shots[path] = describe();
        return false;
    }
}
