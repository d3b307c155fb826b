using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Tracks;

/// <summary>Lets the computer drive the player's car along a built track (the --autopilot option and the tests
/// that prove every level can be finished).</summary>
public static class Autopilot
{
    /// <summary>Switches the car's follow-AI driver on along the track's centre line, holding the speeds that gaps
    /// and loops need, and switches the player's inputs off. False when the car has no driver or the track no line.</summary>
    public static bool Engage(GameObject car, BuiltTrack track)
    {
        var ai = car.GetComponent<FollowAIDriver>();
        if (ai == null || !track.ok || track.centerLine.Count < 2) return false;
        ai.SetPath(track.centerLine, closedLoop: false, track.centerLineMinSpeeds);
        ai.useBoost = true;
        ai.enabled = true;
        if (car.GetComponent<VehicleKeyboardInput>() is { } keys) keys.enabled = false;
        return true;
    }
}
