using System.Numerics;
using Stuntfield.Audio;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

/// <summary>Screen pieces the shell's scenes share: the top bar, balance pills, pop-ups, switches, the loading
/// screen template and the fade overlay.</summary>
public static class ShellUi
{
    public static readonly Color Backdrop = new(0.03f, 0.05f, 0.12f, 0.86f);
    public static readonly Color BarColour = new(0.05f, 0.08f, 0.18f, 0.82f);
    public static readonly Color Card = new(0.13f, 0.18f, 0.33f, 0.96f);
    public static readonly Color LockedCard = new(0.22f, 0.24f, 0.3f, 0.96f);
    public const float TopBarHeight = 96f;

    /// <summary>Adds the interface click before a handler that does not play it itself.</summary>
    public static Action Clicked(Action handler) => () =>
    {
        GameSounds.PlayAtCamera(GameSounds.ClickClip);
        handler();
    };

    /// <summary>A rounded pill with a currency icon and its balance; the "+" opens the watch-video offer.</summary>
    public static UiNode BalancePill(this UiNode node, string name, UiTexture icon, Color accent, Vector2 pos, Action<Text> balance,
        Action? more = null, UiAnchor anchor = UiAnchor.TopRight, Action<Button>? moreButton = null)
    {
        return node.Panel(name, anchor, new Vector2(230, 60), pos, new Color(0f, 0f, 0f, 0.45f), 30f, p =>
        {
            p.Image("Icon", UiAnchor.Left, new Vector2(48, 48), new Vector2(8, 0), Color.white, icon);
            p.Text("0", UiAnchor.Stretch, new Vector2(-130, 0), new Vector2(-6, 0), 36, Color.white, TextAnchor.MiddleRight, UiFonts.Title, "Amount", balance);
            if (more != null)
                p.Button("+", more, UiAnchor.Right, new Vector2(48, 48), new Vector2(-6, 0), ButtonStyle.Success, name: name + " More", fontSize: 40,
                    with: b => { b.targetGraphic!.color = accent; moreButton?.Invoke(b); });
        });
    }

    /// <summary>The controls of a screen bar a scene wires to: the bar, its title, back picture, both balances and
    /// the "more" buttons (null when the bar has none).</summary>
    public sealed record ScreenBarParts(GameObject Bar, Text Title, Image BackPicture, Text Coins, Text Gems, Button? MoreCoins, Button? MoreGems);

    /// <summary>The bar along the top of a screen: back control, page title and both balances.</summary>
    public static UiNode ScreenBar(this UiNode canvas, string title, Action onBack, out Text titleText, out Image backPicture,
        out Text coins, out Text gems, Action? moreCoins = null, Action? moreGems = null, UiTexture? backIcon = null)
    {
        canvas.ScreenBar(title, onBack, out ScreenBarParts parts, moreCoins, moreGems, backIcon);
        (titleText, backPicture, coins, gems) = (parts.Title, parts.BackPicture, parts.Coins, parts.Gems);
        return canvas;
    }

    public static UiNode ScreenBar(this UiNode canvas, string title, Action onBack, out ScreenBarParts parts,
        Action? moreCoins = null, Action? moreGems = null, UiTexture? backIcon = null)
    {
        Text? t = null, c = null, g = null; Button? back = null, moreC = null, moreG = null; GameObject? barObject = null;
        canvas.Box("TopBar", UiAnchor.StretchTop, new Vector2(0, TopBarHeight), with: bar => barObject = bar.gameObject, content: bar => bar
            .Image("Strip", UiAnchor.Stretch, null, null, BarColour)
            .Button("", onBack, UiAnchor.Left, new Vector2(72, 72), new Vector2(18, 0), ButtonStyle.Danger, backIcon ?? ShellArt.Back, "Back", with: b => back = b)
            .Text(title, UiAnchor.Left, new Vector2(560, 80), new Vector2(112, 0), 58, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Title", x =>
            {
                x.shadowOffset = new Vector2(0, 3);
                t = x;
            })
            .BalancePill("Coins", ShellArt.Coin, ShellArt.CoinGold, new Vector2(-270, -18), x => c = x, moreCoins, moreButton: b => moreC = b)
            .BalancePill("Gems", ShellArt.Gem, ShellArt.GemBlue, new Vector2(-20, -18), x => g = x, moreGems, moreButton: b => moreG = b));
        var backPicture = back!.transform.Find("Icon")!.GetComponent<Image>()!;
        backPicture.color = Color.white;
        parts = new ScreenBarParts(barObject!, t!, backPicture, c!, g!, moreC, moreG);
        return canvas;
    }

