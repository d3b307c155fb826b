/*
 * Assembles the boot scene's objects and links them so that consent can release the waiting ones.
 * Build creates the camera, then a disabled splash and an inactive remote-settings object, and
 * passes both to the consent pop-up, which holds the references needed to start them. The ads
 * object is built first because the settings bridge and the ads manager refer to each other. The
 * analytics objects are created separately and are not passed to the pop-up.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Kivra;
using Stuntfield.Launch;
using Stuntfield.Services;
using Stuntfield.Services.Ads;
using Stuntfield.Services.Analytics;
using Stuntfield.Services.CrossPromo;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

/// <summary>Scene 0: the splash behind the privacy pop-up. The splash timer and the remote-settings object wait
/// until the player has accepted.</summary>
public static class BootScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.FromBytes(16, 34, 84);
        cam.AddComponent<AudioListener>();
        cam.AddComponent<ChangeShadows>().mainMenu = true;

        var splash = new GameObject("Splash").AddComponent<Splash>();
        // The component is disabled but its object stays active; ConsentPopup receives this same
        // component as camera_.
        splash.enabled = false;
        // The argument is evaluated first, so the ads object and its AdsManager exist before
        // KivraManager links to them.
        var kivra = KivraManager(AdsManagerObject.Build());
        AnalyticsServices();

        var canvas = Ui.Canvas("Boot");
        // The splash is drawn on the canvas before the pop-up is added, which keeps the pop-up and
        // its dimming layer on top.
        SplashScreen(canvas);
        ConsentPopup(canvas, splash, kivra);
        canvas.LinkNoticeCard();
        new GameObject("Load Warm-up").AddComponent<LoadWarmUp>().stillScreen = true;
    }

    /// <summary>The remote-settings library and its bridge, hidden until consent is known; the bridge shows the
    /// ads-manager object once the advert ids are saved.</summary>
    static GameObject KivraManager(GameObject adsManager)
    {
        var go = new GameObject("Kivra Manager");
        // Hidden before its components are added, so they wake only when the object is shown, with
        // the links below already set.
        go.SetActive(false);
        var library = go.AddComponent<Kivra_Settings>();
        var bridge = go.AddComponent<Kivra_Ads>();
        bridge.Kivra_Settings_instance = library;
        bridge.adsManager = adsManager;
        // The link runs both ways: the bridge holds the ads object, and the ads manager holds the
        // bridge. AdsManagerObject.Build must therefore keep adding an AdsManager to the object it
        // returns, or this line fails on null.
        adsManager.GetComponent<AdsManager>()!.kivra_Ads = bridge;
        return go;
    }

    /// <summary>The analytics services' start-up: push messaging, progression, attribution, and the social network
    /// service that stays for the whole run.</summary>
    static void AnalyticsServices()
    {
        var go = new GameObject("Analytics Services");
        go.AddComponent<InitFireBase>();
        go.AddComponent<AnalyticsManager>();
        var attribution = go.AddComponent<AttributionStartup>();
        // An id or key missing from the options becomes an empty string, so the component does not
        // receive null.
        attribution.appId = GameSetup.Options.AttributionAppId ?? "";
        attribution.devKey = GameSetup.Options.AttributionDevKey ?? "";
        new GameObject("Social Analytics").AddComponent<FBAnalytics>();
    }

    static void SplashScreen(UiNode canvas)
    {
        canvas.Background(Color.white, UiTexture.VerticalGradient(Color.FromBytes(40, 110, 220), Color.FromBytes(12, 24, 70)))
            .Text("STUNTFIELD", UiAnchor.Center, new Vector2(1000, 180), new Vector2(0, 235), 150, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Logo",
                t => { t.shadowOffset = new Vector2(0, 8); t.outlineWidth = 3f; t.outlineColor = new Color(0.02f, 0.05f, 0.2f, 0.8f); })
            .Text(ShellTheme.Tagline, UiAnchor.Center, new Vector2(800, 50), new Vector2(0, 140), 38, ShellTheme.Accent, TextAnchor.MiddleCenter, UiFonts.Title, "Tagline");
    }

    /// <summary>
    /// Takes the two waiting objects and gives them to the pop-up component, whose methods the
    /// buttons call.
    /// </summary>
    static void ConsentPopup(UiNode canvas, Splash splash, GameObject kivra)
    {
        canvas.Box("Consent Popup", UiAnchor.Stretch, content: root =>
        {
            // Added before the buttons are built because their handlers bind to this instance. The
            // two buttons and their gap take 320 + 28 + 300 = 648 of the row's 700 units, which
            // leaves little room for longer labels.
            var popup = root.gameObject.AddComponent<ConscentPopup>();
            popup.camera_ = splash;
            popup.kivraManager = kivra;
            root.Image("Dim", UiAnchor.Stretch, null, null, ShellUi.Backdrop.WithAlpha(0.35f))
                .Panel("Panel", UiAnchor.Center, new Vector2(780, 400), new Vector2(0, -120), content: p => p
                    .Heading("YOUR PRIVACY", UiAnchor.StretchTop, new Vector2(-40, 70), new Vector2(0, -26))
                    .Text("Stuntfield keeps your progress on this computer. It shows adverts and counts level starts and "
                          + "finishes to improve the game. By accepting you agree to this use of data as described in our "
                          + "privacy policy.", UiAnchor.Stretch, new Vector2(-100, -220), new Vector2(0, 10), 28, ShellTheme.Muted, TextAnchor.MiddleCenter, name: "Message")
                    .Row("Buttons", UiAnchor.Bottom, new Vector2(700, 84), new Vector2(0, 34), 28, content: b => b
                        .Button("PRIVACY POLICY", ShellUi.Clicked(popup.PrivacyPolicy), size: new Vector2(320, 80), style: ButtonStyle.Secondary, name: "Privacy Policy")
                        .Button("ACCEPT", ShellUi.Clicked(popup.ConscentAccept), size: new Vector2(300, 80), style: ButtonStyle.Success, name: "Accept")));
        });
    }
}
