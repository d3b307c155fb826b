using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Traps;

/// <summary>A falling ball that clears itself away once it has come down near the car's height.</summary>
public sealed class SphereBall : Behaviour
{
    public GameObject? car;
    public float destoryDistance = 2f;

    protected override void Start() => car = GameObject.FindWithTag(TrackSignals.CarTag);

    protected override void FixedUpdate()
    {
        if (car == null || car.IsDestroyed) return;
        if (car.transform.position.Y > transform.position.Y - destoryDistance) Destroy(gameObject);
    }
}
