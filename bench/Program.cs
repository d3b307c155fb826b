/*
 * Looks up the first argument in a table of suites, runs the one it names and returns an exit code
 * for scripts: 0 once the suite has returned, 2 when the name is missing or unknown. Names match
 * in any case, and a new entry in the table also appears in the usage text.
 */
using Stuntfield.Bench;

// Benchmarks measure; tests never time. Each suite prints "metric: value unit" lines.
var suites = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["core"] = CoreBench.Run,
    ["vehicles"] = VehicleBench.Run,
    ["audio"] = AudioBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["physics-drive"] = PhysicsBench.Drives,
    ["render"] = RenderBench.Run,
    ["level"] = LevelBench.Run,
    ["city"] = CityBench.Run,
    ["city-profile"] = CityProfile.Run,
    ["city-phases"] = CityPhases.Run,
    ["draw-census"] = CityPhases.LevelCensus,
    ["city-kinds"] = CityKinds.Run,
    ["city-ab"] = CityAb.Run,
    ["city-census"] = CityCensus.Run,
    ["city-draw"] = CityDraw.Run,
    ["png-diff"] = () => CityPhases.PngDiff(args),
    ["render-profile"] = RenderProfile.Run,
    ["level-profile"] = LevelProfile.Run,
    ["memory"] = MemoryBench.Run,
    ["frame-ab"] = FrameAb.Run,
    ["level-load-window"] = LevelLoadWindow.Run,
    ["startup-window"] = StartUpWindow.Run,
    ["render-anchor"] = RenderAnchor.Run,
    ["overdraw"] = Overdraw.Run,
    ["frame-census"] = FrameCensus.Run,
    ["census"] = CensusBench.Run,
    ["ui-census"] = UiCensus.Run,
    ["level-meshes"] = LevelMeshes.Census,
    ["level-meshes-ab"] = LevelMeshes.Ab,
};
// The length test must come first, as args[0] throws on an empty array.
if (args.Length == 0 || !suites.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: bench <{string.Join("|", suites.Keys)}>");
    return 2;
}
run();
return 0;
