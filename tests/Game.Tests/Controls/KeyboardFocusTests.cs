using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Controls;

/// <summary>A player with only a keyboard: Tab walks a focus mark over the controls a click could reach, Enter
/// presses the marked one, so every card that waits for a press can be passed without the mouse.</summary>
public class KeyboardFocusTests
{
    /// <summary>Tabs until the mark is on the control of that name; the names the mark passed on the way.</summary>
    internal static List<string> TabTo(HeadlessGame game, string name) => FocusRing.StepTo(game, name, g => g.Tap(Key.Tab), "Tab");

    [Theory]
    [InlineData("the goal card of a timed level")]
    [InlineData("the pause panel")]
    [InlineData("the main menu")]
    public void TabAndEnter_PassEveryCardThatWaitsForAPress(string where)
    {
        using var game = FocusRing.OpenAt(where);
        game.RunSeconds(1f);
        switch (where)
        {
            case "the goal card of a timed level":
            {
                var manager = EngineObject.FindObjectOfType<GameManager>()!;
                Assert.True(manager.objectivePopUp!.activeInHierarchy, "no goal card to pass");
                TabTo(game, "Accept");
                game.Tap(Key.Enter);
                Assert.False(manager.objectivePopUp.activeInHierarchy, "Enter did not press GO!");
                Assert.True(manager.timer!.activeInHierarchy, "the clock did not start");
                break;
            }
            case "the pause panel":
            {
                game.Back();
                Assert.Contains("PAUSED", game.Texts());
                // The page under the panel is out of reach, as it is for the mouse.
                var passed = TabTo(game, "Resume");
                Assert.DoesNotContain("Pause", passed);
                Assert.DoesNotContain("Repair", passed);
                game.Tap(Key.Enter);
                game.RunFrames(3);
                Assert.DoesNotContain("PAUSED", game.Texts());
                game.Host.Use();
                Assert.Equal(1f, Time.timeScale);
                break;
            }
            default:
                TabTo(game, "Play");
                game.Tap(Key.Enter);
                game.RunSeconds(CarSelection.FlightSeconds + 0.2f);
                Assert.Contains("CAR SELECTION", game.Texts());
                break;
        }
    }

    /// <summary>Shift+Tab walks the other way, and a mark whose control has gone is never pressed.</summary>
    [Fact]
    public void ShiftTab_StepsBack_AndEnterOnAControlNoLongerShownDoesNothing()
    {
        using var game = FocusRing.OpenAt("the main menu");
        game.RunSeconds(1f);
        TabTo(game, "Career");
        game.Host.Use();
        var career = EventSystem.keyboardFocus!;
        game.Input.Press(Key.LeftShift);
        game.Tap(Key.Tab);
        game.Input.Release(Key.LeftShift);
        game.RunFrames(1);
        game.Host.Use();
        Assert.Equal("Play", EventSystem.keyboardFocus?.gameObject.name);
        TabTo(game, "Career");
        career.gameObject.SetActive(false);
        game.RunFrames(1);
        game.Tap(Key.Enter);
        game.RunSeconds(1f);
        Assert.Contains("MAIN MENU", game.Texts());
        Assert.DoesNotContain("MODE SELECTION", game.Texts());
    }

    /// <summary>The arrows move a marked slider a tenth of its range, within its ends, as a drag would.</summary>
    [Theory]
    [InlineData(Key.RightArrow, 1, 0.8f)]
    [InlineData(Key.LeftArrow, 2, 0.5f)]
    [InlineData(Key.RightArrow, 5, 1f)]
    public void TheArrows_MoveAMarkedSlider(Key arrow, int presses, float music)
    {
        using var game = FocusRing.OpenAt("the main menu");
        game.RunSeconds(1f);
        game.Click("Settings");
        game.RunSeconds(0.5f);
        TabTo(game, "Music");
        game.Host.Use();
        var slider = (Slider)EventSystem.keyboardFocus!;
        Assert.Equal(0.7f, slider.value, 3);
        for (int i = 0; i < presses; i++) game.Tap(arrow);
        Assert.Equal(music, slider.value, 3);
    }

    /// <summary>In a level the look slider stays out of the ring: the arrows that would move it steer the car, so a
    /// mark on it would turn the view at every steer.</summary>
    [Fact]
    public void TheLevelsLookSlider_IsNotInTheRing_AndTheArrowsStillSteer()
    {
        using var game = HeadlessGame.Career(ModeTable.Classic, 2);
        game.RunSeconds(1f);
        var marked = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            game.Tap(Key.Tab);
            game.Host.Use();
            if (EventSystem.keyboardFocus is { } f) marked.Add(f.gameObject.name);
        }
        Assert.Contains("Repair", marked);
        Assert.DoesNotContain("Slider", marked);
        game.Host.Use();
        var look = GameObject.Find("Slider")!.GetComponent<Slider>()!;
        game.Hold(Key.RightArrow, 0.5f);
        Assert.Equal(0f, look.value);
    }
}
