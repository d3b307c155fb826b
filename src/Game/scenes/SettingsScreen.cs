/*
 * Builds the settings panel and wires its rows to the SettingPanel and to PlayerOptions. Build
 * puts one SettingsPages component on the page object, creates the five pages and then calls Tabs,
 * which collects them and opens the first. That order matters, because the page methods fill the
 * panel references that Tabs reads. Rows leave a redraw action in pages.refreshers, and a change
 * that can affect other rows ends with pages.Refresh.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Settings;

namespace Stuntfield.Scenes;

/// <summary>The settings panel's screen: five tabs (sound and display, video, controls, accessibility, game), every
/// row built alike (a label, then its choices, with the chosen one marked), bound to its <see cref="SettingPanel"/>
/// and the player's options. Used by the menu and the pause panel of the levels.</summary>
public static partial class SettingsScreen
{
    static readonly Vector2 PanelSize = new(1100, 580);
    /// <summary>The pages fill the panel between the tab row and the DONE button.</summary>
    static readonly Vector2 PageInset = new(-60, -186);
    /// <summary>
    /// In the 1100 by 580 panel the inset leaves a page of 1040 by 394, with 93 free above and
    /// below. Moving it down by 2 makes that 95 and 91. The tab row ends at 18 + 64 = 82 and DONE
    /// reaches up to 20 + 68 = 88, so the page clears both, the button by only 3.
    /// </summary>
    static readonly Vector2 PageOffset = new(0, -2);

    /// <summary>
    /// The caller decides through close what leaving means. The optional soundChanged runs only
    /// after the sound switch is used, not when the music or volume slider moves.
    /// </summary>
    public static void Build(UiNode page, SettingPanel panel, Action close, Action? soundChanged = null)
    {
        // One instance is shared by the tabs and the rows: it holds the page list and the redraw
        // actions.
        var pages = page.gameObject.AddComponent<SettingsPages>();
        page.Image("Backdrop", UiAnchor.Stretch, null, null, ShellUi.Backdrop)
            .Panel("Panel", UiAnchor.Center, PanelSize, new Vector2(0, -10), content: p =>
            {
                SoundAndDisplay(p, panel, pages, soundChanged);
                Video(p, panel, pages);
                Controls(p, panel, pages);
                Accessibility(p, pages);
                Game(p, panel, pages);
                // Must stay after the five page methods: Tabs finds two pages by name and takes
                // three from the panel, and none of them exists earlier.
                Tabs(p, panel, pages);
                // The panel's AudioSetter runs before close, so its work is done before the caller
                // takes over.
                p.Button("DONE", () => { panel.AudioSetter(); close(); }, UiAnchor.Bottom, new Vector2(260, 68), new Vector2(0, 20), ButtonStyle.Primary, name: "Settings Done");
            });
    }

    /// <summary>
    /// The order is a contract: Tabs matches these entries by index with its page and handler
    /// arrays, and uses 0, 2 and 4 directly. The widths add up to 780, and four gaps of 10 make 820
    /// of the row's 860, so a further tab needs more room.
    /// </summary>
    static readonly (string label, string name, float width)[] TabList =
    {
        ("SOUND & DISPLAY", "Sound Display Tab", 210), ("VIDEO", "Video Tab", 120), ("CONTROLS", "Controls Tab", 150),
        ("ACCESSIBILITY", "Accessibility Tab", 190), ("GAME", "Game Tab", 110),
    };

    static void Tabs(UiNode p, SettingPanel panel, SettingsPages pages)
    {
        var tabs = new Button[TabList.Length];
        p.Text("SETTINGS", UiAnchor.TopLeft, new Vector2(200, 64), new Vector2(30, -18), 50, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Heading")
            .Row("Tabs", UiAnchor.TopRight, new Vector2(860, 64), new Vector2(-24, -18), 10, TextAnchor.MiddleRight, content: row =>
            {
                for (int i = 0; i < TabList.Length; i++)
                {
                    // Copied for each pass, so that each click selects its own tab and not the
                    // loop's final index.
                    int index = i;
                    var (label, name, width) = TabList[i];
                    row.Button(label, ShellUi.Clicked(() => pages.Select(index)), size: new Vector2(width, 60), style: ButtonStyle.Dark, name: name, fontSize: 26,
                        with: b => { tabs[index] = b; ShellUi.Highlight(b); });
                }
            });
        // The panel knows only three of the five tabs. These indexes have to follow any change in
        // the order of TabList.
        panel.soundDisplay = tabs[0];
        panel.controlButton = tabs[2];
        panel.statesButton = tabs[4];
        // The panel's three tab handlers keep their own effects; the pages beside them are put away by the pages.
        var pageObjects = new[] { panel.soundDisplayPanel!, Page(p, "Video"), panel.control!, Page(p, "Accessibility"), panel.statesPanel! };
        // Null stands for a page the panel has no handler for: Video and Accessibility are shown
        // by SettingsPages alone.
        Action?[] handlers = { panel.SoundDisplayyPanel, null, panel.ControlPanel, null, panel.StatesPanel };
        for (int i = 0; i < tabs.Length; i++) pages.pages.Add(new SettingsPages.Page { tab = tabs[i], page = pageObjects[i], panelHandler = handlers[i] });
        // Comes last because it needs the filled list. It brings up the sound page, the only one
        // that was not hidden when built.
        pages.Select(0);
    }

    /// <summary>
    /// Looks only for a child of p with exactly this name, and the result is used without a null
    /// check, so renaming a page means changing its lookup too.
    /// </summary>
    static GameObject Page(UiNode p, string name) => p.gameObject.transform.Find(name)!.gameObject;

    /// <summary>A page: the area between the tabs and the DONE button, rows stacked from its top.</summary>
    static UiNode RowsPage(this UiNode p, string name, Action<UiNode> rows) =>
        p.Column(name, UiAnchor.Stretch, PageInset, PageOffset, 2, content: rows);

    static void SoundAndDisplay(UiNode p, SettingPanel panel, SettingsPages pages, Action? soundChanged)
    {
        // The slider and button references go to the panel while the rows are built, and the
        // callbacks then call panel methods without passing a value. After a switch, pages.Refresh
        // comes last so that the marks show the state the panel ended up in.
        p.RowsPage("Sound Display", c => c
            .SliderRow("Music", "MUSIC", 0f, 1f, 0.7f, _ => panel.MusicVolume(), s => panel.music = s)
            .SliderRow("Volume", "VOLUME", 0f, 1f, 1f, _ => panel.SoundVolume(), s => panel.sound = s)
            .SwitchRow("Sound", "SOUND", "OFF", "ON", (s, h) => { panel.soundSlider = s; panel.soundSliderHandle = h; },
                (off, on) => { panel.soundOFF = off; panel.soundON = on; }, () => { panel.Sound(); soundChanged?.Invoke(); pages.Refresh(); },
                offIcon: panel.offImage_, onIcon: panel.onImage_)
            .Do(c2 => QualityRow(c2, panel, pages))
            .SwitchRow("Shadows", "SHADOWS", "OFF", "ON", (s, h) => { panel.shadowSlider = s; panel.shadowSliderHandle = h; },
                (off, on) => { panel.shadowOff = off; panel.shadowOn = on; }, () => { panel.ShadowSetter(); pages.Refresh(); }));
        // The panel's own switches show their side with the same mark as every other row.
        pages.refreshers.Add(() =>
        {
            // The fields are read each time the action runs, so the marks follow the sliders'
            // values at that moment.
            SwitchMarks(panel.soundSlider, panel.soundOFF, panel.soundON);
            SwitchMarks(panel.shadowSlider, panel.shadowOff, panel.shadowOn);
        });
        panel.soundDisplayPanel = Page(p, "Sound Display");
    }

    /// <summary>The graphics presets. The panel's quality slider stays under the buttons (hidden): it is what the
    /// panel stores "Quality" from, twice its value.</summary>
    static void QualityRow(UiNode c, SettingPanel panel, SettingsPages pages)
    {
        string[] presets = { "LOW", "MEDIUM", "HIGH" };
        // The index of the chosen button is the preset itself: 0 is LOW, 1 is MEDIUM and 2 is
        // HIGH. The array's order must therefore match PlayerOptions.Preset.
        c.ChoiceRow("Quality", "GRAPHICS", presets, () => PlayerOptions.Preset, preset =>
        {
            PlayerOptions.ChoosePreset(preset);
            // Halving maps the presets to 0, 0.5 and 1, and doubling gives them back. Whole
            // numbers are turned off first, since MEDIUM's 0.5 could not be held otherwise. The
            // value is set silently and the panel is called explicitly on the next line, which
            // needs the slider to be up to date.
            if (panel.qualitySlider != null) { panel.qualitySlider.wholeNumbers = false; panel.qualitySlider.SetValueWithoutNotify(preset / 2f); }
            panel.qualiySetting_();
            // A preset also decides the shadows: LOW turns them off, the other two turn them on,
            // whatever the shadow switch said before.
            if (preset > 0) panel.ShadowChangeOn(); else panel.ShadowChangeOff();
            PlayerOptions.ApplyGraphics();
            // ChoiceRow redraws only its own marks after a click, while the preset has just
            // changed the shadows row as well.
            pages.Refresh();
        }, pages, extra: row => row.Slider("Quality Switch", 0f, 1f, 1f, null, UiAnchor.Left, new Vector2(10, 10), new Vector2(0, 0), with: s =>
        {
            // Handed to the panel before the slider is switched off; the panel goes on using it as
            // a store for the value while it stays out of sight.
            panel.qualitySlider = s;
            panel.qualitySliderHandle = s.handleRect!.GetComponent<Image>();
            s.gameObject.SetActive(false);
        }));
    }

    static void Video(UiNode p, SettingPanel panel, SettingsPages pages)
    {
        // FULLSCREEN is added after the window sizes, so an index below the last one is also a
        // valid index into WindowSizes. With three sizes, 0 to 2 are windows and 3 is full screen.
        string[] sizes = PlayerOptions.WindowSizes.Select(s => $"{s.width}×{s.height}").Append("FULLSCREEN").ToArray();
        // Choice rows translate between a button index and a stored value, so captions and values
        // must share one order. The frame rate and draw distance captions are written out by hand
        // and have to be kept in step with FrameCaps and the DrawDistance numbers. A stored value
        // missing from its list gives -1, and no button is marked.
        p.RowsPage("Video", c => c
            .ChoiceRow("Window", "WINDOW", sizes, () => PlayerOptions.Fullscreen ? sizes.Length - 1 : Array.IndexOf(PlayerOptions.WindowSizes, PlayerOptions.WindowSize), i =>
            {
                // Full screen leaves WindowSize as it was; choosing a size sets both options.
                if (i == sizes.Length - 1) PlayerOptions.Fullscreen = true;
                else { PlayerOptions.Fullscreen = false; PlayerOptions.WindowSize = PlayerOptions.WindowSizes[i]; }
                // Called once after both options are set, so the display never gets a half-made
                // choice.
                PlayerOptions.ApplyDisplay();
            }, pages)
            .OptionSwitch("VSync", "V-SYNC", () => PlayerOptions.VSync, on => { PlayerOptions.VSync = on; PlayerOptions.ApplyDisplay(); }, pages)
            .ChoiceRow("Frame Cap", "FRAME RATE", new[] { "30", "60", "UNCAPPED" }, () => Array.IndexOf(PlayerOptions.FrameCaps, PlayerOptions.FrameCap),
                i => { PlayerOptions.FrameCap = PlayerOptions.FrameCaps[i]; PlayerOptions.ApplyDisplay(); }, pages)
            .OptionSwitch("Post Effects", "POST EFFECTS", () => PlayerOptions.PostEffects, on => { PlayerOptions.PostEffects = on; PlayerOptions.ApplyGraphics(); }, pages)
            .ChoiceRow("Draw Distance", "DRAW DISTANCE", new[] { "NEAR", "MIDDLE", "FAR" }, () => PlayerOptions.DrawDistance,
                i => { PlayerOptions.DrawDistance = i; PlayerOptions.ApplyGraphics(); }, pages)
            .ChoiceRow("UI Scale", "DRIVING UI SIZE", PlayerOptions.UiScales.Select(s => $"{MathF.Round(s * 100f)}%").ToArray(),
                () => Array.IndexOf(PlayerOptions.UiScales, PlayerOptions.UiScale), i => { PlayerOptions.UiScale = PlayerOptions.UiScales[i]; PlayerOptions.ApplyGraphics(); }, pages)
            .Hidden());
    }

    /// <summary>
    /// These setters only store the option. Unlike the video rows they call no Apply method, so an
    /// option that needs applying at once would have to do it in its own setter.
    /// </summary>
    static void Accessibility(UiNode p, SettingsPages pages)
    {
        p.RowsPage("Accessibility", c => c
            .OptionSwitch("Colour Blind", "COLOUR-BLIND COLOURS", () => PlayerOptions.ColourBlind, on => PlayerOptions.ColourBlind = on, pages)
            .OptionSwitch("Camera Shake", "CAMERA SHAKE", () => PlayerOptions.CameraShake, on => PlayerOptions.CameraShake = on, pages)
            .OptionSwitch("Motion Blur", "MOTION BLUR", () => PlayerOptions.MotionBlur, on => PlayerOptions.MotionBlur = on, pages)
            .FieldOfViewRow(pages)
            .OptionSwitch("Hold Accelerate", "AUTO ACCELERATE", () => PlayerOptions.HoldToAccelerate, on => PlayerOptions.HoldToAccelerate = on, pages)
            .OptionSwitch("Large HUD Text", "LARGER HUD TEXT", () => PlayerOptions.LargeHudText, on => PlayerOptions.LargeHudText = on, pages)
            .Hidden());
    }

    /// <summary>
    /// The page is called "States" in the panel's terms and GAME on its tab; the lookup at the end
    /// depends on the former.
    /// </summary>
    static void Game(UiNode p, SettingPanel panel, SettingsPages pages)
    {
        p.RowsPage("States", c => c
            .Do(c2 => TrafficRow(c2, panel, pages))
            .ChoiceRow("Touch", "TOUCH BUTTONS", new[] { "AUTO", "ALWAYS" }, () => PlayerPrefs.GetInt(Shell.PrefKeys.AlwaysShowTouchControls, 0) == 1 ? 1 : 0,
                panel.TouchControls, pages, keep: b => { panel.touchAuto = b[0]; panel.touchAlways = b[1]; })
            .Text("AUTO puts the on-screen driving buttons away while a keyboard or pad drives; a click brings them back.",
                UiAnchor.Center, new Vector2(ShellUi.RowWidth, 34), null, 22, ShellTheme.Muted, name: "Touch Hint")
            .OptionSwitch("Automatic Gearbox", "AUTOMATIC GEARS", () => PlayerOptions.AutomaticGearbox, on =>
            {
                // The option is stored first, and then a car already in the scene is switched too.
                // Without a tagged car or a gearbox on it, as can happen outside a level, only the
                // stored option changes.
                PlayerOptions.AutomaticGearbox = on;
                if (GameObject.FindWithTag("Car")?.GetComponent<Engine.Vehicles.Gearbox>() is { } gearbox) gearbox.automatic = on;
            }, pages)
            .OptionSwitch("Ghost", "GHOST CAR", () => Replay.GhostSetting.On, on => Replay.GhostSetting.On = on, pages)
            .Text("Stuntfield " + Application.version + " - progress is saved as you play.", UiAnchor.Bottom, new Vector2(760, 40), new Vector2(0, 20), 24, ShellTheme.Muted, name: "Version")
            .Hidden());
        panel.statesPanel = Page(p, "States");
    }

    /// <summary>
    /// Reads the side from the slider and marks the matching button, for switches whose state the
    /// panel keeps in the slider itself. It does nothing while the panel has no slider.
    /// </summary>
    static void SwitchMarks(Slider? slider, Button? off, Button? on)
    {
        if (slider == null) return;
        bool isOn = MathF.Round(slider.value) == 1f;
        SettingsPages.Mark(on, isOn);
        SettingsPages.Mark(off, !isOn);
    }

    /// <summary>The city traffic switch, drawn as every other switch; a setting never made shows as off, the way the
    /// city plays without one, and is stored only once the player chooses.</summary>
    static void TrafficRow(UiNode c, SettingPanel panel, SettingsPages pages)
    {
        Slider? slider = null; Image? handle = null;
        // The side is passed as an explicit 1 or 0, and the refresh then redraws the row from the
        // stored setting.
        c.SwitchRow("Traffic", "CITY TRAFFIC", "OFF", "ON", (s, h) => { slider = s; handle = h; },
            (off, on) => { panel.trafficOff = off; panel.trafficOn = on; }, () => { panel.Traffic(MathF.Round(slider!.value) == 1f ? 1 : 0); pages.Refresh(); });
        pages.refreshers.Add(() =>
        {
            bool on = PlayerPrefs.HasKey(Shell.PrefKeys.TrafficState) && PlayerPrefs.GetInt(Shell.PrefKeys.TrafficState, 0) == 1;
            // Must not notify: the change callback calls panel.Traffic, so merely showing the row
            // could store a choice the player never made.
            slider!.SetValueWithoutNotify(on ? 1f : 0f);
            handle!.color = on ? ShellTheme.Good : ShellTheme.Bad;
            SettingsPages.Mark(panel.trafficOn, on);
            SettingsPages.Mark(panel.trafficOff, !on);
        });
    }
}
