using Game.Tests.LevelPlay;
using Game.Tests.Shell;
using Microsoft.Data.Sqlite;
using Stuntfield.Career;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Scenes;
using Stuntfield.Settings;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Controls;

/// <summary>The controls screen and the bindings it saves, through the menu's and the pause panel's settings and a
/// real career level.</summary>
public class BindingsTests
{
    static MobileInput Driver => EngineObject.FindObjectOfType<MobileInput>()!;
    static VehicleController Car => GameObject.FindWithTag("Car")!.GetComponent<VehicleController>()!;

    static void OpenControls(HeadlessGame game)
    {
        game.Click("Settings");
        game.Click("Controls Tab");
    }

    /// <summary>Clicks a binding slot, then presses the key; the frames between let the capture see the press.</summary>
    static void Rebind(HeadlessGame game, string slot, Key key)
    {
        game.Click(slot);
        game.Tap(key);
        game.RunFrames(3);
    }

    public static TheoryData<DriveAction, string, Key, Key> Rebinds => new()
    {
        // action, slot clicked, new key, the key it replaces
        { DriveAction.Accelerate, "Accelerate 1", Key.I, Key.W },
        { DriveAction.SteerLeft, "SteerLeft 1", Key.J, Key.A },
        { DriveAction.Brake, "Brake 2", Key.K, Key.DownArrow },
    };

    /// <summary>A key rebound in the menu is saved, read back by a new game on the same save file, and drives the
    /// car there; the key it replaced no longer does.</summary>
    [Theory, MemberData(nameof(Rebinds))]
    public void AReboundKey_SurvivesARestart_AndDrivesTheCar_WhileTheOldKeyNoLonger(DriveAction action, string slot, Key key, Key old)
    {
        var dir = Path.Combine(Path.GetTempPath(), "stuntfield-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var menu = new HeadlessGame(BuildList.MainMenu.ToString(), store: Seeded(dir)))
            {
                OpenControls(menu);
                Rebind(menu, slot, key);
                Assert.Contains(Bindings.KeyLabel(key), Bindings.Describe(action));
                Assert.DoesNotContain(Bindings.KeyLabel(old), Bindings.Describe(action).Split(" / "));
            }
            using var level = new HeadlessGame(null, store: SqlitePreferenceStore.OpenInFolder(dir), setUp: () =>
            {
                CareerProgress.SelectMode(ModeTable.Classic);
                CareerProgress.Select(new CareerLevel(ModeTable.Classic, 2));
            });
            level.Start("2");
            level.RunSeconds(1f);
            Assert.Equal(0f, Reading(action));
            level.Input.Press(old);
            level.RunSeconds(0.5f);
            Assert.Equal(0f, Reading(action));
            level.Input.Release(old);
            level.Input.Press(key);
            level.RunSeconds(0.5f);
            Assert.NotEqual(0f, Reading(action));
        }
        finally { SqliteConnection.ClearAllPools(); TryDelete(dir); }
    }

    /// <summary>What the car's controller gets for the action: the pedal or, for steering, its amount.</summary>
    static float Reading(DriveAction action) => action switch
    {
        DriveAction.Accelerate => Car.accelInput,
        DriveAction.Brake => Car.brakeInput,
        _ => MathF.Abs(Car.steerInput),
    };

    static SqlitePreferenceStore Seeded(string dir)
    {
        var store = SqlitePreferenceStore.OpenInFolder(dir);
        store.Set(PrefKeys.ConsentPopUp, PrefValue.Of(2));
        return store;
    }

    static void TryDelete(string dir) { try { Directory.Delete(dir, true); } catch (IOException) { } }

    public static TheoryData<Key, string> Refusals => new()
    {
        { Key.S, "already BRAKE" },
        { Key.R, "already REPAIR" },
        { Key.F11, "kept for the game" },
        { Key.Tab, "kept for the game" },
        { Key.Enter, "kept for the game" },
    };

