using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>The mode-selection page: a mode button opens that mode's level panel and remembers the mode.</summary>
public sealed class GameModes : Behaviour
{
    /// <summary>Level panels of "Classic", "Rush", "Drift", "Gravity", in that order.</summary>
    public GameObject?[] levelSelection = new GameObject?[4];
    public Text? coinsText, gemText;

    public void SelectMode(string modename)
    {
        switch (modename)
        {
            case ModeTable.Classic: Show(0); TopBar.SetPage(TopBar.LevelSelection); break;
            case ModeTable.Rush: Show(1); TopBar.SetPage(TopBar.LevelSelection); break;
            // Drift and Gravity keep the page number (and so the title) of mode selection.
            case ModeTable.Drift: Show(2); break;
            case ModeTable.Gravity: Show(3); break;
        }
        gameObject.SetActive(false);
        CareerProgress.SelectMode(modename);
    }

    void Show(int i)
    {
        if (i < levelSelection.Length) levelSelection[i]?.SetActive(true);
    }
}
