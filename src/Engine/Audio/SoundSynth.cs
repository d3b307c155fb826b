using static Stuntfield.Engine.SynthDsp;

namespace Stuntfield.Engine;

/// <summary>The game's sounds, synthesised at start instead of shipped as files.</summary>
/// <remarks>Every clip is deterministic. Loops ("EngineLoop", "TyreScreech", "Wheel", the music) are rendered
/// on a circle: tones have a whole number of cycles in the loop, notes and filter tails that run past the end are
/// folded into the start, so a looping source never clicks at the seam.</remarks>
public static partial class SoundSynth
{
    /// <summary>The clip names the game loads, in the order they are made.</summary>
    public static readonly string[] ClipNames =
    {
        "click4", "RingSound", "Audience applauding", "EngineStart", "EngineLoop", "TyreScreech", "Crash", "Boost",
        "GlassBreak", "Wheel", "MusicMenu", "MusicLevel",
    };

    /// <summary>Makes every clip and registers it with <see cref="Resources"/> under its name.</summary>
    public static IReadOnlyList<AudioClip> RegisterAll()
    {
        var clips = CreateAll();
        foreach (var c in clips) Resources.Register(c.name, c);
        return clips;
    }

    /// <summary>Makes every clip, spread over the machine's cores.</summary>
    public static AudioClip[] CreateAll()
    {
        var clips = new AudioClip[ClipNames.Length];
        Parallel.For(0, ClipNames.Length, i => clips[i] = Create(ClipNames[i]));
        return clips;
    }

    public static AudioClip Create(string name) => name switch
    {
        "click4" => Mono(name, Click()),
        "RingSound" => Mono(name, Ring()),
        "Audience applauding" => Stereo(name, Applause()),
        "EngineStart" => Mono(name, EngineStart()),
        "EngineLoop" => Mono(name, EngineLoop()),
        "TyreScreech" => Mono(name, TyreScreech()),
        "Crash" => Mono(name, Crash()),
        "Boost" => Mono(name, Boost()),
        "GlassBreak" => Stereo(name, GlassBreak()),
        "Wheel" => Mono(name, Wheel()),
        "MusicMenu" => Stereo(name, MusicMenu()),
        "MusicLevel" => Stereo(name, MusicLevel()),
        _ => throw new ArgumentException($"no sound named {name}", nameof(name)),
    };

    static AudioClip Mono(string name, float[] samples) => AudioClip.Create(name, samples, 1, Rate);
    static AudioClip Stereo(string name, float[] samples) => AudioClip.Create(name, samples, 2, Rate);

    // Interface and pick-ups -----------------------------------------------------------------------------------

    /// <summary>A short, soft wooden tick.</summary>
    static float[] Click()
    {
        var b = new float[Frames(0.07f)];
        var noise = new Noise(11);
        var band = Biquad.BandPass(3200f, 1.2f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float body = MathF.Sin(TwoPi * 1750f * t) * MathF.Exp(-t / 0.009f)
                       + 0.35f * MathF.Sin(TwoPi * 2630f * t) * MathF.Exp(-t / 0.005f)
                       + 0.5f * MathF.Sin(TwoPi * 620f * t) * MathF.Exp(-t / 0.012f);
            float snap = band.Process(noise.Next()) * MathF.Exp(-t / 0.0025f);
            b[i] = body * Math.Min(1f, t / 0.0006f) + 1.2f * snap;
        }
        FadeEdges(b, 1, 0f, 0.01f);
        Normalize(b, 0.7f);
        return b;
    }

    /// <summary>Two bright bell notes a fifth apart, like collecting a coin.</summary>
    static float[] Ring()
    {
        var b = new float[Frames(1.3f)];
        Bell(b, 0, MidiToHz(88), 1f);      // E6
        Bell(b, Frames(0.085f), MidiToHz(95), 0.9f); // B6
        FadeEdges(b, 1, 0f, 0.05f);
        Normalize(b, 0.8f);
        return b;
    }

