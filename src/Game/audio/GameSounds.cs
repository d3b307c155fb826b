using Stuntfield.Engine;

namespace Stuntfield.Audio;

/// <summary>The menu click player; also the one place that knows how an interface click sounds.</summary>
public sealed class GameSounds : Behaviour
{
    public const string ClickClip = "click4";

    public AudioClip? cilckSound;
    public AudioSource? audio_;

    protected override void OnEnable()
    {
        audio_ = GetComponent<AudioSource>();
        cilckSound ??= Resources.Load<AudioClip>(ClickClip);
    }

    public void PlayClickSound()
    {
        if (cilckSound != null) PlayAtCamera(cilckSound, audio_?.volume ?? 1f);
        else PlayAtCamera(ClickClip);
    }

    /// <summary>Plays a clip from the game's resources once at the main camera's position.</summary>
    public static void PlayAtCamera(string clipName) => PlayAtCamera(Resources.Load<AudioClip>(clipName));

    /// <summary>Plays a clip once at the main camera's position on its own object, which outlives a scene change
    /// so a click on a button that leaves the scene is still heard to its end.</summary>
    public static void PlayAtCamera(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        var cam = Camera.main;
        var go = new GameObject("One shot audio");
        go.transform.position = cam != null ? cam.transform.position : System.Numerics.Vector3.Zero;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        source.volume = volume;
        source.PlayOneShot(clip);
        DontDestroyOnLoad(go);
        Destroy(go, clip.length + 0.1f);
    }

    /// <summary>Plays a screen's click source, or the interface click when it has none.</summary>
    public static void Click(AudioSource? source)
    {
        if (source != null && source.clip != null) PlayAtCamera(source.clip, source.volume);
        else PlayAtCamera(ClickClip);
    }
}
