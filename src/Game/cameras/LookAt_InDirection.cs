using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Cameras;

/// <summary>Turns its object about the vertical to face a target (the car by default) until the target is close,
/// then stays as it is.</summary>
public sealed class LookAt_InDirection : Behaviour
{
    public const string Stunt = "Stunt";
    public const float StuntThreshold = 2f, Threshold = 20f;

    public Transform? target;
    public string missionType = "";

    protected override void Start() => target ??= GameObject.FindWithTag("Car")?.transform;

    protected override void FixedUpdate()
    {
        // The car is made on the level's first frame, after the props have started.
        target ??= GameObject.FindWithTag("Car")?.transform;
        if (target == null) return;
        var p = target.position;
        transform.LookAt(new Vector3(p.X, transform.position.Y, p.Z));
        float threshold = missionType == Stunt ? StuntThreshold : Threshold;
        if (Vector3.Distance(p, transform.position) < threshold) enabled = false;
    }
}
