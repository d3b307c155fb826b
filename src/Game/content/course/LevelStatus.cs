using Stuntfield.Engine;
using Stuntfield.LevelPlay;

namespace Stuntfield.Content.Course;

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
