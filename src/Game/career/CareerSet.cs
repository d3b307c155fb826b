using System.Globalization;

namespace Stuntfield.Career;

/// <summary>A career level set: its name as stored in "ModeSelected", its offset (`modeValue`) and limit
/// (`modeLimit`), and the folder of its level files.</summary>
/// <remarks>Level n of a set lives in scene offset + n + 1 and on the level button offset + n. Gravity's offset is
/// one below Drift's, so the two sets share ten scene indices: only the stored mode tells them apart.</remarks>
public sealed record CareerSet(string Mode, int Offset, int Limit, string Folder)
{
    public static readonly CareerSet Classic = new(ModeTable.Classic, 0, 31, "classic");
    public static readonly CareerSet Rush = new(ModeTable.Rush, 31, 41, "rush");
    public static readonly CareerSet Drift = new(ModeTable.Drift, 41, 51, "drift");
    public static readonly CareerSet Gravity = new(ModeTable.Gravity, 40, 50, "gravity");

    /// <summary>The four sets in menu order.</summary>
    public static readonly IReadOnlyList<CareerSet> All = new[] { Classic, Rush, Drift, Gravity };

    /// <summary>The scene indices the sets span together (Classic 1 to Drift 10).</summary>
    public const int FirstScene = 2, LastScene = 52;

    /// <summary>The set of that name, compared whole and case-sensitively; null for any other text.</summary>
    public static CareerSet? Find(string? mode) => mode switch
    {
        ModeTable.Classic => Classic,
        ModeTable.Rush => Rush,
        ModeTable.Drift => Drift,
        ModeTable.Gravity => Gravity,
        _ => null,
    };

    /// <summary>Number of levels in the set (Classic 31, the others 10).</summary>
    public int Count => Limit - Offset;

    /// <summary>Absolute numbers of the set's first and last level buttons.</summary>
    public int FirstButton => Offset + 1;
    public int LastButton => Limit;

    public CareerLevel Level(int number) => new(Mode, Offset + number + 1);

    /// <summary>The level file's name as reported in faults, e.g. "assets/levels/classic/03.json".</summary>
    public string FileName(int number) => $"assets/levels/{Folder}/{number.ToString("00", CultureInfo.InvariantCulture)}.json";
}
