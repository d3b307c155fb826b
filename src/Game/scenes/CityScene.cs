using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Career;
using Stuntfield.Controls;
using Stuntfield.Hud;
using Stuntfield.Launch;
using Stuntfield.Shell;

namespace Stuntfield.Scenes;

/// <summary>What the city builder hands to the free-roam layer: the interface, the player's car and the world's
/// holders. Fields are only ever added.</summary>
public sealed record CitySceneRefs
{
    /// <summary>The level canvas "Canvas" (tag "Canves") with spawner, HUD controller and touch controls.</summary>
    public required UiNode Canvas { get; init; }
    /// <summary>The canvas's "HUD" box (hidden while paused); mission read-outs go here.</summary>
    public required UiNode Hud { get; init; }
    public required VehicleMenu VehicleMenu { get; init; }
    public required CanvasManager_ HudController { get; init; }
    public required MobileInput Input { get; init; }
    public required FadeEffect Fade { get; init; }
    public required PausePanel Pause { get; init; }
    /// <summary>The player's spawn point (the spawner creates the car there in the first frame).</summary>
    public required Transform Spawn { get; init; }
    /// <summary>The built world: roads, districts, props; mission objects may be put under it.</summary>
    public required CityWorld World { get; init; }
    /// <summary>Trick mode: the main menu's second city entry (stunt handling, no missions). Read from "IsStuntMode"
    /// alone: both entries store it (1 and 0), while "FreeMode" stays 1 for good once free roam has been entered.</summary>
    public bool TrickMode { get; init; }
}

/// <summary>The free-roam city (build index 54): the world generated from the seed, the player's car from the
/// spawner, the level canvas with dashboard, touch controls and pause panel, and then the free-roam layer.</summary>
public static partial class CityScene
{
    /// <summary>Tool scenes that start the car in one district, for screenshots and benches ("city-harbour").</summary>
    public const string DistrictScenePrefix = "city-";

    public static void Build() => Build(null);

    /// <summary>The city with the car at the map's spawn, or at a viewpoint in the given district.</summary>
    public static void Build(DistrictKind? startIn)
    {
        var map = CityMap.Generate(GameSetup.Options.Seed);
        CareerLevelScene.Cameras();
        var world = CityWorld.Build(map);
        var spawn = new GameObject("Player Spawn");
        var (at, heading) = startIn is { } kind ? Viewpoint(map, kind) : (map.SpawnPosition, map.SpawnHeading);
        spawn.transform.SetPositionAndRotation(at + Vector3.UnitY * 0.6f, VectorUtil.Euler(0f, heading, 0f));
        var refs = Interface(map, spawn.transform, world);
        BuildFreeRoam(map, refs);
    }

    /// <summary>A lane spot looking into the district: the stunt park from the avenue that leads to it, the
    /// harbour along the sea front, downtown from the spawn, the others from their first mission zone.</summary>
    public static (Vector3 at, float heading) Viewpoint(CityMap map, DistrictKind kind)
    {
        switch (kind)
        {
            case DistrictKind.StuntPark: return (new Vector3(map.StuntPlaza.MinX + 246f, 0f, map.StuntPlaza.MinZ - 6f), 8f);
            case DistrictKind.Harbour: return (new Vector3(-250f, 0f, CityMap.Line(0) - CityMap.LaneOffset), 90f);
            case DistrictKind.Downtown: return (map.SpawnPosition, map.SpawnHeading);
        }
        var z = map.MissionZones.First(m => m.District == kind);
        return (z.Position, z.Heading);
    }

    /// <summary>The missions, objective tracker and their HUD, added by the free-roam layer.</summary>
    static partial void BuildFreeRoam(CityMap map, CitySceneRefs refs);

    static CitySceneRefs Interface(CityMap map, Transform spawn, CityWorld world)
    {
        var r = new CareerLevelScene.Refs { mode = ModeTable.Free, mapStart = map.SpawnPosition };
        r.fade = ShellUi.FadeOverlay();
        var canvas = Ui.Canvas("Canvas");
        // The driving screen has no top bar above its pages, so it takes the player's interface size.
        canvas.gameObject.GetComponent<Canvas>()!.followsPlayerScale = true;
        canvas.gameObject.tag = "Canves";
        r.vehicleMenu = canvas.gameObject.AddComponent<VehicleMenu>();
        r.vehicleMenu.spawnPos = spawn;
        CareerLevelScene.ChaseCars(r.vehicleMenu);
        r.hud = canvas.gameObject.AddComponent<CanvasManager_>();
        r.input = canvas.gameObject.AddComponent<MobileInput>();
        r.desktop = canvas.gameObject.AddComponent<DesktopDriveInput>();
        r.desktop.mobileInput = r.input;
        r.desktop.cameraSwitch = canvas.gameObject;
        r.hud.mobileInput_ = r.input;
        canvas.gameObject.AddComponent<CarSettings>();

        UiNode? hudNode = null;
        canvas.Box("HUD", UiAnchor.Stretch, content: hud =>
        {
            hudNode = hud;
            CareerLevelScene.MotionBlur(hud);
            CareerLevelScene.DriveButtons(hud, r, () => CareerLevelScene.Help(r));
            CareerLevelScene.MinimapPanel(hud, r);
            CareerLevelScene.Speedometer(hud, r);
            CareerLevelScene.Controls(hud, r);
        }, with: n => { r.hud.HUD_ = n.gameObject; r.input.hud_ = n.gameObject; n.gameObject.AddComponent<Settings.HudTextSize>(); });
        CareerLevelScene.HelpPopup(canvas, r);
        CareerLevelScene.PauseMenu(canvas, r);
        return new CitySceneRefs
        {
            Canvas = canvas,
            Hud = hudNode!,
            VehicleMenu = r.vehicleMenu,
            HudController = r.hud,
            Input = r.input,
            Fade = r.fade,
            Pause = canvas.gameObject.GetComponentInChildren<PausePanel>(true)!,
            Spawn = spawn,
            World = world,
            TrickMode = PlayerPrefs.GetInt(PrefKeys.IsStuntMode, 0) == 1,
        };
    }
}
