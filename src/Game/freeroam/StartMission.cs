using System.Globalization;
using System.Numerics;
using Stuntfield.Content;
using Stuntfield.Engine;
using Stuntfield.Hud;

namespace Stuntfield.FreeRoam;

/// <summary>A mission start zone: a trigger volume named by its mission's index whose glowing marker shows while
/// the car is near; driving in offers the mission, driving out withdraws the offer.</summary>
public sealed class StartMission : Behaviour
{
    public const float MarkerRange = 500f, FirstCheck = 3f, CheckInterval = 1f;

    public GameObject? car_;
    public MissionManager? missionManager_;
    public CanvasManager_? canvasManager_;
    public bool isTriggered_;
    /// <summary>Car colliders inside the zone: a car is several colliders, and the offer follows the car as a whole.</summary>
    int inside;

    protected override void Start()
    {
        missionManager_ = transform.parent?.gameObject.GetComponent<MissionManager>();
        canvasManager_ = GameObject.Find("Canvas")?.GetComponent<CanvasManager_>();
        InvokeRepeating(nameof(CheckMarker), FirstCheck, CheckInterval);
    }

    public GameObject? Marker => transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    public void CheckMarker()
    {
        car_ ??= GameObject.FindWithTag(TrackSignals.CarTag);
        if (car_ == null) return;
        Marker?.SetActive(Vector3.Distance(car_.transform.position, transform.position) <= MarkerRange);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackSignals.IsCar(other)) return;
        inside++;
        if (isTriggered_) return;
        isTriggered_ = true;
        missionManager_?.MissionPopupInit(int.Parse(gameObject.name, CultureInfo.InvariantCulture));
        canvasManager_?.fadeEffect?.FadeIn_anim();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!TrackSignals.IsCar(other)) return;
        inside = Math.Max(0, inside - 1);
        if (inside > 0 || !isTriggered_) return;
        isTriggered_ = false;
        canvasManager_?.fadeEffect?.FadeOut_anim();
        missionManager_?.MissionPopupDisable();
    }

    protected override void OnDisable()
    {
        // Hidden with the manager while a mission runs: the car leaves no exit behind.
        inside = 0;
        isTriggered_ = false;
    }
}
