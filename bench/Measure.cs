using System.Diagnostics;

namespace Stuntfield.Bench;

/// <summary>Timing and allocation helpers shared by the suites.</summary>
public static class Measure
{
    /// <summary>Draws the running game at <paramref name="quality"/> as a `--quality` launch would: a level's start
    /// puts the player's saved preset back unless the launch names a quality, so setting the level alone lasts only
    /// until the scene's first frame.</summary>
    public static void UseQuality(int quality)
    {
        if (Engine.Runtime.HasCurrent && Engine.Runtime.Current.GetService<Launch.LaunchOptions>() is { } options) options.Quality = quality;
        Engine.QualitySettings.SetQualityLevel(quality);
    }

    public static void Print(string metric, double value, string unit) =>
        Console.WriteLine($"{metric}: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} {unit}");

    /// <summary>Median and 99th percentile of a set of samples, in the samples' unit.</summary>
    public static (double median, double p99) Percentiles(List<double> samples)
    {
        var s = samples.OrderBy(x => x).ToArray();
        if (s.Length == 0) return (0, 0);
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
    }

    /// <summary>Milliseconds per call of <paramref name="body"/> after a warm-up.</summary>
    public static double MillisecondsPer(int warmup, int iterations, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) body();
        return sw.Elapsed.TotalMilliseconds / iterations;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="body"/> after a warm-up.</summary>
    public static double BytesPer(int warmup, int iterations, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)iterations;
    }
}
