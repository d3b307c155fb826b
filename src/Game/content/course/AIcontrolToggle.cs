using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
namespace Stuntfield.Content.Course;

/// <summary>Keeps an opponent's throttle open while it waits on the grid.</summary>
public sealed class AIcontrolToggle : Behaviour
{
    VehicleController? vehicle;

    protected override void Update()
    {
        vehicle ??= GetComponent<VehicleController>();
        if (vehicle != null) vehicle.accelInput = 1f;
    }
}
