/*
 * Takes a mission from offer to hand-over. MissionPopupInit records the mission's index and fills
 * the offer panel; MissionStartButton builds the course from that index, scales its goals to the
 * saved difficulty and opens the objective panel. From there MissionAcceptButton puts the car on
 * the start ring, sets the level running and deactivates this object, while MissionRejectButton
 * destroys the course and leaves the manager active. The steps share missionindex and
 * levelmanager_, so they rely on being called in that order. Nothing in this class reactivates the
 * manager after an accept.
 */
using System.Globalization;
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Controls;
using Stuntfield.Hud;

namespace Stuntfield.FreeRoam;

/// <summary>The free-roam mission manager: the mission table, and the offer, start, accept, reject and clean-up
/// steps. Its children are the start zones, so hiding it silences every zone while a mission runs.</summary>
public sealed class MissionManager : Behaviour
{
    public const string LockedText = "Complete Achievement to Unlock!";
    /// <summary>Each difficulty step takes this share off the time limit and adds this share to a speed target.</summary>
    public const float TimeStep = 0.1f, SpeedTargetStep = 0.2f;

    /// <summary>
    /// A mission's position here is its identity: Level builds the saved difficulty's key from it,
    /// and MissionAutopilot finds the zone as the child named after it. Reordering the list
    /// therefore hands saved progress and zones to other missions.
    /// </summary>
    public List<Missions> mission_ = new();
    /// <summary>
    /// Indexed by missionType, like missionThumbnail and objectivePanel_TargetThumbs, not by
    /// mission. Types have gaps, so unused slots need placeholders to keep later entries in place.
    /// </summary>
    public List<string> missionTypes = new();
    public List<GameObject?> missionThumbnail = new();
    public List<UiTexture?> objectivePanel_TargetThumbs = new();
    public List<string> difficulity = new() { "Easy", "Medium", "Hard" };
    public int missionindex;
    /// <summary>The courses came from the prepared files under assets/city (not laid out in play).</summary>
    public bool coursesFromFiles;
    public GameObject? car_;
    public LevelManager? levelmanager_;
    public CanvasManager_? canvasManager;
    public GameObject? missionPanel, startbtn, lockImage_, timeBG;
    public Text? missionTitle, missionDifficulity;
    public GameObject? missionObjectivePanel;
    public Text? missionStatement, missionDescription, target, time, objectivereward;
    public Image? objectivetarget;

    /// <summary>The offered or running mission's record.</summary>
    public Missions? CurrentMission => missionindex >= 0 && missionindex < mission_.Count ? mission_[missionindex] : null;

    public Missions MissionData(int index) => mission_[index].Copy();

