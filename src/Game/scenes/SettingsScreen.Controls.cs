/*
 * Builds the controls page as two boxes side by side and leaves it hidden until its tab is chosen.
 * The bindings table creates a ControlsScreen and gives it each button and text it has to update;
 * clicks go back to that component. The on-screen part works the same way with the SettingPanel,
 * which receives the scheme buttons and the flip switch. References are handed over in with
 * callbacks while the nodes are being built.
 */
using System.Numerics;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Settings;

namespace Stuntfield.Scenes;

/// <summary>The controls page: the keyboard and gamepad bindings on the left, the phone's on-screen schemes on the
/// right under their own heading.</summary>
public static partial class SettingsScreen
{
    /// <summary>
    /// Slot 0 starts at 136 and slot 1 at 136 + 96 = 232, ending at 322, inside the column step of
    /// 356. A third slot would end at 418 and run into the next column.
    /// </summary>
    const float BindingRow = 42f, BindingLabel = 136f, BindingButton = 90f, BindingColumn = 356f;

    /// <summary>
    /// Has to run before Tabs, which reads panel.control when it collects the pages.
    /// </summary>
    static void Controls(UiNode p, SettingPanel panel, SettingsPages pages)
    {
        p.Box("Control", UiAnchor.Stretch, PageInset, PageOffset, content: c =>
        {
            c.Box("Bindings", UiAnchor.Left, new Vector2(690, 394), new Vector2(0, 0), content: BindingsTable);
            c.Box("On Screen", UiAnchor.Right, new Vector2(330, 394), new Vector2(0, 0), content: o => OnScreen(o, panel));
            c.Hidden();
        });
        // Page finds the box by its name, so this string and the one given to Box must stay the
        // same.
        panel.control = Page(p, "Control");
    }

