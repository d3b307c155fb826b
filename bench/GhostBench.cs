using System.Diagnostics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.LevelPlay;
using Stuntfield.Replay;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>What recording the run and showing the ghost cost on the heaviest career level, side by side: the same
/// autopilot run without the recorder, with it, and with it and the ghost of an earlier finish beside the car.</summary>
public static class GhostBench
{
    const int Warmup = 120, Frames = 300;

    enum Variant { Bare, Recording, RecordingAndGhost }

    internal static void Run(string mode, int number, int scene, RenderBench.SharedWindow window)
    {
        var ghost = RecordFinish(mode, scene, number);
        if (ghost == null) { Console.WriteLine("# ghost: the autopilot did not finish the level; no ghost figures"); return; }
        Console.WriteLine($"# ghost: {ghost.Length} bytes for a finish of {GhostFile.Decode(ghost, out _)!.Duration:0.0} s");
        foreach (var backend in new IPlatformBackend[] { new HeadlessBackend(), window })
        {
            string where = backend.IsHeadless ? "headless" : "window_q2";
            // Each variant runs twice, in the order A B C C B A, so a machine that slows down or speeds up during the
            // bench weighs on every variant alike.
            var variants = new[] { Variant.Bare, Variant.Recording, Variant.RecordingAndGhost };
            var samples = variants.ToDictionary(v => v, _ => new List<double>());
            var bytes = variants.ToDictionary(v => v, _ => 0L);
            foreach (var variant in variants.Concat(variants.Reverse()))
            {
                var (times, allocated) = Drive(backend, mode, scene, number, variant, ghost);
                samples[variant].AddRange(times);
                bytes[variant] += allocated;
            }
            foreach (var variant in variants)
            {
                var (median, p99) = Measure.Percentiles(samples[variant]);
                string name = variant switch { Variant.Bare => "no_recorder", Variant.Recording => "recording", _ => "recording_ghost" };
                Measure.Print($"level_{where}_{name}_frame_median", median, "ms");
                Measure.Print($"level_{where}_{name}_frame_p99", p99, "ms");
                Measure.Print($"level_{where}_{name}_alloc_per_frame", bytes[variant] / (double)samples[variant].Count, "bytes");
            }
        }
    }

    /// <summary>The ghost file of the autopilot's finish of the level, driven headless.</summary>
    static byte[]? RecordFinish(string mode, int scene, int number)
    {
        using var game = HeadlessGame.Career(mode, scene, autopilot: true);
        var manager = game.Get<GameManager>();
        if (!game.RunUntil(() => manager.gameState == GameManager.Completed, 600f)) return null;
        var path = GhostFile.PathFor(mode, number);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    static (List<double> times, long bytes) Drive(IPlatformBackend backend, string mode, int scene, int number, Variant variant, byte[] ghost)
    {
        using var game = HeadlessGame.Career(mode, scene, autopilot: true, backend: backend, startFrames: 0, prefs: () =>
        {
            if (variant != Variant.RecordingAndGhost) return;
            var path = GhostFile.PathFor(mode, number);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, ghost);
        });
        var host = game.Host;
        if (backend is not HeadlessBackend) Measure.UseQuality(2);
        host.RunFrame(1f / 60f);
        if (variant == Variant.Bare)
            foreach (var recorder in host.Runtime.FindObjectsOfType<RunRecorder>(true)) recorder.enabled = false;
        for (int i = 1; i < Warmup; i++) host.RunFrame(1f / 60f);
        if (variant == Variant.RecordingAndGhost && host.Runtime.FindObjectsOfType<GhostCar>(true).Single().puppet == null)
            throw new InvalidOperationException("the ghost was not shown");
        var samples = new List<double>(Frames);
        var sw = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            sw.Restart();
            host.RunFrame(1f / 60f);
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        return (samples, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }
}
