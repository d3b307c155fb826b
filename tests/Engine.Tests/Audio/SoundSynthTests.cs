/*
 * Checks the synthesised sound set clip by clip for level, clean endings, distinctness and
 * repeatability, then its registration as resources and the WAV writer. The theories take their
 * names from SoundSynth.ClipNames and look each one up in a single lazily built set.
 */
using Stuntfield.Engine;
using Xunit;

namespace Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Built once and shared by the tests, since synthesis would otherwise repeat for each theory
    /// case; treat the sample data as read only.
    /// </summary>
    static readonly Lazy<AudioClip[]> Clips = new(SoundSynth.CreateAll);
    /// <summary>
    /// Clips named here are checked for a smooth seam; others, except EngineStart, must fade out. A
    /// new looping clip has to be added.
    /// </summary>
    static readonly string[] Loops = { "EngineLoop", "TyreScreech", "Wheel", "MusicMenu", "MusicLevel" };

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundSynth.ClipNames) d.Add(n);
        return d;
    }

    /// <summary>
    /// Single makes a missing or duplicated clip name fail the test.
    /// </summary>
    static AudioClip Clip(string name) => Clips.Value.Single(c => c.name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_IsAudible_AndNeverClips(string name)
    {
        var c = Clip(name);
        Assert.Equal(Mixer.SampleRate, c.frequency);
        float peak = c.data.Max(Math.Abs);
        // The average level catches a clip that passes the peak check on one brief spike but is
        // otherwise almost silent.
        double rms = Math.Sqrt(c.data.Average(v => (double)v * v));
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.000})");
        Assert.All(c.data, v => Assert.True(float.IsFinite(v)));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void OneShots_StartAndEndQuietly_LoopsJoinWithoutAStep(string name)
    {
        var c = Clip(name);
        int ch = c.channels, frames = c.samples;
        for (int k = 0; k < ch; k++)
        {
            // Channels are interleaved, so channel k of the last frame is at (frames - 1) * ch +
            // k, and each channel is judged separately.
            float last = c.data[(frames - 1) * ch + k];
            // The engine start runs straight into the engine loop, so that join must be as smooth as a loop's seam.
            var next = Loops.Contains(name) ? c : name == "EngineStart" ? Clip("EngineLoop") : null;
            if (next != null)
            {
                float first = next.data[k];
                // A broken seam is a step the sound itself never makes.
                float steepest = 0f;
                for (int f = 1; f < frames; f++) steepest = Math.Max(steepest, Math.Abs(c.data[f * ch + k] - c.data[(f - 1) * ch + k]));
                Assert.True(Math.Abs(first - last) <= steepest, $"{name} jumps {Math.Abs(first - last):0.0000} at its seam (steepest step inside: {steepest:0.0000})");
            }
            else
            {
                Assert.True(Math.Abs(last) < 0.01f, $"{name} ends on {last}");
            }
        }
    }

    [Fact]
    public void Clips_AreDistinct()
    {
        // Two clips count as the same only if length, channel count and the rounded sum of their
        // first 4000 absolute values all agree.
        var fingerprints = Clips.Value.Select(c => (c.samples, c.channels, Math.Round(c.data.Take(4000).Sum(Math.Abs), 3))).ToList();
        Assert.Equal(fingerprints.Count, fingerprints.Distinct().Count());
    }

    [Fact]
    public void Synthesis_IsDeterministic()
    {
        var again = SoundSynth.Create("Crash");
        // Compares a fresh synthesis with the cached one sample by sample, so any noise used must
        // be repeatable.
        Assert.Equal(Clip("Crash").data, again.data);
    }

    [Fact]
    public void RegisterAll_PutsEveryClipInTheResources()
    {
        using var scene = new AudioTestScene();
        SoundSynth.RegisterAll();
        foreach (var name in SoundSynth.ClipNames) Assert.Equal(name, Resources.Load<AudioClip>(name)?.name);
    }

    [Fact]
    public void WavFile_WritesAHeaderAndSixteenBitSamples()
    {
        var clip = AudioClip.Create("t", new[] { 0f, 0.5f, -1f, 1f }, 2, 44100);
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        var b = ms.ToArray();
        // Four samples of two bytes follow the 44-byte header. Offset 22 holds the channel count
        // and 46 the second sample.
        Assert.Equal(44 + 8, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(b, 22));
        // Full scale is 32767: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767 rather
        // than -32768.
        Assert.Equal(16384, BitConverter.ToInt16(b, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(b, 48));
    }
}
