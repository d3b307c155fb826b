using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>Mixes every playing voice of one game into interleaved stereo at 44.1 kHz.</summary>
/// <remarks>
/// Play heads live here and move in two ways. While a device output is attached (<see cref="OutputAttached"/>),
/// only <see cref="Mix"/> moves them, so what is heard and what <see cref="AudioSource.time"/> reports agree.
/// Without one (headless runs, a muted or missing device) the first playing <see cref="AudioSource"/> to update in
/// a frame advances every play head by that frame's unscaled time, so a clip still ends on time and
/// <see cref="AudioSource.isPlaying"/> behaves the same in tests as in the window. Unscaled time keeps sounds
/// going at a time scale of 0; <see cref="AudioListener.pause"/> and an application pause hold them.
/// As on the platform the game was made for, nothing is heard while no enabled audio listener is active.
/// </remarks>
public sealed class Mixer
{
    public const int SampleRate = 44100;
    public const int OutputChannels = 2;

    internal sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public double position;
        public float volumeScale;
        public bool oneShot, finished, gainsValid;
        public float gainLeft, gainRight;
    }

    const float Sqrt2 = 1.41421356f;

    readonly List<Voice> voices = new();
    readonly Stack<Voice> spare = new();
    readonly List<AudioListener> listeners = new();
    float listenerVolume = 1f;
    int pacedFrame = -1;
    double paceCarry;

    /// <summary>The mixer of the game running on this thread.</summary>
    public static Mixer Current => For(Runtime.Current);

    public static Mixer For(Runtime runtime) => runtime.GetOrAdd(static () => new Mixer());

    /// <summary>Overall volume of the listener, 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
    /// <summary>Holds every voice except those that ignore the listener pause.</summary>
    public bool ListenerPaused { get; set; }
    /// <summary>Holds every voice while the application is in the background.</summary>
    public bool ApplicationPaused { get; set; }
    /// <summary>True while a device output pulls samples; then only mixing advances play heads.</summary>
    public bool OutputAttached { get; set; }
    public int VoiceCount => voices.Count;

    internal AudioListener? ActiveListener
    {
        get
        {
            for (int i = 0; i < listeners.Count; i++)
                if (listeners[i].isActiveAndEnabled) return listeners[i];
            return null;
        }
    }

    internal void AddListener(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal Voice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.source = source;
        v.clip = clip;
        v.position = 0;
        v.volumeScale = volumeScale;
        v.oneShot = oneShot;
        v.finished = clip.samples == 0;
        v.gainsValid = false;
        voices.Add(v);
        return v;
    }

    /// <summary>Removes the voices of a source: all of them, or only its main voice.</summary>
    internal void StopVoices(AudioSource source, bool oneShotsToo)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.source != source || (v.oneShot && !oneShotsToo)) continue;
            Recycle(i);
        }
    }

    internal int CountVoices(AudioSource source)
    {
        int n = 0;
        for (int i = 0; i < voices.Count; i++) if (voices[i].source == source && !voices[i].finished) n++;
        return n;
    }

    void Recycle(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        v.finished = true;
        v.source = null!;
        v.clip = null!;
        spare.Push(v);
    }

    bool Held(AudioSource s) => s.paused || ApplicationPaused || (ListenerPaused && !s.ignoreListenerPause);

    /// <summary>Once per frame, without a device: advance the play heads by the frame's unscaled time.</summary>
    internal void PaceFrame(int frameCount, float seconds)
    {
        if (frameCount == pacedFrame) return;
        pacedFrame = frameCount;
        if (OutputAttached) { paceCarry = 0; return; }
        double due = seconds * SampleRate + paceCarry;
        long frames = (long)due;
        paceCarry = due - frames;
        if (frames > 0) Advance(frames);
    }

    /// <summary>Moves every play head on by <paramref name="seconds"/> without producing sound.</summary>
    public void Tick(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) Advance((long)Math.Round(seconds * SampleRate));
    }

    void Advance(long frames)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.finished) { Recycle(i); continue; }
            if (Held(v.source)) continue;
            Step(v, frames * StepOf(v));
        }
    }

    double StepOf(Voice v) => v.clip.frequency / (double)SampleRate * v.source.EffectivePitch;

    void Step(Voice v, double distance)
    {
        int n = v.clip.samples;
        double p = v.position + distance;
        if (p >= n)
        {
            if (Loops(v)) p %= n;
            else { v.finished = true; p = n; }
        }
        v.position = p;
    }

    static bool Loops(Voice v) => !v.oneShot && v.source.loop;

    /// <summary>Writes interleaved stereo for <c>output.Length / 2</c> frames and advances the play heads.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / OutputChannels;
        if (frames == 0) return;
        var listener = ActiveListener;
        Vector3 listenerPos = Vector3.Zero;
        Quaternion listenerInverse = Quaternion.Identity;
        if (listener != null)
        {
            var t = listener.transform;
            listenerPos = t.position;
            listenerInverse = Quaternion.Inverse(t.rotation);
        }
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.finished) { Recycle(i); continue; }
            var s = v.source;
            if (Held(s)) continue;
            float left = 0f, right = 0f;
            if (listener != null && !s.mute) Gains(v, listenerPos, listenerInverse, out left, out right);
            if (!v.gainsValid) { v.gainLeft = left; v.gainRight = right; v.gainsValid = true; }
            if (left == 0f && right == 0f && v.gainLeft == 0f && v.gainRight == 0f)
                Step(v, frames * StepOf(v));
            else
                Render(v, output, frames, left, right);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    void Gains(Voice v, Vector3 listenerPos, Quaternion listenerInverse, out float left, out float right)
    {
        var s = v.source;
        float gain = s.volume * v.volumeScale * listenerVolume;
        float blend = s.spatialBlend;
        float pan = s.panStereo;
        if (blend > 0f)
        {
            var offset = s.transform.position - listenerPos;
            float distance = offset.Length();
            gain *= 1f + (s.Attenuation(distance) - 1f) * blend;
            float spatialPan = distance > 1e-4f ? Vector3.Transform(offset, listenerInverse).X / distance : 0f;
            pan += (spatialPan - pan) * blend;
        }
        // Balance law: full level in both channels at the centre, constant power towards the sides.
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        left = gain * MathF.Min(1f, MathF.Cos(angle) * Sqrt2);
        right = gain * MathF.Min(1f, MathF.Sin(angle) * Sqrt2);
    }

    /// <summary>Adds one voice into the block with linear resampling, ramping its gains from the last block to
    /// avoid zipper noise when volume, pan or distance change.</summary>
    void Render(Voice v, Span<float> output, int frames, float left, float right)
    {
        var clip = v.clip;
        var d = clip.data;
        int n = clip.samples, ch = clip.channels;
        bool loop = Loops(v);
        double step = StepOf(v), p = v.position;
        float gl = v.gainLeft, gr = v.gainRight;
        float dl = (left - gl) / frames, dr = (right - gr) / frames;
        for (int f = 0; f < frames; f++)
        {
            if (p >= n)
            {
                if (!loop) { v.finished = true; break; }
                p %= n;
            }
            int i0 = (int)p;
            float frac = (float)(p - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : i0;
            gl += dl; gr += dr;
            if (ch == 1)
            {
                float a = d[i0], smp = a + (d[i1] - a) * frac;
                output[2 * f] += smp * gl;
                output[2 * f + 1] += smp * gr;
            }
            else
            {
                float a = d[2 * i0], b = d[2 * i0 + 1];
                output[2 * f] += (a + (d[2 * i1] - a) * frac) * gl;
                output[2 * f + 1] += (b + (d[2 * i1 + 1] - b) * frac) * gr;
            }
            p += step;
        }
        if (!v.finished && p >= n && !loop) v.finished = true;
        v.position = v.finished ? n : p;
        v.gainLeft = left;
        v.gainRight = right;
    }
}
