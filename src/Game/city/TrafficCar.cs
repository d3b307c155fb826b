using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.City;

/// <summary>A computer-driven city car that only drives near the player: beyond <see cref="SleepDistance"/> it is
/// parked out of the world (nothing to draw or simulate that far into the haze), and it wakes where it stopped once
/// the player comes within <see cref="WakeDistance"/>.</summary>
public sealed class TrafficCar : Behaviour
{
    public const float SleepDistance = 420f, WakeDistance = 380f, CheckInterval = 0.5f;

    public GameObject car = null!;
    public bool asleep;
    GameObject? player;

    protected override void Start() => InvokeRepeating(nameof(Check), 0f, CheckInterval);

    public void Check()
    {
        if (car == null || car.IsDestroyed) return;
        if (player == null || player.IsDestroyed) player = GameObject.FindWithTag("Car");
        if (player == null) return;
        float d = Vector3.Distance(player.transform.position, car.transform.position);
        if (!asleep && d > SleepDistance) { car.SetActive(false); asleep = true; }
        else if (asleep && d < WakeDistance)
        {
            car.SetActive(true);
            asleep = false;
            if (car.GetComponent<Rigidbody>() is { } rb) rb.velocity = Vector3.Zero;
        }
    }
}
