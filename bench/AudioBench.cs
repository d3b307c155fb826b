/*
 * Times two separate costs: building the synthesised clips, together and one at a time, and mixing
 * a block of sound. The clips from the timed run feed a small scene of 32 looping sources, so
 * synthesis must come first. The host runs two frames before its mixer is fetched and measured.
 */
using System.Diagnostics;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>Start-up cost of the synthesised sounds and the mixer's cost per 10 ms block.</summary>
public static class AudioBench
{
    public static void Run()
    {
        SoundSynth.CreateAll(); // warm up the JIT so the figure is the synthesis itself
        var sw = Stopwatch.StartNew();
        var clips = SoundSynth.CreateAll();
        Measure.Print("synth_all_clips", sw.Elapsed.TotalMilliseconds, "ms");
        foreach (var name in SoundSynth.ClipNames)
        {
            sw.Restart();
            SoundSynth.Create(name);
            Measure.Print($"synth_{name.Replace(' ', '_')}_single_thread", sw.Elapsed.TotalMilliseconds, "ms");
        }

        using var host = TestHost.Create();
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "bench", () =>
            {
                new GameObject("Main Camera").AddComponent<AudioListener>();
                for (int i = 0; i < 32; i++)
                {
                    var go = new GameObject("source" + i);
                    // Sources stand in a row from x = -16 to 15, at depths 5 to 11.
                    go.transform.position = new Vector3(i - 16, 0, 5 + i % 7);
                    var s = go.AddComponent<AudioSource>();
                    s.clip = clips[i % clips.Length];
                    s.loop = true;
                    // Alternates 0 and 1, so half the voices are flat and half are positioned, and
                    // both mixing paths count in the figure.
                    s.spatialBlend = i % 2;
                    s.pitch = 0.8f + 0.05f * (i % 9);
                }
            }),
        });
        host.Start("0");
        host.RunFrames(2);
        var mixer = Mixer.For(host.Runtime);
        mixer.OutputAttached = true;
        var block = new float[441 * Mixer.OutputChannels];
        Measure.Print("mixer_voices", mixer.VoiceCount, "voices");
        // Milliseconds times 1000 give microseconds: 0.05 ms prints as 50.
        Measure.Print("mixer_32_sources_10ms_block", Measure.MillisecondsPer(200, 3000, () => mixer.Mix(block)) * 1000, "us");
        Measure.Print("mixer_32_sources_10ms_block_alloc", Measure.BytesPer(200, 3000, () => mixer.Mix(block)), "bytes");
    }
}
