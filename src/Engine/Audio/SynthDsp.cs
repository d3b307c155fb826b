namespace Stuntfield.Engine;

/// <summary>Small building blocks for the procedural sounds: noise, filters, envelopes, loop-safe processing.</summary>
internal static class SynthDsp
{
    public const int Rate = Mixer.SampleRate;
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Deterministic noise, so every run of the game makes the same sounds.</summary>
    public struct Noise
    {
        uint state;
        public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;
        public uint NextUInt()
        {
            uint x = state;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            return state = x;
        }
        /// <summary>Uniform in [-1, 1).</summary>
        public float Next() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;
        /// <summary>Uniform in [0, 1).</summary>
        public float Unit() => (NextUInt() >> 8) * (1f / 16777216f);
        public float Range(float a, float b) => a + (b - a) * Unit();
    }

    /// <summary>A second-order filter (transposed direct form II) with the usual cookbook shapes.</summary>
    public struct Biquad
    {
        float b0, b1, b2, a1, a2, z1, z2;

        public static Biquad LowPass(float freq, float q) { var f = new Biquad(); f.SetLowPass(freq, q); return f; }
        public static Biquad HighPass(float freq, float q) { var f = new Biquad(); f.SetHighPass(freq, q); return f; }
        public static Biquad BandPass(float freq, float q) { var f = new Biquad(); f.SetBandPass(freq, q); return f; }

        static (float cos, float alpha) Prepare(float freq, float q)
        {
            float w = TwoPi * Math.Clamp(freq, 10f, Rate * 0.45f) / Rate;
            return (MathF.Cos(w), MathF.Sin(w) / (2f * Math.Max(0.05f, q)));
        }

        void Set(float nb0, float nb1, float nb2, float na0, float na1, float na2)
        {
            b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
        }

        public void SetLowPass(float freq, float q)
        {
            var (c, a) = Prepare(freq, q);
            Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
        }
        public void SetHighPass(float freq, float q)
        {
            var (c, a) = Prepare(freq, q);
            Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
        }
        /// <summary>Band-pass with unit gain at the centre.</summary>
        public void SetBandPass(float freq, float q)
        {
            var (c, a) = Prepare(freq, q);
            Set(a, 0, -a, 1 + a, -2 * c, 1 - a);
        }

        public float Process(float x)
        {
            float y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }

    /// <summary>Filters a loop in place as if it repeated forever: a first pass over the loop settles the filter
    /// state, so the end of the loop flows into its start without a step.</summary>
    public static void FilterLoop(float[] buffer, Biquad filter)
    {
        for (int i = 0; i < buffer.Length; i++) filter.Process(buffer[i]);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = filter.Process(buffer[i]);
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = Math.Max(max, Math.Abs(buffer[i]));
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>A short fade at both ends of a one-shot so it neither starts nor stops with a click.</summary>
    public static void FadeEdges(float[] buffer, int channels, float inSeconds, float outSeconds)
    {
        int frames = buffer.Length / channels;
        int fin = Math.Min(frames, Frames(inSeconds)), fout = Math.Min(frames, Frames(outSeconds));
        for (int f = 0; f < fin; f++)
            for (int c = 0; c < channels; c++) buffer[f * channels + c] *= f / (float)fin;
        for (int f = 0; f < fout; f++)
            for (int c = 0; c < channels; c++) buffer[(frames - 1 - f) * channels + c] *= f / (float)fout;
    }

    /// <summary>Soft saturation that keeps small signals linear.</summary>
    public static float Saturate(float x) => x / (1f + Math.Abs(x));

    public static float[] Interleave(float[] left, float[] right)
    {
        var o = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++) { o[2 * i] = left[i]; o[2 * i + 1] = right[i]; }
        return o;
    }

    /// <summary>Equal-power pan gains for a position −1 (left) .. 1 (right).</summary>
    public static (float left, float right) Pan(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }
}
