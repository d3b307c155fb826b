using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.FreeRoam;

namespace Stuntfield.LevelPlay;

/// <summary>Hands the spawned car to the touch controls half a second after the start (the shell's car settings
/// take this over once they are in).</summary>
public sealed class CarBridgeSwitch : Behaviour
{
    protected override void Start() => Invoke(nameof(Switch), 0.5f);

    void Switch()
    {
        var car = GameObject.FindWithTag("Car");
        if (car == null) return;
        if (car.GetComponent<MobileInputGet>() is { } bridge) bridge.enabled = true;
        if (car.GetComponent<VehicleKeyboardInput>() is { } keys) keys.enabled = false;
    }
}
