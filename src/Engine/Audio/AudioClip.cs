namespace Stuntfield.Engine;

/// <summary>A sound held in memory as interleaved PCM float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    internal float[] data;

    AudioClip(string name, int samples, int channels, int frequency)
    {
        this.name = name;
        samplesValue = samples;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[samples * channels];
    }

    public string name { get; set; }
    /// <summary>Sample frames per channel.</summary>
    public int samples => samplesValue;
    int samplesValue;
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>An empty (silent) clip of <paramref name="lengthSamples"/> frames; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        CheckFormat(channels, frequency);
        return new AudioClip(name ?? "", lengthSamples, channels, frequency);
    }

    /// <summary>A clip that takes ownership of interleaved samples (their count must be a multiple of the channels).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        CheckFormat(channels, frequency);
        if (interleaved.Length % channels != 0) throw new ArgumentException("sample count is not a multiple of the channel count", nameof(interleaved));
        return new AudioClip(name ?? "", 0, channels, frequency) { data = interleaved, samplesValue = interleaved.Length / channels };
    }

    static void CheckFormat(int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
    }

    /// <summary>Copies interleaved samples in, starting at frame <paramref name="offsetSamples"/>; values are clamped to [-1, 1].</summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        int n = Math.Min(interleaved.Length, data.Length - start);
        for (int i = 0; i < n; i++)
        {
            float v = interleaved[i];
            data[start + i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return true;
    }

    /// <summary>Copies interleaved samples out, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(Span<float> interleaved, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        int n = Math.Min(interleaved.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(interleaved);
        return true;
    }

    public override string ToString() => name;
}
