using System.Numerics;
using Stuntfield.Audio;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

/// <summary>A stand-in for a level scene that is not built yet: it shows its name and returns to the menu on
/// the back key or its button.</summary>
public static class PlaceholderScene
{
    /// <summary>Goes back to the main menu through the loading screen.</summary>
    public sealed class ReturnToMenu : Behaviour
    {
        protected override void Update()
        {
            if (Input.BackKeyDown) Return();
        }

        public void Return()
        {
            // Switched off first, so that Update stops polling the back key once the loading
            // screen has been asked for.
            enabled = false;
            LoadingScreen.Open(BuildList.MainMenu);
        }
    }

    public static Action Builder(string title) => () => Build(title);

    static void Build(string title)
    {
        var cam = ShellStage.Camera(new Vector3(0f, 5f, -12f), new Vector3(0f, 1f, 4f));
        cam.AddComponent<SoundManager>();
        cam.AddComponent<ChangeShadows>();
        ShellStage.Sun(new Vector3(45f, -30f, 0f));
        ShellStage.Sky("Level Sky", Color.FromBytes(70, 150, 235), Color.FromBytes(220, 238, 250));
        ShellStage.Solid("Ground", MeshBuilder.Plane(200f, 200f), ShellStage.Paint("Ground", Color.FromBytes(92, 158, 78)), Vector3.Zero);

        var canvas = Ui.Canvas("Canvas");
        canvas.gameObject.tag = "Canves";
        // Added before the card, because the card's button binds to this instance's Return.
        var back = canvas.gameObject.AddComponent<ReturnToMenu>();
        canvas.Panel("Card", UiAnchor.Center, new Vector2(760, 340), null, content: p => p
            .Heading(title.ToUpperInvariant(), UiAnchor.StretchTop, new Vector2(-40, 80), new Vector2(0, -30))
            .Text("This track is still being built. Press Esc or the button to go back.", UiAnchor.Center, new Vector2(640, 100), new Vector2(0, 0), 28, ShellTheme.Muted, name: "Message")
            .Button("MAIN MENU", ShellUi.Clicked(back.Return), UiAnchor.Bottom, new Vector2(300, 76), new Vector2(0, 30), ButtonStyle.Primary, ShellArt.Back, "Main Menu"));
        ShellUi.FadeOverlay();
    }
}
