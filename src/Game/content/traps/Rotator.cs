using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Traps;

/// <summary>Turns about its local right axis, then its local up axis.</summary>
public sealed class Rotator : Behaviour
{
    public float rightSpeed = 10f, upSpeed = 10f;

    protected override void Update()
    {
        transform.Rotate(Vector3.UnitX, rightSpeed * Time.deltaTime, Space.Self);
        transform.Rotate(Vector3.UnitY, upSpeed * Time.deltaTime, Space.Self);
    }
}
