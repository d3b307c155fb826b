using Stuntfield.Engine.Raylib;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

/// <summary>The window keeps its mid-frame flushes only while they make frames shorter: the tuner times both settings
/// in alternating blocks and keeps the faster, unless the difference is within the noise of a median.</summary>
public class FlushTunerTests
{
    const int TrialFrames = FlushTuner.BlockFrames * FlushTuner.TrialBlocks;

    /// <summary>Runs frames whose length depends on the setting they were drawn with; returns the settings used.</summary>
    static List<bool> Drive(FlushTuner tuner, int frames, double withFlushes, double without)
    {
        var used = new List<bool>();
        for (int i = 0; i < frames; i++)
        {
            bool flushes = tuner.Flushes;
            used.Add(flushes);
            tuner.Next(flushes ? withFlushes : without);
        }
        return used;
    }

    [Theory]
    // initial choice, frame with flushes, frame without, expected choice
    [InlineData(true, 0.016, 0.020, true)]    // flushes pay: kept
    [InlineData(true, 0.024, 0.020, false)]   // a busy machine: dropped
    [InlineData(false, 0.016, 0.020, true)]   // taken up when they pay
    [InlineData(false, 0.024, 0.020, false)]
    [InlineData(true, 0.0202, 0.020, true)]   // within the margin: the choice stands
    [InlineData(false, 0.0198, 0.020, false)]
    [InlineData(true, 1f / 60, 1f / 60, true)] // a frame cap hides the difference: the choice stands
    public void KeepsTheFasterSetting(bool initial, double withFlushes, double without, bool expected)
    {
        var tuner = new FlushTuner(initial);
        var used = Drive(tuner, TrialFrames, withFlushes, without);
        Assert.Equal(1, tuner.Trials);
        Assert.Equal(expected, tuner.Choice);
        // The trial drew both settings in equal shares, and the frame after it draws the choice.
        Assert.Equal(TrialFrames / 2, used.Count(u => u));
        Assert.Equal(expected, tuner.Flushes);
    }

    [Fact]
    public void HoldsTheChoiceThenTriesAgainWhenTheMachineChanges()
    {
        var tuner = new FlushTuner();
        Drive(tuner, TrialFrames, 0.016, 0.020);
        Assert.True(tuner.Choice);
        // Held: every frame draws the choice, and no trial runs, however the costs move meanwhile.
        var held = Drive(tuner, FlushTuner.HoldFrames - 1, 0.030, 0.020);
        Assert.All(held, Assert.True);
        Assert.Equal(1, tuner.Trials);
        // The next trial sees the machine busy now and drops the flushes.
        Drive(tuner, 1 + TrialFrames, 0.030, 0.020);
        Assert.Equal(2, tuner.Trials);
        Assert.False(tuner.Choice);
    }

    [Fact]
    public void FramesWithoutATimeDoNotDecide()
    {
        var tuner = new FlushTuner();
        // A first frame without a predecessor, a clock that stood still or jumped: not counted, no fault.
        foreach (var t in new[] { 0.0, double.NaN, double.PositiveInfinity, -1.0 }) tuner.Next(t);
        Drive(tuner, TrialFrames - 4, 0.024, 0.020);
        Assert.Equal(1, tuner.Trials);
        Assert.False(tuner.Choice);
    }
}
