/*
 * Runs the main menu from the scene's start to the moment a mode or the car showroom takes over.
 * Awake registers the menu in ShellState and fills in a default setting; Start then looks up the
 * components beside it and shows the balances. Page handlers click, then swap a panel with the
 * main page, which MenuPages reaches as the first child of a root object. Mode handlers store
 * their keys before they load a scene. Rewarded videos are requested through ShowVideoAdsRewarded
 * and paid later in RewardPlayer, which refreshes the labels.
 */
using System.Globalization;
using Stuntfield.Audio;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Services.Ads;

namespace Stuntfield.Shell;

/// <summary>The hub of the game: balances, pages and pop-ups of the main menu, the play modes and outside links.</summary>
public sealed class MainMenu : Behaviour
{
    public GameObject? modePanel, quitPanel, achievementPanel, SettingPanel, ratePlanel, watchVideoCash, watchVideoGem;
    public Button? watchVideoCashbutton, watchVideoGembutton, rateButton;
    public Image? soundButtImage;
    public Text? coinsText, gemText;
    public Material? skyBox;
    public FadeEffect? fadeEffect_;
    public AudioSource? _audio;
    public CarSelection? carSelection_;
    public GameObject? cam_;

    /// <summary>The menu of the current scene; the advert reward holder pays rewarded videos through it.</summary>
    public static MainMenu? instance
    {
        get => ShellState.Current.mainMenu;
        private set => ShellState.Current.mainMenu = value;
    }

    /// <summary>The object whose first child is the main page.</summary>
    GameObject? MenuRoot => carSelection_?.mainmenu ?? gameObject;

    protected override void Awake()
    {
        instance = this;
        if (skyBox != null) RenderSettings.skybox = skyBox;
        // Written only when the key is missing, so a stored quality choice survives each return to
        // the menu.
        if (!PlayerPrefs.HasKey(PrefKeys.Quality)) PlayerPrefs.SetInt(PrefKeys.Quality, 2);
        fadeEffect_ ??= FindObjectOfType<FadeEffect>(true);
        cam_ = GameObject.FindWithTag("MainCamera");
        // With no rating address stored there is nothing to open, so the button stays visible but
        // cannot be pressed.
        if (rateButton != null && PlayerPrefs.GetString(PrefKeys.RateURL, "").Length == 0) rateButton.interactable = false;
    }

    protected override void Start()
    {
        // A stored Rate of 0, also the value of a missing key, opens the rate panel in place of
        // the interstitial: a start asks for one or the other.
        if (PlayerPrefs.GetInt(PrefKeys.Rate, 0) != 0) ShowInterstitial();
        else ratePlanel?.SetActive(true);
        _audio = GetComponent<AudioSource>();
        // Replaces any value assigned earlier. When this object has no CarSelection, MenuRoot
        // falls back to the menu's own object and Play stops after its click.
        carSelection_ = GetComponent<CarSelection>();
        UpdateCoins();
        // Sound switched off stays off after a restart (the scene's volumes have been applied by now).
        if (PlayerPrefs.GetInt(PrefKeys.Sound, 1) != 1) soundStatus();
    }

    protected override void OnDestroy()
    {
        // Another menu may have registered itself before this one is destroyed; clearing only its
        // own registration keeps that newer one reachable.
        if (instance == this) instance = null;
    }

    void Click() => GameSounds.Click(_audio);
    void ShowMainPage(bool show) => MenuPages.SetFirstChild(MenuRoot, show);

    /// <summary>
    /// The labels keep the text of the last call, so code that changes a balance has to call this
    /// afterwards. A missing key shows as 0.
    /// </summary>
    public void UpdateCoins()
    {
        if (coinsText != null) coinsText.text = PlayerPrefs.GetInt(PrefKeys.Coins, 0).ToString(CultureInfo.InvariantCulture);
        if (gemText != null) gemText.text = PlayerPrefs.GetInt(PrefKeys.Gems, 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Leads to the car showroom, not straight into a level: the main page gives way to the car
    /// selection, and the camera and top bar follow.
    /// </summary>
    public void Play()
    {
        Click();
        if (carSelection_ == null) return;
        carSelection_.carselectm?.SetActive(true);
        MenuPages.SetFirstChild(carSelection_.mainmenu, false);
        carSelection_.CamPosition(CarSelection.ShowroomView);
        TopBar.SetPage(TopBar.Showroom);
    }

    public void Setting() { Click(); SettingPanel?.SetActive(true); ShowMainPage(false); }
    public void SettingBack() { Click(); SettingPanel?.SetActive(false); ShowMainPage(true); }
    public void CloseSettPanel() => SettingBack();
    public void Back() { Click(); modePanel?.SetActive(false); ShowMainPage(true); }
    public void achievementbtn_() { Click(); achievementPanel?.SetActive(true); ShowMainPage(false); }
    /// <summary>
    /// The balances are read again on the way back, so a change made while the achievements were
    /// open shows on the main page.
    /// </summary>
    public void achieveBackbtn_() { Click(); achievementPanel?.SetActive(false); ShowMainPage(true); UpdateCoins(); }
    public void QuitPanel() { Click(); quitPanel?.SetActive(true); }
    public void QuitpanelOFF() { Click(); quitPanel?.SetActive(false); }
    public void Applicationquit_() { Click(); Application.Quit(); }

    /// <summary>Free roam (true) or trick mode (false) in the city.</summary>
    public void FreeMode(bool FreeMode)
    {
        // The choice is stored before the loading screen opens, so the city scene finds it in
        // place. Free roam sets its own key to a fixed 1, while trick mode passes 1 to a
        // statistic.
        PlayerPrefs.Batch(() =>
        {
            if (FreeMode)
            {
                PlayerPrefs.SetInt(PrefKeys.IsStuntMode, 0);
                PlayerPrefs.SetFloat(PrefKeys.FreeMode, 1f);
            }
            else
            {
                PlayerPrefs.SetInt(PrefKeys.IsStuntMode, 1);
                PrefKeys.AddStatistic(PrefKeys.StuntMode, 1f);
            }
            PlayerPrefs.SetString(PrefKeys.Mode, ModeTable.Free);
        });
        Click();
        // The city has its own index: index 3 belongs to a career level.
        LoadingScreen.Open(BuildList.FreeRoamCity);
    }

    /// <summary>
    /// IsStuntMode goes back to 0 here, otherwise an earlier trick-mode choice would carry over
    /// into the career. The level selection is loaded directly by name, without the loading screen.
    /// </summary>
    public void CareerMode()
    {
        Click();
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.SetInt(PrefKeys.IsStuntMode, 0);
            PlayerPrefs.SetString(PrefKeys.Mode, ModeTable.Career);
        });
        SceneManager.LoadScene(BuildList.LevelSelectionName);
    }

