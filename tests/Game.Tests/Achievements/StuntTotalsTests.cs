using System.Numerics;
using Stuntfield.Achievements;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Shell;
using Game.Tests.LevelPlay;
using Stuntfield.Career;

namespace Game.Tests.Achievements;

/// <summary>The player's drifts and jumps in a real career level, against the lifetime statistics.</summary>
public class StuntTotalsTests
{
    /// <summary>What the car's own stunt detector reported, event by event.</summary>
    sealed class Measured
    {
        public readonly List<(float score, float distance)> drifts = new();
        public readonly List<(float distance, float score)> jumps = new();

        public Measured(StuntDetector d)
        {
            d.DriftEnded += x => drifts.Add((x.driftScore, x.driftDistance));
            d.Landed += x => jumps.Add((x.jumpDistance, x.stuntScore));
        }
    }

    static CareerRun Level(Action? prefs = null)
    {
        var run = new CareerRun(ModeTable.Classic, 2, prefs);
        run.host.RunSeconds(1f);
        return run;
    }

    /// <summary>Throws the car up and forward, and waits for it to land.</summary>
    static void Jump(CareerRun run, Measured m)
    {
        int before = m.jumps.Count;
        var car = run.Car!;
        // From the middle of the road, straight along it, wherever the last stunt left the car.
        var spawn = run.Manager.vehicleMenu_!.spawnPos!;
        var p = car.transform.position;
        car.transform.rotation = spawn.rotation;
        car.transform.position = new Vector3(spawn.position.X, p.Y + 4f, p.Z);
        var body = car.GetComponent<Rigidbody>()!;
        body.angularVelocity = Vector3.Zero;
        body.velocity = spawn.forward * 12f + Vector3.UnitY * 2f;
        var start = car.transform.position;
        Assert.True(run.RunUntil(() => m.jumps.Count > before, 5f), $"the car thrown from {start} lands; it is at {car.transform.position}");
        run.host.RunSeconds(0.5f);
    }

    /// <summary>Sends the car sliding sideways at speed with the handbrake on, and waits for the drift to end.</summary>
    static void Drift(CareerRun run, Measured m)
    {
        int before = m.drifts.Count;
        var car = run.Car!;
        var travel = Vector3.Transform(car.transform.forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 35f * MathF.PI / 180f));
        car.GetComponent<Rigidbody>()!.velocity = travel * 20f;
        run.input.Press(Key.Space);
        bool ended = run.RunUntil(() => m.drifts.Count > before, 6f);
        run.input.Release(Key.Space);
        Assert.True(ended, "the slide ends as a drift");
        run.host.RunSeconds(0.3f);
    }

    [Fact]
    public void ADriftAndAJump_AddWhatTheDetectorMeasured_ToTheFourTotals()
    {
        using var run = Level(() =>
        {
            PlayerPrefs.SetFloat(PrefKeys.TotalDrift, 100f);
            PlayerPrefs.SetFloat(PrefKeys.JumpDistance, 50f);
        });
        var m = new Measured(run.Car!.GetComponent<StuntDetector>()!);
        Jump(run, m);
        Drift(run, m);
        Jump(run, m);

        Assert.All(m.jumps, j => Assert.True(j.distance > 1f && j.score > 0f, $"a real jump: {j}"));
        Assert.All(m.drifts, d => Assert.True(d.distance >= 3f && d.score > 0f, $"a real drift: {d}"));
        // Each figure counted once: a drift's at its end, a jump's at its landing, never again at a later event.
        Assert.Equal(100f + m.drifts.Sum(d => d.score), PlayerPrefs.GetFloat(PrefKeys.TotalDrift, 0f), 2);
        Assert.Equal(m.drifts.Sum(d => d.distance), PlayerPrefs.GetFloat(PrefKeys.DriftDistance, 0f), 2);
        Assert.Equal(50f + m.jumps.Sum(j => j.distance), PlayerPrefs.GetFloat(PrefKeys.JumpDistance, 0f), 2);
        Assert.Equal(m.jumps.Sum(j => j.score), PlayerPrefs.GetFloat(PrefKeys.StuntScore, 0f), 2);
        Assert.Equal(m.drifts.Max(d => d.score), PlayerPrefs.GetFloat(PrefKeys.SingleDrift, 0f));
        Assert.Equal(m.drifts.Max(d => d.distance), PlayerPrefs.GetFloat(PrefKeys.SingleDriftDistance, 0f));
        Assert.Equal(m.jumps.Max(j => j.distance), PlayerPrefs.GetFloat(PrefKeys.SingleJumpDistance, 0f));
    }

    /// <summary>The best-single records move only when beaten: a stored best far above the run stays, one of 0 is
    /// raised to the run's figure.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(100000f)]
    public void BestSingleRecords_RiseOnlyWhenBeaten(float stored)
    {
        using var run = Level(() =>
        {
            PlayerPrefs.SetFloat(PrefKeys.SingleDrift, stored);
            PlayerPrefs.SetFloat(PrefKeys.SingleDriftDistance, stored);
            PlayerPrefs.SetFloat(PrefKeys.SingleJumpDistance, stored);
        });
        var m = new Measured(run.Car!.GetComponent<StuntDetector>()!);
        Drift(run, m);
        Jump(run, m);
        Assert.Equal(Math.Max(stored, m.drifts.Max(d => d.score)), PlayerPrefs.GetFloat(PrefKeys.SingleDrift, 0f));
        Assert.Equal(Math.Max(stored, m.drifts.Max(d => d.distance)), PlayerPrefs.GetFloat(PrefKeys.SingleDriftDistance, 0f));
        Assert.Equal(Math.Max(stored, m.jumps.Max(j => j.distance)), PlayerPrefs.GetFloat(PrefKeys.SingleJumpDistance, 0f));
    }

    [Fact]
    public void AnEqualJump_LeavesTheRecordAsItIs()
    {
        // Strictly larger only: the record key is not rewritten by a tie.
        using var run = Level();
        var d = run.Car!.GetComponent<StuntDetector>()!;
        var m = new Measured(d);
        Jump(run, m);
        float best = PlayerPrefs.GetFloat(PrefKeys.SingleJumpDistance, 0f);
        Assert.Equal(m.jumps[0].distance, best);
        PlayerPrefs.DeleteKey(PrefKeys.SingleJumpDistance);
        PlayerPrefs.SetFloat(PrefKeys.SingleJumpDistance, best);
        StuntTotals.Landed(d);
        Assert.Equal(best, PlayerPrefs.GetFloat(PrefKeys.SingleJumpDistance, 0f));
    }
}
