using Stuntfield.Engine;
using Stuntfield.LevelPlay;

namespace Stuntfield.Content.Course;

/// <summary>The finish volume of a career level: the car crossing it completes the level two seconds later.</summary>
public sealed class EndPoint : Behaviour
{
    public const float CompleteDelay = 2f;
    public GameManager? gameManager_;
    /// <summary>Game time when the car crossed, or a negative number before.</summary>
    public float crossedAt = -1f;
    public event Action? Crossed;

    /// <summary>The finish awake in this game, found as a search of the scene would find it: the rescue asks every
    /// fixed step, and in the city, which has none, the search walked thousands of objects each time to find nothing.</summary>
    public static EndPoint? InPlay()
    {
        var awake = AwakeList<EndPoint>.Of(Runtime.Current);
        // Of several, the search's own order decides.
        return awake.Count switch { 0 => null, 1 => awake[0], _ => FindObjectOfType<EndPoint>() };
    }

    protected override void OnEnable() => AwakeList<EndPoint>.Of(Runtime.Current).Add(this);
    protected override void OnDisable() => AwakeList<EndPoint>.Of(Runtime.Current).Remove(this);

    protected override void Start() => gameManager_ ??= FindObjectOfType<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (crossedAt >= 0f || !TrackSignals.IsCar(other)) return;
        crossedAt = Time.time;
        Invoke(nameof(Complete), CompleteDelay);
        TrackSignals.PlayAtCamera(TrackSignals.Applause);
        if (GetComponent<BoxCollider>() is { } box) box.enabled = false;
        Crossed?.Invoke();
    }

    public void Complete()
    {
        gameManager_ ??= FindObjectOfType<GameManager>();
        gameManager_?.LevelComplete();
    }
}
