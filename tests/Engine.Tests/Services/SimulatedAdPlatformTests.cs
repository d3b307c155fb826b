/*
 * Tests the simulated ad platform by running a test host's frames and watching which events its
 * ads raise. The constructor starts a host, registers two unit ids and waits for initialisation,
 * so each test begins with a platform ready to load. Watch records an ad's events as text in the
 * shared list, and Loaded goes on to load the ad and empty that list. Calls such as Load and Show
 * only queue their answers, so tests run frames or seconds before checking events. Delays are
 * bracketed with times on either side, not matched exactly.
 */
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;
using Xunit;

namespace Engine.Tests.Services;

public class SimulatedAdPlatformTests : IDisposable
{
    const string Rewarded = "unit-rewarded", Interstitial = "unit-interstitial";
    readonly GameHost host;
    /// <summary>
    /// Holds the events of all watched ads in the order raised, so comparing the whole list checks
    /// order and absence as well as content.
    /// </summary>
    readonly List<string> events = new();
    readonly SimulatedAdPlatform ads;

    public SimulatedAdPlatformTests()
    {
        host = TestHost.Create();
        // Scene 1 exists for the test that changes scene.
        SceneManager.SetBuildList(new[] { new SceneDefinition(0, "ads", () => { }), new SceneDefinition(1, "other", () => { }) });
        host.Start("0");
        // Current follows the host in use, so it is read only once this test's host has started.
        ads = SimulatedAdPlatform.Current;
        ads.Settings.KnownUnitIds.Add(Rewarded);
        ads.Settings.KnownUnitIds.Add(Interstitial);
        bool ready = false;
        ads.Initialize(() => ready = true);
        Assert.True(host.RunUntil(() => ready, 2f));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Subscribe before calling Load or Show, or early events are missed. Returning T keeps the
    /// concrete ad type for chaining. A reward is recorded as its type and amount, for example
    /// "reward Reward 1".
    /// </summary>
    T Watch<T>(T ad) where T : FullScreenAd
    {
        ad.OnAdLoaded += () => events.Add("loaded");
        ad.OnAdFailedToLoad += m => events.Add("failed: " + m);
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnAdClosed += () => events.Add("closed");
        ad.OnAdFailedToShow += m => events.Add("failed to show: " + m);
        if (ad is RewardedAd r) r.OnUserEarnedReward += (type, amount) => events.Add($"reward {type} {amount}");
        return ad;
    }

    /// <summary>
    /// Clearing the list drops "loaded", so tests compare only what follows. It also drops events
    /// of other ads, so load every ad before the steps being checked.
    /// </summary>
    T Loaded<T>(T ad) where T : FullScreenAd
    {
        Watch(ad).Load();
        Assert.True(host.RunUntil(() => ad.IsLoaded, 3f));
        events.Clear();
        return ad;
    }

    [Theory]
    [InlineData(Rewarded, false, "loaded")]
    [InlineData("", false, "failed: Ad unit id is empty")]
    [InlineData("someone-elses-unit", false, "failed: Unknown ad unit id: someone-elses-unit")]
    [InlineData(Rewarded, true, "failed: No fill")]
    public void Load_ReportsAfterADelay_ByUnitId(string unitId, bool failLoads, string expected)
    {
        // The id in the FailLoads case is a known one, so "No fill" can only come from this
        // setting.
        ads.Settings.FailLoads = failLoads;
        var ad = Watch(ads.CreateRewardedAd(unitId));
        ad.Load();
        host.RunFrames(3);
        Assert.Empty(events); // nothing synchronous: the answer comes later, on the main loop
        host.RunSeconds(1.2f);
        Assert.Equal(new[] { expected }, events);
        Assert.Equal(expected == "loaded", ad.IsLoaded);
    }

    [Fact]
    public void Load_BeforeInitialisation_Fails()
    {
        // A second host is needed because the constructor has already initialised the first one's
        // platform.
        using var other = TestHost.Create();
        other.Start("0");
        var platform = SimulatedAdPlatform.Current;
        string? failure = null;
        var ad = platform.CreateInterstitialAd("any-unit");
        ad.OnAdFailedToLoad += m => failure = m;
        ad.Load();
        other.RunSeconds(1.5f);
        Assert.Equal("The ad platform is not initialized", failure);
        // Makes the fixture's host current again before the second one is disposed at the end of
        // the method.
        host.Use();
    }

    [Fact]
    public void Interstitial_CanBeClosedOnlyAfterTwoSeconds_AndIsUsedUpByShowing()
    {
        var ad = Loaded(ads.CreateInterstitialAd(Interstitial));
        ad.Show();
        // Showing uses up the load at once, while the opening event waits for the next frame.
        Assert.False(ad.IsLoaded);
        host.RunFrames(1);
        Assert.Equal(new[] { "opening" }, events);
        var s = ads.CurrentlyShowing!;
        Assert.Equal(AdKind.Interstitial, s.Kind);
        host.RunSeconds(1.5f);
        Assert.False(s.Closable);
        // 1.5 of the 2 seconds have run, leaving about 0.5; the range allows for whole frames.
        Assert.InRange(s.SecondsRemaining, 0.4f, 0.6f);
        Assert.False(ads.Close());
        // Brings the total to 2.1 seconds, just past the limit.
        host.RunSeconds(0.6f);
        Assert.True(s.Closable);
        Assert.True(ads.Close());
        Assert.Null(ads.CurrentlyShowing);
        host.RunFrames(1);
        Assert.Equal(new[] { "opening", "closed" }, events);
    }

    [Fact]
    public void Rewarded_PaysOnlyAtTheEndOfItsCountdown()
    {
        var ad = Loaded(ads.CreateRewardedAd(Rewarded));
        ad.Show();
        host.RunSeconds(4.8f);
        Assert.DoesNotContain(events, e => e.StartsWith("reward"));
        // Unlike the interstitial, a rewarded ad can be closed while its countdown still runs;
        // doing so forfeits the reward, as Rewarded_ClosedEarly_PaysNothing shows.
        Assert.True(ads.CurrentlyShowing!.Closable);
        // The total is now 5.2 seconds, so the reward must fall between 4.8 and 5.2.
        host.RunSeconds(0.4f);
        Assert.Contains("reward Reward 1", events);
        Assert.True(ads.CurrentlyShowing!.RewardEarned);
        ads.Close();
        host.RunFrames(1);
        Assert.Equal(new[] { "opening", "reward Reward 1", "closed" }, events);
    }

    [Fact]
    public void Rewarded_ClosedEarly_PaysNothing()
    {
        var ad = Loaded(ads.CreateRewardedAd(Rewarded));
        ad.Show();
        host.RunSeconds(2f);
        Assert.True(ads.Close());
        // Runs well past the 5 second mark, so a countdown that outlived the closed ad would still
        // pay and be caught.
        host.RunSeconds(5f);
        Assert.Equal(new[] { "opening", "closed" }, events);
    }

    [Fact]
    public void Countdowns_RunOnUnscaledTime_WhenTheGameIsPaused()
    {
        var ad = Loaded(ads.CreateRewardedAd(Rewarded));
        // Set after loading, so the ad is ready and only the countdown has to run with game time
        // stopped.
        Time.timeScale = 0f;
        ad.Show();
        host.RunSeconds(5.2f);
        Assert.Contains("reward Reward 1", events);
    }

    [Fact]
    public void Show_WhenNotLoadedOrAnotherAdIsUp_ReportsFailedToShow()
    {
        var second = Loaded(ads.CreateRewardedAd(Rewarded));
        var first = Loaded(ads.CreateInterstitialAd(Interstitial));
        // This third ad is never loaded, which gives the first failure message. The two loaded
        // ones are kept for the clash below.
        Watch(ads.CreateRewardedAd(Rewarded)).Show();
        host.RunFrames(1);
        Assert.Equal(new[] { "failed to show: The ad is not loaded" }, events);
        first.Show();
        // Removes the earlier failure. The opening event of the ad just shown is not yet raised,
        // so it still appears in the next comparison.
        events.Clear();
        second.Show();
        host.RunFrames(1);
        Assert.Equal(new[] { "opening", "failed to show: Another ad is already showing" }, events);
        Assert.Equal(AdKind.Interstitial, ads.CurrentlyShowing!.Kind);
        // A refused Show does not use up the load, so the ad can be shown later.
        Assert.True(second.IsLoaded);
    }

    [Fact]
    public void Events_AreRaisedOnTheMainLoop_InsideAFrame()
    {
        var ad = ads.CreateInterstitialAd(Interstitial);
        // Starts at -1 so that an event that never comes fails the check below.
        int frameOfEvent = -1;
        ad.OnAdLoaded += () => frameOfEvent = Time.frameCount;
        int thread = Environment.CurrentManagedThreadId, eventThread = -1;
        ad.OnAdLoaded += () => eventThread = Environment.CurrentManagedThreadId;
        ad.Load();
        host.RunSeconds(1.5f);
        Assert.True(frameOfEvent > 0);
        Assert.Equal(thread, eventThread);
    }

    [Fact]
    public void Platform_KeepsWorkingAcrossSceneChanges()
    {
        SceneManager.LoadScene(1);
        // Gives the scene change frames to complete before the ad is created.
        host.RunFrames(2);
        var ad = Watch(ads.CreateInterstitialAd(Interstitial));
        ad.Load();
        host.RunSeconds(1.5f);
        Assert.Equal(new[] { "loaded" }, events);
    }

    [Fact]
    public void DestroyedAd_RaisesNothing()
    {
        var ad = Watch(ads.CreateRewardedAd(Rewarded));
        ad.Load();
        // Destroyed while its load is still pending; the 1.5 seconds that follow are longer than a
        // load takes in the tests above.
        ad.Destroy();
        host.RunSeconds(1.5f);
        Assert.Empty(events);
        Assert.False(ad.IsLoaded);
    }

    [Fact]
    public void Banner_IsShownOnceLoaded_UntilHidden()
    {
        // Loads with the interstitial's id: being a known id is enough, whatever the kind of ad.
        var banner = ads.CreateBanner(Interstitial, AdPosition.Bottom);
        banner.Load();
        Assert.False(banner.IsVisible);
        host.RunSeconds(1.2f);
        Assert.True(banner.IsVisible);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        banner.Hide();
        Assert.False(banner.IsVisible);
        banner.Destroy();
        Assert.Empty(ads.Banners);
    }

    [Fact]
    public void Consent_IsRecordedPerPartner()
    {
        ads.SetConsent("P1", true);
        // A later answer replaces the earlier one for the same partner, but the log keeps both,
        // which with P4 makes 3 entries.
        ads.SetConsent("P1", false);
        ads.SetConsent("P4", new Dictionary<string, string> { ["gdpr_consent_available"] = "true", ["gdpr"] = "1" });
        Assert.False(ads.GetConsent("P1")!.Granted);
        Assert.True(ads.GetConsent("P4")!.Granted);
        Assert.Equal("true", ads.GetConsent("P4")!.Values!["gdpr_consent_available"]);
        // A partner that was never asked gives null, which is distinct from a refusal.
        Assert.Null(ads.GetConsent("P2"));
        Assert.Equal(3, ads.ConsentLog.Count);
    }
}
