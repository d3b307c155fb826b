/*
 * Checks small camera and display components in the scenes that hold them. The level tests start a
 * CareerRun, move the car with Place and measure aim with Facing; the showroom tests open the main
 * menu through ShellGame and let time pass. The race and lamp tests sample a moving picture, and
 * each also demands a minimum of samples so that it cannot pass without having looked.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Game.Tests.Shell;
using Stuntfield.Cameras;
using Stuntfield.Career;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;

namespace Game.Tests.Cameras;

/// <summary>The small camera behaviours where the scenes place them: the finish's television camera and marshal
/// board, the race-start flight, the showroom glide, and the steering preset on the dashboard.</summary>
public class SceneCameraTests
{
    /// <summary>
    /// Sets the body and the transform alike, so code reading either one finds the new spot without
    /// waiting for a physics step. The body is stopped and made kinematic so that the car stays
    /// there, even in mid-air.
    /// </summary>
    static void Place(GameObject car, Vector3 at)
    {
        var body = car.GetComponent<Rigidbody>()!;
        body.position = at;
        body.velocity = Vector3.Zero;
        body.isKinematic = true;
        car.transform.position = at;
    }

    /// <summary>
    /// Gives the cosine of the angle between the forward axis and the line to the point, so 0.99
    /// means within about 8 degrees. With flat set, height is dropped from both directions and only
    /// the heading counts. The point must not coincide with the transform, or the normalised vector
    /// is not a number.
    /// </summary>
    static float Facing(Transform t, Vector3 point, bool flat)
    {
        var to = point - t.position;
        if (flat) to.Y = 0f;
        var f = t.forward;
        if (flat) f.Y = 0f;
        return Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(to));
    }

    [Fact]
    public void TheFinishCamera_FollowsTheCarWhereverItIs()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunFrames(3);
        var head = GameObject.Find("Finish Camera")!.transform;
        // The two spots lie on opposite sides of the camera and at different heights, so it has to
        // turn to pass the second.
        foreach (var offset in new[] { new Vector3(30f, 2f, -60f), new Vector3(-25f, 10f, -20f) })
        {
            Place(run.Car!, head.position + offset);
            run.host.RunFrames(3);
            Assert.True(Facing(head, run.Car!.transform.position, flat: false) > 0.99f);
        }
    }

    /// <summary>
    /// The stopping distance depends on missionType: at 10 the board has stopped for the empty type
    /// but still turns for "Stunt", which stops by 1.5.
    /// </summary>
    [Theory]
    [InlineData("", 40f, true)]
    [InlineData("", 10f, false)]
    [InlineData("Stunt", 10f, true)]
    [InlineData("Stunt", 1.5f, false)]
    public void TheMarshalBoard_TurnsOnlyAboutTheVertical_UntilTheCarIsNear(string missionType, float distance, bool stillTurning)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunFrames(3);
        var board = GameObject.Find("Marshal Board")!.GetComponent<LookAt_InDirection>()!;
        board.missionType = missionType;
        // A little above the board, so a board that followed the car up and down would show it.
        var at = board.transform.position + Vector3.Normalize(new Vector3(0.6f, 0.15f, 0.8f)) * distance;
        Place(run.Car!, at);
        run.host.RunFrames(3);
        Assert.Equal(stillTurning, board.enabled);
        Assert.True(MathF.Abs(board.transform.forward.Y) < 1e-3f, "the board tipped over");
        // Holds for the stopped rows too: the board must face the car before it switches itself
        // off.
        Assert.True(Facing(board.transform, at, flat: true) > 0.99f);
    }

    [Fact]
    public void TheRaceStartFlight_PlaysWhenTheIntroCameraIsShown_AndHandsOverToTheCountdown()
    {
        using var run = new CareerRun(ModeTable.Classic, 6);
        var race = EngineObject.FindObjectOfType<HeadToHeadRace>()!;
        Assert.True(run.RunUntil(() => EngineObject.FindObjectOfType<CameraAnimator>() != null, 10f));
        var flight = EngineObject.FindObjectOfType<CameraAnimator>()!;
        Assert.Equal(CameraAnimator.RaceStart, flight.GetComponent<Animator>()!.currentStateName);
        // Compares by order, so a state later than Racing also counts as the countdown being over.
        Assert.True(run.RunUntil(() => race.missionState >= HeadToHeadRace.Racing, 20f));
    }

    /// <summary>The intro sweeps round the grid: every frame of it has the player's car and every grid spot in view,
    /// near the middle of the picture, rather than the platform's wall or the sea.</summary>
    [Fact]
    public void TheRaceIntro_KeepsTheGridInFrameAllTheWay()
    {
        using var run = new CareerRun(ModeTable.Classic, 6);
        var race = EngineObject.FindObjectOfType<HeadToHeadRace>()!;
        Assert.True(run.RunUntil(() => EngineObject.FindObjectOfType<CameraAnimator>() is { } c && c.isActiveAndEnabled, 10f));
        var shot = EngineObject.FindObjectOfType<CameraAnimator>()!.GetComponent<Camera>()!;
        // Positions are copied once, before the sweep, so the test follows the grid spots
        // themselves and not cars that leave them.
        var spots = race.aicarsPos.Select(p => p.transform.position).Append(race.playerSpawn!.position).ToList();
        int frames = 0;
        // Samples every fifth frame until the race starts or the camera goes, with 600 frames as a
        // stop if neither happens.
        while (race.missionState < HeadToHeadRace.Racing && !shot.gameObject.IsDestroyed && frames < 600)
        {
            run.host.RunFrames(5);
            frames += 5;
            // Checked again because the camera may have been destroyed or hidden during the five
            // frames just run.
            if (shot.gameObject.IsDestroyed || !shot.gameObject.activeInHierarchy) break;
            foreach (var spot in spots)
            {
                var v = shot.WorldToViewportPoint(spot);
                // Z must be positive because a point behind the camera can still project inside
                // the picture. The other limits leave a margin of 5 percent at each edge.
                Assert.True(v.Z > 0f && v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f,
                    $"a grid spot is at {v} of the intro camera's picture after {frames} frames");
            }
        }
        Assert.True(frames >= 60, "the intro ended before it was looked at");
    }

    [Fact]
    public void TheShowroomGlide_ReachesItsSpotInAboutASecond_ThenTheOrbitTakesOver()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        var glide = EngineObject.FindObjectOfType<SmoothCamMovement>()!;
        var spot = new GameObject("Spot");
        spot.transform.position = glide.transform.position + new Vector3(4f, 1f, -3f);
        glide.CamMovement(spot);
        game.RunSeconds(0.5f);
        // Halfway through the glide the orbit has to be off, or both would move the camera. After
        // 1.1 seconds in all, the glide must have arrived and given control back.
        Assert.False(glide.mouseOrbit_!.enabled);
        game.RunSeconds(0.6f);
        Assert.True(Vector3.Distance(glide.transform.position, spot.transform.position) < 0.01f);
        Assert.True(glide.mouseOrbit_.enabled);
    }

    [Fact]
    public void TheShowroomLamp_CirclesTheTurntableAt20DegreesASecond()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        var lamp = GameObject.Find("Orbiting Lamp")!.transform;
        var centre = lamp.GetComponent<RotateAroundCamera>()!.rotateAroundPoint!.position;
        var from = lamp.position - centre;
        game.RunSeconds(2f);
        game.Host.Use();
        var to = lamp.position - centre;
        Assert.Equal(from.Y, to.Y, 3);
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        Assert.Equal(a.Length(), b.Length(), 3);
        // Two seconds at 20 degrees each should give 40, with 2 either way for frame timing. The
        // clamp keeps rounding from pushing the cosine past 1, where Acos returns NaN. The angle
        // has no sign, so either direction of travel passes.
        float degrees = MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (a.Length() * b.Length()), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(degrees, 38f, 42f);
    }

    /// <summary>The lamp once read as a dark box drifting in the menu's sky: wherever it is in view on its lap it must
    /// be seen against the studio walls and stay behind the car.</summary>
    [Fact]
    public void TheShowroomLamp_IsSeenAgainstTheStudioAndNeverBetweenCameraAndCar()
    {
        using var game = ShellGame.Menu();
        game.Host.Use();
        var camera = Camera.main!;
        var walls = EngineObject.FindObjectsOfType<MeshRenderer>(false).Where(r => r.gameObject.name == "Studio Wall").Select(r => r.bounds).ToList();
        Assert.NotEmpty(walls);
        var head = GameObject.Find("Lamp Head")!.transform;
        var car = Stuntfield.Scenes.MainMenuScene.CarCentre;
        int inView = 0;
        // Covers one full lap in half-second steps: 18 seconds, or about 36 samples, at 20 degrees
        // a second.
        for (float t = 0f; t < 360f / RotateAroundCamera.DegreesPerSecond; t += 0.5f)
        {
            game.RunSeconds(0.5f);
            game.Host.Use();
            var eye = camera.transform.position;
            var v = camera.WorldToViewportPoint(head.position);
            if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) continue;
            inView++;
            Assert.True(Vector3.Distance(eye, head.position) > Vector3.Distance(eye, car), $"the lamp came between the camera and the car at {t:0.0} s");
            var dir = Vector3.Normalize(head.position - eye);
            bool backed = false;
            // Walks on from the lamp along the line of sight, up to 60 from the eye, until a point
            // falls inside a wall's bounds. The step is 0.2, so a wall must be at least that deep
            // along the ray to be certain of being found.
            for (float d = Vector3.Distance(eye, head.position); d < 60f && !backed; d += 0.2f)
                backed = walls.Any(w => w.Contains(eye + dir * d));
            Assert.True(backed, $"the lamp stood against the sky at {t:0.0} s");
        }
        Assert.True(inView > 0, "the lamp never came into view");
    }

    [Fact]
    public void TheDashboard_NamesTheCarsSteeringPreset()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunFrames(3);
        var text = GameObject.Find("Steering Preset")!.GetComponent<Text>()!;
        Assert.Equal("Normal Steering", text.text);
        var presets = run.Car!.GetComponent<SteeringPresetSetter>()!;
        // The order 1, 2, 0 makes each step change the label, so a text that stopped updating
        // would fail at once.
        foreach (var (preset, name) in new[] { (1, "Skid Steering"), (2, "Crab Steering"), (0, "Normal Steering") })
        {
            presets.SetPreset(preset);
            run.host.RunFrames(1);
            Assert.Equal(name, text.text);
        }
    }
}
