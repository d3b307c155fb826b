/*
 * Composes two looping songs sample by sample and returns them as interleaved stereo floats.
 * MusicMenu and MusicLevel turn tables of bars, steps and notes into calls to the Add helpers,
 * which set up a voice struct per note and let Song.Write sum it into circular dry and reverb-send
 * buffers. Finish then runs the sends through Room, mixes the result into the dry buffers and
 * limits the level. It has to come last, because it changes the dry buffers in place and a note
 * added later would miss the reverb and the limiting.
 */
using static Stuntfield.Engine.SynthDsp;

namespace Stuntfield.Engine;

public static partial class SoundSynth
{
    /// <summary>A loop being written: notes are added on a circle, so a note or tail running past the end
    /// continues at the start, and the loop repeats without a seam.</summary>
    sealed class Song
    {
        /// <summary>
        /// Both count sample frames. Length is a whole number of bars, so the wrap point falls on a
        /// bar line.
        /// </summary>
        public readonly int Length, Sixteenth;
        public readonly float[] Left, Right, SendLeft, SendRight;
        /// <summary>
        /// Each snare and hat draws one seed from here, so adding or reordering those calls changes
        /// the noise of the hits that follow.
        /// </summary>
        public Noise Rng = new(97);

        public Song(int sixteenth, int bars)
        {
            Sixteenth = sixteenth;
            Length = sixteenth * 16 * bars;
            Left = new float[Length]; Right = new float[Length];
            SendLeft = new float[Length]; SendRight = new float[Length];
        }

        /// <summary>
        /// Start frame of a position, wrapped into the loop. With 5250 frames to a sixteenth and 8
        /// bars, bar 7 step 16 gives 128 × 5250 = 672000, which equals Length and becomes 0.
        /// </summary>
        public int At(int bar, float sixteenths) => (int)((bar * 16 + sixteenths) * Sixteenth) % Length;
        public int Span(float sixteenths) => (int)(sixteenths * Sixteenth);

        /// <summary>Adds one voice's samples, produced by <paramref name="voice"/> per frame offset, from <paramref name="start"/>.</summary>
        public void Write<TVoice>(int start, int frames, ref TVoice voice, float pan, float send) where TVoice : struct, INoteVoice
        {
            var (gl, gr) = Pan(pan);
            int idx = start;
            for (int i = 0; i < frames; i++)
            {
                float s = voice.Next(i);
                Left[idx] += s * gl; Right[idx] += s * gr;
                // The send is taken after panning and adds to the dry signal without lowering it,
                // so a note keeps its side in the reverb.
                SendLeft[idx] += s * gl * send; SendRight[idx] += s * gr * send;
                // The wrap tests for equality, so start must lie in 0..Length − 1; At ensures this
                // for non-negative positions.
                if (++idx == Length) idx = 0;
            }
        }
    }

    interface INoteVoice
    {
        /// <summary>
        /// Call with 0, 1, 2 and so on, once per frame: voices advance their phase, filter or noise
        /// on each call, so a skipped or repeated frame shifts the sound. Use a fresh struct for
        /// each note.
        /// </summary>
        float Next(int frame);
    }

    // Drums ----------------------------------------------------------------------------------------------------

    struct Kick : INoteVoice
    {
        public float Gain;
        float phase;
        public float Next(int i)
        {
            float t = i / (float)Rate;
            // The pitch drops from 166 Hz towards 46 Hz, about 90 Hz after 28 ms. Because it
            // changes, the phase must be accumulated; computing it as frequency × t would bend the
            // sweep.
            phase += TwoPi * (46f + 120f * MathF.Exp(-t / 0.028f)) / Rate;
            return Gain * (MathF.Sin(phase) * MathF.Exp(-t / 0.19f) + 0.12f * MathF.Sin(TwoPi * 2800f * t) * MathF.Exp(-t / 0.002f));
        }
    }

