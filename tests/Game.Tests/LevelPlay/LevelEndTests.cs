/*
 * Plays career levels headless to their end and checks what follows: the pop-up, the game state,
 * the advert request, the analytics lines, the coins, the unlocked level and the way on to another
 * scene. A test builds a CareerRun with the saved keys it needs, ends the level by calling
 * GameManager directly or by letting the autopilot drive, then steps the host so that delayed work
 * can happen before it asserts. CareerRun looks up the manager, car and scene at every access, so
 * the same run stays usable after a scene change.
 */
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Engine.UI;
using Stuntfield.Hud;
using Stuntfield.LevelPlay;
using Stuntfield.Services.Ads;
using Stuntfield.Shell;
using Game.Tests.Services;
using Xunit;
using Stuntfield.Scenes;

namespace Game.Tests.LevelPlay;

public class LevelEndTests
{
    /// <summary>
    /// Log line counted as the trace of an advert request in runs where no adverts were made ready.
    /// </summary>
    const string NoAds = "Adsmanager is Null";

    /// <summary>
    /// The first value is sent as a message, so it has to be the name of a GameManager method; the
    /// second is the object name of the pop-up that must appear.
    /// </summary>
    public static TheoryData<string, string> Ends => new()
    {
        { nameof(GameManager.LevelComplete), "Level Complete" },
        { nameof(GameManager.LevelFailed), "Level Failed" },
        { nameof(GameManager.TimeOver), "Time Over" },
    };

