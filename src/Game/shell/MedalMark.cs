using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;

namespace Stuntfield.Shell;

/// <summary>On a level button: the best medal won on its level and its best time, read when the panel is first
/// shown (as the button's lock is); each hidden until there is one.</summary>
public sealed class MedalMark : Behaviour
{
    public Image? image;
    /// <summary>The set the button belongs to; empty for the stored "ModeSelected", as the unlocking rule reads it.</summary>
    public string mode = "";
    public Medal shown;
    /// <summary>The level's best time ("BEST 0:17.35"), on the button's open face.</summary>
    public Text? bestTime;

    protected override void Start()
    {
        var button = GetComponentInParent<LevelSelection>();
        string set = mode.Length > 0 ? mode : CareerProgress.SelectedMode;
        var level = button?.LevelNumber is int b ? CareerLevel.OfButton(set, b) : (CareerLevel?)null;
        shown = level is { } l ? RunRecords.BestMedal(l) : Medal.None;
        var best = level is { } at ? RunRecords.BestTime(at) : null;
        if (bestTime != null)
        {
            bestTime.text = best is int cs ? "BEST " + LevelPlay.RunTime.Format(cs) : "";
            bestTime.gameObject.SetActive(best != null);
        }
        image ??= GetComponent<Image>();
        if (image != null) image.sprite = MedalArt.For(shown);
        gameObject.SetActive(shown != Medal.None);
    }
}
