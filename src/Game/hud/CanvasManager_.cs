using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Services.Ads;
using Stuntfield.Shell;

namespace Stuntfield.Hud;

/// <summary>The in-level interface controller: minimap, panels for the back key, and the level's advert entry point.</summary>
public sealed partial class CanvasManager_ : Behaviour
{
    /// <summary>The live instance, replaced by each level scene's controller.</summary>
    public static CanvasManager_? instance
    {
        get => Runtime.Current.GetService<Holder>()?.value;
        private set => Runtime.Current.SetService(new Holder { value = value });
    }
    sealed class Holder { public CanvasManager_? value; }

    public List<GameObject> AllPopUps = new();
    public GameObject? achievementPopUp, setingPopUp;
    public GameObject? HUD_, restartBtn, respawnBtn, skipbtn;
    public GameObject? speedTrap_Canvas, destruction_Canvas, scorePopUp_Canvas, timer_Canvas, collectedObjStats;
    public MobileInput? mobileInput_;
    public GameObject? miniMap;
    public LevelComplete? levelComplete;
    public GameObject? car_;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Time.timeScale = 1f;
        respawnBtn?.SetActive(false);
        skipbtn?.SetActive(false);
        restartBtn?.SetActive(true);
    }

    public void InitMiniMap(bool status) => miniMap?.SetActive(status);

    /// <summary>Goes to the mediation controller directly, as the level always has.</summary>
    public void ShowInterstitial()
    {
        var ads = AdsManager.instance;
        if (ads == null) { Debug.Log("Adsmanager is Null"); return; }
        ads.admobscript?.ShowInterstitial();
    }

    public void WatchAD_2X() => ShowVideoAdsRewarded(RewardType.Reward2x);

    public void ShowVideoAdsRewarded(RewardType reward) => AdsManager.ShowRewardedFor(reward);

    /// <summary>The doubled level reward, only while the promised reward is still the double.</summary>
    public void RewardPlayer()
    {
        if (AdRewardManager.RM?.rewardType == RewardType.Reward2x) levelComplete?.cash2x();
    }
}
