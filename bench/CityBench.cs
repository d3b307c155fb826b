/*
 * Measures the free-roam city in three stages: repeated loads, a headless drive, then the same
 * drive in a window at two quality levels. Each stage gets its game from one host factory with a
 * fixed seed. For a drive, the player's car is handed to the follow driver, a warm-up runs
 * untimed, and the sampling loop then returns median, p99 and bytes per frame. The drive must be
 * started before sampling, since a fresh host has run no frames and may not have its car yet.
 */
using System.Diagnostics;
using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>Free-roam city: build time, the headless frame with the player's car and the traffic driving, and the
/// window frame at quality 0 and 2 on the same drive.</summary>
public static class CityBench
{
    /// <summary>
    /// At 1/60 s a frame, the warm-up covers 2 s of game time and the sampled stretch 15 s.
    /// </summary>
    const int Warmup = 120, Frames = 900, Loads = 5;
    /// <summary>The drive: from the spawn across downtown to the harbour's far corner, at town-and-a-bit speed.</summary>
    static readonly Vector3 DriveTo = new(700f, 0f, -700f);
    const float DriveSpeed = 22f;

    public static void Run()
    {
        Measure.Print("city_load_median", LoadTime(), "ms");
        // The block ends this host before the window opens, so the two cities never run side by
        // side.
        using (var host = Host(new HeadlessBackend()))
        {
            StartDrive(host);
            for (int i = 0; i < Warmup; i++) host.RunFrame(1f / 60f);
            var (median, p99, bytes) = Frames_(host, null, out _);
            Measure.Print("city_headless_frame_median", median, "ms");
            Measure.Print("city_headless_frame_p99", p99, "ms");
            Measure.Print("city_headless_alloc_per_frame", bytes, "bytes");
            Report(host);
        }

        using var open = BenchWindow.Open(out var window, out var shared);
        foreach (int quality in new[] { 0, 2 })
        {
            var build = Stopwatch.StartNew();
            using var host = Host(shared);
            // Runs while the build stopwatch is still going, so the printed build time includes
            // the change of quality.
            Measure.UseQuality(quality);
            Measure.Print($"city_q{quality}_window_build", build.Elapsed.TotalMilliseconds, "ms");
            var first = Stopwatch.StartNew();
            host.RunFrame(1f / 60f);
            Measure.Print($"city_q{quality}_window_first_frame", first.Elapsed.TotalMilliseconds, "ms");
            StartDrive(host);
            for (int i = 0; i < Warmup; i++) host.RunFrame(1f / 60f);
            var (median, p99, bytes) = Frames_(host, () => window.LastFrameStats.drawCalls, out double draws);
            Measure.Print($"city_q{quality}_draw_calls", draws, "calls");
            Measure.Print($"city_q{quality}_frame_median", median, "ms");
            Measure.Print($"city_q{quality}_frame_p99", p99, "ms");
            Measure.Print($"city_q{quality}_alloc_per_frame", bytes, "bytes");
        }
    }

    /// <summary>
    /// The list gets its full capacity before the byte counter is read, so its growth is not
    /// charged to the frames. Only the calling thread's allocations count. Without a draw-call
    /// reader the mean comes out as 0.
    /// </summary>
    static (double median, double p99, double bytesPerFrame) Frames_(GameHost host, Func<int>? drawCalls, out double meanDrawCalls)
    {
        var samples = new List<double>(Frames);
        long calls = 0;
        var sw = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            sw.Restart();
            host.RunFrame(1f / 60f);
            samples.Add(sw.Elapsed.TotalMilliseconds);
            // Read after the sample is stored, so the reader's cost stays out of the frame time.
            if (drawCalls != null) calls += drawCalls();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        meanDrawCalls = calls / (double)Frames;
        var (median, p99) = Measure.Percentiles(samples);
        return (median, p99, bytes / (double)Frames);
    }

    /// <summary>Hands the player's car to the follow-AI on a road path once the spawner has made it.</summary>
    static void StartDrive(GameHost host)
    {
        host.Use();
        // Waits at most 45 frames (0.75 s) for the car and stops as soon as it exists. If it never
        // comes, the component lookup below throws.
        for (int i = 0; i < 45 && GameObject.FindWithTag("Car") == null; i++) host.RunFrame(1f / 60f);
        host.RunSeconds(0.6f);
        var car = GameObject.FindWithTag("Car")!;
        var world = EngineObject.FindObjectOfType<CityWorld>()!;
        // The touch input is switched off before the follow driver takes over, so the two do not
        // both steer the car.
        if (car.GetComponent<Stuntfield.Controls.MobileInputGet>() is { } touch) touch.enabled = false;
        var ai = car.GetComponent<FollowAIDriver>()!;
        // The path starts where the car stands now, so it has to be laid after the settling time
        // above. The driver is enabled last, once path and speed are set.
        ai.SetPath(world.map.PathAlongRoads(car.transform.position, DriveTo), closedLoop: false);
        ai.maxSpeed = DriveSpeed;
        ai.enabled = true;
    }

    static void Report(GameHost host)
    {
        host.Use();
        var world = EngineObject.FindObjectOfType<CityWorld>()!;
        var ai = GameObject.FindWithTag("Car")!.GetComponent<FollowAIDriver>()!;
        Console.WriteLine($"# drove {ai.progress:0} m of {ai.pathLength:0} m; {world.trafficCars.Count} traffic cars; " +
            $"{world.clusters.Count(c => c.transformHandled)} of {world.clusters.Count} clusters loaded");
    }

    /// <summary>
    /// No start frames are run here, which leaves the first frame to the caller to time or to use.
    /// </summary>
    static GameHost Host(IPlatformBackend backend)
    {
        // The game's own dispose is the host's: handing the host on is enough.
        return new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new LaunchOptions { Headless = backend.IsHeadless, Seed = 1 }, backend: backend, startFrames: 0).Host;
    }

    /// <summary>
    /// A sample covers building the host and its first frame. The host is disposed at the end of
    /// the loop body, after the sample is taken, so teardown is not counted. With five samples the
    /// median is the third smallest, which keeps one slow first load from setting the result.
    /// </summary>
    static double LoadTime()
    {
        var samples = new List<double>();
        for (int i = 0; i < Loads; i++)
        {
            var sw = Stopwatch.StartNew();
            using var host = Host(new HeadlessBackend());
            host.RunFrame(1f / 60f);
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        return Measure.Percentiles(samples).median;
    }
}
