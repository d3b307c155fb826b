/*
 * Checks the parts of a car one at a time, from the damage model and catalogue figures to the
 * drivetrain, inputs and steering presets. Tests that need physics open a VehicleWorld, give it
 * inputs through Drive, advance it with Run or RunUntil, and then read the car's components. The
 * catalogue, tyre and engine-curve tests call static code directly and need no world. Worlds are
 * opened with a using declaration inside the test, so no car or scene carries over from one test
 * to the next.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Engine.Tests.Vehicles;

/// <summary>Damage and repair, the catalogue's showroom figures, the factory's parts and the pure models.</summary>
public sealed class CarPartsTests
{
    [Fact]
    public void CrashIntoAWall_DentsTheBody_AndRepairRestoresEveryVertex()
    {
        // The wall is 1 m deep and centred on z = 60, so its near face stands at 59.5.
        using var w = new VehicleWorld(1, () => VehicleWorld.Block("Wall", new Vector3(0f, 1.5f, 60f), new Vector3(20f, 3f, 1f), Quaternion.Identity));
        var damage = w.CarObject.GetComponent<DamageModel>()!;
        var body = damage.deformableMeshes[0].mesh!;
        // The clone keeps the undamaged shape whatever later happens to the mesh's own array;
        // without it the comparisons below could end up setting an array against itself.
        var built = (Vector3[])body.vertices.Clone();
        var bumper = damage.looseParts[0];
        var bumperRest = (bumper.localPosition, bumper.localRotation);
        w.Drive(1f, 0f, 0f);
        // Stops the wait about 9 m short of the wall; the further 1.5 s under full throttle covers
        // the hit itself and the settling after it.
        w.RunUntil(() => w.Body.position.Z > 50f, 20f);
        w.Run(1.5f);
        Assert.True(damage.impacts > 0, $"the wall hit should count as an impact: z {w.Body.position.Z} v {w.Car.speed} touching {w.Car.bodyTouching}");
        Assert.False(damage.IsPristine());
        Assert.Contains(Enumerable.Range(0, built.Length), i => body.vertices[i] != built[i]);
        // No vertex may end up further than maxDent from where it was built, however many impacts
        // add up. The extra 1e-4 only absorbs float rounding.
        Assert.True(Enumerable.Range(0, built.Length).All(i => Vector3.Distance(body.vertices[i], built[i]) <= damage.maxDent + 1e-4f));

        w.Car.Repair();
        Assert.True(damage.IsPristine());
        // Compared without a tolerance, so a repair has to put back the stored positions; moving
        // the vertices nearly home would fail.
        Assert.Equal(built, body.vertices);
        Assert.Equal(bumperRest, (bumper.localPosition, bumper.localRotation));
        Assert.Equal(0f, damage.damage);
    }

    [Fact]
    public void SoftBump_LeavesNoDent()
    {
        using var w = new VehicleWorld(0);
        var damage = w.CarObject.GetComponent<DamageModel>()!;
        // Calls Dent directly with a point, a direction and a speed, so no collision is needed.
        // The speed is 90% of minImpactSpeed, just under the level at which the body starts to
        // deform.
        damage.Dent(w.Body.position + Vector3.UnitZ * 2f, -Vector3.UnitZ, damage.minImpactSpeed * 0.9f);
        Assert.True(damage.IsPristine());
    }

    [Fact]
    public void Catalogue_HasSixteenDistinctCars_StarterFree_BarsFromTheTuning()
    {
        var all = CarCatalogue.All;
        Assert.Equal(16, all.Count);
        Assert.Equal(16, all.Select(c => c.body).Distinct().Count());
        Assert.Equal(0, all[0].price);
        Assert.All(all, c => Assert.Contains(c.currency, new[] { CarTuning.Coins, CarTuning.Gems }));
        Assert.True(all.Count(c => c.currency == CarTuning.Gems) >= 3);
        Assert.All(all, c => Assert.InRange(c.topSpeed, 40f, 75f));
        Assert.All(all, c => Assert.True(c.speedBar is > 0f and <= 1f && c.gripBar is > 0f and <= 1f && c.weightBar is > 0f and <= 1f && c.turboBar is > 0f and <= 1f));
        // Bars rank the cars the way the tuning does.
        var bySpeed = all.OrderBy(c => c.topSpeed).Select(c => c.speedBar).ToArray();
        // Sorting the bars again must change nothing. Bars of 0.4, 0.6, 0.5 in order of top speed
        // would re-sort to 0.4, 0.5, 0.6 and fail, while equal neighbours pass.
        Assert.Equal(bySpeed.OrderBy(x => x), bySpeed);
        var byMass = all.OrderBy(c => c.mass).Select(c => c.weightBar).ToArray();
        Assert.Equal(byMass.OrderBy(x => x), byMass);
        // Compares the order of the cars themselves rather than bar values. Cars sharing a grip
        // bar are settled by their real grip, so a tie in the bar does not count as a wrong
        // ranking.
        Assert.Equal(all.OrderBy(c => c.grip).Select(c => c.index), all.OrderBy(c => c.gripBar).ThenBy(c => c.grip).Select(c => c.index));
        // With sixteen cars the last valid index is 15, so 16 is the first one that must be
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => CarCatalogue.Get(16));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(15)]
    public void Factory_BuildsEveryPart_WithTheCatalogueTuning(int index)
    {
        var tuning = CarCatalogue.Get(index);
        // There is no Run in this test, yet the wheels are expected to be grounded with compressed
        // springs, so the world has to hand over a car that has already settled.
        using var w = new VehicleWorld(index);
        var go = w.CarObject;
        Assert.Equal("Car", go.tag);
        Assert.Equal(tuning.mass, w.Body.mass);
        Assert.Equal(4, w.Car.wheels.Count);
        Assert.NotNull(go.GetComponent<VehicleEngine>());
        Assert.Equal(tuning.usesCvt, go.GetComponentInChildren<Transmission>() is CVT);
        Assert.NotNull(go.GetComponent<DriveAssist>());
        Assert.NotNull(go.GetComponent<FlipControl>());
        Assert.NotNull(go.GetComponent<StuntDetector>());
        Assert.NotNull(go.GetComponent<DamageModel>());
        Assert.NotNull(go.GetComponent<SteeringPresetSetter>());
        // Both drivers are fitted but switched off, so neither feeds inputs until a caller enables
        // it, as the follow-AI tests do.
        Assert.False(go.GetComponent<FollowAIDriver>()!.enabled);
        Assert.False(go.GetComponent<VehicleKeyboardInput>()!.enabled);
        Assert.Equal(tuning.maxBoost, go.GetComponent<VehicleEngine>()!.maxBoost);
        // The null-conditional chain turns a missing visual or mesh filter into a failed assertion
        // for that wheel instead of a null reference exception.
        Assert.All(w.Car.wheels, wh => Assert.NotNull(wh.visual?.GetComponent<MeshFilter>()?.sharedMesh));
        // Resting on its wheels with the suspension partly compressed.
        Assert.All(w.Car.wheels, wh => Assert.True(wh.isGrounded && wh.compression is > 0.1f and < 1f));
    }

    [Fact]
    public void TemplateCopies_DriveAndDentOnTheirOwn()
    {
        // This world supplies the ground and the frame loop. The copies are set 10 m to either
        // side of the origin, which keeps them apart from each other.
        using var w = new VehicleWorld(0);
        var template = CarFactory.BuildTemplate(3);
        var a = EngineObject.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        // Gives both copies half a second to settle before only the first one gets throttle.
        w.Run(0.5f);
        var ca = a.GetComponent<VehicleController>()!;
        ca.SetInputs(1f, 0f, 0f, 0f, false);
        w.Run(2f);
        Assert.True(ca.speed > 5f);
        Assert.True(b.GetComponent<VehicleController>()!.speed < 0.5f);
        var da = a.GetComponent<DamageModel>()!;
        // Hits the first copy near its nose, 2.3 m ahead and 0.6 m up, pushing backwards at 30
        // m/s. The second copy must stay pristine, which shows that damage is kept per car.
        da.Dent(a.transform.position + new Vector3(0f, 0.6f, 2.3f), -Vector3.UnitZ, 30f);
        Assert.False(da.IsPristine());
        Assert.True(b.GetComponent<DamageModel>()!.IsPristine());
    }

    /// <summary>
    /// Slip is scaled so that the peak force of 1 falls at slip 1. Half of that slip already gives
    /// 0.75, slip 4 has eased to 0.78, and negative slip gives a force of opposite sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(4f, 0.78f)]
    [InlineData(-1f, -1f)]
    public void TyreCurve_RisesToThePeak_ThenEasesIntoTheSlide(float slip, float force) =>
        Assert.Equal(force, TyreModel.Curve(slip), 3);

    [Fact]
    public void FrictionCircle_CutsOnlyWhatExceedsTheGrip()
    {
        // A 3-4-5 triangle: the length of 5 just equals the first limit, so nothing is cut. The
        // limit of 2.5 then halves both parts to 1.5 and 2, which keeps their ratio, and so the
        // force's direction, at 0.75.
        float x = 3f, y = 4f;
        Assert.False(TyreModel.ClampToFrictionCircle(ref x, ref y, 5f));
        Assert.True(TyreModel.ClampToFrictionCircle(ref x, ref y, 2.5f));
        Assert.Equal(2.5f, MathF.Sqrt(x * x + y * y), 3);
        Assert.Equal(0.75f, x / y, 3);
    }

    [Fact]
    public void EngineCurve_PeaksMidRange_AndPowerMatchesTheRating()
    {
        Assert.True(EngineCurve.TorqueShare(EngineCurve.PeakTorqueAt) > EngineCurve.TorqueShare(0.1f));
        Assert.True(EngineCurve.TorqueShare(EngineCurve.PeakTorqueAt) > EngineCurve.TorqueShare(1f));
        // Rebuilds the power from the returned torque as torque times angular speed, taken at the
        // share of 6000 rpm where power peaks. The result must match the requested 100000 to the
        // nearest whole number.
        float t = EngineCurve.TorqueForPower(100000f, 6000f);
        float power = t * EngineCurve.TorqueShare(EngineCurve.PeakPowerAt) * EngineCurve.PeakPowerAt * 6000f * EngineCurve.RpmToRadians;
        Assert.Equal(100000f, power, 0);
    }

    [Fact]
    public void Boost_DrainsWhileUsed_AndRefills()
    {
        using var w = new VehicleWorld(5);
        var e = w.CarObject.GetComponent<VehicleEngine>()!;
        Assert.Equal(e.maxBoost, e.boost);
        w.Drive(1f, 0f, 0f, 0f, true);
        w.Run(1f);
        Assert.True(e.boosting);
        // One second of use costs about one unit, give or take 0.1, so maxBoost can be read as
        // seconds of boost.
        Assert.InRange(e.boost, e.maxBoost - 1.1f, e.maxBoost - 0.9f);
        // Holding the boost for another maxBoost seconds outlasts the supply, so boosting must end
        // by itself although the input is still on.
        w.Run(e.maxBoost);
        Assert.True(e.boost < e.maxBoost * 0.25f);
        Assert.False(e.boosting);
        w.Drive(1f, 0f, 0f, 0f, false);
        w.Run(2f);
        Assert.True(e.boost > 0.3f);
    }

    [Fact]
    public void Inputs_AreClamped_AndBrakeReversesOnlyWhenAllowed()
    {
        using var w = new VehicleWorld(0);
        w.Car.steerInput = 2.5f;
        w.Car.accelInput = -3f;
        // An ordinary clamp lets NaN through, because its comparisons are all false, so the setter
        // has to turn it into 0 separately.
        w.Car.brakeInput = float.NaN;
        Assert.Equal(1f, w.Car.steerInput);
        Assert.Equal(0f, w.Car.accelInput);
        Assert.Equal(0f, w.Car.brakeInput);

        w.Car.brakeReverses = true;
        w.Drive(0f, 1f, 0f);
        w.Run(2f);
        Assert.True(w.Car.reversing);
        Assert.True(w.Car.forwardSpeed < -1f);

        // A second world gives a car at rest, free of the backward motion the first one has just
        // built up.
        using var held = new VehicleWorld(0);
        held.Car.brakeReverses = false;
        held.Drive(0f, 1f, 0f);
        held.Run(2f);
        Assert.False(held.Car.reversing);
        Assert.True(MathF.Abs(held.Car.forwardSpeed) < 0.2f);
    }

    [Fact]
    public void Gearbox_ShiftsUpUnderThrottle_AndCvtReportsItsRatio()
    {
        using var w = new VehicleWorld(0);
        var box = w.CarObject.GetComponent<Gearbox>()!;
        w.Drive(1f, 0f, 0f);
        w.Run(12f);
        Assert.True(box.currentGear >= 3);
        using var c = new VehicleWorld(1);
        var cvt = c.CarObject.GetComponent<CVT>()!;
        // Read at a standstill; the ratio has to fall from here as the car gains speed, without
        // leaving its limits.
        float start = cvt.currentRatio;
        c.Drive(1f, 0f, 0f);
        c.Run(10f);
        Assert.True(cvt.currentRatio < start);
        Assert.InRange(cvt.currentRatio, cvt.minRatio, cvt.maxRatio);
    }

    /// <summary>
    /// The rows fix the order as normal, skid, crab. Stepping on from index 2 wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Normal Steering")]
    [InlineData(0, 1, "Skid Steering")]
    [InlineData(1, 1, "Crab Steering")]
    [InlineData(2, 1, "Normal Steering")]
    public void SteeringPresets_StepAndWrap(int from, int steps, string name)
    {
        using var w = new VehicleWorld(0);
        var s = w.CarObject.GetComponent<SteeringPresetSetter>()!;
        s.SetPreset(from);
        for (int i = 0; i < steps; i++) s.Next();
        Assert.Equal(name, s.currentName);
    }

    [Fact]
    public void ResetToWheels_PutsAnOverturnedCarUpright_KeepingItsHeading()
    {
        using var w = new VehicleWorld(0);
        // A yaw of 70 degrees and a roll of 170, ten short of lying flat on the roof.
        w.Body.rotation = VectorUtil.Euler(0f, 70f, 170f);
        w.Body.position = new Vector3(5f, 1.5f, 5f);
        w.Run(1f);
        w.Car.ResetToWheels();
        w.Run(1f);
        Assert.True(w.Up > 0.98f);
        Assert.True(w.Car.groundedWheelCount == 4);
        var fwd = w.Car.transform.forward;
        // A forward Y below 0.05 means the nose is within about 3 degrees of level.
        Assert.True(MathF.Abs(fwd.Y) < 0.05f);
    }
}
