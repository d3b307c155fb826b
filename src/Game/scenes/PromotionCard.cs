using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Services.CrossPromo;

namespace Stuntfield.Scenes;

/// <summary>The promotion card of the maker's other apps; empty (nothing drawn) until a promotion is cached.</summary>
public static class PromotionCard
{
    static readonly Color CardColour = new(0.05f, 0.08f, 0.18f, 0.85f);

    /// <summary>A card with the picture beside the name (wide) or above it (tall).</summary>
    public static UiNode Promotion(this UiNode node, string screenName, UiAnchor anchor, Vector2 pos, bool tall)
    {
        var size = tall ? new Vector2(250, 300) : new Vector2(440, 150);
        return node.Box("Promotion", anchor, size, pos, content: root =>
        {
            var card = root.gameObject.AddComponent<SetNativeAd>();
            card.screenName = screenName;
            root.Panel("Ad Holder", UiAnchor.Stretch, Vector2.Zero, null, CardColour, 18f, holder =>
            {
                card.adHolder = holder.gameObject;
                if (tall)
                    holder.Image("Product Icon", UiAnchor.Top, new Vector2(226, 170), new Vector2(0, -12), Color.white, with: i => card.productIcon = i)
                        .Text("", UiAnchor.Bottom, new Vector2(230, 44), new Vector2(0, 62), 30, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Product Name",
                            t => card.productName = t)
                        .Text("PLAY FREE  ›", UiAnchor.Bottom, new Vector2(230, 34), new Vector2(0, 22), 24, ShellTheme.Accent, TextAnchor.MiddleCenter, UiFonts.Title, "Call To Action");
                else
                    holder.Image("Product Icon", UiAnchor.Left, new Vector2(180, 126), new Vector2(12, 0), Color.white, with: i => card.productIcon = i)
                        .Text("", UiAnchor.TopLeft, new Vector2(230, 70), new Vector2(204, -16), 34, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Product Name",
                            t => card.productName = t)
                        .Text("PLAY FREE  ›", UiAnchor.BottomLeft, new Vector2(230, 36), new Vector2(204, 18), 26, ShellTheme.Accent, TextAnchor.MiddleLeft, UiFonts.Title, "Call To Action");
                holder.Panel("Sponsored", UiAnchor.TopRight, new Vector2(56, 28), new Vector2(-8, -8), Color.FromBytes(255, 204, 0), 6f, b => b
                    .Text("AD", UiAnchor.Stretch, null, null, 20, Color.FromBytes(30, 20, 0), TextAnchor.MiddleCenter, UiFonts.Title, "Sponsored Label"));
                // The whole card is the tap target.
                holder.Button("", ShellUi.Clicked(card.OpenLink), UiAnchor.Stretch, Vector2.Zero, null, ButtonStyle.Ghost, name: "Open Promotion",
                    with: b => b.targetGraphic!.color = Color.clear);
            });
        });
    }

    /// <summary>The main menu's button to the store page of the first promoted app.</summary>
    public static UiNode NewGameButton(this UiNode node, UiAnchor anchor, Vector2 pos)
    {
        NewGame? newGame = null;
        node.Button("NEW GAME", ShellUi.Clicked(() => newGame?.NewGameButton()), anchor, new Vector2(220, 56), pos, ButtonStyle.Secondary, ShellArt.Star, "New Game", 28,
            b => newGame = b.gameObject.AddComponent<NewGame>());
        return node;
    }
}
