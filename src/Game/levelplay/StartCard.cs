using Stuntfield.Engine;

namespace Stuntfield.LevelPlay;

/// <summary>The level's start card: the level and its goal across the top of the screen for a few seconds after
/// the start. A timed level names its goal on the objective pop-up that waits for GO!, so the card stays away there.</summary>
public sealed class StartCard : Behaviour
{
    public const float ShowSeconds = 4.5f;

    public GameManager? manager;
    float shownFor;

    protected override void Start()
    {
        if (manager is { isTimeMode: true }) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        shownFor += Time.deltaTime;
        if (shownFor >= ShowSeconds || manager is { gameState: GameManager.Completed or GameManager.Failed }) gameObject.SetActive(false);
    }
}
