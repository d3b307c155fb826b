using Stuntfield.Engine;

namespace Stuntfield;

/// <summary>What the game registers with the engine before its first scene: the build list and its resources.</summary>
public static class GameSetup
{
    /// <summary>The options of the game running on this thread (tests run several games side by side).</summary>
    public static LaunchOptions Options { get => options ??= new(); private set => options = value; }
    [ThreadStatic] static LaunchOptions? options;

    public static void Install(LaunchOptions options)
    {
        Options = options;
        SceneManager.SetBuildList(Scenes.BuildList.Create(), Scenes.BuildList.ExtraScenes());
    }
}
