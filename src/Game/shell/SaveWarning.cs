using Stuntfield.Engine;
using System.Numerics;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>Tells the player, over every screen, that progress cannot be saved and where: a pop-up the moment it
/// happens (play on, or quit knowing it), then a strip along the bottom for the rest of the run.</summary>
public sealed class SaveWarning : Behaviour
{
    public const string ObjectName = "Save Warning";

    public GameObject? popup, banner;
    public Text? popupMessage, bannerText;
    /// <summary>The problem on show, so a second refusal with the same cause does not pop up again.</summary>
    public SaveProblem? shown;
    Scene? placedFor;

    /// <summary>Menus and the boot screen: under the balances, clear of the page's controls; driving scenes: above
    /// the foot, between the driving controls and over the camera slider.</summary>
    public static readonly (Vector2 size, Vector2 pos) UnderTopBar = (new Vector2(300, 50), new Vector2(-20, -104)),
        AtTheFoot = (new Vector2(300, 50), new Vector2(0, 124));

    protected override void Update()
    {
        Check();
        if (banner != null && banner.activeSelf && SceneManager.GetActiveScene() != placedFor) Place();
    }

    void Place()
    {
        placedFor = SceneManager.GetActiveScene();
        var rt = RectTransform.Of(banner!);
        if (GameObject.FindWithTag(DrivingCanvasTag) != null) Ui.Place(rt, UiAnchor.Bottom, AtTheFoot.size, AtTheFoot.pos);
        else Ui.Place(rt, UiAnchor.TopRight, UnderTopBar.size, UnderTopBar.pos);
    }

    /// <summary>The tag of the interface canvas of the scenes that drive (career levels and the city).</summary>
    public const string DrivingCanvasTag = "Canves";

    public void Check()
    {
        var problem = PlayerPrefs.NotSaving;
        if (problem == null || problem == shown) return;
        shown = problem;
        if (popupMessage != null) popupMessage.text = Message(problem);
        if (bannerText != null) bannerText.text = problem.Where;
        banner?.SetActive(false);
        popup?.SetActive(true);
    }

    public void PlayOn()
    {
        popup?.SetActive(false);
        if (banner == null) return;
        banner.SetActive(true);
        Place();
    }

    public void Quit() => Application.Quit();

    public static string Message(SaveProblem p) =>
        $"Stuntfield cannot save your progress in {p.Where} ({p.Why}).\n" +
        "You can play on, but coins, cars and levels won from now on are lost when you quit.";
}
