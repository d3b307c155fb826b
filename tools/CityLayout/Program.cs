using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.FreeRoam;

// Usage: dotnet run --project tools/CityLayout -- <repo root> [seed]
// Builds the city's authoring holders for the seed (default 1, the game's default), runs the layout tools on them
// and writes the prop-cluster records, the layout data assets and the missions' checkpoint lists to assets/city.
string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
if (!Directory.Exists(Path.Combine(repo, "assets")))
{
    Console.Error.WriteLine($"{repo} has no assets folder");
    return 1;
}
using var host = new GameHost(new HeadlessBackend(), new MemoryPreferenceStore());
host.Use();
Debug.EchoToConsole = false;
var map = CityMap.Generate(seed);
var layout = CityLayout.Prepare(map);
string folder = Path.Combine(repo, "assets", CityLayout.Folder);
layout.Write(folder);
var courses = CityCourses.Prepare(map);
courses.Write(folder);
Console.WriteLine($"seed {seed}: {layout.clusters.Count} prop clusters ({layout.clusters.Sum(c => c.props.Count)} props), " +
    $"{layout.chunks.Count} item chunks ({layout.parking.Sum(p => p.itemList.Count)} items), " +
    $"{courses.courses.Count} mission courses ({courses.courses.Sum(c => c.rings.Count)} checkpoints) -> {folder}");
return 0;
