/*
 * Checks the two ways back through the menu shell: the back key, pressed with game.Back(), and the
 * top bar's button, clicked as "Back" or called as TopBarBack(). Each test builds its own game, on
 * the main menu or already in the showroom, clicks its way to a page, steps back and reads the
 * panels, title, button picture or camera that result. The two ways are not interchangeable: the
 * key closes the rate prompt and the achievements panel while the top bar leaves them up. Where
 * both must end alike, one theory runs the same steps with a bool choosing the way.
 */
using System.Numerics;
using Stuntfield.Cameras;
using Stuntfield.Scenes;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

public class BackNavigationTests
{
    static ShellGame InShowroom(params (string, object)[] prefs) => ShellGame.InShowroom(true, prefs);

    [Fact]
    public void BackKeyOnTheMainPage_OpensThenClosesTheQuitPanel_WithTheQuitPicture()
    {
        using var game = ShellGame.Menu();
        game.Back();
        Assert.True(game.Shown("Quit Panel"));
        Assert.Contains("Quit", game.Log);
        game.Back();
        Assert.False(game.Shown("Quit Panel"));
        // Assert.Same compares references, so the button must carry the very ShellArt.Quit object,
        // and must still carry it after the panel has opened and closed.
        Assert.Same(ShellArt.Quit, game.Get<BackButtonInput>().backButtonImage!.sprite);
    }

