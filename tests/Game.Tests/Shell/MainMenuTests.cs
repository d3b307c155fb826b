/*
 * Drives the main menu the way a player would: each test starts a game with chosen prefs, clicks
 * buttons by object name, and checks the stored prefs, the visible panels and texts, the log or
 * the active scene. Seeded prefs stand for what an earlier session left behind, so first-start and
 * returning-player behaviour are both covered. Where a button cannot be pressed, a test calls the
 * menu's method directly through MainMenu.instance. The Open helper brings a fresh game to a named
 * screen for the test that presses every button.
 */
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Scenes;
using Stuntfield.Services.Ads;
using Stuntfield.Shell;
using Game.Tests.Services;

namespace Game.Tests.Shell;

public class MainMenuTests
{
    /// <summary>
    /// With nothing stored, the menu itself writes quality 2. Without a rate link the prompt stays
    /// hidden and its button is disabled, and the missing ads manager is not logged either, because
    /// the player has not rated yet.
    /// </summary>
    [Fact]
    public void FreshInstall_WritesHighQuality_ShowsBalances_AndHidesTheRatePromptWithoutALink()
    {
        using var game = ShellGame.Menu();
        Assert.Equal(2, game.Int(PrefKeys.Quality));
        Assert.Equal("MAIN MENU", game.Title);
        Assert.Equal("0", game.Get<MainMenu>().coinsText!.text);
        Assert.False(game.Shown("Rate Panel"));
        Assert.DoesNotContain("Adsmanager is Null", game.Log);
        Assert.False(game.Get<MainMenu>().rateButton!.interactable);
    }

    /// <summary>
    /// The two games differ only in the Rate pref. Unrated, the link brings up the prompt; rated,
    /// the prompt stays away and the start goes on to the ads manager, whose absence shows up in
    /// the log.
    /// </summary>
    [Fact]
    public void WithARateLink_TheRatePromptShowsAtStart_UntilThePlayerHasRated()
    {
        using (var game = ShellGame.Menu(prefs: (PrefKeys.RateURL, "https://store.example.com/rate")))
        {
            Assert.True(game.Shown("Rate Panel"));
            Assert.True(game.Get<MainMenu>().rateButton!.interactable);
        }
        using (var rated = ShellGame.Menu(prefs: new (string, object)[] { (PrefKeys.RateURL, "https://store.example.com/rate"), (PrefKeys.Rate, 1) }))
        {
            Assert.False(rated.Shown("Rate Panel"));
            Assert.Contains("Adsmanager is Null", rated.Log);
        }
    }

