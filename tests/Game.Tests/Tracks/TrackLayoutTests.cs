/*
 * Checks the geometry that a layout computes from a list of segments, and the jump formulas behind
 * its gap speeds. A test builds a level from the fixture helpers, lays it out and compares poses,
 * flags or distances with values worked out by hand from the platform's front edge. Spans give the
 * first and last sample of a segment by its index in the level, so the span numbers follow the
 * order of the helper calls. Distances are in metres and angles in degrees, with +Y up.
 */
using System.Numerics;
using Stuntfield.Tracks;
using static Game.Tests.Tracks.TrackFixtures;

namespace Game.Tests.Tracks;

public class TrackLayoutTests
{
    const float Tol = 0.05f;

    /// <summary>
    /// Compares the distance between the two points, not each axis, so an error spread over several
    /// axes counts as a whole. Direction vectors use a tighter tolerance than positions.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    public void Straight_EndsItsLengthAheadOfThePlatform(float heading, float dirX, float dirZ)
    {
        var layout = TrackLayout.Build(Level(heading, Straight(100f)));
        var dir = new Vector3(dirX, 0f, dirZ);
        // The platform is 32 m long and placed by its centre, so the road begins 16 m ahead along
        // the heading.
        var start = new Vector3(0f, 20f, 0f) + dir * 16f;
        Near(start, layout.Samples[0].Position);
        Near(start + dir * 100f, layout.FinishPose.Position);
        Near(dir, layout.FinishPose.Forward, 1e-3f);
        Assert.Equal(100f, layout.TotalLength, 2);
    }

    /// <summary>
    /// A quarter circle of radius 30 ends 30 m ahead and 30 m to the side, and its length is 30 *
    /// pi / 2, about 47.1 m.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 30f, 1f)]
    [InlineData(-90f, -30f, 30f, -1f)]
    public void Turn_OfNinetyDegreesEndsAtTheArcsEndFacingSideways(float angle, float endX, float endZ, float facingX)
    {
        var layout = TrackLayout.Build(Level(Turn(angle, 30f)));
        Near(TrackStart + new Vector3(endX, 0f, endZ), layout.FinishPose.Position);
        Near(new Vector3(facingX, 0f, 0f), layout.FinishPose.Forward, 1e-3f);
        Assert.Equal(30f * MathF.PI / 2f, layout.TotalLength, 0.1f);
        // Every point of the arc keeps its radius from the centre.
        var centre = TrackStart + new Vector3(MathF.Sign(angle) * 30f, 0f, 0f);
        Assert.All(layout.Samples, s => Assert.Equal(30f, Vector3.Distance(s.Position, centre), 0.05f));
    }

    /// <summary>A car that falls into a gap's pool is put back at the nearest respawn point; at rest on the take-off
    /// ramp or its run-up it could never clear the gap, and on the landing edge it would tip back in: either way it
    /// would fall in again for good. The landing's point lies a safe distance into the road instead.</summary>
    [Fact]
    public void RespawnPoints_LeaveOutGapsLoopsAndTheRunUpToAGap_AndStandClearOfALandingEdge()
    {
        // Spans 0 to 6 in order: straight, run-up, ramp, gap, landing, loop, straight. Points are
        // expected on 0, 4 and 6; the run-up and the ramp are left out along with the gap and the
        // loop.
        var layout = TrackLayout.Build(Level(Straight(50f), Straight(40f), Ramp(15f, 15f), Gap(20f, 4f), Straight(60f), Loop(10f), Straight(30f)));
        var lift = Vector3.UnitY * TrackLayout.SpawnLift;
        var expected = new[]
        {
            layout.Samples[layout.Spans[0].FirstSample].Position + lift,
            layout.SampleAt(layout.Spans[4].StartDistance + TrackLayout.LandingRespawnDistance).Position + lift,
            layout.Samples[layout.Spans[6].FirstSample].Position + lift,
        };
        Assert.Equal(expected, layout.RespawnPoints.Select(p => p.Position), new NearComparer());
        // Nothing here turns the course, and the loop shifts it sideways without changing its
        // heading, so the points all face +Z.
        Assert.All(layout.RespawnPoints, p => Near(Vector3.UnitZ, p.Forward, 1e-3f));
    }