    struct Snare : INoteVoice
    {
        public float Gain;
        public Biquad Filter;
        public Noise Rng;
        public float Next(int i)
        {
            float t = i / (float)Rate;
            float tone = 0.55f * MathF.Sin(TwoPi * 185f * t) * MathF.Exp(-t / 0.045f) + 0.25f * MathF.Sin(TwoPi * 330f * t) * MathF.Exp(-t / 0.03f);
            // The 0.5 ms ramp starts the hit from zero, so the noise does not open with a click.
            return Gain * (tone + 0.8f * Filter.Process(Rng.Next()) * MathF.Exp(-t / 0.09f)) * Math.Min(1f, t / 0.0005f);
        }
    }

    struct Hat : INoteVoice
    {
        /// <summary>
        /// Decay is the time in seconds for the level to fall to about 37 %; it divides in Next and
        /// must be above zero.
        /// </summary>
        public float Gain, Decay;
        public Biquad Filter;
        public Noise Rng;
        public float Next(int i)
        {
            float t = i / (float)Rate;
            return Gain * Filter.Process(Rng.Next()) * MathF.Exp(-t / Decay) * Math.Min(1f, t / 0.0004f);
        }
    }

    static void AddKick(Song s, int at, float gain)
    {
        var v = new Kick { Gain = gain };
        s.Write(at, Frames(0.45f), ref v, 0f, 0.04f);
    }

    static void AddSnare(Song s, int at, float gain)
    {
        var v = new Snare { Gain = gain, Filter = Biquad.HighPass(1400f, 0.7f), Rng = new Noise(s.Rng.NextUInt()) };
        s.Write(at, Frames(0.35f), ref v, -0.05f, 0.3f);
    }

    static void AddHat(Song s, int at, float gain, bool open)
    {
        var v = new Hat { Gain = gain, Decay = open ? 0.11f : 0.018f, Filter = Biquad.HighPass(7500f, 0.8f), Rng = new Noise(s.Rng.NextUInt()) };
        // The written length is four to five decay times, so the hat has dropped below 2 % of its
        // level when it is cut off.
        s.Write(at, Frames(open ? 0.45f : 0.09f), ref v, 0.3f, 0.08f);
    }

    // Tuned voices ---------------------------------------------------------------------------------------------

    /// <summary>A round bass: three harmonics, a quick pluck and light saturation.</summary>
    struct Bass : INoteVoice
    {
        public float Gain, Hz, Bright;
        public int Hold;
        float phase;
        public float Next(int i)
        {
            float t = i / (float)Rate;
            phase += TwoPi * Hz / Rate;
            float env = Math.Min(1f, t / 0.004f) * (0.7f + 0.3f * MathF.Exp(-t / 0.12f)) * Release(i, Hold, 0.03f);
            float s = MathF.Sin(phase) + Bright * (0.5f * MathF.Sin(2f * phase) + 0.22f * MathF.Sin(3f * phase) * MathF.Exp(-t / 0.2f));
            // Gain comes after the saturation, so a louder note keeps the same tone; raising the
            // 1.4 adds drive instead.
            return Gain * Saturate(1.4f * s * env);
        }
    }

    /// <summary>An electric-piano pluck by frequency modulation: bright at the attack, mellow as it rings.</summary>
    struct Keys : INoteVoice
    {
        public float Gain, Hz, Decay, ModRatio, ModDepth;
        public int Hold;
        /// <summary>
        /// Left to grow without wrapping at 2π: with a fractional ModRatio such as 3.5, a wrap
        /// would make the modulator jump.
        /// </summary>
        float phase;
        public float Next(int i)
        {
            float t = i / (float)Rate;
            phase += TwoPi * Hz / Rate;
            // With a depth of 1.3 the modulation index starts at 1.45 and settles towards 0.15,
            // which leaves an almost plain sine.
            float index = ModDepth * MathF.Exp(-t / 0.25f) + 0.15f;
            float env = Math.Min(1f, t / 0.002f) * MathF.Exp(-t / Decay) * Release(i, Hold, 0.12f);
            return Gain * env * MathF.Sin(phase + index * MathF.Sin(phase * ModRatio));
        }
    }

