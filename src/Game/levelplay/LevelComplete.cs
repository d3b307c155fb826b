using Stuntfield.Audio;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Services.Analytics;
using Stuntfield.Shell;

namespace Stuntfield.LevelPlay;

/// <summary>The level-complete pop-up: pays the reward, opens the next level of the set and leads on.</summary>
public sealed partial class LevelComplete : Behaviour
{
    public const int Reward = 2000;
    public const float NextLevelDelay = 1f;

    public Button? cash2X_Btn, nextLevel_Btn;
    public int rewardAmount;
    public Text? rewardText;
    /// <summary>The finishing place of a race level ("FINISHED 2nd OF 4"); hidden on other levels.</summary>
    public Text? placeText;
    /// <summary>The player's finishing place in a race level, 0 on other levels.</summary>
    public int racePlace;
    /// <summary>The drift score a Drift level ended with; hidden on other levels.</summary>
    public Text? driftText;
    public FadeEffect? fadeEffect_;
    public string modename = "";
    public int modeValue, modeLimit;

    /// <summary>Set once the run's reward, records and report have gone out.</summary>
    bool settled;

    protected override void OnEnable()
    {
        // Shown again when a replay of the run closes: the reward, the records and the report went out the first time.
        if (settled)
        {
            ShowReward();
            return;
        }
        settled = true;
        bool paid = FindObjectOfType<GameManager>()?.paysReward ?? true;
        rewardAmount = paid ? Reward : 0;
        if (!paid) cash2X_Btn?.gameObject.SetActive(false);
        ShowReward();
        ShowPlace();
        ShowDrift();
        var level = CareerProgress.Selected();
        (modename, modeValue, modeLimit) = (level.Mode, level.Offset, level.Limit);
        // The unlock, the reward and the run's records are one save, so a crash cannot keep one without the others.
        PlayerPrefs.Batch(() =>
        {
            if (paid) RecordRun();
            CareerProgress.RecordWin(level);
            PrefKeys.AddInt(PrefKeys.Coins, rewardAmount);
        });
        ShowRun();
        if (new CareerLevel(modename, SceneManager.GetActiveScene().buildIndex).IsLastScene) nextLevel_Btn?.gameObject.SetActive(false);

        LevelReports.Report(LevelReports.LevelCompleted, ProgressStatus.Complete, CareerProgress.Selected());
    }

    void ShowPlace()
    {
        var standings = FindObjectOfType<Content.Course.RaceStandings>();
        placeText?.gameObject.SetActive(standings != null);
        racePlace = standings?.CurrentPosition() ?? 0;
        if (standings == null || placeText == null) return;
        int field = 1 + (standings.race?.carsInstance.Count(c => c != null && !c.IsDestroyed) ?? 0);
        placeText.text = $"FINISHED {Content.Course.RaceStandings.Ordinal(racePlace)} OF {field}";
    }

    void ShowDrift()
    {
        if (driftText == null) return;
        var drift = FindObjectOfType<Hud.DriftScoreReadout>();
        driftText.gameObject.SetActive(drift != null);
        if (drift != null) driftText.text = drift.ResultText();
    }

    void ShowReward()
    {
        if (rewardText != null) rewardText.text = rewardAmount.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The doubled reward after a completed rewarded video.</summary>
    public void cash2x()
    {
        cash2X_Btn?.gameObject.SetActive(false);
        PrefKeys.AddInt(PrefKeys.Coins, rewardAmount);
        rewardAmount *= 2;
        ShowReward();
    }

    public void NextLevel()
    {
        LevelSound.PlayClick();
        Time.timeScale = 1f;
        fadeEffect_?.FadeIn_anim();
        Invoke(nameof(LoadNextLevel), NextLevelDelay);
    }

    void LoadNextLevel()
    {
        var next = CareerProgress.Selected().Next;
        CareerProgress.Select(next);
        SceneManager.LoadScene(next.Scene);
    }

    public void RestartLevel() => LevelExits.Restart();
    public void GoToHome() => LevelExits.Home();
}