    /// <summary>The card that shows a link the desktop could not open, low in the middle above everything else.</summary>
    public static LinkNotice LinkNoticeCard(this UiNode canvas)
    {
        LinkNotice? notice = null;
        canvas.Box("Link Notice", UiAnchor.Bottom, new Vector2(900, 110), new Vector2(0, 40), with: root =>
        {
            notice = root.gameObject.AddComponent<LinkNotice>();
            root.Panel("Link Card", UiAnchor.Stretch, Vector2.Zero, null, new Color(0.05f, 0.08f, 0.18f, 0.92f), 24f, content: card => card
                .Image("Stripe", UiAnchor.StretchLeft, new Vector2(12, -24), new Vector2(14, 0), ShellTheme.Bad, radius: 6f)
                .Text("", UiAnchor.Stretch, new Vector2(-200, -20), new Vector2(-60, 0), 28, Color.white, TextAnchor.MiddleLeft, name: "Link Message",
                    with: t =>
                    {
                        notice!.message = t;
                        t.resizeTextForBestFit = true;
                        t.resizeTextMinSize = 16;
                        t.resizeTextMaxSize = 28;
                    })
                .Button("OK", Clicked(notice!.Hide), UiAnchor.Right, new Vector2(110, 64), new Vector2(-24, 0), ButtonStyle.Secondary, null, "Link Notice OK"),
                with: card =>
                {
                    notice!.card = card.gameObject;
                    card.gameObject.SetActive(false);
                });
        });
        return notice!;
    }

    /// <summary>A modal pop-up: a dimmed backdrop that takes every click, a panel, a title, a message and buttons.</summary>
    public static UiNode Popup(this UiNode canvas, string name, string title, string message, Action<UiNode> buttons,
        Action<GameObject>? with = null, Vector2? size = null)
    {
        canvas.Box(name, UiAnchor.Stretch, content: root =>
        {
            root.Image("Dim", UiAnchor.Stretch, null, null, Backdrop);
            root.Panel("Panel", UiAnchor.Center, size ?? new Vector2(640, 360), null, content: p => p
                .Heading(title, UiAnchor.StretchTop, new Vector2(-40, 70), new Vector2(0, -24))
                .Text(message, UiAnchor.Stretch, new Vector2(-80, -200), new Vector2(0, 10), 28, ShellTheme.Muted, TextAnchor.MiddleCenter, name: "Message")
                .Row("Buttons", UiAnchor.Bottom, new Vector2(560, 80), new Vector2(0, 30), 28, content: buttons));
            root.Hidden();
            with?.Invoke(root.gameObject);
        });
        return canvas;
    }

    /// <summary>The shape every settings row shares: a label this wide, then its controls in steps of
    /// <see cref="RowStep"/> from <see cref="RowFirst"/>.</summary>
    public const float RowWidth = 860f, RowHeight = 62f, RowLabelWidth = 240f, RowFirst = 250f, RowStep = 150f;
    public static readonly Vector2 RowControl = new(130, 50);

