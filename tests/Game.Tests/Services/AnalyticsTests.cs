/*
 * Checks which reports the real boot, menu and level scenes write to the analytics log, and in
 * what order. Booted starts a game and waits for the menu, PlayLevel stores the chosen level and
 * loads a scene, and Lines turns the log file into short strings for comparison. Faults are set up
 * through AnalyticsHub.Current. The last tests cover cutting the app id out of store links.
 */
using System.Text.Json;
using Game.Tests.Shell;
using Stuntfield.Engine;
using Stuntfield.Career;
using Stuntfield.LevelPlay;
using Stuntfield.Scenes;
using Stuntfield.Services.Analytics;
using Stuntfield.Shell;

namespace Game.Tests.Services;

/// <summary>What reaches the local analytics sinks (analytics.jsonl) from the real boot, menu and level scenes.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Stored consent is set to 2, the value that counts as already passed on, and the wait for the
    /// menu lets the boot scene finish its own reports first.
    /// </summary>
    static ShellGame Booted(params (string key, object value)[] prefs)
    {
        var game = new ShellGame(prefs: prefs.Append((PrefKeys.ConsentPopUp, 2)).ToArray());
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu, 3f));
        return game;
    }

    /// <summary>Each line as "sink event k=v k=v" with the parameters in their written order.</summary>
    static List<string> Lines(ShellGame game)
    {
        var path = Path.Combine(game.DataDir, AnalyticsLog.FileName);
        // A game that has reported nothing may have no file yet; that counts as an empty list, not
        // an error.
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l =>
        {
            // The document is disposed at the end of each line, so the lazily read parameters must
            // be joined into a string before the lambda returns.
            using var doc = JsonDocument.Parse(l);
            var r = doc.RootElement;
            var ps = r.GetProperty("params").EnumerateObject().Select(p => $"{p.Name}={p.Value}");
            // A record with sink "event", event "LevelStarted" and the parameter Classic of 0
            // becomes "event LevelStarted Classic=0".
            return string.Join(" ", new[] { r.GetProperty("sink").GetString()!, r.GetProperty("event").GetString()! }.Concat(ps));
        }).ToList();
    }

    /// <summary>
    /// Without a scene, the level value itself is used as the scene to load. The preferences are
    /// written before the load, so the level finds them when it starts.
    /// </summary>
    static void PlayLevel(ShellGame game, string mode, int levelSelected, int? scene = null)
    {
        game.Host.Use();
        PlayerPrefs.SetString(PrefKeys.ModeSelected, mode);
        PlayerPrefs.SetInt(PrefKeys.LevelSelected, levelSelected);
        game.Load(scene ?? levelSelected);
    }

    /// <summary>The number is "LevelSelected" less the set's offset less one, whatever scene is running.</summary>
    [Theory]
    [InlineData(ModeTable.Classic, 1, 2, 0)]
    [InlineData(ModeTable.Classic, 5, 5, 4)]
    [InlineData(ModeTable.Rush, 33, 33, 1)]
    [InlineData(ModeTable.Gravity, 45, 45, 4)]
    public void LevelReports_CarryModeAndNumber_EventThenSocialThenProgression(string mode, int levelSelected, int scene, int number)
    {
        using var game = Booted();
        // The first row runs scene 2 with LevelSelected 1 and expects 0, so a number taken from
        // the scene would fail. Rush 33 giving 1 means an offset of 31, and Gravity 45 giving 4
        // means 40.
        PlayLevel(game, mode, levelSelected, scene);
        game.Get<GameManager>().LevelComplete();
        game.RunFrames(2);
        string v = Application.version, n = number.ToString();
        // The filter drops startup and menu reports but keeps the file's order, so the comparison
        // below also proves the sequence within each step.
        var levels = Lines(game).Where(l => l.Contains("Level") || l.StartsWith("progression")).ToList();
        Assert.Equal(new[]
        {
            $"event LevelStarted {mode}={n}",
            $"social LevelStarted mode={mode} level={n}",
            $"progression Start progression1={v} progression2={mode} progression3={n}",
            $"event LevelCompleted {mode}={n}",
            $"social LevelCompleted mode={mode} level={n}",
            $"progression Complete progression1={v} progression2={mode} progression3={n}",
        }, levels);
    }

    [Fact]
    public void AFailingEventService_SkipsTheSocialAndProgressionReportsOfThatStep()
    {
        using var game = Booted();
        PlayLevel(game, ModeTable.Classic, 3);
        game.Host.Use();
        // The fault is switched on after the level has started, so the start reports are still
        // written. The last assertion uses them to show that the other sinks worked until then.
        AnalyticsHub.Current.Events.Failing = true;
        game.Get<GameManager>().LevelFailed();
        game.RunFrames(2);
        Assert.Contains("FireBase Not Initialized", game.Log);
        Assert.DoesNotContain(Lines(game), l => l.Contains("LevelFailed") || l.Contains("progression Fail"));
        Assert.Contains("social LevelStarted mode=Classic level=2", Lines(game));
    }

    [Fact]
    public void Startup_ActivatesTheApp_StartsAttribution_AndRegistersForPushWithoutTheToken()
    {
        using var game = Booted();
        var lines = Lines(game);
        Assert.Contains("social activate_app", lines);
        Assert.Contains("event push_register", lines);
        Assert.Contains(lines, l => l.StartsWith("attribution start"));
        game.Host.Use();
        Assert.True(AnalyticsHub.Current.Progression.IsInitialized);
        string file = File.ReadAllText(Path.Combine(game.DataDir, AnalyticsLog.FileName));
        Assert.DoesNotContain("token", file, StringComparison.OrdinalIgnoreCase);
        // Searches the game's log too: a line of more than 30 characters that mentions a token and
        // contains a digit is taken as a sign that its value was written out.
        Assert.DoesNotContain(game.Log, l => l.Length > 30 && l.Contains("token") && l.Any(char.IsDigit));

        AnalyticsHub.Current.Events.DeliverMessage("news@example.com");
        Assert.Contains("Received a new message from: news@example.com", game.Log);
    }

    [Fact]
    public void ComingBackFromTheBackground_ReportsActivationAgain()
    {
        using var game = Booted();
        // Counting from a baseline leaves the startup activation out. Going to the background must
        // add nothing, and coming back exactly one.
        int before = Lines(game).Count(l => l == "social activate_app");
        game.Host.SetApplicationPaused(true);
        Assert.Equal(before, Lines(game).Count(l => l == "social activate_app"));
        game.Host.SetApplicationPaused(false);
        Assert.Equal(before + 1, Lines(game).Count(l => l == "social activate_app"));
    }

    [Fact]
    public void APushDependencyFailure_IsLogged_AndPushIsNotSetUp()
    {
        // The status is set through the callback given to the constructor, because by the time the
        // constructor returns the boot scene may already have read it.
        using var game = new ShellGame(BuildList.Boot, false, () => AnalyticsHub.Current.Events.Status = DependencyStatus.UnavailableMissing,
            (PrefKeys.ConsentPopUp, 2));
        game.RunFrames(3);
        Assert.Contains(game.Log, l => l.Contains("UnavailableMissing"));
        game.Host.Use();
        Assert.False(AnalyticsHub.Current.Events.PushRegistered);
    }

    /// <summary>
    /// The id ends at the first further parameter, so "&amp;hl=en" is cut off, and an empty link
    /// gives an empty id.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.kivra.skytrucks", "com.kivra.skytrucks")]
    [InlineData("https://play.google.com/store/apps/details?id=com.kivra.skytrucks&hl=en", "com.kivra.skytrucks")]
    [InlineData("https://play.google.com/store/apps/details?id=a.b", "a.b")]
    [InlineData("", "")]
    public void GameId_CutsTheAppIdOutOfAStoreLink(string link, string id)
    {
        // A running menu is needed because the call also logs the lengths of the template and the
        // link, which are read back from the game's log.
        using var game = ShellGame.Menu();
        Assert.Equal(id, GameId.ID(link));
        Assert.Contains($"{GameId.Template.Length} - {link.Length}", game.Log);
    }

    /// <summary>
    /// In the first link the last piece between slashes is "id1234567", which leaves "1234567".
    /// Text without a slash is a single piece, so "id99" gives "99".
    /// </summary>
    [Theory]
    [InlineData("https://apps.apple.com/us/app/sky-trucks/id1234567", "1234567")]
    [InlineData("id99", "99")]
    public void GameIdForIos_TakesTheLastPieceWithoutId(string link, string id) => Assert.Equal(id, GameId.IOS_ID(link));
}
