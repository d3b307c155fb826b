using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Hud;

public sealed partial class VehicleMenu
{
    /// <summary>Seconds between two chase cars.</summary>
    public const float ChaseCarCooldown = 1f;

    /// <summary>Where a chase car is created and which way it faces; set by the course that calls it in.</summary>
    public Vector3 spawnPoint, spawnRot = Vector3.UnitZ;
    public GameObject? chaseVehicle, chaseVehicleDamage;
    public float chaseCarSpawnTime;

    public void SpawnChaseVehicle() => SpawnChase(chaseVehicle);
    public void SpawnChaseVehicleDamage() => SpawnChase(chaseVehicleDamage);

    /// <summary>At most one chase car a second: created at the spawn point and set to follow the player's car.</summary>
    void SpawnChase(GameObject? template)
    {
        if (chaseCarSpawnTime > 0f || template == null) return;
        chaseCarSpawnTime = ChaseCarCooldown;
        var facing = spawnRot.LengthSquared() > 1e-6f ? Vector3.Normalize(spawnRot) : Vector3.UnitZ;
        var car = Instantiate(template, spawnPoint, VectorUtil.LookRotation(facing, Vector3.UnitY));
        car.name = template.name;
        car.SetActive(true);
        if (car.GetComponent<FollowAIDriver>() is { } ai)
        {
            ai.target = newVehicle?.transform;
            ai.enabled = true;
        }
    }
}