    /// <summary>A setting drawn as a two-position switch: label, off button, a 0–1 slider, on button.</summary>
    public static UiNode SwitchRow(this UiNode node, string name, string label, string offLabel, string onLabel,
        Action<Slider, Image> keep, Action<Button, Button> ends, Action onChanged, UiAnchor anchor = UiAnchor.Center, Vector2? pos = null,
        UiTexture? offIcon = null, UiTexture? onIcon = null, float width = RowWidth)
    {
        Button? off = null, on = null; Slider? slider = null;
        node.Box(name, anchor, new Vector2(width, RowHeight), pos, content: row => row
            .Text(label, UiAnchor.Left, new Vector2(RowLabelWidth, RowHeight), null, 30, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Label",
                t => { t.resizeTextForBestFit = true; t.resizeTextMaxSize = 30; t.resizeTextMinSize = 18; })
            .Button(offLabel, null, UiAnchor.Left, RowControl, new Vector2(RowFirst, 0), ButtonStyle.Dark, offIcon, name + " " + offLabel, 28, b => off = b)
            .Slider(name + " Switch", 0f, 1f, 1f, _ => onChanged(), UiAnchor.Left, new Vector2(RowControl.X, 44), new Vector2(RowFirst + RowStep, 0), wholeNumbers: true, with: s => slider = s)
            .Button(onLabel, null, UiAnchor.Left, RowControl, new Vector2(RowFirst + 2 * RowStep, 0), ButtonStyle.Dark, onIcon, name + " " + onLabel, 28, b => on = b));
        off!.onClick.AddListener(Clicked(() => slider!.value = 0f));
        on!.onClick.AddListener(Clicked(() => slider!.value = 1f));
        Highlight(off); Highlight(on);
        keep(slider!, slider!.handleRect!.GetComponent<Image>()!);
        ends(off, on);
        return node;
    }

    /// <summary>Gives a button a first child that marks it as the chosen one (shown or hidden by the settings).</summary>
    public static void Highlight(Button b)
    {
        var mark = new GameObject("Selected");
        mark.transform.SetParent(b.transform, false);
        mark.transform.SetAsFirstSibling();
        Ui.Place(RectTransform.Of(mark), UiAnchor.StretchBottom, new Vector2(-24, 6), new Vector2(0, 4));
        var img = mark.AddComponent<Image>();
        img.color = ShellTheme.Accent;
        img.cornerRadius = 3f;
        img.raycastTarget = false;
        mark.SetActive(false);
    }

    /// <summary>The "loading screen canvas" template: a full-screen cover with a progress bar.</summary>
    public static GameObject LoadingScreenTemplate()
    {
        var template = GameObject.CreateTemplate(LoadingScreen.TemplateName);
        var root = Ui.On(template);
        template.AddComponent<Canvas>().sortingOrder = 100;
        Image? fill = null;
        root.Background(Color.white, UiTexture.VerticalGradient(Color.FromBytes(34, 92, 196), Color.FromBytes(10, 22, 60)))
            .Text("STUNTFIELD", UiAnchor.Center, new Vector2(900, 160), new Vector2(0, 90), 140, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Logo")
            .Text("LOADING", UiAnchor.Center, new Vector2(600, 60), new Vector2(0, -40), 40, ShellTheme.Accent, TextAnchor.MiddleCenter, UiFonts.Title, "Loading")
            .Bar("Progress", 0f, UiAnchor.Bottom, new Vector2(760, 26), new Vector2(0, 120), ShellTheme.Accent, i => fill = i)
            .Text("Tip: hold Shift for boost, R puts the car back on its wheels.", UiAnchor.Bottom, new Vector2(900, 40), new Vector2(0, 60), 24, ShellTheme.Muted, name: "Tip");
        var screen = template.AddComponent<LoadingScreen>();
        screen.slider = fill;
        // The cover takes every click so nothing below can be pressed while the next scene loads.
        template.transform.Find("Background")!.GetComponent<Image>()!.raycastTarget = true;
        return template;
    }

    /// <summary>The full-screen fade overlay with its "FadeIn" and "FadeOut" states.</summary>
    public static FadeEffect FadeOverlay(string name = "Fade")
    {
        var canvas = Ui.Canvas(name, sortingOrder: 90);
        canvas.Image("Cover", UiAnchor.Stretch, null, null, Color.black.WithAlpha(0f), with: i => i.raycastTarget = false);
        var anim = canvas.gameObject.AddComponent<Animator>();
        anim.AddState(FadeEffect.FadeIn).Fade("Cover", 0f, 1f, 0.5f);
        anim.AddState(FadeEffect.FadeOut).Fade("Cover", 1f, 0f, 0.5f);
        return canvas.gameObject.AddComponent<FadeEffect>();
    }
}
