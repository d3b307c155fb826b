using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Services.Ads;

/// <summary>The one component that drives the ad platform: consent to the partner networks, initialisation, one
/// rewarded ad and one interstitial kept loaded by a 5-second check, showing them, and the reward hand-off.</summary>
/// <remarks>The platform raises its events on the main loop, so the reward grant that follows a closed rewarded ad
/// writes saved keys and screens from the frame loop, never from another thread.</remarks>
public sealed partial class GoogleMobileAdsMediationScript : Behaviour
{
    public const float ReloadSeconds = 5f;

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    /// <summary>Kept for the scene's binding; no behaviour reads it.</summary>
    public static string outputMessage = "";
    public string android_Banner = "", ios_Banner = "", andriod_Interstitial = "", ios_Interstitial = "", andriod_Rewarded = "", ios_Rewarded = "";
    public bool isAdmobInitialize;
    public float delayValue = ReloadSeconds;
    public float adCashDelay = 5f;
    public bool earnedReward;

    static SimulatedAdPlatform Platform => SimulatedAdPlatform.Current;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        // Accepted in the privacy pop-up and not yet passed on: pass it on once.
        if (PlayerPrefs.GetInt(PrefKeys.ConsentPopUp, 0) == 1)
        {
            Consent(true);
            PlayerPrefs.SetInt(PrefKeys.ConsentPopUp, 2);
        }
    }

    protected override void Start()
    {
        android_Banner = PlayerPrefs.GetString(AdUnitKeys.AndroidBanner, "");
        ios_Banner = PlayerPrefs.GetString(AdUnitKeys.IosBanner, "");
        andriod_Interstitial = PlayerPrefs.GetString(AdUnitKeys.AndroidInterstitial, "");
        ios_Interstitial = PlayerPrefs.GetString(AdUnitKeys.IosInterstitial, "");
        andriod_Rewarded = PlayerPrefs.GetString(AdUnitKeys.AndroidRewarded, "");
        ios_Rewarded = PlayerPrefs.GetString(AdUnitKeys.IosRewarded, "");
        Platform.Initialize(() => isAdmobInitialize = true);
        Platform.SetiOSAppPauseOnBackground(true);
        Platform.InitializePartner(AdPartners.P2);
    }

    protected override void Update()
    {
        if (!isAdmobInitialize) return;
        delayValue -= Time.deltaTime;
        if (delayValue < 0f)
        {
            LoadRewardedVideo_();
            delayValue = ReloadSeconds;
        }
    }

    /// <summary>The reload check: a request in flight counts as not loaded and is replaced.</summary>
    public void LoadRewardedVideo_()
    {
        if (rewardedAd == null || !rewardedAd.IsLoaded) CreateAndLoadRewardedAd();
        if (interstitial == null || !interstitial.IsLoaded) RequestInterstitial();
    }

    public bool HasSRewardedVideo() => rewardedAd != null && rewardedAd.IsLoaded;
    public bool InterstitialLoaded() => interstitial != null && interstitial.IsLoaded;

    public void ShowRewardedVideo() => ShowRewardedAd();

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded) rewardedAd.Show();
        else Debug.Log("Rewarded ad is not ready yet");
    }

    public void ShowInterstitial()
    {
        Debug.Log("Checking whether the interstitial is ready");
        if (interstitial == null || !interstitial.IsLoaded)
        {
            Debug.Log("Interstitial is not ready yet");
            return;
        }
        Debug.Log("Showing the interstitial");
        interstitial.Show();
    }

    public void ShowInterstitialAd() => ShowInterstitial();

    public void ShowFreeModeAd()
    {
        if (HasSRewardedVideo()) ShowRewardedAd();
        else ShowInterstitial();
    }

    public void Show_More_Apps() { }

    public void CreateAndLoadRewardedAd()
    {
        if (string.IsNullOrEmpty(andriod_Rewarded)) return;
        // The previous object is left to the platform: a shown ad reports itself as no longer loaded.
        rewardedAd = Platform.CreateRewardedAd(andriod_Rewarded);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += CallBackRewardedVideo;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        // An empty id is requested too: the platform answers with a failed load.
        interstitial = Platform.CreateInterstitialAd(andriod_Interstitial);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
        Debug.Log("Insterstitial Loaded : " + interstitial);
    }

    public void RequestBanner()
    {
        if (string.IsNullOrEmpty(android_Banner)) return;
        bannerView?.Destroy();
        bannerView = Platform.CreateBanner(android_Banner, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(CreateAdRequest());
    }

    /// <summary>Every request describes the audience the same way.</summary>
    public AdRequest CreateAdRequest()
    {
        var b = new AdRequest.Builder();
        foreach (var device in AdAudience.TestDevices) b.AddTestDevice(device);
        return b.AddKeyword(AdAudience.Keyword)
            .SetGender(AdGender.Male)
            .SetBirthday(AdAudience.Birthday)
            .TagForChildDirectedTreatment(false)
            .AddExtra(AdAudience.BackgroundColourExtra, AdAudience.BackgroundColour)
            .Build();
    }

    /// <summary>Privacy consent to the four partner networks, in their order.</summary>
    public void Consent(bool value)
    {
        Platform.SetConsent(AdPartners.P1, value);
        Platform.SetConsent(AdPartners.P2, value);
        Platform.SetConsent(AdPartners.P3, value);
        Platform.SetConsent(AdPartners.P4, new Dictionary<string, string>
        {
            ["gdpr_consent_available"] = value ? "true" : "false",
            ["gdpr"] = value ? "1" : "0",
        });
    }

    public void RestrictAge(bool value) => Platform.PartnerFlags[AdPartners.P2 + ".ageRestrictedUser"] = value;

    static string Amount(double amount) => amount.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The saved keys the mediation controller reads its unit ids from (the bridge writes them).</summary>
public static class AdUnitKeys
{
    public const string AndroidBanner = "AndriodBanner", IosBanner = "IosBanner";
    public const string AndroidInterstitial = "AndriodInterstitial", IosInterstitial = "IosInterstitial";
    public const string AndroidRewarded = "AndroidRewarded", IosRewarded = "IosRewarded";
}

/// <summary>The four partner networks behind the mediation, by the names their adapters register.</summary>
public static class AdPartners
{
    public const string P1 = "partner-one", P2 = "partner-two", P3 = "partner-three", P4 = "partner-four";
}

/// <summary>How every ad request describes the audience.</summary>
public static class AdAudience
{
    public static readonly string[] TestDevices = { "SIMULATOR", "3F2A9C1D7B6E4058A1C2D3E4F5061728", "9B8C7D6E5F4A3B2C1D0E9F8A7B6C5D4E" };
    public const string Keyword = "game";
    public static readonly DateOnly Birthday = new(1985, 1, 1);
    public const string BackgroundColourExtra = "color_bg", BackgroundColour = "9B30FF";
}
