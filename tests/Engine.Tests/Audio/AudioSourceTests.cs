/*
 * Checks when a source counts as playing and where its play head stands as frames run, objects are
 * toggled, cloned or destroyed, and the listener is paused. AudioTestScene supplies the running
 * game; its Source helper starts a clip at once unless told otherwise. Tests then advance time
 * through Host, or pull samples through Mix where the audible result matters. Clip lengths are
 * picked against the time run, so that a clip has clearly ended or clearly has not.
 */
using System.Numerics;
using Stuntfield.Engine;
using Xunit;
using static Engine.Tests.Audio.AudioTestScene;

namespace Engine.Tests.Audio;

/// <summary>Sources in the running frame loop, without a device: play heads follow unscaled frame time.</summary>
public class AudioSourceTests
{
    [Fact]
    public void NonLoopingClip_StopsPlayingAfterItsLength_EvenAtTimeScaleZero()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(0.5f, 0.5f));
        Time.timeScale = 0f;
        scene.Host.RunSeconds(0.4f);
        Assert.True(s.isPlaying);
        // The range leaves room for whole-frame steps around 0.4 s. Another 0.15 s brings the
        // total to 0.55 s, past the clip's 0.5 s.
        Assert.InRange(s.time, 0.37f, 0.42f);
        scene.Host.RunSeconds(0.15f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void LoopingClip_KeepsPlaying_PausedClipHolds()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(0.5f, 0.2f));
        s.loop = true;
        // One second is five lengths of this clip, so only looping can keep it playing.
        scene.Host.RunSeconds(1f);
        Assert.True(s.isPlaying);
        s.Pause();
        float at = s.time;
        scene.Host.RunSeconds(0.5f);
        Assert.False(s.isPlaying);
        Assert.Equal(at, s.time);
        s.UnPause();
        scene.Host.RunFrames(2);
        Assert.True(s.isPlaying);
        Assert.NotEqual(at, s.time);
    }

    [Fact]
    public void ListenerPause_HoldsSources_ExceptThoseThatIgnoreIt()
    {
        using var scene = new AudioTestScene();
        var game = scene.Source(Constant(0.5f, 0.3f));
        var menu = scene.Source(Constant(0.5f, 0.3f));
        menu.ignoreListenerPause = true;
        AudioListener.pause = true;
        scene.Host.RunSeconds(0.5f);
        // A source held by the listener still reports isPlaying, unlike one paused with Pause().
        // The menu source ignores the hold and runs out its 0.3 s.
        Assert.True(game.isPlaying);
        Assert.False(menu.isPlaying);
        AudioListener.pause = false;
        scene.Host.RunSeconds(0.5f);
        Assert.False(game.isPlaying);
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenTheObjectIsActivated_DisablingStops()
    {
        var clip = Constant(0.5f, 5f);
        AudioSource s = null!;
        using var scene = new AudioTestScene(() =>
        {
            // The clip is assigned after AddComponent, yet must still be picked up by play on
            // awake, which is left at its default here.
            s = new GameObject("music").AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
        });
        Assert.True(s.isPlaying);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        // Deactivating has to release the voice at once, as no frame runs before this check.
        Assert.Equal(0, scene.Mixer.VoiceCount);
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void PlayClipAtPoint_PlaysAtThePosition_ThenRemovesItsObject()
    {
        using var scene = new AudioTestScene();
        AudioSource.PlayClipAtPoint(Constant(1f, 0.3f), new Vector3(0, 0, 4), 0.5f);
        // The temporary object is reachable only by this name, so the name is part of what the
        // test fixes.
        var go = GameObject.Find("One shot audio");
        Assert.NotNull(go);
        var s = go!.GetComponent<AudioSource>()!;
        Assert.Equal(1f, s.spatialBlend);
        Assert.Equal(0.5f * 0.25f, scene.Mix(4)[0], 3); // 0.5 × (1 / 4 m)
        scene.Host.RunSeconds(0.5f);
        Assert.Null(GameObject.Find("One shot audio"));
        Assert.Equal(0, scene.Mixer.VoiceCount);
    }

    [Fact]
    public void PlayClipAtPoint_WithoutAClip_DoesNothing()
    {
        using var scene = new AudioTestScene();
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);
        Assert.Null(GameObject.Find("One shot audio"));
    }

    [Fact]
    public void DestroyedSource_FallsSilent()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(0.5f, 5f));
        // Both the main clip and the shot last 5 s, so silence after one frame can only come from
        // the destruction.
        s.PlayOneShot(Constant(0.5f, 5f));
        EngineObject.Destroy(s.gameObject);
        scene.Host.RunFrames(1);
        Assert.Equal(0f, Peak(scene.Mix(64)));
    }

    [Fact]
    public void ClonedSource_StartsWithoutTheOriginalsVoice()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(Constant(0.5f, 5f));
        s.playOnAwake = false;
        var copy = EngineObject.Instantiate(s.gameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        // Stopping the copy must leave the original playing, which fails if the two share a voice.
        copy.Stop();
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void WithAnOutputAttached_OnlyMixingMovesThePlayHead()
    {
        using var scene = new AudioTestScene();
        scene.Mixer.OutputAttached = true;
        var s = scene.Source(Constant(0.5f, 1f));
        // Two seconds of frames would finish this 1 s clip if frames still moved it. With an
        // output attached, only the 22050 mixed frames count: 22050 / 44100 = 0.5 s.
        scene.Host.RunSeconds(2f);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        scene.Mix(22050);
        Assert.Equal(0.5f, s.time, 3);
    }
}
