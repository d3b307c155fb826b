using Stuntfield.Engine;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Shell;

/// <summary>The game's menus, headless: started by scene index over a memory store, with the shell's shortcuts.</summary>
internal sealed class ShellGame : HeadlessGame
{
    /// <param name="prefs">Saved state to start from: key and int, float or string value.</param>
    public ShellGame(int scene = BuildList.Boot, bool cheats = false, params (string key, object value)[] prefs)
        : base(scene.ToString(System.Globalization.CultureInfo.InvariantCulture), new LaunchOptions { Headless = true, Cheats = cheats }, prefs) { }

    /// <param name="setUp">Runs in the game before its first scene (settings of the simulated services, stored files).</param>
    public ShellGame(int scene, bool cheats, Action? setUp, params (string key, object value)[] prefs)
        : base(scene.ToString(System.Globalization.CultureInfo.InvariantCulture), new LaunchOptions { Headless = true, Cheats = cheats }, prefs, setUp) { }

    /// <summary>Starts on the main menu with consent given.</summary>
    public static ShellGame Menu(bool cheats = false, params (string key, object value)[] prefs) =>
        new(BuildList.MainMenu, cheats, prefs.Append((PrefKeys.ConsentPopUp, 2)).ToArray());

    /// <summary>Starts on the main menu and presses Play; <paramref name="settle"/> waits for the camera flight.</summary>
    public static ShellGame InShowroom(bool settle = false, params (string key, object value)[] prefs)
    {
        var game = Menu(prefs: prefs);
        game.Click("Play");
        if (settle) game.RunSeconds(CarSelection.FlightSeconds + 0.1f);
        return game;
    }

    /// <summary>Clicks being heard: each plays on its own one-shot object that outlives a scene change.</summary>
    public int Clicks
    {
        get
        {
            Host.Use();
            return Host.Runtime.AllObjects(false).Count(go => go.name == "One shot audio" && go.GetComponent<AudioSource>() is { isPlaying: true });
        }
    }

    public IReadOnlyList<string> Log => LogLines;

    public string Title => Get<TopBar>().menuTitle!.text;
}