    /// <summary>The difficulty level of a mission, 0 to 2.</summary>
    public static int Level(int index) => Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Mission(index), 0), 0, CanvasManager_.MaxDifficulty);

    public string DifficultyName(int level) => level >= 0 && level < difficulity.Count ? difficulity[level] : "";

    /// <summary>A locked mission opens once the achievements have reached its tier ("TierNo", raised as the player
    /// completes achievement tiers).</summary>
    public bool IsUnlocked(int index) =>
        mission_[index].isUnlocked || Achievements.AchievementProgress.TierReached(mission_[index].unlockTier);

    string Title(Missions m) => m.missionType >= 0 && m.missionType < missionTypes.Count ? missionTypes[m.missionType] : "";

    /// <summary>
    /// Thumbnails belong to a type, so missions of one type share an object. A type outside the
    /// list or an empty slot is ignored.
    /// </summary>
    void Thumbnail(Missions m, bool on)
    {
        if (m.missionType >= 0 && m.missionType < missionThumbnail.Count) missionThumbnail[m.missionType]?.SetActive(on);
    }

    public void MissionPopupInit(int missionindex)
    {
        // An unknown index leaves the previous offer and missionindex untouched.
        if (missionindex < 0 || missionindex >= mission_.Count) return;
        this.missionindex = missionindex;
        var m = mission_[missionindex];
        if (missionTitle != null) missionTitle.text = Title(m);
        if (IsUnlocked(missionindex))
        {
            if (missionDifficulity != null) missionDifficulity.text = DifficultyName(Level(missionindex));
            startbtn?.SetActive(true);
            lockImage_?.SetActive(false);
            timeBG?.SetActive(m.isTimeBounded);
        }
        else
        {
            if (missionDifficulity != null) missionDifficulity.text = LockedText;
            lockImage_?.SetActive(true);
            startbtn?.SetActive(false);
            timeBG?.SetActive(false);
        }
        // The previous offer may have been of another type, so every thumbnail goes off before
        // this one comes on.
        foreach (var t in missionThumbnail) t?.SetActive(false);
        Thumbnail(m, true);
        if (missionObjectivePanel == null || !missionObjectivePanel.activeSelf) missionPanel?.SetActive(true);
    }

    /// <summary>
    /// Leaves missionindex as it is, because MissionStartButton and LevelClear_ still look up the
    /// mission after the panel has closed.
    /// </summary>
    public void MissionPopupDisable()
    {
        missionPanel?.SetActive(false);
        if (CurrentMission is { } m) Thumbnail(m, false);
    }

    public void MissionStartButton()
    {
        var m = CurrentMission;
        // Returning before MissionPopupDisable keeps the offer on screen when the mission cannot
        // start.
        if (m?.missionPrefab == null || !IsUnlocked(missionindex)) return;
        int level = Level(missionindex);
        MissionPopupDisable();
        if (levelmanager_ != null) LevelClear_();
        var at = m.spawnPoints;
        var course = Instantiate(m.missionPrefab, at?.position ?? Vector3.Zero, at?.rotation ?? Quaternion.Identity);
        course.SetActive(true);
        levelmanager_ = course.GetComponent<LevelManager>();
        var lm = levelmanager_;
        if (lm == null) return;
        if (missionStatement != null) missionStatement.text = m.discription;
        // Ring 0 is the start marker and does not count: a start plus six checkpoints shows 6.
        // Destruction and speed trap courses overwrite this text below.
        if (target != null) target.text = (lm.ringPosition.Count - 1).ToString(CultureInfo.InvariantCulture);
        if (lm.timeMode)
        {
            // Computed from the record's base time, which stays unchanged, so repeated starts do
            // not compound. A 95 second mission gets 76 seconds at level 2.
            lm.leveltime = ScaledTime(m.time, level);
            if (time != null) time.text = lm.leveltime.ToString("0", CultureInfo.InvariantCulture);
        }
        if (lm.destructionMode_)
        {
            // This and the speed target below modify the value already on the course, so they must
            // run only once per created instance.
            lm.destructionAmout += CanvasManager_.DestructionStep * level;
            if (target != null) target.text = lm.destructionAmout.ToString(CultureInfo.InvariantCulture);
        }
        if (lm.speedTrapMode_)
        {
            // A target of 150 becomes 180 at level 1 and 210 at level 2.
            lm.speedtrap_Target *= 1f + SpeedTargetStep * level;
            if (target != null) target.text = lm.speedtrap_Target.ToString("0", CultureInfo.InvariantCulture);
        }
        car_ ??= GameObject.FindWithTag("Car");
        if (car_?.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        if (objectivetarget != null && m.missionType >= 0 && m.missionType < objectivePanel_TargetThumbs.Count)
            objectivetarget.sprite = objectivePanel_TargetThumbs[m.missionType];
        // The reward grows by its base amount per level: 500 shows as 1000 at level 1 and 1500 at
        // level 2.
        if (objectivereward != null) objectivereward.text = (m.reward * (level + 1)).ToString(CultureInfo.InvariantCulture);
        if (missionDescription != null) missionDescription.text = m.statement_ ?? "";
        missionObjectivePanel?.SetActive(true);
        canvasManager?.fadeEffect?.FadeIn_anim();
        canvasManager?.HUDInit(Title(m));
    }

    /// <summary>The time limit at a difficulty: 100 %, 90 % and 80 % of the base time.</summary>
    public static float ScaledTime(float baseTime, int level) => baseTime * (1f - TimeStep * level);

    public void MissionAcceptButton()
    {
        missionObjectivePanel?.SetActive(false);
        canvasManager?.fadeEffect?.FadeOut_anim();
        car_ ??= GameObject.FindWithTag("Car");
        var lm = levelmanager_;
        if (lm == null) return;
        // The start heading runs from ring 0 to ring 1, so placing the car takes two rings; with
        // fewer it stays put and the level still starts.
        if (car_ != null && lm.ringPosition.Count >= 2)
        {
            StartCoroutine(MobileInput.ResetVehicle(car_));
            var p0 = lm.ringPosition[0];
            var dir = lm.ringPosition[1] - p0;
            // Dropping the height difference keeps the car level when ring 1 is higher or lower.
            // If nothing horizontal remains, the heading falls back to +Z.
            dir.Y = 0f;
            CarPlacement.Place(car_, p0, VectorUtil.LookRotation(dir.LengthSquared() > 1e-6f ? dir : Vector3.UnitZ));
        }
        lm.levelState = 1;
        ShutDownManager();
    }

    public void MissionRejectButton()
    {
        missionObjectivePanel?.SetActive(false);
        canvasManager?.fadeEffect?.FadeOut_anim();
        LevelClear_();
        canvasManager?.HUDInit("");
    }

    public void LevelClear_()
    {
        // The course may already have been destroyed elsewhere while this reference remained,
        // hence the check before destroying it.
        if (levelmanager_ != null && !levelmanager_.IsDestroyed) Destroy(levelmanager_.gameObject);
        // Destroyed at the end of the frame: the tag must not find it in between.
        if (levelmanager_ != null) levelmanager_.gameObject.tag = "Untagged";
        levelmanager_ = null;
        if (CurrentMission is { } m) Thumbnail(m, false);
    }

    /// <summary>
    /// Returns the car to ring 0 but keeps its present rotation, unlike MissionAcceptButton, so a
    /// single ring is enough.
    /// </summary>
    public void ChangeCarPos()
    {
        car_ ??= GameObject.FindWithTag("Car");
        var lm = levelmanager_;
        if (car_ == null || lm == null || lm.ringPosition.Count == 0) return;
        StartCoroutine(MobileInput.ResetVehicle(car_));
        CarPlacement.Place(car_, lm.ringPosition[0], car_.transform.rotation);
    }

    public void ShutDownManager() => gameObject.SetActive(false);
}
