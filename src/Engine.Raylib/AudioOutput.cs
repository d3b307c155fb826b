namespace Stuntfield.Engine.Raylib;

/// <summary>Streams the managed mixer's samples to the audio device. (Filled in by the audio layer.)</summary>
internal sealed class AudioOutput : IDisposable
{
    public AudioOutput(bool mute) { }
    public void Pump(Runtime runtime, float seconds) { }
    public void Dispose() { }
}
