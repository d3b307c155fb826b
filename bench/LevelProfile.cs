/*
 * Runs the heaviest career level in a window and prints where its frame time and allocations go.
 * Run makes a new host per pass and sets the quality. Record steps that host and returns a record
 * per frame, which Report and ReportAllocations turn into metrics and rows. Breaks drives its own
 * host and times frames itself. The host's phaseEnded callback is the shared hook: Record and
 * Breaks both install it around the frames they time and set it back to null, and both read the
 * window's upload counter as a difference.
 */
using System.Diagnostics;
using Stuntfield.Content.Breakables;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;

namespace Stuntfield.Bench;

/// <summary>Where the slow frames of the heaviest career level go: per frame the time of each phase of the loop,
/// the fixed steps, garbage collections, allocated bytes and GPU uploads, with the autopilot driving in a window.
/// Prints a line per phase (median frame against the frames over the 33 ms budget), the slowest of those frames,
/// the frames allocating over 1 KB, the cost of knocking each breakable apart, and a pass on the real clock.</summary>
public static class LevelProfile
{
    /// <summary>
    /// A recorded pass runs 660 frames. Index 0 to 59 are warm-up and 60 to 659 are measured.
    /// </summary>
    const int Warmup = 60, Frames = 600;
    /// <summary>
    /// Milliseconds, compared with a strict greater-than, so a frame of exactly 33.0 is within
    /// budget.
    /// </summary>
    const double Budget = 33.0;
    const int ListedFrames = 40;

    /// <summary>
    /// Arrays sized from this list are indexed by (int)phase, so FramePhase values must run from 0
    /// without gaps or duplicates. Otherwise times land under the wrong name or outside the array.
    /// </summary>
    static readonly string[] phaseNames = Enum.GetNames<FramePhase>();
    /// <summary>
    /// The name with the highest value is dropped. Position j serves both as the label and as the
    /// index into the physics world's DebugTimings, so the order must stay as the enum gives it.
    /// </summary>
    static readonly string[] jitterNames = Enum.GetNames<Jitter2.World.Timings>()[..^1];

    /// <summary>
    /// Created just before its frame runs. The phase callback adds to the two phase arrays during
    /// the frame, and Record fills in the rest once the frame has returned.
    /// </summary>
    sealed class FrameRecord
    {
        public int index, pairs, drawCalls, steps, gen0, gen1, gen2, uploads, particles, activeBodies, contacts;
        public long bytes;
        public double total, submit, ui, present;
        public readonly double[] phases = new double[phaseNames.Length];
        public readonly long[] phaseBytes = new long[phaseNames.Length];
        /// <summary>Jitter's own timings of the frame's last step, per stage.</summary>
        public readonly double[] jitter = new double[jitterNames.Length];
    }

    public static void Run()
    {
        var (mode, number, scene) = LevelBench.Heaviest();
        Console.WriteLine($"# heaviest level: {mode} {number} (scene {scene})");
        // Declared at method level, so the window outlives the hosts below, which are disposed at
        // the end of their own blocks.
        using var open = BenchWindow.Open(out var window, out var shared);
        foreach (int quality in new[] { 0, 2 })
        {
            using var host = LevelBench.Host(shared, mode, scene, autopilot: true);
            // Called once the host exists, because UseQuality can reach the launch options only
            // through a current runtime, and before the first frame, when a level start may put
            // the saved preset back.
            Measure.UseQuality(quality);
            var records = Record(host, window, Warmup + Frames, realClock: false);
            Report(quality, records.Skip(Warmup).ToList(), records.Take(Warmup).ToList());
            ReportAllocations(quality, records.Skip(Warmup).ToList());
        }
        Breaks(shared, window, mode, scene);
        // As the game runs in a window: each frame advances by the time the last one took, so a slow frame asks for
        // several fixed steps in the next (the bench's fixed 1/60 s frames never show that).
        using (var host = LevelBench.Host(shared, mode, scene, autopilot: true))
        {
            Measure.UseQuality(2);
            var frames = Record(host, window, Warmup + Frames, realClock: true).Skip(Warmup).ToList();
            // With 600 samples the 99th percentile is the sorted element at index 593, so six
            // frames lie above it.
            var (median, p99) = Measure.Percentiles(frames.Select(f => f.total).ToList());
            Measure.Print("profile_level_q2_real_clock_frame_median", median, "ms");
            Measure.Print("profile_level_q2_real_clock_frame_p99", p99, "ms");
            Measure.Print("profile_level_q2_real_clock_frames_over_budget", frames.Count(f => f.total > Budget), "frames");
            Measure.Print("profile_level_q2_real_clock_most_fixed_steps", frames.Max(f => f.steps), "steps");
            Measure.Print("profile_level_q2_real_clock_frames_with_3_or_more_steps", frames.Count(f => f.steps >= 3), "frames");
        }
    }

