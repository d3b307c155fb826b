/*
 * Tests a replay given at launch, from a recorded file to the end of the game. One test records an
 * autopilot run, copies its ghost file, plays the copy in a HeadlessGame and compares the logged
 * end position with the car's. The other starts the game as a separate process with unusable files
 * and checks the exit code and error text.
 */
using System.Globalization;
using System.Numerics;
using Game.Tests.Launch;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Launch;
using Stuntfield.LevelPlay;
using Stuntfield.Replay;
using Stuntfield.Scenes;
using Stuntfield.Testing;

namespace Game.Tests.Replay;

public class ReplayLaunchTests
{
    [Fact]
    public void ALaunchedReplay_PlaysTheRecordedRunToWhereItEnded_AndExits()
    {
        string file = Path.Combine(Path.GetTempPath(), "stuntfield-tests", Guid.NewGuid().ToString("N") + GhostFile.Extension);
        Vector3 end = default;
        float speed = 0f;
        using (var run = new CareerRun(ModeTable.Classic, 2, autopilot: true))
        {
            var recorder = run.game.Get<RunRecorder>();
            Assert.True(run.RunUntil(() =>
            {
                // A speed of 0 means that nothing has been captured yet. The floor of 0.01 makes
                // even a standing car end that state, so the pose is taken once, on the first poll
                // after the recorder stops.
                if (recorder.Stopped && speed == 0f && run.Car is { } car)
                    (end, speed) = (car.transform.position, MathF.Max(0.01f, car.GetComponent<VehicleController>()!.speed));
                return run.Manager.gameState == GameManager.Completed;
            }, 120f));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The run started with level value 2 has its ghost filed under number 1, one less than
            // the value passed to CareerRun.
            File.Copy(GhostFile.PathFor(ModeTable.Classic, 1), file);
        }
        var duration = GhostFile.Load(file)!.Duration;

        using var game = new HeadlessGame(ReplayScene.Name, new LaunchOptions { Headless = true, Replay = file });
        var screen = game.Get<ReplayScreen>();
        Assert.True(screen.IsOpen);
        Assert.True(game.RunUntil(() => game.Host.QuitRequested, duration + 5f), "the replay did not end the game");
        float played = (float)Time.unscaledTime;
        // The unscaled clock must show at least the recorded length, so the replay was not cut
        // short, and at most one second more.
        Assert.InRange(played, duration, duration + 1f);
        var line = game.LogLines.Single(l => l.StartsWith(ReplayScene.EndedLine, StringComparison.Ordinal));
        // The three numbers after the line's prefix are the end position. Invariant parsing keeps
        // the decimal point readable under any system culture.
        var xyz = line[ReplayScene.EndedLine.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(3)
            .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        float off = Vector3.Distance(new Vector3(xyz[0], xyz[1], xyz[2]), end);
        // The allowance is the distance covered in three physics steps plus 5 cm. At 20 m/s with a
        // step of 0.02 s it would be 20 * 3 * 0.02 + 0.05 = 1.25 m.
        float slack = speed * 3f * Time.fixedDeltaTime + 0.05f;
        Assert.True(off <= slack, $"the replay ended {off} m from where the run ended (allowed {slack} m)");
    }

    /// <summary>
    /// The key becomes the file's base name and the bytes its content: one file of zero length, and
    /// one holding text of another format.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "foreign", "#!/bin/sh\necho not a run\n"u8.ToArray() },
    };

    /// <summary>A file that is no sound run is refused before the game starts, with the reason.</summary>
    [Theory, MemberData(nameof(BadFiles))]
    public void ALaunchedReplay_OfAnUnsoundFile_ExitsWithCode2AndSaysWhy(string what, byte[] bytes)
    {
        string dir = GameProcess.NewDataDir();
        string file = Path.Combine(dir, what + GhostFile.Extension);
        File.WriteAllBytes(file, bytes);
        // The replay file lies beside the game's data directory, not in it. The error must start
        // with the option and the full path, so both calls use the same string.
        var (exit, _, stderr) = GameProcess.Run("--headless", "--data-dir", Path.Combine(dir, "data"), "--replay", file);
        Assert.Equal(2, exit);
        Assert.Contains("--replay " + file + ": ", stderr);
    }
}
