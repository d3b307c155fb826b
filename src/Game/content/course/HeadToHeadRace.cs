/*
 * Runs the race start as a state machine: missionState goes 10, 20, 30, 40 and Manager runs the
 * step for the current value. The grid step advances itself after GridDelay. The intro and the
 * countdown wait for an outside caller to add 10 and call Manager, as CountDownTimer does, or move
 * on at once through NextStage when their objects are missing. The final step frees the cars and
 * raises RaceStarted.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
namespace Stuntfield.Content.Course;

/// <summary>Stages a race start: opponents on the grid, the player's car held, an intro shot, the countdown, then
/// every car released at once.</summary>
public sealed class HeadToHeadRace : Behaviour
{
    public const int Grid = 10, Intro = 20, Countdown = 30, Racing = 40;
    public const float GridDelay = 1f;

    public int missionState;
    public GameObject? playercar_;
    public Transform? playerSpawn;
    public List<GameObject> aiCars = new();
    public List<GameObject> aicarsPos = new();
    public List<GameObject?> carsInstance = new();
    public int opponentsAmount;
    public GameObject? animCamPos;
    public GameObject? startRaceCamera;
    public Camera? mainCamera_;
    public GameObject? startRaceCount;
    /// <summary>The centre line the opponents follow once released; without one they chase the race's first child.</summary>
    public IReadOnlyList<Vector3>? racePath;
    public IReadOnlyList<float>? racePathMinSpeeds;

    public event Action? RaceStarted;

    protected override void Start()
    {
        playercar_ ??= GameObject.FindWithTag("Car");
        // One empty slot per grid position, so PlaceGrid can assign by index.
        carsInstance = new List<GameObject?>(new GameObject?[aicarsPos.Count]);
        missionState = Grid;
        mainCamera_ = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
        Manager();
    }

    public void Manager()
    {
        // Any other value does nothing, so missionState must be advanced in exact tens.
        switch (missionState)
        {
            case Grid: PlaceGrid(); break;
            case Intro: PlayIntro(); break;
            case Countdown: StartCountdown(); break;
            case Racing: Release(); break;
        }
    }

    void PlaceGrid()
    {
        var target = transform.childCount > 0 ? transform.GetChild(0) : null;
        // The shortest of the three limits wins: 5 opponents wanted, 3 car models and 4 positions
        // give 3 cars.
        int n = Math.Min(opponentsAmount, Math.Min(aiCars.Count, aicarsPos.Count));
        for (int i = 0; i < n; i++)
        {
            var pos = aicarsPos[i].transform;
            var car = Instantiate(aiCars[i], pos.position, pos.rotation);
            car.SetActive(true);
            carsInstance[i] = car;
            // The fallback to chase; Release replaces it with racePath when there is one.
            if (car.GetComponent<FollowAIDriver>() is { } ai) ai.target = target;
        }
        if (playercar_ != null && playerSpawn != null)
        {
            playercar_.transform.SetPositionAndRotation(playerSpawn.position, playerSpawn.rotation);
            // Locks only sideways and forward movement, so the car can still settle onto its
            // wheels.
            if (playercar_.GetComponent<Rigidbody>() is { } rb)
                rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        }
        Invoke(nameof(NextStage), GridDelay);
    }

    public void NextStage()
    {
        missionState += 10;
        Manager();
    }

    void PlayIntro()
    {
        // Without a shot to play nothing would advance the race, so it goes straight to the
        // countdown with the main camera still on.
        if (startRaceCamera == null || animCamPos == null) { NextStage(); return; }
        var shot = Instantiate(startRaceCamera, animCamPos.transform, false);
        shot.SetActive(true);
        startRaceCamera.transform.SetParent(animCamPos.transform, false);
        // The copy plays the shot; the original stays as the object stage 30 clears away.
        startRaceCamera = shot;
        if (mainCamera_ != null) mainCamera_.enabled = false;
    }

    void StartCountdown()
    {
        if (mainCamera_ != null) mainCamera_.enabled = true;
        // The shot may have removed itself already.
        if (startRaceCamera != null && !startRaceCamera.IsDestroyed) Destroy(startRaceCamera);
        if (startRaceCount == null) { NextStage(); return; }
        var count = Instantiate(startRaceCount);
        count.SetActive(true);
        // Keeps the clone in place of the template, so Release destroys the running countdown.
        startRaceCount = count;
    }

    void Release()
    {
        if (startRaceCount != null) Destroy(startRaceCount);
        // Slots PlaceGrid left empty are null and skipped below.
        int n = Math.Min(opponentsAmount, carsInstance.Count);
        for (int i = 0; i < n; i++)
        {
            var car = carsInstance[i];
            if (car == null || car.IsDestroyed) continue;
            if (car.GetComponent<Rigidbody>() is { } rb) rb.constraints = RigidbodyConstraints.None;
            if (car.GetComponent<FollowAIDriver>() is { } ai)
            {
                // The path is handed over before the driver is enabled, so its first update
                // already has it.
                if (racePath != null) ai.SetPath(racePath, closedLoop: false, racePathMinSpeeds);
                ai.enabled = true;
            }
            // That component forces full throttle every frame and would override the driver.
            if (car.GetComponent<AIcontrolToggle>() is { } hold) Destroy(hold);
        }
        if (playercar_ != null && playercar_.GetComponent<Rigidbody>() is { } prb) prb.constraints = RigidbodyConstraints.None;
        // Raised last, when no car is held any more.
        RaceStarted?.Invoke();
    }
}
