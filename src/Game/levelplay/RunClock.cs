using System.Globalization;
using Stuntfield.Career;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;

namespace Stuntfield.LevelPlay;

/// <summary>The run's own time in a career level: game time from the start signal to the finish crossing, shown on
/// the HUD in hundredths of a second.</summary>
/// <remarks>
/// The start signal is the first physics step in which a driver has the car: the player's controls have been handed
/// over (or the autopilot engaged), the objective of a timed level is accepted and a race has released its grid. The
/// clock reads <see cref="Time"/>, so a paused game or an advert holds it. It stops at the finish crossing (the
/// level completes two seconds later) or, without a finish, when the level fails or its time runs out.
/// </remarks>
public sealed class RunClock : Behaviour
{
    public GameManager? gameManager_;
    /// <summary>Minutes and seconds ("1:23") and the hundredths beside them (".45"), two texts so that the HUD
    /// writes only shared strings and makes no garbage each frame.</summary>
    public Text? clockText, fractionText;
    /// <summary>The level being timed, whose records the run counts for.</summary>
    public CareerLevel level;
    /// <summary>The level's medal times; null for a level file without them.</summary>
    public Tracks.MedalTimes? medals;

    /// <summary>True once the start signal was given.</summary>
    public bool started;
    /// <summary>True once the car crossed the finish.</summary>
    public bool finished;
    /// <summary>True while the run is being timed: from the start signal to the finish or the level's other end.</summary>
    public bool Running => started && endedAt < 0d;

    /// <summary>Raised at the start signal and at the finish crossing (for recorders of the run).</summary>
    public event Action? Started, Finished;

    double startedAt = -1d, endedAt = -1d;
    bool handedOver;
    HeadToHeadRace? race;
    bool raceReleased;
    int shownCentiseconds = -1;

    /// <summary>Seconds of game time since the start signal; frozen at the run's end; 0 before the start.</summary>
    public double Elapsed => !started ? 0d : (endedAt >= 0d ? endedAt : Time.timeAsDouble) - startedAt;

    /// <summary>The run's time as the HUD and the saved best show it.</summary>
    public int Centiseconds => RunTime.ToCentiseconds(Elapsed);

    /// <summary>Game time of the start signal, or a negative number before it.</summary>
    public double StartedAt => startedAt;

    protected override void Start()
    {
        gameManager_ ??= FindObjectOfType<GameManager>();
        foreach (var end in FindObjectsOfType<EndPoint>(true)) end.Crossed += Finish;
        race = FindObjectOfType<HeadToHeadRace>(true);
        if (race != null) race.RaceStarted += () => raceReleased = true;
        Show();
    }

    /// <summary>A driver has the car: the player's controls, or the autopilot.</summary>
    public void HandOver() => handedOver = true;

    protected override void FixedUpdate()
    {
        if (started || !handedOver || gameManager_ == null) return;
        if (gameManager_.gameState != GameManager.Playing || gameManager_.holdAtStart) return;
        if (race != null && !raceReleased) return;
        started = true;
        startedAt = Time.timeAsDouble;
        Started?.Invoke();
    }

    void Finish()
    {
        if (!started || finished) return;
        finished = true;
        // A car that still reaches the finish after a fall completes the level: its run ends here.
        endedAt = Time.timeAsDouble;
        Show();
        Finished?.Invoke();
    }

    protected override void Update()
    {
        // A fall or a time-out ends the run where it stands.
        if (Running && gameManager_ != null && gameManager_.gameState == GameManager.Failed) endedAt = Time.timeAsDouble;
        Show();
    }

    void Show() => Show(Centiseconds);

    /// <summary>Writes a time to the HUD when its hundredth changed (every frame while running).</summary>
    internal void Show(int cs)
    {
        if (cs == shownCentiseconds) return;
        shownCentiseconds = cs;
        if (clockText != null) clockText.text = RunTime.MinutesSeconds(cs);
        if (fractionText != null) fractionText.text = RunTime.Hundredths(cs);
    }
}

/// <summary>Run times in hundredths of a second ("centiseconds"), the unit the clock shows and the best times keep.</summary>
public static class RunTime
{
    /// <summary>Whole hundredths of a run of <paramref name="seconds"/>, cut (never rounded up) as a stopwatch does.
    /// A time a hair under a hundredth from summed steps (12.3399999) still reads 12.34.</summary>
    public static int ToCentiseconds(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0d) return 0;
        return (int)Math.Min(int.MaxValue, Math.Floor(seconds * 100d + 1e-6));
    }

    /// <summary>"1:23.45"; minutes without a leading zero.</summary>
    public static string Format(int centiseconds) => MinutesSeconds(centiseconds) + Hundredths(centiseconds);

    /// <summary>Seconds as "0.84" (for a gap between two times).</summary>
    public static string Seconds(int centiseconds) =>
        (centiseconds / 100).ToString(CultureInfo.InvariantCulture) + Hundredths(centiseconds);

    static readonly string[] hundredths = Enumerable.Range(0, 100).Select(h => "." + h.ToString("00", CultureInfo.InvariantCulture)).ToArray();
    /// <summary>"m:ss" for each whole second of the first hundred minutes, made when first shown.</summary>
    static readonly string?[] minuteSeconds = new string?[100 * 60];

    public static string Hundredths(int centiseconds) => hundredths[Math.Max(0, centiseconds) % 100];

    public static string MinutesSeconds(int centiseconds)
    {
        int s = Math.Max(0, centiseconds) / 100;
        if (s >= minuteSeconds.Length) return Text(s);
        return minuteSeconds[s] ??= Text(s);
    }

    static string Text(int s) => (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
}