    /// <summary>
    /// Lets the sequence comparison accept rounding differences between positions.
    /// </summary>
    sealed class NearComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < Tol;
        /// <summary>
        /// Points within the tolerance count as equal, so they must share a hash; a constant is a
        /// simple way to guarantee it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Loop_ReturnsToItsEntryHeightOffsetByOneWidth(int side)
    {
        // The loop is as wide as its sideways step: with side 1 the exit lies 12 m towards +X,
        // with -1 12 m towards -X, so the road coming down does not run into the road going in.
        var layout = TrackLayout.Build(Level(Straight(60f), Loop(10f, side, width: 12f), Straight(20f)));
        var loop = layout.Spans[1];
        var entry = layout.Samples[loop.FirstSample];
        var exit = layout.Samples[loop.LastSample];
        // A teardrop loop comes down a little ahead of where it left the road.
        Near(entry.Position + new Vector3(side * 12f, 0f, TrackLayout.LoopAdvance(10f)), exit.Position);
        // Bounds the forward advance by itself, since the position check above takes its expected
        // value from the same function.
        Assert.InRange(TrackLayout.LoopAdvance(10f), 15f, 30f);
        Near(Vector3.UnitZ, exit.Forward, 1e-3f);
        // No kink where the loop leaves the road and where it joins it again.
        Assert.True(Vector3.Dot(entry.Up, layout.Samples[loop.FirstSample + 1].Up) > 0.999f);
        Assert.True(Vector3.Dot(exit.Up, layout.Samples[loop.LastSample - 1].Up) > 0.999f);
        // The top is twice the radius up, driven upside down.
        var top = layout.Samples.Skip(loop.FirstSample).Take(loop.LastSample - loop.FirstSample + 1).MaxBy(s => s.Position.Y);
        // Radius 10 puts the highest sample 20 m above the entry.
        Assert.Equal(entry.Position.Y + 20f, top.Position.Y, 0.05f);
        Assert.True(top.Up.Y < -0.99f);
        Assert.All(layout.Samples.Where(s => s.Segment == 1), s => Assert.True((s.Flags & TrackFlags.Loop) != 0));
    }

    /// <summary>
    /// Length is measured along the ground, not along the slope: 15 degrees over 20 m rises 20 *
    /// tan 15, about 5.36 m, and -8 degrees over 30 m falls about 4.22 m.
    /// </summary>
    [Theory]
    [InlineData(15f, 20f)]
    [InlineData(25f, 12f)]
    [InlineData(-8f, 30f)]
    public void Ramp_RisesByTanAngleTimesLength(float angle, float length)
    {
        var layout = TrackLayout.Build(Level(Ramp(angle, length)));
        float rise = MathF.Tan(angle * MathF.PI / 180f) * length;
        Near(TrackStart + new Vector3(0f, rise, length), layout.FinishPose.Position);
        // Forward has unit length, so the arcsine of its Y is the pitch. Sample 5 lies inside the
        // ramp, away from its ends.
        Assert.Equal(angle, MathF.Asin(layout.Samples[5].Forward.Y) * 180f / MathF.PI, 0.01f);
    }

    [Fact]
    public void Gap_ArcLandsOnTheNextSegment()
    {
        var layout = TrackLayout.Build(Level(Straight(50f), Ramp(15f, 15f), Gap(20f, 4f), Straight(60f)));
        var gap = layout.Spans[2];
        var landing = layout.Samples[gap.LastSample];
        var rampTop = layout.Samples[gap.FirstSample];
        // The fall of 4 m counts from the top of the ramp, not from the platform's height.
        Near(rampTop.Position + new Vector3(0f, -4f, 20f), landing.Position);
        // The gap's last sample and the next segment's first lie at the same place, so the centre
        // line has no jump at the landing.
        Near(landing.Position, layout.Samples[layout.Spans[3].FirstSample].Position);
        // The arc leaves along the ramp and peaks above the take-off.
        Near(rampTop.Forward, layout.Samples[gap.FirstSample + 1].Forward, 0.05f);
        Assert.True(layout.Samples.Where(s => s.Segment == 2).Max(s => s.Position.Y) > rampTop.Position.Y);
        Assert.All(layout.Samples.Where(s => s.Segment == 2), s => Assert.True((s.Flags & TrackFlags.Airborne) != 0));
        // Looks at the other segments too: the ramp and the landing are road and must not carry
        // the airborne flag.
        Assert.DoesNotContain(layout.Samples.Where(s => s.Segment != 2), s => (s.Flags & TrackFlags.Airborne) != 0);
        // The speed hint does clear the gap, and a car at 35 m/s still lands on the straight after it.
        Assert.True(Jump.Range(gap.MinSpeed, 15f, 4f) >= 20f);
        // Overshooting matters as much as falling short. With gravity at 9.81, 35 m/s from 15
        // degrees and a drop of 4 carries about 75 m, inside the 80 m of gap and landing together.
        Assert.True(Jump.Range(MathF.Min(gap.MaxSpeed, 35f), 15f, 4f) <= 20f + 60f);
    }

