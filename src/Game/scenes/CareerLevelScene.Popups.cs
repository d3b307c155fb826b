/*
 * Builds the level's pop-ups and pause menu as hidden nodes on the interface canvas and connects
 * them to the game through Refs. Popups runs the builders in drawing order; except for the pause
 * menu they go through Card, which lays out scrim and card, hides the root, then calls back so the
 * builder can attach its component or store the root. Button handlers capture a local that this
 * callback fills, so they work although the component does not exist while the buttons are built.
 * Named finds controls by object name, which makes those names part of the wiring.
 */
using System.Numerics;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Hud;
using Stuntfield.LevelPlay;
using Stuntfield.Services.Ads;
using Stuntfield.Shell;
using Stuntfield.Settings;

namespace Stuntfield.Scenes;

public static partial class CareerLevelScene
{
    static readonly Color Scrim = new(0.02f, 0.03f, 0.08f, 0.72f);

    /// <summary>
    /// Refs must already hold the manager, HUD, input and vehicle menu, since the builders write
    /// into them. r.replay may come later, because the replay buttons read it when pressed.
    /// </summary>
    static void Popups(UiNode canvas, Refs r)
    {
        // Later siblings draw on top: a result covers the objective card.
        ObjectivePopup(canvas, r);
        LevelCompletePopup(canvas, r);
        ResultPopup(canvas, r, "Level Failed", "LEVEL FAILED", "You fell off the course.", p => r.manager.levelFailed_PopUp = p, why: true);
        ResultPopup(canvas, r, "Time Over", "TIME OVER", "The clock ran out before the finish.", p => r.manager.timeMode_PopUp = p);
        HelpPopup(canvas, r);
        PauseMenu(canvas, r);
    }

    /// <summary>A full-screen pop-up: a dark scrim and a centred card; built hidden.</summary>
    static void Card(UiNode canvas, string name, Vector2 size, Action<UiNode> content, Action<GameObject> with, Action<UiNode>? beside = null)
    {
        // The with callback gets the root once it is hidden and once content and beside have
        // filled it; callers depend on that to find their controls by name.
        canvas.Box(name, UiAnchor.Stretch, content: root =>
        {
            root.Image("Scrim", UiAnchor.Stretch, null, null, Scrim)
                .Panel("Card", UiAnchor.Center, size, content: content);
            beside?.Invoke(root);
        }, with: n => { n.gameObject.SetActive(false); with(n.gameObject); });
    }

    static void LevelCompletePopup(UiNode canvas, Refs r)
    {
        // Filled in by the callback below. The button handlers read it when pressed, so it may
        // still be null while they are being created.
        LevelComplete? popup = null;
        Card(canvas, "Level Complete", new Vector2(720, 560), c => c
            .Title("LEVEL COMPLETE", 30, 76, Ui.Theme.primary)
            .Text($"{r.mode.ToUpperInvariant()} · LEVEL {r.number}", UiAnchor.Top, new Vector2(600, 40), new Vector2(0, -124), 28, Ui.Theme.mutedText, font: UiFonts.Title, name: "Subtitle")
            .Text("", UiAnchor.Top, new Vector2(600, 40), new Vector2(0, -166), 32, Color.white, font: UiFonts.Title, name: "Place")
            .Text("", UiAnchor.Top, new Vector2(600, 40), new Vector2(0, -166), 32, Ui.Theme.coin, font: UiFonts.Title, name: "Drift Result")
            .Text("REWARD", UiAnchor.Center, new Vector2(600, 36), new Vector2(0, 48), 26, Ui.Theme.mutedText, font: UiFonts.Title, name: "Reward Label")
            .Text("2000", UiAnchor.Center, new Vector2(600, 90), new Vector2(0, -6), 88, Ui.Theme.coin, font: UiFonts.Title, name: "Reward")
            .Row("Buttons", UiAnchor.Bottom, new Vector2(680, 80), new Vector2(0, 104), 16, content: row => row
                .Button("HOME", () => popup?.GoToHome(), size: new Vector2(150, 72), style: ButtonStyle.Dark, name: "Home")
                .Button("RESTART", () => popup?.RestartLevel(), size: new Vector2(190, 72), style: ButtonStyle.Secondary, name: "Restart")
                .Button("NEXT", () => popup?.NextLevel(), size: new Vector2(190, 72), style: ButtonStyle.Success, name: "Next Level"))
            .Button("WATCH AD  ×2 COINS", () => r.hud.WatchAD_2X(), UiAnchor.Bottom, new Vector2(420, 64), new Vector2(0, 24), ButtonStyle.Primary, name: "Double Reward",
                with: WaitsForVideo)
            .Do(c => ReplayButton(c, r, () => r.manager.levelComplete_PopUp, UiAnchor.TopRight, new Vector2(128, 50), new Vector2(-14, -14))),
            go =>
            {
                popup = go.AddComponent<LevelComplete>();
                popup.fadeEffect_ = r.fade;
                popup.rewardText = Named<Text>(go, "Reward");
                // Place and Drift Result sit at the same spot and start empty; text in both at
                // once would overlap.
                popup.placeText = Named<Text>(go, "Place");
                popup.driftText = Named<Text>(go, "Drift Result");
                popup.nextLevel_Btn = Named<Button>(go, "Next Level");
                popup.cash2X_Btn = Named<Button>(go, "Double Reward");
                r.manager.levelComplete_PopUp = go;
                r.hud.levelComplete = popup;
                WireRunResult(popup, go);
                // The blocks are looked up by name under the root and an absent one is left out,
                // so the fit covers just what was built.
                var fit = go.AddComponent<FitSideBySide>();
                foreach (var block in new[] { "Card", "Promotion", "Run Result" })
                    if (go.transform.Find(block)?.GetComponent<RectTransform>() is { } rt) fit.blocks.Add(rt);
            },
            beside: root => root.Promotion("LevelComplete", UiAnchor.Left, new Vector2(16, 0), tall: true).Do(RunResultPanel));
    }

