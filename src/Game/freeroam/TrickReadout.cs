using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.FreeRoam;

/// <summary>Trick mode's readout of the car's stunt detector: the current jump, the drift, and the run's best combo.</summary>
public sealed class TrickReadout : Behaviour
{
    public Text? text;
    StuntDetector? detector;
    /// <summary>The best stunt score of one jump or drift in this run.</summary>
    public float bestCombo { get; private set; }
    /// <summary>The air time of the jump under way, or of the last one once landed.</summary>
    public float lastAirTime { get; private set; }

    protected override void Update()
    {
        if (detector == null)
        {
            detector = GameObject.FindWithTag("Car")?.GetComponent<StuntDetector>();
            if (detector != null) detector.Landed += d => lastAirTime = d.airTime;
        }
        if (detector == null || text == null) return;
        var t = detector.tracker;
        bestCombo = MathF.Max(bestCombo, t.stuntScore + t.driftScore);
        // A jump under way shows its time as it grows; a hop too short to count leaves the last jump's.
        if (t.airborne && t.airTime >= t.minJumpAirTime) lastAirTime = t.airTime;
        var c = CultureInfo.InvariantCulture;
        text.text = string.Format(c, "Air time  {0:0.0} s    Jump  {1:0} m\nFlips {2}  Rolls {3}    Drift  {4:0}\nBest combo  {5:0}",
            lastAirTime, t.jumpDistance, t.flips, t.rolls, t.driftScore, bestCombo);
    }
}
