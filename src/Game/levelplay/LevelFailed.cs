using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Services.Analytics;

namespace Stuntfield.LevelPlay;

/// <summary>The level-failed pop-up: reports the failure and offers restart and home.</summary>
public sealed class LevelFailed : Behaviour
{
    public string modename = "";
    public int modeValue, modeLimit;
    public GameManager? gameManager_;

    bool reported;

    protected override void OnEnable()
    {
        // Shown again when a replay of the run closes: the failure was reported the first time.
        if (reported) return;
        reported = true;
        Debug.Log(" TimeScale :  " + Time.timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        gameManager_ = FindObjectOfType<GameManager>();
        var level = CareerProgress.Selected();
        (modename, modeValue, modeLimit) = (level.Mode, level.Offset, level.Limit);
        LevelReports.Report(LevelReports.LevelFailed, ProgressStatus.Fail, level);
    }

    public void AcceptMission() => (gameManager_ ?? FindObjectOfType<GameManager>())?.AcceptMission();
    public void RestartLevel() => LevelExits.Restart();
    public void GoToHome() => LevelExits.Home();
}