    /// <summary>The double-reward control shows at half strength and takes no press until a rewarded video is ready.</summary>
    static void WaitsForVideo(Button b)
    {
        var group = b.gameObject.AddComponent<CanvasGroup>();
        // The waiting state is set here so that the button starts faded and unpressable, before
        // VideoAdsButton has done any work. That component gets the same group, so it can lift the
        // state later.
        group.alpha = VideoAdsButton.WaitingAlpha;
        group.interactable = false;
        var poll = b.gameObject.AddComponent<VideoAdsButton>();
        poll.isGroup = true;
        poll.adsGroup = group;
        poll.label = b.transform.Find("Label")?.GetComponent<Text>();
    }

    /// <param name="why">The pop-up of a fall also offers the crash coach.</param>
    static void ResultPopup(UiNode canvas, Refs r, string name, string title, string message, Action<GameObject> assign, bool why = false)
    {
        LevelFailed? popup = null;
        // Passed on below as () => self and not as a value, because it is null until the callback
        // has run; a plain argument would stay null.
        GameObject? self = null;
        Card(canvas, name, new Vector2(680, 480), c => c
            .Title(title, 34, 76, Ui.Theme.danger)
            .Text(message, UiAnchor.Center, new Vector2(600, 60), new Vector2(0, 30), 30, Color.white, name: "Message")
            .Row("Replay Buttons", UiAnchor.Center, new Vector2(600, 64), new Vector2(0, -50), 20, content: row =>
            {
                ReplayButton(row, r, () => self);
                if (why) WhyButton(row, r, () => self, UiAnchor.Center, new Vector2(190, 64), Vector2.Zero);
            })
            .Row("Buttons", UiAnchor.Bottom, new Vector2(600, 80), new Vector2(0, 36), 20, content: row => row
                .Button("HOME", () => popup?.GoToHome(), size: new Vector2(200, 72), style: ButtonStyle.Dark, name: "Home")
                .Button("RETRY", () => popup?.RestartLevel(), size: new Vector2(240, 72), style: ButtonStyle.Success, name: "Restart")),
            go =>
            {
                self = go;
                popup = go.AddComponent<LevelFailed>();
                assign(go);
            });
    }

    static void ObjectivePopup(UiNode canvas, Refs r)
    {
        var goal = r.Goal;
        // GO! just calls AcceptMission. This builder does not hide the card on the press; it
        // leaves the root with the manager in objectivePopUp.
        Card(canvas, "Objective", new Vector2(680, 400), c => c
            .Title(goal.Title, 34, 70, Ui.Theme.primary)
            .Text(goal.Text, UiAnchor.Center, new Vector2(600, 60), new Vector2(0, 10), 30, Color.white, name: "Message")
            .Button("GO!", () => r.manager.AcceptMission(), UiAnchor.Bottom, new Vector2(260, 76), new Vector2(0, 36), ButtonStyle.Success, name: "Accept"),
            go => r.manager.objectivePopUp = go);
    }

