using System.Numerics;
using Stuntfield.Career;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Hud;
using Stuntfield.Services.Analytics;
using Stuntfield.Shell;

namespace Stuntfield.LevelPlay;

/// <summary>The career level controller: sets the run up from the saved keys and ends it through one of three pop-ups.</summary>
public sealed class GameManager : Behaviour
{
    public const int Setup = 0, Playing = 1, Completed = 10, Failed = -10;
    public const float AdDelay = 1f;

    public GameObject? levelComplete_PopUp, levelFailed_PopUp, timeMode_PopUp, timer, objectivePopUp;
    public int gameState;
    public List<Transform> spawnpositions = new();
    public StartPlatForm? sp;
    public int levelSelected;
    public VehicleMenu? vehicleMenu_;
    public int selectedCar;
    public bool isTimeMode;
    public float levelTime;
    public string modename = "";
    public int modeValue, modeLimit;
    /// <summary>Installs the level's sky as the scene's sky.</summary>
    public Action? skyBox;
    /// <summary>A timed level's car waits at the start, as a race grid does, until the objective is accepted: the
    /// clock only runs from then on.</summary>
    public bool holdAtStart;
    /// <summary>The car held or stopped by the controller (found by its tag once the spawner has made it).</summary>
    public GameObject? car_;
    /// <summary>False on the plain course a missing level falls back to: finishing it pays nothing.</summary>
    public bool paysReward = true;
    /// <summary>The computer driver (--autopilot) takes the objective at once, so its run is timed from the start.</summary>
    public bool acceptObjective;
    /// <summary>The HUD parts that drive the car, hidden behind a result pop-up.</summary>
    public List<GameObject> drivingControls = new();

    public const RigidbodyConstraints StartHold = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;

    protected override void Start()
    {
        gameState = Setup;
        sp = FindObjectOfType<StartPlatForm>();
        if (sp != null)
            for (int i = 0; i < spawnpositions.Count && i < sp.carPositions.Count; i++) spawnpositions[i] = sp.carPositions[i];
        skyBox?.Invoke();
        selectedCar = PrefKeys.SelectedCar();
        levelComplete_PopUp?.SetActive(false);
        levelSelected = CareerProgress.Selected().Scene;
        InitLevel();
        holdAtStart = isTimeMode;
        InitObjectivePopUP();
        if (acceptObjective && isTimeMode) AcceptMission();
        InitDriftMode();
        gameState = Playing;
        InitValues();
        LevelReports.Report(LevelReports.LevelStarted, ProgressStatus.Start, CareerProgress.Selected());
    }

    public void InitLevel()
    {
        if (vehicleMenu_ == null || selectedCar < 0 || selectedCar >= spawnpositions.Count) return;
        var pos = spawnpositions[selectedCar];
        vehicleMenu_.spawnPos = pos;
        pos.gameObject.SetActive(false);
    }

    public void InitObjectivePopUP()
    {
        if (isTimeMode) objectivePopUp?.SetActive(true);
    }

    public void InitDriftMode()
    {
        var hud = vehicleMenu_?.GetComponent<CanvasManager_>();
        hud?.InitMiniMap(CareerProgress.SelectedMode == ModeTable.Drift);
    }

    public void InitValues()
    {
        var level = CareerProgress.Selected();
        (modename, modeValue, modeLimit) = (level.Mode, level.Offset, level.Limit);
    }

    protected override void FixedUpdate()
    {
        if (gameState == Completed || gameState == Failed) { StopCar(); return; }
        if (!holdAtStart) return;
        car_ ??= GameObject.FindWithTag("Car");
        if (car_?.GetComponent<Rigidbody>() is { } body) body.constraints = StartHold;
    }

    public void AcceptMission()
    {
        objectivePopUp?.SetActive(false);
        ReleaseStart();
        InitTimeMode();
    }

    void ReleaseStart()
    {
        if (!holdAtStart) return;
        holdAtStart = false;
        car_ ??= GameObject.FindWithTag("Car");
        if (car_?.GetComponent<Rigidbody>() is { } body && body.constraints == StartHold) body.constraints = RigidbodyConstraints.None;
    }

    /// <summary>Once the level has ended the driver's inputs no longer reach the car, which brakes to a stop behind
    /// the result pop-up.</summary>
    void StopCar()
    {
        car_ ??= GameObject.FindWithTag("Car");
        if (car_ == null || car_.IsDestroyed) return;
        foreach (var bridge in car_.GetComponentsInChildren<Controls.MobileInputGet>()) bridge.enabled = false;
        foreach (var ai in car_.GetComponentsInChildren<Engine.Vehicles.FollowAIDriver>()) ai.enabled = false;
        if (car_.GetComponent<Engine.Vehicles.VehicleController>() is not { } vp) return;
        // A held brake would reverse a stopped car.
        vp.brakeReverses = false;
        vp.SetInputs(0f, 1f, 0f, 1f, false);
    }

    public void InitTimeMode()
    {
        if (isTimeMode) timer?.SetActive(true);
    }

    public void LevelComplete()
    {
        Invoke(nameof(ShowAD), AdDelay);
        HideDrivingHud();
        levelComplete_PopUp?.SetActive(true);
        gameState = Completed;
    }

    public void LevelFailed()
    {
        if (gameState == Completed) return;
        Invoke(nameof(ShowAD), AdDelay);
        HideDrivingHud();
        levelFailed_PopUp?.SetActive(true);
        gameState = Failed;
    }

    public void TimeOver()
    {
        Invoke(nameof(ShowAD), AdDelay);
        HideDrivingHud();
        timeMode_PopUp?.SetActive(true);
        gameState = Failed;
    }

    /// <summary>The buttons, gauges and pads have nothing left to drive once a result pop-up is up; the level badge
    /// and the clock stay.</summary>
    void HideDrivingHud()
    {
        foreach (var control in drivingControls) control?.SetActive(false);
    }

    public void ShowAD()
    {
        Debug.Log("Ad Called");
        CanvasManager_.instance?.ShowInterstitial();
    }

    /// <summary>Where the selected car starts, for callers that need it before the spawner runs.</summary>
    public Vector3 SpawnPoint => selectedCar >= 0 && selectedCar < spawnpositions.Count ? spawnpositions[selectedCar].position : Vector3.Zero;
}
