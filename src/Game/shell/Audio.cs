/*
 * Puts the stored sound, shadow and reflection choices into effect when a scene starts. The
 * behaviours work from Start and share nothing but the PlayerPrefs keys and the global
 * AudioListener.volume; they do not watch for later changes. CarSound can also be switched through
 * its public methods, while AudioManager reads no setting and runs a coroutine that takes an
 * engine from one clip to the next.
 */
using System.Collections;
using Stuntfield.Engine;

namespace Stuntfield.Shell;

/// <summary>Applies the stored quality, shadows and volumes when a scene starts.</summary>
public sealed class ChangeShadows : Behaviour
{
    public bool mainMenu;
    public AudioSource? musicSource;
    public Cubemap? cube_Map;

    protected override void Start()
    {
        musicSource = GetComponent<AudioSource>();
        cube_Map = Resources.Load<Cubemap>(SettingPanel.CubeMapName);
        if (!mainMenu)
        {
            int quality = PlayerPrefs.GetInt(PrefKeys.Quality, 0);
            // Quality 0 clears the custom reflection and 2 uses the cube map; with another value,
            // such as 1, the scene keeps its own reflection settings.
            if (quality is 0 or 2)
            {
                RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
                RenderSettings.customReflection = quality == 2 ? cube_Map : null;
            }
            if (PlayerPrefs.GetInt(PrefKeys.ShadowToggle, 1) == 1)
            {
                // With shadows on, a sun under the other name stays as the scene has it; turning
                // them off looks for both names.
                if (Sun.Find(firstNameOnly: true) is { } sun) sun.shadows = LightShadows.Soft;
            }
            else if (Sun.Find() is { } sun) sun.shadows = LightShadows.None;
        }
        else
        {
            RenderSettings.defaultReflectionMode = DefaultReflectionMode.Custom;
            RenderSettings.customReflection = cube_Map;
            if (Sun.Find() is { } sun) sun.shadows = LightShadows.Soft;
        }
        if (musicSource != null) musicSource.volume = PlayerPrefs.GetFloat(PrefKeys.MusicVolume, 0.7f);
        AudioListener.volume = PlayerPrefs.GetFloat(PrefKeys.SoundVolume, 1f);
    }
}

/// <summary>Sets the level's music and overall volume when the level starts.</summary>
public sealed class SoundManager : Behaviour
{
    public AudioSource? bgAudioSource;

    protected override void Start()
    {
        // A source assigned beforehand wins over the main camera's.
        bgAudioSource ??= Camera.main?.GetComponent<AudioSource>();
        if (bgAudioSource != null) bgAudioSource.volume = PlayerPrefs.GetFloat(PrefKeys.MusicVolume, 0.07f);
        AudioListener.volume = PlayerPrefs.GetFloat(PrefKeys.SoundVolume, 1f);
    }
}

/// <summary>An engine that starts: the start clip once, then the running clip on a loop.</summary>
public sealed class AudioManager : Behaviour
{
    public AudioClip? firstClip, secondClip;
    public AudioSource? audio;

    protected override void Start()
    {
        audio = GetComponent<AudioSource>();
        if (audio != null) StartCoroutine(StartThenLoop(audio));
    }

    IEnumerator StartThenLoop(AudioSource source)
    {
        source.loop = true;
        source.clip = firstClip;
        source.Play();
        // Looping is already on for the second clip, so this wait ends the first after one pass; a
        // missing first clip gives 0 seconds.
        yield return new WaitForSeconds(firstClip?.length ?? 0f);
        source.clip = secondClip;
        source.Play();
    }
}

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
        // Empty slots and objects without an AudioSource are skipped.
        foreach (var go in new[] { tirescreech, wheelsnd, crashsnd, boostsnd, glassbreaksnd, engine })
            if (go?.GetComponent<AudioSource>() is { } source) source.mute = mute;
    }
}
