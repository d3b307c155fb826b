using System.Numerics;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Tracks;

public static partial class TrackBuilder
{
    public const float IntroSeconds = 3f, CountdownStepSeconds = 0.8f;

    /// <summary>The race start: opponents from the car catalogue, the intro camera rig, the countdown and the standings.
    /// The race object waits until the player's car exists, since the race takes it over when it starts.</summary>
    static void Race(Context ctx, BuiltTrack built)
    {
        var go = new GameObject("Head To Head Race");
        go.transform.SetParent(ctx.Root.transform, false);
        var target = new GameObject("AI Target");
        target.transform.SetParent(go.transform, false);
        target.transform.position = ctx.Layout.FinishPose.Position;
        var race = go.AddComponent<HeadToHeadRace>();
        race.opponentsAmount = built.opponents;
        race.playerSpawn = built.raceGrid[0];
        int player = Shell.PrefKeys.SelectedCar();
        int cars = CarCatalogue.All.Count;
        for (int i = 1; i < built.raceGrid.Count; i++)
        {
            race.aicarsPos.Add(built.raceGrid[i].gameObject);
            int index = (player + i * 5) % cars;
            race.aiCars.Add(Opponent(index));
        }
        race.racePath = built.centerLine;
        race.racePathMinSpeeds = built.centerLineMinSpeeds;

        var camPos = new GameObject("Intro Camera Anchor");
        camPos.transform.SetParent(go.transform, false);
        camPos.transform.SetPositionAndRotation(ctx.Layout.StartPlatform.Position, ctx.Layout.StartPlatform.Rotation);
        race.animCamPos = camPos;
        race.startRaceCamera = IntroRig(ctx, GridCentre(built.raceGrid));
        race.startRaceCount = Countdown();
        built.race = race;
        built.standings = go.AddComponent<RaceStandings>();
        built.standings.layout = ctx.Layout;
        built.standings.race = race;
        built.standings.endPoint = built.endPoint;
        go.SetActive(false);
        ctx.Root.AddComponent<RaceStarter>().race = go;
    }

    /// <summary>An opponent template: disabled follow-AI, held by position constraints, throttle held open on the grid.</summary>
    static GameObject Opponent(int index)
    {
        var car = CarFactory.BuildTemplate(index, "Opponent");
        car.name = "Opponent " + CarCatalogue.Get(index).name;
        if (car.GetComponent<FollowAIDriver>() is { } ai)
        {
            ai.enabled = false;
            ai.useBoost = true;
        }
        if (car.GetComponent<VehicleKeyboardInput>() is { } keys) keys.enabled = false;
        if (car.GetComponent<Rigidbody>() is { } rb) rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
        car.AddComponent<AIcontrolToggle>();
        return car;
    }

    /// <summary>The middle of the grid's cars, a little above the road: what the intro shot looks at.</summary>
    static Vector3 GridCentre(List<Transform> grid)
    {
        var sum = Vector3.Zero;
        foreach (var spot in grid) sum += spot.position;
        return sum / Math.Max(1, grid.Count) + new Vector3(0f, 1.2f, 0f);
    }

    /// <summary>The intro shot: a camera that sweeps from behind the grid round to its front, looking at the grid,
    /// then hands over.</summary>
    static GameObject IntroRig(Context ctx, Vector3 gridCentre)
    {
        var rig = new GameObject("Start Race Camera");
        rig.transform.SetParent(ctx.Root.transform, false);
        var cam = rig.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 900f;
        var anim = rig.AddComponent<Animator>();
        anim.AddState(Cameras.CameraAnimator.RaceStart).Event(IntroSeconds, "StartRaceAnim AnimationEvent__");
        rig.AddComponent<Cameras.CameraAnimator>();
        var sweep = rig.AddComponent<Cameras.GridSweep>();
        sweep.centre = gridCentre;
        sweep.facing = ctx.Layout.StartPlatform.Rotation;
        sweep.radius = MathF.Max(20f, ctx.Level.Start.Length * 0.8f);
        sweep.seconds = IntroSeconds;
        rig.AddComponent<StartRaceAnim>();
        rig.SetActive(false);
        return rig;
    }

    /// <summary>The countdown: "3", "2", "1", "GO!", each shown and then switched off by its own animation.</summary>
    static GameObject Countdown()
    {
        var canvas = Ui.Canvas("Race Countdown", 20);
        canvas.gameObject.AddComponent<CountDownTimer>();
        foreach (var step in new[] { "3", "2", "1", "GO!" })
        {
            canvas.Text(step, UiAnchor.Center, new Vector2(600, 260), new Vector2(0, 80), 180, step == "GO!" ? Color.Hex("#06D6A0") : Color.Hex("#FFD166"),
                name: "Count " + step, font: UiFonts.Title, with: t => t.outlineWidth = 4f);
            var child = canvas.gameObject.transform.GetChild(canvas.gameObject.transform.childCount - 1).gameObject;
            child.AddComponent<CountDownStep>();
            var anim = child.AddComponent<Animator>();
            anim.AddState("Show").Scale("", 1.6f, 1f, CountdownStepSeconds * 0.6f).Event(CountdownStepSeconds, "CountDownStep Hide");
            anim.defaultState = "Show";
            child.SetActive(false);
        }
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
