using System.Numerics;

namespace Stuntfield.City;

public sealed partial class CityMap
{
    /// <summary>Where each district lies; the seed varies what stands in them, not where they are.</summary>
    static readonly (string name, DistrictKind kind, GroundRect bounds)[] DistrictTable =
    {
        ("Harbour", DistrictKind.Harbour, new GroundRect(-HalfSize, -HalfSize, HalfSize, -400f)),
        ("Stunt Park", DistrictKind.StuntPark, new GroundRect(300f, 200f, HalfSize, HalfSize)),
        ("Downtown", DistrictKind.Downtown, new GroundRect(-300f, -400f, 300f, 400f)),
        ("Midtown", DistrictKind.Downtown, new GroundRect(300f, -400f, HalfSize, 200f)),
        ("Industrial Estate", DistrictKind.Industrial, new GroundRect(-HalfSize, -400f, -300f, HalfSize)),
        ("Central Park", DistrictKind.Park, new GroundRect(-300f, 400f, 300f, HalfSize)),
    };

    /// <summary>The stunt park's plaza spans these grid lines; junctions strictly inside are left out.</summary>
    const int PlazaFirstColumn = 11, PlazaLastColumn = 16, PlazaFirstRow = 10, PlazaLastRow = 16;
    /// <summary>Dock basins: harbour blocks of the quay row that are water, chosen by the seed from these columns.</summary>
    static readonly int[] BasinColumns = { 1, 2, 4, 5, 9, 10, 12, 13 };
    const int BasinCount = 4;
    /// <summary>The open sea starts past the quay road's far pavement.</summary>
    const float SeaEdge = -HalfSize - Corridor * 0.5f, SeaFar = -1400f;
    public const int MinMissionZones = 14, GiftBoxCount = 24, CrystalCount = 30;

    public static CityMap Generate(int seed)
    {
        var map = new CityMap(seed);
        var rnd = new Random(seed * 7919 + 17);
        foreach (var (name, kind, bounds) in DistrictTable) map.Districts.Add(new District(name, kind, bounds));
        map.BuildRoads();
        map.BuildBlocks(rnd);
        map.StuntPlaza = new GroundRect(Line(PlazaFirstColumn) + Corridor * 0.5f, Line(PlazaFirstRow) + Corridor * 0.5f,
            Line(PlazaLastColumn) - Corridor * 0.5f, Line(PlazaLastRow) - Corridor * 0.5f);
        map.PlaceSpawn();
        map.PlaceStuntPark();
        map.PlaceMissionZones(rnd);
        map.PlaceStraights();
        map.PlacePickups(rnd);
        map.PlaceClusters(rnd);
        map.PlaceTraffic();
        return map;
    }

    static bool InsidePlaza(int i, int j) => i > PlazaFirstColumn && i < PlazaLastColumn && j > PlazaFirstRow && j < PlazaLastRow;

    void BuildRoads()
    {
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
                if (!InsidePlaza(i, j)) Roads.AddNode(i, j, new Vector3(Line(i), 0f, Line(j)));
        for (int i = 0; i < Lines; i++)
            for (int j = 0; j < Lines; j++)
            {
                var n = Roads.NodeAt(i, j);
                if (n == null) continue;
                if (Roads.NodeAt(i + 1, j) is { } east && !PlazaEdge(i, j, i + 1, j)) Roads.Connect(n, east);
                if (Roads.NodeAt(i, j + 1) is { } north && !PlazaEdge(i, j, i, j + 1)) Roads.Connect(n, north);
            }
    }

    /// <summary>A road along the plaza's rim would cut the plaza only if both ends are on its inside lines.</summary>
    static bool PlazaEdge(int i0, int j0, int i1, int j1)
    {
        bool rowInside = j0 == j1 && j0 > PlazaFirstRow && j0 < PlazaLastRow && i0 >= PlazaFirstColumn && i1 <= PlazaLastColumn;
        bool colInside = i0 == i1 && i0 > PlazaFirstColumn && i0 < PlazaLastColumn && j0 >= PlazaFirstRow && j1 <= PlazaLastRow;
        return rowInside || colInside;
    }

