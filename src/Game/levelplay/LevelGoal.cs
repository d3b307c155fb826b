using System.Globalization;
using Stuntfield.Career;
using Stuntfield.Tracks;

namespace Stuntfield.LevelPlay;

/// <summary>What a career level asks of the player, as its start card and the help card name it.</summary>
public readonly record struct LevelGoal(string Title, string Text)
{
    public static readonly LevelGoal Finish = new("REACH THE FINISH", "Drive the course and cross the finish line.");

    /// <summary>The goal of a level file (the plain course when there is none): a race, a timed run, or the finish.</summary>
    public static LevelGoal For(LevelData? level, string mode)
    {
        if (level == null) return Finish;
        if (level.Race)
            return new("RACE TO THE FINISH", level.Opponents == 1
                ? "Race a rival car to the finish line: finish first for the top place."
                : $"Race {level.Opponents.ToString(CultureInfo.InvariantCulture)} rival cars to the finish line: finish first for the top place.");
        if (level.IsTimeMode)
            return new("BEAT THE CLOCK", $"Reach the finish within {level.TimeLimit.ToString("0", CultureInfo.InvariantCulture)} seconds.");
        if (level.Segments.Any(s => s.Features.Any(f => f.Kind == "Gravitytest")))
            return new("DEFY GRAVITY", "Ride the gravity sections and cross the finish line.");
        if (mode == ModeTable.Drift) return new("DRIFT TO THE FINISH", "Slide through the turns and cross the finish line.");
        return Finish;
    }
}
