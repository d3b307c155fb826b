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
        // The level's balls start before the spawner has made the car: keep looking until it is there.
        if (car == null || car.IsDestroyed) car = GameObject.FindWithTag(TrackSignals.CarTag);
        if (car == null) return;
        if (car.transform.position.Y > transform.position.Y - destoryDistance) Destroy(gameObject);
    }
}
