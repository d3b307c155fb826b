using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Audio;

/// <summary>Drives the car's sound objects from its state: engine pitch with the revs, rolling and screeching
/// tyres with speed and slide, the boost while it burns, and a crash on a hard knock.</summary>
public sealed class CarSoundPlayer : Behaviour
{
    /// <summary>Engine pitch at idle and at the limiter; volumes of the loops at full effect.</summary>
    public float idlePitch = 0.7f, topPitch = 1.9f, engineVolume = 0.55f, wheelVolume = 0.35f, screechVolume = 0.5f, boostVolume = 0.6f;
    /// <summary>Speed (m/s) at which the rolling sound is loudest; collision speed (m/s) that sounds a crash.</summary>
    public float wheelFullSpeed = 30f, crashSpeed = 6f;

    public CarSound? sounds;
    VehicleController? vp;
    VehicleEngine? engine;

    protected override void Start()
    {
        vp = GetComponent<VehicleController>();
        engine = GetComponentInChildren<VehicleEngine>();
        if (Of(sounds?.engine) is { } e) e.volume = engineVolume;
    }

    static AudioSource? Of(GameObject? go) => go?.GetComponent<AudioSource>();

    protected override void Update()
    {
        if (vp == null || sounds == null) return;
        if (Of(sounds.engine) is { } e)
        {
            float revs = vp.maxEngineRPM > 0f ? Math.Clamp(vp.engineRPM / vp.maxEngineRPM, 0f, 1f) : 0f;
            e.pitch = idlePitch + (topPitch - idlePitch) * revs;
        }
        bool grounded = vp.isGrounded;
        Loop(Of(sounds.wheelsnd), grounded ? wheelVolume * Math.Clamp(vp.speed / wheelFullSpeed, 0f, 1f) : 0f);
        bool sliding = false;
        foreach (var w in vp.wheels) sliding |= w.isSliding;
        Loop(Of(sounds.tirescreech), grounded && sliding && vp.speed > 3f ? screechVolume : 0f);
        Loop(Of(sounds.boostsnd), engine != null && engine.boosting ? boostVolume : 0f);
    }

    /// <summary>A loop plays while it has a volume and stops when it falls silent.</summary>
    static void Loop(AudioSource? source, float volume)
    {
        if (source == null) return;
        source.volume = volume;
        if (volume > 0.01f && !source.isPlaying) source.Play();
        else if (volume <= 0.01f && source.isPlaying) source.Stop();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (sounds == null || collision.relativeVelocity.Length() < crashSpeed) return;
        var crash = Of(sounds.crashsnd);
        if (crash == null || crash.clip == null) return;
        crash.volume = Math.Clamp(collision.relativeVelocity.Length() / 25f, 0.3f, 1f);
        crash.Play();
    }
}
