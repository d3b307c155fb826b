using Stuntfield.Audio;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;

namespace Stuntfield.Hud;

/// <summary>The in-level pause panel: stops game time while shown and offers resume, restart, home and settings.</summary>
public sealed class PausePanel : Behaviour
{
    public CanvasManager_? canvasManager;
    public GameObject? hud_, setingsPanel_, PausePanelBG, abortMissionBtn_;
    public FreeRoam.MissionManager? missionManager;
    public GameObject? destructionObj, timerobj, speedTrap_Obj;
    public FadeEffect? fadeEffect_;

    /// <summary>The city's mission offer, put away while the panel is up (it would lie over the panel).</summary>
    GameObject? offerPutAway;

    protected override void OnEnable()
    {
        hud_?.SetActive(false);
        Time.timeScale = 0f;
        MissionStatus();
        if (missionManager?.missionPanel is { activeSelf: true } offer)
        {
            offer.SetActive(false);
            offerPutAway = offer;
        }
    }

    protected override void OnDisable()
    {
        hud_?.SetActive(true);
        Time.timeScale = 1f;
        // Back in the zone as before the pause: the offer comes back, unless a mission was placed meanwhile.
        if (offerPutAway is { } offer && missionManager is { } mm && mm.gameObject.activeSelf
            && mm.missionObjectivePanel is not { activeSelf: true })
            offer.SetActive(true);
        offerPutAway = null;
    }

    protected override void Start() => canvasManager ??= GameObject.Find("Canvas")?.GetComponent<CanvasManager_>();

    public void Resume()
    {
        LevelSound.PlayClick();
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        fadeEffect_?.FadeIn_anim();
        loadLevel();
    }

    public void loadLevel() => LevelExits.Restart();

    public void Home() => LevelExits.Home();

    public void SettingsButton_()
    {
        setingsPanel_?.SetActive(true);
        PausePanelBG?.SetActive(false);
    }

    public void SettingsBackBtn()
    {
        setingsPanel_?.SetActive(false);
        PausePanelBG?.SetActive(true);
    }

    /// <summary>The abort control is offered only while a free-roam mission runs.</summary>
    public void MissionStatus() => abortMissionBtn_?.SetActive(GameObject.FindWithTag("LevelManager") != null);

    /// <summary>Ends the placed or running mission and goes back to free roam; its difficulty stays, and only a run
    /// already won is paid.</summary>
    public void AbortMission()
    {
        // Paused on the objective card: the card goes with its course.
        if (missionManager?.missionObjectivePanel is { activeSelf: true } card)
        {
            card.SetActive(false);
            canvasManager?.fadeEffect?.FadeOut_anim();
        }
        missionManager?.LevelClear_();
        missionManager?.gameObject.SetActive(true);
        gameObject.SetActive(false);
        canvasManager?.HUDInit("");
        ResetValueHUD();
        Time.timeScale = 1f;
    }

    public void ResetValueHUD()
    {
        destructionObj = canvasManager?.destruction_Canvas;
        timerobj = canvasManager?.timer_Canvas;
        speedTrap_Obj = canvasManager?.speedTrap_Canvas;
        foreach (var panel in new[] { destructionObj, timerobj, speedTrap_Obj })
            if (panel != null && panel.activeSelf) panel.SetActive(false);
    }

    public void soundStatus() { }
}