    /// <summary>
    /// The two waits bracket the one-second delay: after a frame and 0.95 s nothing has been asked
    /// for, and 0.1 s later exactly one request is logged. The last 3 s show that the request does
    /// not repeat.
    /// </summary>
    [Theory, MemberData(nameof(Ends))]
    public void EachEnd_ShowsItsPopUpAndAsksForOneInterstitialOneSecondLater(string end, string popup)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.Manager.SendMessage(end);
        run.host.RunFrames(1);
        Assert.True(run.Shown(popup));
        // Only LevelComplete leads to Completed; running out of time shares the Failed state with
        // a lost level and differs in its pop-up.
        Assert.Equal(end == nameof(GameManager.LevelComplete) ? GameManager.Completed : GameManager.Failed, run.Manager.gameState);
        run.host.RunSeconds(0.95f);
        Assert.Equal(0, run.Log(NoAds));
        run.host.RunSeconds(0.1f);
        Assert.Equal(1, run.Log("Ad Called"));
        Assert.Equal(1, run.Log(NoAds));
        run.host.RunSeconds(3f);
        Assert.Equal(1, run.Log(NoAds));
    }

    /// <summary>
    /// The first end wins, even when the second comes in the same frame. Two seconds is longer than
    /// the advert delay, so a failure that got through would show up as a second "Ad Called" as
    /// well as in the state, the pop-up and the reports.
    /// </summary>
    [Fact]
    public void FallingOutAfterTheFinish_IsIgnored()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.Manager.LevelComplete();
        run.Manager.LevelFailed();
        run.host.RunSeconds(2f);
        Assert.Equal(GameManager.Completed, run.Manager.gameState);
        Assert.False(run.Shown("Level Failed"));
        Assert.Equal(1, run.Log("Ad Called"));
        Assert.DoesNotContain(run.analytics.Lines, l => l.Contains("LevelFailed"));
    }

    /// <summary>
    /// Every row selects the first level of its mode, so all must report level 1 although the
    /// selected numbers differ, such as 2 for Classic and 33 for Rush. The whole list is compared,
    /// which fixes the order of the three reports and rules out extra ones.
    /// </summary>
    [Theory]
    [InlineData(ModeTable.Classic, 2)]
    [InlineData(ModeTable.Rush, 33)]
    [InlineData(ModeTable.Gravity, 42)]
    [InlineData(ModeTable.Drift, 43)]
    public void LevelStarted_ReportsTheLevelNumberWithinTheSet(string mode, int levelSelected)
    {
        using var run = new CareerRun(mode, levelSelected);
        Assert.Equal(new[]
        {
            $"event LevelStarted {mode}=1",
            $"social LevelStarted mode={mode} level=1",
            $"progression Start {Application.version}/{mode}/1",
        }, run.analytics.Lines);
    }

    [Fact]
    public void AnUnavailableEventService_SkipsTheOtherReportsButPlayGoesOn()
    {
        using var run = new CareerRun(ModeTable.Classic, 3, () => { });
        // Drops the reports made when the level started, so that the empty list below speaks for
        // the level's end alone.
        run.analytics.Lines.Clear();
        run.analytics.EventsAvailable = false;
        run.Manager.LevelComplete();
        run.host.RunFrames(2);
        Assert.Empty(run.analytics.Lines);
        Assert.Equal(1, run.Log("FireBase Not Initialized"));
        Assert.Equal(2000, run.Coins);
    }

    /// <summary>
    /// The saved key holds the highest open level and counts as 1 when absent. Winning Gravity 45,
    /// its level 4, with 4 stored opens 5; winning Classic 2, its level 1, would open 2, which is
    /// below a stored 3 and leaves it alone. The 2000 coins are paid in every row, replays
    /// included.
    /// </summary>
    [Theory]
    // mode, key before (null: absent), level selected, key after
    [InlineData(ModeTable.Classic, null, 2, 2)]      // first win of level 1
    [InlineData(ModeTable.Classic, 3, 2, 3)]         // replay of an earlier level unlocks nothing
    [InlineData(ModeTable.Classic, 31, 32, 31)]      // the last Classic level stays capped at the set's limit
    [InlineData(ModeTable.Rush, null, 33, 2)]
    [InlineData(ModeTable.Gravity, 4, 45, 5)]
    public void LevelComplete_PaysAndUnlocksOnlyTheHighestOpenLevel(string mode, int? before, int levelSelected, int after)
    {
        string key = PrefKeys.LevelCompleted(mode);
        using var run = new CareerRun(mode, levelSelected, () => { if (before is int b) PlayerPrefs.SetInt(key, b); });
        run.Manager.LevelComplete();
        run.host.RunFrames(2);
        Assert.Equal(after, PlayerPrefs.GetInt(key, 1));
        Assert.Equal(2000, run.Coins);
        Assert.Equal("2000", Reward(run).text);
        Assert.Contains($"event LevelCompleted {mode}={levelSelected - ModeOffset(mode) - 1}", run.analytics.Lines);
    }

    /// <summary>
    /// Gives the mode's offset; taking it and one more from a selected level yields the number
    /// within the set that the reports use.
    /// </summary>
    static int ModeOffset(string mode) { ModeTable.TryGet(mode, out var v, out _); return v; }
    static Text Reward(CareerRun run) => GameObject.Find("Reward")!.GetComponent<Text>()!;

    /// <summary>
    /// The selected level number is also the build index of its scene, so one expected value serves
    /// for both the saved key and the scene. Half a second after the click the old scene must still
    /// be active; a second later the new one must have replaced it and hold a car.
    /// </summary>
    [Theory]
    [InlineData(ModeTable.Classic, 2, 3)]
    [InlineData(ModeTable.Rush, 42, 42)]     // the last Rush level replays itself
    [InlineData(ModeTable.Classic, 32, 32)]
    public void NextLevel_LoadsTheNextSceneOfTheSetAfterTheFade(string mode, int levelSelected, int expected)
    {
        using var run = new CareerRun(mode, levelSelected);
        run.Manager.LevelComplete();
        run.host.RunFrames(2);
        run.Click("Next Level");
        run.host.RunSeconds(0.5f);
        Assert.Equal(levelSelected, run.Scene);
        run.host.RunSeconds(1f);
        Assert.Equal(expected, PlayerPrefs.GetInt(PrefKeys.LevelSelected, 1));
        Assert.Equal(expected, run.Scene);
        Assert.NotNull(run.Car);
    }

    [Fact]
    public void TheLastLevelScene_HidesTheNextLevelControl()
    {
        using var run = new CareerRun(ModeTable.Drift, 52);
        run.Manager.LevelComplete();
        run.host.RunFrames(2);
        Assert.False(run.Shown("Next Level"));
        // Restart being visible proves that the pop-up is up, so the missing Next Level control
        // was hidden on purpose.
        Assert.True(run.Shown("Restart"));
    }

    /// <summary>
    /// The order matters: adverts are made ready before the level ends, the interstitial is let in
    /// after its delay and closed, and the button gets a little over one polling interval before
    /// the click. The second 2000 coins arrive only when the rewarded video is closed.
    /// </summary>
    [Fact]
    public void DoubleReward_AfterTheRewardedVideo_PaysAgainAndShows4000()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        Adverts.Ready(run.host);
        run.Manager.LevelComplete();
        run.host.RunSeconds(GameManager.AdDelay + 0.1f);
        Assert.Equal(AdKind.Interstitial, Adverts.OnScreen(run.host)?.Kind);
        Adverts.WatchAndClose(run.host);
        run.host.RunSeconds(VideoAdsButton.PollSeconds + 0.1f);
        run.Click("Double Reward");
        Assert.Equal(RewardType.Reward2x, AdRewardManager.RM!.rewardType);
        Assert.Equal(2000, run.Coins); // nothing while the video plays
        Adverts.WatchAndClose(run.host);
        Assert.Equal(4000, run.Coins);
        Assert.Equal("4000", Reward(run).text);
        Assert.False(run.Shown("Double Reward"));
    }

    [Fact]
    public void RestartAndHome_LeaveTheLevelAtTimeScaleOne()
    {
        using var run = new CareerRun(ModeTable.Classic, 4);
        run.Manager.LevelFailed();
        run.host.RunFrames(2);
        run.Click("Restart");
        run.host.RunFrames(2);
        Assert.Equal(4, run.Scene);
        Assert.Equal(GameManager.Playing, run.Manager.gameState);
        // This reaches the manager of the restarted level, because the property searches the scene
        // again.
        run.Manager.LevelFailed();
        run.host.RunFrames(2);
        // Stops the clock by hand, so that a scale of 1 afterwards has to come from going Home.
        Time.timeScale = 0f;
        run.Click("Home");
        run.host.RunFrames(3);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(run.RunUntil(() => run.Scene == BuildList.MainMenu, 5f));
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("failed")]
    public void AfterTheEnd_TheCarBrakesToAStop_UnderAHeldAccelerator(string end)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.input.Press(Key.W);
        run.input.Press(Key.LeftShift);
        run.host.RunSeconds(4f);
        var vp = run.Car!.GetComponent<VehicleController>()!;
        // Makes sure the car was really moving fast, since a car that never got going would pass
        // the stopping check too.
        Assert.True(VehicleMenu.ToMph(vp.speed) > 40f, $"only {VehicleMenu.ToMph(vp.speed)} mph before the end");
        if (end == "complete") run.Manager.LevelComplete(); else run.Manager.LevelFailed();
        run.host.RunSeconds(8f);
        // With the key still down, zero accelerator input means that the game ignores it, not that
        // the test let go.
        Assert.True(run.input.IsHeld(Key.W));
        Assert.True(MathF.Abs(VehicleMenu.ToMph(vp.speed)) < 1f, $"{VehicleMenu.ToMph(vp.speed)} mph behind the result");
        Assert.Equal(0f, vp.accelInput);
        Assert.False(vp.boostInput);
    }

    [Fact]
    public void ARaceLevelsResult_ShowsThePlaceTheStandingsGaveThePlayer()
    {
        using var run = new CareerRun(ModeTable.Classic, 6, autopilot: true);
        var standings = EngineObject.FindObjectOfType<Stuntfield.Content.Course.RaceStandings>()!;
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 150f));
        Assert.InRange(standings.finishingPosition, 1, 4);
        var place = GameObject.Find("Place")!.GetComponent<Text>()!;
        Assert.True(place.gameObject.activeInHierarchy);
        // The player plus the rivals whose cars exist; empty slots are not counted, and this level
        // must come to three.
        int field = 1 + standings.race!.carsInstance.Count(c => c != null);
        Assert.Equal(3, field);
        Assert.Equal($"FINISHED {Stuntfield.Content.Course.RaceStandings.Ordinal(standings.finishingPosition)} OF {field}", place.text);
    }

    /// <summary>The autopilot holds the throttle while the race grid holds its car; at the start it drives off forwards
    /// with the rivals instead of taking the wait for being stuck and backing out.</summary>
    [Fact]
    public void TheAutopilot_LeavesARaceGridForwards()
    {
        using var run = new CareerRun(ModeTable.Classic, 6, autopilot: true);
        var race = run.game.Get<Stuntfield.Content.Course.HeadToHeadRace>();
        bool released = false;
        // Subscribed before the host runs on, so the start cannot be missed.
        race.RaceStarted += () => released = true;
        Assert.True(run.RunUntil(() => released, 20f), "the race did not start");
        var car = run.Car!.GetComponent<VehicleController>()!;
        var ai = run.Car!.GetComponent<FollowAIDriver>()!;
        float slowest = float.MaxValue;
        // The condition always returns false, so the run lasts the full three seconds and the
        // callback serves as a probe, keeping the lowest forward speed seen and failing as soon as
        // the autopilot starts to recover.
        run.RunUntil(() =>
        {
            slowest = MathF.Min(slowest, car.forwardSpeed);
            Assert.False(ai.recovering, "the autopilot backs out of the grid");
            return false;
        }, 3f);
        Assert.True(slowest > -0.5f, $"the car rolled back at {slowest} m/s");
        Assert.True(VehicleMenu.ToMph(car.speed) > 15f, $"only {VehicleMenu.ToMph(car.speed)} mph three seconds after the start");
    }

    [Fact]
    public void AnOrdinaryLevelsResult_ShowsNoPlace()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.Manager.LevelComplete();
        run.host.RunFrames(2);
        // Passes whether the object is missing or merely hidden.
        Assert.False(GameObject.Find("Place") is { activeInHierarchy: true });
    }

    /// <summary>The level-complete card, the promotion beside it and the run's result stay clear of each other and
    /// inside the window on a 4:3, a wide and a portrait window and with the largest driving interface; at the
    /// reference size nothing is shrunk.</summary>
    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(720, 1280, 1f)]
    [InlineData(1280, 720, 1.15f)]
    public void TheLevelCompleteCard_AndWhatStandsBesideIt_NeitherOverlapNorLeaveTheWindow(int width, int height, float uiScale)
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => PlayerPrefs.SetFloat(Stuntfield.Settings.PlayerOptions.UiScaleKey, uiScale),
            autopilot: true, window: (width, height));
        // The result panel shows only some time into the run, so the autopilot is given up to 60 s
        // to bring it up before anything is measured.
        Assert.True(run.RunUntil(() => run.Shown("Run Result"), 60f), "no run result after Classic 1");
        run.host.RunFrames(2);
        var popup = run.game.Object("Level Complete").transform;
        // Listed from left to right as they must stand, because the overlap check compares
        // neighbours in this order.
        var rects = new[] { "Promotion", "Card", "Run Result" }.Select(n => (n, r: popup.Find(n)!.GetComponent<RectTransform>()!.GetScreenRect())).ToArray();
        foreach (var (name, r) in rects)
            Assert.True(r.xMin >= 0f && r.xMax <= width && r.yMin >= 0f && r.yMax <= height, $"{name} at {r} leaves the {width}x{height} window");
        // Neighbours may touch but not overlap. If the promotion ends before the card starts and
        // the card before the run result, the outer two are clear of each other as well.
        for (int i = 1; i < rects.Length; i++)
            Assert.True(rects[i - 1].r.xMax <= rects[i].r.xMin, $"{rects[i - 1].n} at {rects[i - 1].r} overlaps {rects[i].n} at {rects[i].r} in a {width}x{height} window");
        if ((width, height, uiScale) == (1280, 720, 1f)) Assert.Equal(1f, popup.Find("Card")!.localScale.X);
    }
}
