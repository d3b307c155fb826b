using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Shell;

namespace Stuntfield.Achievements;

/// <summary>Adds the player's drifts and jumps to the lifetime statistics as the car's stunt detector reports them,
/// and raises the best-single records when one is beaten.</summary>
/// <remarks>Each event adds only what it measured: a drift its score and distance, a landing its air distance and
/// stunt score. The detector keeps the last drift's and the last jump's figures readable until the next one, so
/// adding all four at every event would count each jump again at every later drift, and each drift at every
/// later landing.</remarks>
public sealed class StuntTotals : Behaviour
{
    StuntDetector? detector;

    protected override void Awake()
    {
        detector = GetComponent<StuntDetector>();
        if (detector == null) return;
        detector.DriftEnded += DriftEnded;
        detector.Landed += Landed;
    }

    protected override void OnDestroy()
    {
        if (detector == null) return;
        detector.DriftEnded -= DriftEnded;
        detector.Landed -= Landed;
    }

    public static void DriftEnded(StuntDetector d)
    {
        PrefKeys.AddStatistic(PrefKeys.TotalDrift, d.driftScore);
        PrefKeys.AddStatistic(PrefKeys.DriftDistance, d.driftDistance);
        PrefKeys.RaiseRecord(PrefKeys.SingleDrift, d.driftScore);
        PrefKeys.RaiseRecord(PrefKeys.SingleDriftDistance, d.driftDistance);
    }

    public static void Landed(StuntDetector d)
    {
        PrefKeys.AddStatistic(PrefKeys.JumpDistance, d.jumpDistance);
        PrefKeys.AddStatistic(PrefKeys.StuntScore, d.stuntScore);
        PrefKeys.RaiseRecord(PrefKeys.SingleJumpDistance, d.jumpDistance);
    }
}
