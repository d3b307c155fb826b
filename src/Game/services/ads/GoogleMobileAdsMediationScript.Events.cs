/*
 * Receives the events of the banner, interstitial and rewarded ads, which the request and create
 * methods subscribe to these handlers before loading. The banner and interstitial handlers only
 * log. The rewarded pair shares earnedReward: CallBackRewardedVideo sets it, and
 * HandleRewardedAdClosed spends it and asks AdRewardManager for the grant. A grant therefore needs
 * the reward event first and the close event after it.
 */
using Stuntfield.Engine;

namespace Stuntfield.Services.Ads;

public sealed partial class GoogleMobileAdsMediationScript
{
    // Banner ------------------------------------------------------------------------------------------------------

    public void HandleAdLoaded() => Debug.Log("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(string message) => Debug.Log("HandleFailedToReceiveAd event received with message: " + message);
    public void HandleAdOpened() => Debug.Log("HandleAdOpened event received");
    public void HandleAdClosed() => Debug.Log("HandleAdClosed event received");
    public void HandleAdLeftApplication() => Debug.Log("HandleAdLeftApplication event received");

    // Interstitial ------------------------------------------------------------------------------------------------

    public void HandleInterstitialLoaded() => Debug.Log("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(string message) => Debug.Log("HandleInterstitialFailedToLoad event received with message: " + message);
    public void HandleInterstitialOpened() => Debug.Log("HandleInterstitialOpened event received");
    public void HandleInterstitialClosed() => Debug.Log("HandleInterstitialClosed event received");
    public void HandleInterstitialLeftApplication() => Debug.Log("HandleInterstitialLeftApplication event received");

    // Rewarded ----------------------------------------------------------------------------------------------------

    public void HandleRewardedAdLoaded() => Debug.Log("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdFailedToLoad(string message) => Debug.Log("HandleRewardedAdFailedToLoad event received with message: " + message);
    public void HandleRewardedAdOpening() => Debug.Log("HandleRewardedAdOpening event received");
    public void HandleRewardedAdFailedToShow(string message) => Debug.Log("HandleRewardedAdFailedToShow event received with message: " + message);

    /// <summary>The video has been watched to its end; the grant waits until the ad closes.</summary>
    public void CallBackRewardedVideo(string type, double amount)
    {
        // Amount formats with the invariant culture, so 2.5 is logged as "2.5" in every locale.
        Debug.Log("HandleRewardedAdRewarded event received for " + Amount(amount) + " " + type);
        // Being a flag and not a count, it yields one grant even if the event repeats before the
        // close.
        earnedReward = true;
    }

    public void HandleRewardedAdClosed()
    {
        Debug.Log("HandleRewardedAdClosed event received");
        // A video closed before its reward event leaves the flag false and ends here, unpaid.
        if (!earnedReward) return;
        // The flag belongs to the component, not to one ad; left set, it would let the next
        // video's close pay without a reward event.
        earnedReward = false;
        var rm = AdRewardManager.RM;
        if (rm != null) rm.RewardMananger(true);
        else Debug.Log("AdRewardManager is Null");
    }
}
