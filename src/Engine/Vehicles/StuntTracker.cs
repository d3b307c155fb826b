using System.Numerics;

namespace Stuntfield.Engine.Vehicles;

/// <summary>What the stunt detector sees of the car on one physics step.</summary>
public struct StuntSample
{
    public int groundedWheels;
    /// <summary>Centre of mass in world space.</summary>
    public Vector3 position;
    public float speed;
    /// <summary>Angle between the nose and the travel direction in degrees.</summary>
    public float driftAngle;
    /// <summary>Angular velocity in the car's own axes (x pitch, y yaw, z roll) in rad/s.</summary>
    public Vector3 localAngularVelocity;
}

/// <summary>The drift and jump state machine behind <see cref="StuntDetector"/>, free of any scene object.</summary>
/// <remarks>Drift: on the ground at speed with the nose well off the travel direction; it ends once the car runs
/// straight again for a moment, slows down or leaves the ground. Jump: every wheel off the ground; it ends at
/// the first touch, and counts when the car was in the air long enough and had been on the ground before.</remarks>
public sealed class StuntTracker
{
    public float driftMinSpeed = 6f;
    public float driftStartAngle = 12f;
    public float driftEndAngle = 7f;
    /// <summary>Seconds the car must run straight before a drift ends.</summary>
    public float driftEndDelay = 0.35f;
    /// <summary>Drifts shorter than this (metres) are not reported.</summary>
    public float minDriftDistance = 3f;
    /// <summary>Airborne spells shorter than this (seconds) are bumps, not jumps.</summary>
    public float minJumpAirTime = 0.3f;

    public bool drifting { get; private set; }
    public bool airborne { get; private set; }
    public float driftScore { get; private set; }
    public float driftDistance { get; private set; }
    public float jumpDistance { get; private set; }
    public float airTime { get; private set; }
    public float stuntScore { get; private set; }
    public int flips { get; private set; }
    public int rolls { get; private set; }
    public int spins { get; private set; }

    public event Action? DriftEnded;
    public event Action? JumpLanded;

    float straightTime;
    Vector3 takeOff, rotationAccum;
    /// <summary>False until a wheel first touches the ground: a car dropped onto the road when it appears has not
    /// taken off from anywhere, so that fall is no jump.</summary>
    bool touchedDown;

    /// <summary>A fresh tracker with the same thresholds and no listeners.</summary>
    public StuntTracker CopySettings() => new()
    {
        driftMinSpeed = driftMinSpeed, driftStartAngle = driftStartAngle, driftEndAngle = driftEndAngle,
        driftEndDelay = driftEndDelay, minDriftDistance = minDriftDistance, minJumpAirTime = minJumpAirTime,
    };

    public void Step(in StuntSample s, float dt)
    {
        StepJump(s, dt);
        StepDrift(s, dt);
    }

    void StepDrift(in StuntSample s, float dt)
    {
        float angle = MathF.Abs(s.driftAngle);
        bool onGround = s.groundedWheels >= 2;
        if (!drifting)
        {
            if (onGround && s.speed > driftMinSpeed && angle > driftStartAngle)
            {
                drifting = true;
                driftScore = driftDistance = 0f;
                straightTime = 0f;
            }
            else return;
        }
        if (onGround && s.speed > driftMinSpeed * 0.6f)
        {
            driftDistance += s.speed * dt;
            // Sharper angles and higher speeds score more per metre.
            driftScore += s.speed * dt * MathF.Min(angle, 60f) / 10f;
        }
        straightTime = angle < driftEndAngle || !onGround || s.speed < driftMinSpeed * 0.6f ? straightTime + dt : 0f;
        if (straightTime >= driftEndDelay)
        {
            drifting = false;
            driftScore = MathF.Round(driftScore);
            if (driftDistance >= minDriftDistance) DriftEnded?.Invoke();
        }
    }

    void StepJump(in StuntSample s, float dt)
    {
        if (s.groundedWheels > 0) touchedDown = true;
        else if (!touchedDown) return;
        if (s.groundedWheels == 0)
        {
            if (!airborne)
            {
                airborne = true;
                takeOff = s.position;
                rotationAccum = Vector3.Zero;
                airTime = 0f;
            }
            airTime += dt;
            rotationAccum += s.localAngularVelocity * dt;
            return;
        }
        if (!airborne) return;
        airborne = false;
        if (airTime < minJumpAirTime) return;
        var d = s.position - takeOff;
        jumpDistance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        flips = FullTurns(rotationAccum.X);
        spins = FullTurns(rotationAccum.Y);
        rolls = FullTurns(rotationAccum.Z);
        stuntScore = MathF.Round(airTime * 20f + jumpDistance * 2f + flips * 250f + rolls * 250f + spins * 150f);
        JumpLanded?.Invoke();
    }

    /// <summary>Whole turns in an accumulated angle, a turn counting from 300 degrees.</summary>
    static int FullTurns(float radians) => (int)((MathF.Abs(radians) + MathF.PI / 3f) / (2f * MathF.PI));
}
