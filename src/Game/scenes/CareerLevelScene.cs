using System.Numerics;
using Stuntfield.Audio;
using Stuntfield.Cameras;
using Stuntfield.Career;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Engine.Cameras;
using Stuntfield.Hud;
using Stuntfield.Launch;
using Stuntfield.LevelPlay;
using Stuntfield.Settings;
using Stuntfield.Shell;
using Stuntfield.Tracks;

namespace Stuntfield.Scenes;

/// <summary>A career level scene (build indices 2–52): the level of the selected set, its track, the level
/// controller, the interface canvas with HUD, controls and pop-ups, and the cameras.</summary>
public static partial class CareerLevelScene
{
    /// <summary>What the builder wires together, kept while the screens are laid out. The free-roam city builds
    /// its interface from the same pieces and has no level controller.</summary>
    internal sealed class Refs
    {
        public GameManager manager = null!;
        /// <summary>Where the minimap camera starts; the first spawn position when unset.</summary>
        public Vector3? mapStart;
        public VehicleMenu vehicleMenu = null!;
        public CanvasManager_ hud = null!;
        public MobileInput input = null!;
        public DesktopDriveInput desktop = null!;
        public LevelData? level;
        public string mode = "";
        public int number;
        /// <summary>The career level this scene plays.</summary>
        public CareerLevel played;
        public FadeEffect fade = null!;
        public CarRescue? rescue;
        /// <summary>The run's clock; none in the free-roam city.</summary>
        public RunClock? clock;
        /// <summary>The replay of the run; none in the free-roam city.</summary>
        public Replay.ReplayScreen? replay;
        /// <summary>What the level asks for, as the start card and the help card name it.</summary>
        public LevelGoal Goal => mode == ModeTable.Free ? CityGoal : LevelGoal.For(level, mode);
    }

    static readonly LevelGoal CityGoal = new("FREE ROAM", "Explore the city; drive into a mission's start marker to play it.");

    /// <summary>Builds the level scene step by step, yielding the share done so the loading bar follows the work.</summary>
    public static IEnumerator<float> Build(int sceneIndex)
    {
        var r = new Refs();
        var level = new CareerLevel(CareerProgress.SelectedMode, sceneIndex);
        r.mode = level.Mode;
        r.number = level.Number;
        r.played = level;
        var load = LoadLevel(level);
        yield return LevelLoaded;
        if (!load.Ok)
        {
            NotLoaded(load.File, load.Errors[0].ToString());
            yield return 1f;
            yield break;
        }
        r.level = load.Level;

        Cameras();
        PlaceholderTrack.Built? track = null;
        List<float>? minSpeeds = null;
        bool fromLevel = false;
        string? buildError = null;
        var steps = Track(r.level, t => track = t, s => minSpeeds = s, ok => fromLevel = ok, e => buildError = e);
        while (steps.MoveNext()) yield return LevelLoaded + (TrackBuilt - LevelLoaded) * steps.Current;
        if (buildError != null)
        {
            NotLoaded(load.File, buildError);
            yield return 1f;
            yield break;
        }
        Manager(r, track!.spawns);
        r.manager.paysReward = fromLevel;
        r.fade = ShellUi.FadeOverlay();
        r.rescue = Rescue(r, track.centreLine, minSpeeds);
        Interface(r);
        WrongWay(r, track.centreLine);
        Replays(r, track.centreLine, minSpeeds);
        if (GameSetup.Options.Autopilot)
        {
            r.vehicleMenu.autopilotPath = track.centreLine;
            r.vehicleMenu.autopilotMinSpeeds = minSpeeds;
            r.manager.acceptObjective = true;
        }
        // The track's colliders go into the physics world under the loading bar, not in the frame that shows the level.
        var colliders = Physics.PrepareColliders();
        while (colliders.MoveNext()) yield return TrackBuilt + (1f - TrackBuilt) * colliders.Current;
        yield return 1f;
    }

    /// <summary>Shares of the scene build reached after reading the level file and after building its track; the rest
    /// is the track's colliders going into the physics world, about as long as the track's build.</summary>
    const float LevelLoaded = 0.05f, TrackBuilt = 0.55f;

    /// <summary>The car rescue over the course's centre line; its key, control and hint are wired with the interface.</summary>
    static CarRescue Rescue(Refs r, IReadOnlyList<Vector3> line, IReadOnlyList<float>? minSpeeds)
    {
        var rescue = new GameObject("Car Rescue").AddComponent<CarRescue>();
        rescue.line = line;
        rescue.minSpeeds = minSpeeds;
        rescue.manager = r.manager;
        rescue.fade = r.fade;
        return rescue;
    }

