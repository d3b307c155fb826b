/*
 * Simulates a particle effect on the CPU: Update passes the frame time to Simulate, which emits
 * what is due through Emit, then ages, moves and removes particles. Live particles fill the first
 * count entries of one array, in no lasting order, and Particles exposes just that part for
 * drawing. OnEnable and OnDisable add the system to and take it from the current RenderRegistry.
 * The playing flag governs timed emission only, so particles already born fly on after Stop unless
 * they are cleared.
 */
using System.Numerics;

namespace Stuntfield.Engine;

public enum ParticlePreset { Sparks, Dust, Smoke, Confetti }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position, velocity;
    public float age, lifetime, startSize, endSize, rotation, spin;
    public Color startColor, endColor;
    /// <summary>
    /// Runs from 0 at birth towards 1. A lifetime of 0, as in a default struct, counts as fully
    /// aged, which avoids dividing by zero. Simulate removes a particle once age reaches lifetime,
    /// so live ones stay below 1 and the unclamped colour blend stays between its two ends.
    /// </summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
    public readonly float size => startSize + (endSize - startSize) * normalizedAge;
    public readonly Color color => Color.LerpUnclamped(startColor, endColor, normalizedAge);
}

/// <summary>A simple emitter simulated on the game clock; the backend draws its particles as camera-facing quads.</summary>
/// <remarks>Particles live in world space: moving the emitter leaves earlier particles where they were.</remarks>
public sealed class ParticleSystem : Behaviour, IRegistrySlot
{
    public int maxParticles = 200;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 20f;
    public bool loop = true;
    /// <summary>Seconds of emission of one cycle; a non-looping system stops emitting after it.</summary>
    public float duration = 1f;
    public bool playOnAwake = true;
    public float startLifetime = 1f, lifetimeJitter = 0.3f;
    public float startSpeed = 5f, speedJitter = 0.3f;
    public float startSize = 0.2f, endSize = 0.1f;
    public Color startColor = Color.white, endColor = new(1, 1, 1, 0);
    /// <summary>Several start colours picked at random (confetti); empty uses <see cref="startColor"/>.</summary>
    public Color[] palette = Array.Empty<Color>();
    /// <summary>Multiplier of the world's gravity (9.81 down).</summary>
    public float gravityModifier;
    /// <summary>Half angle in degrees of the emission cone around the object's up axis; 180 emits in all directions.</summary>
    public float coneAngle = 25f;
    public float shapeRadius = 0.1f;
    /// <summary>Speed lost per second, as a fraction.</summary>
    public float drag;
    /// <summary>Additive blending (sparks glow) instead of alpha blending.</summary>
    public bool additive;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    /// <summary>
    /// emitAccumulator holds the fraction of a particle still owed between frames; cycleTime is the
    /// seconds played since the last Play.
    /// </summary>
    float emitAccumulator, cycleTime;
    bool playing;
    /// <summary>
    /// The fixed seed makes a new system repeat the same sequence until Seed replaces it.
    /// </summary>
    Random random = new(1234);

    /// <summary>
    /// Index in the registry's list, written by SlotList; -1 means not listed.
    /// </summary>
    int registrySlot = -1;
    int IRegistrySlot.RegistrySlot { get => registrySlot; set => registrySlot = value; }

