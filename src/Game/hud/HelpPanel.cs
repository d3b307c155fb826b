using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Hud;

/// <summary>The help card: the level's goal and the controls of the device the player drives with (the other
/// devices a press away). It holds the game while it is read, as the pause panel does.</summary>
public sealed class HelpPanel : Behaviour
{
    public Text? goalText, keysText, deviceText;
    /// <summary>The goal line: what the level asks for.</summary>
    public string goal = "";
    public bool withReset = true;
    /// <summary>The device tabs' labels; the shown device's is marked.</summary>
    public List<(ControlDevice device, Text label)> tabs = new();
    public Color markedTab = Color.white, otherTab = Color.white;

    public ControlDevice shown { get; private set; }

    protected override void OnEnable()
    {
        Time.timeScale = 0f;
        Show(ActiveDevice.Current);
    }

    protected override void OnDisable() => Time.timeScale = 1f;

    public void Show(ControlDevice device)
    {
        shown = device;
        if (goalText != null) goalText.text = goal;
        if (deviceText != null) deviceText.text = ControlsGuide.Name(device);
        if (keysText != null) keysText.text = ControlsGuide.Sheet(device, withReset);
        foreach (var (d, label) in tabs) label.color = d == device ? markedTab : otherTab;
    }
}
