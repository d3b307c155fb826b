/*
 * Loads the free-roam city headlessly, once for each value of the stunt-mode key, and checks that
 * a landed jump reaches the lifetime distance, that the toast exists and that the pause panel
 * shows the achievements copy. The keys are written in the set-up step, before the city scene is
 * started.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Achievements;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Achievements;

/// <summary>The achievements in the free-roam city, which builds its car with the same spawner and its pause panel
/// from the career one: free roam and trick mode alike.</summary>
public class CityAchievementsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheCity_CountsTheCarsJumps_AndHasTheToastAndThePauseCopy(int stuntMode)
    {
        using var game = new HeadlessGame(null, setUp: () =>
        {
            PlayerPrefs.SetInt(PrefKeys.IsStuntMode, stuntMode);
            PlayerPrefs.SetInt(PrefKeys.TierNo, 2);
        });
        game.Start(BuildList.FreeRoamCity.ToString(CultureInfo.InvariantCulture));
        game.RunSeconds(1.5f);

        game.Host.Use();
        var car = GameObject.FindWithTag("Car")!;
        Assert.NotNull(car.GetComponent<StuntTotals>());
        Assert.NotNull(game.Get<AchievementToast>());
        var detector = car.GetComponent<StuntDetector>()!;
        // Minus one means no landing yet, so the wait below ends on any reported distance, even 0.
        float measured = -1f;
        detector.Landed += d => measured = d.jumpDistance;
        car.transform.position += new Vector3(0f, 4f, 0f);
        car.GetComponent<Rigidbody>()!.velocity = car.transform.forward * 10f;
        Assert.True(game.RunUntil(() => measured >= 0f, 4f), "the car lands in the city");
        // The total was not seeded, so after one landing it must equal that jump alone, to three
        // decimals.
        Assert.Equal(measured, game.Float(PrefKeys.JumpDistance), 3);

        game.Click("Pause");
        Assert.True(game.Shown("Pause Achievements"));
        var copy = game.Get<AchievementManager>();
        Assert.True(copy.pausePanel);
        Assert.Equal("Mission Set : 2", copy.tierNo_!.text);
        Assert.Equal("Rate Game", copy.slots[0].Title!.text);
    }
}
