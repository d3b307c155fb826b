using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Replay;
using Stuntfield.Testing;

namespace Game.Tests.Replay;

/// <summary>The ghost and replay script CI runs in a window, run headless through the real scenes: each of its
/// screenshots is checked for what it is meant to show.</summary>
public class ReplayTourScriptTests
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "Replay", "scripts", "replay-tour.txt");

    /// <summary>What a screenshot would show: the replay up (and its coach), the ghost in view and how far it is
    /// from the player's car.</summary>
    record struct Shot(bool Replay, bool Coach, bool Ghost, float GhostGap);

    public static TheoryData<string, int> Windows => new() { { "steady 1/60 s", 0 }, { "uneven", 1 } };

    [Theory, MemberData(nameof(Windows))]
    public void TheScript_ShowsTheReplayTheGhostAndTheCoach(string window, int seed)
    {
        var random = new Random(seed);
        Func<float> frame = window == "uneven" ? () => 0.01f + 0.09f * (float)random.NextDouble() : () => 1f / 60f;
        var camera = new ShotRecorder<Shot>(() =>
        {
            var screen = EngineObject.FindObjectOfType<ReplayScreen>(true);
            var ghost = EngineObject.FindObjectOfType<GhostCar>()?.puppet?.root;
            var car = GameObject.FindWithTag("Car");
            return new Shot(screen is { IsOpen: true }, screen?.coachPanel is { activeSelf: true }, ghost is { activeInHierarchy: true },
                ghost != null && car != null ? Vector3.Distance(ghost.transform.position, car.transform.position) : -1f);
        });
        using var game = new HeadlessGame(null, backend: camera);
        Assert.True(game.Host.Start("0"));
        var output = new StringWriter();
        int exit = new ScriptRunner(game.Host, camera.Simulator, frame, output).RunFile(Script);
        Assert.True(exit == 0, $"{window} {seed}: {output}");

        Assert.True(camera.Shots["shots/replay-scrub-telemetry.png"].Replay);
        Assert.True(camera.Shots["shots/replay-orbit.png"].Replay);
        var ghost = camera.Shots["shots/ghost-beside-car.png"];
        Assert.False(ghost.Replay);
        Assert.True(ghost.Ghost, "no ghost on the second run");
        Assert.InRange(ghost.GhostGap, 1f, 40f);
        Assert.False(camera.Shots["shots/level-failed.png"].Replay);
        var coach = camera.Shots["shots/crash-coach.png"];
        Assert.True(coach.Replay && coach.Coach, "the crash coach is not shown");
    }
}
