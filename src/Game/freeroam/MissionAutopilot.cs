using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.LevelPlay;
using Stuntfield.Controls;
using Stuntfield.Hud;

namespace Stuntfield.FreeRoam;

/// <summary>The computer plays the city's missions (--autopilot): drives along the roads into a mission's zone,
/// starts and accepts it, drives its course, and goes on from the result pop-up.</summary>
public sealed class MissionAutopilot : Behaviour
{
    public enum Phase { Waiting, ToZone, Offered, Running, Result, Done }

    /// <summary>The mission to play; none: every unlocked mission in table order.</summary>
    public int? mission;
    public MissionManager? manager;
    public CanvasManager_? hud;
    /// <summary>The courses' driving lines by mission index.</summary>
    public List<(List<Vector3> line, List<float> minSpeeds)> routes = new();
    /// <summary>Lane paths along the roads between two places.</summary>
    public Func<Vector3, Vector3, List<Vector3>>? roads;
    /// <summary>Put the car at the zone's doorstep instead of driving there (the long test tables).</summary>
    public bool startAtZone;
    /// <summary>Stop after one result instead of going on to the next mission.</summary>
    public bool stopAfterResult = true;

    /// <summary>Seconds the car stands before each drive to a zone: it settles after its spawn or the last result.</summary>
    public const float StartDelay = 1f;

    public Phase phase { get; private set; }
    public int current { get; private set; } = -1;
    /// <summary>Results seen so far: mission index and whether it was won.</summary>
    public List<(int mission, bool won)> results { get; } = new();

    GameObject? car;
    FollowAIDriver? ai;
    float phaseTime;

    protected override void Update()
    {
        phaseTime += Time.deltaTime;
        car ??= GameObject.FindWithTag("Car");
        if (car == null || manager == null) return;
        if (ai == null)
        {
            ai = car.GetComponent<FollowAIDriver>();
            if (ai == null) return;
            if (car.GetComponent<VehicleKeyboardInput>() is { } keys) keys.enabled = false;
            if (car.GetComponent<MobileInputGet>() is { } touch) touch.enabled = false;
        }
        switch (phase)
        {
            case Phase.Waiting:
                if (phaseTime >= StartDelay) Next();
                break;
            case Phase.ToZone:
                if (manager.missionPanel is { activeSelf: true } && manager.missionindex == current) Go(Phase.Offered);
                break;
            case Phase.Offered:
                if (manager.missionObjectivePanel is { activeSelf: true })
                {
                    manager.MissionAcceptButton();
                    if (current < routes.Count)
                    {
                        ai.SetPath(routes[current].line, closedLoop: false, routes[current].minSpeeds);
                        ai.useBoost = true;
                        ai.enabled = true;
                    }
                    Go(Phase.Running);
                }
                else if (manager.startbtn is { activeInHierarchy: true }) manager.MissionStartButton();
                break;
            case Phase.Running:
                if (Shown(hud?.losePopup) || WonPopupShown()) { results.Add((current, !Shown(hud?.losePopup))); ai.enabled = false; Go(Phase.Result); }
                break;
            case Phase.Result:
                if (stopAfterResult || mission.HasValue) { Go(Phase.Done); break; }
                var popup = hud?.losePopup is { activeSelf: true } lose ? lose : hud?.completePopup.FirstOrDefault(p => p is { activeSelf: true });
                popup?.GetComponent<WinPopUp>()?.GameContinue();
                Go(Phase.Waiting);
                break;
        }
    }

    static bool Shown(GameObject? go) => go is { activeSelf: true };
    bool WonPopupShown() => hud != null && hud.completePopup.Any(p => p is { activeSelf: true });

    void Go(Phase p)
    {
        phase = p;
        phaseTime = 0f;
    }

    void Next()
    {
        int n = manager!.mission_.Count;
        int pick = mission ?? NextUnlocked(current + 1, n);
        if (pick < 0 || pick >= n || (!mission.HasValue && results.Count >= n)) { Go(Phase.Done); return; }
        current = pick;
        var zone = manager.transform.Find(pick.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (zone == null) { Go(Phase.Done); return; }
        var target = zone.position;
        if (startAtZone)
        {
            var back = zone.rotation;
            CarPlacement.Place(car!, target - Vector3.Transform(Vector3.UnitZ, back) * 25f + Vector3.UnitY * 0.6f, back);
        }
        var path = roads?.Invoke(car!.transform.position, target) ?? new List<Vector3>();
        // On through the zone, so the driver does not stop short of it.
        var forward = Vector3.Transform(Vector3.UnitZ, zone.rotation);
        if (path.Count < 2) path = new List<Vector3> { car!.transform.position, target };
        for (float d = 0f; d <= 30f; d += 5f) path.Add(target + forward * d);
        ai!.SetPath(path, closedLoop: false, null);
        ai.useBoost = false;
        ai.enabled = true;
        Go(Phase.ToZone);
    }

    int NextUnlocked(int from, int n)
    {
        for (int i = from; i < n; i++) if (manager!.IsUnlocked(i)) return i;
        return -1;
    }
}