    void BuildBlocks(Random rnd)
    {
        var basins = BasinColumns.OrderBy(_ => rnd.Next()).Take(BasinCount).ToHashSet();
        float m = Corridor * 0.5f;
        for (int c = 0; c + 1 < Lines; c++)
            for (int r = 0; r + 1 < Lines; r++)
            {
                var bounds = new GroundRect(Line(c) + m, Line(r) + m, Line(c + 1) - m, Line(r + 1) - m);
                var kind = KindAt(bounds.Centre);
                bool plaza = c >= PlazaFirstColumn && c < PlazaLastColumn && r >= PlazaFirstRow && r < PlazaLastRow;
                var use = plaza ? BlockUse.Plaza : kind switch
                {
                    DistrictKind.Harbour when r == 0 && basins.Contains(c) => BlockUse.Water,
                    DistrictKind.Harbour => r == 0 ? BlockUse.Lot : rnd.Next(3) == 0 ? BlockUse.Lot : BlockUse.Buildings,
                    DistrictKind.Industrial => rnd.Next(4) == 0 ? BlockUse.Buildings : BlockUse.Lot,
                    DistrictKind.Park => BlockUse.Green,
                    DistrictKind.Downtown => rnd.Next(9) == 0 ? BlockUse.Green : BlockUse.Buildings,
                    _ => BlockUse.Buildings,
                };
                Blocks.Add(new CityBlock(c, r, bounds, plaza ? DistrictKind.StuntPark : kind, use, rnd.Next()));
                if (use == BlockUse.Water) Water.Add(bounds);
            }
        Water.Add(new GroundRect(-HalfSize - 300f, SeaFar, HalfSize + 300f, SeaEdge));
    }

    void PlaceSpawn()
    {
        // On the northbound lane of the avenue through the middle of downtown, just south of the central junction.
        SpawnPosition = new Vector3(LaneOffset, 0f, -60f);
        SpawnHeading = 0f;
    }

    /// <summary>A lane spot part way along an edge, heading along the lane from node <paramref name="fromNode"/>.</summary>
    RoadSpot SpotOn(RoadEdge e, int fromNode, float along)
    {
        var a = fromNode == e.A ? e.From : e.To;
        var b = fromNode == e.A ? e.To : e.From;
        var d = Vector3.Normalize(b - a);
        var p = Vector3.Lerp(a, b, along) + RoadGraph.RightOf(d) * LaneOffset;
        return new RoadSpot(p, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, KindAt(p));
    }

    void PlaceMissionZones(Random rnd)
    {
        // Three per district kind, at least 180 m apart and away from the spawn, so every district has work.
        foreach (var district in Districts)
        {
            int wanted = district.Kind == DistrictKind.Downtown ? 2 : 3;
            // The stunt park has no roads inside: its zones are on the rim roads round the plaza.
            var area = district.Bounds.Shrink(district.Kind == DistrictKind.StuntPark ? -10f : 20f);
            var edges = Roads.Edges.Where(e => area.Contains(Vector3.Lerp(e.From, e.To, 0.5f))).OrderBy(_ => rnd.Next()).ToList();
            foreach (var e in edges)
            {
                if (wanted == 0) break;
                var spot = SpotOn(e, rnd.Next(2) == 0 ? e.A : e.B, 0.5f) with { District = district.Kind };
                if (Vector3.Distance(spot.Position, SpawnPosition) < 120f) continue;
                if (MissionZones.Any(z => Vector3.Distance(z.Position, spot.Position) < 180f)) continue;
                MissionZones.Add(spot);
                wanted--;
            }
        }
        // Last in the list, so the zones before keep their places: a short reverse behind the spawn on its own lane,
        // where a new player meets a mission straight away.
        var south = Roads.NodeAt(Lines / 2, Lines / 2 - 2);
        var north = Roads.NodeAt(Lines / 2, Lines / 2 - 1);
        if (south != null && north != null && Roads.EdgeBetween(south.Id, north.Id) is { } edge)
        {
            var starter = SpotOn(edge, south.Id, StarterZoneAlong);
            StarterZone = starter;
            MissionZones.Add(starter);
        }
    }

    /// <summary>Where along its block the starter zone stands, from the south end.</summary>
    const float StarterZoneAlong = 0.3f;

    void PlaceStraights()
    {
        // Runs of five blocks along the lines through the districts, where every junction on the way exists.
        (int line, bool alongX, int from, int to)[] runs =
        {
            (8, false, 3, 8), (8, true, 1, 6), (4, true, 2, 7), (12, false, 1, 6),
            (2, false, 5, 10), (1, true, 9, 14), (14, true, 2, 7), (6, false, 11, 16),
        };
        foreach (var (line, alongX, from, to) in runs)
        {
            var a = alongX ? Roads.NodeAt(from, line) : Roads.NodeAt(line, from);
            var b = alongX ? Roads.NodeAt(to, line) : Roads.NodeAt(line, to);
            if (a == null || b == null) continue;
            var d = Vector3.Normalize(b.Position - a.Position);
            var off = RoadGraph.RightOf(d) * LaneOffset;
            Straights.Add(new Straight(a.Position + off + d * 20f, b.Position + off - d * 20f, KindAt(Vector3.Lerp(a.Position, b.Position, 0.5f))));
        }
    }

