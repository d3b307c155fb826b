using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.FreeRoam;
using Stuntfield.LevelPlay;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Stuntfield.Content.Course;
using Stuntfield.Hud;
using Stuntfield.Launch;
using Stuntfield.Testing;

namespace Game.Tests.FreeRoam;

/// <summary>The real game in a headless host, started in the free-roam city, with helpers to play its missions.</summary>
sealed class MissionRun : IDisposable
{
    public readonly HeadlessGame game;
    public GameHost host => game.Host;
    public InputSimulator input => game.Input;

    public MissionRun(Action? prefs = null, bool autopilot = false, int? mission = null) =>
        game = new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new LaunchOptions { Headless = true, Seed = 1, Autopilot = autopilot, Mission = mission }, setUp: prefs, startFrames: 3);

    public MissionManager Manager => EngineObject.FindObjectOfType<MissionManager>(true)!;
    public CanvasManager_ Hud => CanvasManager_.instance!;
    public LevelManager? Tracker => GameObject.FindWithTag(CourseTrackers.Tag)?.GetComponent<LevelManager>();
    public GameObject Car => GameObject.FindWithTag("Car")!;
    public MissionAutopilot? Pilot => EngineObject.FindObjectOfType<MissionAutopilot>();
    public int Coins => PlayerPrefs.GetInt(PrefKeys.Coins, 0);
    public int Gems => PlayerPrefs.GetInt(PrefKeys.Gems, 0);

    /// <summary>The first mission of a type in the table.</summary>
    public int MissionOf(int type) => Manager.mission_.FindIndex(m => m.missionType == type);
    public StartMission Zone(int mission) => Manager.transform.Find(mission.ToString(System.Globalization.CultureInfo.InvariantCulture))!.gameObject.GetComponent<StartMission>()!;

    /// <summary>Puts the car at rest at a place, facing a heading, and lets physics settle a few steps.</summary>
    public void PutCar(Vector3 at, float heading = 0f)
    {
        CarPlacement.Place(Car, at, VectorUtil.Euler(0f, heading, 0f));
        host.RunFrames(3);
    }

    /// <summary>Drives into a mission's zone (put there) and waits for the offer.</summary>
    public void EnterZone(int mission)
    {
        var z = Zone(mission).transform;
        PutCar(z.position + Vector3.UnitY * 0.6f, z.eulerAngles.Y);
        host.RunUntil(() => Manager.missionPanel!.activeSelf, 2f);
    }

    /// <summary>Offer and start: the course is placed and its objective panel shown, not yet running.</summary>
    public LevelManager OpenObjective(int mission)
    {
        EnterZone(mission);
        Manager.MissionStartButton();
        host.RunFrames(2);
        return Tracker!;
    }

    /// <summary>Offer, start and accept: the course is live with the car on its start marker.</summary>
    public LevelManager StartMission(int mission)
    {
        OpenObjective(mission);
        Manager.MissionAcceptButton();
        host.RunFrames(3);
        return Tracker!;
    }

    public bool Shown(GameObject? go) => go is { activeInHierarchy: true };

    public void Click(string name) => game.Click(name);

    public void Dispose() => game.Dispose();
}
