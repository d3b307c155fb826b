using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.FreeRoam;
using Stuntfield.LevelPlay;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Controls;

/// <summary>A player with only a pad: where the pad does not drive the car, its arrows move the focus mark, A presses
/// the marked control and B backs out where Escape does; while the car is driven they stay the car's.</summary>
public class PadNavigationTests
{
    static void Tap(HeadlessGame game, PadInput p)
    {
        game.Input.SetPad(p, 1f);
        game.RunFrames(1);
        game.Input.SetPad(p, 0f);
        game.RunFrames(2);
    }

    static string? Marked(HeadlessGame game) { game.Host.Use(); return EventSystem.keyboardFocus?.gameObject.name; }

    /// <summary>Steps the mark with the pad's down arrow until it is on the control of that name.</summary>
    static void PadTo(HeadlessGame game, string name) => FocusRing.StepTo(game, name, g => Tap(g, PadInput.DPadDown), "the pad");

    [Theory]
    [InlineData("the main menu")]
    [InlineData("the pause panel")]
    [InlineData("the goal card of a timed level")]
    public void ThePadAlone_PassesEveryCardThatWaitsForAPress(string where)
    {
        using var game = FocusRing.OpenAt(where);
        game.RunSeconds(1f);
        switch (where)
        {
            case "the main menu":
                PadTo(game, "Play");
                Tap(game, PadInput.A);
                game.RunSeconds(CarSelection.FlightSeconds + 0.2f);
                Assert.Contains("CAR SELECTION", game.Texts());
                // B backs out of the showroom as Escape does.
                Tap(game, PadInput.B);
                game.RunSeconds(CarSelection.FlightSeconds + 0.2f);
                Assert.Contains("MAIN MENU", game.Texts());
                Assert.DoesNotContain("CAR SELECTION", game.Texts());
                break;
            case "the pause panel":
                Tap(game, PadInput.Start);
                Assert.Contains("PAUSED", game.Texts());
                PadTo(game, "Resume");
                Tap(game, PadInput.A);
                game.RunFrames(3);
                Assert.DoesNotContain("PAUSED", game.Texts());
                game.Host.Use();
                Assert.Equal(1f, Time.timeScale);
                break;
            default:
            {
                var manager = EngineObject.FindObjectOfType<GameManager>()!;
                Assert.True(manager.objectivePopUp!.activeInHierarchy, "no goal card to pass");
                PadTo(game, "Accept");
                Tap(game, PadInput.A);
                Assert.False(manager.objectivePopUp.activeInHierarchy, "A did not press GO!");
                Assert.True(manager.timer!.activeInHierarchy, "the clock did not start");
                break;
            }
        }
    }

    /// <summary>While the car is driven the pad's arrows steer and shift, A brakes and B is nothing: no mark moves,
    /// no button is pressed and the level is not paused.</summary>
    [Theory]
    [InlineData(PadInput.DPadDown)]
    [InlineData(PadInput.DPadRight)]
    [InlineData(PadInput.LeftStickDown)]
    [InlineData(PadInput.A)]
    [InlineData(PadInput.B)]
    public void WhileTheCarIsDriven_ThePadStaysTheCars(PadInput pressed)
    {
        using var run = new Game.Tests.LevelPlay.CareerRun(ModeTable.Classic, 2);
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Playing, 5f));
        run.game.RunSeconds(0.5f);
        for (int i = 0; i < 4; i++) Tap(run.game, pressed);
        Assert.Null(Marked(run.game));
        Assert.DoesNotContain("PAUSED", run.game.Texts());
        run.host.Use();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GameManager.Playing, run.Manager.gameState);
    }

    /// <summary>The city's mission cards that cover the road wait for a press while time runs: the pad passes them,
    /// and until one is up it drives.</summary>
    [Fact]
    public void InTheCity_ThePadPassesTheCardAfterAMission_AndDrivesUntilThen()
    {
        using var run = new Game.Tests.FreeRoam.MissionRun();
        var tracker = run.StartMission(run.MissionOf(Missions.TimeTrial));
        run.game.RunSeconds(0.5f);
        Tap(run.game, PadInput.DPadDown);
        Assert.Null(Marked(run.game));
        tracker.leveltime = 0.3f;
        Assert.True(run.host.RunUntil(() => run.Shown(run.Hud.losePopup), 2f));
        PadTo(run.game, "Continue After Fail");
        Tap(run.game, PadInput.A);
        run.game.RunFrames(3);
        Assert.False(run.Shown(run.Hud.losePopup), "A did not press CONTINUE");
    }

    /// <summary>The offer in a start zone leaves the road in view: the pad drives through it, and once the car
    /// stands in the zone its arrows and A reach START.</summary>
    [Fact]
    public void InTheCity_ThePadStartsTheOfferedMission_OnceTheCarStands()
    {
        using var run = new Game.Tests.FreeRoam.MissionRun();
        int mission = run.MissionOf(Missions.TimeTrial);
        run.EnterZone(mission);
        Assert.True(run.Shown(run.Manager.missionPanel));
        run.game.RunSeconds(0.3f);
        PadTo(run.game, "Start Mission");
        Tap(run.game, PadInput.A);
        Assert.True(run.host.RunUntil(() => run.Shown(run.Manager.missionObjectivePanel), 2f), "A did not press START");
    }

    /// <summary>On a marked slider the pad's left and right move it, as the keyboard's arrows do; up and down leave it.</summary>
    [Theory]
    [InlineData(PadInput.DPadRight, 0.8f, "Music")]
    [InlineData(PadInput.LeftStickLeft, 0.6f, "Music")]
    [InlineData(PadInput.DPadDown, 0.7f, null)]
    public void ThePadsLeftAndRight_MoveAMarkedSlider(PadInput pressed, float music, string? markedAfter)
    {
        using var game = FocusRing.OpenAt("the main menu");
        game.RunSeconds(1f);
        PadTo(game, "Settings");
        Tap(game, PadInput.A);
        game.RunSeconds(0.5f);
        PadTo(game, "Music");
        game.Host.Use();
        var slider = (Slider)EventSystem.keyboardFocus!;
        Assert.Equal(0.7f, slider.value, 3);
        Tap(game, pressed);
        Assert.Equal(music, slider.value, 3);
        if (markedAfter != null) Assert.Equal(markedAfter, Marked(game));
        else Assert.NotEqual("Music", Marked(game));
    }
}
