using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;

namespace Stuntfield.LevelPlay;

/// <summary>The run's side of the level-complete pop-up: its time, the level's best, the medal it won and how much
/// faster the next medal is.</summary>
public sealed partial class LevelComplete
{
    public Text? runTimeText, bestTimeText, medalText, nextMedalText, nextMedalGapText;
    public GameObject? newBestMark, runPanel;
    public Image? medalImage;
    /// <summary>The run set against the records when the pop-up was shown; null on a course that pays nothing.</summary>
    public RunResult? run;
    RunClock? clock;

    void RecordRun()
    {
        clock = FindObjectOfType<RunClock>();
        run = clock is { finished: true } ? RunRecords.Record(clock.level, clock.Centiseconds, clock.medals, racePlace) : null;
    }

    void ShowRun()
    {
        runPanel?.SetActive(run != null);
        if (run is not { } r) return;
        SetText(runTimeText, RunTime.Format(r.Time));
        SetText(bestTimeText, "BEST " + RunTime.Format(r.Best));
        newBestMark?.SetActive(r.NewBest);
        var medals = clock?.medals;
        medalImage?.gameObject.SetActive(r.Medal != Medal.None);
        if (medalImage != null) medalImage.sprite = MedalArt.For(r.Medal);
        if (medalText != null)
        {
            medalText.gameObject.SetActive(medals != null);
            medalText.text = MedalRule.Name(r.Medal);
            medalText.color = MedalArt.Tint(r.Medal);
        }
        var next = medals is null ? null : MedalRule.Next(r.Time, medals);
        // Behind another car the master medal is out of reach however fast the run: it needs the win.
        if (r.Medal == Medal.Gold && racePlace > 1 && (next is null || next.Value.Next == Medal.Master))
        {
            SetText(nextMedalText, "MASTER: WIN THE RACE");
            SetText(nextMedalGapText, next is { } m ? RunTime.Seconds(m.Faster) + " SECONDS FASTER" : "");
        }
        else if (next is { } n)
        {
            SetText(nextMedalText, n.Next == Medal.Master ? "MASTER: BEAT THE AUTOPILOT'S " + RunTime.Format(MedalRule.Threshold(medals!, Medal.Master))
                : MedalRule.Name(n.Next) + " AT " + RunTime.Format(MedalRule.Threshold(medals!, n.Next)));
            SetText(nextMedalGapText, RunTime.Seconds(n.Faster) + " SECONDS FASTER");
        }
        else
        {
            SetText(nextMedalText, medals is null ? "" : "FASTER THAN THE AUTOPILOT");
            SetText(nextMedalGapText, "");
        }
    }

    static void SetText(Text? t, string value)
    {
        if (t != null) t.text = value;
    }
}
