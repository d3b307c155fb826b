using Stuntfield.LevelGen;
using Stuntfield.Tracks;

// Usage: dotnet run --project tools/LevelGen -- <repo root> [<mode> <number>]   (all levels, or just that one)
//        dotnet run --project tools/LevelGen -- --samples <repo root> <mode> <number>   (centre line as CSV)
//        dotnet run --project tools/LevelGen -- medals <repo root> [<mode> <number>] [--jobs N]
//            (drives the autopilot through each level and writes its medal times into the level file)
if (args.Length >= 2 && args[0] == "medals")
{
    var rest = args.Skip(2).ToList();
    int jobs = 4;
    if (rest.IndexOf("--jobs") is >= 0 and var at && at + 1 < rest.Count)
    {
        jobs = int.Parse(rest[at + 1], System.Globalization.CultureInfo.InvariantCulture);
        rest.RemoveRange(at, 2);
    }
    string? mode = rest.Count == 2 ? rest[0] : null;
    int number = rest.Count == 2 ? int.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    if (rest.Count is not (0 or 2) || mode != null && (LevelCatalogue.FindSet(mode) is not { } set || number < 1 || number > set.Count))
    {
        Console.Error.WriteLine("usage: medals <repo root> [<mode> <number>] [--jobs N]");
        return 2;
    }
    return MedalRuns.Run(args[1], mode, number, jobs);
}
if (args.Length == 4 && args[0] == "--samples")
{
    var loaded = new LevelCatalogue(Path.Combine(args[1], "assets", "levels")).Load(args[2], int.Parse(args[3]));
    if (!loaded.Ok) { Console.Error.WriteLine(loaded); return 1; }
    foreach (var s in loaded.Layout!.Samples)
        Console.WriteLine($"{s.Position.X:0.##},{s.Position.Y:0.##},{s.Position.Z:0.##},{s.Distance:0.##},{(int)s.Flags},{s.Segment}");
    return 0;
}
string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string root = Path.Combine(repo, "assets", "levels");
string? onlyMode = args.Length == 3 ? args[1] : null;
int onlyNumber = args.Length == 3 ? int.Parse(args[2]) : 0;
if (onlyMode != null && (LevelCatalogue.FindSet(onlyMode) is not { } only || onlyNumber < 1 || onlyNumber > only.Count))
{
    Console.Error.WriteLine($"no level {onlyMode} {args[2]}");
    return 1;
}
int failures = 0;
// The obstacle sequences of every level already on disk, replaced level by level as new ones are written.
var catalogue = new LevelCatalogue(root);
var sequences = new Dictionary<(string, int), IReadOnlySet<string>>();
foreach (var set in LevelCatalogue.Sets)
    for (int n = 1; n <= set.Count; n++)
        if (onlyMode != null && catalogue.Load(set.Mode, n) is { Ok: true } old) sequences[(set.Mode, n)] = CourseCensus.ObstacleSequences(old.Layout!);
foreach (var set in LevelCatalogue.Sets)
{
    if (onlyMode != null && set.Mode != onlyMode) continue;
    Directory.CreateDirectory(Path.Combine(root, set.Folder));
    for (int n = 1; n <= set.Count; n++)
    {
        if (onlyMode != null && n != onlyNumber) continue;
        var others = sequences.Where(kv => kv.Key != (set.Mode, n)).Select(kv => kv.Value).ToList();
        var (level, layout, attempts, problems) = Courses.Make(set, n, others);
        sequences[(set.Mode, n)] = CourseCensus.ObstacleSequences(layout);
        if (problems.Count > 0)
        {
            failures++;
            Console.WriteLine($"{set.Mode} {n}: no fair course after {attempts} attempts:\n  " + string.Join("\n  ", problems));
            continue;
        }
        File.WriteAllText(Path.Combine(root, set.Folder, $"{n:00}.json"), LevelWriter.ToJson(level));
        Console.WriteLine($"{set.Mode} {n,2} \"{level.Name}\": {layout.TotalLength:0} m, {level.Segments.Count} segments, " +
            $"reference {layout.ReferenceTime():0} s, limit {level.TimeLimit} s, kinds {LevelDesignRules.StuntKinds(level).Count}" +
            (level.Race ? $", race vs {level.Opponents}" : "") + $", {string.Join(", ", level.SetPieces.Select(p => p.Kind))}" +
            (level.Finale == true ? ", finale" : "") + $" (attempt {attempts})");
    }
}
// Fresh courses carry no medal times: they come from the autopilot's runs on the files just written.
Console.WriteLine($"medal times: dotnet run --project tools/LevelGen -- medals {repo}");
return failures == 0 ? 0 : 1;