    /// <summary>
    /// The roll grows from 0 at the entry to its full value and returns to 0 at the exit, so it
    /// joins level road at both ends.
    /// </summary>
    [Fact]
    public void Bank_RollsTheRoadTowardsTheInsideOfTheTurn()
    {
        var layout = TrackLayout.Build(Level(Bank(90f, 40f, 20f)));
        var middle = layout.SampleAt(layout.TotalLength / 2f);
        Assert.Equal(20f, middle.Bank, 0.1f);
        var centre = TrackStart + new Vector3(40f, 0f, 0f);
        var inward = Vector3.Normalize(centre - middle.Position);
        // Leaning inwards by the bank angle gives a dot product equal to its sine. The bound uses
        // 19 degrees to leave one degree of slack below the 20 asked for.
        Assert.True(Vector3.Dot(middle.Up, inward) > MathF.Sin(19f * MathF.PI / 180f));
        Assert.Equal(0f, layout.Samples[0].Bank, 3);
        Assert.Equal(0f, layout.Samples[^1].Bank, 3);
    }

    [Fact]
    public void SpawnGrid_HasSixteenDistinctPointsOnThePlatform()
    {
        // Turned by 90 degrees so that a grid laid out in world axes, ignoring the platform's
        // heading, would fail.
        var layout = TrackLayout.Build(Level(90f, Straight(50f)));
        var spawns = layout.SpawnPositions;
        Assert.Equal(16, spawns.Count);
        // Rounding to centimetres makes points that differ by rounding noise count as the same
        // place.
        Assert.Equal(16, spawns.Select(p => (MathF.Round(p.Position.X, 2), MathF.Round(p.Position.Z, 2))).Distinct().Count());
        var platform = layout.StartPlatform;
        foreach (var p in spawns)
        {
            var d = p.Position - platform.Position;
            // The limits are half the platform's size, 32 m long and 24 m wide, measured along its
            // own axes.
            Assert.True(MathF.Abs(Vector3.Dot(d, platform.Forward)) < 16f && MathF.Abs(Vector3.Dot(d, platform.Right)) < 12f);
            Assert.Equal(20f + TrackLayout.SpawnLift, p.Position.Y, 3);
            Near(Vector3.UnitX, p.Forward, 1e-3f);
        }
        Assert.Equal(4, layout.RaceGrid.Count);
        Assert.Equal(4, layout.RaceGrid.Distinct().Count());
    }

    [Fact]
    public void Features_LandOnTheRoadAtTheirDistanceOffsetAndHeight()
    {
        var ring = new FeatureData { Kind = "ring", At = 20f, Offset = 2f, Height = 1.5f };
        var cones = new FeatureData { Kind = "Cone", At = 10f, Count = 3, Spacing = 2f };
        // The features belong to the third segment, so their distances of 20 and 10 count from its
        // start and not from the start of the course.
        var layout = TrackLayout.Build(Level(Straight(30f), Turn(90f, 30f), Straight(40f, 12f, ring, cones)));
        var placedRing = layout.Features.Single(f => f.Feature.Kind == "ring");
        // After a right turn the road runs along +X, so the right side is -Z.
        var straightStart = TrackStart + new Vector3(30f, 0f, 60f);
        Near(straightStart + new Vector3(20f, 1.5f, -2f), placedRing.Pose.Position);
        Near(Vector3.UnitX, placedRing.Pose.Forward, 1e-3f);
        var placedCones = layout.Features.Single(f => f.Feature.Kind == "Cone");
        // A row of items is spread across the road and centred on the offset. Three cones 2 m
        // apart at offset 0 stand at -2, 0 and 2 from left to right, which is +2, 0 and -2 in Z on
        // this heading.
        Assert.Equal(new[] { 2f, 0f, -2f }, placedCones.Items.Select(p => MathF.Round(p.Position.Z - straightStart.Z, 3)));
        Assert.Equal(2, placedRing.Segment);
    }

