using System.Collections;
using System.Numerics;
using Stuntfield.Content.Course;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Shell;

namespace Stuntfield.LevelPlay;

/// <summary>Gets a wedged or overturned car going again: on the reset key or control, or by itself when the car
/// has made no headway for a while with a pedal pressed or has lain on its roof, it fades out and puts the car back
/// on the road where it was last on it, facing along the road, never beyond the finish line.</summary>
/// <remarks>It borrows the car's follow-AI driver (disabled, so it does not drive) for the road the autopilot
/// knows: where the car last was on it and which stretches a car cannot be put down on. Where there is no one road
/// (the city), <see cref="placeFor"/> chooses the spot instead, and only the reset and lying on the roof put the
/// car back.</remarks>
public sealed class CarRescue : Behaviour
{
    /// <summary>Seconds of pressing a pedal without headway, and of lying upside down, before the car is put back.</summary>
    public const float StuckSeconds = 4f, UpsideDownSeconds = 3f;
    /// <summary>Metres along the road that count as headway, and the speed under which a car on the road is stuck.</summary>
    public const float Headway = 3f, StuckSpeed = 1.5f;
    /// <summary>A put-back stays this far before the finish line.</summary>
    public const float FinishMargin = 10f;
    /// <summary>Automatic rescues that show the hint, and how long it stays.</summary>
    public const int HintShows = 3;
    public const float HintSeconds = 4f;
    public const string HintText = "Stuck? Press T to reset the car";

    /// <summary>The road's centre line, from the start through the finish into the run-out.</summary>
    public IReadOnlyList<Vector3> line = Array.Empty<Vector3>();
    public IReadOnlyList<float>? minSpeeds;
    public MobileInput? input;
    public GameManager? manager;
    public FadeEffect? fade;
    public GameObject? hint;
    /// <summary>Where to put the car back instead of on <see cref="line"/>: from the car's position and forward
    /// direction, a spot (the car's centre at rest) and the direction to face; null leaves the car where it is.</summary>
    public Func<Vector3, Vector3, (Vector3 at, Vector3 forward)?>? placeFor;

    /// <summary>Times the car has been put back, by the key or by itself.</summary>
    public int rescues { get; private set; }
    public bool busy { get; private set; }
    /// <summary>True while the put-back under way was asked for by the player (the reset key or control).</summary>
    public bool byPlayer { get; private set; }
    /// <summary>Metres along <see cref="line"/> of the finish line, once the car has been found.</summary>
    public float finishDistance => finishAt;

    GameObject? car;
    FollowAIDriver? driver;
    float stuckTime, upsideDownTime, headwayMark = float.MinValue, hintUntil = -1f, finishAt = float.MaxValue;
    int hintsShown;

    /// <summary>The reset key and control: puts the car back after the fade.</summary>
    public void ResetCar()
    {
        if (!CanRescue()) return;
        StartCoroutine(PutBack(byPlayer: true));
    }

    protected override void FixedUpdate()
    {
        if (!Follow(out var body, out var vc)) return;
        float dt = Time.fixedDeltaTime;
        var centre = body.worldCenterOfMass;
        if (placeFor == null) driver!.Watch(centre);
        if (!CanRescue()) { stuckTime = upsideDownTime = 0f; return; }

        upsideDownTime = Vector3.Dot(VectorUtil.Rotate(body.rotation, Vector3.UnitY), Vector3.UnitY) < 0.2f && vc.speed < 2f ? upsideDownTime + dt : 0f;
        if (placeFor != null)
        {
            if (upsideDownTime < UpsideDownSeconds) return;
            ShowHint();
            StartCoroutine(PutBack(byPlayer: false));
            return;
        }
        if (driver!.progress > headwayMark + Headway) { headwayMark = driver.progress; stuckTime = 0f; }
        bool pressing = input != null && (input.accel > 0.1f || input.brake > 0.1f);
        bool going = vc.speed >= StuckSpeed && driver.DistanceFromPath(centre) <= driver.onRoadDistance;
        if (going) stuckTime = 0f;
        else if (pressing) stuckTime += dt;
        if (stuckTime >= StuckSeconds || upsideDownTime >= UpsideDownSeconds)
        {
            ShowHint();
            StartCoroutine(PutBack(byPlayer: false));
        }
    }

