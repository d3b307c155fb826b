using Stuntfield.Engine;
using Stuntfield.Scenes;
using Stuntfield.Settings;
using Stuntfield.Shell;

namespace Stuntfield.Launch;

/// <summary>What the game registers with the engine before its first scene: the build list and its resources.</summary>
public static class GameSetup
{
    /// <summary>The synthesised clips are the same for every game in the process, so they are made once.</summary>
    static readonly Lazy<AudioClip[]> clips = new(SoundSynth.CreateAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The name the maker's server knows this game by.</summary>
    public const string GameName = "Stuntfield";

    /// <summary>The options of the running game (one per game, so tests can run games side by side).</summary>
    public static LaunchOptions Options => Runtime.Current.GetService<LaunchOptions>() ?? new LaunchOptions();

    public static void Install(LaunchOptions options)
    {
        Runtime.Current.SetService(options);
        Kivra.KivraServerAddress.Configure(GameName, options.KivraUrl);
        SceneManager.SetBuildList(BuildList.Create(), BuildList.ExtraScenes());
        foreach (var clip in clips.Value) Resources.Register(clip.name, clip);
        Resources.Register(SettingPanel.CubeMapName, StudioCubeMap.Create());
        Resources.Register(LoadingScreen.TemplateName, ShellUi.LoadingScreenTemplate());
        SaveWarningScreen.Create();
        FullscreenKey.Create();
        PlayerOptions.ApplyDisplay(keepWindow: options.SizeGiven);
        PlayerOptions.ApplyGraphics();
    }
}
