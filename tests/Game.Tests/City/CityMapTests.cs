/*
 * Checks the generated city map as plain data, with no scene or simulated time. Maps come from
 * CityMap.Generate with a seed, and the tests compare them through a text fingerprint or measure
 * their places against the road graph and the water areas. Most geometric checks rest on
 * DistanceToRoad, the distance from a road's centre line: a point in the middle of a lane measures
 * LaneOffset. The path and traffic tests walk their points in order, since direction and spacing
 * come from neighbouring points.
 */
using System.Numerics;
using Stuntfield.City;

namespace Game.Tests.City;

public class CityMapTests
{
    /// <summary>Everything the missions place on, as one comparable text.</summary>
    static string Fingerprint(CityMap m) => string.Join("|",
        string.Join(";", m.Blocks.Select(b => $"{b.Column},{b.Row},{b.Use},{b.Seed}")),
        string.Join(";", m.MissionZones), string.Join(";", m.GiftBoxSlots), string.Join(";", m.CrystalSpots),
        string.Join(";", m.Ramps), string.Join(";", m.Straights), string.Join(";", m.WaterRespawns),
        string.Join(";", m.BreakableClusters), string.Join(";", m.ParkedClusters), m.Roads.Edges.Count, m.SpawnPosition);

    /// <summary>
    /// Both maps are generated afresh, so any state carried over from the first call would show as
    /// a difference. A negative seed has to work as well.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-3)]
    public void The_same_seed_gives_the_same_map(int seed) =>
        Assert.Equal(Fingerprint(CityMap.Generate(seed)), Fingerprint(CityMap.Generate(seed)));

    [Fact]
    public void Another_seed_gives_another_map() =>
        Assert.NotEqual(Fingerprint(CityMap.Generate(1)), Fingerprint(CityMap.Generate(2)));

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(1234)]
    public void The_map_offers_what_the_missions_need(int seed)
    {
        var m = CityMap.Generate(seed);
        Assert.True(m.MissionZones.Count >= CityMap.MinMissionZones, $"{m.MissionZones.Count} mission zones");
        // Walks the enum itself, so a district kind added later fails here until the map gives it
        // a mission zone.
        foreach (DistrictKind kind in Enum.GetValues<DistrictKind>())
            Assert.Contains(m.MissionZones, z => z.District == kind);
        Assert.True(m.GiftBoxSlots.Count >= 20);
        Assert.NotEmpty(m.CrystalSpots);
        Assert.NotEmpty(m.Straights);
        Assert.NotEmpty(m.WaterRespawns);
        Assert.NotEmpty(m.BreakableClusters);
        Assert.Contains(m.Ramps, r => r.Name == "Mega Ramp");
        // Mission zones and straights lie on a road's lane; respawns are on land, not in the water.
        foreach (var z in m.MissionZones) Assert.InRange(m.Roads.DistanceToRoad(z.Position), CityMap.LaneOffset - 0.01f, CityMap.LaneOffset + 0.01f);
        // The length is checked for every straight, but the road distance at its midpoint alone,
        // which catches a straight whose ends lie on different roads.
        foreach (var s in m.Straights)
        {
            Assert.True(s.Length >= 300f, $"straight of {s.Length} m");
            Assert.InRange(m.Roads.DistanceToRoad(Vector3.Lerp(s.Start, s.End, 0.5f)), 0f, CityMap.LaneWidth);
        }
        foreach (var r in m.WaterRespawns) Assert.False(m.InWater(r.Position), $"respawn {r.Position} is in the water");
        foreach (var g in m.GiftBoxSlots) Assert.False(m.InWater(g));
    }

    [Fact]
    public void The_city_is_at_least_one_and_a_half_kilometres_across_in_roads()
    {
        var m = CityMap.Generate(1);
        // Measured between the outermost road nodes, so blocks and water beyond them do not add to
        // the size.
        float minX = m.Roads.Nodes.Min(n => n.Position.X), maxX = m.Roads.Nodes.Max(n => n.Position.X);
        float minZ = m.Roads.Nodes.Min(n => n.Position.Z), maxZ = m.Roads.Nodes.Max(n => n.Position.Z);
        Assert.True(maxX - minX >= 1500f && maxZ - minZ >= 1500f);
    }

    public static TheoryData<Vector3, Vector3> Trips => new()
    {
        // Downtown to the stunt park's rim, across the harbour, a trip that must go round the plaza, a short hop.
        { new Vector3(2f, 0f, -60f), new Vector3(550f, 0f, 200f) },
        { new Vector3(-700f, 0f, -800f), new Vector3(700f, 0f, -700f) },
        { new Vector3(300f, 0f, 350f), new Vector3(800f, 0f, 650f) },
        { new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 60f) },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_road_path_stays_on_the_lanes_and_joins_the_two_places(Vector3 from, Vector3 to)
    {
        var m = CityMap.Generate(1);
        var path = m.PathAlongRoads(from, to);
        Assert.True(path.Count >= 2);
        // The ends may lie inside a block, away from any lane, so the path may begin and finish up
        // to 0.6 of a block pitch from them.
        Assert.True(Vector3.Distance(path[0], from) < CityMap.BlockPitch * 0.6f, $"starts {path[0]}");
        Assert.True(Vector3.Distance(path[^1], to) < CityMap.BlockPitch * 0.6f, $"ends {path[^1]}");
        // Only the points are tested, not the lines between them. The 12 m limit on gaps keeps a
        // long jump across a block from passing unnoticed.
        for (int i = 0; i < path.Count; i++)
        {
            Assert.True(m.Roads.DistanceToRoad(path[i]) <= CityMap.LaneWidth, $"point {i} {path[i]} is off the road");
            Assert.False(m.StuntPlaza.Contains(path[i]), "path cuts through the plaza");
            if (i > 0) Assert.True(Vector3.Distance(path[i], path[i - 1]) <= 12f, $"gap before point {i}");
        }
    }

    [Fact]
    public void Traffic_loops_are_closed_and_keep_to_the_right_hand_lane()
    {
        var m = CityMap.Generate(1);
        Assert.True(m.TrafficLoops.Count >= 4);
        foreach (var loop in m.TrafficLoops)
        {
            // The last point need not repeat the first; a gap under 15 m counts as closed.
            Assert.True(Vector3.Distance(loop[0], loop[^1]) < 15f, "loop does not close");
            for (int i = 1; i < loop.Count; i++)
            {
                // The step from the previous point gives the direction of travel, which decides
                // which side is right.
                var d = loop[i] - loop[i - 1];
                // Turns inside a junction and at its mouths belong to two roads at once.
                var node = m.Roads.Nodes[m.Roads.Nearest(loop[i])].Position;
                // Steps under 1 m are skipped too: their direction is unreliable, and a zero step
                // cannot be normalised.
                if (d.LengthSquared() < 1f || Vector3.Distance(node, loop[i]) < CityMap.Corridor * 0.5f + 1f) continue;
                // The road centre is on the driver's left: a point half a lane to the left is nearer the centre line.
                var left = -RoadGraph.RightOf(Vector3.Normalize(d)) * CityMap.LaneOffset;
                // Shifting left by LaneOffset must land on the centre line. A car in the wrong
                // lane would end up twice LaneOffset away from it, so this tells the two sides
                // apart where a plain distance could not.
                Assert.True(m.Roads.DistanceToRoad(loop[i] + left) < 0.01f, $"point {i} {loop[i]} is not in the right-hand lane");
            }
        }
    }
}
