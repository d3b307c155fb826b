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

    protected override void Start()
    {
        gameState = Setup;
        sp = FindObjectOfType<StartPlatForm>();
        if (sp != null)
            for (int i = 0; i < spawnpositions.Count && i < sp.carPositions.Count; i++) spawnpositions[i] = sp.carPositions[i];
        skyBox?.Invoke();
        selectedCar = PlayerPrefs.GetInt(PrefKeys.CarSelected, 0);
        levelComplete_PopUp?.SetActive(false);
        levelSelected = CareerProgress.Selected().Scene;
        InitLevel();
        InitObjectivePopUP();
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

    public void AcceptMission()
    {
        objectivePopUp?.SetActive(false);
        InitTimeMode();
    }

    public void InitTimeMode()
    {
        if (isTimeMode) timer?.SetActive(true);
    }

    public void LevelComplete()
    {
        Invoke(nameof(ShowAD), AdDelay);
        levelComplete_PopUp?.SetActive(true);
        gameState = Completed;
    }

    public void LevelFailed()
    {
        if (gameState == Completed) return;
        Invoke(nameof(ShowAD), AdDelay);
        levelFailed_PopUp?.SetActive(true);
        gameState = Failed;
    }

    public void TimeOver()
    {
        Invoke(nameof(ShowAD), AdDelay);
        timeMode_PopUp?.SetActive(true);
        gameState = Failed;
    }

    public void ShowAD()
    {
        Debug.Log("Ad Called");
        CanvasManager_.instance?.ShowInterstitial();
    }

    /// <summary>Where the selected car starts, for callers that need it before the spawner runs.</summary>
    public Vector3 SpawnPoint => selectedCar >= 0 && selectedCar < spawnpositions.Count ? spawnpositions[selectedCar].position : Vector3.Zero;
}
