using System.Globalization;
using System.Numerics;
using Stuntfield.Cameras;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;
using Stuntfield.FreeRoam;
using Stuntfield.Shell;
using Stuntfield.Content.Course;
using Stuntfield.Hud;

namespace Stuntfield.LevelPlay;

/// <summary>The course objective tracker: one run over a course of rings, won or lost by one of four objectives
/// (plain rings, rings against the clock, destruction, speed traps). Sits on a mission course template.</summary>
/// <remarks>Ring 0 is the start marker where the car is placed, so every progress display shows the collected
/// count minus 1 out of the ring count minus 1.</remarks>
public sealed partial class LevelManager : Behaviour, ICourseTracker
{
    /// <summary>Seconds after the win before the HUD's completion step runs.</summary>
    public const float CompletionDelay = 5f;
    /// <summary>At or below this many seconds left the timer turns red.</summary>
    public const float WarningSeconds = 10f;
    public const float VehicleLookupDelay = 0.05f;
    public static readonly Color TimerWarning = Color.red, TimerNormal = Color.white;

    public int levelState;
    public GameObject? ring;
    public List<Vector3> ringPosition = new();
    /// <summary>The course's heading at each ring, degrees (optional): a ring then stands square to the road it is
    /// on, where the line from the ring before would turn it across a corner.</summary>
    public List<float> ringHeading = new();
    public List<GameObject> ringsobject = new();
    public int collectedRings { get; set; }
    public Material? lastObjMaterial;
    public DirectionalArrowScript? Directional_Arrow;
    public bool destructionMode_ { get; set; }
    public int destructionAmout;
    public bool speedTrapMode_;
    public float SpeedTrap_Score;
    public List<float> speedTrapArray = new();
    public float speedtrap_Target;
    public bool timeMode;
    public float leveltime;
    public bool mirrorpoints;
    public GameObject? Car_;
    public bool ToCtrlUpdate;
    public bool gameover;
    public VehicleMenu? vehicleMenu;
    public CanvasManager_? canvasManager_;
    public VehicleController? vehicleParent_;
    public GameObject? timerobj, destructionObj, speedTrap_Obj, scorePopup;
    public Text? Timertext, destroyedObj, speedtrap_score, scorePopUp_Score;

    /// <summary>The props a destruction course brings along; destroyed with the course.</summary>
    public List<GameObject> courseProps = new();
    /// <summary>Set when the run has been won (the completion step may still be waiting).</summary>
    public bool won { get; private set; }
    /// <summary>The difficulty the won run's reward was paid at; null until it is paid.</summary>
    public int? paidAtDifficulty { get; set; }

    bool awake;

    protected override void Awake()
    {
        awake = true;
        gameObject.tag = CourseTrackers.Tag;
        // A copy of the template's list: reversing the shared one would mirror every later copy of the course.
        ringPosition = new List<Vector3>(ringPosition);
        ringHeading = new List<float>(ringHeading);
        if (mirrorpoints)
        {
            ringPosition.Reverse();
            ringHeading.Reverse();
            for (int i = 0; i < ringHeading.Count; i++) ringHeading[i] += 180f;
        }
        gameover = false;
        var canvas = GameObject.FindWithTag("Canves");
        vehicleMenu = canvas?.GetComponent<VehicleMenu>();
        canvasManager_ = canvas?.GetComponent<CanvasManager_>();
        ringsobject = new List<GameObject>(new GameObject[ringPosition.Count]);
        collectedRings = 0;
        if (GameObject.FindWithTag("Car") is { } car) Car_ = car;
        if (ringPosition.Count < 2 || ring == null) return;
        CreateRings();
        if (vehicleMenu?.spawnPos != null)
            vehicleMenu.spawnPos.SetPositionAndRotation(ringPosition[0], VectorUtil.LookRotation(Flat(ringPosition[1] - ringPosition[0])));
        if (vehicleMenu != null)
        {
            // A chase car called in during the run starts at the course's start, facing its first ring.
            vehicleMenu.spawnPoint = ringPosition[0];
            vehicleMenu.spawnRot = ringPosition[1] - ringPosition[0];
        }
        ring.transform.rotation = VectorUtil.LookRotation(Flat(ringPosition[1] - ringPosition[0]));
    }

