using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Cameras;

/// <summary>Turns its object around a point about the world's up axis, 20 degrees a second.</summary>
public sealed class RotateAroundCamera : Behaviour
{
    public const float DegreesPerSecond = 20f;
    public Transform? rotateAroundPoint;

    protected override void Update()
    {
        if (rotateAroundPoint != null) transform.RotateAround(rotateAroundPoint.position, Vector3.UnitY, DegreesPerSecond * Time.deltaTime);
    }
}
