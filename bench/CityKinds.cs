using System.Diagnostics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>The city's quality-2 window frame by kind of thing drawn: with the mission autopilot driving, frame by
/// frame in turn, the whole frame and the frame with one kind's renderers switched off (buildings, ground and roads,
/// far blocks, small things, traffic, water, the rest), and the minimap's frames against the frames between. A
/// kind's cost is its frames' median against the whole frame's; the UI is left out, as it does not change.</summary>
public static class CityKinds
{
    const int Warmup = 90, Rounds = 120, FirstLayer = 20;

    static readonly string[] kinds = { "buildings", "ground", "far_blocks", "details", "traffic", "water", "other" };

    static string KindOf(MeshRenderer r, CityWorld world)
    {
        for (var t = r.transform; t != null; t = t.parent)
            if (t.gameObject == world.traffic || t.name.StartsWith(CityWorld.TrafficName, StringComparison.Ordinal)) return "traffic";
        string m = r.sharedMaterial?.name ?? "";
        if (m.StartsWith("Facade", StringComparison.Ordinal) || m.StartsWith("Shed", StringComparison.Ordinal) || m is "Building Roofs" or "Roof") return "buildings";
        if (m is "City Road" or "City Junction" or "Pavement" or "Plaza" or "Lot" or "City Grass") return "ground";
        if (m == "Far Blocks") return "far_blocks";
        if (m is "City Details" or "Lamp Glow" or "City Props" or "Parked Cars" or "Props" or "Crate" or "Container") return "details";
        if (m == "Harbour Water") return "water";
        return "other";
    }

    public static void Run()
    {
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
        using var open = BenchWindow.Open(out var window, out var shared);
        using var host = new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new LaunchOptions { Headless = false, Seed = 1, Autopilot = true }, backend: shared, startFrames: 0).Host;
        Measure.UseQuality(2);
        window.DrawUi = false;
        host.RunFrames(Warmup);
        host.Use();
        var world = EngineObject.FindObjectOfType<CityWorld>()!;
        var minimap = EngineObject.FindObjectOfType<Stuntfield.Hud.Minimap>();
        // Variant 0 is the whole frame; variant k leaves out kind k - 1.
        var frames = Enumerable.Range(0, kinds.Length + 1).Select(_ => new List<double>()).ToArray();
        var submits = Enumerable.Range(0, kinds.Length + 1).Select(_ => new List<double>()).ToArray();
        var presents = Enumerable.Range(0, kinds.Length + 1).Select(_ => new List<double>()).ToArray();
        var mapFrames = new List<double>();
        var plainFrames = new List<double>();
        var sw = new Stopwatch();
        // Each kind on a layer of its own, so a variant is the main camera's culling mask (switching renderers off
        // and on would churn the renderer's lists and its shadow cache).
        var cam = Camera.main!;
        int mask = cam.cullingMask;
        foreach (var r in RenderRegistry.Current.renderers.Items.ToArray())
            if ((mask & (1 << (r.gameObject.layer & 31))) != 0) r.gameObject.layer = FirstLayer + Array.IndexOf(kinds, KindOf(r, world));
        for (int k = 0; k < kinds.Length; k++) mask |= 1 << (FirstLayer + k);
        for (int round = 0; round < Rounds; round++)
            for (int v = 0; v <= kinds.Length; v++)
            {
                cam.cullingMask = v > 0 ? mask & ~(1 << (FirstLayer + v - 1)) : mask;
                bool mapFrame = minimap != null && (Time.frameCount + 1) % Math.Max(1, minimap.renderInterval) == 0;
                sw.Restart();
                host.RunFrame(1f / 60f);
                double ms = sw.Elapsed.TotalMilliseconds;
                frames[v].Add(ms);
                submits[v].Add(window.SubmitMilliseconds);
                presents[v].Add(window.PresentMilliseconds);
                if (v == 0) (mapFrame ? mapFrames : plainFrames).Add(ms);
                // An even round would give each variant the same frames of the minimap's every other: one more
                // frame between rounds shifts them.
                if (v == kinds.Length && (kinds.Length + 1) % 2 == 0) host.RunFrame(1f / 60f);
            }
        window.DrawUi = true;
        double all = Measure.Percentiles(frames[0]).median;
        Measure.Print("city_kinds_q2_all_frame_median", all, "ms");
        Measure.Print("city_kinds_q2_all_submit_median", Measure.Percentiles(submits[0]).median, "ms");
        Measure.Print("city_kinds_q2_all_present_median", Measure.Percentiles(presents[0]).median, "ms");
        for (int k = 0; k < kinds.Length; k++)
        {
            double m = Measure.Percentiles(frames[k + 1]).median;
            Measure.Print($"city_kinds_q2_without_{kinds[k]}_frame_median", m, "ms");
            Measure.Print($"city_kinds_q2_{kinds[k]}_cost", all - m, "ms");
            Measure.Print($"city_kinds_q2_{kinds[k]}_submit_cost", Measure.Percentiles(submits[0]).median - Measure.Percentiles(submits[k + 1]).median, "ms");
            Measure.Print($"city_kinds_q2_{kinds[k]}_present_cost", Measure.Percentiles(presents[0]).median - Measure.Percentiles(presents[k + 1]).median, "ms");
        }
        Measure.Print("city_kinds_q2_minimap_frames_median", Measure.Percentiles(mapFrames).median, "ms");
        Measure.Print("city_kinds_q2_frames_between_median", Measure.Percentiles(plainFrames).median, "ms");
        var others = RenderRegistry.Current.renderers.Items.Where(r => KindOf(r, world) == "other").Select(r => r.sharedMaterial?.name ?? "?").Distinct();
        Console.WriteLine("# other: " + string.Join(", ", others));
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}
