/*
 * Compares the cost of drawing the city under a table of settings, in two places, by switching
 * settings on a running game instead of building a new one for each. For each place Run starts a
 * host on the shared window, warms it up, then goes through the whole table once per round. Each
 * turn applies a variant's settings, runs a few untimed frames and times a block, keeping the
 * block's median time and mean draw calls. The window outlives each host, so its switches are put
 * back before the next place begins.
 */
using System.Diagnostics;
using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>Where the city's quality-2 window frame goes, from the downtown spawn looking up the avenue and in the
/// stunt park: the full frame against the frame with one renderer pass left out, one of the city's own cheapenings
/// undone or a shorter draw distance; and the quality-0 frame with and without the far blocks. The
/// variants alternate in short blocks over many rounds, so load from other processes falls on each alike; each line
/// is the median of its blocks' medians.</summary>
public static class CityProfile
{
    /// <summary>
    /// Each variant gets 5 x 30 = 150 timed frames per place, spread over the rounds.
    /// </summary>
    const int Rounds = 5, Block = 30;

    /// <summary>
    /// The defaults describe the baseline frame, so a variant names only what it changes. The
    /// minimap default of 2 is repeated where Run restores the interval.
    /// </summary>
    sealed record Variant(string label, Renderer.Passes skip = Renderer.Passes.None, bool fullBlocks = false, bool allDetails = false, bool ui = true,
        float farClip = CityWorld.FarClip, int quality = 2, int minimapInterval = 2);

    /// <summary>
    /// Labels become part of the printed measure names, so they must be unique. Those at quality 0
    /// carry their own "q0_", because Run adds a prefix only at quality 2.
    /// </summary>
    static readonly Variant[] variants =
    {
        new("all"),
        new("without_shadow", Renderer.Passes.Shadow),
        new("without_opaque", Renderer.Passes.Opaque),
        new("without_post", Renderer.Passes.Post),
        new("without_transparent", Renderer.Passes.Transparent | Renderer.Passes.Particles),
        new("without_ui", ui: false),
        new("full_blocks_everywhere", fullBlocks: true),
        new("details_everywhere", allDetails: true),
        new("without_minimap", minimapInterval: int.MaxValue),
        new("minimap_every_4", minimapInterval: 4),
        new("far_clip_400", farClip: 400f),
        new("far_clip_250", farClip: 250f),
        new("q0_all", quality: 0),
        new("q0_full_blocks_everywhere", fullBlocks: true, quality: 0),
    };

    public static void Run()
    {
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
        using var open = BenchWindow.Open(out var window, out var shared);
        // A null district stands for the whole free-roam city; otherwise the scene name is the
        // prefix plus the lower-case kind, here "stuntpark".
        foreach (var (label, start) in new (string, DistrictKind?)[] { ("downtown", null), ("stuntpark", DistrictKind.StuntPark) })
        {
            using var host = new HeadlessGame(start is { } k ? CityScene.DistrictScenePrefix + k.ToString().ToLowerInvariant() : BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new LaunchOptions { Headless = false, Seed = 1 }, backend: shared, startFrames: 0).Host;
            Measure.UseQuality(2);
            for (int i = 0; i < 90; i++) host.RunFrame(1f / 60f);
            host.Use();
            var world = EngineObject.FindObjectOfType<CityWorld>()!;
            // The culling component must sit on the same object as CityWorld.
            var culling = world.GetComponent<CityDetailCulling>()!;
            var minimap = EngineObject.FindObjectOfType<Stuntfield.Hud.Minimap>();
            var medians = variants.Select(_ => new List<double>()).ToArray();
            var calls = variants.Select(_ => new List<double>()).ToArray();
            var sw = new Stopwatch();
            for (int round = 0; round < Rounds; round++)
                for (int v = 0; v < variants.Length; v++)
                {
                    // Each turn sets all the switches, including those the variant leaves at their
                    // defaults, so nothing carries over from the variant before.
                    var variant = variants[v];
                    Measure.UseQuality(variant.quality);
                    window.SkippedPasses = variant.skip;
                    window.DrawUi = variant.ui;
                    culling.blockDistance = variant.fullBlocks ? float.MaxValue : CityDetailCulling.BlockDistance;
                    culling.detailDistance = variant.allDetails ? float.MaxValue : CityDetailCulling.DetailDistance;
                    Camera.main!.farClipPlane = variant.farClip;
                    if (minimap != null) minimap.renderInterval = variant.minimapInterval;
                    // These frames are left untimed so that the culling, which works at an
                    // interval of frames, can take up the new distances before timing starts.
                    for (int i = 0; i < CityDetailCulling.EveryFrames + 2; i++) host.RunFrame(1f / 60f);
                    var frame = new List<double>(Block);
                    double drawn = 0;
                    for (int i = 0; i < Block; i++)
                    {
                        // Restarting for each frame keeps the list and draw call bookkeeping out
                        // of the times.
                        sw.Restart();
                        host.RunFrame(1f / 60f);
                        frame.Add(sw.Elapsed.TotalMilliseconds);
                        drawn += window.LastFrameStats.drawCalls;
                    }
                    medians[v].Add(Measure.Percentiles(frame).median);
                    // A mean suits counts that alternate between frames: 100 and 140 in turn give
                    // 120.
                    calls[v].Add(drawn / Block);
                }
            for (int v = 0; v < variants.Length; v++)
            {
                string name = variants[v].quality == 2 ? "q2_" + variants[v].label : variants[v].label;
                // The median over rounds drops a disturbed block: 8, 8, 9, 8 and 20 ms still give
                // 8.
                Measure.Print($"city_profile_{label}_{name}_frame_median", Measure.Percentiles(medians[v]).median, "ms");
                Measure.Print($"city_profile_{label}_{name}_draw_calls", Measure.Percentiles(calls[v]).median, "calls");
            }
            window.SkippedPasses = Renderer.Passes.None;
            window.DrawUi = true;
            if (minimap != null) minimap.renderInterval = 2;
            Measure.UseQuality(2);
        }
        Console.WriteLine($"# load: {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}
