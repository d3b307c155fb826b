/*
 * Asks the level's VehicleMenu for chase cars at chosen moments and counts the FollowAIDriver
 * objects that result, for the plain and the damage kind alike. The order of spawns and waits is
 * the test itself, since each wait decides whether the next request is allowed.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Hud;

namespace Game.Tests.Hud;

/// <summary>The spawner's chase cars in a real level: one a second at most, following the player's car.</summary>
public class ChaseCarTests
{
    [Theory]
    [InlineData(false, "Chase Car")]
    [InlineData(true, "Chase Car Damage")]
    public void AChaseCar_IsMadeAtMostOnceASecond_AndFollowsThePlayer(bool damage, string name)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunSeconds(1f);
        var menu = EngineObject.FindObjectOfType<VehicleMenu>()!;
        var player = run.Car!.transform;
        // Puts the spawn point 25 units behind the player and half a unit up, facing the same way,
        // so the chaser has a clear gap to close.
        menu.spawnPoint = player.position - player.forward * 25f + Vector3.UnitY * 0.5f;
        menu.spawnRot = player.forward;
        int Count() => EngineObject.FindObjectsOfType<FollowAIDriver>().Count(a => a.gameObject.name == name);
        void Spawn() { if (damage) menu.SpawnChaseVehicleDamage(); else menu.SpawnChaseVehicle(); }

        Spawn();
        Spawn();
        Assert.Equal(1, Count());
        // Half a second after the first car the limit still holds, so the next request must add
        // nothing.
        run.host.RunSeconds(0.5f);
        Spawn();
        Assert.Equal(1, Count());
        var chaser = EngineObject.FindObjectsOfType<FollowAIDriver>().Single(a => a.gameObject.name == name);
        Assert.True(chaser.enabled);
        Assert.Same(player, chaser.target);
        Assert.True(Vector3.Dot(chaser.transform.forward, player.forward) > 0.99f);
        float start = Vector3.Distance(chaser.transform.position, player.position);
        run.host.RunSeconds(4f);
        // The gap must shrink by more than 8 units: from 25, say, to under 17.
        Assert.True(Vector3.Distance(chaser.transform.position, player.position) < start - 8f, "the chase car did not close in");
        // More than 4.5 s have passed since the first car, so this request is granted.
        Spawn();
        Assert.Equal(2, Count());
    }
}
