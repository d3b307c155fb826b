using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;

namespace Engine.Tests.Hosting;

/// <summary>On the real clock a slow frame is not caught up in full: a loaded machine must not spiral into ever longer
/// frames. Every step stays the same fixed step.</summary>
public class FramePacingTests
{
    sealed class StepCounter : Behaviour
    {
        public int steps;
        public List<float> sizes = new();
        protected internal override void FixedUpdate() { steps++; sizes.Add(Time.fixedDeltaTime); }
    }

    [Theory]
    // Steady 60 Hz: every step runs, game time keeps the clock's pace (50 steps a second).
    [InlineData(1.0 / 60.0, 120, 100, 1)]
    // Steady 30 Hz: one or two steps a frame, still in step with the clock.
    [InlineData(1.0 / 30.0, 60, 100, 2)]
    // A machine so loaded that a frame takes 100 ms: two steps a frame, not five.
    [InlineData(0.1, 20, 40, 2)]
    public void OnTheRealClock_FixedStepsPerFrameAreCapped(double frameSeconds, int frames, int expectedSteps, int mostInAFrame)
    {
        var backend = new ClockedBackend();
        StepCounter? counter = null;
        using var host = TestHost.Scene(() => counter = new GameObject("counter").AddComponent<StepCounter>(), backend: backend);
        host.RunFrame(0f);
        int start = counter!.steps, most = 0, frame = 0, before = counter.steps;
        host.RunRealTime(() =>
        {
            most = Math.Max(most, counter.steps - before);
            before = counter.steps;
            backend.now += frameSeconds;
            return frame++ < frames;
        });
        Assert.InRange(counter.steps - start, expectedSteps - 1, expectedSteps + 1);
        Assert.Equal(mostInAFrame, most);
        Assert.All(counter.sizes, s => Assert.Equal(0.02f, s));
    }
}
