using Stuntfield.Content;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.LevelPlay;

namespace Stuntfield.Tracks;

/// <summary>A stand-in for a new player: drives the level's car through the same touch-control operations a
/// player's buttons and keys call, with a player's faults — it reacts late, its hand on the wheel wanders, it brakes
/// late for corners and only boosts where the road runs straight. When the car is lost it presses reset.</summary>
/// <remarks>It asks the car's follow-AI driver (left disabled, so it never drives or puts the car back itself) what
/// to press, and presses that a reaction time later.</remarks>
public sealed class NoviceDriver : Behaviour
{
    /// <summary>How a new player drives, in one table.</summary>
    public static class Habits
    {
        /// <summary>Seconds from seeing what the road needs to pressing it.</summary>
        public const float ReactionSeconds = 0.15f;
        /// <summary>Largest stray of the wheel, as a share of full lock, and how long a stray takes to change; above
        /// <see cref="SteadySpeed"/> m/s the hand holds the wheel steadier in proportion.</summary>
        public const float SteerNoise = 0.1f, NoiseSeconds = 0.6f, SteadySpeed = 15f;
        /// <summary>Share of the tyre grip the planned braking uses: the follow-AI keeps 0.6, a novice brakes late and hard.</summary>
        public const float BrakingGrip = 0.9f;
        /// <summary>Metres further ahead per m/s that a novice looks (the follow-AI looks 0.45): a late hand on the
        /// wheel that aimed at the road right in front would weave.</summary>
        public const float LookAheadPerSpeed = 0.6f;
        /// <summary>Seconds lost before the reset is pressed.</summary>
        public const float ResetAfterSeconds = 1.5f;
    }

    public MobileInput? input;
    /// <summary>Seeds the wandering of the wheel: the same seed drives the same run.</summary>
    public int seed = 1;
    /// <summary>Times it pressed reset.</summary>
    public int resets { get; private set; }
    /// <summary>Metres along the road the car last reached, and where the last reset was pressed.</summary>
    public float lastProgress { get; private set; }
    public float lastResetAt { get; private set; } = -1f;

    FollowAIDriver? advisor;
    readonly Queue<(float at, DriveAdvice advice)> seen = new();
    Random? random;
    float noise, noiseFrom, noiseTo, noiseTime, lostTime;

    /// <summary>Puts a novice at the wheel of the level scene's car.</summary>
    public static NoviceDriver Attach(int seed = 1)
    {
        var canvas = GameObject.FindWithTag("Canves") ?? new GameObject("Novice");
        var novice = canvas.AddComponent<NoviceDriver>();
        novice.seed = seed;
        novice.input = canvas.GetComponent<MobileInput>() ?? FindObjectOfType<MobileInput>();
        return novice;
    }

    protected override void FixedUpdate()
    {
        var m = input;
        if (m == null) return;
        if (advisor == null || advisor.gameObject.IsDestroyed)
        {
            advisor = GameObject.FindWithTag(TrackSignals.CarTag)?.GetComponent<FollowAIDriver>();
            if (advisor == null || !advisor.hasPath || advisor.enabled) { advisor = null; return; }
            advisor.brakingGrip = Habits.BrakingGrip;
            advisor.lookAheadPerSpeed = Habits.LookAheadPerSpeed;
            seen.Clear();
            random = new Random(seed);
        }
        float now = Time.time, dt = Time.fixedDeltaTime;
        seen.Enqueue((now, advisor.Advise()));
        lastProgress = advisor.progress;
        var advice = seen.Peek().advice;
        while (seen.Count > 1 && now - seen.Peek().at >= Habits.ReactionSeconds) advice = seen.Dequeue().advice;

        lostTime = advice.wantsReset ? lostTime + dt : 0f;
        if (lostTime >= Habits.ResetAfterSeconds)
        {
            lostTime = 0f;
            resets++;
            lastResetAt = lastProgress;
            FindObjectOfType<CarRescue>()?.ResetCar();
        }
        bool boost = advice.boost && advice.straightAhead;
        // Boost presses the accelerator with it, and letting it go lets the accelerator go: set boost first.
        m.SetBoost(boost);
        m.SetAccel(boost ? 1f : advice.accel);
        m.SetBrake(advice.brake);
        float speed = advisor.GetComponent<VehicleController>()?.speed ?? 0f;
        m.SetSteer(advice.steer + Wander(dt) * MathF.Min(1f, Habits.SteadySpeed / MathF.Max(1f, speed)));
    }

    /// <summary>The hand's stray from the wheel angle it means, easing from one random stray to the next.</summary>
    float Wander(float dt)
    {
        var r = random ??= new Random(seed);
        noiseTime += dt;
        if (noiseTime >= Habits.NoiseSeconds)
        {
            noiseTime = 0f;
            noiseFrom = noiseTo;
            noiseTo = ((float)r.NextDouble() * 2f - 1f) * Habits.SteerNoise;
        }
        float t = noiseTime / Habits.NoiseSeconds;
        noise = noiseFrom + (noiseTo - noiseFrom) * t * t * (3f - 2f * t);
        return noise;
    }
}
