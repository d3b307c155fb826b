using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.Achievements;

/// <summary>What the achievements add to a scene where the player drives: the stunt totals on the player's car
/// and the "Achievement ready" toast on the level's canvas.</summary>
/// <remarks>Called by the car spawner, so every scene that spawns the player's car (career levels, the city and
/// trick mode) gets both without a line of its own.</remarks>
public static class PlayStatistics
{
    public static void Attach(GameObject car, GameObject canvas)
    {
        if (car.GetComponent<StuntTotals>() == null) car.AddComponent<StuntTotals>();
        if (canvas.GetComponentInChildren<AchievementToast>(true) != null) return;
        // Inside the HUD when there is one: hidden with it under the pause panel and the result cards.
        var parent = canvas.transform.Find("HUD")?.gameObject ?? canvas;
        Scenes.AchievementToastUi.Build(Ui.On(parent));
    }
}