    static void Bell(float[] b, int start, float f, float gain)
    {
        ReadOnlySpan<float> ratio = stackalloc float[] { 1f, 2.0f, 3.01f, 4.17f, 5.43f };
        ReadOnlySpan<float> amp = stackalloc float[] { 1f, 0.5f, 0.22f, 0.12f, 0.06f };
        ReadOnlySpan<float> decay = stackalloc float[] { 0.55f, 0.32f, 0.18f, 0.1f, 0.06f };
        for (int i = start; i < b.Length; i++)
        {
            float t = (i - start) / (float)Rate, s = 0f;
            for (int k = 0; k < ratio.Length; k++) s += amp[k] * MathF.Sin(TwoPi * f * ratio[k] * t) * MathF.Exp(-t / decay[k]);
            b[i] += gain * s * Math.Min(1f, t / 0.002f);
        }
    }

    /// <summary>A crowd clapping: a few hundred band-passed noise bursts from clappers spread across the stereo
    /// field, over a murmur, swelling in and dying away.</summary>
    static float[] Applause()
    {
        int n = Frames(3.6f);
        var left = new float[n];
        var right = new float[n];
        var rng = new Noise(7);
        const int clappers = 36;
        for (int c = 0; c < clappers; c++)
        {
            float rate = rng.Range(3.2f, 5.5f), pan = rng.Range(-0.9f, 0.9f), loud = rng.Range(0.4f, 1f);
            float centre = rng.Range(900f, 2600f), q = rng.Range(0.8f, 2f);
            float t = rng.Range(0f, 0.35f);
            float stop = rng.Range(2.2f, 3.3f);
            var (gl, gr) = Pan(pan);
            while (t < stop)
            {
                float swell = Math.Min(1f, t / 0.5f) * (t > stop - 0.6f ? (stop - t) / 0.6f : 1f);
                Clap(left, right, Frames(t), centre * rng.Range(0.85f, 1.15f), q, loud * swell * rng.Range(0.6f, 1f), gl, gr, ref rng);
                t += 1f / rate * rng.Range(0.8f, 1.25f);
            }
        }
        var murmur = Biquad.LowPass(1400f, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = Math.Min(1f, t / 0.6f) * Math.Clamp((3.5f - t) / 1.2f, 0f, 1f);
            float m = murmur.Process(rng.Next()) * 0.12f * env;
            left[i] += m; right[i] += m * 0.9f;
        }
        var stereo = Interleave(left, right);
        FadeEdges(stereo, 2, 0.01f, 0.2f);
        Normalize(stereo, 0.75f);
        return stereo;
    }

