using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

/// <summary>The sixteen cars of the vehicle package's catalogue as the showroom shows them: their records and
/// display-only models on the turntable.</summary>
public static class ShowroomCars
{
    public static int Count => CarCatalogue.Count;

    /// <summary>The showroom record of car <paramref name="index"/>: price, currency and the four bar fills.</summary>
    public static Vehicle Record(int index, GameObject? model)
    {
        var tuning = CarCatalogue.Get(index);
        return new Vehicle
        {
            vehicle = model,
            vehiclePrice = tuning.price,
            type = tuning.currency,
            displayName = tuning.name,
            vehicleSpeed = tuning.speedBar,
            vehicleGrip = tuning.gripBar,
            vehicleWeight = tuning.weightBar,
            vehicleTurbo = tuning.turboBar,
        };
    }

    /// <summary>Car <paramref name="index"/> as a model: the whole car from the factory with its physics, driving
    /// and effects switched off, so it stands still on the turntable. Hidden until the showroom shows it.</summary>
    public static GameObject Model(int index, Transform parent)
    {
        var car = CarFactory.Build(index, Vector3.Zero, Quaternion.Identity);
        car.SetActive(false);
        foreach (var b in car.GetComponentsInChildren<Behaviour>(true))
            if (b is not MeshRenderer) b.enabled = false;
        car.transform.SetParent(parent, false);
        return car;
    }
}