    /// <summary>A prop knocked apart swaps in a set of fragment bodies: the break itself and the frame that follows
    /// (the fragments' first physics step and draw), for each breakable of the level in turn.</summary>
    static void Breaks(IPlatformBackend backend, RaylibBackend window, string mode, int scene)
    {
        using var host = LevelBench.Host(backend, mode, scene, autopilot: false);
        Measure.UseQuality(2);
        host.RunFrames(Warmup);
        var costs = new List<double>[3] { new(), new(), new() };
        var baseline = new List<double>();
        // Taken before the loop, so the final upload figure covers all frames run between breaks
        // as well as the breaks themselves.
        int uploads = window.Uploads;
        foreach (var b in host.Runtime.FindObjectsOfType<BreakableObject>(false))
        {
            // These untimed frames keep the first frames after one break out of the next
            // breakable's baseline.
            host.RunFrames(10);
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            b.triggerBreak();
            long t2 = Stopwatch.GetTimestamp();
            var phases = new double[phaseNames.Length];
            long mark = t2;
            // Charges the time since the previous phase end to the phase that just ended. Ends at
            // 2 ms and 5 ms after t2 give 2 ms and 3 ms. Adding rather than assigning keeps the
            // sum right if a phase ends more than once in a frame.
            host.phaseEnded = phase => { long now = Stopwatch.GetTimestamp(); phases[(int)phase] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds; mark = now; };
            host.RunFrame(1f / 60f);
            host.phaseEnded = null;
            long t3 = Stopwatch.GetTimestamp();
            Console.WriteLine("# break first frame phases: " + string.Join(" ", phaseNames.Select((n, i) => $"{n}={phases[i]:0.0}")) + $" submit={window.SubmitMilliseconds:0.0} present={window.PresentMilliseconds:0.0} steps={host.lastFixedSteps}");
            host.RunFrame(1f / 60f);
            long t4 = Stopwatch.GetTimestamp();
            baseline.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            costs[0].Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            costs[1].Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
            costs[2].Add(Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds);
        }
        // A level without breakables prints no break metrics, and Max below would throw on an
        // empty list.
        if (baseline.Count == 0) return;
        Measure.Print("profile_level_q2_breaks", baseline.Count, "breakables");
        Measure.Print("profile_level_q2_break_frame_before_median", Measure.Percentiles(baseline).median, "ms");
        // Same order as the costs lists: label i names costs[i].
        string[] labels = { "break_call", "break_first_frame", "break_second_frame" };
        for (int i = 0; i < 3; i++)
        {
            Measure.Print($"profile_level_q2_{labels[i]}_median", Measure.Percentiles(costs[i]).median, "ms");
            Measure.Print($"profile_level_q2_{labels[i]}_max", costs[i].Max(), "ms");
        }
        Measure.Print("profile_level_q2_break_gpu_uploads", window.Uploads - uploads, "uploads");
    }