    public bool isPlaying => playing;
    public bool isEmitting => playing && (loop || cycleTime < duration);
    public int particleCount => count;
    /// <summary>The live particles, [0, particleCount).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play() { playing = true; cycleTime = 0f; }
    public void Stop(bool clear = false) { playing = false; if (clear) Clear(); }
    public void Pause() => playing = false;
    public void Clear() { count = 0; emitAccumulator = 0f; }
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>Emits <paramref name="n"/> particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        // A changed maxParticles takes effect here, at the next emission. The loop below then
        // stops at the array's end and drops the rest: with 190 of 200 alive, Emit(50) adds 10.
        EnsureCapacity();
        var t = transform;
        var origin = t.position;
        var rot = t.rotation;
        float cos = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * Mathf.Deg2Rad);
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            // Uniform direction inside the cone about +Y.
            float z = 1f - (float)random.NextDouble() * (1f - cos);
            float phi = (float)random.NextDouble() * MathF.Tau;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var local = new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
            var dir = Vector3.Transform(local, rot);
            // The start point is shifted sideways in proportion to the direction's tilt, so
            // particles leaving the axis most also start furthest from it, up to shapeRadius.
            var offset = Vector3.Transform(new Vector3(local.X, 0, local.Z), rot) * shapeRadius;
            float speed = startSpeed * (1f + Jitter(speedJitter));
            var c = palette.Length > 0 ? palette[random.Next(palette.Length)] : startColor;
            particles[count++] = new Particle
            {
                position = origin + offset,
                velocity = dir * speed,
                lifetime = MathF.Max(0.01f, startLifetime * (1f + Jitter(lifetimeJitter))),
                startSize = startSize, endSize = endSize,
                startColor = c, endColor = palette.Length > 0 ? c.WithAlpha(endColor.a) : endColor,
                rotation = (float)random.NextDouble() * 360f,
                spin = Jitter(1f) * 360f,
            };
        }
    }
    /// <summary>
    /// Even spread from -amount to +amount: 0.3 gives factors of 0.7 to 1.3, so a startSpeed of 5
    /// becomes 3.5 to 6.5.
    /// </summary>
    float Jitter(float amount) => ((float)random.NextDouble() * 2f - 1f) * amount;

    void EnsureCapacity()
    {
        // At least one slot is kept, even for a maxParticles of 0 or less. Shrinking cuts off the
        // array's tail, so count has to follow it.
        if (particles.Length != maxParticles) Array.Resize(ref particles, Math.Max(1, maxParticles));
        if (count > particles.Length) count = particles.Length;
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (playing)
        {
            if (isEmitting)
            {
                emitAccumulator += emissionRate * dt;
                int n = (int)emitAccumulator;
                // Carrying the fraction keeps the rate independent of frame length: 20 per second
                // at 0.02 s adds 0.4 a frame, so the third frame reaches 1.2, emits one and keeps
                // 0.2. Particles refused by a full array are subtracted too, so no backlog bursts
                // out later.
                if (n > 0) { emitAccumulator -= n; Emit(n); }
            }
            cycleTime += dt;
            // A one-shot system counts as playing until its last particle has gone, not merely
            // until emission ends.
            if (!loop && cycleTime >= duration && count == 0) playing = false;
        }
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        // Clamped at 0 so that strong drag over a long frame stops a particle instead of reversing
        // it. A drag of 1.5 over 0.02 s keeps 0.97 of the speed.
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            // The last live particle fills the gap, and i stays put because that particle has not
            // been stepped yet this frame.
            if (p.age >= p.lifetime) { particles[i] = particles[--count]; continue; }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
    }

    /// <summary>Sets the look and motion of a built-in effect.</summary>
    public void ApplyPreset(ParticlePreset preset)
    {
        // Only some presets set these three, so they are reset first; otherwise dust applied after
        // confetti would keep its colours. Loop, duration, jitter and shapeRadius stay as the
        // caller left them.
        palette = Array.Empty<Color>();
        additive = false; drag = 0f;
        switch (preset)
        {
            case ParticlePreset.Sparks:
                emissionRate = 60f; startLifetime = 0.5f; startSpeed = 8f; startSize = 0.12f; endSize = 0.02f;
                startColor = new Color(1f, 0.85f, 0.3f); endColor = new Color(1f, 0.3f, 0.05f, 0f);
                gravityModifier = 1.2f; coneAngle = 40f; additive = true; maxParticles = 150;
                break;
            case ParticlePreset.Dust:
                emissionRate = 25f; startLifetime = 1.2f; startSpeed = 1.2f; startSize = 0.5f; endSize = 1.6f;
                startColor = new Color(0.76f, 0.68f, 0.55f, 0.55f); endColor = new Color(0.8f, 0.74f, 0.62f, 0f);
                // Negative gravity makes dust drift up, here by about 0.49 units per second
                // squared.
                gravityModifier = -0.05f; coneAngle = 70f; drag = 1.5f; maxParticles = 120;
                break;
            case ParticlePreset.Smoke:
                emissionRate = 14f; startLifetime = 2.5f; startSpeed = 1.6f; startSize = 0.6f; endSize = 2.6f;
                startColor = new Color(0.35f, 0.35f, 0.38f, 0.6f); endColor = new Color(0.6f, 0.6f, 0.62f, 0f);
                gravityModifier = -0.08f; coneAngle = 15f; drag = 0.6f; maxParticles = 120;
                break;
            case ParticlePreset.Confetti:
                emissionRate = 80f; startLifetime = 2.5f; startSpeed = 9f; startSize = 0.18f; endSize = 0.18f;
                palette = new[] { Color.Hex("#FF4D6D"), Color.Hex("#FFD23F"), Color.Hex("#3BCEAC"), Color.Hex("#4D96FF"), Color.Hex("#B15CFF") };
                endColor = new Color(1, 1, 1, 0.8f); gravityModifier = 0.5f; coneAngle = 30f; drag = 1.2f; maxParticles = 300;
                break;
        }
    }

    public static ParticleSystem Create(GameObject go, ParticlePreset preset)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.ApplyPreset(preset);
        return ps;
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Current.particles.Add(this);
        // A cycleTime of 0 marks a system that has not run yet, so enabling it again after a Stop
        // partway does not restart it.
        if (playOnAwake && !playing && cycleTime == 0f) Play();
    }
    protected internal override void OnDisable() => RenderRegistry.Current.particles.Remove(this);
    protected internal override void Update() => Simulate(Time.deltaTime);

    protected internal override void OnCloned()
    {
        // SlotList.Add ignores an item whose slot is 0 or more, so a clone keeping its source's
        // slot would never be registered.
        registrySlot = -1;
        // A fresh array keeps the clone from writing into the source's particles, and the new
        // generator gives it a sequence of its own.
        particles = Array.Empty<Particle>();
        count = 0; playing = false; cycleTime = 0f; emitAccumulator = 0f;
        random = new Random(random.Next());
    }
}
