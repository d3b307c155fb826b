using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Audio;
using Stuntfield.Shell;

namespace Stuntfield.Achievements;

/// <summary>The achievements panel: the tier label and progress bar, the three slots below it, the skip
/// confirmation and the tier bonus pop-up.</summary>
public sealed class AchievementManager : Behaviour
{
    public const string TierLabel = "Mission Set : ";
    /// <summary>Bar fill per finished task (three make a full bar, near enough).</summary>
    public const float FillPerTask = 0.33f;

    public bool pausePanel;
    public Text? tierNo_;
    public Image? tireProgressBar;
    public GameObject? skipPopUP, gemPopUP;
    public Button? skipbtn;
    /// <summary>The slot chosen for the next skip.</summary>
    public int objectName_;
    /// <summary>The three slots, children of this object, in slot order.</summary>
    public AchievementData[] slots = Array.Empty<AchievementData>();
    /// <summary>The records page reached from this panel; closed whenever the panel opens.</summary>
    public GameObject? recordsPage;

    protected override void OnEnable()
    {
        recordsPage?.SetActive(false);
        if (pausePanel) ShowTier();
    }

    protected override void Start()
    {
        if (pausePanel) return;
        IsTierComplete(byPlayer: false);
        Cash();
    }

    AchievementData? SlotObject(int slot)
    {
        foreach (var s in slots) if (s != null && s.Slot == slot) return s;
        return null;
    }

    public void SkipObject(int a) => objectName_ = a;

    public void SkipPopUP(bool On)
    {
        GameSounds.PlayAtCamera(GameSounds.ClickClip);
        skipPopUP?.SetActive(On);
        if (skipbtn != null) skipbtn.interactable = !On || AchievementProgress.CanSkip;
    }

    /// <summary>Closes the skip pop-up or the records page when one is open (the back key); the bonus pop-up stays
    /// until it is taken.</summary>
    /// <returns>True when something was closed.</returns>
    public bool CloseInner()
    {
        if (skipPopUP != null && skipPopUP.activeSelf)
        {
            skipPopUP.SetActive(false);
            if (skipbtn != null) skipbtn.interactable = true;
            return true;
        }
        if (recordsPage != null && recordsPage.activeSelf)
        {
            recordsPage.SetActive(false);
            return true;
        }
        return false;
    }

    /// <summary>The skip pop-up's confirm: three gems finish the chosen slot without its reward.</summary>
    public void skipButton()
    {
        GameSounds.PlayAtCamera(GameSounds.ClickClip);
        Debug.Log("Skip");
        if (pausePanel) return;
        bool skipped = false;
        // The skip and the end of the tier it may finish are one save.
        PlayerPrefs.Batch(() =>
        {
            if (!(skipped = AchievementProgress.Skip(objectName_))) return;
            Cash();
            SlotObject(objectName_)?.MarkDone();
            IsTierComplete(byPlayer: true);
        });
        if (!skipped) return;
        skipPopUP?.SetActive(false);
        if (skipbtn != null) skipbtn.interactable = true;
    }

    /// <summary>Counts the done slots, marks them and fills the bar; three finish the tier.</summary>
    public void IsTierComplete(bool byPlayer = false)
    {
        int count = 0;
        for (int s = 0; s < AchievementTable.SlotsPerTier; s++)
        {
            if (!AchievementProgress.IsDone(s)) continue;
            count++;
            SlotObject(s)?.MarkDone();
        }
        if (tireProgressBar != null) tireProgressBar.fillAmount = count * FillPerTask;
        if (count == AchievementTable.SlotsPerTier) TierComplete(byPlayer);
    }

    public void TierComplete(bool byPlayer = false)
    {
        int before = PlayerPrefs.GetInt(PrefKeys.TierNo, 0);
        bool bonus = AchievementProgress.CompleteTier(byPlayer);
        if (PlayerPrefs.GetInt(PrefKeys.TierNo, 0) != before)
        {
            if (tireProgressBar != null) tireProgressBar.fillAmount = 0f;
            foreach (var slot in slots) slot?.Refresh();
        }
        if (bonus) gemPopUP?.SetActive(true);
        Cash();
    }

    /// <summary>The bonus pop-up's accept: six gems.</summary>
    public void GempPopUPBtn_()
    {
        GameSounds.PlayAtCamera(GameSounds.ClickClip);
        // Paid only from a shown pop-up, so a second press on its way out pays nothing.
        if (gemPopUP == null || !gemPopUP.activeSelf) return;
        AchievementProgress.PayTierBonus();
        Cash();
        gemPopUP.SetActive(false);
    }

    /// <summary>Refreshes the tier label and the main menu's balances.</summary>
    public void Cash()
    {
        ShowTier();
        MainMenu.instance?.UpdateCoins();
    }

    void ShowTier()
    {
        if (tierNo_ != null) tierNo_.text = TierLabel + PlayerPrefs.GetInt(PrefKeys.TierNo, 0).ToString(CultureInfo.InvariantCulture);
    }
}
