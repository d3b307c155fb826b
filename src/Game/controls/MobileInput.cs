using Stuntfield.Audio;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Hud;
using Stuntfield.Shell;

namespace Stuntfield.Controls;

/// <summary>The driver's current inputs from the on-screen controls (and the keyboard and gamepad, which feed the
/// same operations); the control schemes, pause, the back key and the vehicle reset.</summary>
public sealed partial class MobileInput : Behaviour
{
    public const string Tilt = "Tilt", ButtonScheme = "Button", Steer = "Steer";
    public const float FindCarDelay = 0.5f;
    public static readonly Color Chosen = new(1f, 1f, 1f, 1f), NotChosen = new(1f, 1f, 1f, 0.6f);

    public GameObject? pausePanel, hud_, car;
    public GameObject? tiltMode, buttonMode, steerMode;
    public GameObject? tiltCtrl, buttonCtrl, steerCtrl;
    public bool _Accelerometer;
    public float accel, brake, steer, ebrake;
    public bool boost;
    public CanvasManager_? canvasManager;

    protected override void Start()
    {
        canvasManager = GameObject.Find("Canvas")?.GetComponent<CanvasManager_>();
        SetControl(PlayerPrefs.GetString(PrefKeys.GameMode, ButtonScheme));
        ControlsInit();
        Invoke(nameof(FindCar), FindCarDelay);
    }

    protected override void Update()
    {
        if (Input.BackKeyDown) BackKey();
    }

    public void SetAccel(float f) => accel = Clamp01(f);
    public void SetBrake(float f) => brake = Clamp01(f);
    public void SetSteer(float f) => steer = float.IsFinite(f) ? Math.Clamp(f, -1f, 1f) : 0f;
    public void SetSteerWheel(float setSteeer_) => SetSteer(setSteeer_);
    public void SetEbrake(float f) => ebrake = Clamp01(f);

    /// <summary>Boost drives the car forward; letting it go also lets the accelerator go.</summary>
    public void SetBoost(bool b)
    {
        accel = 1f;
        boost = b;
        if (!b) accel = 0f;
    }

    static float Clamp01(float f) => float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;

    public void SetControl(string mode)
    {
        LevelSound.PlayClick();
        ApplyLayout(mode);
        PlayerPrefs.SetString(PrefKeys.GameMode, mode);
        ControlsInit();
    }

    /// <summary>The scheme switch of the pause panel, which also reaches the running car at once.</summary>
    public void PausePanelControl(string mode)
    {
        SetControl(mode);
        if (mode is Tilt or ButtonScheme or Steer) SetCarAccelerometer(mode == Tilt);
    }

    void ApplyLayout(string mode)
    {
        switch (mode)
        {
            case Tilt:
                buttonMode?.SetActive(false); tiltMode?.SetActive(true); steerMode?.SetActive(false);
                _Accelerometer = true;
                break;
            case ButtonScheme:
                _Accelerometer = false;
                buttonMode?.SetActive(true); tiltMode?.SetActive(false); steerMode?.SetActive(false);
                break;
            case Steer:
                _Accelerometer = false;
                buttonMode?.SetActive(false); tiltMode?.SetActive(false); steerMode?.SetActive(true);
                break;
        }
    }

    public void ControlsInit()
    {
        string mode = PlayerPrefs.GetString(PrefKeys.GameMode, ButtonScheme);
        if (mode is not (Tilt or ButtonScheme or Steer)) return;
        Mark(tiltCtrl, mode == Tilt);
        Mark(buttonCtrl, mode == ButtonScheme);
        Mark(steerCtrl, mode == Steer);
    }

    static void Mark(GameObject? selector, bool chosen)
    {
        if (selector == null || selector.transform.childCount == 0) return;
        var img = selector.transform.GetChild(0).gameObject.GetComponent<Image>();
        if (img != null) img.color = chosen ? Chosen : NotChosen;
    }

    /// <summary>The device back key: closes the first open pop-up, else leaves the pause panel's settings, else pauses.
    /// Once a career level has ended it does nothing: the result pop-up's own buttons are the only way on.</summary>
    public void BackKey()
    {
        if (LevelEnded)
        {
            // The result pop-ups take no back key, but a replay opened from one closes as it does from the pause panel.
            if (FindObjectOfType<Replay.ReplayScreen>() is { IsOpen: true } replay) replay.Close();
            return;
        }
        LevelSound.PlayClick();
        var cm = canvasManager ?? CanvasManager_.instance;
        // A city mission's objective card is a pop-up: the back key answers it "not now".
        if (ObjectiveCardUp(cm)) { cm!.missionManager_!.MissionRejectButton(); return; }
        if (cm != null)
            foreach (var p in cm.AllPopUps)
                if (p != null && p.activeSelf) { p.SetActive(false); return; }
        if (pausePanel != null && pausePanel.activeSelf)
        {
            if (cm?.setingPopUp != null && cm.setingPopUp.activeSelf)
            {
                cm.setingPopUp.SetActive(false);
                cm.achievementPopUp?.SetActive(true);
            }
            return;
        }
        pausePanel?.SetActive(true);
    }

    /// <summary>A career level's result, or a city mission's result card, is up: neither pauses.</summary>
    static bool LevelEnded => FindObjectOfType<LevelPlay.GameManager>()?.gameState is LevelPlay.GameManager.Completed or LevelPlay.GameManager.Failed
        || CanvasManager_.instance?.MissionResultShown == true;

    static bool ObjectiveCardUp(CanvasManager_? cm) => cm?.missionManager_?.missionObjectivePanel is { activeSelf: true };

    public void Pause()
    {
        if (LevelEnded || ObjectiveCardUp(canvasManager ?? CanvasManager_.instance)) return;
        CanvasManager_.instance?.ShowInterstitial();
        LevelSound.PlayClick();
        Time.timeScale = 0f;
        pausePanel?.SetActive(true);
        hud_?.SetActive(pausePanel == null || !pausePanel.activeSelf);
    }

    public void Resume() => hud_?.SetActive(pausePanel == null || !pausePanel.activeSelf);

    public void InputResetter()
    {
        SetBrake(0f);
        SetSteer(0f);
        SetEbrake(0f);
        SetAccel(1f);
        SetBoost(false);
        SetAccel(0f);
        SetAccel(0f);
        LR_Control(0f);
    }

    public void FindCar() => car = GameObject.FindWithTag("Car");
}