    static void Clap(float[] left, float[] right, int start, float centre, float q, float gain, float gl, float gr, ref Noise rng)
    {
        var f = Biquad.BandPass(centre, q);
        float decay = rng.Range(0.008f, 0.018f);
        int len = Math.Min(Frames(decay * 7f), left.Length - start);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            // A clap is two or three quick slaps of air: a fast onset, then a noisy decay.
            float env = Math.Min(1f, t / 0.0007f) * MathF.Exp(-t / decay) * (1f + 0.6f * MathF.Exp(-MathF.Pow((t - 0.004f) / 0.0015f, 2f)));
            float s = f.Process(rng.Next()) * env * gain;
            left[start + i] += s * gl;
            right[start + i] += s * gr;
        }
    }

    // Car ------------------------------------------------------------------------------------------------------

    /// <summary>Firing rate of the engine loop at pitch 1 (idle); the loop holds a whole number of its cycles.</summary>
    internal const float EngineIdleHz = 50f;
    const float EngineLoopSeconds = 2f;

    /// <summary>One sample of the engine's exhaust note for a half-cycle phase <paramref name="theta"/> (one turn
    /// of theta is two firings): firing harmonics shaped by a body resonance, and the half-order rumble that makes
    /// it sound like a real four-stroke rather than a buzz.</summary>
    static float EngineTone(float theta, ReadOnlySpan<float> amps)
    {
        float s1 = MathF.Sin(theta), c2 = 2f * MathF.Cos(theta);
        float prev = 0f, cur = s1, sum = 0f;
        for (int m = 1; m <= amps.Length; m++)
        {
            sum += amps[m - 1] * cur;
            float next = c2 * cur - prev;
            prev = cur; cur = next;
        }
        return sum;
    }

    static float[] EngineAmplitudes(float firingHz) => EngineAmplitudes(firingHz, new float[40]);

    static float[] EngineAmplitudes(float firingHz, float[] amps)
    {
        for (int m = 1; m <= amps.Length; m++)
        {
            float hz = m * firingHz * 0.5f;
            bool firing = m % 2 == 0;
            float k = m * 0.5f;
            float body = 1f + 1.8f * MathF.Exp(-MathF.Pow((hz - 160f) / 90f, 2f)) + 0.9f * MathF.Exp(-MathF.Pow((hz - 520f) / 220f, 2f));
            amps[m - 1] = (firing ? 1f : 0.35f) * body / MathF.Pow(k, 0.9f);
        }
        return amps;
    }

    /// <summary>A seamless two-second idle loop; the car's sound raises its pitch with engine speed.</summary>
    static float[] EngineLoop()
    {
        int n = Frames(EngineLoopSeconds);
        var b = new float[n];
        var amps = EngineAmplitudes(EngineIdleHz);
        var rng = new Noise(23);
        var hiss = new float[n];
        for (int i = 0; i < n; i++) hiss[i] = rng.Next();
        FilterLoop(hiss, Biquad.BandPass(420f, 0.9f));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float theta = TwoPi * EngineIdleHz * 0.5f * t;
            // Slow, loop-whole wobbles of loudness and of the exhaust puffs keep it from sounding static.
            float wobble = 1f + 0.08f * MathF.Sin(TwoPi * 0.5f * t) + 0.05f * MathF.Sin(TwoPi * 1.5f * t + 1.3f);
            float puff = MathF.Pow(0.5f + 0.5f * MathF.Cos(2f * theta), 3f);
            b[i] = DriveTone(EngineTone(theta, amps) * wobble + 1.6f * hiss[i] * puff);
        }
        Normalize(b, 0.8f);
        return b;
    }

    static float DriveTone(float x) => Saturate(0.45f * x) * 2.2f;

    /// <summary>Starter motor cranking, the engine catching, a short rev, then settling at the loop's idle.</summary>
    static float[] EngineStart()
    {
        int n = Frames(1.7f);
        var b = new float[n];
        var rng = new Noise(31);
        var hissFilter = Biquad.BandPass(420f, 0.9f);
        var starterFilter = Biquad.BandPass(900f, 2f);
        double theta = 0, starterPhase = 0;
        var amps = new float[40];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Firing rate: cranking ~8 Hz, catch at 0.55 s, rev to ~95 Hz, settle to idle by 1.4 s.
            float firing = t < 0.55f ? 8f + 6f * t
                : t < 0.8f ? 11f + (95f - 11f) * Smooth((t - 0.55f) / 0.25f)
                : 95f + (EngineIdleHz - 95f) * Smooth(Math.Min(1f, (t - 0.8f) / 0.6f));
            theta += TwoPi * firing * 0.5 / Rate;
            float th = (float)(theta % (2 * Math.PI * 1000));
            float running = Smooth(Math.Clamp((t - 0.5f) / 0.12f, 0f, 1f));
            if (i % 64 == 0) EngineAmplitudes(Math.Max(firing, 20f), amps);
            float tone = EngineTone(th, amps);
            float puff = MathF.Pow(0.5f + 0.5f * MathF.Cos(2f * th), 3f);
            float engine = DriveTone(tone + 1.6f * hissFilter.Process(rng.Next()) * puff) * running;
            // The starter: a geared whine pulsing with each compression stroke.
            starterPhase += TwoPi * (170f + 30f * t) / Rate;
            float compression = 0.55f + 0.45f * MathF.Sin(TwoPi * 9f * t);
            float whine = (MathF.Sin((float)starterPhase) + 0.4f * MathF.Sin(2f * (float)starterPhase) + 0.5f * starterFilter.Process(rng.Next()))
                        * compression * Math.Clamp((0.75f - t) / 0.2f, 0f, 1f) * 0.35f;
            b[i] = engine * 0.9f + whine;
        }
        FadeEdges(b, 1, 0.01f, 0f);
        Normalize(b, 0.8f);
        // Hand over to the idle loop: the last stretch fades into the loop's own end, which flows into its start.
        var loop = EngineLoop();
        int blend = Frames(0.3f);
        for (int j = 0; j < blend; j++)
        {
            float w = Smooth(j / (float)(blend - 1));
            int i = n - blend + j;
            b[i] = b[i] * (1f - w) + loop[loop.Length - blend + j] * w;
        }
        return b;
    }

    static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    /// <summary>A seamless squeal: two wavering tones (a whole number of cycles in the loop) over hissing rubber.</summary>
    static float[] TyreScreech()
    {
        const float seconds = 1.5f;
        int n = Frames(seconds);
        var b = new float[n];
        var rng = new Noise(41);
        var hiss = new float[n];
        for (int i = 0; i < n; i++) hiss[i] = rng.Next();
        FilterLoop(hiss, Biquad.BandPass(1900f, 1.5f));
        // Frequencies times the loop length are whole numbers, and so are the vibrato rates.
        const float f1 = 1100f, f2 = 1480f, v1 = 6f, v2 = 4f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float p1 = TwoPi * f1 * t + 0.04f * f1 / v1 * MathF.Sin(TwoPi * v1 * t);
            float p2 = TwoPi * f2 * t + 0.03f * f2 / v2 * MathF.Sin(TwoPi * v2 * t + 0.7f);
            float flutter = 0.75f + 0.15f * MathF.Sin(TwoPi * 2f * t) + 0.1f * MathF.Sin(TwoPi * (11f / seconds) * t + 2f);
            float squeal = MathF.Sin(p1) + 0.3f * MathF.Sin(2f * p1) + 0.55f * MathF.Sin(p2) + 0.15f * MathF.Sin(3f * p2);
            b[i] = (0.5f * squeal + 1.8f * hiss[i]) * flutter;
        }
        Normalize(b, 0.7f);
        return b;
    }

    /// <summary>A car crash: a heavy thump, crunching noise, ringing panels and falling debris.</summary>
    static float[] Crash()
    {
        int n = Frames(1.5f);
        var b = new float[n];
        var rng = new Noise(53);
        var crunch = Biquad.LowPass(3500f, 0.8f);
        var body = Biquad.LowPass(900f, 0.9f);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 45f + 75f * MathF.Exp(-t / 0.05f);
            phase += TwoPi * f / Rate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t / 0.14f) * 1.4f;
            float w = rng.Next();
            float noise = crunch.Process(w) * MathF.Exp(-t / 0.07f) * 1.3f + body.Process(w) * MathF.Exp(-t / 0.35f) * 1.6f;
            b[i] = thump + noise;
        }
        ReadOnlySpan<float> panel = stackalloc float[] { 410f, 687f, 1123f, 1569f, 2290f, 3311f };
        ReadOnlySpan<float> hits = stackalloc float[] { 0f, 0.16f, 0.31f, 0.52f };
        for (int h = 0; h < hits.Length; h++)
        {
            int start = Frames(hits[h]);
            float gain = h == 0 ? 0.5f : 0.22f / h;
            for (int k = 0; k < panel.Length; k++)
            {
                float f = panel[k] * rng.Range(0.97f, 1.03f), decay = rng.Range(0.07f, 0.28f), a = gain * rng.Range(0.3f, 0.8f);
                for (int i = start; i < n; i++)
                {
                    float t = (i - start) / (float)Rate;
                    float e = MathF.Exp(-t / decay);
                    if (e < 1e-3f) break;
                    b[i] += a * e * MathF.Sin(TwoPi * f * t);
                }
            }
        }
        for (int d = 0; d < 26; d++)
        {
            float at = 0.08f + MathF.Pow(rng.Unit(), 1.6f) * 1.1f;
            var tick = Biquad.BandPass(rng.Range(1500f, 5000f), 3f);
            int start = Frames(at), len = Math.Min(Frames(0.03f), n - start);
            float a = rng.Range(0.3f, 1f) * (1.2f - at);
            for (int i = 0; i < len; i++) b[start + i] += tick.Process(rng.Next()) * MathF.Exp(-i / (0.005f * Rate)) * a;
        }
        for (int i = 0; i < n; i++) b[i] = Saturate(b[i] * 0.9f) * 1.6f;
        FadeEdges(b, 1, 0f, 0.1f);
        Normalize(b, 0.9f);
        return b;
    }

    /// <summary>A nitro whoosh: a rising band of roaring air with a climbing tone under it.</summary>
    static float[] Boost()
    {
        int n = Frames(1.5f);
        var b = new float[n];
        var rng = new Noise(61);
        var air = new Biquad();
        var roar = Biquad.LowPass(220f, 0.7f);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            if (i % 32 == 0) air.SetBandPass(350f * MathF.Pow(9f, Math.Min(1f, t / 0.9f)), 1.6f);
            float env = Math.Min(1f, t / 0.08f) * Math.Clamp((1.5f - t) / 0.55f, 0f, 1f);
            float f = 110f + 230f * Smooth(t / 1.0f);
            phase += TwoPi * f / Rate;
            float tone = (MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase) + 0.25f * MathF.Sin(3f * phase)) * 0.18f;
            float w = rng.Next();
            b[i] = (air.Process(w) * 1.5f + roar.Process(w) * 1.2f + tone) * env;
        }
        Normalize(b, 0.8f);
        return b;
    }

    /// <summary>Breaking glass: a sharp crack, then a shower of small, bright shards across the stereo field.</summary>
    static float[] GlassBreak()
    {
        int n = Frames(1.4f);
        var left = new float[n];
        var right = new float[n];
        var rng = new Noise(71);
        var crack = Biquad.HighPass(2200f, 0.7f);
        for (int i = 0; i < Frames(0.08f); i++)
        {
            float t = i / (float)Rate;
            float s = crack.Process(rng.Next()) * MathF.Exp(-t / 0.012f) * 1.4f;
            left[i] += s; right[i] += s;
        }
        for (int k = 0; k < 48; k++)
        {
            float at = MathF.Pow(rng.Unit(), 2.2f) * 1.0f + 0.005f;
            float f = rng.Range(2400f, 8500f), decay = rng.Range(0.03f, 0.16f);
            float gain = rng.Range(0.25f, 1f) * MathF.Exp(-at / 0.5f);
            var (gl, gr) = Pan(rng.Range(-0.8f, 0.8f));
            int start = Frames(at);
            for (int i = start; i < n; i++)
            {
                float t = (i - start) / (float)Rate;
                float e = MathF.Exp(-t / decay);
                if (e < 1e-3f) break;
                float s = gain * e * Math.Min(1f, t / 0.0004f) * (MathF.Sin(TwoPi * f * t) + 0.4f * MathF.Sin(TwoPi * f * 1.53f * t) + 0.2f * MathF.Sin(TwoPi * f * 2.31f * t));
                left[i] += s * gl; right[i] += s * gr;
            }
        }
        var stereo = Interleave(left, right);
        FadeEdges(stereo, 2, 0f, 0.05f);
        Normalize(stereo, 0.8f);
        return stereo;
    }

    /// <summary>A seamless one-second ratchet: twelve pawl clicks, alternating slightly in weight.</summary>
    static float[] Wheel()
    {
        int n = Frames(1f);
        var b = new float[n];
        var rng = new Noise(83);
        const int clicks = 12;
        int spacing = n / clicks;
        for (int c = 0; c < clicks; c++)
        {
            int start = c * spacing + spacing / 2 + (int)rng.Range(-60f, 60f);
            float weight = c % 2 == 0 ? 1f : 0.75f;
            var snap = Biquad.BandPass(4200f, 1.5f);
            int len = Frames(0.04f);
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                float s = 0.8f * MathF.Sin(TwoPi * 1650f * t) * MathF.Exp(-t / 0.006f)
                        + 0.4f * MathF.Sin(TwoPi * 3120f * t) * MathF.Exp(-t / 0.004f)
                        + 0.6f * MathF.Sin(TwoPi * 420f * t) * MathF.Exp(-t / 0.01f)
                        + 0.9f * snap.Process(rng.Next()) * MathF.Exp(-t / 0.0015f);
                int idx = (start + i + n) % n;
                b[idx] += s * weight * Math.Min(1f, t / 0.0003f);
            }
        }
        Normalize(b, 0.7f);
        return b;
    }
}
