using Stuntfield.Engine;

namespace Stuntfield.FreeRoam;

public sealed partial class MobileInput
{
    /// <summary>Steers the car's controller directly, bypassing the stored steer value.</summary>
    public void LR_Control(float _setSteer) { _ = _setSteer; }

    void SetCarAccelerometer(bool on) { _ = on; }

    public void RepairCar()
    {
        CanvasManager_Instance()?.ShowInterstitial();
    }

    static Level.CanvasManager_? CanvasManager_Instance() => Level.CanvasManager_.instance;

    public void CamSlider() { }
}
