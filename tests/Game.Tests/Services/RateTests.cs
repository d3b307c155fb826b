/*
 * Opens the main menu with chosen preferences and checks when the rate panel appears, what its
 * buttons save and which page reaches the browser. The panel needs a rate link and a player who
 * has not rated; each showing raises EnableCount, and that count decides which yes button is
 * offered and whether it pays. The last test leaves the menu's panel alone and calls the level
 * counter of RateUsManager directly.
 */
using Game.Tests.Shell;
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Game.Tests.Services;

/// <summary>The rate pop-up at main-menu start: its showings, the bonus button and the link it opens.</summary>
public class RateTests
{
    /// <summary>
    /// The saved link uses the store's own scheme, while the browser must receive the web page with
    /// the same id, held in Page.
    /// </summary>
    const string Link = "market://details?id=com.example.stuntfield";
    const string Page = "https://play.google.com/store/apps/details?id=com.example.stuntfield";

    /// <summary>
    /// Starts with 100 coins, so a bonus that replaced the balance instead of adding to it would be
    /// noticed.
    /// </summary>
    static ShellGame Menu(int enableCount) => ShellGame.Menu(prefs: new (string, object)[]
        { (PrefKeys.RateURL, Link), (PrefKeys.EnableCount, enableCount), (PrefKeys.Coins, 100) });

    /// <summary>The count includes the showing at this start: the third offers the bonus button, the fourth pays.</summary>
    [Theory]
    [InlineData(1, 2, false, 0)]
    [InlineData(2, 3, true, 0)]
    [InlineData(3, 4, true, 5000)]
    [InlineData(7, 8, true, 5000)]
    public void TheBonusRateButton_ShowsFromTheThirdShowing_AndPaysFromTheFourth(int stored, int count, bool special, int bonus)
    {
        using var game = Menu(stored);
        Assert.True(game.Shown("Rate Panel"));
        // Opening the menu has already counted this showing: a stored 2 reads as 3, which brings
        // the special button, and a stored 3 reads as 4, which also takes the coins from 100 to
        // 5100.
        Assert.Equal(count, game.Int(PrefKeys.EnableCount));
        Assert.Equal(special, game.CanClick("Rate Yes Special"));
        // Exactly one of the two yes buttons can be clicked at a time.
        Assert.Equal(!special, game.CanClick("Rate Yes"));
        game.Click(special ? "Rate Yes Special" : "Rate Yes");
        Assert.False(game.Shown("Rate Panel"));
        Assert.Equal(1, game.Int(PrefKeys.Rate));
        Assert.Equal(1f, game.Float(PrefKeys.RateGame));
        Assert.Equal(100 + bonus, game.Int(PrefKeys.Coins));
        Assert.Equal(bonus, game.Float(PrefKeys.EarnCash));
        Assert.Equal(new[] { Page }, game.Browser.Opened);
    }

    [Fact]
    public void WithoutARateLink_ThePopupHidesAtOnce_AndTheCountStays()
    {
        // Only the link is missing; a count of 2 would otherwise have become 3.
        using var game = ShellGame.Menu(prefs: (PrefKeys.EnableCount, 2));
        Assert.False(game.Shown("Rate Panel"));
        Assert.Equal(2, game.Int(PrefKeys.EnableCount));
    }

    [Fact]
    public void ARatedPlayer_NeverSeesThePopup_AndGetsTheStartInterstitialInstead()
    {
        using var game = ShellGame.Menu(prefs: new (string, object)[] { (PrefKeys.RateURL, Link), (PrefKeys.Rate, 1), (PrefKeys.EnableCount, 5) });
        Assert.False(game.Shown("Rate Panel"));
        Assert.Equal(5, game.Int(PrefKeys.EnableCount));
        // No ads manager exists in this menu, so the logged message is the trace that the start
        // interstitial was asked for.
        Assert.Contains("Adsmanager is Null", game.Log);
    }

    [Fact]
    public void LaterHides_NeverStopsTheLevelCount_AndNeitherRates()
    {
        using var game = Menu(0);
        game.Click("Rate Never");
        // Minus one marks the level count as stopped. The panel stays open after Never, and only
        // Later closes it.
        Assert.Equal(-1, game.Int(PrefKeys.NumOfLevelPlayed));
        Assert.True(game.Shown("Rate Panel"));
        game.Click("Rate Later");
        Assert.False(game.Shown("Rate Panel"));
        // Checks that the key is absent, not merely zero, so neither button has written a rating.
        Assert.False(game.Has(PrefKeys.Rate));
        Assert.Empty(game.Browser.Opened);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://search?q=x; rm -rf ~")]
    public void ARemoteRateLinkThatIsNoWebOrStorePage_IsNotOpened(string link)
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.RateURL, link));
        game.Click("Rate Yes");
        Assert.Empty(game.Browser.Opened);
        // The refused link does not undo the answer: the player still counts as having rated and
        // will not be asked again.
        Assert.Equal(1, game.Int(PrefKeys.Rate));
    }

    [Theory]
    [InlineData(2, 30, 3)]
    [InlineData(29, 30, 30)]
    [InlineData(30, 30, 30)]
    public void CheckIfPromptRateDialogue_CountsUpToTheThreshold(int stored, int threshold, int expected)
    {
        using var game = Menu(0);
        game.Host.Use();
        PlayerPrefs.SetInt(PrefKeys.NumOfLevelPlayed, stored);
        var rate = game.Get<Stuntfield.Services.Ads.RateUsManager>();
        rate.NumberOfLevelPlayedToShowRateUs = threshold;
        rate.CheckIfPromptRateDialogue();
        // The count rises by one per call until it meets the threshold, then holds: 2 becomes 3,
        // 29 becomes 30, and 30 stays 30.
        Assert.Equal(expected, game.Int(PrefKeys.NumOfLevelPlayed));
    }
}
