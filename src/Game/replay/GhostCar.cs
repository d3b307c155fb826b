using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;

namespace Stuntfield.Replay;

/// <summary>Plays a recorded run as a car's drawn model: no body and no collider, so it passes through everything.
/// Moved each frame to the recording's pose at <see cref="Time"/> seconds into it.</summary>
public sealed class RunPuppet
{
    public GameObject root { get; }
    readonly Transform[] wheels;

    public RunPuppet(int car, Material material, string name)
    {
        root = CarFactory.BuildShell(car, material, name, out wheels);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) r.shadowCastingMode = material.isTransparent ? ShadowCastingMode.Off : ShadowCastingMode.On;
    }

    public void Show(in RunPose pose)
    {
        root.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        for (int i = 0; i < wheels.Length; i++)
            wheels[i].localRotation = VectorUtil.Euler(pose.Spin, i < 2 ? pose.Steer : 0f, 0f);
    }
}

/// <summary>The ghost of the level's best run: a translucent car that drives that run beside the player, timed by the
/// run clock, from the start signal to the run's end. Off when the player turned ghosts off.</summary>
public sealed class GhostCar : Behaviour
{
    /// <summary>The ghost's tint; its see-through colour also puts it in the transparent pass.</summary>
    public static readonly Color Tint = new(0.62f, 0.86f, 1f, 0.38f);
    /// <summary>The ghost stays this long at the end of its run, then goes.</summary>
    public const float LingerSeconds = 1f;

    public RunClock? clock;
    public string mode = "";
    public int level;

    /// <summary>The best run being shown; null when there is none, ghosts are off, or the file was refused.</summary>
    public RunRecording? run { get; private set; }
    public RunPuppet? puppet { get; private set; }

    protected override void Start()
    {
        clock ??= FindObjectOfType<RunClock>();
        if (!GhostSetting.On || mode.Length == 0) return;
        run = GhostFile.LoadFor(mode, level);
        if (run == null) return;
        puppet = new RunPuppet(run.Car, new Material("Ghost", MaterialKind.Lit, Tint), "Ghost Car");
        puppet.Show(run[0]);
    }

    protected override void Update()
    {
        if (run == null || puppet == null) return;
        float t = clock is { started: true } ? RunTimeOfLastStep(clock) : 0f;
        bool shown = t <= run.Duration + LingerSeconds;
        if (puppet.root.activeSelf != shown) puppet.root.SetActive(shown);
        if (shown) puppet.Show(run.Sample(t));
    }

    /// <summary>Seconds into the run of the car's pose as the last physics step left it, so the ghost of an equal run
    /// rides exactly on the car. A pose recorded in the step at the start signal is the one of the step before, and so
    /// on. Game time goes on past the player's finish, so the ghost drives its run out.</summary>
    public static float RunTimeOfLastStep(RunClock clock) => (float)(Time.fixedTime - clock.StartedAt) + Time.fixedDeltaTime;
}

/// <summary>The player's choice whether the ghost of the best run drives along (a saved key of its own, on by default).</summary>
public static class GhostSetting
{
    public static bool On
    {
        get => PlayerPrefs.GetInt(PrefKeys.GhostCar, 1) != 0;
        set => PlayerPrefs.SetInt(PrefKeys.GhostCar, value ? 1 : 0);
    }
}
