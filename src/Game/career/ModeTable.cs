namespace Stuntfield.Career;

/// <summary>The career level sets: level offset (`modeValue`) and limit (`modeLimit`) per mode name.</summary>
public static class ModeTable
{
    public const string Classic = "Classic", Rush = "Rush", Drift = "Drift", Gravity = "Gravity";
    public const string Free = "Free", Career = "Career";
    public static readonly string[] CareerModes = { Classic, Rush, Drift, Gravity };

    /// <summary>Offset and limit of a mode; false (and 0, 0) for any other text, so dependent steps are skipped.</summary>
    public static bool TryGet(string? mode, out int modeValue, out int modeLimit)
    {
        (modeValue, modeLimit) = mode switch
        {
            Classic => (0, 31),
            Rush => (31, 41),
            Drift => (41, 51),
            Gravity => (40, 50),
            _ => (0, 0),
        };
        return modeLimit != 0;
    }

    /// <summary>The row a career run plays by: any other text (the main menu's career entry stores none) plays
    /// Classic's levels, so it takes Classic's offset and limit while keeping its own progress key.</summary>
    public static void Played(string? mode, out int modeValue, out int modeLimit)
    {
        if (!TryGet(mode, out modeValue, out modeLimit)) TryGet(Classic, out modeValue, out modeLimit);
    }

    /// <summary>Number of levels in a set (Classic 31, the others 10).</summary>
    public static int LevelCount(string mode) => TryGet(mode, out var v, out var l) ? l - v : 0;
}
