/*
 * Loads each scene of RenderBench.Scenes in turn and prints two figures for every variant: frame
 * time and submit time. All scenes share one window and backend, while each gets its own host. A
 * variant takes effect through settings written to the window and to the object named Ground, so
 * these must be assigned before its frames run. Samples collect per variant across the rounds and
 * are reduced to one number once all rounds are done.
 */
using Stuntfield.Engine;
using Stuntfield.Engine.Raylib;
using Stuntfield.Testing;

namespace Stuntfield.Bench;

/// <summary>Where a quality-2 frame's time goes: the full frame against the frame with one pass switched off or
/// one setting changed. The variants alternate over several rounds so load from other processes spreads evenly;
/// each line is the median of the rounds' medians.</summary>
public static class RenderProfile
{
    /// <summary>
    /// Per scene, each variant gets 5 x 80 = 400 timed frames, plus 10 untimed ones per round.
    /// </summary>
    const int Rounds = 5, FramesPerRound = 80;

    /// <summary>
    /// The defaults describe the unmodified frame, so an entry names only what it changes.
    /// </summary>
    sealed record Variant(string label, Renderer.Passes skip = Renderer.Passes.None, int shadowSize = 0, bool groundCasts = true);

    static readonly Variant[] variants =
    {
        new("all"),
        new("without_shadow", Renderer.Passes.Shadow),
        new("without_opaque", Renderer.Passes.Opaque),
        new("without_sky", Renderer.Passes.Sky),
        new("without_transparent_particles", Renderer.Passes.Transparent | Renderer.Passes.Particles),
        new("without_post", Renderer.Passes.Post),
        new("shadow_map_2048", shadowSize: 2048),
        new("ground_casts_no_shadow", groundCasts: false),
    };

    public static void Run()
    {
        using var open = BenchWindow.Open(out var window, out var shared, mixAudio: false);
        foreach (var (name, build) in RenderBench.Scenes)
        {
            using var host = TestHost.Create(shared);
            SceneManager.SetBuildList(new[] { new SceneDefinition(0, name, build) });
            Measure.UseQuality(2);
            host.Start("0");
            host.RunFrames(30);
            var ground = GameObject.Find("Ground")?.GetComponent<MeshRenderer>();
            var medians = variants.Select(_ => new List<double>()).ToArray();
            var submits = variants.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < Rounds; round++)
                for (int v = 0; v < variants.Length; v++)
                {
                    var variant = variants[v];
                    // All three settings are assigned for every variant, so nothing carries over
                    // from the one before.
                    window.SkippedPasses = variant.skip;
                    window.ShadowSizeOverride = variant.shadowSize;
                    // In a scene without a Ground renderer, ground_casts_no_shadow draws the same
                    // frame as all.
                    if (ground != null) ground.shadowCastingMode = variant.groundCasts ? ShadowCastingMode.On : ShadowCastingMode.Off;
                    // These untimed frames keep the switch between variants out of the samples.
                    host.RunFrames(10);
                    var frame = new List<double>(FramesPerRound);
                    double submit = 0;
                    var sw = new System.Diagnostics.Stopwatch();
                    for (int i = 0; i < FramesPerRound; i++)
                    {
                        sw.Restart();
                        host.RunFrame(1f / 60f);
                        frame.Add(sw.Elapsed.TotalMilliseconds);
                        submit += window.SubmitMilliseconds;
                    }
                    medians[v].Add(Measure.Percentiles(frame).median);
                    submits[v].Add(submit / FramesPerRound);
                }
            for (int v = 0; v < variants.Length; v++)
            {
                Measure.Print($"profile_{name}_q2_{variants[v].label}_frame_median", Measure.Percentiles(medians[v]).median, "ms");
                // The median over rounds of each round's mean, unlike the frame figure.
                Measure.Print($"profile_{name}_q2_{variants[v].label}_submit_mean", Measure.Percentiles(submits[v]).median, "ms");
            }
            // The window outlives this scene's host, so its overrides are cleared before the next
            // scene warms up.
            window.SkippedPasses = Renderer.Passes.None;
            window.ShadowSizeOverride = 0;
        }
    }
}
