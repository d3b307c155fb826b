using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Traps;

/// <summary>A fan turning about its own backward axis.</summary>
public sealed class FanRotation : Behaviour
{
    public float speed = 180f;
    protected override void Update() => transform.Rotate(-Vector3.UnitZ, Time.deltaTime * speed, Space.Self);
}
