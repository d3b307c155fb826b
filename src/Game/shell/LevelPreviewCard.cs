using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Worlds;

namespace Stuntfield.Shell;

/// <summary>The picture and name on a level button: loaded once the button is shown, one button a frame, so a panel
/// of thirty levels opens at once and its pictures come in over the next frames.</summary>
public sealed class LevelPreviewCard : Behaviour
{
    /// <summary>The set the button belongs to; empty takes the stored mode, as the button's own press does.</summary>
    public string mode = "";
    public Image? picture;
    public Text? levelName;
    public bool loaded;

    static int lastLoadFrame = -1;

    protected override void Update()
    {
        if (loaded || lastLoadFrame == Time.frameCount) return;
        lastLoadFrame = Time.frameCount;
        loaded = true;
        var select = GetComponent<LevelSelection>();
        if (select?.LevelNumber is not int button) return;
        var level = CareerLevel.OfButton(mode.Length > 0 ? mode : CareerProgress.SelectedMode, button);
        if (!level.HasFile) return;
        var preview = LevelPreviews.Get(Path.Combine(Application.dataPath, "levels"), level.Set, level.Number);
        if (preview is null) return;
        if (levelName != null) levelName.text = preview.Name;
        if (picture != null && preview.Picture is { } texture)
        {
            picture.sprite = texture;
            picture.color = Color.white;
        }
    }
}
