using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Career;

/// <summary>The career's saved keys: the chosen mode and level, and each set's highest open level.</summary>
public static class CareerProgress
{
    public static string SelectedMode => PlayerPrefs.GetString(PrefKeys.ModeSelected, "");
    public static void SelectMode(string mode) => PlayerPrefs.SetString(PrefKeys.ModeSelected, mode);

    /// <summary>The level to play; <paramref name="defaultScene"/> when "LevelSelected" was never written.</summary>
    public static CareerLevel Selected(int defaultScene = 1) => new(SelectedMode, PlayerPrefs.GetInt(PrefKeys.LevelSelected, defaultScene));

    public static void Select(CareerLevel level) => PlayerPrefs.SetInt(PrefKeys.LevelSelected, level.Scene);

    /// <summary>Levels of the mode that are open, counted from 1 ("LevelCompleted" + mode, default 1). A stored value
    /// below 1 (which no rule writes) reads as 1, so the first level of every set stays open.</summary>
    public static int HighestOpen(string mode) => Math.Max(1, PlayerPrefs.GetInt(PrefKeys.LevelCompleted(mode), 1));

    /// <summary>Opens the next level when <paramref name="won"/> was the highest open one of its set.</summary>
    public static void RecordWin(CareerLevel won)
    {
        if (won.OpensNext(HighestOpen(won.Mode), out int opened)) PlayerPrefs.SetInt(PrefKeys.LevelCompleted(won.Mode), opened);
    }
}
