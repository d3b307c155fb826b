using Stuntfield.Engine;

namespace Stuntfield;

/// <summary>What the game registers with the engine before its first scene: the build list and its resources.</summary>
public static class GameSetup
{
    public static LaunchOptions Options { get; private set; } = new();

    public static void Install(LaunchOptions options)
    {
        Options = options;
        SceneManager.SetBuildList(Scenes.BuildList.Create(), Scenes.BuildList.ExtraScenes());
    }
}
