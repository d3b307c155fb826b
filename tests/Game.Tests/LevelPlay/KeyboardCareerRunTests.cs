using Stuntfield.Content;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Vehicles;
using Stuntfield.LevelPlay;
using Stuntfield.Testing;

namespace Game.Tests.LevelPlay;

/// <summary>The career play script CI runs in a window, run headless through the real scenes with the keyboard
/// only: from the consent pop-up through the menus into Classic level 1, held accelerator and one boost to the
/// finish, and the reward. A change to Classic 1 or the controls that a held key can no longer finish fails here.</summary>
public class KeyboardCareerRunTests
{
    static string Script => Path.Combine(AppContext.BaseDirectory, "LevelPlay", "scripts", "career-level-run.txt");

    /// <summary>Frame times: a fast window, the capped frame of the slowest window, and uneven windows whose
    /// frames take anything up to the cap, so key presses land at different physics steps on every run.</summary>
    public static TheoryData<string, int> Windows => new()
    {
        { "steady 1/60 s", 0 },
        { "steady 0.1 s", 0 },
        { "uneven", 1 },
        { "uneven", 2 },
        { "uneven", 3 },
    };

    [Theory, MemberData(nameof(Windows))]
    public void TheScript_DrivesClassicOneToTheFinish_AndCollectsTheReward(string window, int seed)
    {
        var random = new Random(seed);
        Func<float> frame = window switch
        {
            "steady 1/60 s" => () => 1f / 60f,
            "steady 0.1 s" => () => TimeState.MaxFrameTime,
            _ => () => 0.01f + 0.09f * (float)random.NextDouble(),
        };
        var camera = new ShotRecorder<Shot>(() =>
        {
            var car = GameObject.FindWithTag(TrackSignals.CarTag)?.GetComponent<VehicleController>();
            return new Shot(EngineObject.FindObjectOfType<GameManager>()?.gameState ?? -1, car is { isGrounded: false },
                Camera.main?.GetComponent<RadialBlur>()?.intensity ?? 0f);
        });
        using var game = new HeadlessGame(null, backend: camera);
        var host = game.Host;
        Assert.True(host.Start("0"));
        var output = new StringWriter();
        int exit = new ScriptRunner(host, camera.Simulator, frame, output).RunFile(Script);
        Assert.True(exit == 0, $"{window} {seed}: {output}{Where()}");

        Assert.Equal(new[] { "shots/level-start.png", "shots/jump.png", "shots/level-complete.png" }, camera.Shots.Keys);
        Assert.Equal(GameManager.Playing, camera.Shots["shots/level-start.png"].State);
        var jump = camera.Shots["shots/jump.png"];
        Assert.True(jump.Airborne && jump.Blur > 0f, $"{window} {seed}: the jump shot shows the car {(jump.Airborne ? "in the air" : "on the road")} with blur {jump.Blur}");
        Assert.Equal(GameManager.Completed, camera.Shots["shots/level-complete.png"].State);
    }

    /// <summary>What a screenshot would show: the level's state, whether the car is off the ground and the blur.</summary>
    record struct Shot(int State, bool Airborne, float Blur);

    /// <summary>Where the player's car is on the track, for a run that did not finish.</summary>
    static string Where()
    {
        var car = GameObject.FindWithTag(TrackSignals.CarTag);
        var track = EngineObject.FindObjectOfType<TrackPacer>()?.track?.layout;
        if (car == null || track == null) return "no car on a track";
        var p = car.transform.position;
        var sample = track.Samples[track.NearestSample(p)];
        var speed = car.GetComponent<VehicleController>()?.speed ?? 0f;
        return $"the car is at {sample.Distance:0} m of {track.TotalLength:0} m (segment {sample.Segment}, {track.Spans[sample.Segment].Kind}), " +
            $"{System.Numerics.Vector3.Dot(p - sample.Position, sample.Right):0.0} m off the centre line, {speed:0.0} m/s, game state {EngineObject.FindObjectOfType<GameManager>()?.gameState}";
    }
}
