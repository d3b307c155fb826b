using System.Collections;
using System.Globalization;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.FreeRoam;
using Stuntfield.Shell;
using Stuntfield.Content.Course;
using Stuntfield.LevelPlay;

namespace Stuntfield.Hud;

/// <summary>The mission side of the HUD controller: the objective panels, the result pop-ups and the reward, the
/// checkpoint counter, respawn and skip.</summary>
public sealed partial class CanvasManager_
{
    public const string TimeTrialTitle = "Time Trail", StuntTitle = "Stunt";
    /// <summary>Gems one skip costs, and the wait of the free skip offered by the skip pop-up.</summary>
    public const int SkipCost = 1;
    public const float FreeSkipWait = 2f;
    /// <summary>Each difficulty step raises a destruction target by this many props.</summary>
    public const int DestructionStep = 5;
    public const int MaxDifficulty = 2;

    public Text? speedTrap_Current, speedTrap_Target, speedTrapList;
    public List<UiTexture?> missionIcons = new();
    public GameObject? losePopup, skipPopup;
    /// <summary>The lose pop-up's line saying what was missing.</summary>
    public Text? loseDetail;
    public List<GameObject?> completePopup = new();
    public List<Text?> rewards = new(), target_ = new();
    public MissionManager? missionManager_;
    public Shell.FadeEffect? fadeEffect;
    public LevelManager? levelmanager_;

    /// <summary>Lays the HUD out for a mission type's title; an empty or unknown title resets it for free driving.</summary>
    public void HUDInit(string missiontype)
    {
        levelmanager_ = GameObject.FindWithTag(CourseTrackers.Tag)?.GetComponent<LevelManager>();
        int rings = levelmanager_?.ringPosition.Count ?? 1;
        if (missiontype is TimeTrialTitle or StuntTitle)
        {
            collectedObjStats?.SetActive(true);
            if (missiontype == StuntTitle)
            {
                restartBtn?.SetActive(false);
                respawnBtn?.SetActive(true);
                skipbtn?.SetActive(true);
            }
            if (collectedObjStats != null && collectedObjStats.transform.childCount > 1)
            {
                int type = missionManager_?.CurrentMission?.missionType ?? -1;
                if (collectedObjStats.transform.GetChild(0).gameObject.GetComponent<Image>() is { } icon
                    && type >= 0 && type < missionIcons.Count && missionIcons[type] != null)
                    icon.sprite = missionIcons[type];
            }
            SetCounter("0/" + (rings - 1));
            return;
        }
        restartBtn?.SetActive(true);
        respawnBtn?.SetActive(false);
        if (speedTrapList != null) speedTrapList.text = "";
        HUD_?.SetActive(true);
        HideObjectivePanels();
        SetCounter("0/" + (rings - 1));
        collectedObjStats?.SetActive(false);
        skipbtn?.SetActive(false);
    }

    void SetCounter(string text)
    {
        if (collectedObjStats != null && collectedObjStats.transform.childCount > 1
            && collectedObjStats.transform.GetChild(1).gameObject.GetComponent<Text>() is { } t)
            t.text = text;
    }

    /// <summary>The checkpoint counter's text (collected checkpoints out of the course's).</summary>
    public string? CounterText => collectedObjStats != null && collectedObjStats.transform.childCount > 1
        ? collectedObjStats.transform.GetChild(1).gameObject.GetComponent<Text>()?.text : null;

    void HideObjectivePanels()
    {
        timer_Canvas?.SetActive(false);
        destruction_Canvas?.SetActive(false);
        scorePopUp_Canvas?.SetActive(false);
        speedTrap_Canvas?.SetActive(false);
    }

    public void Updateinfo()
    {
        var lm = Tracker();
        if (lm == null) return;
        SetCounter((lm.collectedRings - 1) + "/" + (lm.ringPosition.Count - 1));
    }

    public void SkipButtonDisable()
    {
        var lm = Tracker();
        if (lm != null && lm.collectedRings >= lm.ringPosition.Count) skipbtn?.SetActive(false);
    }

    LevelManager? Tracker()
    {
        if (levelmanager_ == null || levelmanager_.IsDestroyed)
            levelmanager_ = GameObject.FindWithTag(CourseTrackers.Tag)?.GetComponent<LevelManager>() ?? FindObjectOfType<LevelManager>();
        return levelmanager_;
    }

    /// <summary>A mission's won or lost card is up.</summary>
    public bool MissionResultShown => losePopup is { activeSelf: true } || completePopup.Any(p => p is { activeSelf: true });

    /// <summary>The tracker's message when the run is lost.</summary>
    public void GameOver()
    {
        if (loseDetail != null) loseDetail.text = LossReason(Tracker());
        losePopup?.SetActive(true);
        HideObjectivePanels();
        HUD_?.SetActive(false);
        mobileInput_?.InputResetter();
        ShowInterstitial();
    }

    /// <summary>What the lost run was short of, in the player's words.</summary>
    public static string LossReason(LevelManager? lm)
    {
        if (lm == null) return "";
        var c = CultureInfo.InvariantCulture;
        if (lm.speedTrapMode_ && lm.collectedRings >= lm.ringPosition.Count)
            return string.Format(c, "Speed score {0:0} of {1:0}.", lm.SpeedTrap_Score, lm.speedtrap_Target);
        if (lm.destructionMode_)
            return string.Format(c, "Out of time: {0} of {1} destroyed.", lm.collectedRings, lm.destructionAmout);
        return string.Format(c, "Out of time: {0} of {1} checkpoints.", Math.Max(0, lm.collectedRings - 1), lm.ringPosition.Count - 1);
    }

