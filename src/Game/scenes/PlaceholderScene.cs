using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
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
            enabled = false;
            LoadingScreen.Open(BuildList.MainMenu);
        }
    }

    public static Action Builder(string title) => () => Build(title);

    static void Build(string title)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 5f, -12f);
        cam.transform.LookAt(new Vector3(0f, 1f, 4f));
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        cam.AddComponent<SoundManager>();
        var sun = new GameObject(Sun.Name);
        sun.transform.rotation = VectorUtil.Euler(45f, -30f, 0f);
        sun.AddComponent<Light>().shadows = LightShadows.Soft;
        cam.AddComponent<ChangeShadows>();
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(200f, 200f);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialKind.Lit, "Ground") { color = Color.FromBytes(110, 190, 90) };

        var canvas = Ui.Canvas("Canvas");
        canvas.gameObject.tag = "Canves";
        var back = canvas.gameObject.AddComponent<ReturnToMenu>();
        canvas.Panel("Card", UiAnchor.Center, new Vector2(760, 340), null, content: p => p
            .Heading(title.ToUpperInvariant(), UiAnchor.StretchTop, new Vector2(-40, 80), new Vector2(0, -30))
            .Text("This track is still being built. Press Esc or the button to go back.", UiAnchor.Center, new Vector2(640, 100), new Vector2(0, 0), 28, ShellTheme.Muted, name: "Message")
            .Button("MAIN MENU", ShellUi.Clicked(back.Return), UiAnchor.Bottom, new Vector2(300, 76), new Vector2(0, 30), ButtonStyle.Primary, ShellArt.Back, "Main Menu"));
        ShellUi.FadeOverlay();
    }
}
