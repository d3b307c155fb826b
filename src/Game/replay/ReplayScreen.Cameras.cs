using System.Numerics;
using Stuntfield.Cameras;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;

namespace Stuntfield.Replay;

/// <summary>The replay's cameras.</summary>
public enum ReplayView { Chase, Orbit, Trackside }

public sealed partial class ReplayScreen
{
    static readonly string[] CameraNames = { "CHASE", "ORBIT", "TRACKSIDE" };

    /// <summary>Where each camera sits: the chase camera behind and above the car, the orbit camera circling it, the
    /// trackside camera beside the road ahead of the car until the car has passed it by.</summary>
    public const float ChaseDistance = 7.5f, ChaseHeight = 2.6f, ChaseSmoothing = 6f;
    public const float OrbitRadius = 9f, OrbitHeight = 3.2f, OrbitDegreesPerSecond = 30f;
    public const float TracksideAhead = 45f, TracksideSide = 11f, TracksideHeight = 4.5f, TracksideReach = 60f;

    public ReplayView view { get; private set; }

    OrbitCamera? orbitCamera;
    SmoothFollow? followCamera;
    bool orbitWasOn, followWasOn;
    Vector3 chaseAt;
    bool chaseSet;
    float orbitAngle;
    Vector3? tracksideAt;

    public void NextCamera() => SetView((ReplayView)(((int)view + 1) % CameraNames.Length));

    public void SetView(ReplayView v)
    {
        view = v;
        chaseSet = false;
        tracksideAt = null;
        Refresh();
    }

    Transform? MainCamera => GameObject.FindWithTag("MainCamera")?.transform;

    /// <summary>The level's own cameras stop following the live car while the replay has the view.</summary>
    void TakeCamera()
    {
        var cam = GameObject.FindWithTag("MainCamera");
        orbitCamera = cam?.GetComponent<OrbitCamera>();
        followCamera = cam?.GetComponent<SmoothFollow>();
        orbitWasOn = orbitCamera is { enabled: true };
        followWasOn = followCamera is { enabled: true };
        if (orbitCamera != null) orbitCamera.enabled = false;
        if (followCamera != null) followCamera.enabled = false;
        chaseSet = false;
        tracksideAt = null;
    }

    void GiveCameraBack()
    {
        if (orbitCamera != null && !orbitCamera.IsDestroyed)
        {
            orbitCamera.enabled = orbitWasOn;
            if (orbitWasOn) orbitCamera.Reinitialize();
        }
        if (followCamera != null && !followCamera.IsDestroyed) followCamera.enabled = followWasOn;
    }

    void PlaceCamera(in RunPose pose, float dt)
    {
        var cam = MainCamera;
        if (cam == null) return;
        var focus = pose.Position + Vector3.UnitY * 1f;
        switch (view)
        {
            case ReplayView.Chase:
            {
                // Behind the car's heading on the level, so a loop or a roll does not spin the view.
                var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
                var flat = VectorUtil.SafeNormalize(new Vector3(forward.X, 0f, forward.Z));
                if (flat == Vector3.Zero) flat = Vector3.UnitZ;
                var wanted = pose.Position - flat * ChaseDistance + Vector3.UnitY * ChaseHeight;
                chaseAt = chaseSet ? Vector3.Lerp(chaseAt, wanted, 1f - MathF.Exp(-ChaseSmoothing * dt)) : wanted;
                chaseSet = true;
                cam.position = chaseAt;
                break;
            }
            case ReplayView.Orbit:
                orbitAngle = Mathf.Repeat(orbitAngle + OrbitDegreesPerSecond * dt, 360f);
                float a = orbitAngle * Mathf.Deg2Rad;
                cam.position = pose.Position + new Vector3(MathF.Sin(a) * OrbitRadius, OrbitHeight, MathF.Cos(a) * OrbitRadius);
                break;
            default:
                if (tracksideAt is not { } spot || Vector3.Distance(spot, pose.Position) > TracksideReach) tracksideAt = spot = TracksideSpot(pose);
                cam.position = spot;
                break;
        }
        cam.LookAt(focus);
    }

    /// <summary>A camera post beside the road some way ahead of the car (above it when the track has no line).</summary>
    Vector3 TracksideSpot(in RunPose pose)
    {
        if (line.Count < 2) return pose.Position + new Vector3(TracksideSide, TracksideHeight, TracksideAhead * 0.5f);
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            float d = Vector3.DistanceSquared(line[i], pose.Position);
            if (d < best) { best = d; nearest = i; }
        }
        // The centre line's points lie about a metre apart.
        int ahead = Math.Min(line.Count - 1, nearest + (int)TracksideAhead);
        int next = Math.Min(line.Count - 1, ahead + 1), prev = Math.Max(0, next - 2);
        var along = VectorUtil.SafeNormalize(line[next] - line[prev]);
        var side = VectorUtil.SafeNormalize(Vector3.Cross(Vector3.UnitY, along));
        if (side == Vector3.Zero) side = Vector3.UnitX;
        return line[ahead] + side * TracksideSide + Vector3.UnitY * TracksideHeight;
    }
}
