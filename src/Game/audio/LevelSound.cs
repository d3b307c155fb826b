namespace Stuntfield.Audio;

/// <summary>The interface sounds a level plays at the main camera.</summary>
public static class LevelSound
{
    public const string Click = "click4", Applause = "Audience applauding";

    public static void PlayClick() => Play(Click);

    /// <summary>Plays a clip from the game's resources once at the main camera; a missing clip plays nothing.</summary>
    public static void Play(string clipName)
    {
        GameSounds.PlayAtCamera(clipName);
    }
}
