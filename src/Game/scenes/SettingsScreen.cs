using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Settings;

namespace Stuntfield.Scenes;

/// <summary>The settings panel's screen: three tabs (sound and display, controls, game) with every switch and
/// slider bound to its <see cref="SettingPanel"/>. Used by the menu and, later, the pause panel of the levels.</summary>
public static class SettingsScreen
{
    public static void Build(UiNode page, SettingPanel panel, Action close, Action? soundChanged = null)
    {
        page.Image("Backdrop", UiAnchor.Stretch, null, null, ShellUi.Backdrop)
            .Panel("Panel", UiAnchor.Center, new Vector2(1000, 590), new Vector2(0, -44), content: p =>
            {
                Tabs(p, panel);
                SoundAndDisplay(p, panel, soundChanged);
                Controls(p, panel);
                Game(p, panel);
                p.Button("DONE", () => { panel.AudioSetter(); close(); }, UiAnchor.Bottom, new Vector2(260, 72), new Vector2(0, 22), ButtonStyle.Primary, name: "Settings Done");
            });
    }

    static void Tabs(UiNode p, SettingPanel panel)
    {
        p.Text("SETTINGS", UiAnchor.TopLeft, new Vector2(260, 64), new Vector2(34, -22), 52, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Heading")
            .Row("Tabs", UiAnchor.TopRight, new Vector2(700, 70), new Vector2(-24, -20), 12, TextAnchor.MiddleRight, content: row => row
                .Button("SOUND & DISPLAY", null, size: new Vector2(260, 64), style: ButtonStyle.Dark, name: "Sound Display Tab", fontSize: 28, with: b => panel.soundDisplay = b)
                .Button("CONTROLS", null, size: new Vector2(200, 64), style: ButtonStyle.Dark, name: "Controls Tab", fontSize: 28, with: b => panel.controlButton = b)
                .Button("GAME", null, size: new Vector2(200, 64), style: ButtonStyle.Dark, name: "Game Tab", fontSize: 28, with: b => panel.statesButton = b));
        // The states page stays up under the other two tabs unless the tab buttons also put it away.
        panel.soundDisplay!.onClick.AddListener(ShellUi.Clicked(() => { panel.SoundDisplayyPanel(); panel.statesPanel?.SetActive(false); }));
        panel.controlButton!.onClick.AddListener(ShellUi.Clicked(() => { panel.ControlPanel(); panel.statesPanel?.SetActive(false); }));
        panel.statesButton!.onClick.AddListener(ShellUi.Clicked(panel.StatesPanel));
        panel.soundDisplay.targetGraphic!.color = SettingPanel.TabSelected;
        panel.controlButton.targetGraphic!.color = SettingPanel.TabUnselected;
        panel.statesButton.targetGraphic!.color = SettingPanel.TabUnselected;
    }

    static void SoundAndDisplay(UiNode p, SettingPanel panel, Action? soundChanged)
    {
        p.Column("Sound Display", UiAnchor.Stretch, new Vector2(-80, -230), new Vector2(0, -8), 10, content: c => c
            .Box("Music Row", UiAnchor.Center, new Vector2(760, 56), content: row => row
                .Text("MUSIC", UiAnchor.Left, new Vector2(240, 56), null, 30, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Label")
                .Slider("Music", 0f, 1f, 0.7f, _ => panel.MusicVolume(), UiAnchor.Left, new Vector2(520, 44), new Vector2(240, 0), with: s => panel.music = s))
            .Box("Volume Row", UiAnchor.Center, new Vector2(760, 56), content: row => row
                .Text("VOLUME", UiAnchor.Left, new Vector2(240, 56), null, 30, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Label")
                .Slider("Volume", 0f, 1f, 1f, _ => panel.SoundVolume(), UiAnchor.Left, new Vector2(520, 44), new Vector2(240, 0), with: s => panel.sound = s))
            .SwitchRow("Quality", "GRAPHICS", "LOW", "HIGH", (s, h) => { panel.qualitySlider = s; panel.qualitySliderHandle = h; },
                (off, on) => { panel.lowSetting = off; panel.highSetting = on; }, panel.qualiySetting_)
            .SwitchRow("Shadows", "SHADOWS", "OFF", "ON", (s, h) => { panel.shadowSlider = s; panel.shadowSliderHandle = h; },
                (off, on) => { panel.shadowOff = off; panel.shadowOn = on; }, panel.ShadowSetter)
            .SwitchRow("Sound", "SOUND", "OFF", "ON", (s, h) => { panel.soundSlider = s; panel.soundSliderHandle = h; },
                (off, on) => { panel.soundOFF = off; panel.soundON = on; }, () => { panel.Sound(); soundChanged?.Invoke(); },
                offIcon: panel.offImage_, onIcon: panel.onImage_),
            with: g => panel.soundDisplayPanel = g.gameObject);
    }

    static void Controls(UiNode p, SettingPanel panel)
    {
        p.Box("Control", UiAnchor.Stretch, new Vector2(-80, -230), new Vector2(0, -8), content: c => c
            .Text("DRIVING CONTROLS", UiAnchor.Top, new Vector2(700, 44), new Vector2(0, 0), 32, ShellTheme.Muted, TextAnchor.MiddleCenter, UiFonts.Title, "Heading")
            .Row("Schemes", UiAnchor.Top, new Vector2(800, 150), new Vector2(0, -56), 24, content: row =>
            {
                foreach (var (scheme, label) in new[] { ("Tilt", "TILT"), ("Button", "BUTTONS"), ("Steer", "WHEEL") })
                {
                    string s = scheme;
                    row.Button(label, ShellUi.Clicked(() => panel.SetControlsMode(s)), size: new Vector2(220, 140), style: ButtonStyle.Primary, name: scheme, with: b =>
                    {
                        if (s == "Tilt") panel.tiltCtrl = b; else if (s == "Button") panel.buttonCtrl = b; else panel.steerCtrl = b;
                    });
                }
            })
            .SwitchRow("Flip", "FLIP CONTROL", "OFF", "ON", (s, h) => { panel.flipSlider = s; panel.flipSliderHandle = h; },
                (off, on) => { panel.flipControlOff = off; panel.flipControlOn = on; }, panel.FlipControl, anchor: UiAnchor.Bottom, pos: new Vector2(0, 20))
            .Hidden());
        panel.control = p.gameObject.transform.Find("Control")!.gameObject;
    }

    static void Game(UiNode p, SettingPanel panel)
    {
        p.Box("States", UiAnchor.Stretch, new Vector2(-80, -230), new Vector2(0, -8), content: c => c
            .Box("Traffic Row", UiAnchor.Top, new Vector2(760, 64), new Vector2(0, -20), content: row => row
                .Text("CITY TRAFFIC", UiAnchor.Left, new Vector2(240, 64), null, 30, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Label")
                .Button("OFF", ShellUi.Clicked(() => panel.Traffic(0)), UiAnchor.Left, new Vector2(130, 52), new Vector2(250, 0), ButtonStyle.Dark, name: "Traffic OFF", fontSize: 28,
                    with: b => { panel.trafficOff = b; ShellUi.Highlight(b); })
                .Button("ON", ShellUi.Clicked(() => panel.Traffic(1)), UiAnchor.Left, new Vector2(130, 52), new Vector2(400, 0), ButtonStyle.Dark, name: "Traffic ON", fontSize: 28,
                    with: b => { panel.trafficOn = b; ShellUi.Highlight(b); }))
            .Box("Touch Row", UiAnchor.Top, new Vector2(760, 64), new Vector2(0, -100), content: row => row
                .Text("TOUCH BUTTONS", UiAnchor.Left, new Vector2(240, 64), null, 30, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Label")
                .Button("AUTO", ShellUi.Clicked(() => panel.TouchControls(0)), UiAnchor.Left, new Vector2(130, 52), new Vector2(250, 0), ButtonStyle.Dark, name: "Touch AUTO", fontSize: 28,
                    with: b => { panel.touchAuto = b; ShellUi.Highlight(b); })
                .Button("ALWAYS", ShellUi.Clicked(() => panel.TouchControls(1)), UiAnchor.Left, new Vector2(130, 52), new Vector2(400, 0), ButtonStyle.Dark, name: "Touch ALWAYS", fontSize: 28,
                    with: b => { panel.touchAlways = b; ShellUi.Highlight(b); }))
            .Text("AUTO puts the on-screen driving buttons away while a keyboard or pad drives; a click brings them back.",
                UiAnchor.Top, new Vector2(760, 34), new Vector2(0, -166), 22, ShellTheme.Muted, name: "Touch Hint")
            .Text("Stuntfield " + Application.version + " - progress is saved as you play.", UiAnchor.Bottom, new Vector2(760, 40), new Vector2(0, 20), 24, ShellTheme.Muted, name: "Version")
            .Hidden());
        panel.statesPanel = p.gameObject.transform.Find("States")!.gameObject;
    }
}