    /// <summary>A warm pad note: two slightly detuned band-limited saws through a low-pass, slow in and out.</summary>
    struct Pad : INoteVoice
    {
        public float Gain, Hz;
        public int Hold;
        public Biquad Filter;
        double p1, p2;
        public float Next(int i)
        {
            // The two saws sit about 6 cents above and below the note. At 220 Hz they differ by
            // 1.54 Hz, and that slow beating gives the pad its movement.
            double inc1 = Hz * 1.0035 / Rate, inc2 = Hz * 0.9965 / Rate;
            float s = Saw(ref p1, inc1) + Saw(ref p2, inc2);
            float t = i / (float)Rate;
            float env = Math.Min(1f, t / 0.35f) * Release(i, Hold, 0.6f);
            return Gain * env * Filter.Process(s);
        }
    }

    /// <summary>A singing lead: detuned saws with a closing filter and a vibrato that fades in.</summary>
    struct Lead : INoteVoice
    {
        public float Gain, Hz;
        public int Hold;
        public Biquad Filter;
        double p1, p2;
        public float Next(int i)
        {
            float t = i / (float)Rate;
            // Vibrato waits 0.15 s and reaches its full ±0.6 % at 0.35 s, so short notes stay
            // almost straight.
            float vib = 1f + 0.006f * MathF.Sin(TwoPi * 5.2f * t) * Math.Min(1f, Math.Max(0f, t - 0.15f) / 0.2f);
            // The cutoff falls from 3500 Hz towards 900 Hz. Updating it every 32 frames saves
            // work, and frame 0 is included so that the sweep is set before the first sample is
            // filtered.
            if (i % 32 == 0) Filter.SetLowPass(900f + 2600f * MathF.Exp(-t / 0.12f), 1.1f);
            float s = Saw(ref p1, Hz * vib * 1.003 / Rate) + 0.7f * Saw(ref p2, Hz * vib * 0.997 / Rate);
            float env = Math.Min(1f, t / 0.008f) * (0.75f + 0.25f * MathF.Exp(-t / 0.2f)) * Release(i, Hold, 0.09f);
            return Gain * env * Filter.Process(s);
        }
    }

    /// <summary>
    /// Gain is 1 up to hold, then a squared fade that reaches 0 after the given seconds; halfway
    /// through it is 0.25. Callers must write at least hold plus that time, or the note is cut
    /// before it is silent.
    /// </summary>
    static float Release(int i, int hold, float seconds)
    {
        if (i <= hold) return 1f;
        float r = 1f - (i - hold) / (seconds * Rate);
        return r > 0f ? r * r : 0f;
    }

    /// <summary>A saw with its jump smoothed (polyBLEP), so high notes do not alias.</summary>
    static float Saw(ref double phase, double inc)
    {
        // Phase counts cycles in 0..1, not radians, and the value returned belongs to the phase
        // before it advances.
        double t = phase;
        double v = 2.0 * t - 1.0;
        // Within one sample of the jump, a parabola bends both ends of the ramp to meet at 0
        // instead of leaping from 1 to −1.
        if (t < inc) { double x = t / inc; v -= x + x - x * x - 1.0; }
        else if (t > 1.0 - inc) { double x = (t - 1.0) / inc; v -= x * x + x + x + 1.0; }
        phase += inc;
        // One subtraction is enough as long as inc stays below 1, that is, the pitch is below the
        // sample rate.
        if (phase >= 1.0) phase -= 1.0;
        return (float)v;
    }

    static void AddBass(Song s, int at, int hold, float note, float gain, float bright)
    {
        var v = new Bass { Gain = gain, Hz = MidiToHz(note), Hold = hold, Bright = bright };
        // The extra 0.04 s covers the 0.03 s release in Bass.Next. The other tuned voices pair up
        // in the same way, so lengthen both together.
        s.Write(at, hold + Frames(0.04f), ref v, 0f, 0f);
    }

    static void AddKeys(Song s, int at, int hold, float note, float gain, float pan, float decay = 1.1f, float modRatio = 1f, float modDepth = 1.3f)
    {
        var v = new Keys { Gain = gain, Hz = MidiToHz(note), Hold = hold, Decay = decay, ModRatio = modRatio, ModDepth = modDepth };
        s.Write(at, hold + Frames(0.13f), ref v, pan, 0.3f);
    }

