/*
 * Builds a stand-alone level picker: a small 3D backdrop, a bar with the stored coins and gems,
 * and a paged grid of level buttons. Build adds the LevelScreen component before the bar and the
 * pages, because both take its methods as button handlers and Pages hands it the grid to switch.
 * The buttons come from MainMenuScene.LevelButton, so a change there shows in this scene too.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Audio;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

/// <summary>The "Level Selection" scene: up to sixteen level buttons of the stored set on two pages of eight, paged
/// by "State" 1 and 2.</summary>
public static class LevelSelectionScene
{
    public const int Buttons = 16;

    public static void Build()
    {
        Stage();
        var canvas = Ui.Canvas("Level Screen");
        var click = canvas.gameObject.AddComponent<AudioSource>();
        click.clip = Resources.Load<AudioClip>(GameSounds.ClickClip);
        click.playOnAwake = false;
        var screen = canvas.gameObject.AddComponent<LevelScreen>();
        Bar(canvas, screen);
        Pages(canvas, screen);
        ShellUi.FadeOverlay();
    }

    static void Stage()
    {
        ShellStage.Camera(new Vector3(0f, 6f, -14f), new Vector3(0f, 1f, 6f), "MusicMenu").AddComponent<ChangeShadows>().mainMenu = true;
        ShellStage.Sun(new Vector3(45f, -30f, 0f));
        ShellStage.Sky("Career Sky", Color.FromBytes(70, 150, 235), Color.FromBytes(220, 238, 250));
        var ramp = ShellStage.Paint("Ramp", Color.FromBytes(255, 176, 32));
        ShellStage.Solid("Ground", MeshBuilder.Plane(300f, 300f), ShellStage.Paint("Grass", Color.FromBytes(92, 158, 78)), Vector3.Zero);
        ShellStage.Solid("Ramp", MeshBuilder.Wedge(new Vector3(6f, 2.5f, 9f)), ramp, new Vector3(-7f, 0f, 10f), new Vector3(0, 20f, 0));
        ShellStage.Solid("Ramp 2", MeshBuilder.Wedge(new Vector3(5f, 3.5f, 8f)), ramp, new Vector3(9f, 0f, 16f), new Vector3(0, -35f, 0));
    }

    static void Bar(UiNode canvas, LevelScreen screen)
    {
        canvas.ScreenBar("CAREER", screen.BackToMenu, out _, out _, out var coins, out var gems);
        // The two balances are read from the preferences once, while the scene is built; this
        // method sets up no later refresh.
        coins.text = PlayerPrefs.GetInt(PrefKeys.Coins, 0).ToString(CultureInfo.InvariantCulture);
        gems.text = PlayerPrefs.GetInt(PrefKeys.Gems, 0).ToString(CultureInfo.InvariantCulture);
    }

    static void Pages(UiNode canvas, LevelScreen screen)
    {
        var mode = CareerProgress.SelectedMode;
        // Buttons carry the absolute level numbers of the stored set (Classic's without one), sixteen at most.
        int first = 1, count = Buttons;
        // Without a stored set the range stays 1 to 16. With one it starts at the set's first
        // button and is cut at 16, so a set of 20 starting at 21 would give buttons 21 to 36.
        if (CareerSet.Find(mode) is { } set)
        {
            first = set.FirstButton;
            count = Math.Min(Buttons, set.Count);
        }
        canvas.Text(mode.Length > 0 ? mode.ToUpperInvariant() + " LEVELS" : "CHOOSE A LEVEL", UiAnchor.Top, new Vector2(800, 60), new Vector2(0, -110), 44, Color.white,
                TextAnchor.MiddleCenter, UiFonts.Title, "Mode", t => t.outlineWidth = 2f)
            .Panel("Pages", UiAnchor.Center, new Vector2(900, 420), new Vector2(0, -40), new Color(0.05f, 0.08f, 0.18f, 0.78f), content: p => p
                .Grid("Level Buttons", new Vector2(170, 150), UiAnchor.Center, new Vector2(760, 330), null, new Vector2(26, 26), 4, g =>
                {
                    // The first number names the button and the second is shown on it: with first
                    // at 21, the third button is named 23 and shows 3. No mode is passed, so the
                    // card and medal get an empty one.
                    for (int i = 0; i < count; i++) MainMenuScene.LevelButton(g, first + i, i + 1);
                }, with: g =>
                {
                    var anim = g.gameObject.AddComponent<Animator>();
                    anim.AddState("Page 1").Fade("", 0.4f, 1f, 0.25f);
                    anim.AddState("Page 2").Fade("", 0.4f, 1f, 0.25f);
                    anim.AddTransition("State", 1, "Page 1");
                    anim.AddTransition("State", 2, "Page 2");
                    g.gameObject.AddComponent<CanvasGroup>();
                    screen.levelButtons = g.gameObject;
                    // Needs the buttons to be children already, so it belongs in the callback that
                    // follows the grid's content. Buttons past the first page start switched off;
                    // a set that fits on one page skips the loop.
                    for (int i = LevelScreen.PageSize; i < g.transform.childCount; i++) g.transform.GetChild(i).gameObject.SetActive(false);
                }))
            .Button("", screen.Previous, UiAnchor.Left, new Vector2(90, 120), new Vector2(60, -40), ButtonStyle.Dark, ShellArt.ArrowLeft, "Previous")
            .Button("", screen.Next, UiAnchor.Right, new Vector2(90, 120), new Vector2(-60, -40), ButtonStyle.Dark, ShellArt.ArrowRight, "Next");
    }
}
