using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Scenes;
using Stuntfield.Services.Ads;

namespace Game.Tests.Services;

/// <summary>The boot scene's ads-manager object, shown in a running game as the cross-promotion bridge shows it,
/// over the simulated ad network with the unit ids the remote settings would deliver.</summary>
internal static class Adverts
{
    public const string Rewarded = "test-rewarded-unit", Interstitial = "test-interstitial-unit", Banner = "test-banner-unit";
    /// <summary>Initialisation, the first 5-second check and the network's load delay, with a margin.</summary>
    public const float UntilLoaded = 7.5f;

    public static GoogleMobileAdsMediationScript Show(GameHost host, string rewarded = Rewarded, string interstitial = Interstitial)
    {
        host.Use();
        PlayerPrefs.SetString(AdUnitKeys.AndroidRewarded, rewarded);
        PlayerPrefs.SetString(AdUnitKeys.AndroidInterstitial, interstitial);
        PlayerPrefs.SetString(AdUnitKeys.AndroidBanner, Banner);
        var go = AdsManagerObject.Build();
        go.SetActive(true);
        host.RunFrames(1);
        return go.GetComponent<GoogleMobileAdsMediationScript>()!;
    }

    /// <summary>Shows the ads-manager object and waits until both adverts are loaded.</summary>
    public static GoogleMobileAdsMediationScript Ready(GameHost host)
    {
        var admob = Show(host);
        if (!host.RunUntil(() => admob.HasSRewardedVideo() && admob.InterstitialLoaded(), UntilLoaded))
            throw new Xunit.Sdk.XunitException("the adverts did not load:\n" + string.Join("\n", host.Runtime.LogLines.TakeLast(20)));
        return admob;
    }

    public static ShowingAd? OnScreen(GameHost host) { host.Use(); return SimulatedAdPlatform.Current.CurrentlyShowing; }

    /// <summary>Watches the advert on screen to its end (or for <paramref name="seconds"/>), then closes it.</summary>
    public static void WatchAndClose(GameHost host, float? seconds = null)
    {
        host.Use();
        var settings = SimulatedAdPlatform.Current.Settings;
        float watch = seconds ?? (OnScreen(host)?.Kind == AdKind.Rewarded ? settings.RewardedSeconds : settings.InterstitialCloseAfterSeconds);
        host.RunSeconds(watch + 0.1f);
        host.Use();
        if (!SimulatedAdPlatform.Current.Close()) throw new Xunit.Sdk.XunitException("the advert on screen could not be closed");
        host.RunFrames(3);
    }
}
