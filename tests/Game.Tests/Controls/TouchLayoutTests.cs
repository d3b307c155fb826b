/*
 * Plays headless career levels with simulated keys, stick and pointer, and judges from the texts
 * on screen whether the driving pedals are showing. The level tests share one path: build a
 * CareerRun, let it settle, feed run.input, advance frames or seconds so the game can react, then
 * read the screen. PedalsShown and CentreOf do that reading, and both select the run's host first
 * because the lookups they make are static and name no run. The last test needs no level: it works
 * the settings page of a menu game and compares the stored preference with the marked choice.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Game.Tests.Shell;
using Stuntfield.Career;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Game.Tests.Controls;

/// <summary>The on-screen driving buttons go away while a keyboard or gamepad drives and come back at a touch, unless
/// the player asked to always see them.</summary>
public class TouchLayoutTests
{
    /// <summary>
    /// True needs both labels on screen, so a false result proves only that at least one of them is
    /// gone.
    /// </summary>
    static bool PedalsShown(CareerRun run)
    {
        run.host.Use();
        var texts = UiAutomation.ShownTexts();
        return texts.Contains("GAS") && texts.Contains("BRAKE");
    }

    /// <summary>
    /// The result is in screen coordinates, the same space PointerDown takes. A name that matches
    /// no object ends the test with a null reference.
    /// </summary>
    static Vector2 CentreOf(CareerRun run, string name)
    {
        run.host.Use();
        return GameObject.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect().center;
    }

    /// <summary>
    /// The label serves the test only in its failure message. No action releases what it presses,
    /// so the key or stick is still held while the test waits for the fade.
    /// </summary>
    public static TheoryData<string, Action<InputSimulator>> Devices => new()
    {
        { "accelerate key", i => i.Press(Key.W) },
        { "steer key", i => i.Press(Key.LeftArrow) },
        { "handbrake key", i => i.Press(Key.Space) },
        { "camera key", i => i.Press(Key.C) },
        { "gamepad stick", i => i.SetLeftStick(new Vector2(0.6f, 0f)) },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void DrivingWithAKeyboardOrPad_PutsThePedalsAway_AndKeepsTheReadouts(string device, Action<InputSimulator> drive)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunFrames(3);
        Assert.True(PedalsShown(run), "the pedals show before any device drives");
        drive(run.input);
        // The extra 0.1 seconds puts the check after the end of the fade instead of on its last
        // frame.
        run.host.RunSeconds(TouchLayoutAutoHide.FadeSeconds + 0.1f);
        Assert.False(PedalsShown(run), $"the pedals still show after the {device}");
        run.host.Use();
        var texts = UiAutomation.ShownTexts();
        Assert.Contains("MPH", texts);
        Assert.Contains("REPAIR", texts);
        // Kept active: the scheme's layout is what the schemes and the result pop-ups switch, not this fade.
        Assert.True(run.Shown("Button Controls"));
    }

    [Fact]
    public void AClickBringsThePedalsBack_WithoutPressingTheOneUnderIt()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunSeconds(0.7f);
        var input = EngineObject.FindObjectOfType<MobileInput>()!;
        run.input.Press(Key.D);
        run.host.RunSeconds(0.5f);
        // Letting go of the key before the pointer comes down leaves the click as the only input
        // that can change the pedals or the throttle.
        run.input.Release(Key.D);
        run.host.RunFrames(2);
        Assert.False(PedalsShown(run));

        // Taken while the pedals are hidden: the button's object can still be found then, so the
        // test knows where to press before anything is shown there.
        var gas = CentreOf(run, "Accelerate");
        run.input.PointerDown(gas);
        run.host.RunFrames(2);
        Assert.True(PedalsShown(run));
        // The first press is still held here, yet the throttle reads 0: that press only brings the
        // pedals back.
        Assert.Equal(0f, input.accel);
        run.input.PointerUp(gas);
        run.host.RunFrames(2);

        // The same point pressed again, now with the pedals showing, drives the throttle to 1, and
        // letting go returns it to 0.
        run.input.PointerDown(gas);
        run.host.RunFrames(2);
        Assert.Equal(1f, input.accel);
        run.input.PointerUp(gas);
        run.host.RunFrames(2);
        Assert.Equal(0f, input.accel);
    }

    /// <summary>One record of the device in use serves the fade, the controls screen and the help card: mouse clicks
    /// on menu buttons (pause, settings, resume, "?") leave it on the pad, a press on the open screen makes it touch.</summary>
    [Fact]
    public void MenuClicks_LeaveThePadInUse_EverywhereItIsShown_TillTheScreenIsTouched()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => PlayerPrefs.SetInt(PrefKeys.FirstRunGuideShown, 1));
        var game = run.game;
        run.host.RunSeconds(0.7f);
        run.input.SetLeftStick(new Vector2(0.8f, 0f));
        run.host.RunFrames(3);
        // The stick is centred before the menus open, so the later checks rest on the remembered
        // device and not on input that is still arriving.
        run.input.SetLeftStick(Vector2.Zero);
        run.host.RunSeconds(TouchLayoutAutoHide.FadeSeconds + 0.1f);
        Assert.False(PedalsShown(run));

        game.Click("Pause");
        game.Click("Pause Settings");
        game.Click("Controls Tab");
        game.RunFrames(2);
        Assert.Equal("IN USE: GAMEPAD", GameObject.Find("Device In Use")!.GetComponent<Text>()!.text);
        game.Click("Settings Done");
        game.Click("Resume");
        run.host.RunSeconds(0.5f);
        Assert.False(PedalsShown(run), "a click on resume is no touch on the driving controls");
        game.Click("Help");
        Assert.Equal("GAMEPAD", GameObject.Find("Device")!.GetComponent<Text>()!.text);
        game.Click("Help OK");

        // Unlike the menu clicks above, this press lands where the hidden gas pedal lies, and it
        // both shows the pedals and changes the device to touch.
        var gas = CentreOf(run, "Accelerate");
        run.input.PointerDown(gas);
        run.host.RunFrames(2);
        run.input.PointerUp(gas);
        run.host.RunFrames(2);
        Assert.True(PedalsShown(run));
        Assert.Equal(ControlDevice.Touch, ActiveDevice.Current);
    }

    /// <summary>
    /// The first two rows expect the pedals to stay, once by the preference and once because F5
    /// does not drive. The third is the counter-case: the same W without the preference hides them,
    /// which shows that one second is long enough for the other two to have failed.
    /// </summary>
    [Theory]
    [InlineData(1, Key.W, true)]
    [InlineData(0, Key.F5, true)]
    [InlineData(0, Key.W, false)]
    public void ThePedalsStay_WhenAlwaysShownIsChosen_OrTheKeyDoesNotDrive(int alwaysShow, Key key, bool shownAfter)
    {
        using var run = new CareerRun(ModeTable.Classic, 2, prefs: () => PlayerPrefs.SetInt(PrefKeys.AlwaysShowTouchControls, alwaysShow));
        run.host.RunFrames(3);
        run.input.Press(key);
        run.host.RunSeconds(1f);
        Assert.Equal(shownAfter, PedalsShown(run));
    }

    [Fact]
    public void TheSettingsChoice_IsStoredAndShown()
    {
        using var game = ShellGame.Menu();
        game.Click("Settings");
        game.Click("Game Tab");
        var panel = game.Get<SettingPanel>();
        // Child 0 of each choice is the mark that it is selected. This check comes before any
        // click on the pair, so it tests the default and not a stored choice.
        Assert.True(panel.touchAuto!.transform.GetChild(0).gameObject.activeSelf, "AUTO is the fresh install's choice");
        game.Click("Touch ALWAYS");
        Assert.Equal(1, game.Int(PrefKeys.AlwaysShowTouchControls));
        Assert.True(panel.touchAlways!.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(panel.touchAuto.transform.GetChild(0).gameObject.activeSelf);
        game.Click("Touch AUTO");
        Assert.Equal(0, game.Int(PrefKeys.AlwaysShowTouchControls));
    }
}
