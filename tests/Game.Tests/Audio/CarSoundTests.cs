/*
 * Starts a career level and reads the AudioSources hung on the car's CarSound, together with the
 * global AudioListener volume. One test sets the sound prefs through the run's setup callback; the
 * other moves the pause panel's slider in the running level. Both let three frames pass before
 * fetching CarSound, and both check muting through Sources, so a sound left out there goes
 * unchecked.
 */
using Game.Tests.LevelPlay;
using Stuntfield.Audio;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Game.Tests.Audio;

/// <summary>The spawned car's sounds in a real level, under the stored sound switch and the pause panel's.</summary>
public class CarSoundTests
{
    static AudioSource[] Sources(CarSound s) =>
        new[] { s.tirescreech, s.wheelsnd, s.crashsnd, s.boostsnd, s.glassbreaksnd, s.engine }.Select(g => g!.GetComponent<AudioSource>()!).ToArray();

    [Theory]
    [InlineData(1, false, 0.6f)]
    [InlineData(0, true, 0f)]
    public void TheSpawnedCar_HasItsSounds_AndTheStoredSwitchMutesThem(int sound, bool muted, float listener)
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => { PlayerPrefs.SetInt(PrefKeys.Sound, sound); PlayerPrefs.SetFloat(PrefKeys.SoundVolume, 0.6f); });
        run.host.RunFrames(3);
        var car = run.Car!.GetComponent<CarSound>()!;
        Assert.All(Sources(car), s => Assert.Equal(muted, s.mute));
        Assert.Equal(listener, AudioListener.volume, 4);
        // Checked before any throttle, so the engine must already sound at idle.
        Assert.True(car.engine!.GetComponent<AudioSource>()!.isPlaying);
        run.input.Press(Stuntfield.Engine.Key.W);
        run.host.RunSeconds(3f);
        Assert.True(car.wheelsnd!.GetComponent<AudioSource>()!.isPlaying, "no rolling sound at speed");
        Assert.True(car.engine.GetComponent<AudioSource>()!.pitch > 0.8f);
    }

    [Fact]
    public void SoundOffInThePausePanel_MutesTheCarAtOnce_AndOnBringsBackTheChosenVolume()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => PlayerPrefs.SetFloat(PrefKeys.SoundVolume, 0.6f));
        run.host.RunFrames(3);
        var car = run.Car!.GetComponent<CarSound>()!;
        run.Click("Pause");
        run.Click("Pause Settings");
        var panel = EngineObject.FindObjectOfType<SettingPanel>()!;
        // The slider works as a switch: 0 mutes, and 1 restores the stored 0.6, not full volume.
        // No frame runs between setting it and the asserts, so the change must take effect
        // immediately.
        panel.soundSlider!.value = 0f;
        Assert.All(Sources(car), s => Assert.True(s.mute));
        Assert.Equal(0f, AudioListener.volume);
        panel.soundSlider.value = 1f;
        Assert.All(Sources(car), s => Assert.False(s.mute));
        Assert.Equal(0.6f, AudioListener.volume, 4);
    }
}
