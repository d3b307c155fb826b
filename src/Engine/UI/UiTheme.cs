/*
 * Supplies the default look of the game's screens as plain mutable fields, so a screen can alter
 * one theme object without affecting another. Button pairs a face colour with a readable label
 * colour, and ButtonColors gives the tints for the hover, pressed and disabled states. Both read
 * or build their values on every call, so a changed colour shows up in the next call but not in
 * pairs already handed out.
 */
namespace Stuntfield.Engine.UI;

/// <summary>Kinds of button the builder styles from the theme.</summary>
public enum ButtonStyle { Primary, Secondary, Success, Danger, Dark, Ghost }

/// <summary>The colours, fonts and sizes of the game's screens, used by <see cref="Ui"/>.</summary>
public sealed class UiTheme
{
    public Color overlay = new(0.04f, 0.06f, 0.12f, 0.55f);
    public Color panel = new(0.09f, 0.12f, 0.22f, 0.94f);
    public Color panelBorder = new(1f, 1f, 1f, 0.10f);
    public Color card = new(0.15f, 0.19f, 0.32f, 1f);
    /// <summary>
    /// FromBytes takes components of 0..255, while the constructor calls around it take fractions
    /// of 0..1.
    /// </summary>
    public Color primary = Color.FromBytes(255, 176, 32);
    public Color secondary = Color.FromBytes(46, 134, 255);
    public Color success = Color.FromBytes(52, 199, 89);
    public Color danger = Color.FromBytes(240, 68, 56);
    public Color dark = new(0.08f, 0.10f, 0.18f, 0.85f);
    public Color text = Color.white;
    public Color mutedText = new(0.75f, 0.80f, 0.92f);
    /// <summary>
    /// Button pairs this with the Primary face; the other styles use the text colour, so a darker
    /// primary needs a lighter label here.
    /// </summary>
    public Color darkText = Color.FromBytes(28, 24, 36);
    public Color coin = Color.FromBytes(255, 206, 60);
    public Color gem = Color.FromBytes(90, 220, 255);
    public Color track = new(1f, 1f, 1f, 0.16f);

    public string titleFont = UiFonts.Title;
    public string bodyFont = UiFonts.Body;
    public string buttonFont = UiFonts.Title;
    public int titleSize = 72, headingSize = 40, bodySize = 26, buttonTextSize = 36;
    public float panelRadius = 22f, buttonRadius = 18f;
    /// <summary>
    /// Created per theme, so resizing the controls of one theme leaves the others alone.
    /// </summary>
    public ControlSizes sizes = new();

    public sealed class ControlSizes
    {
        public float buttonWidth = 280f, buttonHeight = 76f, sliderHeight = 44f, toggleSize = 44f;
    }

    /// <summary>Face colour and label colour of a button style.</summary>
    public (Color face, Color label) Button(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (primary, darkText),
        ButtonStyle.Secondary => (secondary, text),
        ButtonStyle.Success => (success, text),
        ButtonStyle.Danger => (danger, text),
        ButtonStyle.Dark => (dark, text),
        _ => (Color.clear, text),
    };

    /// <summary>Hover brightens, a press darkens, disabled greys out.</summary>
    public ColorBlock ButtonColors => ColorBlock.defaultColorBlock with
    {
        highlightedColor = new Color(1.12f, 1.12f, 1.12f),
        pressedColor = new Color(0.80f, 0.80f, 0.80f),
        disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.6f),
    };
}
