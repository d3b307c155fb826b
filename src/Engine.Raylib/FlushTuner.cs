namespace Stuntfield.Engine.Raylib;

/// <summary>Decides in the running game whether the mid-frame flushes pay. On an otherwise idle machine they let a
/// software rasteriser's threads shade one part of the frame while the next is submitted; on a busy one each flush
/// is one more hand-over between threads that wait for cores, and the frame gets slower. So the window tries both in
/// alternating blocks of frames, keeps the one with the shorter median frame, holds it a while and tries again.
/// The picture is the same either way: only the timing of the driver's work changes.</summary>
internal sealed class FlushTuner
{
    /// <summary>Frames per trial block; the first frame of a block is not counted (it follows the other setting).</summary>
    public const int BlockFrames = 20;
    /// <summary>Blocks per trial, alternating flushes on and off.</summary>
    public const int TrialBlocks = 6;
    /// <summary>Frames the choice is held before the next trial.</summary>
    public const int HoldFrames = 900;
    /// <summary>The other setting must be this much faster to change the choice (a median of 50 frames wanders).</summary>
    public const double Margin = 0.03;

    readonly List<double> on = new(), off = new();
    int frame, block;
    bool holding;

    /// <summary>The setting for the next frame.</summary>
    public bool Flushes { get; private set; }
    /// <summary>The setting the last trial chose (the first trial starts from <paramref name="initial"/>).</summary>
    public bool Choice { get; private set; }
    /// <summary>Trials completed so far.</summary>
    public int Trials { get; private set; }

    public FlushTuner(bool initial = true)
    {
        Choice = initial;
        Flushes = TrialSetting(0);
    }

    /// <summary>Records how long the frame drawn with <see cref="Flushes"/> took and returns the setting for the next.</summary>
    public bool Next(double frameSeconds)
    {
        frame++;
        if (holding)
        {
            if (frame >= HoldFrames) { holding = false; frame = 0; block = 0; }
            Flushes = holding ? Choice : TrialSetting(0);
            return Flushes;
        }
        if (frame > 1 && double.IsFinite(frameSeconds) && frameSeconds > 0) (Flushes ? on : off).Add(frameSeconds);
        if (frame >= BlockFrames)
        {
            frame = 0;
            if (++block >= TrialBlocks) Decide();
        }
        Flushes = holding ? Choice : TrialSetting(block);
        return Flushes;
    }

    /// <summary>Trial blocks alternate, starting with the current choice.</summary>
    bool TrialSetting(int b) => b % 2 == 0 ? Choice : !Choice;

    void Decide()
    {
        if (on.Count > 0 && off.Count > 0)
        {
            double mOn = Median(on), mOff = Median(off);
            if (Choice && mOff < mOn * (1 - Margin)) Choice = false;
            else if (!Choice && mOn < mOff * (1 - Margin)) Choice = true;
        }
        on.Clear(); off.Clear();
        Trials++;
        holding = true;
        frame = 0;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
