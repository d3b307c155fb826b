/*
 * Exercises scene components that run on their own once added to an object, and the level
 * selection screen. The component tests start a menu game, make it current with Host.Use, build a
 * few objects by hand, then run frames or seconds until the component has acted. The level screen
 * tests start directly in the selection scene instead, with the player's progress seeded through
 * prefs.
 */
using System.Numerics;
using Stuntfield.Career;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Scenes;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Game.Tests.Shell;

/// <summary>The shell components that level scenes use: the car hand-over, the ramp, the sun's shadows.</summary>
public class LevelSideTests
{

    /// <summary>
    /// The hand-over is bracketed from both sides: nothing has changed after 0.4 s, and by 0.6 s in
    /// total the bridge is on and the keyboard input off.
    /// </summary>
    [Fact]
    public void CarSettings_HandsTheCarToTheTouchControlsHalfASecondIn()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        var car = new GameObject("Player") { tag = "Car" };
        var bridge = car.AddComponent<MobileInputGet>();
        bridge.enabled = false;
        var keyboard = car.AddComponent<VehicleKeyboardInput>();
        new GameObject("Car Settings").AddComponent<CarSettings>();
        game.RunSeconds(0.4f);
        Assert.False(bridge.enabled);
        game.RunSeconds(0.2f);
        Assert.True(bridge.enabled);
        Assert.False(keyboard.enabled);
    }

    /// <summary>
    /// The ramp's top lies at -99.5 and the car's underside at -98.5, so the car has to fall one
    /// unit before they touch. It starts with a different constraint, and the equality check means
    /// contact replaces that value rather than adding to it.
    /// </summary>
    [Fact]
    public void TheRamp_FreezesTheCarAlongZ_WhenItTouches()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        var ramp = new GameObject("Ramp");
        ramp.transform.position = new Vector3(0f, -100f, 0f);
        ramp.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
        ramp.AddComponent<CarSelectionRamp>();
        var car = new GameObject("Car Root") { tag = "Car" };
        car.transform.position = new Vector3(0f, -98f, 0f);
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        var body = car.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotationX;
        Assert.True(game.RunUntil(() => body.constraints == RigidbodyConstraints.FreezePositionZ, 3f));
    }

    [Theory]
    [InlineData(Sun.Name, 1, LightShadows.Soft)]
    [InlineData(Sun.Name, 0, LightShadows.None)]
    [InlineData(Sun.OtherName, 0, LightShadows.None)]
    [InlineData(Sun.OtherName, 1, LightShadows.Hard)]
    public void LevelShadows_FindTheSunByEitherName_ButOnlyTheFirstNameIsSwitchedOn(string sunName, int toggle, LightShadows expected)
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.ShadowToggle, toggle));
        game.Host.Use();
        // The menu's own lights are switched off so that the light made below is the only active
        // one.
        foreach (var l in EngineObject.FindObjectsOfType<Light>()) l.gameObject.SetActive(false);
        var sun = new GameObject(sunName).AddComponent<Light>();
        // Hard is a third value beside the Soft and None that the switch writes, so a light left
        // untouched can be told apart. That is the last row: under the other name, toggle 1 leaves
        // Hard in place.
        sun.shadows = LightShadows.Hard;
        new GameObject("Level Settings").AddComponent<ChangeShadows>();
        game.RunFrames(1);
        Assert.Equal(expected, sun.shadows);
    }

    [Fact]
    public void WithoutASun_LevelShadowsAreSkipped()
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.ShadowToggle, 0));
        game.Host.Use();
        foreach (var l in EngineObject.FindObjectsOfType<Light>()) l.gameObject.SetActive(false);
        new GameObject("Level Settings").AddComponent<ChangeShadows>();
        game.RunFrames(1);
        Assert.DoesNotContain(game.Log, l => l.Contains("Exception"));
    }

    /// <summary>
    /// Rush buttons are named 32 to 41, continuing the numbering across sets. A stored progress of
    /// 2 opens the first two buttons and keeps the third locked.
    /// </summary>
    [Fact]
    public void TheLevelScreen_NumbersItsButtonsByTheStoredSet()
    {
        using var game = new ShellGame(BuildList.LevelSelection, prefs: new (string, object)[] { (PrefKeys.ConsentPopUp, 2), (PrefKeys.ModeSelected, ModeTable.Rush), (PrefKeys.LevelCompleted(ModeTable.Rush), 2) });
        var buttons = game.Get<LevelScreen>().buttons;
        Assert.Equal(Enumerable.Range(32, 10).Select(n => n.ToString()), buttons.Select(b => b.name));
        Assert.Equal(new[] { true, true, false }, buttons.Take(3).Select(b => b.GetComponent<Stuntfield.Engine.UI.Button>()!.interactable));
        Assert.Contains("RUSH LEVELS", game.Texts());
        game.Click("Next");
        Assert.True(buttons[8].activeSelf);
        Assert.False(buttons[0].activeSelf);
        game.Click("Previous");
        game.Click("33");
        // The stored selection is one above the pressed button's name: 33 gives 34.
        Assert.Equal(34, game.Int(PrefKeys.LevelSelected));
    }

    /// <summary>
    /// With no mode stored, progress comes from the key prefix alone, so 3 there opens three
    /// buttons and leaves the fourth locked.
    /// </summary>
    [Fact]
    public void TheLevelScreen_WithNoModeChosen_ReadsTheBareProgressKey()
    {
        using var game = new ShellGame(BuildList.LevelSelection, prefs: new (string, object)[] { (PrefKeys.ConsentPopUp, 2), (PrefKeys.LevelCompletedPrefix, 3) });
        var buttons = game.Get<LevelScreen>().buttons;
        Assert.Equal(new[] { true, true, true, false }, buttons.Take(4).Select(b => b.GetComponent<Stuntfield.Engine.UI.Button>()!.interactable));
        Assert.Contains("CHOOSE A LEVEL", game.Texts());
    }
}
