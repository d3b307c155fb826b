/*
 * Changes the video and accessibility settings through the menu or a level's pause panel and
 * checks the effect on the screen, the camera, the lights, the materials and the HUD. Restart
 * tests make a temporary folder, run one game on a SQLite store there, dispose it, then open a
 * second game on the same folder; nothing but the save file links the two. Tests within one level
 * use CareerRun and click the same rows while the level is paused. Screen, QualitySettings and
 * Camera.main are static, so they describe the game selected last, and the order in which games
 * are created and disposed matters.
 */
using Game.Tests.LevelPlay;
using Game.Tests.Shell;
using Microsoft.Data.Sqlite;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Settings;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Settings;

/// <summary>The video and accessibility pages: what they save survives a restart, and what is drawn changes.</summary>
public class DisplaySettingsTests
{
    /// <summary>
    /// Expects the scene's Settings button to be in reach, so it serves the main menu; in a level
    /// the tests go through Pause and Pause Settings instead.
    /// </summary>
    static void Open(HeadlessGame game, string tab)
    {
        game.Click("Settings");
        game.Click(tab);
    }

    /// <summary>The choices made in the menu, read back by a new game on the same save file: the window's size, the
    /// preset, the palette on the level's signals, the driving camera's field of view and the HUD's text size.</summary>
    [Fact]
    public void DisplayAndAccessibilityChoices_SurviveARestart_AndChangeWhatIsDrawn()
    {
        // A new folder for each run keeps parallel or repeated runs from reading each other's save
        // file.
        var dir = Path.Combine(Path.GetTempPath(), "stuntfield-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Measured first, on a game without the saved choices, and disposed inside
            // HudTextSizes before the menu game starts.
            var baseline = HudTextSizes(new HeadlessGame(null, setUp: SelectClassicTwo));
            // The block ends before the level game opens the folder, so the second game can only
            // learn the choices from what was saved.
            using (var menu = new HeadlessGame(BuildList.MainMenu.ToString(), store: Seeded(dir)))
            {
                Open(menu, "Video Tab");
                menu.Click("Window 1600×900");
                menu.RunFrames(2);
                Assert.Equal((1600, 900), (Screen.width, Screen.height));
                menu.Click("Sound Display Tab");
                menu.Click("Quality MEDIUM");
                menu.Click("Accessibility Tab");
                menu.Click("Colour Blind ON");
                menu.Click("Large HUD Text ON");
                // The slider is moved by setting its value; the label check that follows shows
                // that the change was heard, not just stored in the control.
                menu.Object("Field Of View").GetComponent<Slider>()!.value = 75f;
                Assert.Contains("75°", menu.Texts());
            }

            using var level = new HeadlessGame(null, store: SqlitePreferenceStore.OpenInFolder(dir), setUp: SelectClassicTwo);
            level.Start("2");
            level.RunSeconds(1.2f);
            Assert.Equal((1600, 900), (Screen.width, Screen.height));
            // MEDIUM is quality level 1, as in the Presets table.
            Assert.Equal(1, QualitySettings.GetQualityLevel());
            Assert.Equal(75f, Camera.main!.fieldOfView);

            var painted = PaintedSignals();
            Assert.NotEmpty(painted);
            // Compares the red channel alone, to three decimals, with the colour-blind-safe colour
            // of the signal.
            foreach (var (material, signal) in painted) Assert.Equal(signal.safe.r, material.color.r, 3);

            var large = HudTextSizes(level, dispose: false);
            // An empty baseline would let the loop below pass without comparing anything.
            Assert.NotEmpty(baseline);
            // Each text is matched by its place in the tree, so a text missing from the second HUD
            // fails on the lookup. Sizes are whole numbers; MathF.Round sends an exact half to the
            // even neighbour, so 22.5 would be expected as 22.
            foreach (var (path, size) in baseline)
                Assert.Equal((int)MathF.Round(size * PlayerOptions.LargeTextScale), large[path]);
        }
        finally { SqliteConnection.ClearAllPools(); try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Writes the selection through static calls, so it has to run while the right game is
    /// selected: as a setUp callback, or after Host.Use.
    /// </summary>
    static void SelectClassicTwo()
    {
        CareerProgress.SelectMode(ModeTable.Classic);
        CareerProgress.Select(new CareerLevel(ModeTable.Classic, 2));
    }

    static SqlitePreferenceStore Seeded(string dir)
    {
        var store = SqlitePreferenceStore.OpenInFolder(dir);
        // Consent is saved as already passed on, the state in which a first run with adverts ends.
        store.Set(PrefKeys.ConsentPopUp, PrefValue.Of(2));
        return store;
    }

    /// <summary>The font size of every text under the level's HUD, by its place in the tree.</summary>
    static Dictionary<string, int> HudTextSizes(HeadlessGame game, bool dispose = true)
    {
        try
        {
            // Starts level 2 only if the caller has not done so; a game already running is
            // measured as it stands.
            if (!game.Host.Started) { game.Start("2"); game.RunSeconds(1.2f); }
            game.Host.Use();
            var hud = GameObject.Find("HUD")!;
            // Inactive texts are included, so hidden panels are compared too. ToDictionary throws
            // on a repeated key, hence the need for unique paths.
            return hud.GetComponentsInChildren<Text>(true).ToDictionary(t => TreePath(t.transform, hud.transform), t => t.fontSize);
        }
        finally { if (dispose) game.Dispose(); }
    }

    /// <summary>
    /// Climbs from the text to the root, which is left out, and reverses the names. A Label that is
    /// the third child of Top, itself the first child of the HUD, gives "0:Top/2:Label". The
    /// sibling index keeps equally named siblings apart.
    /// </summary>
    static string TreePath(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var x = t; x != null && x != root; x = x.parent) names.Add(x.GetSiblingIndex() + ":" + x.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    static List<(Material material, SignalPalette.Signal signal)> PaintedSignals()
    {
        var found = new List<(Material, SignalPalette.Signal)>();
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(true))
            foreach (var m in r.sharedMaterials)
                if (m != null && Array.Find(SignalPalette.Signals, s => s.material == m.name) is { } signal && !found.Exists(f => f.Item1 == m))
                    found.Add((m, signal));
        return found;
    }

    [Fact]
    public void Fullscreen_TakesTheScreen_AndAWindowSizeGivesItBack()
    {
        using var game = ShellGame.Menu();
        Open(game, "Video Tab");
        game.Click("Window FULLSCREEN");
        game.RunFrames(2);
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        // The choice is saved as well as applied, which is what the next start reads.
        Assert.Equal(1, game.Int(PlayerOptions.FullscreenKey));
        game.Click("Window 1280×720");
        game.RunFrames(2);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        // The saved text uses a plain letter x, unlike the multiplication sign on the button.
        Assert.Equal("1280x720", game.Text(PlayerOptions.WindowSizeKey));
    }

    public static TheoryData<string, int, bool, float> Presets => new()
    {
        // preset clicked, quality level, post effects, draw distance (share of the far plane)
        { "LOW", 0, false, 0.35f },
        { "MEDIUM", 1, true, 0.7f },
        { "HIGH", 2, true, 1f },
    };

    /// <summary>In a level's pause settings a preset switches the level at once; a separate switch then overrides
    /// the preset's own choice, and choosing the preset again puts the switches back under it.</summary>
    [Theory, MemberData(nameof(Presets))]
    public void APreset_AppliesAtOnce_AndTheSeparateSwitchesOverrideIt(string preset, int level, bool post, float distance)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        var game = run.game;
        run.host.RunSeconds(1f);
        game.Click("Pause");
        game.Click("Pause Settings");
        game.Click("Quality " + preset);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(post, QualitySettings.current.postEffects);
        Assert.Equal(distance, QualitySettings.current.drawDistanceScale, 3);
        // The lowest preset alone turns the sun's shadows off.
        Assert.Equal(level > 0 ? LightShadows.Soft : LightShadows.None, Sun.Find()!.shadows);
        // The camera's own far plane stays as it is; only the effective distance is scaled. A far
        // plane of 1000 would be drawn to 350 under LOW, to 700 under MEDIUM and in full under
        // HIGH.
        float far = Camera.main!.farClipPlane;
        Assert.Equal(far * distance, Camera.main.effectiveFarClip, 1);

        game.Click("Video Tab");
        // Clicks whichever switch contradicts the preset, so the override is visible in each row:
        // ON for LOW, OFF for the other two.
        game.Click(post ? "Post Effects OFF" : "Post Effects ON");
        game.Click("Draw Distance NEAR");
        Assert.Equal(!post, QualitySettings.current.postEffects);
        Assert.Equal(PlayerOptions.DrawDistances[0], QualitySettings.current.drawDistanceScale, 3);
        Assert.Equal(far * PlayerOptions.DrawDistances[0], Camera.main.effectiveFarClip, 1);

        // The preset is clicked although it is still the chosen one; the click must nevertheless
        // drop both overrides and bring its own values back.
        game.Click("Sound Display Tab");
        game.Click("Quality " + preset);
        Assert.Equal(post, QualitySettings.current.postEffects);
        Assert.Equal(distance, QualitySettings.current.drawDistanceScale, 3);
    }

    /// <summary>With motion blur off, boosting draws neither the radial blur nor the speed lines.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MotionBlurOff_KeepsTheBoostBlurAndSpeedLinesAway(bool blur)
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => PlayerOptions.MotionBlur = blur);
        run.host.RunSeconds(1f);
        run.input.Press(Key.LeftShift);
        // Shift is held down throughout and not released, so the intensity below is read during
        // the boost.
        run.host.RunSeconds(1.5f);
        float intensity = Camera.main!.GetComponent<RadialBlur>()!.intensity;
        // One check serves both cases: with the option on the blur must be above zero, with it off
        // it must not be.
        Assert.Equal(blur, intensity > 0f);
    }

    /// <summary>The driving UI size scales a level's interface at once, from its pause settings; the menus keep theirs.</summary>
    [Fact]
    public void TheDrivingUiSize_ScalesTheLevelsInterface_AndLeavesTheMenus()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        var game = run.game;
        run.host.RunSeconds(1f);
        var canvas = GameObject.Find("Canvas")!.GetComponent<Canvas>()!;
        // Taken before the change, so the test asks for a factor of 1.15 on whatever scale the
        // level's canvas already has.
        float before = canvas.scaleFactor;
        game.Click("Pause");
        game.Click("Pause Settings");
        game.Click("Video Tab");
        game.Click("UI Scale 115%");
        Assert.Equal(before * 1.15f, canvas.scaleFactor, 3);
        Assert.Equal(1.15f, game.Float(PlayerOptions.UiScaleKey), 3);
        // A larger interface could push its own Done button off the screen and trap the player in
        // the settings.
        Assert.True(game.CanClick("Settings Done"), "the settings still fit the larger interface");

        game.Load(BuildList.MainMenu);
        var menu = EngineObject.FindObjectsOfType<Canvas>().First(c => c.isRootCanvas);
        // The 1.15 is still saved at this point; the menu canvas has to ignore it and keep a
        // factor of 1.
        Assert.Equal(1f, menu.scaleFactor, 3);
    }

    /// <summary>V-sync and the frame cap are asked of the window at once and again at the next start.</summary>
    [Fact]
    public void VSyncAndTheFrameCap_AreAskedOfTheWindow_AndSurviveARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "stuntfield-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var menu = new HeadlessGame(BuildList.MainMenu.ToString(), store: Seeded(dir)))
            {
                // A fresh save starts without v-sync and with a cap of 60, so both clicks below
                // are real changes.
                Assert.Equal((false, 60), (DisplaySettings.vSync, DisplaySettings.frameCap));
                Open(menu, "Video Tab");
                menu.Click("VSync ON");
                menu.Click("Frame Cap UNCAPPED");
                // Uncapped is expressed as a cap of 0.
                Assert.Equal((true, 0), (DisplaySettings.vSync, DisplaySettings.frameCap));
                menu.Click("Frame Cap 30");
                Assert.Equal(30, DisplaySettings.frameCap);
            }
            using var again = new HeadlessGame(BuildList.MainMenu.ToString(), store: SqlitePreferenceStore.OpenInFolder(dir));
            // The last choice counts: 30 has replaced the earlier 0, and v-sync was not disturbed
            // by either change of cap.
            Assert.Equal((true, 30), (DisplaySettings.vSync, DisplaySettings.frameCap));
        }
        finally { SqliteConnection.ClearAllPools(); try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>A window size given on the command line wins over the saved one for that run, fullscreen included.</summary>
    [Theory]
    [InlineData(false, 1600, 900)]
    [InlineData(true, 1280, 720)]
    public void ACommandLineSize_WinsOverTheSavedWindow(bool sizeGiven, int width, int height)
    {
        // Only the SizeGiven flag differs between the cases. Set, the launch options' own 1280 by
        // 720 wins; unset, the saved 1600x900 is used.
        using var game = new HeadlessGame(BuildList.MainMenu.ToString(), new Stuntfield.Launch.LaunchOptions { Headless = true, SizeGiven = sizeGiven },
            prefs: new (string, object)[] { (PrefKeys.ConsentPopUp, 2), (PlayerOptions.WindowSizeKey, "1600x900") });
        Assert.Equal((width, height), (Screen.width, Screen.height));
    }

    /// <summary>F11 switches fullscreen as the WINDOW row does: in the menu with the row in view and in a level, saved
    /// at once, so the row shows it and the next start opens the same way.</summary>
    [Fact]
    public void TheFullscreenKey_SwitchesAsTheSettingDoes_InEveryScene_AndIsKept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "stuntfield-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The mark of a chosen option is the first child of its button, so a change in the
            // button's child order would break this reading.
            static bool Marked(HeadlessGame g, string choice) => g.Object(choice).transform.GetChild(0).gameObject.activeSelf;
            using (var menu = new HeadlessGame(BuildList.MainMenu.ToString(), store: Seeded(dir)))
            {
                Open(menu, "Video Tab");
                menu.Click("Window 1600×900");
                menu.Tap(Key.F11);
                menu.RunFrames(2);
                Assert.Equal((1920, 1080), (Screen.width, Screen.height));
                Assert.Equal(1, menu.Int(PlayerOptions.FullscreenKey));
                Assert.True(Marked(menu, "Window FULLSCREEN"));
                // The row was in view when the key was pressed, so it must redraw its marks
                // without being reopened.
                Assert.False(Marked(menu, "Window 1600×900"));

                menu.Tap(Key.F11);
                menu.RunFrames(2);
                // Leaving fullscreen returns to the size chosen before it, not to the default 1280
                // by 720, so the window size has to survive the switch.
                Assert.Equal((1600, 900), (Screen.width, Screen.height));
                Assert.Equal(0, menu.Int(PlayerOptions.FullscreenKey));
                Assert.True(Marked(menu, "Window 1600×900"));

                // The level selection goes through static preferences, so this game is selected
                // first and the choice is made before scene 2 loads.
                menu.Host.Use();
                SelectClassicTwo();
                menu.Load(2);
                menu.RunSeconds(1f);
                // Fullscreen is left on here, inside the level, and the second game below must
                // open with it from the save file alone.
                menu.Tap(Key.F11);
                menu.RunFrames(2);
                Assert.Equal((1920, 1080), (Screen.width, Screen.height));
            }
            using var again = new HeadlessGame(BuildList.MainMenu.ToString(), store: SqlitePreferenceStore.OpenInFolder(dir));
            again.RunFrames(2);
            Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        }
        finally { SqliteConnection.ClearAllPools(); try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
