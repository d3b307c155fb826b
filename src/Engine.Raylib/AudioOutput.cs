using Raylib_cs;

namespace Stuntfield.Engine.Raylib;

/// <summary>Streams the managed mixer's samples to the audio device, or stays silent when there is none.</summary>
/// <remarks>Raylib double-buffers a stream: each half holds <see cref="BlockFrames"/> frames (40 ms), so the device
/// plays at most ~80 ms behind the game. Every frame refills exactly the halves the device has finished with, from
/// one preallocated block. With --mute, or when no device could be opened, this is a null output: the game runs
/// silently and the mixer's play heads follow frame time instead.</remarks>
internal sealed unsafe class AudioOutput : IDisposable
{
    const int BlockFrames = 1764;

    readonly bool live;
    readonly AudioStream stream;
    readonly float[] block = new float[BlockFrames * Mixer.OutputChannels];
    bool playing;

    public AudioOutput(bool mute)
    {
        if (mute) return;
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Debug.Log("No audio device: running without sound");
            return;
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib_cs.Raylib.LoadAudioStream(Mixer.SampleRate, 32, Mixer.OutputChannels);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Debug.Log("The audio stream could not be opened: running without sound");
            Raylib_cs.Raylib.CloseAudioDevice();
            return;
        }
        live = true;
    }

    public void Pump(Runtime runtime, float seconds)
    {
        if (!live) return;
        var mixer = Mixer.For(runtime);
        mixer.OutputAttached = true;
        // At most both halves per frame; after a long stall the device has played silence and we simply go on.
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(block);
            fixed (float* p = block) Raylib_cs.Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
        if (!playing)
        {
            Raylib_cs.Raylib.PlayAudioStream(stream);
            playing = true;
        }
    }

    public void Dispose()
    {
        if (!live) return;
        Raylib_cs.Raylib.StopAudioStream(stream);
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