    protected override void Update()
    {
        if (hint != null && hint.activeSelf && Time.time >= hintUntil) hint.SetActive(false);
    }

    /// <summary>Finds the spawned car and hands its driver the road once.</summary>
    bool Follow(out Rigidbody body, out VehicleController vc)
    {
        body = null!;
        vc = null!;
        if (line.Count < 2 && placeFor == null) return false;
        if (car == null || car.IsDestroyed)
        {
            car = GameObject.FindWithTag("Car");
            driver = car?.GetComponent<FollowAIDriver>();
            if (placeFor != null) return car != null && Body(out body, out vc) && driver is not { enabled: true };
            if (driver == null) return false;
            if (!driver.hasPath || driver.sourceCount != line.Count) driver.SetPath(line, closedLoop: false, minSpeeds);
            FindObjectOfType<TrackPacer>()?.GiveFrames(driver);
            finishAt = FinishDistance();
            headwayMark = float.MinValue;
        }
        if (placeFor == null && driver == null) return false;
        if (!Body(out body, out vc)) return false;
        // The autopilot recovers by itself.
        return driver is not { enabled: true };
    }

    bool Body(out Rigidbody body, out VehicleController vc)
    {
        body = null!;
        vc = null!;
        if (car == null || car.IsDestroyed || car.GetComponent<Rigidbody>() is not { } rb || car.GetComponent<VehicleController>() is not { } c) return false;
        body = rb;
        vc = c;
        return true;
    }

    bool CanRescue()
    {
        if (busy || car == null || car.IsDestroyed || driver is { enabled: true }) return false;
        if (driver == null && placeFor == null) return false;
        if (manager != null && (manager.gameState != GameManager.Playing || manager.holdAtStart)) return false;
        // Held on a start or race grid, pressing the accelerator is waiting, not being stuck.
        if (car.GetComponent<Rigidbody>() is { constraints: not RigidbodyConstraints.None }) return false;
        return EndPoint.InPlay() is not { crossedAt: >= 0f };
    }

    /// <summary>Metres along the line of its point nearest the finish line; the line's end without one.</summary>
    float FinishDistance()
    {
        float along = 0f, best = float.MaxValue, at = float.MaxValue;
        var finish = FindObjectOfType<EndPoint>()?.transform.position;
        for (int i = 0; i < line.Count; i++)
        {
            if (i > 0) along += Vector3.Distance(line[i - 1], line[i]);
            if (finish is not { } f) { at = along; continue; }
            float d = Vector3.DistanceSquared(line[i], f);
            if (d < best) { best = d; at = along; }
        }
        return at;
    }

    IEnumerator PutBack(bool byPlayer)
    {
        busy = true;
        this.byPlayer = byPlayer;
        stuckTime = upsideDownTime = 0f;
        fade?.FadeIn_anim();
        yield return new WaitForSeconds(FadeSeconds);
        if (placeFor != null && car != null && !car.IsDestroyed && car.GetComponent<Rigidbody>() is { } rb && CanPlace())
        {
            if (placeFor(rb.position, VectorUtil.Rotate(rb.rotation, Vector3.UnitZ)) is { } spot)
            {
                var forward = new Vector3(spot.forward.X, 0f, spot.forward.Z);
                CarPlacement.Place(car, spot.at, VectorUtil.LookRotation(forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ));
                rescues++;
            }
        }
        else if (car != null && !car.IsDestroyed && driver != null && car.GetComponent<VehicleController>() is { } vc && CanPlace())
        {
            driver.ResetOnPath(vc, finishAt - FinishMargin, atRest: true);
            if (car.GetComponent<Rigidbody>() is { } body) CarPlacement.Place(car, body.position, body.rotation);
            headwayMark = driver.progress;
            rescues++;
        }
        fade?.FadeOut_anim();
        busy = false;
    }

    /// <summary>The level may have ended during the fade.</summary>
    bool CanPlace() => manager == null || manager.gameState == GameManager.Playing;

    /// <summary>The cover's fade takes this long; the car moves behind the full cover.</summary>
    const float FadeSeconds = 0.5f;

    void ShowHint()
    {
        if (hint == null || hintsShown >= HintShows) return;
        hintsShown++;
        hint.SetActive(true);
        hintUntil = Time.time + HintSeconds;
    }
}
