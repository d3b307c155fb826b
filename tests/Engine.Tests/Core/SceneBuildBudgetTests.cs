using System.Collections;
using Engine.Tests.Hosting;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;

namespace Engine.Tests.Core;

/// <summary>An asynchronous load in a window builds for a share of each frame on the platform's clock instead of one
/// builder step per frame; headless, where there is no clock, it keeps one step per frame.</summary>
public class SceneBuildBudgetTests
{
    /// <summary>Loads a scene of <paramref name="steps"/> builder steps of <paramref name="stepSeconds"/> each and
    /// returns the frames until it was active, with the progress seen before.</summary>
    static (int frames, List<float> progress, int built) Load(bool clocked, int steps, double stepSeconds)
    {
        var backend = new ClockedBackend();
        int built = 0;
        IEnumerator Build()
        {
            for (int i = 0; i < steps; i++)
            {
                new GameObject("piece" + i);
                built++;
                backend.now += stepSeconds;
                yield return null;
            }
        }
        using var host = TestHost.Scenes(clocked ? backend : new HeadlessBackend(), null,
            new SceneDefinition(0, "first", () => { new GameObject("old"); }), new SceneDefinition(1, "level", Build));
        var op = SceneManager.LoadSceneAsync(1)!;
        var progress = new List<float>();
        int frames = 0;
        while (!op.isDone && frames < 100)
        {
            host.RunFrame(1f / 60f);
            frames++;
            if (!op.isDone)
            {
                progress.Add(op.progress);
                Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
            }
        }
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("piece" + (steps - 1)));
        return (frames, progress, built);
    }

    [Theory]
    // Frames counted include the builder's last call (which ends it) and the frame of the swap.
    // 5 ms steps: three fit in the 12 ms share (5, 10, then 15 stops it): 30 steps in 10 frames.
    [InlineData(true, 30, 0.005, 12)]
    // A step longer than the share still runs, one a frame.
    [InlineData(true, 6, 0.020, 8)]
    // Steps that take no time: the whole build in one frame, then the swap.
    [InlineData(true, 40, 0.0, 2)]
    // Headless: one step a frame whatever they cost.
    [InlineData(false, 30, 0.005, 32)]
    public void AnAsynchronousLoad_BuildsForItsShareOfEachFrame(bool clocked, int steps, double stepSeconds, int frames)
    {
        var (took, progress, built) = Load(clocked, steps, stepSeconds);
        Assert.Equal(steps, built);
        Assert.Equal(frames, took);
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(progress.OrderBy(p => p), progress);
    }
}
