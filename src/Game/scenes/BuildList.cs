using Stuntfield.Engine;

namespace Stuntfield.Scenes;

/// <summary>The game's scenes by build index: 0 boot, 1 "Main Menu", 2–52 career levels, 53 "Level Selection",
/// 54 the free-roam city.</summary>
public static class BuildList
{
    public const int Boot = 0, MainMenu = 1, FirstCareerLevel = 2, LastCareerLevel = 52, LevelSelection = 53, FreeRoamCity = 54;

    public static IEnumerable<SceneDefinition> Create()
    {
        yield return new SceneDefinition(Boot, "Boot", BootScene.Build);
        for (int i = FirstCareerLevel; i <= LastCareerLevel; i++)
        {
            int index = i;
            yield return new SceneDefinition(i, i == 2 ? "Level 1" : $"Level {i - 1}", () => CareerLevelScene.Build(index));
        }
    }

    /// <summary>Tool scenes reachable by name only.</summary>
    public static IEnumerable<SceneDefinition> ExtraScenes()
    {
        yield return new SceneDefinition(-1, "ui-lab", UiLabScene.Build);
        yield return new SceneDefinition(-1, ShowcaseScene.Name, ShowcaseScene.Build);
    }
}