    [Fact]
    public void BackKey_ClosesTheRatePromptBeforeAnythingElse()
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.RateURL, "https://store.example.com/rate"));
        // With a RateURL stored the menu comes up with the prompt already showing. Checking that
        // first keeps the later False from passing on a panel that was never open.
        Assert.True(game.Shown("Rate Panel"));
        game.Back();
        Assert.False(game.Shown("Rate Panel"));
        // One press makes one step: the prompt uses it up, so the quit panel must not open on the
        // same press.
        Assert.False(game.Shown("Quit Panel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackKey_ClosesTheFreeCoinsOffer_AndLeavesThePageBeneath(bool inShowroom)
    {
        using var game = inShowroom ? InShowroom() : ShellGame.Menu();
        game.Click("Coins More");
        Assert.True(game.Shown("Watch Video Cash"));
        game.Back();
        Assert.False(game.Shown("Watch Video Cash"));
        Assert.False(game.Shown("Quit Panel"));
        // The theory's argument doubles as the expected value: the showroom must still be up if
        // the offer was opened over it, and must not appear if it was opened from the main page.
        Assert.Equal(inShowroom, game.Shown("Car Selection"));
    }

    [Fact]
    public void TopBarBack_LeavesTheRatePrompt_AndTogglesTheQuitPanel()
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.RateURL, "https://store.example.com/rate"));
        // Calls the handler directly instead of clicking, so this shows what the step does, not
        // that the button can be reached under the prompt.
        game.Get<BackButtonInput>().TopBarBack();
        Assert.True(game.Shown("Rate Panel"));
        Assert.True(game.Shown("Quit Panel"));
    }

    [Fact]
    public void BackKeyFromTheDriftPanel_ReturnsToModeSelection()
    {
        using var game = InShowroom();
        game.Click("Select");
        game.Click("Drift");
        // The level panel already carries this title, so the title alone cannot prove the step
        // back; the panel checks and menuOrder below do that.
        Assert.Equal("MODE SELECTION", game.Title);
        game.Back();
        Assert.False(game.Shown("Drift Levels"));
        Assert.True(game.Shown("Mode Selection"));
        Assert.Equal("MODE SELECTION", game.Title);
        Assert.Equal(TopBar.ModeSelection, TopBar.menuOrder);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackFromModeSelection_ShowsTheShowroomTitle_WithTheShowroomStillUp(bool topBar)
    {
        using var game = InShowroom();
        game.Click("Select");
        if (topBar) game.Click("Back"); else game.Back();
        Assert.Equal("CAR SELECTION", game.Title);
        Assert.True(game.Shown("Car Selection"));
        Assert.False(game.Shown("Mode Selection"));
    }

    /// <summary>The showroom stays shown under mode selection and a level panel (the back steps read that) but its
    /// bars and price line are not drawn through their dim backdrop; backing out draws them again.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShowroomUnderTheLaterPages_StaysShownButUndrawn_UntilBackedInto(bool levelPanel)
    {
        using var game = InShowroom();
        // Proves the showroom does draw this text when it is on top, which gives the
        // DoesNotContain checks below their meaning.
        Assert.Contains("SPEED", game.Texts());
        game.Click("Select");
        if (levelPanel) game.Click("Classic");
        // Texts() is about what is drawn, so a frame is run after each change of page before it is
        // read.
        game.RunFrames(1);
        Assert.True(game.Shown("Car Selection"));
        Assert.DoesNotContain("SPEED", game.Texts());
        Assert.DoesNotContain("Pico", game.Texts());
        game.Back();
        if (levelPanel)
        {
            // From a level panel the first step back only reaches mode selection, which still
            // covers the showroom, so its bars stay undrawn until the second step.
            game.RunFrames(1);
            Assert.DoesNotContain("SPEED", game.Texts());
            game.Back();
        }
        game.RunFrames(1);
        Assert.Equal("CAR SELECTION", game.Title);
        Assert.Contains("SPEED", game.Texts());
        Assert.Contains("Pico", game.Texts());
    }

    [Fact]
    public void TopBarBackFromALevelPanel_ReopensModeSelection_AndKeepsTheBackPicture()
    {
        using var game = InShowroom();
        game.Click("Select");
        game.Click("Classic");
        game.Click("Back");
        Assert.True(game.Shown("Mode Selection"));
        Assert.False(game.Shown("Classic Levels"));
        Assert.Equal("MODE SELECTION", game.Title);
        // Mode selection still has a page behind it, so the picture stays Back; the Quit picture
        // belongs to the main page.
        Assert.Same(ShellArt.Back, game.Get<BackButtonInput>().backButtonImage!.sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackFromTheShowroom_FliesTheCameraHome_AndStopsOrbiting(bool topBar)
    {
        using var game = InShowroom();
        var orbit = game.Get<MouseOrbit>();
        Assert.True(orbit.enabled);
        if (topBar) game.Click("Back"); else game.Back();
        // The title, the pages and the orbit switch at once, before any frame is run; only the
        // camera needs the four seconds below to come within 0.05 of MenuPos.
        Assert.Equal("MAIN MENU", game.Title);
        Assert.True(game.Shown("Main Page"));
        Assert.False(game.Shown("Car Selection"));
        Assert.False(orbit.enabled);
        Assert.Contains("CamPosFunction", game.Log);
        game.RunSeconds(4f);
        Assert.True(Vector3.Distance(orbit.transform.position, CarSelection.MenuPos) < 0.05f);
        Assert.Same(ShellArt.Quit, game.Get<BackButtonInput>().backButtonImage!.sprite);
    }

    [Fact]
    public void LeavingTheShowroomMidFlight_DoesNotHandTheCameraToTheOrbitLater()
    {
        // Starts on the menu because InShowroom is too late for this case: its orbit is already
        // on. Half a second after Play the flight is still under way, and a hand-over left pending
        // by the step back would enable the orbit during the two seconds that follow.
        using var game = ShellGame.Menu();
        game.Click("Play");
        game.RunSeconds(0.5f);
        game.Back();
        game.RunSeconds(2f);
        Assert.False(game.Get<MouseOrbit>().enabled);
        Assert.True(game.Get<CarSelection>().startAnim);
    }

    [Fact]
    public void BackKeyWithSettingsOpen_ClosesThemAndShowsTheMainPage()
    {
        using var game = ShellGame.Menu();
        game.Click("Settings");
        game.Back();
        Assert.False(game.Shown("Setting Panel"));
        Assert.True(game.Shown("Main Page"));
        Assert.False(game.Shown("Quit Panel"));
    }

    [Fact]
    public void TheAchievementsPanel_ClosesOnTheBackKey_ButNotOnTheTopBar()
    {
        using var game = ShellGame.Menu();
        game.Click("Achievements");
        // The top bar is tried first because the key closes the panel, after which there would be
        // nothing left for the button to leave open.
        game.Click("Back");
        Assert.True(game.Shown("Achievement Panel"));
        game.Back();
        Assert.False(game.Shown("Achievement Panel"));
        Assert.True(game.Shown("Main Page"));
    }
}
