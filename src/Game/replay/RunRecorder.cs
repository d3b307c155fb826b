using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.LevelPlay;

namespace Stuntfield.Replay;

/// <summary>Records the player's run of a career level from the start signal: the car's pose every second physics
/// step, and each fall and put-back. When the run has finished faster than the level's ghost, it becomes the ghost.</summary>
/// <remarks>The recording's buffer is made with the scene, so a run records without garbage. Recording goes on past
/// the finish crossing until the level-complete pop-up, and after a fall until the level fails, so a replay shows the
/// landing or the fall.</remarks>
public sealed class RunRecorder : Behaviour
{
    public RunClock? clock;
    public GameManager? manager;
    public CarRescue? rescue;
    /// <summary>The level the run is on (its set's name and its number).</summary>
    public string mode = "";
    public int level;

    public readonly RunRecording recording = new();
    /// <summary>True from the start signal until the run's end.</summary>
    public bool Recording => started && !stopped;
    /// <summary>True once the run has ended and nothing more is recorded.</summary>
    public bool Stopped => stopped;
    /// <summary>True when this run replaced the level's ghost.</summary>
    public bool SavedGhost { get; private set; }

    /// <summary>Raised when the run's recording ends (for the replay control of the result pop-ups).</summary>
    public event Action? Ended;

    bool started, stopped, wasBusy;
    float startedAt;
    LevelStatus? failVolume;
    bool fellIn;
    /// <summary>The sea and the pools under water stretches and gaps, and whether each held the car last step.</summary>
    Content.Zones.WaterBasic[] waters = Array.Empty<Content.Zones.WaterBasic>();
    bool[] inWater = Array.Empty<bool>();
    GameObject? car;
    VehicleController? vehicle;
    VehicleEngine? engine;

    protected override void Start()
    {
        clock ??= FindObjectOfType<RunClock>();
        manager ??= FindObjectOfType<GameManager>();
        rescue ??= FindObjectOfType<CarRescue>();
        failVolume = FindObjectOfType<LevelStatus>(true);
        waters = FindObjectsOfType<Content.Zones.WaterBasic>(true).ToArray();
        inWater = new bool[waters.Length];
        recording.Mode = mode;
        recording.Level = level;
        if (clock != null) clock.Started += Begin;
    }

    void Begin()
    {
        if (started) return;
        started = true;
        startedAt = Time.fixedTime;
        if (FindCar()) Capture();
    }

    protected override void FixedUpdate()
    {
        if (!started || stopped) return;
        if (Ending())
        {
            Stop();
            return;
        }
        float elapsed = Time.fixedTime - startedAt;
        WatchIncidents(elapsed);
        // Whole physics steps since the start; a pose every second one.
        int step = (int)MathF.Round(elapsed / Time.fixedDeltaTime);
        int frame = (int)MathF.Round(step * Time.fixedDeltaTime * RunRecording.Rate);
        if (frame >= recording.Count && MathF.Abs(step * Time.fixedDeltaTime - frame * RunRecording.Interval) < 1e-4f) Capture();
        if (recording.IsFull) Stop();
    }

    /// <summary>The level ends in a timed call or a contact; the run's recording ends in the same frame.</summary>
    protected override void LateUpdate()
    {
        if (started && !stopped && Ending()) Stop();
    }

    bool Ending() => !FindCar() || !car!.activeInHierarchy || manager is { gameState: GameManager.Completed or GameManager.Failed };

    void WatchIncidents(float elapsed)
    {
        bool busy = rescue?.busy ?? false;
        if (busy && !wasBusy) recording.AddIncident(rescue!.byPlayer ? IncidentKind.Reset : IncidentKind.PutBack, elapsed);
        wasBusy = busy;
        if (!fellIn && failVolume is { isTriggered: true })
        {
            fellIn = true;
            recording.AddIncident(IncidentKind.Fall, elapsed);
        }
        // A car that drops into water is put back on the road a second later: a fall all the same.
        for (int i = 0; i < waters.Length; i++)
        {
            bool now = waters[i] != null && waters[i].isTriggered;
            if (now && !inWater[i]) recording.AddIncident(IncidentKind.Fall, elapsed);
            inWater[i] = now;
        }
    }

    bool FindCar()
    {
        if (car == null || car.IsDestroyed)
        {
            car = GameObject.FindWithTag("Car");
            vehicle = car?.GetComponent<VehicleController>();
            engine = car?.GetComponent<VehicleEngine>();
            if (car != null) recording.Car = Shell.PrefKeys.SelectedCar();
        }
        return car != null && vehicle != null;
    }

    void Capture()
    {
        var t = car!.transform;
        var wheels = vehicle!.wheels;
        float spin = wheels.Count > 0 ? wheels[0].spinAngle : 0f, steer = wheels.Count > 0 ? wheels[0].steerAngle : 0f;
        var flags = (engine?.boosting ?? false ? PoseFlags.Boost : PoseFlags.None) | (vehicle.isGrounded ? PoseFlags.None : PoseFlags.Airborne);
        recording.Add(new RunPose(t.position, t.rotation, spin, steer, vehicle.speed, flags));
    }

    void Stop()
    {
        if (stopped) return;
        stopped = true;
        if (clock is { finished: true } && (manager?.paysReward ?? true))
        {
            recording.Centiseconds = clock.Centiseconds;
            KeepIfBest();
        }
        Ended?.Invoke();
    }

    /// <summary>A finished run faster than the stored ghost (or with none, or none readable) becomes the ghost; a
    /// slower or equal one keeps the old.</summary>
    void KeepIfBest()
    {
        if (mode.Length == 0 || recording.Count == 0 || recording.Centiseconds <= 0) return;
        var best = GhostFile.LoadFor(mode, level);
        if (best != null && best.Centiseconds > 0 && best.Centiseconds <= recording.Centiseconds) return;
        SavedGhost = GhostFile.Save(recording, GhostFile.PathFor(mode, level));
    }
}
