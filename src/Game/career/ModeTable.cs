namespace Stuntfield.Career;

/// <summary>The mode names the saved keys hold; the sets' numbers are in <see cref="CareerSet"/>.</summary>
public static class ModeTable
{
    public const string Classic = "Classic", Rush = "Rush", Drift = "Drift", Gravity = "Gravity";
    public const string Free = "Free", Career = "Career";
    public static readonly string[] CareerModes = { Classic, Rush, Drift, Gravity };

    /// <summary>Offset and limit of a mode; false (and 0, 0) for any other text, so dependent steps are skipped.</summary>
    public static bool TryGet(string? mode, out int modeValue, out int modeLimit)
    {
        var set = CareerSet.Find(mode);
        (modeValue, modeLimit) = set is null ? (0, 0) : (set.Offset, set.Limit);
        return set is not null;
    }

    /// <summary>Number of levels in a set (Classic 31, the others 10).</summary>
    public static int LevelCount(string mode) => CareerSet.Find(mode)?.Count ?? 0;
}
