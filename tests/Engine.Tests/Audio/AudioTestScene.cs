using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;

namespace Engine.Tests.Audio;

/// <summary>A headless game with a listener at the origin looking down +Z, and helpers to mix and measure.</summary>
internal sealed class AudioTestScene : IDisposable
{
    public readonly GameHost Host;
    public AudioListener Listener = null!;

    public AudioTestScene(Action? build = null)
    {
        Host = TestHost.Create();
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "audio", () =>
            {
                Listener = new GameObject("Main Camera").AddComponent<AudioListener>();
                build?.Invoke();
            }),
        });
        Host.Start("0");
        Host.RunFrames(1);
    }

    public Mixer Mixer => Mixer.For(Host.Runtime);

    /// <summary>A constant-valued mono clip: easy to read levels off the mix.</summary>
    public static AudioClip Constant(float value, float seconds, string name = "dc", int frequency = Mixer.SampleRate)
    {
        var data = new float[(int)(seconds * frequency)];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, 1, frequency);
    }

    /// <summary>A mono clip whose sample i holds i / length: the mix then shows how far the play head moved.</summary>
    public static AudioClip Ramp(int frames)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = i / (float)frames;
        return AudioClip.Create("ramp", data, 1, Mixer.SampleRate);
    }

    public AudioSource Source(AudioClip clip, Vector3? position = null, bool play = true)
    {
        Host.Use();
        var go = new GameObject("source");
        go.transform.position = position ?? Vector3.Zero;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        if (play) s.Play();
        return s;
    }

    public float[] Mix(int frames)
    {
        Host.Use();
        var buffer = new float[frames * 2];
        Mixer.Mix(buffer);
        return buffer;
    }

    public static float Peak(float[] b) => b.Length == 0 ? 0 : b.Max(Math.Abs);

    public void Dispose() => Host.Dispose();
}
