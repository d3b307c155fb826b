using System.Globalization;
using Stuntfield.Content;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Hud;

/// <summary>The drift score of a Drift level on the HUD: every finished drift the car's stunt detector scores, plus
/// the drift under way. The result pop-up shows the total the level ended with.</summary>
public sealed class DriftScoreReadout : Behaviour
{
    public const string Label = "DRIFT ";

    public Text? text;
    /// <summary>The scores of the drifts finished in this level.</summary>
    public float banked { get; private set; }
    /// <summary>Finished drifts and the one under way.</summary>
    public float score => banked + (detector is { isDrifting: true } d ? d.driftScore : 0f);

    StuntDetector? detector;
    int shown = -1;

    protected override void Update()
    {
        if (detector == null || detector.gameObject.IsDestroyed)
        {
            // A car put back after a fall is a new car with a new detector; the banked score stays.
            detector = GameObject.FindWithTag(TrackSignals.CarTag)?.GetComponent<StuntDetector>();
            if (detector != null) detector.DriftEnded += d => banked += d.driftScore;
        }
        int whole = (int)MathF.Round(score);
        if (text == null || whole == shown) return;
        shown = whole;
        text.text = Label + whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The total for the result pop-up, "DRIFT SCORE 1234".</summary>
    public string ResultText() => "DRIFT SCORE " + MathF.Round(score).ToString("0", CultureInfo.InvariantCulture);
}
