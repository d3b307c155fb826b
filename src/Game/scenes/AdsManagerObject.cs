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

    static readonly Color Badge = Color.FromBytes(255, 204, 0);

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
            root.Background(Color.white, UiTexture.VerticalGradient(Color.FromBytes(255, 94, 58), Color.FromBytes(120, 24, 120)), i => i.raycastTarget = true)
                .Panel("Badge", UiAnchor.TopLeft, new Vector2(120, 52), new Vector2(28, -28), Badge, 10f, p => p
                    .Text("AD", UiAnchor.Stretch, null, null, 36, Color.FromBytes(30, 20, 0), TextAnchor.MiddleCenter, UiFonts.Title, "Badge Label"))
                .Text("ADVERTISEMENT", UiAnchor.TopLeft, new Vector2(520, 52), new Vector2(164, -28), 36, Color.white, TextAnchor.MiddleLeft, UiFonts.Title, "Kind",
                    t => overlay.kindText = t)
                .Text("BLOCK BAKERY", UiAnchor.Center, new Vector2(1000, 150), new Vector2(0, 110), 130, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Product",
                    t => { t.shadowOffset = new Vector2(0, 8); t.outlineWidth = 3f; t.outlineColor = new Color(0.2f, 0f, 0.2f, 0.8f); })
                .Text("Stack the sweetest puzzles in town. Free to play!", UiAnchor.Center, new Vector2(1000, 50), new Vector2(0, 10), 36, Color.white, name: "Pitch")
                .Text("", UiAnchor.Center, new Vector2(900, 60), new Vector2(0, -110), 44, Badge, TextAnchor.MiddleCenter, UiFonts.Title, "Countdown",
                    t => overlay.countdownText = t)
                .Text("A sample advert from the simulated ad network", UiAnchor.Bottom, new Vector2(900, 36), new Vector2(0, 28), 22, Color.white.WithAlpha(0.8f), name: "Notice")
                .Button("CLOSE", overlay.CloseAdvert, UiAnchor.TopRight, new Vector2(330, 64), new Vector2(-28, -24), ButtonStyle.Dark, name: "Close Advert", fontSize: 30,
                    with: b =>
                    {
                        overlay.closeButton = b;
                        overlay.closeLabel = b.GetComponentInChildren<Text>(true);
                    });
        });
    }
}
