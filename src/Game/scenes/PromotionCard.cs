/*
 * Builds two pieces of promotion UI as extension methods on a UiNode. Promotion creates a
 * SetNativeAd component first, then hands it the holder, picture and name text as they are built,
 * so that the component can fill them later. The card comes in a tall and a wide layout, which
 * differ only in size and content. NewGameButton adds a menu button whose click goes to a NewGame
 * component on the button itself.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Services.CrossPromo;

namespace Stuntfield.Scenes;

/// <summary>The promotion card of the maker's other apps; empty (nothing drawn) until a promotion is cached.</summary>
public static class PromotionCard
{
    static readonly Color CardColour = new(0.05f, 0.08f, 0.18f, 0.85f);
    static readonly Color BadgeColour = Color.FromBytes(255, 204, 0), BadgeText = Color.FromBytes(30, 20, 0);

    /// <summary>A card with the picture beside the name (wide) or above it (tall).</summary>
    public static UiNode Promotion(this UiNode node, string screenName, UiAnchor anchor, Vector2 pos, bool tall)
    {
        var size = tall ? new Vector2(250, 300) : new Vector2(440, 150);
        return node.Box("Promotion", anchor, size, pos, content: root =>
        {
            // Lives on the outer box and not on the holder, so switching the holder off does not
            // switch off the component that controls it.
            var card = root.gameObject.AddComponent<SetNativeAd>();
            card.screenName = screenName;
            root.Panel("Ad Holder", anchor: UiAnchor.Stretch, size: Vector2.Zero, color: CardColour, radius: 18f, content: holder =>
            {
                card.adHolder = holder.gameObject;
                // Either layout must set both card.productIcon and card.productName, the two
                // references the component gets from the content.
                if (tall) TallContent(holder, card);
                else WideContent(holder, card);
                holder.Panel("Sponsored", anchor: UiAnchor.TopRight, size: new Vector2(56, 28), pos: new Vector2(-8, -8), color: BadgeColour, radius: 6f, content: b => b
                    .Text("AD", anchor: UiAnchor.Stretch, size: Vector2.Zero, fontSize: 20, color: BadgeText, font: UiFonts.Title, name: "Sponsored Label"));
                // The whole card is the tap target.
                holder.Button("", ShellUi.Clicked(card.OpenLink), anchor: UiAnchor.Stretch, size: Vector2.Zero, style: ButtonStyle.Ghost, name: "Open Promotion",
                    with: b => b.targetGraphic!.color = Color.clear);
            });
        });
    }

    /// <summary>
    /// The parts are stacked in a height of 300: the picture ends 182 from the top, the name starts
    /// at 300 - 62 - 44 = 194, and the call to action lies below it.
    /// </summary>
    static void TallContent(UiNode holder, SetNativeAd card) => holder
        .Image("Product Icon", anchor: UiAnchor.Top, size: new Vector2(226, 170), pos: new Vector2(0, -12), color: Color.white, with: i => card.productIcon = i)
        .Text("", anchor: UiAnchor.Bottom, size: new Vector2(230, 44), pos: new Vector2(0, 62), fontSize: 30, color: Color.white, font: UiFonts.Title,
            name: "Product Name", with: t => card.productName = t)
        .Text("PLAY FREE  ›", anchor: UiAnchor.Bottom, size: new Vector2(230, 34), pos: new Vector2(0, 22), fontSize: 24, color: ShellTheme.Accent,
            font: UiFonts.Title, name: "Call To Action");

    /// <summary>
    /// The picture spans 12 to 192 from the left, so texts at 204 keep a gap of 12 and end at 434
    /// of the card's 440.
    /// </summary>
    static void WideContent(UiNode holder, SetNativeAd card) => holder
        .Image("Product Icon", anchor: UiAnchor.Left, size: new Vector2(180, 126), pos: new Vector2(12, 0), color: Color.white, with: i => card.productIcon = i)
        .Text("", anchor: UiAnchor.TopLeft, size: new Vector2(230, 70), pos: new Vector2(204, -16), fontSize: 34, color: Color.white, align: TextAnchor.MiddleLeft,
            font: UiFonts.Title, name: "Product Name", with: t => card.productName = t)
        .Text("PLAY FREE  ›", anchor: UiAnchor.BottomLeft, size: new Vector2(230, 36), pos: new Vector2(204, 18), fontSize: 26, color: ShellTheme.Accent,
            align: TextAnchor.MiddleLeft, font: UiFonts.Title, name: "Call To Action");

    /// <summary>The main menu's button to the store page of the first promoted app.</summary>
    public static UiNode NewGameButton(this UiNode node, UiAnchor anchor, Vector2 pos)
    {
        // The click handler captures this variable, not its value: it is still null when the
        // handler is made and is filled by the button's with callback.
        NewGame? newGame = null;
        node.Button("NEW GAME", ShellUi.Clicked(() => newGame?.NewGameButton()), anchor: anchor, size: new Vector2(220, 56), pos: pos,
            style: ButtonStyle.Secondary, icon: ShellArt.Star, name: "New Game", fontSize: 28, with: b => newGame = b.gameObject.AddComponent<NewGame>());
        return node;
    }
}
