using Stuntfield.Engine;

namespace Stuntfield.Cameras;

/// <summary>Plays the race-start camera flight when its camera is shown.</summary>
public sealed class CameraAnimator : Behaviour
{
    public const string RaceStart = "CameraMovementRaceStart";
    public Animator? animator_;

    protected override void OnEnable()
    {
        animator_ = GetComponent<Animator>();
        animator_?.Play(RaceStart);
    }
}