    /// <summary>A key another action uses (or one the game keeps) is refused with the reason shown; the slot keeps
    /// waiting, and Escape then cancels without leaving the settings or changing anything.</summary>
    [Theory, MemberData(nameof(Refusals))]
    public void AConflictingKey_IsRefused_AndEscapeCancelsTheCapture(Key key, string reason)
    {
        using var game = ShellGame.Menu();
        OpenControls(game);
        Rebind(game, "Accelerate 1", key);
        var screen = game.Get<ControlsScreen>();
        Assert.Contains(reason, screen.message!.text);
        Assert.Equal(ControlsScreen.Waiting, screen.slotLabels[(int)DriveAction.Accelerate, 0]!.text);
        Assert.Equal("W / UP", Bindings.Describe(DriveAction.Accelerate));
        Assert.Equal("S / DOWN", Bindings.Describe(DriveAction.Brake));

        game.Tap(Key.Escape);
        game.RunFrames(3);
        Assert.Null(screen.capturing);
        Assert.True(game.Shown("Control"), "Escape that cancels the capture must not also close the settings");
        Assert.Equal("W", screen.slotLabels[(int)DriveAction.Accelerate, 0]!.text);
        Assert.False(game.Has(Bindings.KeySaveName(DriveAction.Accelerate)));
    }

    /// <summary>In a level's pause settings a pad control bound to accelerate drives the car at once, and the trigger
    /// it replaced no longer does; a conflicting pad control is refused there too.</summary>
    [Fact]
    public void AGamepadBinding_MadeInThePausePanel_DrivesTheCarAtOnce()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        var game = run.game;
        run.host.RunSeconds(1f);
        game.Click("Pause");
        game.Click("Pause Settings");
        game.Click("Controls Tab");
        game.Click("Gamepad Bindings");
        game.Click("Accelerate 1");
        game.Input.SetPad(PadInput.Y, 1f);
        game.RunFrames(3);
        Assert.Contains("already RESET CAR", game.Get<ControlsScreen>().message!.text);
        game.Input.SetPad(PadInput.Y, 0f);
        game.Input.SetPad(PadInput.B, 1f);
        game.RunFrames(3);
        game.Input.SetPad(PadInput.B, 0f);
        Assert.Equal("PAD B", Bindings.Describe(DriveAction.Accelerate, gamepad: true));
        game.Click("Settings Done");
        game.Click("Resume");
        game.RunFrames(3);

