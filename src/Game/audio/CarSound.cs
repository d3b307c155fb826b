/*
 * Holds the car's six sound objects and mutes or unmutes their sources together, first in Start
 * from the stored switch, then whenever SoundON or SoundOff is called.
 */
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Audio;

/// <summary>The car's sound sources, muted when sound is switched off in the settings.</summary>
public sealed class CarSound : Behaviour
{
    public GameObject? tirescreech, wheelsnd, crashsnd, boostsnd, glassbreaksnd, engine;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Sound, 1) == 1) SoundON(); else SoundOff();
    }

    public void SoundON() => SetMute(false);
    public void SoundOff() => SetMute(true);

    void SetMute(bool mute)
    {
        // An unset object, or one without an AudioSource, is skipped.
        foreach (var go in new[] { tirescreech, wheelsnd, crashsnd, boostsnd, glassbreaksnd, engine })
            if (go?.GetComponent<AudioSource>() is { } source) source.mute = mute;
    }
}
