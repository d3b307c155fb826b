/*
 * Tests adverts in the running menu against SimulatedAdPlatform, from consent and loading to
 * rewards and the overlay. Adverts.Show adds the ads manager with its unit ids, and Adverts.Ready
 * also waits until both kinds of advert have loaded. Tests then show an advert through AdsManager
 * or a menu button, close it, and read the coins, log and time scale. A reward is noted when it is
 * earned and paid when the advert closes.
 */
using Game.Tests.Shell;
using Stuntfield.Engine;
using Stuntfield.Scenes;
using Stuntfield.Services.Ads;
using Stuntfield.Shell;

namespace Game.Tests.Services;

/// <summary>The mediation controller and the facade in the real menu: consent, the reload check, the reward hand-off.</summary>
public class AdvertTests
{
    /// <summary>
    /// Coins start at 0, so tests can compare the balance directly with the reward.
    /// </summary>
    static ShellGame Menu(params (string key, object value)[] prefs) =>
        ShellGame.Menu(prefs: prefs.Append((PrefKeys.Rate, 1)).Append((PrefKeys.Coins, 0)).ToArray());

    /// <summary>
    /// A stored 1 is passed on to the four partners and becomes 2. A stored 2 counts as already
    /// passed on, so no calls are made.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 2)]
    [InlineData(2, 0, 2)]
    public void Consent_IsPassedToTheFourPartnersOnce_WhenTheAdsManagerAppears(int stored, int calls, int after)
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.ConsentPopUp, stored));
        game.Host.Use();
        // The value is written again just before the ads manager appears, so that the manager
        // meets this value whatever the menu has done to it.
        PlayerPrefs.SetInt(PrefKeys.ConsentPopUp, stored);
        Adverts.Show(game.Host);
        game.Host.Use();
        var log = SimulatedAdPlatform.Current.ConsentLog;
        Assert.Equal(calls, log.Count);
        Assert.Equal(after, game.Int(PrefKeys.ConsentPopUp));
        if (calls == 0) return;
        // The order of the partners is part of the check, and the fourth one also has to receive
        // the consent values as text.
        Assert.Equal(new[] { AdPartners.P1, AdPartners.P2, AdPartners.P3, AdPartners.P4 }, log.Select(c => c.Partner));
        Assert.All(log, c => Assert.True(c.Granted));
        Assert.Equal("true", log[3].Values!["gdpr_consent_available"]);
        Assert.Equal("1", log[3].Values!["gdpr"]);
    }

    [Fact]
    public void TheFirstLoad_ComesFiveSecondsAfterInitialisation_AndAShownAdIsReplacedAtTheNextCheck()
    {
        using var game = Menu();
        var admob = Adverts.Show(game.Host);
        Assert.True(game.RunUntil(() => admob.isAdmobInitialize, 1f));
        // The wait stops at 4.8 s, shortly before the first check, and the 0.4 s further down
        // carries the clock past 5 s.
        game.RunSeconds(4.8f);
        Assert.Null(admob.rewardedAd);
        Assert.Null(admob.interstitial);
        // Asking for adverts before they are loaded must only write log lines and leave the screen
        // empty.
        AdsManager.instance!.ShowInterstitial();
        AdsManager.instance!.ShowAdmobRewardedVideo();
        Assert.Contains("Interstitial is not ready yet", game.Log);
        Assert.Contains("Rewarded ad is not ready yet", game.Log);
        Assert.Null(Adverts.OnScreen(game.Host));
        game.RunSeconds(0.4f);
        Assert.NotNull(admob.rewardedAd);
        Assert.NotNull(admob.interstitial);
        var request = admob.rewardedAd!.LastRequest!;
        Assert.Equal("SIMULATOR", request.TestDevices[0]);
        Assert.Equal(new[] { "game" }, request.Keywords);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
        Assert.True(game.RunUntil(() => admob.HasSRewardedVideo(), 2f));

        var first = admob.rewardedAd;
        AdsManager.instance!.ShowRewardedVideo();
        // Half a second is enough here, because closing uses up the advert whether or not it was
        // watched to its end.
        Adverts.WatchAndClose(game.Host, 0.5f);
        Assert.False(admob.HasSRewardedVideo());
        // The limit of 5.1 s covers one full interval between checks. Comparing references shows
        // that a new advert object was requested.
        Assert.True(game.RunUntil(() => admob.rewardedAd != first, 5.1f), "the next check requests a successor");
        Assert.True(game.RunUntil(() => admob.HasSRewardedVideo(), 2f));
    }

    [Theory]
    [InlineData("", "", "HandleInterstitialFailedToLoad event received with message: Ad unit id is empty")]
    [InlineData("", "unknown unit", "HandleInterstitialFailedToLoad event received with message: Unknown ad unit id: unknown unit")]
    public void WithoutARewardedId_NoRewardedAdIsEverRequested_AndABadInterstitialIdFailsWithItsMessage(string rewarded, string interstitial, string line)
    {
        using var game = Menu();
        var admob = Adverts.Show(game.Host, rewarded, interstitial);
        // Twelve seconds take in the checks at about 5 s and 10 s, which is why the failure line
        // is expected at least twice.
        game.RunSeconds(12f);
        Assert.Null(admob.rewardedAd);
        Assert.False(AdsManager.instance!.HasRewardedVideo());
        Assert.True(game.Log.Count(l => l == line) >= 2, "every check asks again");
        AdsManager.instance!.ShowInterstitial();
        Assert.Contains("Interstitial is not ready yet", game.Log);
        Assert.Null(Adverts.OnScreen(game.Host));
    }

    /// <summary>
    /// Each video watched to its end is worth 5000, so the rows cover both, either one and neither,
    /// and show that a skipped video does not spoil the other's payment.
    /// </summary>
    [Theory]
    [InlineData(true, true, 10000)]
    [InlineData(false, true, 5000)]
    [InlineData(true, false, 5000)]
    [InlineData(false, false, 0)]
    public void CoinVideos_PayOncePerVideoWatchedToItsEnd(bool watchFirst, bool watchSecond, int coins)
    {
        using var game = Menu();
        var admob = Adverts.Ready(game.Host);
        foreach (bool watch in new[] { watchFirst, watchSecond })
        {
            // The first pass is ready at once. The second has to wait for the next five-second
            // check and the load delay, which the 7 s limit covers.
            Assert.True(game.RunUntil(admob.HasSRewardedVideo, 7f));
            game.Click("Coins More");
            // The button looks for a loaded video at intervals, so one whole interval has to pass
            // before it can be relied on to offer one.
            game.RunSeconds(VideoAdsButton.PollSeconds + 0.1f);
            game.Click("Cash Yes");
            Assert.Equal(AdKind.Rewarded, Adverts.OnScreen(game.Host)?.Kind);
            Assert.Equal(0, game.Int(PrefKeys.Coins) % 5000); // never paid while the video is up
            // Null makes the helper stay for the advert's full length; 2 seconds closes it before
            // the reward is earned.
            Adverts.WatchAndClose(game.Host, watch ? null : 2f);
        }
        Assert.Equal(coins, game.Int(PrefKeys.Coins));
        Assert.Contains(coins.ToString(), game.Texts());
    }

    [Theory]
    [InlineData(RewardType.Revive)]
    [InlineData(RewardType.SkipCheckpoint)]
    [InlineData(RewardType.None)]
    public void RewardsNobodyPays_ChangeNothingWhenEarned(RewardType kind)
    {
        using var game = Menu((PrefKeys.Gems, 3));
        Adverts.Ready(game.Host);
        game.Get<MainMenu>().ShowVideoAdsRewarded(kind);
        Adverts.WatchAndClose(game.Host);
        Assert.Equal(0, game.Int(PrefKeys.Coins));
        Assert.Equal(3, game.Int(PrefKeys.Gems));
        // The requested kind must have reached the reward manager, which shows that the unchanged
        // balances do not come from a request that got lost.
        Assert.Equal(kind, AdRewardManager.RM!.rewardType);
    }

    [Fact]
    public void TwoEarnedEventsBeforeOneClose_GrantOnce()
    {
        using var game = Menu();
        var admob = Adverts.Show(game.Host);
        // The kind is set by hand because no button starts this advert, and the events are raised
        // directly on the mediation script.
        AdRewardManager.RM!.rewardType = RewardType.CoinReward;
        admob.CallBackRewardedVideo("Reward", 1);
        admob.CallBackRewardedVideo("Reward", 1);
        // Earning alone pays nothing. The first close below pays 5000 for both events together,
        // and the second close finds nothing left to pay.
        Assert.Equal(0, game.Int(PrefKeys.Coins));
        admob.HandleRewardedAdClosed();
        admob.HandleRewardedAdClosed();
        Assert.Equal(5000, game.Int(PrefKeys.Coins));
        Assert.Contains("HandleRewardedAdRewarded event received for 1 Reward", game.Log);
    }

    [Fact]
    public void TheAdvertOverlay_HoldsTimeAndInput_AndGivesThemBack()
    {
        using var game = Menu();
        var admob = Adverts.Ready(game.Host);
        game.Host.Use();
        // Half speed is used because a restored 0.5 can be told apart from a plain reset to 1.
        Time.timeScale = 0.5f;
        AdsManager.instance!.ShowInterstitial();
        game.RunFrames(2);
        Assert.True(game.Shown(AdsManagerObject.OverlayName));
        Assert.Contains("ADVERTISEMENT", game.Texts());
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Input.isHeld);
        game.Back();
        Assert.False(game.Shown("Quit Panel"), "the back key belongs to the advert");
        Assert.False(game.CanClick("Close Advert"), "an interstitial closes after 2 s");
        // The overlay must count its 2 seconds in unscaled time, as the time scale is 0 while it
        // is up.
        game.RunSeconds(2.1f);
        game.Click("Close Advert");
        game.RunFrames(2);
        Assert.False(game.Shown("Advert"));
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(Input.isHeld);
        Assert.Contains("HandleInterstitialClosed event received", game.Log);
        Assert.False(admob.InterstitialLoaded());
    }

    [Fact]
    public void TheRewardedOverlay_CountsDown_AndCanBeSkippedWithoutReward()
    {
        using var game = Menu();
        Adverts.Ready(game.Host);
        game.Click("Coins More");
        game.RunSeconds(VideoAdsButton.PollSeconds + 0.1f);
        game.Click("Cash Yes");
        game.RunFrames(2);
        Assert.Contains("Reward in 5", game.Texts());
        game.RunSeconds(2.1f);
        // After about 2.1 of the 5 seconds, roughly 2.9 remain, which the countdown shows as 3.
        Assert.Contains("Reward in 3", game.Texts());
        Assert.Contains("SKIP (NO REWARD)", game.Texts());
        game.Click("Close Advert");
        game.RunFrames(3);
        Assert.Equal(0, game.Int(PrefKeys.Coins));
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(Adverts.Banner, true)]
    public void ABanner_IsRequestedOnlyWithAnId_AtTheBottom(string id, bool requested)
    {
        using var game = Menu();
        var admob = Adverts.Ready(game.Host);
        // The id is set on the script itself, replacing whatever was delivered through the
        // preferences; an empty id must leave bannerView null.
        admob.android_Banner = id;
        admob.RequestBanner();
        Assert.Equal(requested, admob.bannerView != null);
        if (!requested) return;
        Assert.Equal(AdPosition.Bottom, admob.bannerView!.Position);
        Assert.True(game.RunUntil(() => admob.bannerView.IsVisible, 2f));
        Assert.Contains("HandleAdLoaded event received", game.Log);
        var first = admob.bannerView;
        admob.RequestBanner();
        // A second request must destroy the earlier banner, or two would be alive at once.
        Assert.True(first.IsDestroyed);
    }
}
