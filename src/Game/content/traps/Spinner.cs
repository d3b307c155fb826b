using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Traps;

/// <summary>Turns about all three local axes at once.</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 1f;
    public Vector3 rotation_ = new(0f, 90f, 0f);
    protected override void Update() => transform.Rotate(rotation_ * (Time.deltaTime * speed), Space.Self);
}
