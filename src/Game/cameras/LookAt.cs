using Stuntfield.Engine;

namespace Stuntfield.Cameras;

/// <summary>Keeps its object turned towards the player's car, found by its tag once the car exists.</summary>
public sealed class LookAt : Behaviour
{
    public GameObject? car_;

    protected override void FixedUpdate()
    {
        if (car_ != null && !car_.IsDestroyed) transform.LookAt(car_.transform.position);
        else car_ = GameObject.FindWithTag("Car");
    }
}
