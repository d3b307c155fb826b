using System.Collections;
using Stuntfield.Engine;
using Stuntfield.FreeRoam;
using Stuntfield.Content.Course;
using Stuntfield.Hud;

namespace Stuntfield.LevelPlay;

/// <summary>On the mission pop-ups (the results and the "Mission Info Panel"): fades the backdrop and leads on to
/// free roam, a retry of the mission, or another scene.</summary>
public sealed class WinPopUp : Behaviour
{
    public const string InfoPanelName = "Mission Info Panel";

    public MissionManager? missionManager;
    public CanvasManager_? canvasManager_;

    CanvasManager_? Hud => canvasManager_ ??= transform.root.gameObject.GetComponent<CanvasManager_>() ?? CanvasManager_.instance;

    protected override void OnEnable() => Hud?.fadeEffect?.FadeIn_anim();

    protected override void OnDisable()
    {
        Hud?.fadeEffect?.FadeOut_anim();
        var mm = missionManager;
        if (mm == null || gameObject.name == InfoPanelName) return;
        bool objectiveHidden = mm.missionObjectivePanel == null || !mm.missionObjectivePanel.activeSelf;
        if (objectiveHidden && GameObject.FindWithTag(CourseTrackers.Tag) != null)
        {
            Hud?.HUDInit("");
            mm.LevelClear_();
        }
    }

    /// <summary>Back to free driving from the course's start.</summary>
    public void GameContinue()
    {
        var mm = missionManager;
        mm?.ChangeCarPos();
        mm?.LevelClear_();
        mm?.gameObject.SetActive(true);
        gameObject.SetActive(false);
        Hud?.HUDInit("");
    }

    /// <summary>Plays the same mission again (at the difficulty its win may just have raised).</summary>
    public void MissionRestart_FreeMode(string type)
    {
        _ = type;
        StartCoroutine(RestartSequence());
    }

    IEnumerator RestartSequence()
    {
        var mm = missionManager;
        mm?.ChangeCarPos();
        mm?.LevelClear_();
        mm?.gameObject.SetActive(true);
        Hud?.HUDInit("");
        yield return null;
        // Started from the manager: this pop-up's own routine stops when it is hidden.
        var manager = mm;
        gameObject.SetActive(false);
        manager?.MissionStartButton();
    }

    public void LevelScreen()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(Scenes.BuildList.LevelSelectionName);
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void Home()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(Scenes.BuildList.MainMenuName);
    }
}
