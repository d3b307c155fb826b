using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;

namespace Stuntfield.Bench;

/// <summary>Where a quality-2 frame's time goes: the full frame, then the frame with one pass switched off.</summary>
public static class RenderProfile
{
    public static void Run()
    {
        using var window = new RaylibBackend(1280, 720, mute: true);
        window.SetTargetFps(0);
        var shared = new RenderBench.SharedWindow(window);
        foreach (var (name, build) in RenderBench.Scenes)
        {
            using var host = new GameHost(shared);
            SceneManager.SetBuildList(new[] { new SceneDefinition(0, name, build) });
            QualitySettings.SetQualityLevel(2);
            host.Start("0");
            foreach (var skip in new[] { Renderer.Passes.None, Renderer.Passes.Shadow, Renderer.Passes.Opaque, Renderer.Passes.Sky,
                         Renderer.Passes.Transparent | Renderer.Passes.Particles, Renderer.Passes.Post, Renderer.Passes.None })
            {
                window.SkippedPasses = skip;
                double submit = 0;
                var (median, _) = RenderBench.Time(() => { host.RunFrame(1f / 60f); submit += window.SubmitMilliseconds; });
                string label = skip == Renderer.Passes.None ? "all" : "without_" + skip.ToString().Replace(", ", "_").ToLowerInvariant();
                Measure.Print($"profile_{name}_q2_{label}_frame_median", median, "ms");
                Measure.Print($"profile_{name}_q2_{label}_submit_mean", submit / (RenderBench.Warmup + RenderBench.Frames), "ms");
            }
            window.SkippedPasses = Renderer.Passes.None;
        }
    }
}
