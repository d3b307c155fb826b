using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;

namespace Stuntfield.Scenes;

public static partial class CareerLevelScene
{
    public const string NotLoadedTitle = "LEVEL NOT LOADED";

    /// <summary>A level file that cannot be read or built: the player is told which file and why, and offered the
    /// menu. There is no course, so nothing is played, paid or opened.</summary>
    static void NotLoaded(string file, string reason)
    {
        if (GameObject.FindWithTag("MainCamera") == null)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            var camera = cam.AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Color.FromBytes(16, 34, 84);
            cam.AddComponent<AudioListener>();
        }
        var canvas = Ui.Canvas("Level Not Loaded", sortingOrder: 95);
        canvas.Background(Color.white, UiTexture.VerticalGradient(Color.FromBytes(40, 110, 220), Color.FromBytes(12, 24, 70)))
            .Popup("Not Loaded Popup", NotLoadedTitle, $"{file} could not be loaded:\n{reason}",
                buttons => buttons.Button("MENU", LevelExits.Home, size: new Vector2(280, 80), style: ButtonStyle.Primary, name: "Menu"),
                with: go => go.SetActive(true), size: new Vector2(900, 400));
    }
}
