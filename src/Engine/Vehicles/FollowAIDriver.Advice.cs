using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>What a driver along the path would press now: pedals, wheel and boost, whether the road ahead runs
/// straight, and whether the car is so far off the road that it wants putting back.</summary>
public readonly record struct DriveAdvice(float accel, float brake, float steer, bool boost, bool straightAhead, bool wantsReset);

public sealed partial class FollowAIDriver
{
    /// <summary>Metres ahead that must run straight for <see cref="DriveAdvice.straightAhead"/>.</summary>
    public const float StraightLookAhead = 40f;

    /// <summary>Works out the inputs this driver would give along its path without touching the car, for another
    /// driver (a player's stand-in) to follow through the car's own controls; the driver stays disabled.</summary>
    public DriveAdvice Advise()
    {
        var c = car ??= GetComponent<VehicleController>();
        var rb = c?.rigid;
        if (c == null || rb == null || !hasPath) return default;
        var centre = rb.worldCenterOfMass;
        UpdateProgress(centre);
        float off = DistanceToPath(centre);
        if (off <= onRoadDistance) lastOnRoad = progress;
        // Off the road on its wheels, falling past it, or on its roof: a car in the air (a jump, a float under
        // upward gravity) comes down by itself.
        bool lost = off > resetDistance && c.groundedWheelCount > 0 || FallingOffRoad(rb)
            || Vector3.Dot(c.BodyUp, Vector3.UnitY) < 0.2f && c.speed < 2f;
        float wanted = targetSpeed = PlannedSpeed(c);
        float needed = minSpeed[IndexAt(progress)];
        float steer = hasFrames ? SteerAlongRoad(c, rb, lookAhead + lookAheadPerSpeed * c.speed)
            : SteerTowards(c, rb, PointAt(progress + lookAhead + lookAheadPerSpeed * c.speed));
        float err = wanted - c.forwardSpeed;
        float accel = err > 0f ? Mathf.Clamp01(err * 0.4f + 0.25f) : 0f;
        float brake = err < -1.5f && !OnSteepRoad() ? Mathf.Clamp01(-err * 0.15f) : 0f;
        return new DriveAdvice(accel, brake, steer, err > 8f || c.forwardSpeed < needed, StraightAhead(c), lost);
    }

    /// <summary>True when no corner and no loop lies within <see cref="StraightLookAhead"/> metres (a jump's gap does
    /// not bend the road).</summary>
    bool StraightAhead(VehicleController c)
    {
        float top = MathF.Min(maxSpeed, c.topSpeed);
        for (float d = 0f; d <= StraightLookAhead; d += Spacing)
        {
            int i = IndexAt(progress + d);
            if (hasFrames && normals[i].Y < 0.9f) return false;
            if ((!hasFrames || resettable[i]) && cornerSpeed[i] < top) return false;
        }
        return true;
    }
}
