using Stuntfield.Engine;

namespace Stuntfield;

/// <summary>What the game registers with the engine before its first scene: the build list and its resources.</summary>
public static class GameSetup
{
    /// <summary>The options of the running game (one per game, so tests can run games side by side).</summary>
    public static LaunchOptions Options => Runtime.Current.GetService<LaunchOptions>() ?? new LaunchOptions();

    public static void Install(LaunchOptions options)
    {
        Runtime.Current.SetService(options);
        SceneManager.SetBuildList(Scenes.BuildList.Create(), Scenes.BuildList.ExtraScenes());
        SoundSynth.RegisterAll();
        Resources.Register(Shell.SettingPanel.CubeMapName, Scenes.StudioCubeMap.Create());
        Resources.Register(Shell.LoadingScreen.TemplateName, Scenes.ShellUi.LoadingScreenTemplate());
    }
}
