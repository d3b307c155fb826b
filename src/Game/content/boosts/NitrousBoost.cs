using Stuntfield.Engine;
namespace Stuntfield.Content.Boosts;

/// <summary>A boost pad: shoves the car along its own forward direction once per entry.</summary>
public sealed class NitrousBoost : Behaviour
{
    public const float SetupDelay = 0.5f;

    public float boostValue = 60000f;
    public Rigidbody? rb;
    public GameObject? player;
    /// <summary>The car's colliders now inside the pad: the car is several colliders that enter one after another,
    /// and only the first of them to enter pushes it.</summary>
    readonly HashSet<Collider> carInside = new();

    protected override void Start() => Invoke(nameof(FindCar), SetupDelay);

    public void FindCar()
    {
        player = GameObject.FindWithTag(TrackSignals.CarTag);
        if (player == null) return;
        Debug.Log(player.name);
        rb = player.GetComponent<Rigidbody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Debug.Log("Triggered");
        if (!TrackSignals.IsCar(other)) return;
        carInside.RemoveWhere(c => c == null || c.IsDestroyed || !c.enabled);
        bool entering = carInside.Count == 0;
        carInside.Add(other);
        if (rb == null || player == null || !entering) return;
        Debug.Log("About to Boost");
        rb.AddForce(player.transform.forward * boostValue, ForceMode.Force);
        TrackSignals.PlayAtCamera(TrackSignals.Boost);
    }

    protected override void OnTriggerExit(Collider other) => carInside.Remove(other);
}
