using Stuntfield.Engine;
using Stuntfield.Shell;
using Stuntfield.Tracks;

namespace Stuntfield.Career;

/// <summary>What one finished run set against the level's records.</summary>
/// <param name="Time">The run's time in hundredths.</param>
/// <param name="Best">The best time after this run (this run's time when it beat the old one).</param>
/// <param name="NewBest">True when the run beat the stored best, or set the first one.</param>
/// <param name="Medal">The medal this run earned; <see cref="Medal.None"/> on a level without medal times.</param>
public readonly record struct RunResult(int Time, int Best, bool NewBest, Medal Medal);

/// <summary>The best time and medal of each career level, saved under the keys of the level's set and number.</summary>
/// <remarks>A mode outside the four sets plays Classic's levels, so its runs count for Classic's records.</remarks>
public static class RunRecords
{
    /// <summary>The best time in hundredths; null before the first finish (or for a value no run writes).</summary>
    public static int? BestTime(CareerLevel level)
    {
        int cs = PlayerPrefs.GetInt(PrefKeys.BestTime(level.Set.Mode, level.Number), 0);
        return cs > 0 ? cs : null;
    }

    public static Medal BestMedal(CareerLevel level)
    {
        int m = PlayerPrefs.GetInt(PrefKeys.Medal(level.Set.Mode, level.Number), 0);
        return m is >= (int)Medal.None and <= (int)Medal.Master ? (Medal)m : Medal.None;
    }

    /// <summary>Sets a finished run against the records: a faster time replaces the best, a slower one keeps it, and
    /// the medal kept is the best ever earned. <paramref name="racePlace"/> is the finishing place in a race (0 on
    /// other levels), which the medal depends on too.</summary>
    public static RunResult Record(CareerLevel level, int centiseconds, MedalTimes? medals, int racePlace = 0)
    {
        var old = BestTime(level);
        bool newBest = centiseconds > 0 && (old is null || centiseconds < old);
        if (newBest) PlayerPrefs.SetInt(PrefKeys.BestTime(level.Set.Mode, level.Number), centiseconds);
        var medal = medals is null || centiseconds <= 0 ? Medal.None : MedalRule.Earned(centiseconds, medals, racePlace);
        if (medal > BestMedal(level)) PlayerPrefs.SetInt(PrefKeys.Medal(level.Set.Mode, level.Number), (int)medal);
        return new RunResult(centiseconds, newBest ? centiseconds : old ?? centiseconds, newBest, medal);
    }
}
