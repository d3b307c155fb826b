/*
 * Checks the way into the game on a headless ShellGame: the consent pop-up that holds the splash
 * back, the splash's timed move to the menu, the loading screen and its bar, the fade, and the
 * city's pause screen. Tests move time on with RunFrames, RunSeconds or RunUntil and then read the
 * scene, the panels and the stored keys. Before a test calls engine code directly, as with
 * LoadingScreen.Open or FindObjectOfType, it calls game.Host.Use().
 */
using Stuntfield.Engine;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

public class BootTests
{
    [Fact]
    public void FirstStart_WaitsForConsent_ThenTheSplashLoadsTheMenuTwoSecondsLater()
    {
        using var game = new ShellGame();
        Assert.True(game.Shown("Consent Popup"));
        Assert.False(game.Get<Splash>().enabled);
        Assert.False(game.Object("Kivra Manager").activeSelf);
        // Five seconds is more than twice the splash's delay, so still being in the boot scene
        // shows that the splash waits for the answer and is not merely slow.
        game.RunSeconds(5f);
        Assert.Equal(BuildList.Boot, game.ActiveScene.buildIndex);

        game.Click("Accept");
        Assert.Equal(1, game.Int(PrefKeys.ConsentPopUp));
        Assert.True(game.Get<Splash>().enabled);
        Assert.True(game.Object("Kivra Manager").activeSelf);
        Assert.False(game.Shown("Consent Popup"));
        // Brackets the two seconds counted from the click: still booting at 1.9, in the menu by
        // 2.1.
        game.RunSeconds(1.9f);
        Assert.Equal(BuildList.Boot, game.ActiveScene.buildIndex);
        game.RunSeconds(0.2f);
        Assert.Equal(BuildList.MainMenuName, game.ActiveScene.name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LaterStarts_SkipThePopup_AndKeepTheAnswer(int answer)
    {
        using var game = new ShellGame(prefs: (PrefKeys.ConsentPopUp, answer));
        Assert.False(game.Shown("Consent Popup"));
        Assert.True(game.Object("Kivra Manager").activeSelf);
        // The limit is the splash's two seconds plus a margin of 0.2, so a start that waited for a
        // click would fail here.
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu, 2.2f));
        Assert.Equal(answer, game.Int(PrefKeys.ConsentPopUp));
    }

    [Fact]
    public void PrivacyPolicy_OpensTheLink_AndLeavesThePopupAndTheKey()
    {
        using var game = new ShellGame();
        game.Click("Privacy Policy");
        Assert.Equal(new[] { Constant.m_PrivacyPolicy }, game.Browser.Opened);
        Assert.True(game.Shown("Consent Popup"));
        // Reading the policy is not an answer. The key must be absent, not just zero, so the test
        // asks Has and not Int.
        Assert.False(game.Has(PrefKeys.ConsentPopUp));
    }

    [Fact]
    public void PrivacyPolicy_TheDesktopCannotOpen_ShowsTheAddressOverTheConsentScreen()
    {
        using var game = new ShellGame();
        game.Browser.Fails = true;
        game.Click("Privacy Policy");
        Assert.Contains("Could not open the link: " + Constant.m_PrivacyPolicy, game.Texts());
        Assert.True(game.Shown("Consent Popup"));
        game.Click("Link Notice OK");
        Assert.False(game.Shown("Link Card"));
        // A failed link must not block consent: once the notice is dismissed, Accept still stores
        // its answer.
        game.Click("Accept");
        Assert.Equal(1, game.Int(PrefKeys.ConsentPopUp));
    }

    /// <summary>
    /// The pairs fit progress / 0.9 capped at 1: 0.45 / 0.9 gives 0.5, and 1 / 0.9 would be about
    /// 1.11 but stays at 1. The comparison is to four decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void LoadingBar_IsFullFromNineTenths(float progress, float fill) =>
        Assert.Equal(fill, LoadingScreen.BarFill(progress), 4);

    [Fact]
    public void LoadingScreen_ComesFromItsTemplate_FillsItsBar_AndGoesWithTheOldScene()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        LoadingScreen.Open(BuildList.LevelSelection);
        var screen = game.Get<LoadingScreen>();
        Assert.NotNull(screen.slider);
        game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.LevelSelection);
        Assert.Equal(BuildList.LevelSelectionName, game.ActiveScene.name);
        game.Host.Use();
        // Passing true searches inactive objects as well, so a loading screen that was only hidden
        // would fail this check.
        Assert.Null(EngineObject.FindObjectOfType<LoadingScreen>(true));
    }

    [Fact]
    public void TheBar_FollowsTheLoadsProgress_AndIsFullFromNineTenths()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        static System.Collections.IEnumerator Slow()
        {
            new GameObject("Slow Scene Content");
            // Reports the same half-way progress for thirty steps, which holds the load still long
            // enough for the bar to be read after ten frames.
            for (int i = 0; i < 30; i++) yield return 0.5f;
        }
        // The scene list must hold index 99 before Open(99) asks for it; appending leaves the
        // existing entries in place.
        SceneManager.SetBuildList(BuildList.Create().Append(new SceneDefinition(99, "Slow", Slow)), BuildList.ExtraScenes());
        LoadingScreen.Open(99);
        var bar = game.Get<LoadingScreen>().slider!;
        game.RunFrames(10);
        // By BarFill a fill of 0.5 belongs to a progress of 0.45, which fits the yielded 0.5 being
        // counted as half of the first nine tenths.
        Assert.Equal(0.5f, bar.fillAmount, 3);
        game.RunUntil(() => game.ActiveScene.buildIndex == 99);
        Assert.Equal("Slow", game.ActiveScene.name);
    }

    [Fact]
    public void Fade_PlaysItsStates_AndInThenOutWaitsASecond()
    {
        using var game = ShellGame.Menu();
        var fade = game.Get<FadeEffect>();
        var anim = fade.GetComponent<Animator>()!;
        fade.FadeIn_Out();
        game.RunSeconds(0.5f);
        Assert.Equal(FadeEffect.FadeIn, anim.currentStateName);
        // The second reading comes at 1.1 seconds, just past the one-second wait, while the first
        // at 0.5 lies well inside it.
        game.RunSeconds(0.6f);
        Assert.Equal(FadeEffect.FadeOut, anim.currentStateName);
    }

    [Fact]
    public void TheCity_IsNamed_AndTheBackKeyPausesIt_WithTheWayBackToTheMenu()
    {
        using var game = new ShellGame(BuildList.FreeRoamCity, prefs: (PrefKeys.ConsentPopUp, 2));
        Assert.Equal(BuildList.FreeRoamCityName, game.ActiveScene.name);
        game.Back();
        Assert.Contains("PAUSED", game.Texts());
        game.Click("Pause Home");
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu));
    }
}