    static void BindingsTable(UiNode b)
    {
        var screen = b.gameObject.AddComponent<ControlsScreen>();
        b.Button("KEYBOARD", ShellUi.Clicked(() => screen.ShowView(false)), UiAnchor.TopLeft, new Vector2(160, 46), new Vector2(0, 0), ButtonStyle.Dark,
                name: "Keyboard Bindings", fontSize: 24, with: x => { screen.keyboardView = x; ShellUi.Highlight(x); })
            .Button("GAMEPAD", ShellUi.Clicked(() => screen.ShowView(true)), UiAnchor.TopLeft, new Vector2(160, 46), new Vector2(172, 0), ButtonStyle.Dark,
                name: "Gamepad Bindings", fontSize: 24, with: x => { screen.gamepadView = x; ShellUi.Highlight(x); })
            .Text("IN USE: KEYBOARD", UiAnchor.TopRight, new Vector2(330, 46), new Vector2(-4, 0), 24, ShellTheme.Accent, TextAnchor.MiddleRight, UiFonts.Title,
                "Device In Use", t => screen.device = t);
        var actions = Stuntfield.Controls.Bindings.Actions;
        // Rounded up, so an odd count puts the extra action in the first column: 13 actions give 7
        // and 6.
        int perColumn = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            // Whole-number division picks the column and the remainder picks the row. With 7 per
            // column, action 9 is column 1, row 2, at (356, -140). Seven rows are the limit: the
            // seventh ends 346 below the top, and the message line starts at 348.
            var origin = new Vector2(i / perColumn * BindingColumn, -56 - i % perColumn * BindingRow);
            b.Text(Stuntfield.Controls.Bindings.Label(action), UiAnchor.TopLeft, new Vector2(BindingLabel, 38), origin, 22, Color.white, TextAnchor.MiddleLeft, UiFonts.Title,
                action + " Label", t => { t.resizeTextForBestFit = true; t.resizeTextMaxSize = 22; t.resizeTextMinSize = 14; });
            for (int s = 0; s < Stuntfield.Controls.Bindings.Slots; s++)
            {
                // A copy for each pass, because the click handler would otherwise share the loop
                // variable and see its final value.
                int slot = s;
                b.Button("-", ShellUi.Clicked(() => screen.BeginCapture(action, slot)), UiAnchor.TopLeft, new Vector2(BindingButton, 38),
                    origin + new Vector2(BindingLabel + slot * (BindingButton + 6), 0), ButtonStyle.Dark, name: $"{action} {slot + 1}", fontSize: 20, with: x =>
                    {
                        // Indexed by the action's enum value and not by its place in the list, so
                        // the table's order can change without mixing up the slots.
                        screen.slots[(int)action, slot] = x;
                        screen.slotLabels[(int)action, slot] = x.transform.Find("Label")?.GetComponent<Text>();
                    });
            }
        }
        // RESET TO DEFAULTS and CLEAR take the same place, so only one of them may be active at a
        // time; CLEAR starts inactive.
        b.Text("", UiAnchor.BottomLeft, new Vector2(470, 46), new Vector2(0, 0), 22, ControlsScreen.MessageColour, TextAnchor.MiddleLeft, name: "Controls Message",
                with: t => screen.message = t)
            .Button("RESET TO DEFAULTS", ShellUi.Clicked(screen.ResetDefaults), UiAnchor.BottomRight, new Vector2(210, 46), new Vector2(0, 0), ButtonStyle.Dark,
                name: "Reset Controls", fontSize: 22, with: x => screen.resetButton = x)
            .Button("CLEAR", ShellUi.Clicked(screen.ClearSlot), UiAnchor.BottomRight, new Vector2(210, 46), new Vector2(0, 0), ButtonStyle.Dark,
                name: "Clear Binding", fontSize: 22, with: x => { screen.clearButton = x; x.gameObject.SetActive(false); });
    }

    /// <summary>The phone's three schemes and the flip-control switch, as the panel has always had them.</summary>
    static void OnScreen(UiNode o, SettingPanel panel)
    {
        o.Image("Divider", UiAnchor.StretchLeft, new Vector2(2, -20), null, new Color(1f, 1f, 1f, 0.15f))
            .Text("ON-SCREEN CONTROLS", UiAnchor.Top, new Vector2(310, 44), new Vector2(10, 0), 28, ShellTheme.Muted, TextAnchor.MiddleCenter, UiFonts.Title, "Heading")
            .Row("Schemes", UiAnchor.Top, new Vector2(310, 110), new Vector2(10, -56), 10, content: row =>
            {
                // The first string is what SetControlsMode receives and also the button's name;
                // the second is only the caption. "Steer" is shown as WHEEL.
                foreach (var (scheme, label) in new[] { ("Tilt", "TILT"), ("Button", "BUTTONS"), ("Steer", "WHEEL") })
                {
                    string s = scheme;
                    row.Button(label, ShellUi.Clicked(() => panel.SetControlsMode(s)), size: new Vector2(96, 100), style: ButtonStyle.Primary, name: scheme, fontSize: 24, with: b =>
                    {
                        // The last branch takes whatever is neither Tilt nor Button, so a fourth
                        // scheme needs a branch of its own or it would replace steerCtrl.
                        if (s == "Tilt") panel.tiltCtrl = b; else if (s == "Button") panel.buttonCtrl = b; else panel.steerCtrl = b;
                    });
                }
            })
            .Text("FLIP CONTROL", UiAnchor.Top, new Vector2(310, 40), new Vector2(10, -186), 26, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Flip Label")
            .Box("Flip", UiAnchor.Top, new Vector2(310, 56), new Vector2(10, -232), content: row =>
            {
                // Filled by the with callbacks as the chain below runs, which is why the lines
                // after it can use them without a null check.
                Button? off = null, on = null; Slider? slider = null;
                row.Button("OFF", null, UiAnchor.Left, new Vector2(96, 50), new Vector2(0, 0), ButtonStyle.Dark, name: "Flip OFF", fontSize: 26, with: b => off = b)
                    .Slider("Flip Switch", 0f, 1f, 1f, _ => panel.FlipControl(), UiAnchor.Center, new Vector2(96, 44), null, wholeNumbers: true, with: s => slider = s)
                    .Button("ON", null, UiAnchor.Right, new Vector2(96, 50), new Vector2(0, 0), ButtonStyle.Dark, name: "Flip ON", fontSize: 26, with: b => on = b);
                // The two buttons only move the slider, and its change callback calls
                // panel.FlipControl, so a click and a drag take the same route. They are wired
                // here because the slider does not exist yet when OFF is built.
                off!.onClick.AddListener(ShellUi.Clicked(() => slider!.value = 0f));
                on!.onClick.AddListener(ShellUi.Clicked(() => slider!.value = 1f));
                ShellUi.Highlight(off); ShellUi.Highlight(on);
                panel.flipSlider = slider; panel.flipSliderHandle = slider!.handleRect!.GetComponent<Image>();
                panel.flipControlOff = off; panel.flipControlOn = on;
            })
            .Text("For a touch screen; keys and pads use the bindings.", UiAnchor.Bottom, new Vector2(300, 60), new Vector2(10, 10), 20, ShellTheme.Muted, name: "On Screen Note");
    }
}
