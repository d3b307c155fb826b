/*
 * Fills one canvas with sample controls in a single fluent chain, where each container takes a
 * callback that adds its children. The controls' handlers all report the same way: they write a
 * short message into the text at the bottom, reached through a local variable they share.
 * Balances, level, progress and timer are literals, so nothing here reads or changes a player's
 * data.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Scenes.Labs;

/// <summary>A tool scene showing every control of the UI toolkit in the game's theme ("ui-lab").</summary>
public static class UiLabScene
{
    /// <summary>
    /// The handlers use status with a null-forgiving mark, which holds only if none of them runs
    /// before the last call of the chain has created that text. Keep the status text's assignment
    /// if the chain is rearranged.
    /// </summary>
    public static void Build()
    {
        var theme = Ui.Theme;
        // One circle texture serves the coin, the gem, the timer's track and its hole; each image
        // passes its own colour.
        var coin = UiTexture.Circle(64);
        // Declared before the chain because the lambdas capture the variable, not its value, and
        // so see the text assigned at the end.
        Text? status = null;

        // Sizes are worked out by hand. In the 190-wide coin panel the icon ends at 8 + 40 = 48,
        // and the text, 64 narrower and moved 24 right, runs from 56 to 182. The two lower buttons
        // fill their row exactly: 212 + 16 + 212 = 440. The music value is formatted with the
        // invariant culture, so it reads 0.70 in any locale.
        Ui.Canvas("Canvas")
            .Background(Color.white, UiTexture.VerticalGradient(Color.FromBytes(38, 92, 178), Color.FromBytes(14, 22, 52)))
            .Panel("Top Bar", UiAnchor.StretchTop, new Vector2(0, 96), color: new Color(0.05f, 0.07f, 0.14f, 0.75f), radius: 0f, content: bar => bar
                .Button("", null, UiAnchor.Left, new Vector2(72, 72), new Vector2(16, 0), ButtonStyle.Dark, name: "Back",
                    with: b => b.onClick.AddListener(() => status!.text = "Back pressed"))
                .Text("‹", UiAnchor.Left, new Vector2(72, 72), new Vector2(16, 4), 64, theme.text, font: UiFonts.Bold, name: "Back Arrow")
                .Title("UI LAB", top: 4, fontSize: 64)
                .Row("Balances", UiAnchor.Right, new Vector2(420, 64), new Vector2(-20, 0), spacing: 14, align: TextAnchor.MiddleRight, content: row => row
                    .Panel("Coins", size: new Vector2(190, 56), color: theme.dark, radius: 28, content: p => p
                        .Image("Coin Icon", UiAnchor.Left, new Vector2(40, 40), new Vector2(8, 0), theme.coin, coin)
                        .Text("12,500", UiAnchor.Stretch, new Vector2(-64, 0), new Vector2(24, 0), 30, theme.text, TextAnchor.MiddleCenter, UiFonts.Bold, "Coins Text"))
                    .Panel("Gems", size: new Vector2(150, 56), color: theme.dark, radius: 28, content: p => p
                        .Image("Gem Icon", UiAnchor.Left, new Vector2(40, 40), new Vector2(8, 0), theme.gem, coin)
                        .Text("340", UiAnchor.Stretch, new Vector2(-64, 0), new Vector2(24, 0), 30, theme.text, TextAnchor.MiddleCenter, UiFonts.Bold, "Gems Text"))))
            .Panel("Settings", UiAnchor.Left, new Vector2(560, 500), new Vector2(60, -40), content: p => p
                .Heading("SETTINGS", pos: new Vector2(0, -20))
                .Column("Rows", UiAnchor.Stretch, new Vector2(-64, -110), new Vector2(0, -40), spacing: 22, content: c => c
                    .Text("Music volume", size: new Vector2(432, 30), color: theme.mutedText, align: TextAnchor.MiddleLeft)
                    .Slider("Music", 0f, 1f, 0.7f, v => status!.text = FormattableString.Invariant($"Music {v:0.00}"), size: new Vector2(432, 44))
                    .Text("Graphics quality", size: new Vector2(432, 30), color: theme.mutedText, align: TextAnchor.MiddleLeft)
                    .Slider("Quality", 0f, 2f, 2f, v => status!.text = $"Quality {v}", size: new Vector2(432, 44), wholeNumbers: true, fillColor: theme.secondary)
                    .Toggle("Sound effects", true, on => status!.text = on ? "Sound on" : "Sound off", size: new Vector2(432, 44))
                    .Toggle("Vibration", false, on => status!.text = on ? "Vibration on" : "Vibration off", size: new Vector2(432, 44))))
            .Panel("Play Card", UiAnchor.Right, new Vector2(540, 500), new Vector2(-60, -40), content: p => p
                .Heading("CAREER", pos: new Vector2(0, -20))
                .Text("Level 7 · Classic", UiAnchor.Top, new Vector2(480, 36), new Vector2(0, -78), color: theme.mutedText)
                .Bar("Progress", 0.62f, UiAnchor.Top, new Vector2(440, 18), new Vector2(0, -132))
                .Image("Timer Ring", UiAnchor.Top, new Vector2(96, 96), new Vector2(0, -168), theme.track, coin)
                .Image("Timer", UiAnchor.Top, new Vector2(96, 96), new Vector2(0, -168), theme.primary, with: i =>
                {
                    // The timer is built from stacked images of the same centre: the hole is 74
                    // across against 96 and sits (96 − 74) / 2 = 11 lower, leaving a band 11 wide.
                    // Change these sizes and offsets together.
                    i.type = ImageType.Filled;
                    i.fillMethod = FillMethod.Radial360;
                    i.fillOrigin = 2;
                    // 0.7 of a full turn is 252 degrees. It is not tied to the 42 shown in the
                    // middle.
                    i.fillAmount = 0.7f;
                })
                .Image("Timer Hole", UiAnchor.Top, new Vector2(74, 74), new Vector2(0, -179), theme.panel, coin)
                .Text("42", UiAnchor.Top, new Vector2(96, 96), new Vector2(0, -168), 40, theme.text, font: UiFonts.Title, name: "Timer Text")
                .Button("PLAY", () => status!.text = "Play pressed", UiAnchor.Bottom, new Vector2(440, 84), new Vector2(0, 126), ButtonStyle.Primary, fontSize: 46)
                .Row("Buttons", UiAnchor.Bottom, new Vector2(440, 76), new Vector2(0, 30), spacing: 16, content: row => row
                    .Button("GARAGE", () => status!.text = "Garage pressed", size: new Vector2(212, 72), style: ButtonStyle.Secondary)
                    .Button("LOCKED", null, size: new Vector2(212, 72), style: ButtonStyle.Success, with: b => b.interactable = false)))
            .Text("Hover, press and drag the controls", UiAnchor.Bottom, new Vector2(900, 48), new Vector2(0, 18), 28, theme.text, name: "Status",
                with: t => { status = t; t.outlineWidth = 1.5f; t.shadowOffset = Vector2.Zero; });
    }
}
