using Stuntfield.Engine;

namespace Stuntfield.Services.Ads;

/// <summary>The game's one door to adverts: rewarded videos and interstitials through the mediation controller.</summary>
/// <remarks>Lives on the ads-manager object, which the cross-promotion bridge shows once the remote advert settings
/// are in the saved keys; from then on it survives scene changes.</remarks>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? instance
    {
        get => Runtime.Current.GetService<Holder>()?.value;
        private set => Runtime.Current.SetService(new Holder { value = value });
    }
    sealed class Holder { public AdsManager? value; }

    public GoogleMobileAdsMediationScript? admobscript;
    /// <summary>The cross-promotion bridge; the promotion cards and the new-game button reach it through here.</summary>
    public CrossPromo.Kivra_Ads? kivra_Ads;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool HasRewardedVideo() => admobscript != null && admobscript.HasSRewardedVideo();
    public bool HasAdmobRewardedVideo() => HasRewardedVideo();

    public void ShowRewardedVideo()
    {
        if (HasRewardedVideo()) admobscript!.ShowRewardedVideo();
    }

    public void ShowAdmobRewardedVideo() => admobscript?.ShowRewardedVideo();

    /// <summary>Promises <paramref name="reward"/> in the reward holder, then asks for the video; the grant comes back
    /// through the holder when the video closes with its reward earned.</summary>
    public static void ShowRewardedFor(RewardType reward)
    {
        var ads = instance;
        var rewards = AdRewardManager.RM;
        if (ads == null || rewards == null) { Debug.Log("Adsmanager is Null"); return; }
        rewards.rewardType = reward;
        ads.ShowRewardedVideo();
    }

    public void ShowInterstitial() => admobscript?.ShowInterstitial();
}
