/*
 * Links the scene's MobileInput to the VehicleController on this object: enabling looks both up,
 * then each physics step overwrites the controller's inputs.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Controls;

/// <summary>On the player's car: copies the driver's inputs into the vehicle controller every physics step; in the
/// tilt scheme the device acceleration steers.</summary>
public sealed class MobileInputGet : Behaviour
{
    public VehicleController? vp;
    public MobileInput? setter;
    public float steerFactor = 1f;
    public bool useAccelerometer = true;
    public float deltaFactor = 10f;
    public Vector3 accelerationPrev, accelerationDelta;

    protected override void OnEnable()
    {
        var canvas = GameObject.FindWithTag("Canves");
        var fromCanvas = canvas?.GetComponent<MobileInput>();
        // Read only on enabling; without the tagged canvas or its component, the field keeps its
        // value.
        if (fromCanvas != null) useAccelerometer = fromCanvas._Accelerometer;
        vp = GetComponent<VehicleController>();
        setter = FindObjectOfType<MobileInput>();
    }

    protected override void FixedUpdate()
    {
        var s = setter;
        if (s == null || !Alive(s) || vp == null) return;
        var a = Input.acceleration;
        // Must precede the store below, or the change would be zero.
        accelerationDelta = a - accelerationPrev;
        accelerationPrev = a;
        vp.accelInput = s.accel;
        vp.brakeInput = s.brake;
        vp.handbrakeInput = s.ebrake;
        vp.steerInput = s.steer;
        vp.boostInput = s.boost;
        // Replaces the steer value copied above. The change term leads the tilt: from 0.1 to 0.2
        // at default factors gives 0.2 + 10 * 0.1 = 1.2.
        if (useAccelerometer) vp.steerInput = (a.X + deltaFactor * accelerationDelta.X) * steerFactor;
    }

    protected override void OnDisable()
    {
        // Clears the last copied inputs, which this component no longer refreshes.
        vp?.SetInputs(0f, 0f, 0f, 0f, false);
    }
}
