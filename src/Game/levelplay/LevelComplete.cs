using Stuntfield.Audio;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Scenes;
using Stuntfield.Services.Analytics;
using Stuntfield.Shell;

namespace Stuntfield.LevelPlay;

/// <summary>The level-complete pop-up: pays the reward, opens the next level of the set and leads on.</summary>
public sealed class LevelComplete : Behaviour
{
    public const int Reward = 2000;
    public const float NextLevelDelay = 1f;

    public Button? cash2X_Btn, nextLevel_Btn;
    public int rewardAmount;
    public Text? rewardText;
    /// <summary>The finishing place of a race level ("FINISHED 2nd OF 4"); hidden on other levels.</summary>
    public Text? placeText;
    public FadeEffect? fadeEffect_;
    public string modename = "";
    public int modeValue, modeLimit;

    protected override void OnEnable()
    {
        bool paid = FindObjectOfType<GameManager>()?.paysReward ?? true;
        rewardAmount = paid ? Reward : 0;
        if (!paid) cash2X_Btn?.gameObject.SetActive(false);
        ShowReward();
        ShowPlace();
        modename = PlayerPrefs.GetString(PrefKeys.ModeSelected, "");
        ModeTable.Played(modename, out modeValue, out modeLimit);

        string key = PrefKeys.LevelCompleted(modename);
        int c = PlayerPrefs.GetInt(key, 1);
        int levelSelected = PlayerPrefs.GetInt(PrefKeys.LevelSelected, 1);
        if (levelSelected - 1 == modeValue + c) PlayerPrefs.SetInt(key, Math.Clamp(c + 1, 0, modeLimit));

        PrefKeys.AddInt(PrefKeys.Coins, rewardAmount);
        if (SceneManager.GetActiveScene().buildIndex == BuildList.LastCareerLevel) nextLevel_Btn?.gameObject.SetActive(false);

        int n = LevelReports.LevelNumber(PlayerPrefs.GetInt(PrefKeys.LevelSelected, 1), modeValue);
        LevelReports.Report(LevelReports.LevelCompleted, ProgressStatus.Complete, modename, n);
    }

    void ShowPlace()
    {
        if (placeText == null) return;
        var standings = FindObjectOfType<Content.Course.RaceStandings>();
        placeText.gameObject.SetActive(standings != null);
        if (standings == null) return;
        int field = 1 + (standings.race?.carsInstance.Count(c => c != null && !c.IsDestroyed) ?? 0);
        placeText.text = $"FINISHED {Content.Course.RaceStandings.Ordinal(standings.CurrentPosition())} OF {field}";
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
        int next = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.LevelSelected, 1) + 1, 1, modeLimit + 1);
        PlayerPrefs.SetInt(PrefKeys.LevelSelected, next);
        SceneManager.LoadScene(next);
    }

    public void RestartLevel() => LevelExits.Restart();
    public void GoToHome() => LevelExits.Home();
}