    static List<FrameRecord> Record(GameHost host, RaylibBackend window, int frames, bool realClock)
    {
        // In seconds. Seeds the first real-clock frame, which has no earlier frame to take its
        // length from.
        double last = 1.0 / 60.0;
        var records = new List<FrameRecord>(frames);
        // Captured by the callback below, which writes into whichever record the loop assigned
        // last. It is null until the first iteration, so no frame may run before that.
        FrameRecord current = null!;
        long mark = 0, bytesMark = 0;
        host.phaseEnded = phase =>
        {
            long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            current.phases[(int)phase] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
            current.phaseBytes[(int)phase] += bytes - bytesMark;
            // Moving both marks makes the next phase start where this one ended. Whatever follows
            // the last phase end counts only in the frame's total, so the phases can add up to
            // less than it.
            mark = now;
            bytesMark = bytes;
        };
        for (int i = 0; i < frames; i++)
        {
            current = new FrameRecord { index = i };
            // The runtime counts a collection of a higher generation in the lower ones too, so a
            // single gen 2 collection shows as 1/1/1.
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            int uploads = window.Uploads;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // Resetting the marks here keeps the recorder's work between frames out of the first
            // phase.
            mark = start;
            bytesMark = bytes;
            // On the real clock a frame that took 50 ms makes the next one advance by 0.05 s.
            host.RunFrame(realClock ? (float)last : 1f / 60f);
            current.total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            last = current.total / 1000.0;
            // The recorder's own allocation (this record) happens before the frame starts, so it is not counted.
            current.bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            current.gen0 = GC.CollectionCount(0) - g0;
            current.gen1 = GC.CollectionCount(1) - g1;
            current.gen2 = GC.CollectionCount(2) - g2;
            current.uploads = window.Uploads - uploads;
            current.steps = host.lastFixedSteps;
            current.submit = window.SubmitMilliseconds;
            current.ui = window.UiMilliseconds;
            current.present = window.PresentMilliseconds;
            current.drawCalls = window.LastFrameStats.drawCalls;
            foreach (var ps in RenderRegistry.Current.ParticleSystems) current.particles += ps.particleCount;
            // Without a physics world the body, contact, pair and stage figures stay at zero.
            if (host.Runtime.ActiveScene.physicsWorld is { } pw)
            {
                var data = pw.world.RawData;
                current.activeBodies = data.ActiveRigidBodies.Length;
                current.contacts = data.ActiveContacts.Length;
                current.pairs = pw.world.DynamicTree.HashSetInfo.Count;
                // A frame without a fixed step keeps zeros here instead of repeating the timings
                // of an earlier step.
                if (current.steps > 0) for (int j = 0; j < jitterNames.Length; j++) current.jitter[j] = pw.world.DebugTimings[j];
            }
            records.Add(current);
        }
        // Left in place, the callback would go on adding later frames to the last record.
        host.phaseEnded = null;
        return records;
    }

