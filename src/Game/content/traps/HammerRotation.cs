using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Traps;

/// <summary>A hammer swinging about its own right axis.</summary>
public sealed class HammerRotation : Behaviour
{
    public float speed = 90f;
    protected override void Update() => transform.Rotate(Vector3.UnitX, Time.deltaTime * speed, Space.Self);
}
