/*
 * Checks how a level tells the player what to do: the start card, the first-run goal cards and the
 * help card. Each test starts a CareerRun, with preferences or key bindings set in its callback
 * where the level must start with them. The goal cards come only after the start card, so tests
 * about them first call WaitForCards. Input then goes through the simulated keyboard, pad or
 * pointer, and the device used last decides which control names the texts must show. One test goes
 * the other way and presses every key that is named, to see that it works.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Hud;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;

namespace Game.Tests.Hud;

/// <summary>A new player's first level opens with goal cards in the player's own controls; every level's start card
/// names its goal; the help card shows the goal and the controls of the device in use.</summary>
public class GuideTests
{
    /// <summary>The first level of the Classic set (its scene, 2).</summary>
    const int FirstLevel = 2;

    static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;
    static Text TabLabel(string device) => GameObject.Find("Help " + device)!.GetComponentInChildren<Text>()!;
    static FirstRunGuide Guide() => EngineObject.FindObjectOfType<FirstRunGuide>()!;
    /// <summary>
    /// Waits a second longer than the start card lasts, since the goal cards take its place. It
    /// returns false when none appears, which TheGoalCards_ShowOnlyOnTheFirstLevel_AndOnlyOnce uses
    /// as its answer.
    /// </summary>
    static bool WaitForCards(CareerRun run) => run.RunUntil(() => run.Shown("Guide Card"), StartCard.ShowSeconds + 1f);

    [Fact]
    public void AFreshPlayersFirstLevel_WalksThroughTheGoalCards_WhileTheCarDrives_AndSavesThatTheyWereShown()
    {
        using var run = new CareerRun(ModeTable.Classic, FirstLevel);
        run.host.RunFrames(5);
        // The flag is already saved while the start card is still up, before any goal card has
        // been seen.
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FirstRunGuideShown, 0));
        // The start card first, then the guide cards in its place.
        Assert.True(run.Shown("Start Card"));
        Assert.False(run.Shown("Guide Card"));
        Assert.True(WaitForCards(run));
        Assert.False(run.Shown("Start Card"));
        Assert.Equal(new[] { "DRIVE", "BOOST", "JUMP", "REPAIR", "RESET" }, Guide().titles);
        Assert.Equal("DRIVE", TextOf("Guide Title"));
        Assert.Contains("W / UP to drive", TextOf("Guide Text"));

        // The cards hold nothing: the car drives off under the first one, which then gives way to the next.
        run.input.Press(Key.W);
        // W stays down until the card changes, because it is the driving that moves this card on.
        Assert.True(run.RunUntil(() => TextOf("Guide Title") == "BOOST", 6f), "driving did not move the drive card on");
        run.input.Release(Key.W);
        Assert.Contains("LEFT SHIFT / RIGHT SHIFT fires the nitro", TextOf("Guide Text"));
        // From here each way of moving on is tried once: Enter takes BOOST to JUMP, a click on
        // NEXT takes JUMP to REPAIR, and SKIP closes the cards with RESET still to come.
        run.Tap(Key.Enter);
        Assert.Equal("JUMP", TextOf("Guide Title"));
        run.Click("Guide Next");
        Assert.Equal("REPAIR", TextOf("Guide Title"));
        Assert.Contains("R mends the car", TextOf("Guide Text"));
        run.Click("Guide Skip");
        Assert.False(run.Shown("Guide Card"));
        Assert.Equal(GameManager.Playing, run.Manager.gameState);
    }

    /// <summary>One Enter does one thing: with the focus mark on a HUD control under the card the card takes the
    /// press; with the mark on the card's own NEXT or SKIP, or on the pause panel over the card, the press is that
    /// button's alone.</summary>
    [Theory]
    [InlineData("Pause", false, "BOOST")]
    [InlineData("Guide Next", false, "BOOST")]
    [InlineData("Guide Skip", false, null)]
    [InlineData("Resume", true, "DRIVE")]
    public void EnterWithTheMarkAnywhere_DoesOneThing(string marked, bool paused, string? cardAfter)
    {
        // In the rows, cardAfter is the title expected after one Enter, and null means the cards
        // are gone. A press that counted twice on "Guide Next" would end on JUMP, and one that
        // reached "Pause" as well would stop the game.
        using var run = new CareerRun(ModeTable.Classic, FirstLevel);
        Assert.True(WaitForCards(run));
        // The card by the guide's own count: the pause panel hides the HUD with the card.
        var guide = Guide();
        string? Card() => guide.showing ? guide.titles[guide.current] : null;
        Assert.Equal("DRIVE", Card());
        if (paused) run.game.Back();
        Controls.KeyboardFocusTests.TabTo(run.game, marked);
        // Moving the mark with Tab must not turn the card; otherwise the result after Enter would
        // prove nothing.
        Assert.Equal("DRIVE", Card());
        run.Tap(Key.Enter);
        run.game.RunFrames(3);
        Assert.Equal(cardAfter, Card());
        // The level must be running in every row: Enter on "Resume" closes the panel, and Enter
        // with the mark on "Pause" goes to the card and opens none.
        Assert.DoesNotContain("PAUSED", run.game.Texts());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GameManager.Playing, run.Manager.gameState);
    }

    [Fact]
    public void UntouchedCards_MoveOnByThemselves_ToTheResetCardAndAway()
    {
        using var run = new CareerRun(ModeTable.Classic, FirstLevel);
        Assert.True(WaitForCards(run));
        // RESET is the fifth card, so at most four cards have to run out before it; the limit of
        // five leaves one card's time to spare.
        Assert.True(run.RunUntil(() => TextOf("Guide Title") == "RESET", 5 * FirstRunGuide.MaxSeconds));
        Assert.Contains("T / BACKSPACE puts the car back on the road", TextOf("Guide Text"));
        Assert.True(run.RunUntil(() => !run.Shown("Guide Card"), FirstRunGuide.MaxSeconds + 1f));
    }

    [Theory]
    [InlineData(ModeTable.Classic, FirstLevel, true, false)]
    [InlineData(ModeTable.Classic, FirstLevel, false, true)]
    [InlineData(ModeTable.Classic, 3, false, false)]
    [InlineData(ModeTable.Rush, 33, false, false)]
    public void TheGoalCards_ShowOnlyOnTheFirstLevel_AndOnlyOnce(string mode, int scene, bool seenBefore, bool shown)
    {
        // Rows that have not seen the cards leave the pref alone and rely on the run starting
        // without it. In the last two rows the player is therefore new, and only the choice of
        // level keeps the cards away.
        using var run = new CareerRun(mode, scene, () => { if (seenBefore) PlayerPrefs.SetInt(PrefKeys.FirstRunGuideShown, 1); });
        Assert.Equal(shown, WaitForCards(run));
    }

    [Fact]
    public void TheCards_NameTheControlsOfTheDeviceInUse()
    {
        using var run = new CareerRun(ModeTable.Classic, FirstLevel);
        Assert.True(WaitForCards(run));
        // A short push of the stick is enough to make the pad the device in use, and letting it go
        // does not switch back.
        run.input.SetLeftStick(new Vector2(0.8f, 0f));
        run.host.RunFrames(3);
        run.input.SetLeftStick(Vector2.Zero);
        Assert.Contains("RT to drive, LT to brake and reverse, L-STICK LEFT / D-PAD LEFT and L-STICK RIGHT / D-PAD RIGHT to steer", TextOf("Guide Text"));
        Assert.DoesNotContain("Enter", TextOf("Guide Step"));

        // A finger on the on-screen gas pedal: the first touch brings the controls back (they fade while a pad
        // drives), the second presses the pedal.
        var pedal = GameObject.Find("Accelerate")!.GetComponent<RectTransform>()!;
        var at = pedal.GetScreenRect().center;
        for (int i = 0; i < 2; i++)
        {
            run.input.PointerDown(at);
            run.host.RunFrames(2);
            run.input.PointerUp(at);
            run.host.RunSeconds(0.5f);
        }
        Assert.Contains("The GAS pedal to drive, the BRAKE pedal to brake and reverse, the LEFT / RIGHT buttons to steer", TextOf("Guide Text"));

        // D is not named in the text looked for: any key of the keyboard brings back all the
        // keyboard names, the Enter hint included.
        run.Tap(Key.D);
        Assert.Contains("W / UP to drive", TextOf("Guide Text"));
        Assert.Contains("Enter: next", TextOf("Guide Step"));
    }

    [Fact]
    public void ARemappedKey_IsTheKeyTheCardsAndTheHelpName()
    {
        // The key is bound in the callback, so the cards are built with it in place. Only slot 0
        // changes, from W to I, which is why UP is still named beside it.
        using var run = new CareerRun(ModeTable.Classic, FirstLevel,
            () => Assert.Equal(BindResult.Bound, Bindings.Current.SetKey(DriveAction.Accelerate, 0, Key.I, out _)));
        Assert.True(WaitForCards(run));
        Assert.Contains("I / UP to drive", TextOf("Guide Text"));
        run.Click("Help");
        Assert.Contains("I / UP: accelerate", TextOf("Keys"));
        Assert.DoesNotContain("W /", TextOf("Keys"));
    }

    /// <summary>The keys the cards and the help name are the keys that drive: each one pressed does what its line says.</summary>
    [Theory]
    [InlineData(GuideAction.Accelerate)]
    [InlineData(GuideAction.Brake)]
    [InlineData(GuideAction.Steer)]
    [InlineData(GuideAction.Handbrake)]
    [InlineData(GuideAction.Boost)]
    [InlineData(GuideAction.Repair)]
    [InlineData(GuideAction.ResetCar)]
    [InlineData(GuideAction.Camera)]
    [InlineData(GuideAction.Pause)]
    public void EveryKeyTheCardsName_DoesWhatTheySay(GuideAction action)
    {
        // The description is cut into single key names: "W / UP" gives "W" and "UP", and " and "
        // parts the two directions of steering.
        var named = ControlsGuide.Describe(action, ControlDevice.Keyboard)!;
        var keys = named.Split(new[] { " / ", " and " }, StringSplitOptions.RemoveEmptyEntries).ToList();
        Assert.NotEmpty(keys);
        foreach (var name in keys)
        {
            // Spaces are taken out before parsing, so "LEFT SHIFT" is looked up as "LEFTSHIFT".
            Assert.True(KeyNames.TryParse(name.Replace(" ", ""), out var key), $"\"{name}\" is not a key");
            // Each key gets a fresh level, so what one key did cannot pass for the work of the
            // next. Scene 3 shows no goal cards that could get in the way.
            using var run = new CareerRun(ModeTable.Classic, 3);
            run.host.RunSeconds(1f);
            var input = run.Manager.vehicleMenu_!.GetComponent<MobileInput>()!;
            var rescue = EngineObject.FindObjectOfType<CarRescue>()!;
            // The camera and repair checks look for a change, so their values are read before the
            // press. Both reads use the same default, so a pref that was never set does not count
            // as a change.
            int view = PlayerPrefs.GetInt(PrefKeys.CamOption, 1);
            float repaired = PlayerPrefs.GetFloat(PrefKeys.CarRepaired, 0f);
            run.input.Press(key);
            run.host.RunFrames(3);
            // Read while the key is still down, as the driving inputs last only as long as the
            // press. A reset counts whether it is still under way or already done. An action
            // without a case here gives false, so a new row needs its own check.
            bool did = action switch
            {
                GuideAction.Accelerate => input.accel > 0f,
                GuideAction.Brake => input.brake > 0f,
                // The line names both ways: each of its keys turns the car.
                GuideAction.Steer => input.steer != 0f,
                GuideAction.Handbrake => input.ebrake > 0f,
                GuideAction.Boost => input.boost,
                GuideAction.Repair => PlayerPrefs.GetFloat(PrefKeys.CarRepaired, 0f) > repaired,
                GuideAction.ResetCar => rescue.busy || rescue.rescues > 0,
                GuideAction.Camera => PlayerPrefs.GetInt(PrefKeys.CamOption, 1) != view,
                GuideAction.Pause => run.Shown("Pause Panel"),
                _ => false,
            };
            Assert.True(did, $"{name} did not {action}");
        }
    }

    [Theory]
    [InlineData(ModeTable.Classic, 2, "REACH THE FINISH", "Drive the course and cross the finish line.")]
    [InlineData(ModeTable.Classic, 6, "RACE TO THE FINISH", "Race 2 rival cars to the finish line")]
    [InlineData(ModeTable.Drift, 43, "DRIFT TO THE FINISH", "Slide through the turns")]
    [InlineData(ModeTable.Gravity, 42, "DEFY GRAVITY", "Ride the gravity sections")]
    public void EveryLevelsStartCard_NamesItsGoal_ThenMakesWay(string mode, int scene, string title, string text)
    {
        // The pref keeps the goal cards away, so that nothing but the start card is up in the
        // first Classic level.
        using var run = new CareerRun(mode, scene, () => PlayerPrefs.SetInt(PrefKeys.FirstRunGuideShown, 1));
        run.host.RunFrames(5);
        Assert.True(run.Shown("Start Card"));
        Assert.Equal(title, TextOf("Start Goal Title"));
        Assert.Contains(text, TextOf("Start Goal"));
        Assert.True(run.RunUntil(() => !run.Shown("Start Card"), StartCard.ShowSeconds + 1f));
    }

    [Fact]
    public void ATimedLevel_NamesItsGoalOnTheCardThatWaitsForGo()
    {
        using var run = new CareerRun(ModeTable.Rush, 33);
        run.host.RunFrames(5);
        Assert.False(run.Shown("Start Card"));
        Assert.True(run.Shown("Objective"));
        var card = GameObject.Find("Objective")!;
        var texts = card.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains("BEAT THE CLOCK", texts);
        // The number of seconds is left open, so the level's time limit can change without
        // breaking this.
        Assert.Contains(texts, t => t.StartsWith("Reach the finish within ", StringComparison.Ordinal) && t.EndsWith(" seconds.", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHelpCard_ShowsTheGoal_AndTheControlsOfTheDeviceInUse()
    {
        using var run = new CareerRun(ModeTable.Classic, 6, () => PlayerPrefs.SetInt(PrefKeys.FirstRunGuideShown, 1));
        run.host.RunFrames(5);
        run.Click("Help");
        Assert.True(run.Shown("Controls Help"));
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains("Race 2 rival cars", TextOf("Goal"));
        Assert.Equal("KEYBOARD", TextOf("Device"));
        Assert.Contains("W / UP: accelerate", TextOf("Keys"));
        Assert.Contains("T / BACKSPACE: reset car", TextOf("Keys"));
        run.Click("Help OK");

        // After this push the help card must open on the pad's controls. Opening it with run.Click
        // does not change the device in use.
        run.input.SetLeftStick(new Vector2(-0.9f, 0f));
        run.host.RunFrames(3);
        run.input.SetLeftStick(Vector2.Zero);
        run.Click("Help");
        Assert.Equal("GAMEPAD", TextOf("Device"));
        Assert.Contains("RT: accelerate", TextOf("Keys"));
        Assert.Contains("PAD Y: reset car", TextOf("Keys"));
        Assert.Contains("PAD X: boost", TextOf("Keys"));

        // A tab shows another device's controls while the pad is still the one in use, and the
        // theme's primary colour marks the tab that is open.
        run.Click("Help TOUCH");
        Assert.Equal("TOUCH", TextOf("Device"));
        Assert.Equal(Ui.Theme.primary, TabLabel("TOUCH").color);
        Assert.NotEqual(Ui.Theme.primary, TabLabel("GAMEPAD").color);
        Assert.Contains("The GAS pedal: accelerate", TextOf("Keys"));
        Assert.DoesNotContain("W / UP", TextOf("Keys"));
        run.Click("Help OK");
        Assert.Equal(1f, Time.timeScale);
    }
}
