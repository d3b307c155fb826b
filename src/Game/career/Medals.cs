using Stuntfield.Tracks;

namespace Stuntfield.Career;

/// <summary>The medals a career run can earn, worst to best; saved as their numbers.</summary>
public enum Medal { None = 0, Bronze = 1, Silver = 2, Gold = 3, Master = 4 }

/// <summary>How a level's medal times follow from the autopilot's own run, and which medal a run earns.</summary>
/// <remarks>The autopilot's time is the slower of its runs through the level at 60 and at 30 frames a second, measured
/// by the level tool (<c>dotnet run --project tools/LevelGen -- medals &lt;repo&gt;</c>). Gold is that time × 1.10, silver × 1.25, bronze × 1.45, each rounded up to the tenth of a
/// second; a timed level caps each at its time limit, so a finish in time earns at least bronze there. The master
/// medal is for a run faster than the autopilot's itself. Every medal is thus proved reachable by the autopilot's
/// finish. Runs and thresholds are compared in whole hundredths, as the clock shows them.</remarks>
public static class MedalRule
{
    public const double GoldFactor = 1.10, SilverFactor = 1.25, BronzeFactor = 1.45;
    /// <summary>The step medal times are rounded up to, in seconds.</summary>
    public const double Step = 0.1;

    /// <summary>The medal times of a level the autopilot finished in <paramref name="autopilotCentiseconds"/>.</summary>
    /// <param name="timeLimit">The time limit of a timed level; null for an untimed one.</param>
    public static MedalTimes From(int autopilotCentiseconds, float? timeLimit)
    {
        double auto = autopilotCentiseconds / 100d;
        float Medal(double factor)
        {
            // Rounded to the micro-second first, so 41.0 × 1.10 = 45.1000000001 stays 45.1.
            double t = Math.Round(Math.Ceiling(Math.Round(auto * factor / Step, 6)) * Step, 1);
            return (float)(timeLimit is { } limit ? Math.Min(t, limit) : t);
        }
        return new MedalTimes
        {
            Autopilot = (float)auto,
            Gold = Medal(GoldFactor), Silver = Medal(SilverFactor), Bronze = Medal(BronzeFactor),
        };
    }

    /// <summary>A medal time in the clock's hundredths.</summary>
    public static int Centiseconds(float seconds) => (int)Math.Round(seconds * 100d);

    /// <summary>The time a run must reach for <paramref name="medal"/>: at most this for bronze to gold, below it for
    /// master.</summary>
    public static int Threshold(MedalTimes times, Medal medal) => Centiseconds(medal switch
    {
        Medal.Master => times.Autopilot,
        Medal.Gold => times.Gold,
        Medal.Silver => times.Silver,
        Medal.Bronze => times.Bronze,
        _ => float.PositiveInfinity,
    });

    /// <summary>The medal a run of <paramref name="centiseconds"/> earns.</summary>
    public static Medal Earned(int centiseconds, MedalTimes times)
    {
        if (centiseconds < Threshold(times, Medal.Master)) return Medal.Master;
        for (var m = Medal.Gold; m >= Medal.Bronze; m--)
            if (centiseconds <= Threshold(times, m)) return m;
        return Medal.None;
    }

    /// <summary>The medal a run of <paramref name="centiseconds"/> earns in a race it finished in <paramref name="place"/>
    /// (0 on a level without opponents): the master medal, the best there is, goes only to the race's winner, so a car
    /// that crossed the line behind another keeps at most gold.</summary>
    public static Medal Earned(int centiseconds, MedalTimes times, int place)
    {
        var medal = Earned(centiseconds, times);
        return place > 1 && medal == Medal.Master ? Medal.Gold : medal;
    }

    /// <summary>The next medal above the one this run earned and how many hundredths faster the run must be for it
    /// (for master: to beat the autopilot); null after a master run.</summary>
    public static (Medal Next, int Faster)? Next(int centiseconds, MedalTimes times)
    {
        var earned = Earned(centiseconds, times);
        if (earned == Medal.Master) return null;
        var next = earned + 1;
        int target = Threshold(times, next);
        // Master needs a run below the autopilot's time; the others a run at most their time.
        int faster = next == Medal.Master ? centiseconds - target + 1 : centiseconds - target;
        return (next, Math.Max(1, faster));
    }

    public static string Name(Medal medal) => medal switch
    {
        Medal.Master => "MASTER",
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "NO MEDAL",
    };
}
