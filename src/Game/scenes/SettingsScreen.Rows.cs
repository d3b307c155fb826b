/*
 * Holds the building blocks for settings rows: a label, a row of choices, an on/off switch, a
 * plain slider and the field of view slider. Each is an extension method on the page's node and
 * returns a node, so that a page can be written as one chain. The choice, switch and field of view
 * rows take their state from a getter or an option and redraw through a local Show, which also
 * goes into pages.refreshers. SliderRow has no Show; its caller keeps the slider and looks after
 * its value.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Settings;

namespace Stuntfield.Scenes;

/// <summary>The settings rows: every one a label and then its controls at the same places (see
/// <see cref="ShellUi.RowWidth"/>), the chosen choice marked.</summary>
public static partial class SettingsScreen
{
    static UiNode RowLabel(this UiNode row, string label) =>
        row.Text(label, UiAnchor.Left, new Vector2(ShellUi.RowLabelWidth, ShellUi.RowHeight), null, 30, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Label",
            t => { t.resizeTextForBestFit = true; t.resizeTextMaxSize = 30; t.resizeTextMinSize = 18; });

    /// <summary>A row of choices (buttons named "<paramref name="name"/> CHOICE"); the chosen one carries the mark.</summary>
    static UiNode ChoiceRow(this UiNode c, string name, string label, string[] choices, Func<int> current, Action<int> choose,
        SettingsPages pages, Action<UiNode>? extra = null, Action<Button[]>? keep = null)
    {
        // Each button's with callback fills its own place, so the array is complete once the box
        // is built and keep can receive it.
        var buttons = new Button[choices.Length];
        c.Box(name + " Row", UiAnchor.Center, new Vector2(ShellUi.RowWidth, ShellUi.RowHeight), content: row =>
        {
            row.RowLabel(label);
            for (int i = 0; i < choices.Length; i++)
            {
                // Copied for each pass, since both closures below run with the index after the
                // loop has moved on or ended.
                int index = i;
                // The choice is stored first and the marks are then read back through current, so
                // the row shows what was really kept.
                row.Button(choices[i], ShellUi.Clicked(() => { choose(index); Show(); }), UiAnchor.Left, ShellUi.RowControl,
                    new Vector2(ShellUi.RowFirst + i * ShellUi.RowStep, 0), ButtonStyle.Dark, name: name + " " + choices[i], fontSize: 26,
                    with: b => { buttons[index] = b; ShellUi.Highlight(b); });
            }
            extra?.Invoke(row);
        });
        keep?.Invoke(buttons);
        void Show()
        {
            // An index outside the array marks nothing: a getter that returns -1 for an unlisted
            // value leaves each choice plain.
            int chosen = current();
            for (int i = 0; i < buttons.Length; i++) SettingsPages.Mark(buttons[i], i == chosen);
        }
        pages.refreshers.Add(Show);
        return c;
    }

    /// <summary>An on/off option of the player's as the panel's switches are drawn: OFF, the switch, ON.</summary>
    static UiNode OptionSwitch(this UiNode c, string name, string label, Func<bool> get, Action<bool> set, SettingsPages pages)
    {
        Slider? slider = null; Image? handle = null; Button? offButton = null, onButton = null;
        // Rounding turns the slider's position into a clear side: 0.6 counts as on, 0.4 as off,
        // and exactly 0.5 rounds to the even 0, so off.
        c.SwitchRow(name, label, "OFF", "ON", (s, h) => { slider = s; handle = h; }, (off, on) => { offButton = off; onButton = on; },
            () => { set(MathF.Round(slider!.value) == 1f); Show(); });
        void Show()
        {
            bool on = get();
            // Set without notifying, because a normal assignment could raise the change callback,
            // which writes the option and calls Show again.
            slider!.SetValueWithoutNotify(on ? 1f : 0f);
            handle!.color = on ? ShellTheme.Good : ShellTheme.Bad;
            SettingsPages.Mark(onButton, on);
            SettingsPages.Mark(offButton, !on);
        }
        pages.refreshers.Add(Show);
        return c;
    }

    /// <summary>
    /// The width of two steps plus one control makes the slider cover the places of three choice
    /// buttons, so its right end lines up with the third.
    /// </summary>
    static UiNode SliderRow(this UiNode c, string name, string label, float min, float max, float value, Action<float> changed, Action<Slider> keep) =>
        c.Box(name + " Row", UiAnchor.Center, new Vector2(ShellUi.RowWidth, ShellUi.RowHeight), content: row => row
            .RowLabel(label)
            .Slider(name, min, max, value, changed, UiAnchor.Left, new Vector2(2 * ShellUi.RowStep + ShellUi.RowControl.X, 44), new Vector2(ShellUi.RowFirst, 0), with: keep));

    static UiNode FieldOfViewRow(this UiNode c, SettingsPages pages)
    {
        Slider? slider = null; Text? readout = null;
        c.Box("Field Of View Row", UiAnchor.Center, new Vector2(ShellUi.RowWidth, ShellUi.RowHeight), content: row => row
            .RowLabel("FIELD OF VIEW")
            .Slider("Field Of View", PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView, PlayerOptions.DefaultFieldOfView,
                v => { PlayerOptions.FieldOfView = v; Show(); }, UiAnchor.Left, new Vector2(2 * ShellUi.RowStep + ShellUi.RowControl.X, 44),
                new Vector2(ShellUi.RowFirst, 0), wholeNumbers: true, with: s => slider = s)
            .Text("60°", UiAnchor.Left, ShellUi.RowControl, new Vector2(ShellUi.RowFirst + 3 * ShellUi.RowStep, 0), 30, Color.white, TextAnchor.MiddleCenter,
                UiFonts.Title, "Field Of View Value", t => readout = t));
        void Show()
        {
            // Read back from the option and not taken from the slider, so the handle and the
            // readout both follow the stored value. The 60° given at build time lasts only until
            // the first Show.
            float fov = PlayerOptions.FieldOfView;
            slider!.SetValueWithoutNotify(fov);
            readout!.text = fov.ToString("0", CultureInfo.InvariantCulture) + "°";
        }
        pages.refreshers.Add(Show);
        return c;
    }
}
