using Stuntfield.Content;
using Stuntfield.Engine;

namespace Stuntfield.LevelPlay;

/// <summary>The finish volume of a career level: the car crossing it completes the level two seconds later.</summary>
public sealed class EndPoint : Behaviour
{
    public const float CompleteDelay = 2f;
    public GameManager? gameManager_;
    /// <summary>Game time when the car crossed, or a negative number before.</summary>
    public float crossedAt = -1f;
    public event Action? Crossed;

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

/// <summary>The failure volume below a career level's track: a car falling in fails the level two seconds later.</summary>
public sealed class LevelStatus : Behaviour
{
    public const float FailDelay = 2f;
    public bool isTriggered;
    public bool levelFailed;
    public GameManager? gameManager_;
    GameObject? car;

    protected override void Start() => gameManager_ ??= FindObjectOfType<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTriggered || !TrackSignals.IsCar(other)) return;
        isTriggered = true;
        car = TrackSignals.RootOf(other);
        Invoke(nameof(Fail), FailDelay);
    }

    public void Fail()
    {
        gameManager_ ??= FindObjectOfType<GameManager>();
        gameManager_?.LevelFailed();
        car?.SetActive(false);
        levelFailed = true;
    }
}
