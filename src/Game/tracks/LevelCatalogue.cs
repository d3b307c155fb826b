using Stuntfield.Career;

namespace Stuntfield.Tracks;

/// <summary>The outcome of loading one level: the level and its layout, or the faults found, each naming the file.</summary>
public sealed record LevelLoadResult(string File, LevelData? Level, TrackLayout? Layout, IReadOnlyList<LevelError> Errors)
{
    public bool Ok => Level is not null && Layout is not null && Errors.Count == 0;
    /// <summary>"assets/levels/classic/03.json: segments[4].radius: must be at least 6", one line per fault.</summary>
    public IEnumerable<string> Messages => Errors.Select(e => File.Length == 0 ? e.ToString() : $"{File}: {e}");
    public override string ToString() => Ok ? $"{File}: ok" : string.Join(Environment.NewLine, Messages);
}

/// <summary>Finds career levels by set name and number and loads them from assets/levels/&lt;mode&gt;/&lt;nn&gt;.json.</summary>
public sealed class LevelCatalogue
{
    public static IReadOnlyList<CareerSet> Sets => CareerSet.All;

    readonly string root;

    /// <param name="root">The folder that holds the four set folders.</param>
    public LevelCatalogue(string root) { this.root = root; }

    /// <summary>The levels shipped next to the executable.</summary>
    public static LevelCatalogue Installed() => new(Path.Combine(AppContext.BaseDirectory, "assets", "levels"));

    public static CareerSet? FindSet(string mode) => CareerSet.Find(mode);

    /// <summary>Loads and validates level <paramref name="number"/> (1-based) of the set named <paramref name="mode"/>.</summary>
    public LevelLoadResult Load(string mode, int number)
    {
        var set = FindSet(mode);
        if (set is null) return Failed("", "", $"unknown level set \"{mode}\" (Classic, Rush, Drift, Gravity)");
        string file = set.FileName(number);
        if (number < 1 || number > set.Count) return Failed(file, "number", $"{set.Mode} has levels 1 to {set.Count}");
        string path = Path.Combine(root, set.Folder, $"{number:00}.json");
        string json;
        try
        {
            if (new FileInfo(path) is { Exists: true, Length: > LevelLimits.MaxFileBytes } big)
                return Failed(file, "", $"is {big.Length / 1024} KB; a level file may be at most {LevelLimits.MaxFileBytes / 1024} KB");
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(file, "", e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : $"cannot be read: {e.Message}");
        }
        return Parse(json, file, set, number);
    }

    /// <summary>Reads and validates level text; with a set and number it must also say that set and number.</summary>
    public static LevelLoadResult Parse(string json, string file, CareerSet? expectedSet = null, int expectedNumber = 0)
    {
        var errors = new List<LevelError>();
        var level = LevelReader.Read(json, errors);
        if (level is null) return new LevelLoadResult(file, null, null, errors);
        if (expectedSet is not null && level.Mode != expectedSet.Mode)
            errors.Add(new LevelError("mode", $"must be \"{expectedSet.Mode}\" for a file in {expectedSet.Folder}/"));
        if (expectedSet is not null && level.Number != expectedNumber)
            errors.Add(new LevelError("number", $"must be {expectedNumber} for this file"));
        errors.AddRange(LevelValidator.Validate(level, out var layout));
        return errors.Count == 0 ? new LevelLoadResult(file, level, layout, errors) : new LevelLoadResult(file, null, null, errors);
    }

    static LevelLoadResult Failed(string file, string field, string reason) =>
        new(file, null, null, new[] { new LevelError(field, reason) });
}