    static void AddPad(Song s, int at, int hold, int[] notes, float gain, float cutoff)
    {
        for (int k = 0; k < notes.Length; k++)
        {
            var v = new Pad { Gain = gain, Hz = MidiToHz(notes[k]), Hold = hold, Filter = Biquad.LowPass(cutoff, 0.7f) };
            // Spreads the chord from left to right: four notes land at −0.45, −0.15, 0.15 and
            // 0.45. The Max avoids dividing by zero for a single note.
            s.Write(at, hold + Frames(0.62f), ref v, -0.45f + 0.9f * k / Math.Max(1, notes.Length - 1), 0.45f);
        }
    }

    static void AddLead(Song s, int at, int hold, float note, float gain)
    {
        var v = new Lead { Gain = gain, Hz = MidiToHz(note), Hold = hold, Filter = Biquad.LowPass(3000f, 1f) };
        s.Write(at, hold + Frames(0.1f), ref v, 0.12f, 0.4f);
    }

    // Mixdown --------------------------------------------------------------------------------------------------

    /// <summary>A small stereo room (parallel damped combs into all-passes) run twice round the loop, so the
    /// reverb tail of the last bar sounds over the first.</summary>
    sealed class Room
    {
        /// <summary>
        /// Combs 0–3 and all-passes 0–1 serve the left side, the rest the right. The right-hand
        /// delays are Spread samples longer, so the two tails differ.
        /// </summary>
        readonly float[][] combs;
        readonly int[] combIndex;
        readonly float[] combStore;
        readonly float[][] passes;
        readonly int[] passIndex;

        static readonly int[] CombLengths = { 1116, 1188, 1277, 1356 };
        static readonly int[] PassLengths = { 556, 441 };
        const int Spread = 23;

        public Room()
        {
            combs = new float[8][]; combIndex = new int[8]; combStore = new float[8];
            for (int i = 0; i < 8; i++) combs[i] = new float[CombLengths[i % 4] + (i >= 4 ? Spread : 0)];
            passes = new float[4][]; passIndex = new int[4];
            for (int i = 0; i < 4; i++) passes[i] = new float[PassLengths[i % 2] + (i >= 2 ? Spread : 0)];
        }

        float Channel(float x, int side)
        {
            float sum = 0f;
            for (int c = side * 4; c < side * 4 + 4; c++)
            {
                var buf = combs[c];
                int j = combIndex[c];
                float y = buf[j];
                // A low-pass inside the feedback loop makes high notes die away sooner. It passes
                // steady signals at gain 1, so the 0.8 below sets the loop gain and must stay
                // under 1 for the tail to decay.
                combStore[c] = y * 0.75f + combStore[c] * 0.25f;
                buf[j] = x + combStore[c] * 0.8f;
                combIndex[c] = j + 1 == buf.Length ? 0 : j + 1;
                sum += y;
            }
            for (int a = side * 2; a < side * 2 + 2; a++)
            {
                var buf = passes[a];
                int j = passIndex[a];
                float b = buf[j];
                buf[j] = sum + b * 0.5f;
                passIndex[a] = j + 1 == buf.Length ? 0 : j + 1;
                sum = b - sum;
            }
            return sum;
        }

        public void Process(float[] inLeft, float[] inRight, float[] outLeft, float[] outRight)
        {
            // The delay lines are kept between passes. The first pass only fills them, and the
            // second records with the end of the loop still ringing.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < inLeft.Length; i++)
                {
                    float l = Channel(inLeft[i] * 0.2f, 0), r = Channel(inRight[i] * 0.2f, 1);
                    if (pass == 1) { outLeft[i] = l; outRight[i] = r; }
                }
        }
    }

