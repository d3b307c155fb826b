/*
 * Measures the samples the mixer produces for known clips: level, mute and pause, pitch,
 * resampling, looping, overlap, distance and panning. Constant clips turn gain into a readable
 * sample value, and ramp clips turn play head position into one. Each test sets up its sources,
 * calls scene.Mix and reads the buffer, which interleaves left and right: frame f is at 2f and 2f
 * + 1. No frames are run after a source is made, so mixing alone moves the play heads here.
 */
using System.Numerics;
using Stuntfield.Engine;
using Xunit;
using static Engine.Tests.Audio.AudioTestScene;

namespace Engine.Tests.Audio;

public class MixerTests
{
    [Fact]
    public void Mix_PlaysSourceAtItsVolumeInBothChannels()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(0.5f, 1f));
        s.volume = 0.5f;
        var mix = scene.Mix(512);
        // The volume was set before the first mix, so every sample, the first included, is at 0.5
        // × 0.5 with no ramp from full volume.
        Assert.All(mix, v => Assert.Equal(0.25f, v, 4));
    }

    /// <summary>
    /// Each case turns sound off after Play but before the first mix, so even the opening samples
    /// must be exactly zero.
    /// </summary>
    [Theory]
    [InlineData("listener volume 0")]
    [InlineData("muted source")]
    [InlineData("listener disabled")]
    [InlineData("listener paused")]
    [InlineData("source paused")]
    [InlineData("source stopped")]
    public void Mix_IsSilent_WhenSoundIsTurnedOff(string how)
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(0.8f, 1f));
        switch (how)
        {
            case "listener volume 0": AudioListener.volume = 0f; break;
            case "muted source": s.mute = true; break;
            case "listener disabled": scene.Listener.enabled = false; break;
            case "listener paused": AudioListener.pause = true; break;
            case "source paused": s.Pause(); break;
            case "source stopped": s.Stop(); break;
        }
        Assert.Equal(0f, Peak(scene.Mix(1024)));
    }

    [Fact]
    public void ListenerVolume_ScalesEverySource_AndIsKeptPerGame()
    {
        using var scene = new AudioTestScene();
        scene.Source(Constant(0.4f, 1f));
        AudioListener.volume = 0.5f;
        Assert.Equal(0.2f, scene.Mix(64)[10], 4);
        using var other = new AudioTestScene();
        // Creating the second scene makes its game the current one, so the static volume now reads
        // that game's default. Host.Use switches back and finds the first game's 0.5 untouched.
        Assert.Equal(1f, AudioListener.volume);
        scene.Host.Use();
        Assert.Equal(0.5f, AudioListener.volume);
    }

    [Fact]
    public void MutedSource_KeepsPlayingSilently_AndIsHeardAgainWhereItGotTo()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Ramp(44100));
        s.mute = true;
        scene.Mix(22050);
        s.mute = false;
        var mix = scene.Mix(16);
        // Frame 15 is the last of the block, so a gain ramp up from mute would be complete here.
        // The ramp clip then reads (22050 + 15) / 44100, about 0.5, which proves the head moved
        // while muted.
        Assert.InRange(mix[30], 0.49f, 0.51f);
        Assert.True(s.isPlaying);
    }

    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(2f, 2000)]
    [InlineData(0.5f, 500)]
    public void Pitch_ScalesHowFastThePlayHeadMoves(float pitch, int expectedFrames)
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Ramp(44100));
        s.pitch = pitch;
        var mix = scene.Mix(1001);
        // The last frame shows where the play head is after 1000 steps.
        Assert.Equal(expectedFrames / 44100f, mix[2000], 4);
        // The head has taken 1001 steps by now, one more than the sample above shows; at pitch 2
        // that is 2002 / 44100, still equal to three decimals.
        Assert.Equal(expectedFrames / 44100f, s.time, 3);
    }

    [Fact]
    public void ClipAtAnotherRate_IsResampledToTheOutputRate()
    {
        using var scene = new AudioTestScene();
        var data = new float[22050];
        for (int i = 0; i < data.Length; i++) data[i] = i / (float)data.Length;
        var s = scene.Source(AudioClip.Create("half-rate", data, 1, 22050));
        var mix = scene.Mix(1001);
        // A 22050 Hz clip advances half a sample per output frame, so frame 1000 reads clip sample
        // 500. Frame 1 falls at position 0.5 and is interpolated between its neighbours.
        Assert.Equal(500 / 22050f, mix[2000], 4);
        Assert.Equal(0.5f * (mix[0] + mix[4]), mix[2], 5); // halfway between two clip samples
    }

    [Fact]
    public void NonLoopingClip_EndsAfterItsLength_LoopingClipWrapsAround()
    {
        using var scene = new AudioTestScene();
        var once = scene.Source(Constant(0.3f, 0.01f)); // 441 frames
        var mix = scene.Mix(1000);
        Assert.Equal(0.3f, mix[2 * 440], 4);
        // Frame 440 is the clip's last and frame 441 must already be silent. The source has then
        // ended, so it adds nothing to the looped mix below.
        Assert.Equal(0f, mix[2 * 441]);
        Assert.False(once.isPlaying);
        var looped = scene.Source(Ramp(441));
        looped.loop = true;
        mix = scene.Mix(1000);
        Assert.True(looped.isPlaying);
        // Frame 500 lies 500 - 441 = 59 samples into the second pass.
        Assert.Equal(59 / 441f, mix[2 * 500], 4); // the ramp restarted at frame 441
    }

    [Fact]
    public void PlayOneShot_OverlapsTheMainClipAndOtherShots()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(0.1f, 1f));
        var shot = Constant(0.2f, 0.5f, "shot");
        s.PlayOneShot(shot);
        s.PlayOneShot(shot, 0.5f);
        // The second shot is scaled by 0.5, giving 0.1 + 0.2 + 0.1 = 0.4. Play leaves that sum
        // unchanged, whereas Stop ends the shots together with the main clip.
        Assert.Equal(0.1f + 0.2f + 0.1f, scene.Mix(32)[20], 4);
        s.Play(); // restarting the main clip leaves the shots sounding
        Assert.Equal(0.4f, scene.Mix(32)[20], 4);
        s.Stop();
        Assert.Equal(0f, Peak(scene.Mix(32)));
    }

    [Fact]
    public void Output_IsClampedToFullScale()
    {
        using var scene = new AudioTestScene();
        // Four sources at 0.9 add up to 3.6, well beyond full scale.
        for (int i = 0; i < 4; i++) scene.Source(Constant(0.9f, 1f));
        Assert.Equal(1f, Peak(scene.Mix(64)));
    }

    [Theory]
    [InlineData(0f, 1f)]     // 2D: distance does not matter
    [InlineData(1f, 0.1f)]   // at 10 m with min distance 1: 1 / 10
    [InlineData(0.5f, 0.55f)]
    public void SpatialBlend_MixesDistanceAttenuationIn(float blend, float expected)
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(1f, 1f), new Vector3(0, 0, 10));
        s.spatialBlend = blend;
        var mix = scene.Mix(64);
        Assert.Equal(expected, mix[40], 3);
        Assert.Equal(expected, mix[41], 3);
    }

    /// <summary>
    /// With min 2 and max 10, logarithmic gain is min / distance: 2 / 4 = 0.5, and 2 / 10 = 0.2
    /// from the maximum on. Linear gain falls from 1 at min to 0 at max: (10 - 6) / (10 - 2) = 0.5.
    /// Inside the minimum distance the gain stays 1.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.2f)] // held at max distance (10)
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    public void Rolloff_FollowsMinAndMaxDistance(AudioRolloffMode mode, float distance, float expected)
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(1f, 1f), new Vector3(0, 0, distance));
        s.spatialBlend = 1f;
        s.rolloffMode = mode;
        s.minDistance = 2f;
        s.maxDistance = 10f;
        Assert.Equal(expected, scene.Mix(8)[8], 3);
    }

    [Fact]
    public void SpatialSource_IsPannedTowardsItsSideOfTheListener()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(1f, 1f), new Vector3(1, 0, 0));
        s.spatialBlend = 1f;
        var mix = scene.Mix(8);
        // Odd indexes are the right channel, and +X is to the listener's right. At 1 m there is no
        // distance loss to confuse with panning.
        Assert.Equal(1f, mix[9], 3);
        Assert.Equal(0f, mix[8], 3);
        // Turned round, the listener hears it on the other side.
        scene.Listener.transform.rotation = VectorUtil.Euler(0, 180, 0);
        mix = scene.Mix(64);
        // The last frame is read because a gain change is spread over the block; earlier frames
        // still hold part of the old panning.
        Assert.True(mix[126] > 0.99f && mix[127] < 0.01f);
    }

    [Fact]
    public void VolumeChange_IsRampedOverOneBlock()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(1f, 1f));
        // This first block settles the gain at 1. Without it the source would start at volume 0
        // and there would be no ramp to see: about half at frame 49, zero at frame 99.
        scene.Mix(100);
        s.volume = 0f;
        var mix = scene.Mix(100);
        Assert.InRange(mix[2 * 49], 0.45f, 0.55f);
        Assert.Equal(0f, mix[2 * 99], 4);
    }
}
