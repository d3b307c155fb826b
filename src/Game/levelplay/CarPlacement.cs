using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.LevelPlay;

/// <summary>Puts the car somewhere at rest: the transform and the body together, so the next physics step does not
/// carry the old pose or speed over.</summary>
public static class CarPlacement
{
    public static void Place(GameObject car, Vector3 position, Quaternion rotation)
    {
        car.transform.SetPositionAndRotation(position, rotation);
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.position = position;
            body.rotation = rotation;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }
}
