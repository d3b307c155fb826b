/*
 * Drives cars through stunts and checks both the motion and what the detector, flip control and
 * follow AI report. The driven tests pass Step a callback that reads the car, sets the next inputs
 * and returns false to end the run, while a time limit stops runs that never finish. Courses come
 * from VehicleLabCourse and are built in the callback given to the VehicleWorld constructor.
 * Results are kept in locals captured by those callbacks and are asserted after the run.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.Scenes.Labs;
using Xunit.Abstractions;

namespace Engine.Tests.Vehicles;

/// <summary>Ramps, drifts, loops, uprighting and the follow AI, driven through the real frame loop.</summary>
public sealed class StuntDrivingTests
{
    readonly ITestOutputHelper output;
    public StuntDrivingTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Drops the height, so distances are measured over the ground only.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(12)]
    public void RampAt25_LandsOnItsWheels_AndReportsTheJumpDistance(int index)
    {
        var foot = new Vector3(0f, 0f, 60f);
        Vector3 lip = default;
        // The lip is assigned while the constructor builds the scene, so it is known before the
        // first Step needs it.
        using var w = new VehicleWorld(index, () => lip = VehicleLabCourse.Ramp(foot, 0f), start: new Vector3(0f, 0f, -150f));
        var detector = w.CarObject.GetComponent<StuntDetector>()!;
        int landings = 0;
        float reported = 0f;
        // Keeps only the first landing's distance; a later bounce raises the count but does not
        // overwrite the value.
        detector.Landed += d => { if (landings++ == 0) reported = d.jumpDistance; };

        // Run up at 25 m/s, then full throttle over the lip.
        bool leftRamp = false, landed = false;
        Vector3 takeOff = default, touch = default;
        float takeOffSpeed = 0f, t = 0f;
        w.Step(() =>
        {
            t += 0.02f;
            float z = w.Body.position.Z;
            if (z < foot.Z - 2f)
            {
                // Throttle is full at 1 m/s or more below 26.5 and fades to zero at that speed;
                // above it the brake takes over, for example 0.5 at 27.5 m/s.
                float err = 26.5f - w.Car.forwardSpeed;
                w.Drive(Math.Clamp(err, 0f, 1f), Math.Clamp(-err * 0.5f, 0f, 1f), 0f);
            }
            else w.Drive(1f, 0f, 0f);

            // Looks for a moment with no wheel down only past the ramp's foot, so a hop on the
            // run-up is not taken for the jump. The else below means that take-off and touchdown
            // cannot fall in the same frame.
            if (!leftRamp && z > foot.Z && w.Car.groundedWheelCount == 0)
            {
                leftRamp = true;
                takeOff = w.Body.worldCenterOfMass;
                takeOffSpeed = w.Car.speed;
            }
            else if (leftRamp && !landed && w.Car.groundedWheelCount > 0)
            {
                landed = true;
                touch = w.Body.worldCenterOfMass;
            }
            // Because && binds tighter than ||, the run goes on until touchdown whatever the other
            // terms say. After that it lasts until the detector reports, or until 30 s pass, the
            // car slows to 3 m/s or it is 140 m beyond the lip.
            return !landed || t < 30f && w.Car.speed > 3f && z < lip.Z + 140f && landings == 0 || false;
        }, 40f);
        w.Drive(0f, 1f, 0f);
        w.Run(2f);
        float measured = Vector2.Distance(Flat(takeOff), Flat(touch));
        output.WriteLine($"{CarCatalogue.Get(index).name}: take-off {takeOffSpeed:0.0} m/s, measured {measured:0.0} m, detector {reported:0.0} m, up {w.Up:0.00}, score {detector.stuntScore}");
        Assert.True(landed);
        Assert.InRange(takeOffSpeed, 21f, 28f);
        Assert.True(landings >= 1);
        // The measured distance joins the centre of mass at take-off and at touchdown; the
        // detector's own figure must agree within 10%.
        Assert.InRange(reported, measured * 0.9f, measured * 1.1f);
        Assert.True(measured > 25f);
        Assert.True(w.Up > 0.9f, "the car should be on its wheels after the landing");
        Assert.True(w.Car.groundedWheelCount >= 3);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void HandbrakeTurnAt60_DriftsAndReportsTheDriftEnd(int index)
    {
        using var w = new VehicleWorld(index);
        var detector = w.CarObject.GetComponent<StuntDetector>()!;
        // Starts at -1 to mean that no drift has ended yet, which keeps it apart from a drift that
        // ended with a score of 0.
        float endedScore = -1f;
        detector.DriftEnded += d => endedScore = d.driftScore;
        w.Drive(1f, 0f, 0f);
        Assert.True(w.RunUntil(() => w.Car.speed >= 60f / 3.6f, 20f));
        // Part throttle, full steer and handbrake break the rear loose; the next inputs release
        // the handbrake and hold the slide with more power and less steer.
        w.Drive(0.3f, 0f, 1f, 1f);
        w.Run(0.7f);
        w.Drive(0.6f, 0f, 0.6f);
        w.Run(0.6f);
        // Must be read before the car straightens. The drift may still be running or may already
        // have ended here, and either counts; after the 3 s that follow, isDrifting has to be
        // false.
        bool drifted = detector.isDrifting || endedScore >= 0f;
        w.Drive(0.3f, 0f, 0f);
        w.Run(3f);
        output.WriteLine($"{CarCatalogue.Get(index).name}: drift score {endedScore}, distance {detector.driftDistance:0.0} m, up {w.Up:0.00}");
        Assert.True(drifted);
        Assert.True(endedScore > 0f, "the drift-end callback should report a positive score");
        Assert.True(detector.driftDistance > 3f);
        Assert.False(detector.isDrifting);
        Assert.True(w.Up > 0.9f);
    }

    /// <summary>Three cars at 20 m/s, barely over the 19.8 m/s a lossless radius-8 loop needs; every car at 22.</summary>
    public static TheoryData<int, float> LoopRuns()
    {
        // The 19.8 comes from v² = 5 · g · r: 5 · 9.81 · 8 = 392.4, whose root is 19.8 m/s.
        var data = new TheoryData<int, float> { { 0, 20f }, { 3, 20f }, { 12, 20f } };
        for (int i = 0; i < CarCatalogue.Count; i++) data.Add(i, 22f);
        return data;
    }

    [Theory, MemberData(nameof(LoopRuns))]
    public void LoopOfRadius8_StaysOnTheTrack(int index, float entrySpeed)
    {
        var entry = new Vector3(0f, 0f, 80f);
        const float radius = 8f, shift = 5.5f;
        using var w = new VehicleWorld(index, () => VehicleLabCourse.Loop(entry, radius, shift), start: new Vector3(0f, 0f, -100f));
        float t = 0f, maxHeight = 0f, minUpAtTop = 1f;
        bool inLoop = false, done = false, fell = false;
        w.Step(() =>
        {
            t += 0.02f;
            var p = w.Body.position;
            // The inLoop flag latches. On the way round, the car comes back over the top to a z
            // below the entry, and without the flag the run-up control would take over again
            // there.
            if (p.Z < entry.Z - 3f && !inLoop)
            {
                float err = entrySpeed - w.Car.forwardSpeed;
                w.Drive(Math.Clamp(err, 0f, 1f), Math.Clamp(-err * 0.5f, 0f, 1f), Math.Clamp(-p.X * 0.3f, -1f, 1f));
            }
            else
            {
                inLoop = true;
                // The track moves sideways as it goes round, so the target x depends on where the
                // car is. Steering follows the offset and is damped by sideways speed: 0.5 m off
                // with no sideways motion gives 0.3.
                float side = VehicleLabCourse.LoopSideAt(entry, radius, shift, p);
                // Throttle held back past the entry speed: the strongest cars would gain so much that the
                // sideways shift of the loop's exit was not reached before the next lap began.
                w.Drive(w.Car.forwardSpeed < entrySpeed + 4f ? 1f : 0f, 0f, Math.Clamp((side - p.X) * 0.6f - w.Body.velocity.X * 0.3f, -1f, 1f));
            }
            if (inLoop) maxHeight = MathF.Max(maxHeight, p.Y);
            // Only samples above 12.8 m count, close to the 16 m top, where the car's up direction
            // should point down.
            if (p.Y > radius * 1.6f) minUpAtTop = MathF.Min(minUpAtTop, w.Up);
            // Falling from the top: upright-ish high in the air with no wheel on the track.
            if (p.Y > 4f && w.Car.groundedWheelCount == 0 && w.Car.airTime > 0.3f) fell = true;
            // The loop itself reaches no further than 8 m past the entry, so being low and 15 m
            // past it means the car has come out.
            done = inLoop && p.Z > entry.Z + 15f && p.Y < 1.5f;
            return !done && !fell && t < 20f;
        }, 20f);
        output.WriteLine($"{CarCatalogue.Get(index).name}: height {maxHeight:0.0} m, up at top {minUpAtTop:0.00}, fell {fell}, done {done}, x {w.Body.position.X:0.0}");
        Assert.False(fell, "the car dropped off the loop");
        Assert.True(maxHeight > radius * 1.7f, "the car should go over the top");
        Assert.True(minUpAtTop < -0.8f, "at the top the car is upside down on the track");
        Assert.True(done);
        w.Run(1f);
        Assert.True(w.Up > 0.9f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(15)]
    public void StopFlip_RightsACarOnItsRoof_Within3Seconds(int index)
    {
        using var w = new VehicleWorld(index);
        var flip = w.CarObject.GetComponent<FlipControl>()!;
        flip.stopFlip = true;
        PutOnRoof(w, index);
        // Shows that the car really rests on its roof before the timing starts; these 0.2 s are
        // not part of the measured time.
        w.Run(0.2f);
        Assert.True(w.Up < -0.5f, "the car lies on its roof");
        float t = 0f;
        // Runs until the car is both upright and on at least three wheels, so tipping past level
        // in mid-air does not count. The 5 s limit exceeds the allowed 3 s, so a slow car still
        // reports its time.
        w.Step(() => { t += 0.02f; return !(w.Up > 0.9f && w.Car.groundedWheelCount >= 3); }, 5f);
        output.WriteLine($"{CarCatalogue.Get(index).name}: righted after {t:0.00} s");
        Assert.True(t < 3f, $"took {t:0.00} s");
    }

    /// <summary>Lays the car on its roof on the ground, at rest.</summary>
    static void PutOnRoof(VehicleWorld w, int index)
    {
        var p = w.Body.position;
        // The body's origin goes one car height above the ground, since the rest of the car hangs
        // below it once it is turned over. The extra 0.05 m keeps the roof from starting inside
        // the ground.
        w.Body.position = new Vector3(p.X, CarCatalogue.Get(index).layout.height + 0.05f, p.Z);
        w.Body.rotation = VectorUtil.Euler(0f, 30f, 180f);
        // Clearing both velocities keeps earlier motion from rolling the car back over by itself.
        w.Body.velocity = Vector3.Zero;
        w.Body.angularVelocity = Vector3.Zero;
    }

    [Fact]
    public void StopFlipOff_LeavesTheCarOnItsRoof()
    {
        using var w = new VehicleWorld(0);
        w.CarObject.GetComponent<FlipControl>()!.stopFlip = false;
        PutOnRoof(w, 0);
        // Runs longer than the 3 s in which the enabled control must succeed, so staying down is
        // due to the switch and not to a short wait.
        w.Run(4f);
        Assert.True(w.Up < -0.5f);
    }

    [Fact]
    public void FollowAI_LapsTheLabCircuit_WithoutLeavingIt()
    {
        var centre = Vector3.Zero;
        var line = VehicleLabCourse.Circuit(centre);
        var start = line[0];
        // Points the car along the first segment, so the AI starts on the line without having to
        // turn round first.
        var heading = VectorUtil.LookRotation(line[1] - line[0], Vector3.UnitY);
        using var w = new VehicleWorld(4, start: start, heading: heading);
        var ai = w.CarObject.GetComponent<FollowAIDriver>()!;
        ai.SetPath(line, closedLoop: true);
        ai.enabled = true;
        float worst = 0f, t = 0f;
        w.Step(() =>
        {
            t += 0.02f;
            // Sampled on each call, so a brief excursion counts even if the car is back on the
            // line by the end.
            worst = MathF.Max(worst, DistanceToPolyline(line, w.Body.position));
            return ai.lapsCompleted < 2 && t < 120f;
        }, 120f);
        output.WriteLine($"laps {ai.lapsCompleted} in {t:0.0} s, worst offset {worst:0.0} m, resets {ai.resets}");
        Assert.True(ai.lapsCompleted >= 2);
        Assert.True(worst < 5f, $"strayed {worst:0.0} m from the centre line");
        Assert.Equal(0, ai.resets);
    }

    [Fact]
    public void FollowAI_ChasesATarget_AndStopsNearIt()
    {
        GameObject? target = null;
        using var w = new VehicleWorld(1, () =>
        {
            // The target is created with the scene, inside the constructor's callback, which is
            // why it can be treated as non-null afterwards.
            target = new GameObject("Target");
            target.transform.position = new Vector3(60f, 0f, 80f);
        });
        var ai = w.CarObject.GetComponent<FollowAIDriver>()!;
        ai.target = target!.transform;
        ai.enabled = true;
        w.Run(20f);
        float d = Vector3.Distance(w.Body.position, target.transform.position);
        Assert.InRange(d, 0f, ai.stopDistance + 4f);
        Assert.True(w.Car.speed < 2f);
    }

    /// <summary>
    /// Shortest ground distance from p to the closed line; the modulo joins the last point to the
    /// first. Neighbouring points must differ, because the squared segment length is a divisor.
    /// </summary>
    static float DistanceToPolyline(List<Vector3> line, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            var a = Flat(line[i]); var b = Flat(line[(i + 1) % line.Count]); var q = Flat(p);
            var ab = b - a;
            // The clamp keeps the nearest point on the segment. From (0,0) to (10,0), a point at
            // (12,3) gives 1.2, held to 1, so the distance is taken to the end point: about 3.6.
            float u = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * u));
        }
        return best;
    }

    [Fact]
    public void SameInputsTwice_EndInTheSamePose()
    {
        (Vector3, Quaternion) Drive()
        {
            // Each run opens and disposes its own world, so the second starts from the same state
            // as the first. The inputs cover throttle, steering, handbrake and boost.
            using var w = new VehicleWorld(9);
            w.Drive(1f, 0f, 0.3f);
            w.Run(3f);
            w.Drive(0.5f, 0f, -1f, 1f);
            w.Run(1f);
            w.Drive(1f, 0f, 0f, 0f, true);
            w.Run(2f);
            return (w.Body.position, w.Body.rotation);
        }
        var a = Drive();
        var b = Drive();
        // Exact equality is intended: any difference in step order or leftover state would show up
        // as a slightly different pose.
        Assert.Equal(a.Item1, b.Item1);
        Assert.Equal(a.Item2, b.Item2);
    }
}
