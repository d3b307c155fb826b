using Stuntfield.Achievements;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Shell;
using Game.Tests.LevelPlay;
using Stuntfield.Career;

namespace Game.Tests.Achievements;

/// <summary>The achievements inside a real career level: the read-only copy in the pause panel and the toast.</summary>
public class LevelAchievementsTests
{
    static IReadOnlyDictionary<string, PrefValue> Saved() => ((MemoryPreferenceStore)PlayerPrefs.CurrentStore!).Snapshot();

    [Fact]
    public void ThePausePanelCopy_ShowsTheTierAndTasks_AndChangesNothing()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () =>
        {
            PlayerPrefs.SetInt(PrefKeys.TierNo, 3);
            PlayerPrefs.SetFloat(PrefKeys.VehiclePurchase, 2f);   // slot 0 reached, not collected
            PlayerPrefs.SetFloat(PrefKeys.TotalDrift, 12.6f);     // slot 1 on its way
            PlayerPrefs.SetInt(PrefKeys.Achievement(2), 1);       // slot 2 done, its counter at 0
            PlayerPrefs.SetInt(PrefKeys.Gems, 9);
        });
        run.host.RunSeconds(1f);
        var before = Saved();

        run.Click("Pause");
        Assert.True(run.Shown("Pause Achievements"));
        var copy = EngineObject.FindObjectOfType<AchievementManager>()!;
        Assert.True(copy.pausePanel);
        Assert.Equal("Mission Set : 3", copy.tierNo_!.text);
        var expected = new[] { ("Unlock More Cars ", "2/2", true), ("Complete Drift Score", "13/500", false), ("Cover Distance in Air ", "0/500", true) };
        for (int s = 0; s < 3; s++)
        {
            Assert.Equal(expected[s].Item1, copy.slots[s].Title!.text);
            Assert.Equal(expected[s].Item2, copy.slots[s].progressText!.text);
            Assert.Equal(expected[s].Item3, copy.slots[s].completeImage!.activeSelf);
        }
        Assert.Empty(copy.GetComponentsInChildren<Selectable>(true));
        // The copy has no collect step even when asked for one, and no pop-ups to offer.
        copy.slots[0].achievementComplete = true;
        copy.slots[0].collectbtn_();
        copy.skipButton();
        Assert.Null(copy.gemPopUP);
        run.Click("Resume");
        run.host.RunFrames(3);
        var after = Saved();
        Assert.Equal(before.OrderBy(p => p.Key), after.OrderBy(p => p.Key));

        // It belongs to the panel's main view: the settings view covers the whole panel.
        run.Click("Pause");
        run.Click("Pause Settings");
        Assert.False(run.Shown("Pause Achievements"));
        run.Tap(Key.Escape);
        Assert.True(run.Shown("Pause Achievements"));
    }

    [Fact]
    public void ATaskBecomingCollectableInPlay_ShowsTheToastOnce_AndTasksReadyOrDoneBeforeShowNone()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () =>
        {
            PlayerPrefs.SetFloat("TimeTrialEasy", 1f);
            PlayerPrefs.SetFloat("Stunt", 2f);                      // ready before the level started
            PlayerPrefs.SetInt(PrefKeys.Achievement(2), 1);         // collected before
        });
        run.host.RunSeconds(1.5f);
        var toast = EngineObject.FindObjectOfType<AchievementToast>(true)!;
        Assert.NotNull(toast);
        Assert.False(toast.Showing);

        PlayerPrefs.SetFloat(PrefKeys.EarnCash, 60000f);          // the collected slot's counter passing its target
        run.host.RunSeconds(1f);
        Assert.False(toast.Showing);

        PlayerPrefs.SetFloat("TimeTrialEasy", 2f);                // as a finished mission writes it
        Assert.True(run.RunUntil(() => toast.Showing, 1f));
        var shown = UiAutomation.ShownTexts();
        Assert.Contains("ACHIEVEMENT READY", shown);
        Assert.Contains("Complete Time Trial Mission (Easy)", shown);

        run.host.RunSeconds(AchievementToast.ShowSeconds + 0.2f);
        Assert.False(toast.Showing);
        PlayerPrefs.SetFloat("TimeTrialEasy", 3f);
        run.host.RunSeconds(2f);
        Assert.False(toast.Showing);
    }
}
