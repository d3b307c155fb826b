using Stuntfield.Engine;

namespace Stuntfield.Settings;

/// <summary>F11 in every scene: switches between the window and borderless fullscreen as the settings' WINDOW row
/// does, so the key, the row and the next launch agree.</summary>
public sealed class FullscreenKey : Behaviour
{
    public const string ObjectName = "Fullscreen Key";

    public static FullscreenKey Create()
    {
        var go = new GameObject(ObjectName);
        var key = go.AddComponent<FullscreenKey>();
        DontDestroyOnLoad(go);
        return key;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.F11)) return;
        PlayerOptions.Fullscreen = !PlayerOptions.Fullscreen;
        PlayerOptions.ApplyDisplay();
        // An open settings screen shows the new choice at once.
        foreach (var pages in FindObjectsOfType<SettingsPages>()) pages.Refresh();
    }
}
