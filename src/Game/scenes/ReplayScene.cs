using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Launch;
using Stuntfield.Replay;
using Stuntfield.Tracks;

namespace Stuntfield.Scenes;

/// <summary>The scene of <c>--replay FILE</c>: the recorded run's level with its replay screen, played once from the
/// start; the game exits when it ends or is closed.</summary>
public static class ReplayScene
{
    public const string Name = "replay";
    /// <summary>The log line at the end, with the replayed car's last position, so a script or test can compare runs.</summary>
    public const string EndedLine = "Replay ended at";

    public static IEnumerator<float> Build()
    {
        string? path = GameSetup.Options.Replay;
        var run = path == null ? null : GhostFile.Load(path);
        var level = run == null ? null : new LevelCatalogue(Path.Combine(Application.dataPath, "levels")).Load(run.Mode, run.Level);
        if (run == null || level is not { Ok: true })
        {
            Debug.LogWarning($"Replay of {path ?? "no file"} cannot be played{(level is { Ok: false } ? ": " + level : "")}");
            Application.Quit();
            yield break;
        }
        CareerLevelScene.Cameras();
        BuiltTrack? built = null;
        var steps = TrackBuilder.Steps(level.Level!, level.Layout!, new GameObject("Track").transform, b => built = b);
        while (steps.MoveNext()) yield return steps.Current * 0.9f;
        var canvas = Ui.Canvas("Canvas");
        var screen = CareerLevelScene.ReplayOverlay(canvas, null, built?.centerLine ?? new List<System.Numerics.Vector3>(), built?.centerLineMinSpeeds);
        screen.source = run;
        screen.quitOnEnd = true;
        screen.Ended += () =>
        {
            var p = run[run.Count - 1].Position;
            Debug.Log(EndedLine + " " + string.Join(" ", new[] { p.X, p.Y, p.Z }.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture))) +
                " after " + run.Duration.ToString("0.00", CultureInfo.InvariantCulture) + " s");
        };
        new GameObject("Replay Start").AddComponent<ReplayStart>().screen = screen;
        yield return 1f;
    }
}

/// <summary>Opens the launched replay on the scene's first frame.</summary>
public sealed class ReplayStart : Behaviour
{
    public ReplayScreen? screen;
    protected override void Start() => screen?.Open(null);
}
