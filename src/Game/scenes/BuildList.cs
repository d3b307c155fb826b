using System.Globalization;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Scenes.Labs;

namespace Stuntfield.Scenes;

/// <summary>The game's scenes by build index: 0 boot, 1 "Main Menu", 2–52 career levels, 53 "Level Selection",
/// 54 the free-roam city.</summary>
/// <remarks>A level button b loads scene b + 1, so scene 3 is a career level; the city has its own index.</remarks>
public static class BuildList
{
    public const int Boot = 0, MainMenu = 1, FirstCareerLevel = CareerSet.FirstScene, LastCareerLevel = CareerSet.LastScene, LevelSelection = 53, FreeRoamCity = 54;
    public const string MainMenuName = "Main Menu", LevelSelectionName = "Level Selection", FreeRoamCityName = "City";

    /// <summary>Scene name of a career level: scene 2 is "Level 1".</summary>
    public static string CareerLevelName(int index) => "Level " + (index - 1).ToString(CultureInfo.InvariantCulture);

    public static IEnumerable<SceneDefinition> Create()
    {
        yield return new SceneDefinition(Boot, "Boot", BootScene.Build);
        yield return new SceneDefinition(MainMenu, MainMenuName, MainMenuScene.Build);
        for (int i = FirstCareerLevel; i <= LastCareerLevel; i++)
        {
            int index = i;
            yield return new SceneDefinition(i, CareerLevelName(i), () => CareerLevelScene.Build(index));
        }
        yield return new SceneDefinition(LevelSelection, LevelSelectionName, LevelSelectionScene.Build);
        yield return new SceneDefinition(FreeRoamCity, FreeRoamCityName, CityScene.Build);
    }

    /// <summary>Tool scenes reachable by name only.</summary>
    public static IEnumerable<SceneDefinition> ExtraScenes()
    {
        yield return new SceneDefinition(-1, "ui-lab", UiLabScene.Build);
        yield return new SceneDefinition(-1, ShowcaseScene.Name, ShowcaseScene.Build);
        yield return new SceneDefinition(-1, VehicleLabScene.Name, VehicleLabScene.Build);
        yield return new SceneDefinition(-1, ReplayScene.Name, ReplayScene.Build);
        foreach (var kind in Enum.GetValues<City.DistrictKind>())
            yield return new SceneDefinition(-1, CityScene.DistrictScenePrefix + kind.ToString().ToLowerInvariant(), () => CityScene.Build(kind));
    }
}