    void CreateRings()
    {
        for (int i = 0; i < ringPosition.Count; i++)
        {
            var copy = Instantiate(ring!);
            copy.name = "Ring " + CourseTrackers.RingName(i);
            if (copy.transform.childCount > 0) copy.transform.GetChild(0).gameObject.name = CourseTrackers.RingName(i);
            copy.transform.position = ringPosition[i];
            // The start marker faces along the course; every later ring faces back at the car that comes to it,
            // so the car put on a ring turned round drives on along the course.
            var facing = i == 0 ? ringPosition[1] - ringPosition[0] : ringPosition[i - 1] - ringPosition[i];
            copy.transform.rotation = ringHeading.Count == ringPosition.Count
                ? VectorUtil.Euler(0f, ringHeading[i] + (i == 0 ? 0f : 180f), 0f)
                : VectorUtil.LookRotation(Flat(facing));
            copy.SetActive(false);
            ringsobject[i] = copy;
        }
        if (!destructionMode_ && lastObjMaterial != null && ringsobject[^1].transform.childCount > 0
            && ringsobject[^1].transform.GetChild(0).GetComponent<MeshRenderer>() is { } last)
            last.sharedMaterial = lastObjMaterial;
        ringsobject[0].SetActive(true);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? v : Vector3.UnitZ;
    }

    protected override void Start()
    {
        collectedRings = 0;
        Directional_Arrow = FindObjectOfType<DirectionalArrowScript>();
        Directional_Arrow?.CheckOnStatus(true);
        var hud = canvasManager_;
        if (timeMode && hud?.timer_Canvas != null)
        {
            timerobj = hud.timer_Canvas;
            timerobj.SetActive(true);
            Timertext = TextOf(timerobj, 1);
            if (Timertext != null) Timertext.text = " ";
            ShowChild(timerobj, 1);
            ShowChild(timerobj, 0);
        }
        if (destructionMode_ && hud?.destruction_Canvas != null)
        {
            Directional_Arrow?.CheckOnStatus(false);
            destructionObj = hud.destruction_Canvas;
            destructionObj.SetActive(true);
            ShowChild(destructionObj, 0);
            ShowChild(destructionObj, 1);
            destroyedObj = TextOf(destructionObj, 1);
            if (destroyedObj != null) destroyedObj.text = "";
        }
        if (speedTrapMode_ && hud?.speedTrap_Canvas != null)
        {
            Directional_Arrow?.gameObject.SetActive(true);
            speedTrap_Obj = hud.speedTrap_Canvas;
            speedTrap_Obj.SetActive(true);
            ShowChild(speedTrap_Obj, 0);
            ShowChild(speedTrap_Obj, 1);
            speedtrap_score = TextOf(speedTrap_Obj, 1);
            if (speedtrap_score != null) speedtrap_score.text = collectedRings + "/" + (ringPosition.Count - 1);
            if (hud.scorePopUp_Canvas != null)
            {
                scorePopup = hud.scorePopUp_Canvas;
                scorePopup.SetActive(true);
                foreach (var child in scorePopup.transform.Children) child.gameObject.SetActive(true);
            }
            scorePopUp_Score = hud.speedTrap_Current;
            if (hud.speedTrap_Target != null) hud.speedTrap_Target.text = speedtrap_Target.ToString("0", CultureInfo.InvariantCulture);
        }
        if (Car_ != null && ringPosition.Count > 0) Car_.transform.position = ringPosition[0];
        Invoke(nameof(initialize_), VehicleLookupDelay);
    }

    public void initialize_() => vehicleParent_ = GameObject.FindWithTag("Car")?.GetComponent<VehicleController>();

