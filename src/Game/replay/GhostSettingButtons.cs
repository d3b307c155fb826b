using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Replay;

/// <summary>The settings' ghost switch: "OFF" and "ON", the saved choice marked.</summary>
public sealed class GhostSettingButtons : Behaviour
{
    public Button? on, off;

    protected override void OnEnable() => Show();

    public void Set(bool value)
    {
        Audio.LevelSound.PlayClick();
        GhostSetting.On = value;
        Show();
    }

    void Show()
    {
        bool value = GhostSetting.On;
        Mark(on, value);
        Mark(off, !value);
    }

    /// <summary>The button's first child is its selection mark.</summary>
    static void Mark(Button? b, bool shown)
    {
        if (b != null && b.transform.childCount > 0) b.transform.GetChild(0).gameObject.SetActive(shown);
    }
}
