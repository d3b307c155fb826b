using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Shell;

namespace Stuntfield.Services.Ads;

/// <summary>The rate-the-game pop-up: rate now, later or never; the bonus rate button pays from the fourth showing.</summary>
public sealed class RateUsManager : Behaviour
{
    public int NumberOfLevelPlayedToShowRateUs = 30;
    /// <summary>Store links set in the scene; the link opened is always the saved "RateURL".</summary>
    public string iOSURL = "", ANDROIDURL = "";
    public Button? btnYes, btnLater, btnNever;
    public AudioClip? click;
    public CanvasGroup? popupCanvasGroup;

    protected override void Awake()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Rate, 0) == 1) gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!gameObject.activeSelf) return;
        if (PlayerPrefs.GetString(PrefKeys.RateURL, "").Length > 0) PrefKeys.AddInt(PrefKeys.EnableCount, 1);
        else gameObject.SetActive(false);
    }

    public void OnClickedYes()
    {
        PlayerPrefs.Batch(MarkRated);
        PlayClick();
        string link = PlayerPrefs.GetString(PrefKeys.RateURL, "");
        Debug.Log("Rate Link :  " + link);
        OutsideLinks.Open(link);
        Hide();
    }

    public void OnClickedYesSpecial()
    {
        // Rated and paid together, or not at all: a crash cannot leave the bonus without the rating or the reverse.
        PlayerPrefs.Batch(() =>
        {
            MarkRated();
            if (PlayerPrefs.GetInt(PrefKeys.EnableCount, 0) < AdRewards.RateBonusPaidFrom) return;
            PrefKeys.AddStatistic(PrefKeys.EarnCash, AdRewards.RateBonusEarnings);
            PrefKeys.AddInt(PrefKeys.Coins, AdRewards.RateBonusCoins);
        });
        MainMenu.instance?.UpdateCoins();
        OutsideLinks.Open(PlayerPrefs.GetString(PrefKeys.RateURL, ""));
        Hide();
    }

    public void OnClickedLater()
    {
        PlayClick();
        Hide();
    }

    public void OnClickedNever() => PlayerPrefs.SetInt(PrefKeys.NumOfLevelPlayed, -1);

    /// <summary>Counts a played level towards the rate prompt; offered for binding to a control.</summary>
    public void CheckIfPromptRateDialogue()
    {
        int n = PlayerPrefs.GetInt(PrefKeys.NumOfLevelPlayed, 2);
        if (n + 1 <= NumberOfLevelPlayedToShowRateUs) PlayerPrefs.SetInt(PrefKeys.NumOfLevelPlayed, n + 1);
        PlayerPrefs.Save();
    }

    static void MarkRated()
    {
        PlayerPrefs.SetInt(PrefKeys.Rate, 1);
        PlayerPrefs.SetFloat(PrefKeys.RateGame, 1f);
    }

    void PlayClick()
    {
        var cam = GameObject.FindWithTag("MainCamera");
        if (click != null) AudioSource.PlayClipAtPoint(click, cam?.transform.position ?? default);
    }

    void Hide() => gameObject.SetActive(false);
}

/// <summary>Offers the bonus rate button in place of the ordinary one from the third showing of the rate pop-up.</summary>
public sealed class RateBonus : Behaviour
{
    public GameObject? rateBtn_, rateBtnSpecial_;

    protected override void OnEnable()
    {
        if (PlayerPrefs.GetInt(PrefKeys.EnableCount, 0) < AdRewards.RateBonusShownFrom) return;
        rateBtn_?.SetActive(false);
        rateBtnSpecial_?.SetActive(true);
    }
}
