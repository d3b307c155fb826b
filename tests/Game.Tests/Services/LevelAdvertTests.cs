/*
 * Plays classic level 2 through CareerRun and checks what adverts do to it. The double-reward
 * tests finish the level with LevelComplete, then compare the control on the results screen before
 * and after a rewarded video loads, or with no ads manager present. Adverts.Show or Adverts.Ready
 * must run on the run's host before the step that needs adverts; leaving them out is how the
 * offline cases are made. The last test opens an interstitial in the middle of driving and follows
 * the car's position, the keys and the time scale through it.
 */
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Hud;
using Stuntfield.Services.Ads;

namespace Game.Tests.Services;

/// <summary>Adverts inside a career level: the double-reward control and the interstitials of the level.</summary>
public class LevelAdvertTests
{
    /// <summary>
    /// Looks the control up again at each call, so a reading is never taken from an earlier scene;
    /// a missing control fails the test with a null reference.
    /// </summary>
    static CanvasGroup DoubleReward() => GameObject.Find("Double Reward")!.GetComponent<CanvasGroup>()!;

    [Fact]
    public void TheDoubleRewardControl_IsHalfStrengthUntilARewardedVideoLoads_ThenWithinHalfASecondFull()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        var admob = Adverts.Show(run.host);
        run.Manager.LevelComplete();
        run.host.RunSeconds(1f);
        Assert.Equal(VideoAdsButton.WaitingAlpha, DoubleReward().alpha);
        Assert.False(DoubleReward().interactable);
        Assert.True(run.RunUntil(admob.HasSRewardedVideo, Adverts.UntilLoaded));
        // The control looks for the video once per PollSeconds, so a video that has just loaded
        // may go unseen for one full interval; the extra 0.05 seconds carries the run past that
        // check.
        run.host.RunSeconds(VideoAdsButton.PollSeconds + 0.05f);
        Assert.Equal(1f, DoubleReward().alpha);
        Assert.True(DoubleReward().interactable);
    }

    [Fact]
    public void WithoutTheAdsManager_TheDoubleRewardControlStaysWaiting()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.Manager.LevelComplete();
        run.host.RunSeconds(2f);
        Assert.Equal(VideoAdsButton.WaitingAlpha, DoubleReward().alpha);
        // A count of exactly one over two seconds also proves that the waiting control does not
        // repeat the message at each poll.
        Assert.Equal(1, run.Log("Adsmanager is Null"));
    }

    static string DoubleRewardWords() => GameObject.Find("Double Reward")!.transform.Find("Label")!.GetComponent<Text>()!.text;

    /// <summary>A double-reward control that takes no press says why: offline (no ads manager) for as long as it
    /// waits, and with adverts until the video has loaded, when its own words come back.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWaitingDoubleRewardControl_SaysNoVideoIsAvailable(bool online)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        var admob = online ? Adverts.Show(run.host) : null;
        run.Manager.LevelComplete();
        run.host.RunSeconds(1f);
        Assert.Equal(VideoAdsButton.NoVideo, DoubleRewardWords());
        if (admob == null)
        {
            // Offline there is no load to wait for, so the words are read again after three
            // seconds in total, which is several polls later.
            run.host.RunSeconds(2f);
            Assert.Equal(VideoAdsButton.NoVideo, DoubleRewardWords());
            return;
        }
        Assert.True(run.RunUntil(admob.HasSRewardedVideo, Adverts.UntilLoaded));
        run.host.RunSeconds(VideoAdsButton.PollSeconds + 0.05f);
        Assert.Equal("WATCH AD  ×2 COINS", DoubleRewardWords());
    }

    [Fact]
    public void AnInterstitialInALevel_StopsTheCarAndTheKeys_AndTheLevelGoesOnAfterIt()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        Adverts.Ready(run.host);
        run.host.RunSeconds(0.5f);
        CanvasManager_.instance!.ShowInterstitial();
        run.host.RunFrames(2);
        // Taken with the interstitial already up, so movement from here on could only come from
        // the held key or from physics that kept running.
        var car = run.Car!.transform.position;
        run.input.Press(Key.W);
        run.host.RunSeconds(1.5f);
        // The comparison is exact, with no tolerance: even a slight roll during the 1.5 seconds
        // fails.
        Assert.Equal(car, run.Car!.transform.position);
        run.Tap(Key.Escape);
        Assert.False(run.Shown("Pause Panel"), "the back key belongs to the advert");
        // W is let go before the advert closes, so the later movement comes from a fresh press.
        run.input.Release(Key.W);
        run.host.RunSeconds(0.7f);
        run.Click("Close Advert");
        run.host.RunFrames(2);
        // The time scale must be back at 1 before driving is tried, otherwise the last check would
        // fail for want of running time.
        Assert.Equal(1f, Time.timeScale);
        run.Hold(Key.W, 1f);
        Assert.NotEqual(car, run.Car!.transform.position);
    }
}
