using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Services.Ads;

namespace Stuntfield.Scenes;

/// <summary>The ads-manager object of the boot scene: the reward holder, the mediation controller, the facade and the
/// full-window advert overlay. Built hidden; the cross-promotion bridge shows it once the advert ids are saved.</summary>
public static class AdsManagerObject
{
    public const string Name = "Ads Manager", OverlayName = "Advert Overlay";
    /// <summary>Above every scene canvas, the loading screen and the fade.</summary>
    public const int OverlaySortingOrder = 500;

    static readonly Color Badge = Color.FromBytes(255, 204, 0), BadgeText = Color.FromBytes(30, 20, 0);
    static readonly Color AdTop = Color.FromBytes(255, 94, 58), AdBottom = Color.FromBytes(120, 24, 120);

    public static GameObject Build()
    {
        var go = new GameObject(Name);
        go.SetActive(false);
        go.AddComponent<AdRewardManager>();
        var admob = go.AddComponent<GoogleMobileAdsMediationScript>();
        go.AddComponent<AdsManager>().admobscript = admob;
        Overlay(go.transform);
        return go;
    }

    /// <summary>What a player sees of the ad network: a sample advert over the whole window, marked as an advert,
    /// with its countdown and its close control.</summary>
    static void Overlay(Transform parent)
    {
        var canvas = Ui.Canvas(OverlayName, OverlaySortingOrder);
        // Under the hidden object before anything is added, so the overlay wakes when the ads manager is shown.
        canvas.gameObject.transform.SetParent(parent, false);
        var overlay = canvas.gameObject.AddComponent<AdvertOverlay>();
        canvas.Box("Advert", UiAnchor.Stretch, content: root =>
        {
            overlay.panel = root.gameObject;
            // Takes every click, so nothing of the game can be pressed through the advert.
            root.Background(Color.white, UiTexture.VerticalGradient(AdTop, AdBottom), i => i.raycastTarget = true)
                .Panel("Badge", anchor: UiAnchor.TopLeft, size: new Vector2(120, 52), pos: new Vector2(28, -28), color: Badge, radius: 10f, content: p => p
                    .Text("AD", anchor: UiAnchor.Stretch, size: Vector2.Zero, fontSize: 36, color: BadgeText, font: UiFonts.Title, name: "Badge Label"))
                .Text("ADVERTISEMENT", anchor: UiAnchor.TopLeft, size: new Vector2(520, 52), pos: new Vector2(164, -28), fontSize: 36, color: Color.white,
                    align: TextAnchor.MiddleLeft, font: UiFonts.Title, name: "Kind", with: t => overlay.kindText = t)
                .Text("BLOCK BAKERY", anchor: UiAnchor.Center, size: new Vector2(1000, 150), pos: new Vector2(0, 110), fontSize: 130, color: Color.white,
                    font: UiFonts.Title, name: "Product",
                    with: t => { t.shadowOffset = new Vector2(0, 8); t.outlineWidth = 3f; t.outlineColor = new Color(0.2f, 0f, 0.2f, 0.8f); })
                .Text("Stack the sweetest puzzles in town. Free to play!", anchor: UiAnchor.Center, size: new Vector2(1000, 50), pos: new Vector2(0, 10),
                    fontSize: 36, color: Color.white, name: "Pitch")
                .Text("", anchor: UiAnchor.Center, size: new Vector2(900, 60), pos: new Vector2(0, -110), fontSize: 44, color: Badge, font: UiFonts.Title,
                    name: "Countdown", with: t => overlay.countdownText = t)
                .Text("A sample advert from the simulated ad network", anchor: UiAnchor.Bottom, size: new Vector2(900, 36), pos: new Vector2(0, 28),
                    fontSize: 22, color: Color.white.WithAlpha(0.8f), name: "Notice")
                .Button("CLOSE", overlay.CloseAdvert, anchor: UiAnchor.TopRight, size: new Vector2(330, 64), pos: new Vector2(-28, -24), style: ButtonStyle.Dark,
                    name: "Close Advert", fontSize: 30, with: b =>
                    {
                        overlay.closeButton = b;
                        overlay.closeLabel = b.GetComponentInChildren<Text>(true);
                    });
        });
    }
}
