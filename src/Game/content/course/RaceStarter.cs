using Stuntfield.Engine;

namespace Stuntfield.Content.Course;

/// <summary>Wakes the race once the player's car has been spawned.</summary>
public sealed class RaceStarter : Behaviour
{
    public GameObject? race;

    protected override void Update()
    {
        if (race == null || GameObject.FindWithTag("Car") == null) return;
        race.SetActive(true);
        Destroy(this);
    }
}