    /// <summary>
    /// The zone starts at 20 and is 30 long, so it covers 20 to 50, both ends included. With a
    /// single segment, the distance within the segment equals the distance along the course.
    /// </summary>
    [Fact]
    public void GravitySection_FlagsOnlyItsStretch()
    {
        var zone = new FeatureData { Kind = "Gravitytest", At = 20f, Length = 30f, Check = true };
        var layout = TrackLayout.Build(Level(Straight(100f, 12f, zone)));
        var section = Assert.Single(layout.GravitySections);
        Assert.True(section.Check);
        Assert.Equal(20f, section.StartDistance, 2);
        Assert.Equal(50f, section.EndDistance, 2);
        Assert.All(layout.Samples, s => Assert.Equal(s.Distance is >= 20f and <= 50f, (s.Flags & TrackFlags.GravitySection) != 0));
    }

    [Fact]
    public void LowGravityGap_NeedsOnlyAFractionOfTheSpeed()
    {
        // As long as the gap, so the whole flight is under the zone's gravity.
        var lowG = new FeatureData { Kind = "Gravitytest", At = 0f, Length = 40f };
        var normal = TrackLayout.Build(Level(Straight(60f), Gap(40f, 4f), Straight(80f)));
        var floaty = TrackLayout.Build(Level(Straight(60f), Gap(40f, 4f) with { Features = new[] { lowG } }, Straight(80f)));
        // From a flat take-off the speed needed grows with the square root of gravity. A ratio of
        // the root of 9.81, about 3.13, means the zone pulls with 1 m/s² where normal gravity is
        // 9.81.
        Assert.Equal(MathF.Sqrt(9.81f) * floaty.Spans[1].MinSpeed, normal.Spans[1].MinSpeed, 0.01f);
    }

    [Fact]
    public void SampleAt_InterpolatesAlongTheCentreLine()
    {
        var layout = TrackLayout.Build(Level(Straight(100f)));
        Near(TrackStart + new Vector3(0f, 0f, 37.5f), layout.SampleAt(37.5f).Position);
        // The point lies 40 m past the end of the 100 m road and off to the side, so the search
        // must settle on the last sample.
        Assert.Equal(layout.Samples.Count - 1, layout.NearestSample(TrackStart + new Vector3(3f, 5f, 140f)));
    }
}

public class JumpTests
{
    /// <summary>
    /// Without a drop the range has a closed formula to compare with: 25 m/s at 15 degrees gives
    /// 625 * 0.5 / 9.81, about 31.9 m.
    /// </summary>
    [Theory]
    [InlineData(25f, 15f)]
    [InlineData(30f, 20f)]
    [InlineData(35f, 25f)]
    public void Range_OnLevelGroundIsVSquaredSinTwoThetaOverG(float speed, float angle)
    {
        float expected = speed * speed * MathF.Sin(2f * angle * MathF.PI / 180f) / Jump.Gravity;
        Assert.Equal(expected, Jump.Range(speed, angle, 0f), 0.01f);
    }

    /// <summary>
    /// Covers a ramp with a drop, a flat take-off that relies on the drop alone, and a landing 1 m
    /// higher, written as a negative drop.
    /// </summary>
    [Theory]
    [InlineData(20f, 15f, 4f)]
    [InlineData(40f, 0f, 3f)]
    [InlineData(30f, 20f, -1f)]
    public void SpeedToClear_IsTheSpeedWhoseRangeIsTheGap(float length, float angle, float drop)
    {
        float v = Jump.SpeedToClear(length, angle, drop);
        Assert.Equal(length, Jump.Range(v, angle, drop), 0.01f);
        // Height is measured from the take-off, so at the far edge the car must be exactly the
        // drop below it.
        Assert.Equal(-drop, Jump.Height(length, v, angle), 0.01f);
    }

    /// <summary>
    /// A level take-off with no drop begins to fall at once, so no speed can clear the gap. NaN
    /// compares false with everything, so callers have to test for it explicitly.
    /// </summary>
    [Fact]
    public void SpeedToClear_IsNaNForAFlatGapWithoutDrop() => Assert.True(float.IsNaN(Jump.SpeedToClear(20f, 0f, 0f)));
}
