using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Achievements;

/// <summary>One slot of the achievements panel; its object is named by its slot number "0", "1" or "2".</summary>
/// <remarks>The main-menu slot offers collect or skip; the copy in the pause panel (<see cref="pausePanel"/>)
/// only shows the task, its progress and whether it is done.</remarks>
public sealed class AchievementData : Behaviour
{
    public Text? Title, Reward, progressText;
    public Button? skipBtn, collectBtn;
    public GameObject? completeImage;
    /// <summary>Progress of the counter towards the target, as a filled bar (drawn on the card only).</summary>
    public Image? progressBar;
    public int skipAmount;
    public bool pausePanel;
    /// <summary>When set, the slot runs its collect step once on the next frame and clears the flag.</summary>
    public bool achievementComplete;
    public Achievement? achievementData;
    public AchievementManager? AchievementManager_;

    /// <summary>The slot number this object's name carries.</summary>
    public int Slot => int.TryParse(gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : 0;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!achievementComplete) return;
        achievementComplete = false;
        collectbtn_();
    }

    /// <summary>Loads the slot's record for the current tier and shows its state.</summary>
    public void Refresh()
    {
        if (pausePanel) ShowReadOnly();
        else ShowSlot();
    }

    void ShowSlot()
    {
        skipAmount = AchievementProgress.SkipCost;
        var a = Load();
        if (Reward != null) Reward.text = a.reward_.ToString(CultureInfo.InvariantCulture) + " $";
        if (AchievementProgress.IsDone(Slot)) MarkDone();
        else
        {
            bool reached = AchievementProgress.Reached(a);
            collectBtn?.gameObject.SetActive(reached);
            skipBtn?.gameObject.SetActive(!reached);
            if (skipBtn != null) skipBtn.interactable = true;
            completeImage?.SetActive(false);
        }
    }

    void ShowReadOnly()
    {
        var a = Load();
        completeImage?.SetActive(AchievementProgress.Reached(a) || AchievementProgress.IsDone(Slot));
    }

    Achievement Load()
    {
        var a = achievementData = AchievementProgress.Current(Slot);
        if (Title != null) Title.text = a.statement_;
        if (progressText != null) progressText.text = AchievementProgress.ProgressText(a);
        if (progressBar != null) progressBar.fillAmount = a.achievementValue > 0 ? Math.Clamp(AchievementProgress.Progress(a) / a.achievementValue, 0f, 1f) : 0f;
        return a;
    }

    /// <summary>Done: collect and skip hidden, the done mark shown.</summary>
    public void MarkDone()
    {
        collectBtn?.gameObject.SetActive(false);
        skipBtn?.gameObject.SetActive(false);
        completeImage?.SetActive(true);
    }

    /// <summary>The collect control: pays the reward, marks the slot done and checks the tier.</summary>
    public void collectbtn_()
    {
        if (pausePanel) return;
        // The collect and the end of the tier it may finish are one save.
        PlayerPrefs.Batch(() =>
        {
            if (!AchievementProgress.Collect(Slot)) return;
            AchievementManager_?.Cash();
            MarkDone();
            AchievementManager_?.IsTierComplete(byPlayer: true);
        });
    }
}
