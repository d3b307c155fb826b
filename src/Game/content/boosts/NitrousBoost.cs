using Stuntfield.Engine;
namespace Stuntfield.Content.Boosts;

/// <summary>A boost pad: shoves the car along its own forward direction once per entry.</summary>
public sealed class NitrousBoost : Behaviour
{
    public const float SetupDelay = 0.5f;

    public float boostValue = 60000f;
    public Rigidbody? rb;
    public GameObject? player;
    /// <summary>Fixed-step time of the last push: the car's several colliders entering together get one push.</summary>
    float pushedAt = -1f;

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
        if (rb == null || player == null || pushedAt == Time.time) return;
        pushedAt = Time.time;
        Debug.Log("About to Boost");
        rb.AddForce(player.transform.forward * boostValue, ForceMode.Force);
        TrackSignals.PlayAtCamera(TrackSignals.Boost);
    }
}