        game.Input.SetPad(PadInput.RightTrigger, 1f);
        game.RunSeconds(0.5f);
        Assert.Equal(0f, Car.accelInput);
        game.Input.SetPad(PadInput.RightTrigger, 0f);
        game.Input.SetPad(PadInput.B, 1f);
        game.RunSeconds(0.5f);
        Assert.Equal(1f, Car.accelInput);
        Assert.Equal(ControlDevice.Gamepad, ActiveDevice.Current);
    }

    public static TheoryData<string, string, string> SavedLayouts => new()
    {
        // saved keyboard text for accelerate, for boost, and what accelerate reads as
        { "I UpArrow", "LeftShift RightShift", "I / UP" },
        { "W", "LeftShift RightShift", "W / UP" },                 // one name: damaged, the defaults
        { "W Nonsense", "LeftShift RightShift", "W / UP" },        // a name no key has
        { "None None", "LeftShift RightShift", "UNBOUND" },        // cleared on purpose
        { "LeftShift UpArrow", "LeftShift RightShift", "LEFT SHIFT / UP" },
    };

    /// <summary>Saved bindings are read whole per action: a damaged entry falls back to that action's defaults, and a
    /// key saved for two actions drives only the first of them.</summary>
    [Theory, MemberData(nameof(SavedLayouts))]
    public void SavedBindings_AreReadBack_DamagedOnesAsDefaults_DuplicatesOnce(string accelerate, string boost, string reads)
    {
        using var game = ShellGame.Menu(prefs: new (string, object)[]
        {
            (Bindings.KeySaveName(DriveAction.Accelerate), accelerate), (Bindings.KeySaveName(DriveAction.Boost), boost),
        });
        game.Host.Use();
        Assert.Equal(reads, Bindings.Describe(DriveAction.Accelerate));
        int drivers = Bindings.Actions.Count(a => Bindings.Current.ActionOf(Key.LeftShift) == a);
        Assert.Equal(1, drivers);
        if (reads.StartsWith("LEFT SHIFT")) Assert.Equal("RIGHT SHIFT", Bindings.Describe(DriveAction.Boost));
    }

    [Fact]
    public void ResetToDefaults_PutsEveryActionBack()
    {
        using var game = ShellGame.Menu();
        OpenControls(game);
        Rebind(game, "Camera 1", Key.V);
        Assert.Equal("V", Bindings.Describe(DriveAction.Camera));
        game.Click("Reset Controls");
        Assert.Equal("C", Bindings.Describe(DriveAction.Camera));
        Assert.Equal("C None", game.Text(Bindings.KeySaveName(DriveAction.Camera)));
    }

    /// <summary>The assist presses the accelerator whenever no brake is down, from any device.</summary>
    [Fact]
    public void HoldToAccelerate_DrivesTheCarUnlessBraking()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => PlayerOptions.HoldToAccelerate = true);
        run.host.RunSeconds(1.2f);
        Assert.Equal(1f, Car.accelInput);
        run.input.Press(Key.S);
        run.host.RunSeconds(0.3f);
        Assert.Equal(0f, Car.accelInput);
        Assert.Equal(1f, Car.brakeInput);
        run.input.Release(Key.S);
        run.host.RunSeconds(0.3f);
        Assert.Equal(1f, Car.accelInput);
    }

    /// <summary>With the automatic gearbox off, the gear bindings shift the player's car; with it on they do nothing.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void GearKeys_ShiftTheCar_OnlyWhenTheGearboxIsManual(bool automatic, int gearAfter)
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => PlayerOptions.AutomaticGearbox = automatic);
        run.host.RunSeconds(1.2f);
        var gearbox = GameObject.FindWithTag("Car")!.GetComponent<Gearbox>()!;
        Assert.Equal(automatic, gearbox.automatic);
        Assert.Equal(0, gearbox.currentGear);
        run.Tap(Key.Period);
        run.host.RunFrames(3);
        Assert.Equal(gearAfter, gearbox.currentGear);
    }

    /// <summary>The window script CI runs (the controls screen, a refused key, the new key driving a level), headless
    /// through the real scenes, so the script keeps up with the screen it shows.</summary>
    [Fact]
    public void TheControlsScreenScript_RunsHeadless()
    {
        using var game = new HeadlessGame(null);
        Assert.True(game.Host.Start("0"));
        var output = new StringWriter();
        var script = Path.Combine(AppContext.BaseDirectory, "Controls", "scripts", "controls-screen.txt");
        int exit = new Stuntfield.Engine.Hosting.ScriptRunner(game.Host, game.Input, () => HeadlessGame.Frame, output).RunFile(script);
        Assert.True(exit == 0, output.ToString());
        Assert.True(Car.GetComponent<Rigidbody>()!.velocity.Length() > 3f, "the rebound key drove the car off the start");
    }

    /// <summary>The help card names the player's own keys once they rebind one, and the defaults' words otherwise.</summary>
    [Fact]
    public void TheHelpCard_NamesAReboundKey()
    {
        using var run = new CareerRun(ModeTable.Classic, 6, () => PlayerPrefs.SetInt(PrefKeys.FirstRunGuideShown, 1));
        var game = run.game;
        run.host.RunFrames(5);
        run.Click("Help");
        Assert.Contains("W / UP: accelerate", HelpKeys());
        run.Click("Help OK");
        game.Click("Pause");
        game.Click("Pause Settings");
        game.Click("Controls Tab");
        Rebind(game, "Accelerate 1", Key.I);
        Rebind(game, "SteerRight 2", Key.L);
        game.Click("Settings Done");
        game.Click("Resume");
        run.Click("Help");
        Assert.Contains("I / UP: accelerate", HelpKeys());
        Assert.Contains("A / LEFT and D / L: steer", HelpKeys());
    }

    static string HelpKeys() => GameObject.Find("Keys")!.GetComponent<Text>()!.text;
}