    void PlacePickups(Random rnd)
    {
        var edges = Roads.Edges.OrderBy(_ => rnd.Next()).ToList();
        int k = 0;
        foreach (var e in edges)
        {
            if (GiftBoxSlots.Count >= GiftBoxCount) break;
            var p = Vector3.Lerp(e.From, e.To, 0.3f + 0.4f * (float)rnd.NextDouble()) + Vector3.UnitY;
            if (GiftBoxSlots.Any(g => Vector3.Distance(g, p) < 150f) || Vector3.Distance(p, SpawnPosition) < 40f) continue;
            GiftBoxSlots.Add(p);
            k++;
        }
        foreach (var e in edges.Skip(k))
        {
            if (CrystalSpots.Count >= CrystalCount) break;
            var s = SpotOn(e, e.A, 0.25f + 0.5f * (float)rnd.NextDouble());
            var p = s.Position + Vector3.UnitY * 1.2f;
            if (CrystalSpots.Any(g => Vector3.Distance(g, p) < 90f) || GiftBoxSlots.Any(g => Vector3.Distance(g, p) < 30f)) continue;
            CrystalSpots.Add(p);
        }
        // One crystal above each kicker's lip: a prize for leaving the ramp fast.
        foreach (var r in Ramps) CrystalSpots.Add(r.Lip + r.Direction * (r.Length * 0.8f) + Vector3.UnitY * (2f + r.TopHeight * 0.4f));
    }

    void PlaceClusters(Random rnd)
    {
        foreach (var b in Blocks)
        {
            var c = b.Bounds.Centre;
            switch (b.Use)
            {
                case BlockUse.Lot:
                    ParkedClusters.Add(new PropCluster($"Lot {b.Column}-{b.Row}", c, rnd.Next(4) * 90f, b.District, b.Seed));
                    break;
                case BlockUse.Buildings when b.District == DistrictKind.Downtown && rnd.Next(3) == 0:
                    // Kerb-side parking in front of the block, on the pavement's road edge.
                    ParkedClusters.Add(new PropCluster($"Kerb {b.Column}-{b.Row}", new Vector3(c.X, 0f, b.Bounds.MinZ + 3f), 90f, b.District, b.Seed));
                    break;
            }
        }
        // Breakable stacks on the pavement corners at junctions, spread across the districts.
        var corners = Roads.Nodes.Where(n => n.Edges.Count >= 3).OrderBy(_ => rnd.Next()).ToList();
        foreach (var n in corners)
        {
            if (BreakableClusters.Count >= 16) break;
            var p = n.Position + new Vector3(Corridor * 0.5f + 5f, 0f, Corridor * 0.5f + 5f);
            if (InWater(p) || StuntPlaza.Contains(p) || BreakableClusters.Any(b => Vector3.Distance(b.Centre, p) < 200f)) continue;
            BreakableClusters.Add(new PropCluster($"Breakables {BreakableClusters.Count}", p, 45f, KindAt(p), rnd.Next()));
        }
        foreach (var w in Water)
        {
            if (w.MinZ <= SeaFar) continue;
            // Respawn on the quay lane just north of each basin, and on the piers beside it.
            var quay = new Vector3(w.Centre.X, 0f, w.MaxZ + Corridor * 0.5f - LaneOffset);
            WaterRespawns.Add(new RoadSpot(quay + Vector3.UnitY * 0.6f, 90f, DistrictKind.Harbour));
        }
        for (int i = 0; i + 1 < Lines; i++)
        {
            // Along the sea-front road, eastbound lane (the sea side), one every block.
            var p = new Vector3(Line(i) + BlockPitch * 0.5f, 0.6f, Line(0) - LaneOffset);
            WaterRespawns.Add(new RoadSpot(p, 90f, DistrictKind.Harbour));
        }
    }

    void PlaceTraffic()
    {
        // Rectangles of junctions walked anticlockwise seen from above, so the right-hand lane is on the outside.
        (int c0, int r0, int c1, int r1)[] loops = { (6, 5, 9, 9), (1, 5, 3, 10), (3, 0, 10, 2), (11, 7, 16, 10), (5, 11, 11, 14), (9, 2, 14, 6) };
        foreach (var (c0, r0, c1, r1) in loops)
        {
            var chain = new List<int>();
            void Walk(int i, int j) { if (Roads.NodeAt(i, j) is { } n && (chain.Count == 0 || chain[^1] != n.Id)) chain.Add(n.Id); }
            for (int i = c0; i <= c1; i++) Walk(i, r0);
            for (int j = r0; j <= r1; j++) Walk(c1, j);
            for (int i = c1; i >= c0; i--) Walk(i, r1);
            for (int j = r1; j >= r0; j--) Walk(c0, j);
            bool joined = true;
            for (int k = 0; k + 1 < chain.Count; k++) joined &= Roads.EdgeBetween(chain[k], chain[k + 1]) != null;
            if (!joined) continue;
            TrafficLoops.Add(Roads.LaneThrough(chain));
        }
    }
}