    /// <summary>The tracker's message when the run is won: pays the mission's reward at its difficulty and raises it.</summary>
    public void LevelComplete(LevelManager levelManager_)
    {
        var mm = missionManager_;
        var m = mm?.CurrentMission;
        if (mm == null || m == null) return;
        int d = PayMissionWin(levelManager_);
        HideObjectivePanels();
        HUD_?.SetActive(false);
        int type = m.missionType;
        if (type >= 0 && type < completePopup.Count) completePopup[type]?.SetActive(true);
        int reward = m.reward * (d + 1);
        if (type >= 0 && type < rewards.Count && rewards[type] is { } rt) rt.text = reward.ToString(CultureInfo.InvariantCulture);
        int rings = levelManager_.ringPosition.Count;
        int collected = levelManager_.collectedRings;
        switch (type)
        {
            case Missions.Destruction:
                SetTarget(type, collected + "/" + (m.target + DestructionStep * d));
                break;
            case Missions.TimeTrial:
            case Missions.StuntType:
                SetTarget(type, (collected - 1) + "/" + (rings - 1));
                break;
            default:
                // A speed-trap run still shows the score it won with.
                if (levelManager_.speedTrapMode_)
                    SetTarget(type, levelManager_.SpeedTrap_Score.ToString("0", CultureInfo.InvariantCulture) + "/" + levelManager_.speedtrap_Target.ToString("0", CultureInfo.InvariantCulture));
                break;
        }
        mobileInput_?.InputResetter();
        ShowInterstitial();
    }

    /// <summary>Pays a won run's reward, its counters and the difficulty step, once per run: from the result step,
    /// or when the course goes (an abort, leaving the city) before the result was shown. Returns the difficulty
    /// the run was won at.</summary>
    public int PayMissionWin(LevelManager levelManager_)
    {
        var mm = missionManager_;
        var m = mm?.CurrentMission;
        if (mm == null || m == null) return 0;
        if (levelManager_.paidAtDifficulty is { } paid) return paid;
        string key = PrefKeys.Mission(mm.missionindex);
        int d = Math.Clamp(PlayerPrefs.GetInt(key, 0), 0, MaxDifficulty);
        levelManager_.paidAtDifficulty = d;
        int reward = m.reward * (d + 1);
        string difficulty = mm.DifficultyName(d);
        // The reward, its counters and the difficulty step are one change: a crash saves all of them or none.
        PlayerPrefs.Batch(() =>
        {
            PrefKeys.AddInt(PrefKeys.Coins, reward);
            PrefKeys.AddStatistic(PrefKeys.EarnCash, reward);
            switch (m.missionType)
            {
                case Missions.Destruction: PrefKeys.AddStatistic(PrefKeys.Destruction(difficulty), 1f); break;
                case Missions.TimeTrial: PrefKeys.AddStatistic(PrefKeys.TimeTrial(difficulty), 1f); break;
                case Missions.StuntType: PrefKeys.AddStatistic(PrefKeys.Stunt, 1f); break;
                // The generic types count nothing.
            }
            if (d <= 1) PlayerPrefs.SetInt(key, d + 1);
        });
        return d;
    }

    void SetTarget(int type, string text)
    {
        if (type < target_.Count && target_[type] is { } t) t.text = text;
    }

    /// <summary>Puts the car back on the last checkpoint it took (on the start marker early in the run).</summary>
    public void RespawnTocheckpoint()
    {
        var lm = Tracker();
        car_ ??= GameObject.FindWithTag("Car");
        if (lm == null || car_ == null || !lm.HasRings) return;
        mobileInput_?.RepairCar();
        if (lm.collectedRings < 2) Place(lm.ringPosition[0], lm.ringsobject[0].transform.rotation);
        else
        {
            int i = Math.Min(lm.collectedRings - 1, lm.ringsobject.Count - 1);
            Place(lm.ringPosition[i], TurnedAround(lm.ringsobject[i].transform.rotation));
        }
    }

    static Quaternion TurnedAround(Quaternion q) => q * VectorUtil.Euler(0f, 180f, 0f);

    void Place(Vector3 position, Quaternion rotation)
    {
        if (car_ != null) CarPlacement.Place(car_, position, rotation);
    }

    /// <summary>Moves the car into the next ring for one gem; without gems the skip pop-up offers a free wait.</summary>
    public void SkipCheckpoint()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Gems, 0) < SkipCost)
        {
            skipPopup?.SetActive(true);
            return;
        }
        if (!MoveToNextRing()) return;
        PrefKeys.AddInt(PrefKeys.Gems, -SkipCost);
        SkipButtonDisable();
    }

    bool MoveToNextRing()
    {
        var lm = Tracker();
        car_ ??= GameObject.FindWithTag("Car");
        if (lm == null || car_ == null || !lm.HasRings || lm.collectedRings >= lm.ringsobject.Count) return false;
        mobileInput_?.RepairCar();
        int i = lm.collectedRings;
        var ring = lm.ringsobject[i].transform.rotation;
        Place(lm.ringPosition[i], i == 0 ? ring : TurnedAround(ring));
        return true;
    }

    /// <summary>The skip pop-up's free skip: the same move after a wait, no gem.</summary>
    public void SkipBtn() => StartCoroutine(FreeSkip());

    IEnumerator FreeSkip()
    {
        yield return new WaitForSeconds(FreeSkipWait);
        MoveToNextRing();
        SkipButtonDisable();
        SkipPopupOFF();
    }

    public void SkipPopupOFF() => skipPopup?.SetActive(false);
}
