using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.Content;

/// <summary>How the props and volumes of a level recognise the player's car and play their named sounds.</summary>
public static class TrackSignals
{
    public const string CarTag = "Car";
    public const string RingSound = "RingSound", Applause = "Audience applauding", GlassBreak = "GlassBreak", Crash = "Crash", Boost = "Boost";

    /// <summary>The root object of whatever a collider belongs to.</summary>
    public static GameObject RootOf(Component c) => c.transform.root.gameObject;

    /// <summary>True when the collider is part of the player's car (its root carries the tag "Car").</summary>
    public static bool IsCar(Component c) => RootOf(c).CompareTag(CarTag);

    /// <summary>Plays a clip from the game's resources once at the main camera; a missing clip plays nothing.</summary>
    public static void PlayAtCamera(string clipName)
    {
        var clip = Resources.Load<AudioClip>(clipName);
        if (clip == null) return;
        var at = Camera.main != null ? Camera.main.transform.position : Vector3.Zero;
        AudioSource.PlayClipAtPoint(clip, at);
    }
}
