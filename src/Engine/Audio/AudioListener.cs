namespace Stuntfield.Engine;

/// <summary>The ears of the scene, usually on the main camera. Volume and pause are per game, shared by all listeners.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Overall output volume, 0..1.</summary>
    public static float volume
    {
        get => Mixer.Current.ListenerVolume;
        set => Mixer.Current.ListenerVolume = value;
    }

    /// <summary>Holds every sound (sources that ignore the listener pause go on).</summary>
    public static bool pause
    {
        get => Mixer.Current.ListenerPaused;
        set => Mixer.Current.ListenerPaused = value;
    }

    protected internal override void OnEnable() => Mixer.Current.AddListener(this);
    protected internal override void OnDisable() => Mixer.Current.RemoveListener(this);
    protected internal override void OnApplicationPause(bool paused) => Mixer.Current.ApplicationPaused = paused;
}
