using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.LevelPlay;

/// <summary>The countdown of a timed level, on the timer display: ends the level at zero.</summary>
public sealed class timeMode : Behaviour
{
    /// <summary>Below this many seconds the time turns red and stays red.</summary>
    public const float WarningSeconds = 15f;
    public static readonly Color Warning = Color.red;

    public Text? timerText;
    public GameManager? gameManager_;
    public bool checkStatus;
    public float levelTime;
    /// <summary>Set once the level's time is copied: the pause panel hides the display with the HUD, and showing it
    /// again must not refill the clock.</summary>
    bool started;

    protected override void OnEnable()
    {
        gameManager_ ??= FindObjectOfType<GameManager>();
        if (!started && gameManager_ != null)
        {
            levelTime = gameManager_.levelTime;
            started = true;
        }
        Show();
    }

    protected override void Update()
    {
        if (checkStatus || gameManager_ == null || gameManager_.gameState != GameManager.Playing) return;
        levelTime -= Time.deltaTime;
        Show();
        if (levelTime < WarningSeconds && timerText != null) timerText.color = Warning;
        if (levelTime <= 0f)
        {
            gameManager_.TimeOver();
            checkStatus = true;
        }
    }

    void Show()
    {
        if (timerText != null) timerText.text = Math.Max(0f, levelTime).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + " secs";
    }
}
