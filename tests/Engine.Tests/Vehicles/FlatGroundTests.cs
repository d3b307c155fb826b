/*
 * Drives the catalogue cars on flat ground and compares what they achieve with figures taken from
 * their own tuning. Each test opens a world for one car, sets inputs with Drive and measures
 * inside the callback passed to Step, which returns true for as long as the run should go on. The
 * callbacks count time themselves at 0.02 s a call, matching the frame step. The cornering test
 * also records positions and fits a circle to them through FitCircleCentre and Solve3.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Xunit.Abstractions;

namespace Engine.Tests.Vehicles;

/// <summary>Every catalogue car on flat asphalt: top speed, acceleration, braking and cornering match its tuning.</summary>
public sealed class FlatGroundTests
{
    /// <summary>
    /// Speeds in the simulation are in m/s: 100 km/h is 27.78 and 50 km/h is 13.89.
    /// </summary>
    const float Kmh100 = 100f / 3.6f, Kmh50 = 50f / 3.6f;
    readonly ITestOutputHelper output;
    public FlatGroundTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Gives each car its own theory row, so a car that misses its figures fails alone and is named
    /// by its index.
    /// </summary>
    public static TheoryData<int> AllCars()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < CarCatalogue.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Leaves 6800 m ahead of the car. Even 75 m/s plus the allowed 5% covers only 3150 m in the 40
    /// s run, so the ground cannot run out.
    /// </summary>
    static VehicleWorld LongRunway(int index) => new(index, start: new Vector3(0f, 0f, -3300f), groundHalf: 3500f);

    [Theory, MemberData(nameof(AllCars))]
    public void FullThrottle_ReachesCatalogueTopSpeed(int index)
    {
        var tuning = CarCatalogue.Get(index);
        using var w = LongRunway(index);
        w.Drive(1f, 0f, 0f);
        float best = 0f, t = 0f;
        // Keeps the highest speed seen rather than the last one, so a small dip at the end of the
        // run does not matter.
        w.Step(() => { best = MathF.Max(best, w.Car.speed); t += 0.02f; return t < 40f; }, 40f);
        output.WriteLine($"{tuning.name}: top {best:0.0} m/s of {tuning.topSpeed}");
        Assert.InRange(best, tuning.topSpeed * 0.95f, tuning.topSpeed * 1.05f);
        Assert.True(w.Up > 0.95f);
    }

    /// <summary>
    /// Returns the simulated seconds from rest to 100 km/h. A car that never got there would be
    /// stopped by the 30 s limit and return about 30.
    /// </summary>
    static float ZeroTo100(int index)
    {
        using var w = new VehicleWorld(index);
        w.Drive(1f, 0f, 0f);
        float t = 0f;
        w.Step(() => { t += 0.02f; return w.Car.speed < Kmh100; }, 30f);
        return t;
    }

    [Fact]
    public void ZeroTo100_TimesFollowTheSpeedBars()
    {
        // Each car is timed once up front, since the nested loops below use each time repeatedly.
        // They visit each pair in both orders because the check inside looks one way only.
        var times = Enumerable.Range(0, CarCatalogue.Count).Select(ZeroTo100).ToArray();
        for (int i = 0; i < times.Length; i++) output.WriteLine($"{CarCatalogue.Get(i).name}: 0-100 {times[i]:0.00} s, speed bar {CarCatalogue.Get(i).speedBar:0.00}");
        for (int a = 0; a < times.Length; a++)
            for (int b = 0; b < times.Length; b++)
            {
                var sa = CarCatalogue.Get(a); var sb = CarCatalogue.Get(b);
                // A clearly faster car (bar 0.05 or more ahead) must also get to 100 km/h sooner.
                if (sa.speedBar > sb.speedBar + 0.05f)
                    Assert.True(times[a] < times[b], $"{sa.name} ({times[a]:0.00} s) should beat {sb.name} ({times[b]:0.00} s)");
            }
    }

    [Theory, MemberData(nameof(AllCars))]
    public void BrakingFrom100_StopsWithinItsGripDistance(int index)
    {
        var tuning = CarCatalogue.Get(index);
        using var w = new VehicleWorld(index);
        w.Drive(1f, 0f, 0f);
        Assert.True(w.RunUntil(() => w.Car.speed >= Kmh100, 30f));
        var from = w.Body.position;
        // Set before the brake is applied, so that the held pedal stays a brake down to standstill
        // instead of selecting reverse.
        w.Car.brakeReverses = false;
        w.Drive(0f, 1f, 0f);
        Assert.True(w.RunUntil(() => w.Car.speed < 0.3f, 15f));
        float d = Vector3.Distance(from, w.Body.position);
        // The shortest stop friction allows, v² / (2 · grip · g). A grip of 1 gives 771.6 / 19.62
        // = 39.3 m, so such a car may use up to 53.1 m; stopping shorter than the ideal would mean
        // more force than the tyres have.
        float ideal = Kmh100 * Kmh100 / (2f * tuning.grip * 9.81f);
        output.WriteLine($"{tuning.name}: stopped in {d:0.0} m, grip ideal {ideal:0.0} m");
        Assert.InRange(d, ideal, ideal * 1.35f);
        Assert.True(w.Up > 0.95f);
    }

    [Theory, MemberData(nameof(AllCars))]
    public void FullSteerAt50_HoldsACircleWithAssist(int index)
    {
        using var w = new VehicleWorld(index);
        w.Drive(1f, 0f, 0f);
        Assert.True(w.RunUntil(() => w.Car.speed >= Kmh50, 20f));
        // Hold the speed with a simple cruise control while steering fully right.
        float t = 0f, maxDrift = 0f, maxYaw = 0f;
        var points = new List<Vector3>();
        w.Step(() =>
        {
            t += 0.02f;
            // A positive error means too slow. At 1 m/s under the target the throttle is 0.5 and
            // the brake 0; at 1 m/s over, the throttle is 0 and the brake 0.3, so the two are
            // never applied together.
            float err = Kmh50 - w.Car.forwardSpeed;
            w.Drive(Math.Clamp(err * 0.5f, 0f, 1f), Math.Clamp(-err * 0.3f, 0f, 1f), 1f);
            // The first 4 s are left out because the car is still turning in from a straight line,
            // and those points would spoil the circle fit.
            if (t > 4f)
            {
                maxDrift = MathF.Max(maxDrift, MathF.Abs(w.Car.driftAngle));
                maxYaw = MathF.Max(maxYaw, MathF.Abs(Vector3.Dot(w.Body.angularVelocity, Vector3.UnitY)));
                points.Add(w.Body.position);
            }
            return t < 14f;
        }, 14f);
        var centre = FitCircleCentre(points);
        var radii = points.Select(p => Vector2.Distance(new(p.X, p.Z), new(centre.X, centre.Z))).ToArray();
        output.WriteLine($"{CarCatalogue.Get(index).name}: radius {radii.Min():0.0}..{radii.Max():0.0} m, drift {maxDrift:0.0} deg, speed {w.Car.speed:0.0}");
        Assert.True(maxDrift < 20f, $"slid {maxDrift:0.0} degrees");
        // The spread is judged against the circle's own size: an average radius of 12 m allows 3 m
        // between the nearest and furthest point.
        Assert.True(radii.Max() - radii.Min() < 0.25f * radii.Average(), "the circle wandered");
        Assert.True(w.Up > 0.9f);
    }

    /// <summary>Least-squares circle centre of points on the ground plane.</summary>
    static Vector3 FitCircleCentre(List<Vector3> pts)
    {
        // Running sums for the normal equations of the fit, held in double because the cubic terms
        // grow large. The points must not all lie on one line, or the determinant in Solve3
        // becomes zero.
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0, sxr = 0, szr = 0, sr = 0;
        int n = pts.Count;
        foreach (var p in pts)
        {
            double x = p.X, z = p.Z, r = x * x + z * z;
            sx += x; sz += z; sxx += x * x; szz += z * z; sxz += x * z; sxr += x * r; szr += z * r; sr += r;
        }
        // Solve for x² + z² + Dx + Ez + F = 0.
        double[,] a = { { sxx, sxz, sx }, { sxz, szz, sz }, { sx, sz, n } };
        double[] b = { -sxr, -szr, -sr };
        var sol = Solve3(a, b);
        // Completing the square puts the centre at (-D/2, -E/2). A circle round x = 3 has D = -6,
        // which gives 3 back.
        return new Vector3((float)(-sol[0] / 2), 0f, (float)(-sol[1] / 2));
    }

    /// <summary>
    /// Solves three equations by Cramer's rule: each unknown is the determinant with its column
    /// replaced by b, divided by the determinant of a.
    /// </summary>
    static double[] Solve3(double[,] a, double[] b)
    {
        double Det(double[,] m) => m[0, 0] * (m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1]) - m[0, 1] * (m[1, 0] * m[2, 2] - m[1, 2] * m[2, 0]) + m[0, 2] * (m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0]);
        double d = Det(a);
        var r = new double[3];
        for (int c = 0; c < 3; c++)
        {
            // A fresh copy for each column, so the replacement made for one unknown does not leak
            // into the next.
            var m = (double[,])a.Clone();
            for (int i = 0; i < 3; i++) m[i, c] = b[i];
            r[c] = Det(m) / d;
        }
        return r;
    }
}