    /// <summary>The wrong-way watcher over the course's centre line and its warning in the HUD.</summary>
    static void WrongWay(Refs r, IReadOnlyList<Vector3> line)
    {
        var watcher = new GameObject("Wrong Way Watcher").AddComponent<FreeRoam.PlayerDirectionHandler>();
        watcher.route = line;
        Ui.On(r.hud.HUD_!).Panel("Wrong Way", UiAnchor.Center, new Vector2(440, 100), new Vector2(0, 160), Ui.Theme.danger.WithAlpha(0.85f), content: p => p
            .Text("WRONG WAY!", UiAnchor.Stretch, null, null, 60, Color.white, font: UiFonts.Title, name: "Wrong Way Text"),
            with: n => { watcher.warning = n.gameObject; n.gameObject.SetActive(false); });
    }

    /// <summary>The level file it plays (Classic's for a mode outside the four sets, see <see cref="CareerLevel"/>),
    /// from the game's assets folder.</summary>
    static LevelLoadResult LoadLevel(CareerLevel level)
    {
        var result = new LevelCatalogue(Path.Combine(Application.dataPath, "levels")).Load(level.Set.Mode, level.Number);
        if (!result.Ok) Debug.LogWarning(result.ToString());
        return result;
    }

    /// <summary>The sky and sun of the plain course, in the level's environment colours when it has them.</summary>
    static void Sky(LevelData? level)
    {
        var env = level?.Environment;
        var sky = new Material(MaterialKind.Sky, "Level Sky") { color = Color.Hex(env?.SkyTop ?? "#3A7BD5") };
        sky.SetColor("_HorizonColor", Color.Hex(env?.SkyHorizon ?? "#BFE3FF"));
        sky.SetFloat("_SunSize", 0.05f);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.52f, 0.57f, 0.66f);
        var light = new GameObject("Directional light").AddComponent<Light>();
        light.transform.rotation = VectorUtil.Euler(50f, -30f, 0f);
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.9f);
        light.shadows = LightShadows.Soft;
        RenderSettings.sun = light;
    }

    internal static void Cameras()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 8f, -12f);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 900f;
        cam.AddComponent<AudioListener>();
        var music = cam.AddComponent<AudioSource>();
        music.clip = Resources.Load<AudioClip>("MusicLevel");
        music.loop = true;
        cam.AddComponent<SoundManager>();
        // The stored quality and shadows; on its own object, so the level music keeps the level's default volume.
        new GameObject("Level Settings").AddComponent<ChangeShadows>();
        cam.AddComponent<RadialBlur>();
        cam.AddComponent<DrivingCameraSettings>();
        cam.AddComponent<SignalColours>();
        cam.AddComponent<OrbitCamera>();
        cam.AddComponent<SmoothFollow>().enabled = false;
        cam.AddComponent<UnderwaterView>();
        cam.AddComponent<LensFade>();
        cam.AddComponent<screenshots_>();
    }

    /// <summary>The level's track with its own sky and sun, built a stage at a time (a plain course without a
    /// level); a level the builder cannot make reports why through <paramref name="failed"/>.</summary>
    static IEnumerator<float> Track(LevelData? level, Action<PlaceholderTrack.Built> made, Action<List<float>?> minSpeeds, Action<bool> fromLevel,
        Action<string> failed)
    {
        var root = new GameObject("Track");
        if (level != null)
        {
            BuiltTrack? built = null;
            var steps = TrackBuilder.Steps(level, TrackLayout.Build(level), root.transform, b => built = b);
            while (steps.MoveNext()) yield return steps.Current;
            if (built is { ok: true, startPlatform: not null })
            {
                minSpeeds(built.centerLineMinSpeeds);
                fromLevel(true);
                made(new PlaceholderTrack.Built { spawns = new List<Transform>(built.startPlatform.carPositions), centreLine = built.centerLine });
                yield break;
            }
            Debug.LogWarning(built?.error ?? "");
            failed(built?.error ?? "the track could not be built");
            EngineObject.Destroy(root);
            made(new PlaceholderTrack.Built());
            yield break;
        }
        Sky(level);
        minSpeeds(null);
        fromLevel(false);
        made(PlaceholderTrack.Build(level, root.transform));
        yield return 1f;
    }

    static void Manager(Refs r, List<Transform> spawns)
    {
        var go = new GameObject("GameManager");
        var m = go.AddComponent<GameManager>();
        m.spawnpositions = new List<Transform>(spawns);
        m.isTimeMode = r.level?.IsTimeMode ?? false;
        m.levelTime = r.level?.TimeLimit ?? 0f;
        r.manager = m;
    }
}
