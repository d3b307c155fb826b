using Stuntfield.Engine;
namespace Stuntfield.Content.Course;

/// <summary>Called by the intro camera rig's animation when the shot ends.</summary>
public sealed class StartRaceAnim : Behaviour
{
    public HeadToHeadRace? h2h;

    protected override void Start() => h2h ??= FindObjectOfType<HeadToHeadRace>();

    public void AnimationEvent__()
    {
        h2h ??= FindObjectOfType<HeadToHeadRace>();
        if (h2h == null) return;
        h2h.missionState += 10;
        h2h.Manager();
    }
}
