using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>The menu's title line, driven by the shared page number.</summary>
public sealed class TopBar : Behaviour
{
    public const int MainPage = 1, Showroom = 2, ModeSelection = 3, LevelSelection = 4;

    public Text? menuTitle;
    /// <summary>Pages drawn over the main page; while one is up the bar carries its name. The records page sits
    /// inside the achievements panel, so it is looked at first.</summary>
    public GameObject? settingsPage, achievementsPage, recordsPage;

    public const string SettingsTitle = "SETTINGS", AchievementsTitle = "ACHIEVEMENTS", RecordsTitle = "RECORDS";

    /// <summary>The current menu page: 1 main, 2 showroom, 3 mode selection, 4 level selection.</summary>
    public static int menuOrder
    {
        get => ShellState.Current.menuOrder;
        set => ShellState.Current.menuOrder = value;
    }

    public static string? TitleFor(int order) => order switch
    {
        MainPage => "MAIN MENU",
        Showroom => "CAR SELECTION",
        ModeSelection => "MODE SELECTION",
        LevelSelection => "SELECT LEVEL",
        _ => null,
    };

    protected override void Start()
    {
        menuOrder = MainPage;
        TitleText();
    }

    public void TitleText() => ChangeText();

    public void ChangeText()
    {
        var title = OverlayTitle() ?? TitleFor(menuOrder);
        if (title != null && menuTitle != null && menuTitle.text != title) menuTitle.text = title;
    }

    string? OverlayTitle() =>
        Up(settingsPage) ? SettingsTitle
        : Up(recordsPage) ? RecordsTitle
        : Up(achievementsPage) ? AchievementsTitle
        : null;

    static bool Up(GameObject? page) => page is { activeInHierarchy: true };

    // Every way in and out of these pages (buttons, back key, top bar) ends here within a frame.
    protected override void Update() => ChangeText();

    /// <summary>Sets the page number and refreshes the title of the scene's top bar.</summary>
    public static void SetPage(int order)
    {
        menuOrder = order;
        Refresh();
    }

    public static void Refresh() => EngineObject.FindObjectOfType<TopBar>()?.TitleText();
}