    static float Rms(float[] a)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += a[i] * a[i];
        return (float)Math.Sqrt(sum / Math.Max(1, a.Length));
    }

    /// <summary>Adds the room at a fixed share of the dry level and limits gently into the final stereo clip.</summary>
    static float[] Finish(Song s, float wetShare)
    {
        var wetL = new float[s.Length];
        var wetR = new float[s.Length];
        new Room().Process(s.SendLeft, s.SendRight, wetL, wetR);
        float dry = Rms(s.Left) + Rms(s.Right), wet = Rms(wetL) + Rms(wetR);
        // Scales the reverb by measured level: dry 0.2, wet 0.05 and a share of 0.35 give a gain
        // of 1.4 and a wet level of 0.07. A silent send gets 0 instead of a division by zero.
        float g = wet > 1e-9f ? wetShare * dry / wet : 0f;
        for (int i = 0; i < s.Length; i++) { s.Left[i] += wetL[i] * g; s.Right[i] += wetR[i] * g; }
        var stereo = Interleave(s.Left, s.Right);
        Normalize(stereo, 1f);
        float norm = MathF.Tanh(1.4f);
        // Dividing by norm maps a full-scale 1 to exactly 0.85, while 0.5 becomes about 0.58, so
        // quieter parts gain on the peaks.
        for (int i = 0; i < stereo.Length; i++) stereo[i] = MathF.Tanh(1.4f * stereo[i]) / norm * 0.85f;
        return stereo;
    }

    // The two songs --------------------------------------------------------------------------------------------

    /// <summary>Eight relaxed bars at 100 beats a minute in C major: Cmaj7, Am7, Fmaj7, G, twice, with an
    /// electric-piano arpeggio, a soft kit, and a bell melody over the second half.</summary>
    static float[] MusicMenu()
    {
        var s = new Song(6615, 8); // 100 BPM: a sixteenth is exactly 6615 samples
        int[][] pads = { new[] { 48, 52, 55, 59 }, new[] { 45, 48, 52, 55 }, new[] { 41, 45, 48, 52 }, new[] { 43, 47, 50, 55 } };
        int[] roots = { 36, 33, 41, 43 };
        // Indexes into the chord, where 4 stands for its lowest note two octaves up. Over the
        // first chord this plays 60, 64, 67, 71, 72, 71, 67, 64.
        int[] arp = { 0, 1, 2, 3, 4, 3, 2, 1 };
        (int bar, float start, float len, int note)[] bells =
        {
            (4, 0, 2, 76), (4, 2, 1, 79), (4, 3, 1, 81), (4, 4, 3, 79), (4, 7, 1, 76),
            (5, 0, 3, 72), (5, 3, 1, 74), (5, 4, 2, 76), (5, 6, 2, 72),
            (6, 0, 2, 77), (6, 2, 2, 76), (6, 4, 2, 72), (6, 6, 2, 69),
            (7, 0, 3, 74), (7, 3, 1, 71), (7, 4, 4, 67),
        };
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = pads[bar % 4];
            int root = roots[bar % 4];
            // The pad's 0.6 s release outlasts the bar by 0.55 s and overlaps the next chord's
            // slow attack; in the last bar it wraps onto the first.
            AddPad(s, s.At(bar, 0), s.Span(16) - Frames(0.05f), chord, 0.09f, 1500f);
            // Position and length are in sixteenths, the interval in semitones above the root.
            // Holding 0.03 s less ends the bass release just as the next note may start.
            foreach (var (pos, len, interval) in new[] { (0f, 5f, 0), (6f, 2f, 0), (8f, 4f, 7), (12f, 2f, 12), (14f, 2f, 7) })
                AddBass(s, s.At(bar, pos), s.Span(len) - Frames(0.03f), root + interval, 0.5f, 0.6f);
            for (int e = 0; e < 8; e++)
            {
                int step = arp[e];
                int note = step < 4 ? chord[step] + 12 : chord[0] + 24;
                AddKeys(s, s.At(bar, e * 2), s.Span(2), note, e % 2 == 0 ? 0.22f : 0.16f, e % 2 == 0 ? -0.3f : 0.3f);
            }
            AddKick(s, s.At(bar, 0), 0.85f);
            AddKick(s, s.At(bar, 10), 0.6f);
            AddSnare(s, s.At(bar, 4), 0.42f);
            AddSnare(s, s.At(bar, 12), 0.42f);
            // Hats fall on eighths, louder on the beat; the last one in bars 3 and 7, counted from
            // 0, is open.
            for (int h = 0; h < 16; h += 2) AddHat(s, s.At(bar, h), h % 4 == 0 ? 0.22f : 0.14f, bar % 4 == 3 && h == 14);
        }
        // Bell starts and lengths are in eighths, hence the doubling: (4, 3, 1, 81) starts at bar
        // 4, sixteenth 6, and lasts two sixteenths.
        foreach (var (bar, start, len, note) in bells)
            AddKeys(s, s.At(bar, start * 2), s.Span(len * 2), note, 0.2f, 0.15f, 1.6f, 3.5f, 0.9f);
        return Finish(s, 0.35f);
    }

    /// <summary>Eight driving bars at 126 beats a minute in A minor: Am, F, C, G, twice, with an octave bass,
    /// four-on-the-floor kit, off-beat chord stabs and a synth lead over the second half.</summary>
    static float[] MusicLevel()
    {
        var s = new Song(5250, 8); // 126 BPM: a sixteenth is exactly 5250 samples
        int[][] chords = { new[] { 57, 60, 64, 69 }, new[] { 53, 57, 60, 65 }, new[] { 55, 60, 64, 67 }, new[] { 55, 59, 62, 67 } };
        int[] roots = { 45, 41, 48, 43 };
        // Semitones above the root an octave down, one per eighth. Over the first chord: 33, 45,
        // 33, 45, 33, 45, 40, 45.
        int[] bassSteps = { 0, 12, 0, 12, 0, 12, 7, 12 };
        (int bar, float start, float len, int note)[] lead =
        {
            (4, 0, 1, 69), (4, 1, 1, 72), (4, 2, 2, 76), (4, 4, 1, 74), (4, 5, 1, 72), (4, 6, 2, 69),
            (5, 0, 1, 72), (5, 1, 1, 74), (5, 2, 3, 76), (5, 5, 1, 72), (5, 6, 2, 74),
            (6, 0, 2, 79), (6, 2, 1, 76), (6, 3, 1, 74), (6, 4, 2, 76), (6, 6, 2, 72),
            (7, 0, 2, 74), (7, 2, 2, 76), (7, 4, 2, 79), (7, 6, 2, 81),
        };
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            int root = roots[bar % 4];
            AddPad(s, s.At(bar, 0), s.Span(16) - Frames(0.05f), chord, 0.06f, 1200f);
            for (int e = 0; e < 8; e++)
                AddBass(s, s.At(bar, e * 2), s.Span(2) - Frames(0.04f), root - 12 + bassSteps[e], 0.48f, 0.9f);
            foreach (var at in new[] { 3f, 10f })
                foreach (var n in chord)
                    AddKeys(s, s.At(bar, at), s.Span(1.5f), n + 12, 0.07f, 0f, 0.25f, 2f, 1.6f);
            for (int beat = 0; beat < 4; beat++) AddKick(s, s.At(bar, beat * 4), 0.9f);
            AddSnare(s, s.At(bar, 4), 0.55f);
            AddSnare(s, s.At(bar, 12), 0.55f);
            // A snare fill rises through gains 0.2, 0.3 and 0.4 to lead into the next half, or
            // back to the start of the loop.
            if (bar % 4 == 3)
                for (int f = 13; f < 16; f++) AddSnare(s, s.At(bar, f), 0.2f + 0.1f * (f - 13));
            for (int h = 0; h < 16; h++)
                AddHat(s, s.At(bar, h), h % 4 == 2 ? 0.26f : 0.09f, h == 14 && bar % 2 == 1);
        }
        // Starts and lengths are in eighths here too. The hold ends 0.02 s early but the release
        // takes 0.09 s, so successive notes overlap slightly and sound joined.
        foreach (var (bar, start, len, note) in lead)
            AddLead(s, s.At(bar, start * 2), s.Span(len * 2) - Frames(0.02f), note, 0.1f);
        return Finish(s, 0.3f);
    }
}
