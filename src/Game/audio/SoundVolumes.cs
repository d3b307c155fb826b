using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Audio;

/// <summary>The overall volume from the two stored settings: the on/off switch ("Sound") silences the game without
/// touching the chosen volume ("SoundVolume"), so switching sound back on plays at the volume the player chose.</summary>
public static class SoundVolumes
{
    public static bool SoundOn => PlayerPrefs.GetInt(PrefKeys.Sound, 1) != 0;
    public static float Chosen => PlayerPrefs.GetFloat(PrefKeys.SoundVolume, 1f);
    public static float Listener => SoundOn ? Chosen : 0f;

    /// <summary>Applies the switch to a running level: the overall volume and the car's own sources.</summary>
    public static void ApplyToLevel()
    {
        AudioListener.volume = Listener;
        var car = GameObject.FindWithTag("Car")?.GetComponent<CarSound>();
        if (car == null) return;
        if (SoundOn) car.SoundON(); else car.SoundOff();
    }
}
