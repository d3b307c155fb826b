using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Testing;
using Stuntfield.Engine.Vehicles;

namespace Engine.Tests.Vehicles;

/// <summary>A car built while its scene is already running, as a level's spawner builds the player's car on the
/// first frame: every component wakes as it is added, the stunt detector before the controller.</summary>
public sealed class StuntDetectorSpawnTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void ACarBuiltInARunningScene_ReportsItsLanding(int carIndex)
    {
        using var host = TestHost.Scene(() => VehicleWorld.Ground(200f), "spawn-test");
        host.RunSeconds(0.2f, 0.02f);

        host.Use();
        var car = CarFactory.Build(carIndex, new Vector3(0f, 4f, 0f), Quaternion.Identity, "Car");
        var detector = car.GetComponent<StuntDetector>()!;
        int landings = 0;
        detector.Landed += _ => landings++;
        bool wasAirborne = false;
        Assert.True(host.RunUntil(() => (wasAirborne |= detector.isAirborne) && landings > 0, 3f, 0.02f),
            $"airborne seen: {wasAirborne}, landings: {landings}");
        Assert.True(detector.airTime >= 0.3f, $"air time {detector.airTime}");
    }
}