    /// <summary>The help card: the level's goal, then the controls of the device the player drives with and a tab
    /// for each other device; the back key closes it like every pop-up of the list.</summary>
    internal static void HelpPopup(UiNode canvas, Refs r)
    {
        HelpPanel? panel = null;
        // Filled while the device buttons are built, then handed to the panel as the same list. It
        // pairs each device with its button's label, so the panel can mark the tab that is open.
        var tabs = new List<(ControlDevice, Text)>();
        var goal = r.Goal;
        // OK hides the pop-up by climbing two parents, from the button through the card to the
        // root, so it has to stay directly inside the card.
        Card(canvas, "Controls Help", new Vector2(760, 640), c => c
            .Title("HELP", 28, 60)
            .Text("GOAL: " + goal.Title, UiAnchor.Top, new Vector2(700, 34), new Vector2(0, -92), 26, Ui.Theme.primary, TextAnchor.MiddleCenter, UiFonts.Title, "Goal Title")
            .Text(goal.Text, UiAnchor.Top, new Vector2(700, 56), new Vector2(0, -128), 24, Color.white, TextAnchor.MiddleCenter, name: "Goal")
            .Row("Devices", UiAnchor.Top, new Vector2(700, 52), new Vector2(0, -196), 12, content: row =>
            {
                // The loop variable is new on each pass, so every handler keeps its own device.
                // The order here is the order of the tabs.
                foreach (var device in new[] { ControlDevice.Keyboard, ControlDevice.Gamepad, ControlDevice.Touch })
                    row.Button(ControlsGuide.Name(device), () => panel?.Show(device), size: new Vector2(200, 52), style: ButtonStyle.Dark,
                        name: "Help " + ControlsGuide.Name(device), fontSize: 22, with: b => tabs.Add((device, b.GetComponentInChildren<Text>()!)));
            })
            .Text("", UiAnchor.Top, new Vector2(700, 30), new Vector2(0, -256), 22, Ui.Theme.mutedText, TextAnchor.MiddleCenter, UiFonts.Title, "Device")
            // A keyboard sheet with the gear keys runs to thirteen lines: the text shrinks to stay inside its box.
            .Text("", UiAnchor.Center, new Vector2(680, 258), new Vector2(0, -88), 23, Color.white, TextAnchor.MiddleCenter, name: "Keys",
                with: t => { t.resizeTextForBestFit = true; t.resizeTextMaxSize = 23; t.resizeTextMinSize = 14; })
            .Button("OK", null, UiAnchor.Bottom, new Vector2(200, 64), new Vector2(0, 22), ButtonStyle.Primary, name: "Help OK",
                with: b => b.onClick.AddListener(() => b.transform.parent!.parent!.gameObject.SetActive(false))),
            go =>
            {
                panel = go.AddComponent<HelpPanel>();
                panel.goal = goal.Text;
                panel.goalText = Named<Text>(go, "Goal");
                panel.keysText = Named<Text>(go, "Keys");
                panel.deviceText = Named<Text>(go, "Device");
                // Follows whether a rescue exists at build time; one stored in r afterwards would
                // not change the help.
                panel.withReset = r.rescue != null;
                panel.tabs = tabs;
                panel.markedTab = Ui.Theme.primary;
                r.hud.AllPopUps.Add(go);
            });
    }

