using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.FreeRoam;

/// <summary>The wrong-way watcher of a career level: warns the player who drives back along the course.</summary>
/// <remarks>The rule: the car's ground velocity against the course's direction at its nearest centre-line point
/// (cosine below <see cref="AgainstCosine"/>), faster than <see cref="MinSpeed"/>, for <see cref="WarnAfter"/>
/// seconds shows the warning and writes "Wrong Way!" once; <see cref="ClearAfter"/> seconds the right way, or
/// standing, clear it. Turning round after a spin is thus not flagged at once, and a car in the air (over a gap
/// or in a loop) keeps the state it had.</remarks>
public sealed class PlayerDirectionHandler : Behaviour
{
    public const string WrongWayLog = "Wrong Way!", RefPointLog = "Refrence Point Incremented";
    public const float AgainstCosine = -0.3f, MinSpeed = 4f, WarnAfter = 1.5f, ClearAfter = 0.5f;

    /// <summary>The course's centre line, in driving order.</summary>
    public IReadOnlyList<Vector3> route = Array.Empty<Vector3>();
    /// <summary>The HUD warning shown while the car goes the wrong way.</summary>
    public GameObject? warning;
    public int refPoints;
    public bool wrongWay { get; private set; }

    Rigidbody? car;
    float against, along;
    int near;

    public void IncrementRefPoint()
    {
        refPoints++;
        Debug.Log(RefPointLog);
    }

    protected override void Start() => warning?.SetActive(false);

    protected override void FixedUpdate()
    {
        car ??= GameObject.FindWithTag("Car")?.GetComponent<Rigidbody>();
        if (car == null || route.Count < 2) return;
        var v = car.velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float dt = Time.fixedDeltaTime;
        if (flat.Length() < MinSpeed) { Right(dt); return; }
        var dir = CourseDirection(car.position);
        float cos = Vector3.Dot(Vector3.Normalize(flat), dir);
        if (cos < AgainstCosine) Against(dt);
        else Right(dt);
    }

    void Against(float dt)
    {
        along = 0f;
        against += dt;
        if (wrongWay || against < WarnAfter) return;
        wrongWay = true;
        Debug.Log(WrongWayLog);
        warning?.SetActive(true);
    }

    void Right(float dt)
    {
        against = 0f;
        along += dt;
        if (!wrongWay || along < ClearAfter) return;
        wrongWay = false;
        warning?.SetActive(false);
    }

    /// <summary>The course's ground direction at the centre-line point nearest the car (searched near the last one).</summary>
    Vector3 CourseDirection(Vector3 p)
    {
        int best = near;
        float bd = float.MaxValue;
        int from = Math.Max(0, near - 40), to = Math.Min(route.Count - 1, near + 40);
        // A car far from where it was last (a reset or a respawn) is looked for along the whole line.
        if (Vector3.DistanceSquared(route[near], p) > 60f * 60f) { from = 0; to = route.Count - 1; }
        for (int i = from; i <= to; i++)
        {
            float d = Vector3.DistanceSquared(route[i], p);
            if (d < bd) { bd = d; best = i; }
        }
        near = best;
        int a = Math.Min(best, route.Count - 2);
        var d2 = route[a + 1] - route[a];
        d2.Y = 0f;
        return d2.LengthSquared() > 1e-6f ? Vector3.Normalize(d2) : Vector3.UnitZ;
    }
}
