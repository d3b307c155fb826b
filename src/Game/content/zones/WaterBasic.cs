/*
 * Animates a water material and rescues a car that falls in. OnTriggerEnter stops the car and
 * calls NerestPoint, which picks a spawn point and starts SpawnCar to move the car there after a
 * delay. isTriggered is held from entry to the end of that delay, so one fall causes one rescue.
 */
using System.Collections;
using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Content.Zones;

/// <summary>A water surface: scrolls its waves, and puts a car that falls in back on the nearest respawn point one
/// second of game time later.</summary>
public sealed class WaterBasic : Behaviour
{
    public const string WaveSpeed = "WaveSpeed", WaveScale = "_WaveScale", WaveOffset = "_WaveOffset";
    public const float RespawnDelay = 1f;

    public List<Transform> spawnPos = new();
    public GameObject? car_;
    public float distance;
    public int index;
    public bool isTriggered;
    MeshRenderer? rend;

    /// <summary>The water surfaces awake in this game, in the order they woke, so the camera's underwater check need
    /// not search the scene for them.</summary>
    public static IReadOnlyList<WaterBasic> awakeSurfaces => AwakeList<WaterBasic>.Of(Runtime.Current);

    protected override void OnEnable() => AwakeList<WaterBasic>.Of(Runtime.Current).Add(this);
    protected override void OnDisable() => AwakeList<WaterBasic>.Of(Runtime.Current).Remove(this);

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var m = rend?.sharedMaterial;
        if (m == null) return;
        var speed = m.GetVector(WaveSpeed);
        float scale = m.GetFloat(WaveScale);
        float t = Time.time / 20f;
        // Computed from the clock rather than added up, so surfaces sharing this material write
        // the same offset instead of speeding each other up.
        var o = speed * (t * scale);
        m.SetVector(WaveOffset, new Vector4(Wrap(o.X), Wrap(o.Y), Wrap(o.Z), Wrap(o.W)));
    }

    /// <summary>
    /// Keeps the fractional part, also for negative values: 1.5 gives 0.5 and -0.25 gives 0.75.
    /// </summary>
    static float Wrap(float x) => x - MathF.Floor(x);

    protected override void OnTriggerEnter(Collider other)
    {
        var r = TrackSignals.RootOf(other);
        // Further colliders of the same car entering during the wait are ignored.
        if (!r.CompareTag(TrackSignals.CarTag) || isTriggered) return;
        isTriggered = true;
        if (r.GetComponent<Rigidbody>() is { } rb)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        car_ = r;
        Debug.Log(r.name);
        NerestPoint(car_);
    }

    public void NerestPoint(GameObject car)
    {
        // With nowhere to go the flag is released at once, or the water would ignore later falls.
        if (spawnPos.Count == 0) { isTriggered = false; return; }
        var at = car.transform.position;
        float best = Vector3.Distance(at, spawnPos[0].position);
        // Starts at 0 and accepts equality so that index is written even when the first point is
        // nearest; otherwise it would keep the previous rescue's value. Ties go to the later
        // point: distances 5, 3, 3 choose index 2.
        for (int i = 0; i < spawnPos.Count; i++)
        {
            float d = Vector3.Distance(at, spawnPos[i].position);
            if (d <= best) { best = d; index = i; }
        }
        StartCoroutine(SpawnCar(RespawnDelay));
    }

    public IEnumerator SpawnCar(float time)
    {
        yield return new WaitForSeconds(time);
        // Checked again because the car or the list may have changed during the wait.
        if (car_ != null && !car_.IsDestroyed && index < spawnPos.Count)
        {
            car_.transform.position = spawnPos[index].position;
            car_.transform.rotation = spawnPos[index].rotation;
        }
        // Outside the condition, so the water is ready again even if the car is gone.
        isTriggered = false;
    }
}
