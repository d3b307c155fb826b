using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Cameras;

/// <summary>Keeps an object turned towards the car about the vertical only, until the car has come close.</summary>
public sealed class LookAt_InDirection : Behaviour
{
    /// <summary>Closer than this (units) the object stops turning: a stunt ring close up, any other much earlier.</summary>
    public const float StuntThreshold = 2f, DefaultThreshold = 20f;

    public Transform? target;
    public string missionType = "";

    protected override void Start() => target ??= GameObject.FindWithTag("Car")?.transform;

    protected override void FixedUpdate()
    {
        // A prop of a level starts before the spawner has made the car: look for it until it is there.
        target ??= GameObject.FindWithTag("Car")?.transform;
        if (target == null) return;
        var at = target.position;
        var own = transform.position;
        var flat = new Vector3(at.X - own.X, 0f, at.Z - own.Z);
        if (flat.LengthSquared() > 1e-6f) transform.rotation = VectorUtil.LookRotation(flat);
        float threshold = missionType == "Stunt" ? StuntThreshold : DefaultThreshold;
        if (Vector3.Distance(at, own) < threshold) enabled = false;
    }
}
