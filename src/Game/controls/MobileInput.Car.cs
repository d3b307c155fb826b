using System.Collections;
using System.Numerics;
using Stuntfield.Cameras;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Hud;
using Stuntfield.Shell;

namespace Stuntfield.Controls;

public sealed partial class MobileInput
{
    /// <summary>Steers the car's controller directly, bypassing the stored steer value.</summary>
    public void LR_Control(float _setSteer)
    {
        var vp = car?.GetComponent<VehicleController>();
        if (vp != null) vp.steerInput = _setSteer;
    }

    void SetCarAccelerometer(bool on)
    {
        var bridge = car?.GetComponent<MobileInputGet>();
        if (bridge != null) bridge.useAccelerometer = on;
    }

    /// <summary>The repair control: an interstitial chance, then the vehicle reset.</summary>
    public void RepairCar()
    {
        CanvasManager_.instance?.ShowInterstitial();
        if (car != null) StartCoroutine(ResetVehicle(car));
    }

    /// <summary>Repairs the car, sets it upright on its heading one physics step later, lifts it 1 unit and stops it.</summary>
    public static IEnumerator ResetVehicle(GameObject car)
    {
        car.GetComponent<DamageModel>()?.Repair();
        yield return new WaitForFixedUpdate();
        if (car.IsDestroyed) yield break;
        var t = car.transform;
        t.rotation = VectorUtil.Euler(0f, t.eulerAngles.Y, 0f);
        t.position += Vector3.UnitY;
        var body = car.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        PrefKeys.AddStatistic(PrefKeys.CarRepaired, 1f);
    }

    /// <summary>The camera-look slider turns the active camera.</summary>
    public void CamSlider()
    {
        var slider = GameObject.Find("Slider")?.GetComponent<Slider>();
        var camera = GameObject.Find("Main Camera");
        if (slider == null || camera == null) return;
        float v = slider.value;
        if (PlayerPrefs.GetInt(PrefKeys.CamOption, 1) == 2)
        {
            var follow = camera.GetComponent<SmoothFollow>();
            follow?.AddCameraYOffset(v > -0.1f && v < 0.1f ? 0f : v * 50f);
            return;
        }
        var orbit = camera.GetComponent<OrbitCamera>();
        if (orbit == null) return;
        orbit.lookInput = v > -0.1f && v < 0.3f ? Vector2.Zero : v <= -0.1f ? new Vector2(1f, v + 1f) : new Vector2(-1f, 1f - v);
    }
}