    /// <summary>The destruction counter: props destroyed with two digits, out of the target.</summary>
    static string DestroyedText(int destroyed, int target) =>
        destroyed.ToString("00", CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    static Text? TextOf(GameObject panel, int child) =>
        panel.transform.childCount > child ? panel.transform.GetChild(child).gameObject.GetComponentInChildren<Text>(true) : null;

    static void ShowChild(GameObject panel, int child)
    {
        if (panel.transform.childCount > child) panel.transform.GetChild(child).gameObject.SetActive(true);
    }

    protected override void Update() => TimerCheck();

    public void TimerCheck()
    {
        if (levelState <= 0 || !timeMode || ToCtrlUpdate) return;
        leveltime -= Time.deltaTime;
        if (Timertext != null) Timertext.text = TimerText(leveltime);
        if (leveltime <= 0f)
        {
            ToCtrlUpdate = true;
            IsTaskComplete();
        }
        if (Timertext != null) Timertext.color = leveltime <= WarningSeconds ? TimerWarning : TimerNormal;
    }

    /// <summary>The timer as shown: whole seconds with two digits, never below zero.</summary>
    public static string TimerText(float seconds) => MathF.Max(0f, seconds).ToString("00", CultureInfo.InvariantCulture);

    public void IsTaskComplete()
    {
        canvasManager_?.Updateinfo();
        canvasManager_?.SkipButtonDisable();
        if (speedTrapMode_)
        {
            if (collectedRings >= 2)
            {
                SpeedTrapCheck();
                scorePopup?.SetActive(false);
                scorePopup?.SetActive(true);
            }
            return;
        }
        if (destructionMode_)
        {
            // The car ploughs on through the crates while the win waits to be shown: those do not count.
            if (collectedRings > destructionAmout) collectedRings = destructionAmout;
            if (destroyedObj != null) destroyedObj.text = DestroyedText(collectedRings, destructionAmout);
            DestructionCheck();
            return;
        }
        if (collectedRings == ringPosition.Count) LevelComplete();
        else if (timeMode && leveltime <= 0f)
        {
            DisableTimer();
            LevelFail();
        }
    }

    /// <summary>Current speed in miles per hour, from the car's vehicle controller.</summary>
    float CurrentMph()
    {
        vehicleParent_ ??= GameObject.FindWithTag("Car")?.GetComponent<VehicleController>();
        return VehicleMenu.ToMph(vehicleParent_?.speed ?? 0f);
    }

    void SpeedTrapCheck()
    {
        float v = CurrentMph();
        if (scorePopUp_Score != null) scorePopUp_Score.text = (SpeedTrap_Score + v).ToString("0", CultureInfo.InvariantCulture);
        bool all = collectedRings >= ringPosition.Count;
        if (all)
        {
            if (leveltime > 0f)
            {
                SpeedTrap_Score += v;
                if (speedtrap_score != null) speedtrap_score.text = SpeedTrap_Score.ToString("0", CultureInfo.InvariantCulture);
                if (SpeedTrap_Score >= speedtrap_Target) LevelComplete();
                else
                {
                    DisableTimer();
                    LevelFail();
                }
            }
        }
        else if (leveltime > 0f)
        {
            SpeedTrap_Score += v;
            if (speedtrap_score != null) speedtrap_score.text = (collectedRings - 1) + "/" + (ringPosition.Count - 1);
        }
        if (!all && leveltime <= 0f)
        {
            DisableTimer();
            LevelFail();
        }
        speedTrapArray.Add(v);
        PrefKeys.AddStatistic(PrefKeys.SpeedTrapScore, SpeedTrap_Score);
    }

    void DestructionCheck()
    {
        if (collectedRings >= destructionAmout)
        {
            if (leveltime > 0f) LevelComplete();
        }
        else if (leveltime <= 0f)
        {
            DisableTimer();
            LevelFail();
        }
    }

    public void NextRing()
    {
        if (collectedRings >= ringsobject.Count) return;
        int i = collectedRings;
        var next = ringsobject[i];
        if (next == null) return;
        if (speedTrapMode_ && Car_ != null)
        {
            next.transform.LookAt(Car_.transform.position);
            next.tag = "PickUp";
            var look = next.GetComponent<LookAt_InDirection>() ?? next.AddComponent<LookAt_InDirection>();
            look.target = Car_.transform;
        }
        if (Directional_Arrow != null) Directional_Arrow.Target = next.transform;
        if (i > 0 && ringsobject[i - 1] != null) ringsobject[i - 1].SetActive(false);
        next.SetActive(true);
    }

    public void LevelComplete()
    {
        if (gameover) return;
        timeMode = false;
        int scene = SceneManager.GetActiveScene().buildIndex;
        if (PlayerPrefs.GetInt(PrefKeys.LevelComplete, 1) <= scene - 2) PlayerPrefs.SetInt(PrefKeys.LevelComplete, scene - 2);
        levelState = 0;
        if (won) return;
        won = true;
        StartCoroutine(CompletionAfterDelay());
    }

    System.Collections.IEnumerator CompletionAfterDelay()
    {
        // Counted frame by frame on game time, so a pause holds it.
        float waited = 0f;
        while (waited < CompletionDelay)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        LevelSelection();
    }

    void LevelSelection()
    {
        if (SceneManager.GetActiveScene().name == "Level 1") PlayerPrefs.SetFloat(PrefKeys.Levels, 1f);
        GameObject.FindWithTag("Canves")?.SendMessage("LevelComplete", this);
    }

    public void LevelFail()
    {
        GameObject.FindWithTag("Canves")?.SendMessage("GameOver");
        gameover = true;
        levelState = 0;
    }

    public void DisableTimer()
    {
        Timertext?.gameObject.SetActive(false);
        if (timerobj != null && timerobj.transform.childCount > 0) timerobj.transform.GetChild(0).gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A run won but gone before its result came up (aborted, or the city left) still pays what it earned.
        if (won && paidAtDifficulty == null) canvasManager_?.PayMissionWin(this);
        foreach (var r in ringsobject) if (r != null) Destroy(r);
        foreach (var p in courseProps) if (p != null) Destroy(p);
    }

    /// <summary>Whether the start marker awaits; the course has woken and holds rings.</summary>
    public bool HasRings => awake && ringsobject.Count > 0 && ringsobject[0] != null;
}
