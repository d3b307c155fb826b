using Stuntfield.Engine;

namespace Stuntfield.Shell;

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
        if (audio_ != null && cilckSound != null) audio_.PlayOneShot(cilckSound);
        else PlayAtCamera(ClickClip);
    }

    /// <summary>Plays a clip from the game's resources once at the main camera's position.</summary>
    public static void PlayAtCamera(string clipName)
    {
        var clip = Resources.Load<AudioClip>(clipName);
        if (clip == null) return;
        var cam = Camera.main;
        AudioSource.PlayClipAtPoint(clip, cam != null ? cam.transform.position : System.Numerics.Vector3.Zero);
    }

    /// <summary>Plays a click source of a screen, or the interface click at the camera when it has none.</summary>
    public static void Click(AudioSource? source)
    {
        if (source != null && source.clip != null && source.isActiveAndEnabled) source.PlayOneShot(source.clip);
        else PlayAtCamera(ClickClip);
    }
}