    public void TrickMode() => Click();
    public void FaceBook() => Click();

    public void MoreGames()
    {
        Click();
        LinkNotice.Open(Constant.MoreGamesStorePage);
    }

    public void Like()
    {
        // Stored before the link is tried and whatever Open returns, so it records the press and
        // not that the page appeared.
        PlayerPrefs.SetFloat(PrefKeys.LikeFacebook, 1f);
        Click();
        LinkNotice.Open(Constant.m_FacebookLike);
    }

    public void PrivacyPolicy()
    {
        Click();
        LinkNotice.Open(Constant.m_PrivacyPolicy);
    }

    /// <summary>
    /// Applies the stored sound switch and does not flip it: a caller that toggles sound must store
    /// the new value first. A missing key counts as on, and without a listener on the tagged camera
    /// only the volume changes.
    /// </summary>
    public void soundStatus()
    {
        var listener = cam_?.GetComponent<AudioListener>();
        if (PlayerPrefs.GetInt(PrefKeys.Sound, 1) == 1)
        {
            AudioListener.volume = Audio.SoundVolumes.Chosen;
            // A listener switched off by "sound off" must hear again when sound is switched back on.
            if (listener != null) listener.enabled = true;
        }
        else
        {
            AudioListener.volume = 0f;
            if (listener != null) listener.enabled = false;
            Click();
        }
    }

    public void WatchVideoGem() => watchVideoGem?.SetActive(true);
    public void WatchVideoGemOff() => watchVideoGem?.SetActive(false);
    public void WatchVideoCash() => watchVideoCash?.SetActive(true);
    public void WatchVideoCashOff() => watchVideoCash?.SetActive(false);

    /// <summary>
    /// Closing the panel and asking for the video pays nothing yet; the gems arrive only when
    /// RewardPlayer runs.
    /// </summary>
    public void WatchVideoGemYes()
    {
        Click();
        watchVideoGem?.SetActive(false);
        ShowVideoAdsRewarded(RewardType.GemReward);
    }

    public void WatchVideoCashYes()
    {
        Click();
        watchVideoCash?.SetActive(false);
        ShowVideoAdsRewarded(RewardType.CoinReward);
    }

    /// <summary>Promises the reward, then asks for the video; the grant comes back through <see cref="RewardPlayer"/>
    /// when the video closes with its reward earned.</summary>
    public void ShowVideoAdsRewarded(RewardType reward) => AdsManager.ShowRewardedFor(reward);

    /// <summary>Pays the watched video's pending reward.</summary>
    public void RewardPlayer()
    {
        // The pending type is read here and not cleared, so call this once per earned video. A
        // missing reward manager gives null, which lands in the default case and leaves without
        // paying or refreshing.
        switch (AdRewardManager.RM?.rewardType)
        {
            case RewardType.GemReward: PrefKeys.AddInt(PrefKeys.Gems, AdRewards.VideoGems); break;
            case RewardType.CoinReward: PrefKeys.AddInt(PrefKeys.Coins, AdRewards.VideoCoins); break;
            default: return;
        }
        UpdateCoins();
    }

    /// <summary>
    /// Without an ads manager this logs a line and returns, so Start carries on with the rest of
    /// its setup.
    /// </summary>
    public void ShowInterstitial()
    {
        var ads = AdsManager.instance;
        if (ads == null) { Debug.Log("Adsmanager is Null"); return; }
        ads.ShowInterstitial();
    }

    /// <summary>
    /// Sets the balances instead of adding to them: a player with 250000 coins ends up with 200000.
    /// </summary>
    public void CashForTesting()
    {
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.SetInt(PrefKeys.Coins, 200000);
            PlayerPrefs.SetInt(PrefKeys.Gems, 100);
        });
        UpdateCoins();
    }
}

/// <summary>Pages of the menu are shown and hidden objects; the main page is the first child of the menu object.</summary>
public static class MenuPages
{
    /// <summary>
    /// Null for a missing root as well as a childless one, so SetFirstChild then does nothing and
    /// FirstChildShown answers false.
    /// </summary>
    public static GameObject? FirstChild(GameObject? root) =>
        root != null && root.transform.childCount > 0 ? root.transform.GetChild(0).gameObject : null;

    public static bool FirstChildShown(GameObject? root) => FirstChild(root) is { activeSelf: true };

    public static void SetFirstChild(GameObject? root, bool show) => FirstChild(root)?.SetActive(show);

    /// <summary>
    /// Reads the page's own active flag, so a page switched on under an inactive parent still
    /// counts as shown.
    /// </summary>
    public static bool Shown(GameObject? page) => page != null && page.activeSelf;
}
