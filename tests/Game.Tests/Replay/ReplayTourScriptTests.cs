/*
 * Runs the tour and fall scripts against a HeadlessGame and judges their screenshots by scene
 * state instead of pixels. Camera builds a ShotRecorder that stores a Shot under each screenshot's
 * path, and Play passes it to the game as its backend and requires the script to exit with 0. The
 * tests then look the shots up by path, so a renamed screenshot in a script must be renamed here
 * too.
 */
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
    /// <summary>What a screenshot would show: the replay up (and its coach), the ghost in view and how far it is
    /// from the player's car.</summary>
    record struct Shot(bool Replay, bool Coach, bool Ghost, float GhostGap);

    /// <summary>
    /// The second value seeds the frame lengths of the uneven window; the steady one does not use
    /// it.
    /// </summary>
    public static TheoryData<string, int> Windows => new() { { "steady 1/60 s", 0 }, { "uneven", 1 } };

    static ShotRecorder<Shot> Camera() => new(() =>
    {
        // The screen is searched for among inactive objects as well, and each lookup tolerates
        // null, since a shot may be taken in a scene without a replay, ghost or car.
        var screen = EngineObject.FindObjectOfType<ReplayScreen>(true);
        var ghost = EngineObject.FindObjectOfType<GhostCar>()?.puppet?.root;
        var car = GameObject.FindWithTag("Car");
        return new Shot(screen is { IsOpen: true }, screen?.coachPanel is { activeSelf: true }, ghost is { activeInHierarchy: true },
            ghost != null && car != null ? Vector3.Distance(ghost.transform.position, car.transform.position) : -1f);
    });

    static void Play(ShotRecorder<Shot> camera, string script, Func<float> frame, string what)
    {
        using var game = new HeadlessGame(null, backend: camera);
        Assert.True(game.Host.Start("0"));
        // The script's output is collected so that a failing run can show it in the assertion
        // message.
        var output = new StringWriter();
        int exit = new ScriptRunner(game.Host, camera.Simulator, frame, output).RunFile(Path.Combine(AppContext.BaseDirectory, "Replay", "scripts", script));
        Assert.True(exit == 0, $"{what}: {output}");
    }

    [Theory, MemberData(nameof(Windows))]
    public void TheTour_ShowsTheReplayTheGhostAndTheCoachOfAPutBack(string window, int seed)
    {
        var random = new Random(seed);
        // Uneven frames last from 0.01 s up to just under 0.1 s; a draw of 0.5 gives 0.055 s. The
        // fixed seed repeats the same sequence on each run.
        Func<float> frame = window == "uneven" ? () => 0.01f + 0.09f * (float)random.NextDouble() : () => 1f / 60f;
        var camera = Camera();
        Play(camera, "replay-tour.txt", frame, $"{window} {seed}");

        Assert.False(camera.Shots["shots/replay-level-complete.png"].Replay);
        Assert.True(camera.Shots["shots/replay-scrub-telemetry.png"].Replay);
        Assert.True(camera.Shots["shots/replay-orbit.png"].Replay);
        var ghost = camera.Shots["shots/ghost-beside-car.png"];
        Assert.False(ghost.Replay);
        Assert.True(ghost.Ghost, "no ghost on the second run");
        // The gap must be at least 1 m, so that the ghost is seen beside the car and not inside
        // it. The value -1, recorded when ghost or car is missing, fails as well.
        Assert.InRange(ghost.GhostGap, 1f, 40f);
        var coach = camera.Shots["shots/replay-put-back.png"];
        Assert.True(coach.Replay && coach.Coach, "the crash coach is not shown after the put-back");
    }

    [Fact]
    public void TheFall_FailsGravity1_AndWhyShowsTheCoach()
    {
        var camera = Camera();
        Play(camera, "replay-fall.txt", () => 1f / 60f, "steady 1/60 s");
        Assert.False(camera.Shots["shots/replay-level-failed.png"].Replay);
        // The coach panel is part of the replay screen, so both must be up in this shot, whereas
        // the shot of the failed level must show no replay.
        var coach = camera.Shots["shots/crash-coach.png"];
        Assert.True(coach.Replay && coach.Coach, "the crash coach is not shown");
    }
}
