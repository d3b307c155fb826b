using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

/// <summary>The save warning's canvas: it outlives every scene and draws over the loading screen and the fades.</summary>
public static class SaveWarningScreen
{
    public const int SortingOrder = 120;

    public static SaveWarning Create()
    {
        var canvas = Ui.Canvas(SaveWarning.ObjectName, SortingOrder);
        var warning = canvas.gameObject.AddComponent<SaveWarning>();
        canvas.Popup("Save Problem", "PROGRESS NOT SAVED", "", buttons => buttons
                .Button("QUIT", ShellUi.Clicked(warning.Quit), size: new Vector2(240, 80), style: ButtonStyle.Danger, name: "Quit Unsaved")
                .Button("PLAY ON", ShellUi.Clicked(warning.PlayOn), size: new Vector2(280, 80), style: ButtonStyle.Success, name: "Play On"),
            with: go =>
            {
                warning.popup = go;
                warning.popupMessage = go.transform.Find("Panel")!.Find("Message")!.GetComponent<Text>();
            },
            size: new Vector2(900, 420));
        // A pill that lets every click through; the warning places it for each screen.
        canvas.Panel("Save Banner", UiAnchor.Bottom, SaveWarning.AtTheFoot.size, SaveWarning.AtTheFoot.pos, ShellTheme.Bad.WithAlpha(0.92f), 16f,
            content: bar => bar
                .Text("PROGRESS NOT SAVED", UiAnchor.StretchTop, new Vector2(-24, 24), new Vector2(0, -3), 22, Color.white, TextAnchor.MiddleCenter, UiFonts.Title, "Banner Title")
                .Text("", UiAnchor.StretchBottom, new Vector2(-24, 20), new Vector2(0, 4), 16, Color.white, TextAnchor.MiddleCenter, name: "Banner Text",
                    with: t => { t.resizeTextForBestFit = true; t.resizeTextMinSize = 10; t.resizeTextMaxSize = 16; warning.bannerText = t; }),
            with: bar =>
            {
                warning.banner = bar.gameObject;
                foreach (var image in bar.gameObject.GetComponentsInChildren<Image>(true)) image.raycastTarget = false;
                bar.Hidden();
            });
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        // A store that refused at start is on screen with the first frame.
        warning.Check();
        return warning;
    }
}
