using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Audio;

/// <summary>Sets the level's music and overall volume when the level starts.</summary>
public sealed class SoundManager : Behaviour
{
    public AudioSource? bgAudioSource;

    protected override void Start()
    {
        bgAudioSource ??= Camera.main?.GetComponent<AudioSource>();
        if (bgAudioSource != null) bgAudioSource.volume = PlayerPrefs.GetFloat(PrefKeys.MusicVolume, 0.07f);
        AudioListener.volume = SoundVolumes.Listener;
    }
}
