using System.Globalization;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Shell;

/// <summary>A level button, named by its absolute level number: open or locked from the mode's progress, and a
/// press starts its level.</summary>
public sealed class LevelSelection : Behaviour
{
    public int modeValue;
    /// <summary>Shows the button open whatever the progress.</summary>
    public bool _Lock;

    /// <summary>The absolute level number in the object's name; null when the name is not a number.</summary>
    public int? LevelNumber =>
        int.TryParse(gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : null;


    protected override void Start()
    {
        var mode = CareerProgress.SelectedMode;
        int completed = CareerProgress.HighestOpen(mode);
        if (LevelNumber is not int b)
        {
            Debug.LogWarning($"Level button \"{gameObject.name}\" is not named by its level number");
            return;
        }
        var level = CareerLevel.OfButton(mode, b);
        modeValue = level.Offset;
        var button = GetComponent<Button>();
        if (level.IsOpen(completed) || _Lock)
        {
            SetChild(1, false);
            if (button != null) button.interactable = true;
        }
        else
        {
            if (button != null) button.interactable = false;
            SetChild(1, true);
            SetChild(0, false);
        }
    }

    void SetChild(int i, bool show)
    {
        if (transform.childCount > i) transform.GetChild(i).gameObject.SetActive(show);
    }

    public void LevelChange()
    {
        if (LevelNumber is not int b) return;
        CareerProgress.Select(CareerLevel.OfButton(CareerProgress.SelectedMode, b));
        LoadingScreen.Open(CareerProgress.Selected(defaultScene: 0).Scene);
    }
}