    /// <summary>
    /// Zero is a valid preset, so the menu must tell a stored 0 from a missing value; treating both
    /// alike would overwrite the player's choice with 2.
    /// </summary>
    [Fact]
    public void AStoredQuality_IsLeftAlone()
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.Quality, 0));
        Assert.Equal(0, game.Int(PrefKeys.Quality));
    }

    [Fact]
    public void Balances_ShowTheStoredCoinsAndGems()
    {
        using var game = ShellGame.Menu(prefs: new (string, object)[] { (PrefKeys.Coins, 12345), (PrefKeys.Gems, 7) });
        Assert.Contains("12345", game.Texts());
        Assert.Contains("7", game.Texts());
    }

    /// <summary>
    /// Choosing Classic or Rush blanks the title, while Drift and Gravity leave the previous page's
    /// title standing. In all four rows the mode's panel replaces the mode page and the mode's name
    /// is stored.
    /// </summary>
    [Theory]
    [InlineData("Classic", "", true)]
    [InlineData("Rush", "", true)]
    [InlineData("Drift", "MODE SELECTION", true)]
    [InlineData("Gravity", "MODE SELECTION", true)]
    public void Titles_FollowThePage_AndDriftAndGravityKeepModeSelection(string mode, string title, bool panelShown)
    {
        using var game = ShellGame.Menu();
        game.Click("Play");
        Assert.Equal("CAR SELECTION", game.Title);
        Assert.Equal(TopBar.Showroom, TopBar.menuOrder);
        game.Click("Select");
        Assert.Equal("MODE SELECTION", game.Title);
        game.Click(mode);
        Assert.Equal(title, game.Title);
        Assert.Equal(panelShown, game.Shown(mode + " Levels"));
        Assert.False(game.Shown("Mode Selection"));
        Assert.Equal(mode, game.Text(PrefKeys.ModeSelected));
    }

    /// <summary>
    /// The name is stored without being checked against the known modes, so an unknown one only
    /// shows itself by no career panel opening.
    /// </summary>
    [Fact]
    public void UnknownModeNames_ShowNoPanel_ButAreStillRemembered()
    {
        using var game = ShellGame.Menu();
        game.Get<GameModes>().SelectMode("Endless");
        game.RunFrames(1);
        Assert.Equal("Endless", game.Text(PrefKeys.ModeSelected));
        foreach (var mode in ModeTable.CareerModes) Assert.False(game.Shown(mode + " Levels"));
    }

    /// <summary>
    /// Starting from 100 coins and 2 gems, the coin row must end at 5100 and 2, the gem row at 100
    /// and 3. Checking both balances each time catches a reward paid in the wrong currency or paid
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(RewardType.CoinReward, "Coins More", "Cash Yes", 5000, 0)]
    [InlineData(RewardType.GemReward, "Gems More", "Gem Yes", 0, 1)]
    public void AWatchedVideo_PaysExactlyItsReward_AndRefreshesTheBalances(RewardType kind, string offer, string yes, int coins, int gems)
    {
        using var game = ShellGame.Menu(prefs: new (string, object)[] { (PrefKeys.Coins, 100), (PrefKeys.Gems, 2), (PrefKeys.Rate, 1) });
        Adverts.Ready(game.Host);
        game.Click(offer);
        // The watch button looks for a ready video at intervals, so one full interval and a little
        // more must pass before it can be pressed.
        game.RunSeconds(VideoAdsButton.PollSeconds + 0.1f);
        game.Click(yes);
        // The kind of reward is already set when the video starts, before anything is paid.
        Assert.Equal(kind, AdRewardManager.RM!.rewardType);
        Adverts.WatchAndClose(game.Host);
        Assert.Equal(100 + coins, game.Int(PrefKeys.Coins));
        Assert.Equal(2 + gems, game.Int(PrefKeys.Gems));
        Assert.Contains((100 + coins).ToString(), game.Texts());
        Assert.Contains((2 + gems).ToString(), game.Texts());
    }

    [Theory]
    [InlineData("Coins More", "Cash Yes")]
    [InlineData("Gems More", "Gem Yes")]
    public void WithoutTheAdsManager_TheWatchButtonWaits_AndNothingIsPromisedOrPaid(string offer, string yes)
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.Coins, 100));
        game.Click(offer);
        game.RunSeconds(1f);
        Assert.True(game.Shown(yes));
        Assert.False(game.CanClick(yes));
        // The button is visible but not clickable here, so the handler is called directly to show
        // that even then no reward becomes pending: the RewardPlayer call that follows leaves the
        // 100 coins as they were.
        MainMenu.instance!.WatchVideoCashYes();
        Assert.Contains("Adsmanager is Null", game.Log);
        MainMenu.instance!.RewardPlayer();
        Assert.Equal(100, game.Int(PrefKeys.Coins));
    }

    [Fact]
    public void RewardPlayer_WithNoVideoPending_PaysNothing()
    {
        using var game = ShellGame.Menu();
        MainMenu.instance!.RewardPlayer();
        Assert.Equal(0, game.Int(PrefKeys.Coins));
        Assert.Equal(0, game.Int(PrefKeys.Gems));
    }

    /// <summary>
    /// Each pass is a new game seeded with the count the previous one would have left: 0 becomes 1,
    /// 1 becomes 2, 2 becomes 3.
    /// </summary>
    [Fact]
    public void TrickMode_CountsEachEntry_AndOpensTheCityByItsOwnIndex()
    {
        for (int i = 1; i <= 3; i++)
        {
            using var game = ShellGame.Menu(prefs: (PrefKeys.StuntMode, i - 1f));
            game.Click("Trick Mode");
            Assert.Equal(i, game.Float(PrefKeys.StuntMode));
            Assert.Equal(1, game.Int(PrefKeys.IsStuntMode));
            Assert.Equal(ModeTable.Free, game.Text(PrefKeys.Mode));
            // The city does not have to be active right after the click, so the game runs on until
            // the scene changes.
            Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.FreeRoamCity));
        }
    }

    /// <summary>
    /// Unlike the trick mode counter, a stored 1 stays 1 after another entry. The stunt flag is
    /// seeded as 1 so that its clearing can be seen.
    /// </summary>
    [Fact]
    public void FreeRoam_AlwaysLeavesFreeModeAtOne_AndTurnsStuntHandlingOff()
    {
        using var game = ShellGame.Menu(prefs: new (string, object)[] { (PrefKeys.FreeMode, 1f), (PrefKeys.IsStuntMode, 1) });
        game.Click("Free Roam");
        Assert.Equal(1f, game.Float(PrefKeys.FreeMode));
        Assert.Equal(0, game.Int(PrefKeys.IsStuntMode));
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.FreeRoamCity));
        Assert.Equal(BuildList.FreeRoamCityName, game.ActiveScene.name);
    }

    /// <summary>
    /// The stunt flag starts at 1, as a trick mode entry leaves it, and entering the career must
    /// clear it.
    /// </summary>
    [Fact]
    public void Career_OpensTheLevelSelectionScene()
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.IsStuntMode, 1));
        game.Click("Career");
        Assert.Equal(BuildList.LevelSelectionName, game.ActiveScene.name);
        Assert.Equal(0, game.Int(PrefKeys.IsStuntMode));
        Assert.Equal(ModeTable.Career, game.Text(PrefKeys.Mode));
    }

    /// <summary>
    /// Opened keeps the order of the clicks, so entries 0, 1 and 2 belong to More Games, Like and
    /// Privacy Policy. Only Like also leaves a stored mark that is checked here.
    /// </summary>
    [Fact]
    public void OutsideLinks_OpenInTheBrowser_AndLikeIsCounted()
    {
        using var game = ShellGame.Menu();
        game.Click("More Games");
        game.Click("Like");
        game.Click("Privacy Policy");
        Assert.Equal(3, game.Browser.Opened.Count);
        Assert.StartsWith("https://", game.Browser.Opened[0]);
        Assert.Contains("/store/apps/developer?id=", game.Browser.Opened[0]);
        Assert.EndsWith("&hl=en", game.Browser.Opened[0]);
        Assert.Equal(Constant.m_FacebookLike, game.Browser.Opened[1]);
        Assert.Equal(Constant.m_PrivacyPolicy, game.Browser.Opened[2]);
        Assert.Equal(1f, game.Float(PrefKeys.LikeFacebook));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestCash_IsReachableOnlyWithCheats(bool cheats)
    {
        using var game = ShellGame.Menu(cheats);
        Assert.Equal(cheats, game.CanClick("Cash For Testing"));
        // Without cheats there is no button to press, so the check above is the whole test.
        if (!cheats) return;
        game.Click("Cash For Testing");
        Assert.Equal((200000, 100), (game.Int(PrefKeys.Coins), game.Int(PrefKeys.Gems)));
        Assert.Contains("200000", game.Texts());
    }

    [Fact]
    public void PagesAndPopups_OpenAndClose()
    {
        using var game = ShellGame.Menu();
        game.Click("Settings");
        Assert.True(game.Shown("Setting Panel"));
        Assert.False(game.Shown("Main Page"));
        game.Click("Settings Done");
        Assert.True(game.Shown("Main Page"));
        game.Click("Achievements");
        Assert.True(game.Shown("Achievement Panel"));
        game.Click("Achievements Back");
        Assert.True(game.Shown("Main Page"));
        game.Click("Back");
        Assert.True(game.Shown("Quit Panel"));
        game.Click("Quit No");
        Assert.False(game.Shown("Quit Panel"));
        // Answering No closed the quit panel, so Back has to open it again before Yes can be
        // clicked. Yes only raises a request on the host, which the test can read while the game
        // is still there.
        game.Click("Back");
        game.Click("Quit Yes");
        Assert.True(game.Host.QuitRequested);
    }

    /// <summary>Ways to reach each screen of the menu; every button shown there must click.</summary>
    public static TheoryData<string> Screens => new() { "main page", "showroom", "mode selection", "level panel", "settings", "controls", "game tab", "achievements", "quit" };

    /// <summary>
    /// Starts a menu and clicks through to the named screen. A name without a case, such as "main
    /// page", stays where the menu starts, so a new entry in Screens needs its own case here. The
    /// caller owns the returned game and must dispose it.
    /// </summary>
    static ShellGame Open(string screen)
    {
        var game = ShellGame.Menu(prefs: (PrefKeys.Coins, 999999));
        switch (screen)
        {
            case "showroom": game.Click("Play"); game.RunSeconds(1.6f); break;
            case "mode selection": game.Click("Play"); game.Click("Select"); break;
            case "level panel": game.Click("Play"); game.Click("Select"); game.Click("Classic"); break;
            case "settings": game.Click("Settings"); break;
            case "controls": game.Click("Settings"); game.Click("Controls Tab"); break;
            case "game tab": game.Click("Settings"); game.Click("Game Tab"); break;
            case "achievements": game.Click("Achievements"); break;
            case "quit": game.Click("Back"); break;
        }
        game.RunSeconds(0.7f);
        return game;
    }

    /// <summary>
    /// Works in two passes: a probe game collects the names of the buttons that can be clicked,
    /// then each name is pressed in a fresh game, since a press may leave the screen and take the
    /// other buttons with it. "Quit Yes" is left out because it asks the host to quit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryButtonOnEveryScreen_PlaysTheClick(string screen)
    {
        List<string> names;
        using (var probe = Open(screen))
        {
            // The button search below is static and looks in the current game, so the probe must
            // be made current first.
            probe.Host.Use();
            names = EngineObject.FindObjectsOfType<Stuntfield.Engine.UI.Button>()
                .Where(b => b.IsInteractable() && b.gameObject.name != "Quit Yes" && probe.CanClick(b.gameObject.name))
                .Select(b => b.gameObject.name).Distinct().ToList();
        }
        // An empty list would let the loop below pass without pressing anything.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            using var game = Open(screen);
            int before = game.Clicks;
            game.Host.Use();
            var at = Stuntfield.Engine.UI.UiAutomation.FindClickable(name)!.Value;
            // The press and the release are handled in separate frames, as with a real pointer,
            // and the click counter is read before the first of them.
            game.Input.PointerDown(at);
            game.RunFrames(1);
            game.Input.PointerUp(at);
            game.Host.RunFrame(ShellGame.Frame);
            Assert.True(game.Clicks > before, $"{name} on the {screen} made no sound");
        }
    }

    /// <summary>
    /// The stored volume is 0.4 in both rows. With sound off the listener stays at 0 despite it;
    /// with sound on it becomes 0.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.4f)]
    public void AtMenuStart_SoundOffIsKept_AndOtherwiseTheStoredVolumeApplies(int sound, float volume)
    {
        using var game = ShellGame.Menu(prefs: new (string, object)[] { (PrefKeys.Sound, sound), (PrefKeys.SoundVolume, 0.4f) });
        Assert.Equal(volume, AudioListener.volume, 4);
    }

    /// <summary>
    /// Sound off both zeroes the global volume and disables the camera's listener, so switching on
    /// has to undo both. No volume is stored here, and it comes back at 1.
    /// </summary>
    [Fact]
    public void SoundOff_SilencesTheListener_AndOnBringsItBack()
    {
        using var game = ShellGame.Menu();
        var listener = game.Get<MainMenu>().cam_!.GetComponent<AudioListener>()!;
        game.Click("Settings");
        game.Click("Sound OFF");
        Assert.Equal(0, game.Int(PrefKeys.Sound));
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(listener.enabled);
        game.Click("Sound ON");
        Assert.Equal(1, game.Int(PrefKeys.Sound));
        Assert.Equal(1f, AudioListener.volume);
        Assert.True(listener.enabled);
    }
}
