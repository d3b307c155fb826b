using System.Numerics;

namespace Stuntfield.Engine;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>Plays clips on a scene object: a main clip (looping or not) and any number of overlapping one-shots.</summary>
/// <remarks>Play heads are kept by the <see cref="Mixer"/>; see there how they advance. Disabling or destroying the
/// source stops it; enabling it with <see cref="playOnAwake"/> set plays its clip again.</remarks>
public sealed class AudioSource : Behaviour
{
    AudioClip? clipValue;
    float volumeValue = 1f, pitchValue = 1f, blendValue, panValue, minDistanceValue = 1f, maxDistanceValue = 500f;
    Mixer.Voice? main;
    internal bool paused;
    internal bool destroyWhenDone;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            if (main != null) Stop();
            clipValue = value;
        }
    }
    public float volume { get => volumeValue; set => volumeValue = Clamp01(value); }
    /// <summary>Playback rate: 2 plays an octave up in half the time. Negative rates are treated as 0 (held).</summary>
    public float pitch { get => pitchValue; set => pitchValue = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f; }
    public bool loop { get; set; }
    /// <summary>A muted source keeps playing silently.</summary>
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool ignoreListenerPause { get; set; }
    /// <summary>0: plain 2D sound; 1: fully placed in the world (distance attenuation and pan from the listener).</summary>
    public float spatialBlend { get => blendValue; set => blendValue = Clamp01(value); }
    /// <summary>Left/right balance of the 2D part, −1..1.</summary>
    public float panStereo { get => panValue; set => panValue = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }
    public float minDistance { get => minDistanceValue; set => minDistanceValue = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f; }
    public float maxDistance { get => maxDistanceValue; set => maxDistanceValue = float.IsFinite(value) ? Math.Max(0.01f, value) : 500f; }
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    internal float EffectivePitch => Math.Max(0f, pitchValue);

    /// <summary>True while the main clip or a one-shot is sounding (false while paused).</summary>
    public bool isPlaying => !paused && ownerOrNull != null && !destroyed && Mixer.Current.CountVoices(this) > 0;

    /// <summary>Position of the main clip in seconds.</summary>
    public float time
    {
        get => main != null && !main.finished && clipValue != null ? (float)(main.position / clipValue.frequency) : 0f;
        set
        {
            if (main == null || clipValue == null || !float.IsFinite(value)) return;
            main.position = Math.Clamp(value * (double)clipValue.frequency, 0, Math.Max(0, clipValue.samples - 1));
        }
    }
    /// <summary>Position of the main clip in sample frames.</summary>
    public int timeSamples => main != null && !main.finished ? (int)main.position : 0;

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>Gain from distance to the listener, before the spatial blend.</summary>
    internal float Attenuation(float distance)
    {
        float min = minDistanceValue, max = Math.Max(minDistanceValue, maxDistanceValue);
        float d = Math.Clamp(distance, min, max);
        return rolloffMode == AudioRolloffMode.Linear
            ? (max > min ? 1f - (d - min) / (max - min) : 1f)
            : min / d;
    }

    /// <summary>Plays the clip from its start, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        paused = false;
        if (clipValue == null || ownerOrNull == null || destroyed) return;
        var mixer = Mixer.Current;
        mixer.StopVoices(this, false);
        main = mixer.StartVoice(this, clipValue, false, 1f);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        paused = false;
        main = null;
        if (ownerOrNull != null) Mixer.Current.StopVoices(this, true);
    }

    public void Pause() => paused = true;
    public void UnPause() => paused = false;

    /// <summary>Plays a clip once on top of whatever this source plays, at <paramref name="volumeScale"/> × volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || ownerOrNull == null || destroyed) return;
        Mixer.Current.StartVoice(this, oneShot, true, Clamp01(volumeScale));
    }

    /// <summary>Plays a clip once at a world position on a temporary object that removes itself when done.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.spatialBlend = 1f;
        source.volume = volume;
        source.destroyWhenDone = true;
        source.Play();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clipValue != null) Play();
    }

    protected internal override void Update()
    {
        var mixer = Mixer.Current;
        mixer.PaceFrame(Time.frameCount, Time.unscaledDeltaTime);
        if (main != null && main.finished) main = null;
        if (destroyWhenDone && !paused && mixer.CountVoices(this) == 0) Destroy(gameObject);
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    protected internal override void OnCloned()
    {
        main = null;
        paused = false;
    }
}
