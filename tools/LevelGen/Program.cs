using Stuntfield.LevelGen;
using Stuntfield.Tracks;

// Usage: dotnet run --project tools/LevelGen -- <repo root>
string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string root = Path.Combine(repo, "assets", "levels");
int failures = 0;
foreach (var set in LevelCatalogue.Sets)
{
    Directory.CreateDirectory(Path.Combine(root, set.Folder));
    for (int n = 1; n <= set.Count; n++)
    {
        var (level, layout, attempts, problems) = Courses.Make(set, n);
        if (problems.Count > 0)
        {
            failures++;
            Console.WriteLine($"{set.Mode} {n}: no fair course after {attempts} attempts:\n  " + string.Join("\n  ", problems));
            continue;
        }
        File.WriteAllText(Path.Combine(root, set.Folder, $"{n:00}.json"), LevelWriter.ToJson(level));
        Console.WriteLine($"{set.Mode} {n,2} \"{level.Name}\": {layout.TotalLength:0} m, {level.Segments.Count} segments, " +
            $"reference {layout.ReferenceTime():0} s, limit {level.TimeLimit} s, kinds {LevelDesignRules.StuntKinds(level).Count}" +
            (level.Race ? $", race vs {level.Opponents}" : "") + $" (attempt {attempts})");
    }
}
return failures == 0 ? 0 : 1;
