using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;
using Stuntfield.Settings;

namespace Stuntfield.Cameras;

/// <summary>On the player's car: a hard hit jolts the level camera for a moment, unless the player has switched
/// camera shake off.</summary>
public sealed class CrashShake : Behaviour
{
    /// <summary>Speed of a hit (m/s) from which the camera shakes, and the speed at which it shakes the most.</summary>
    public const float FromSpeed = 9f, FullSpeed = 25f;

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.relativeVelocity.Length();
        if (speed < FromSpeed || !PlayerOptions.CameraShake) return;
        if (Camera.main?.GetComponent<OrbitCamera>() is not { enabled: true } orbit) return;
        orbit.Shake(OrbitCamera.MaxShake * Mathf.Clamp01((speed - FromSpeed * 0.5f) / (FullSpeed - FromSpeed * 0.5f)));
    }
}
