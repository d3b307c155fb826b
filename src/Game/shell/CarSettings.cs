using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Shell;

/// <summary>In a level, hands the spawned car to the touch controls half a second after the start.</summary>
public sealed class CarSettings : Behaviour
{
    public const float Delay = 0.5f;
    public GameObject? car_;

    protected override void Start() => Invoke(nameof(Car_Settings), Delay);

    public void Car_Settings()
    {
        car_ = GameObject.FindWithTag("Car");
        if (car_ == null) return;
        foreach (var bridge in car_.GetComponentsInChildren<MobileInputGet>(true)) bridge.enabled = true;
        foreach (var keys in car_.GetComponentsInChildren<VehicleKeyboardInput>(true)) keys.enabled = false;
        FindObjectOfType<LevelPlay.RunClock>()?.HandOver();
    }
}
