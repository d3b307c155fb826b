/*
 * Makes the player's car as an object tagged Car at spawnPos and follows it with the main camera's
 * SmoothFollow, so FindCameras and SpawnVehicle must run before SetCamera has an effect.
 */
using Stuntfield.Cameras;
using Stuntfield.Engine;

namespace Stuntfield.Level;

public sealed partial class VehicleMenu
{
    void FindCameras()
    {
        var main = GameObject.FindWithTag("MainCamera");
        cam2 = main?.GetComponent<SmoothFollow>();
    }

    void UpdateDashboard() { }

    public void SpawnVehicle(int vehicle)
    {
        if (spawnPos == null) return;
        newVehicle = new GameObject("Player Car") { tag = "Car" };
        newVehicle.transform.SetPositionAndRotation(spawnPos.position, spawnPos.rotation);
        _ = vehicle;
    }

    void UseCamera(int view)
    {
        if (cam2 != null) cam2.enabled = view == 2;
    }

    /// <summary>
    /// The argument is ignored: newVehicle becomes the target, and only while cam_Option is 2.
    /// </summary>
    public void SetCamera(GameObject? car)
    {
        _ = car;
        if (cam_Option == 2 && cam2 != null && newVehicle != null) cam2.target = newVehicle.transform;
    }
}
