/*
 * Swings a barrier pivot between two angles. The trigger callbacks only set direction; FixedUpdate
 * then turns the chosen local axes a small step at a time through Turn, and the angle limits, not
 * direction, bring the arm to rest.
 */
using System.Numerics;
using Stuntfield.Engine;
namespace Stuntfield.Content.Traps;

/// <summary>A barrier arm that opens while a "Player" object is inside its volume and closes when it leaves.</summary>
public sealed class BarrierOpeningScript : Behaviour
{
    public Transform? barrierPivot;
    public bool xAxis, yAxis, zAxis;
    public float rotationSpeed = 0.1f;
    public float maxAngel = 90f;
    public float minAngel;
    public bool rotate;
    /// <summary>1 opening, −1 closing, 0 idle.</summary>
    public int direction;
    public Transform? tempEulerangles;
    public Vector3 tempEulerangles_;
    public bool isReverse;
    public bool makeItChild;

    protected override void OnTriggerEnter(Collider other)
    {
        if (TrackSignals.RootOf(other).CompareTag("Player")) direction = 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TrackSignals.RootOf(other).CompareTag("Player")) direction = -1;
    }

    protected override void FixedUpdate()
    {
        if (barrierPivot == null) return;
        var e = barrierPivot.localEulerAngles;
        // rotationSpeed is in degrees per second.
        float step = Time.fixedDeltaTime * rotationSpeed;
        if (xAxis) e.X = Turn(e.X, step);
        if (yAxis) e.Y = Turn(e.Y, step);
        if (zAxis) e.Z = Turn(e.Z, step);
        barrierPivot.localEulerAngles = e;
    }

    /// <summary>
    /// The limit is tested before the step, so the arm can pass it by less than one step: with a
    /// limit of 90, 89.9 plus 0.5 ends at 90.4. When isReverse is set, opening lowers the angle, so
    /// maxAngel must be the smaller of the two.
    /// </summary>
    float Turn(float a, float step) => (isReverse, direction) switch
    {
        (false, 1) => a < maxAngel ? a + step : a,
        (false, -1) => a > minAngel ? a - step : a,
        (true, 1) => a > maxAngel ? a - step : a,
        (true, -1) => a < minAngel ? a + step : a,
        _ => a,
    };
}
