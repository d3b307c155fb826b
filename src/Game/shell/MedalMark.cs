using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;

namespace Stuntfield.Shell;

/// <summary>On a level button: the best medal won on its level, read when the panel is first shown (as the
/// button's lock is); hidden until a medal is won.</summary>
public sealed class MedalMark : Behaviour
{
    public Image? image;
    /// <summary>The set the button belongs to; empty for the stored "ModeSelected", as the unlocking rule reads it.</summary>
    public string mode = "";
    public Medal shown;

    protected override void Start()
    {
        var button = GetComponentInParent<LevelSelection>();
        string set = mode.Length > 0 ? mode : CareerProgress.SelectedMode;
        shown = button?.LevelNumber is int b ? RunRecords.BestMedal(CareerLevel.OfButton(set, b)) : Medal.None;
        image ??= GetComponent<Image>();
        if (image != null) image.sprite = MedalArt.For(shown);
        gameObject.SetActive(shown != Medal.None);
    }
}
