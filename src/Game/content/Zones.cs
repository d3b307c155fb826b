using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Content;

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

/// <summary>A spring box: throws whatever enters it backwards along the box's own facing.</summary>
public sealed class SpingBox : Behaviour
{
    public float thrust = 30000f;

    protected override void OnTriggerEnter(Collider other)
    {
        var rb = TrackSignals.RootOf(other).GetComponent<Rigidbody>();
        rb?.AddForce(-transform.forward * thrust, ForceMode.Force);
    }
}

/// <summary>A gravity switch: while enabled it sets the world's gravity to 1 unit/s², up when <see cref="check"/>
/// is set and down otherwise, every frame.</summary>
/// <remarks>On the tracks it is enabled by its section's volume only while the car is inside; switching it off
/// gives the world its usual gravity back, so a car that leaves a section does not keep floating.</remarks>
public sealed class Gravitytest : Behaviour
{
    public static readonly Vector3 Normal = new(0f, -9.81f, 0f);

    public GameObject? instance;
    public bool check;

    protected override void Awake() => instance = GameObject.FindWithTag(TrackSignals.CarTag);

    protected override void Update() => Apply();

    protected override void OnEnable() => Apply();

    void Apply() => Physics.gravity = check ? new Vector3(0f, 1f, 0f) : new Vector3(0f, -1f, 0f);

    protected override void OnDisable() => Physics.gravity = Normal;
}

/// <summary>The volume of a gravity section: switches its <see cref="Gravitytest"/> on while any part of the car is
/// inside and off when the last part has left.</summary>
public sealed class GravitySectionVolume : Behaviour
{
    public Gravitytest? gravity_;
    int inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackSignals.IsCar(other)) return;
        inside++;
        if (gravity_ != null) gravity_.enabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!TrackSignals.IsCar(other)) return;
        inside = Math.Max(0, inside - 1);
        if (inside == 0 && gravity_ != null) gravity_.enabled = false;
    }
}

/// <summary>A ticket booth whose barrier pole opens as the car drives in and closes as it leaves.</summary>
public sealed class TicketBooth : Behaviour
{
    public GameObject? poll;

    protected override void OnTriggerEnter(Collider other)
    {
        if (TrackSignals.IsCar(other)) poll?.GetComponent<Animator>()?.Play("PollOpen");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TrackSignals.IsCar(other)) poll?.GetComponent<Animator>()?.Play("PollClose");
    }
}

/// <summary>Scrolls the main texture of its material sideways, for conveyors and road effects.</summary>
public sealed class Scrolling_Texture : Behaviour
{
    public float tExture_fLoat_sPeed = 0.5f;
    public MeshRenderer? rend;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var m = rend?.sharedMaterial;
        m?.SetTextureOffset(Material.MainTex, new Vector2(Time.time * tExture_fLoat_sPeed, 0f));
    }
}

/// <summary>Marks a zone; no behaviour of its own.</summary>
public sealed class SlowDownTime : Behaviour { }

/// <summary>Marks a speed-trap zone; no behaviour of its own.</summary>
public sealed class SpeedTrap : Behaviour { }

/// <summary>Marks a force zone; no behaviour of its own.</summary>
public sealed class AddForce : Behaviour { }
