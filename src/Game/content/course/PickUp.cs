using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Content.Course;

/// <summary>The trigger on a ring: counts it when the car drives through it in course order.</summary>
/// <remarks>On a career track no course tracker runs: every ring then counts when the car passes it.</remarks>
public sealed class PickUp : Behaviour
{
    public const string StartMarker = "0";
    public ICourseTracker? _LevelManager;
    public AudioSource? _audio;
    /// <summary>The ring object hidden when it is taken; the pick-up's root object when not set.</summary>
    public GameObject? ring_;
    /// <summary>Set once the ring has been taken.</summary>
    public bool collected;

    protected override void Awake()
    {
        _audio = GetComponent<AudioSource>();
        if (gameObject.name == StartMarker)
        {
            gameObject.tag = "PickUp";
            if (_audio != null) _audio.mute = true;
        }
        _LevelManager = CourseTrackers.Find();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (collected || !TrackSignals.IsCar(other)) return;
        _LevelManager ??= CourseTrackers.Find();
        var lm = _LevelManager;
        if (lm != null && !lm.destructionMode_ && gameObject.name != CourseTrackers.RingName(lm.collectedRings)) return;
        if (gameObject.name != StartMarker) TrackSignals.PlayAtCamera(TrackSignals.RingSound);
        collected = true;
        if (lm != null)
        {
            lm.collectedRings += 1;
            lm.IsTaskComplete();
            lm.NextRing();
        }
        (ring_ ?? transform.root.gameObject).SetActive(false);
        PrefKeys.AddStatistic(PrefKeys.CollectCheckpoint, 1f);
    }
}