    internal static void PauseMenu(UiNode canvas, Refs r)
    {
        // The pause menu's replay button is built if r.clock is set at this moment; a clock
        // assigned later does not add one.
        PausePanel? pause = null;
        // Built without Card: two views, Pause Main and Pause Settings View, lie over one scrim
        // under the same root. The main panel is moved left by half of the achievements' width
        // plus 20, which makes room for them beside it.
        canvas.Box("Pause Panel", UiAnchor.Stretch, content: root => root
            .Image("Scrim", UiAnchor.Stretch, null, null, Scrim)
            .Panel("Pause Main", UiAnchor.Center, new Vector2(560, 700), new Vector2(-(AchievementsPauseCopy.Size.X + 20f) * 0.5f, 0), content: p => p
                .Title("PAUSED", 30, 76)
                .Column("Buttons", UiAnchor.Center, new Vector2(420, 440), new Vector2(0, -20), 16, content: col => col
                    .Button("RESUME", () => pause?.Resume(), size: new Vector2(380, 72), style: ButtonStyle.Success, name: "Resume")
                    .Button("RESTART", () => pause?.Restart(), size: new Vector2(380, 72), style: ButtonStyle.Secondary, name: "Pause Restart")
                    .Button("SETTINGS", () => pause?.SettingsButton_(), size: new Vector2(380, 72), style: ButtonStyle.Dark, name: "Pause Settings")
                    .Do(col => { if (r.clock != null) ReplayButton(col, r, () => pause?.gameObject, size: new Vector2(380, 72), name: "Pause Replay"); })
                    .Button("HOME", () => pause?.Home(), size: new Vector2(380, 72), style: ButtonStyle.Dark, name: "Pause Home")
                    .Button("ABORT MISSION", null, size: new Vector2(380, 72), style: ButtonStyle.Danger, name: "Abort Mission"))
                .Toggle("AUTOMATIC GEARBOX", true, null, UiAnchor.Bottom, new Vector2(380, 56), new Vector2(0, 24), "Auto Shift",
                    with: t => r.vehicleMenu.autoShiftToggle = t)
                .Do(main => AchievementsPauseCopy.Build(main)))
            .Box("Pause Settings View", UiAnchor.Stretch, content: s => PauseSettings(s, r)),
            with: n =>
            {
                var go = n.gameObject;
                pause = go.AddComponent<PausePanel>();
                pause.fadeEffect_ = r.fade;
                pause.hud_ = r.hud.HUD_;
                pause.canvasManager = r.hud;
                // The ! after these lookups means that renaming either view or the abort button,
                // without changing the name here, fails with a null reference while the menu is
                // built.
                pause.PausePanelBG = go.transform.Find("Pause Main")!.gameObject;
                pause.setingsPanel_ = go.transform.Find("Pause Settings View")!.gameObject;
                pause.abortMissionBtn_ = Named<Button>(go, "Abort Mission")!.gameObject;
                // Settings and abort are switched off on their own, so opening the root shows the
                // main view without them until something activates them.
                pause.setingsPanel_.SetActive(false);
                pause.abortMissionBtn_.SetActive(false);
                r.input.pausePanel = go;
                r.hud.setingPopUp = pause.setingsPanel_;
                // Despite the field's name this is the main pause view; the achievements are built
                // onto it, so they hide and show with it.
                r.hud.achievementPopUp = pause.PausePanelBG;
                go.SetActive(false);
            });
    }

    /// <summary>The settings view of the pause panel: the shell's settings screen; its scheme buttons also switch
    /// the running car at once.</summary>
    static void PauseSettings(UiNode s, Refs r)
    {
        var panel = s.gameObject.AddComponent<SettingPanel>();
        panel.isMainMenu = false;
        panel.onImage_ = ShellArt.Disc;
        panel.offImage_ = ShellArt.Ring;
        panel.handleColors = new[] { ShellTheme.Bad, ShellTheme.Good };
        // Build fills in the panel's scheme buttons, which are read just below, so it has to come
        // first. The back handler looks for PausePanel at the press, because PauseMenu adds that
        // component after this view is built.
        SettingsScreen.Build(s, panel, () => s.gameObject.GetComponentInParent<PausePanel>()?.SettingsBackBtn(), Audio.SoundVolumes.ApplyToLevel);
        var input = r.input;
        foreach (var (button, scheme) in new[] { (panel.tiltCtrl, MobileInput.Tilt), (panel.buttonCtrl, MobileInput.ButtonScheme), (panel.steerCtrl, MobileInput.Steer) })
            button?.onClick.AddListener(() => input.PausePanelControl(scheme));
        input.tiltCtrl = panel.tiltCtrl?.gameObject;
        input.buttonCtrl = panel.buttonCtrl?.gameObject;
        input.steerCtrl = panel.steerCtrl?.gameObject;
    }

    /// <summary>
    /// Returns the first match by exact object name and component type, or null. Names must be
    /// unique per type under one root: a second Text called Reward would be passed over, while
    /// Reward Label does not clash.
    /// </summary>
    static T? Named<T>(GameObject root, string name) where T : Component
    {
        // Passing true includes inactive objects, which matters because Card hides the root before
        // its callback does these lookups.
        foreach (var c in root.GetComponentsInChildren<T>(true))
            if (c.gameObject.name == name) return c;
        return null;
    }
}
