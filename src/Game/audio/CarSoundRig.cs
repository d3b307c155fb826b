/*
 * Attach hangs six child objects under the car, each with one AudioSource made by Source, and
 * records them in the CarSound it returns. From then on AudioManager runs the engine's two clips,
 * while CarSoundPlayer follows the car's state to set pitch and volumes and to start or stop the
 * loops.
 */
using Stuntfield.Engine;

namespace Stuntfield.Audio;

/// <summary>Gives a spawned car its six sound objects, the engine's start-then-run loop, the mute switch and the
/// player that follows the car's state.</summary>
public static class CarSoundRig
{
    public const string EngineStart = "EngineStart", EngineLoop = "EngineLoop", TyreScreech = "TyreScreech", Wheel = "Wheel";

    public static CarSound Attach(GameObject car)
    {
        var sound = car.AddComponent<CarSound>();
        // No clip is given here because AudioManager assigns the start clip and then the running
        // clip to this source.
        sound.engine = Source(car, "Engine Sound", null, loop: true);
        var engine = sound.engine.AddComponent<AudioManager>();
        engine.firstClip = Resources.Load<AudioClip>(EngineStart);
        engine.secondClip = Resources.Load<AudioClip>(EngineLoop);
        sound.tirescreech = Source(car, "Tyre Screech Sound", TyreScreech, loop: true);
        sound.wheelsnd = Source(car, "Wheel Sound", Wheel, loop: true);
        sound.crashsnd = Source(car, "Crash Sound", Content.TrackSignals.Crash, loop: false);
        sound.boostsnd = Source(car, "Boost Sound", Content.TrackSignals.Boost, loop: true);
        sound.glassbreaksnd = Source(car, "Glass Break Sound", Content.TrackSignals.GlassBreak, loop: false);
        car.AddComponent<CarSoundPlayer>().sounds = sound;
        return sound;
    }

    static GameObject Source(GameObject car, string name, string? clip, bool loop)
    {
        var go = new GameObject(name);
        go.transform.SetParent(car.transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        source.spatialBlend = 0.5f;
        // Zero keeps a loop silent until CarSoundPlayer gives it a volume; the engine gets its
        // volume in that component's Start.
        source.volume = 0f;
        if (clip != null) source.clip = Resources.Load<AudioClip>(clip);
        return go;
    }
}