    /// <summary>
    /// Needs at least one measured frame and more than two warm-up frames, since Average throws on
    /// an empty sequence.
    /// </summary>
    static void Report(int quality, List<FrameRecord> frames, List<FrameRecord> warmup)
    {
        string q = $"profile_level_q{quality}";
        var slow = frames.Where(f => f.total > Budget).ToList();
        Measure.Print($"{q}_frame_median", Median(frames, f => f.total), "ms");
        Measure.Print($"{q}_frames_over_budget", slow.Count, "frames");
        for (int p = 0; p < phaseNames.Length; p++)
        {
            Measure.Print($"{q}_{phaseNames[p].ToLowerInvariant()}_median", Median(frames, f => f.phases[p]), "ms");
            // Slow means are left out when no frame went over budget, so a reader of the output
            // must accept their absence.
            if (slow.Count > 0) Measure.Print($"{q}_{phaseNames[p].ToLowerInvariant()}_slow_mean", slow.Average(f => f.phases[p]), "ms");
        }
        foreach (var (label, pick, unit) in new (string, Func<FrameRecord, double>, string)[]
                 { ("submit", f => f.submit, "ms"), ("ui", f => f.ui, "ms"), ("present", f => f.present, "ms"), ("draw_calls", f => f.drawCalls, "calls") })
        {
            Measure.Print($"{q}_render_{label}_median", Median(frames, pick), unit);
            if (slow.Count > 0) Measure.Print($"{q}_render_{label}_slow_mean", slow.Average(pick), unit);
        }
        for (int j = 0; j < jitterNames.Length; j++)
            if (slow.Count > 0) Measure.Print($"{q}_jitter_{jitterNames[j].ToLowerInvariant()}_slow_mean", slow.Average(f => f.jitter[j]), "ms");
        Measure.Print($"{q}_alloc_per_frame_median", Median(frames, f => f.bytes), "bytes");
        // The mean shows rare large allocations that the median hides: one frame of 600,000 bytes
        // among 600 adds 1,000 bytes to it.
        Measure.Print($"{q}_alloc_per_frame_mean", frames.Average(f => (double)f.bytes), "bytes");
        Measure.Print($"{q}_gc_gen0", frames.Sum(f => f.gen0), "collections");
        Measure.Print($"{q}_gc_gen1", frames.Sum(f => f.gen1), "collections");
        Measure.Print($"{q}_gc_gen2", frames.Sum(f => f.gen2), "collections");
        Measure.Print($"{q}_frames_with_uploads", frames.Count(f => f.uploads > 0), "frames");
        Measure.Print($"{q}_warmup_frames_over_budget", warmup.Count(f => f.total > Budget), "frames");
        // After the first two frames (starts, uploads, the process's first compiles) a scene should be in steady play.
        Measure.Print($"{q}_warmup_physics_mean_after_frame_2", warmup.Skip(2).Average(f => f.phases[(int)FramePhase.Physics]), "ms");
        // On a busy machine most frames may be over; the slowest show where the time goes.
        Console.WriteLine($"# q{quality} frames over {Budget} ms, at most the {ListedFrames} slowest (frame: total | " + string.Join(" ", phaseNames) +
                          " | submit ui present draw-calls | steps gc0/1/2 bytes uploads particles active-bodies contacts pairs | " + string.Join(" ", jitterNames) + ")");
        // The cap is applied by cost first, then the rows are put back in frame order. Warm-up
        // frames over budget are added outside the cap and come first, as their indices are lower.
        foreach (var f in slow.OrderByDescending(f => f.total).Take(ListedFrames).Concat(warmup.Where(w => w.total > Budget)).OrderBy(f => f.index))
            Console.WriteLine($"#  {f.index,4}: {f.total,6:0.0} | " + string.Join(" ", f.phases.Select(x => x.ToString("0.0").PadLeft(5))) +
                              $" | {f.submit,5:0.0} {f.ui,5:0.0} {f.present,5:0.0} {f.drawCalls,4} | {f.steps} {f.gen0}/{f.gen1}/{f.gen2} {f.bytes} {f.uploads} {f.particles} {f.activeBodies} {f.contacts} {f.pairs} | " +
                              string.Join(" ", f.jitter.Select(x => x.ToString("0.0"))));
    }

    /// <summary>Frames that allocated more than the 1 KB budget, with the bytes of each phase.</summary>
    static void ReportAllocations(int quality, List<FrameRecord> frames)
    {
        // Strictly more than 1024 bytes, counted on the thread that runs the frames.
        var heavy = frames.Where(f => f.bytes > 1024).ToList();
        Console.WriteLine($"# q{quality} frames allocating over 1 KB: {heavy.Count} (bytes per phase: " + string.Join(" ", phaseNames) + ")");
        foreach (var f in heavy)
            Console.WriteLine($"#  {f.index,4}: {f.bytes,8} | " + string.Join(" ", f.phaseBytes.Select(b => b.ToString().PadLeft(7))) + $" | uploads {f.uploads}");
    }

    /// <summary>
    /// Takes the element at index Count / 2 of the sorted values, so 600 frames give the 301st
    /// value, not an average of the middle two. An empty list gives 0.
    /// </summary>
    static double Median(List<FrameRecord> frames, Func<FrameRecord, double> pick) =>
        Measure.Percentiles(frames.Select(pick).ToList()).median;
}
