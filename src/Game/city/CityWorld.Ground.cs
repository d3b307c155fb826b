/*
 * Builds the level the city stands on: land, verges with their hills, raised blocks, the plaza,
 * and the harbour with its water. Ground drives it all: it splits the land's collider around the
 * dock basins, then hands the same basin list and outer limits to Harbour, so holes and quays line
 * up. Each water surface joins the world's waters list and takes its respawn spots from
 * RespawnPoints, which builds them at the first call. Random shapes come from the map's seed plus
 * a fixed offset, so one map gives the same hills again.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Content.Zones;

namespace Stuntfield.City;

public sealed partial class CityWorld
{
    /// <summary>The land reaches this far past the outer roads before the hills that close the city.</summary>
    public const float Verge = 90f, HillHeight = 26f;
    /// <summary>Holder of the water surfaces, whose triggers put a car back on the quay.</summary>
    public readonly List<WaterBasic> waters = new();

    sealed partial class Builder
    {
        static readonly Color KerbSide = Color.Hex("#B8B8B2"), QuayWall = Color.Hex("#8A8F94"), Hill = Color.Hex("#6E9E4B"), HillRock = Color.Hex("#8C8470");

        /// <summary>
        /// Outer side of the outermost road corridor; its negative is also the Z where land ends
        /// and sea begins, so the land, verges and sea front share it.
        /// </summary>
        const float Edge = CityMap.HalfSize + CityMap.Corridor * 0.5f;

        public void Ground()
        {
            float west = -CityMap.HalfSize - Verge, east = CityMap.HalfSize + Verge, north = CityMap.HalfSize + Verge;
            float sea = -Edge;
            // Water that starts south of the shoreline is left out, which leaves the dock basins;
            // one unit of slack takes in a basin that starts right at the line. The sort by MinX
            // is needed by the pier loop, which walks from west to east.
            var basins = map.Water.Where(r => r.MinZ > sea - 1f).OrderBy(r => r.MinX).ToList();
            // The land's collider: whole bands, with the basins' row cut around each basin.
            if (basins.Count == 0) Slab("Land", new GroundRect(west, sea, east, north), 0f, 2f);
            else
            {
                // The first basin's Z range cuts the entire row, so the basins must share one MinZ
                // and MaxZ for the holes to fit.
                float b0 = basins[0].MinZ, b1 = basins[0].MaxZ;
                Slab("Land North", new GroundRect(west, b1, east, north), 0f, 2f);
                Slab("Land Quay", new GroundRect(west, sea, east, b0), 0f, 2f);
                // x is the east side of what is done so far. With basins at X 10 to 40 and 60 to
                // 90, piers run from west to 10, 40 to 60 and 90 to east; basins that touch get no
                // pier between them.
                float x = west;
                foreach (var b in basins)
                {
                    if (b.MinX > x) Slab("Land Pier", new GroundRect(x, b0, b.MinX, b1), 0f, 2f);
                    x = b.MaxX;
                }
                Slab("Land Pier", new GroundRect(x, b0, east, b1), 0f, 2f);
            }
            Verges(west, east, north, sea);
            foreach (var block in map.Blocks) Block(block);
            Plaza();
            Harbour(basins, west, east, sea);
        }

        /// <summary>Grass between the outer roads and the hills, the hills, and the walls that keep cars in.</summary>
        void Verges(float west, float east, float north, float sea)
        {
            var grass = new MeshData();
            float e = Edge;
            Quad(grass, new GroundRect(west, sea, -e, north), 0.02f, Color.white);
            Quad(grass, new GroundRect(e, sea, east, north), 0.02f, Color.white);
            // Spans only the gap between the two side strips, which already cover the corners;
            // quads overlapping at one height would flicker. The south has no strip, as the sea
            // starts there.
            Quad(grass, new GroundRect(-e, e, e, north), 0.02f, Color.white);
            Solid("Verge", grass, art.Grass, false);
            var hills = new MeshData();
            var rnd = new Random(map.Seed + 5);
            void Ridge(Vector3 from, Vector3 to, Vector3 outward)
            {
                float len = Vector3.Distance(from, to);
                var d = Vector3.Normalize(to - from);
                for (float s = 0f; s < len; s += 60f)
                {
                    float h = HillHeight * (0.7f + 0.6f * (float)rnd.NextDouble());
                    var c = from + d * (s + 30f) + outward * 25f;
                    // The foot sinks half a unit below zero. Hills stand 60 apart with a foot
                    // radius of 55, so they overlap into a closed ridge.
                    MeshBuilder.AddCylinder(hills, 55f, 18f, h, 8, c + Vector3.UnitY * (h * 0.5f - 0.5f), rnd.Next(4) == 0 ? HillRock : Hill);
                }
                var mid = (from + to) * 0.5f + outward * 10f;
                // The size is worked out on world axes, so a ridge must run along X or Z. For the
                // west side it gives 24 across and len + 20 along; centred 10 outward, the box
                // starts 2 inside the line and passes each end by 10, which closes the corners.
                BoxCollider("Boundary", mid + Vector3.UnitY * 15f, new Vector3(MathF.Abs(d.X) * len + 20f + MathF.Abs(outward.X) * 4f, 30f, MathF.Abs(d.Z) * len + 20f + MathF.Abs(outward.Z) * 4f));
            }
            Ridge(new Vector3(west, 0f, sea), new Vector3(west, 0f, north), -Vector3.UnitX);
            Ridge(new Vector3(east, 0f, sea), new Vector3(east, 0f, north), Vector3.UnitX);
            Ridge(new Vector3(west, 0f, north), new Vector3(east, 0f, north), Vector3.UnitZ);
            Solid("Hills", hills, art.Vertex);
        }

        /// <summary>
        /// Texture coordinates are world X and Z times the scale, so neighbouring quads made at one
        /// scale join without a seam.
        /// </summary>
        static void Quad(MeshData d, GroundRect r, float y, Color c, float uvScale = 1f)
        {
            var a = new Vector3(r.MinX, y, r.MinZ); var b = new Vector3(r.MinX, y, r.MaxZ);
            var cc = new Vector3(r.MaxX, y, r.MaxZ); var dd = new Vector3(r.MaxX, y, r.MinZ);
            d.AddQuad(a, b, cc, dd, c, new Vector2(r.MinX, r.MinZ) * uvScale, new Vector2(r.MinX, r.MaxZ) * uvScale,
                new Vector2(r.MaxX, r.MaxZ) * uvScale, new Vector2(r.MaxX, r.MinZ) * uvScale, Vector3.UnitY);
        }

        /// <summary>A block's raised pavement with its kerb, and the ground inside it.</summary>
        void Block(CityBlock b)
        {
            // These two are laid by Plaza and Harbour.
            if (b.Use is BlockUse.Plaza or BlockUse.Water) return;
            var outer = b.Bounds.Shrink(-CityMap.PavementWidth);
            var slab = new MeshData();
            MeshBuilder.AddBox(slab, new Vector3(outer.Width, CityMap.KerbHeight + 0.3f, outer.Depth), new Vector3(outer.Centre.X, (CityMap.KerbHeight - 0.3f) * 0.5f, outer.Centre.Z), Color.white);
            Solid("Pavement", slab, art.Pavement, false);
            Slab("Pavement", outer, CityMap.KerbHeight, 1f);
            var inner = new MeshData();
            Quad(inner, b.Bounds, CityMap.KerbHeight + 0.01f, Color.white);
            // Other uses give null, so their inner quad is dropped and the bare pavement slab
            // remains.
            var m = b.Use switch { BlockUse.Green => art.Grass, BlockUse.Lot => art.Dirt, _ => null };
            if (m != null) Solid("Block Ground", inner, m, false);
        }

        void Plaza()
        {
            var d = new MeshData();
            Quad(d, map.StuntPlaza.Shrink(-CityMap.PavementWidth), 0.01f, Color.white);
            Solid("Stunt Plaza", d, art.Plaza, false);
        }

        /// <summary>Quay walls down to the sea bed, the basins' pavement rims, the water surfaces with their respawn
        /// triggers, and the sea beds that catch a car under the water.</summary>
        void Harbour(List<GroundRect> basins, float west, float east, float sea)
        {
            var walls = new MeshData();
            float depth = -CityMap.BasinFloor;
            // The sea-front pavement with its quay wall.
            var front = new GroundRect(west, sea, east, sea + CityMap.PavementWidth);
            // Reaches from kerb height down to the basin floor: were the kerb 0.2 and the floor
            // -4, the box would be 4.2 tall and centred at -1.9.
            MeshBuilder.AddBox(walls, new Vector3(front.Width, depth + CityMap.KerbHeight, front.Depth), new Vector3(front.Centre.X, (CityMap.KerbHeight + CityMap.BasinFloor) * 0.5f, front.Centre.Z), Color.white);
            Slab("Sea Front", front, CityMap.KerbHeight, 1f);
            foreach (var b in basins)
            {
                var o = b.Shrink(-CityMap.PavementWidth);
                float p = CityMap.PavementWidth;
                // The south and north strips keep the corners and the other two fit between them,
                // so the four never overlap.
                foreach (var rim in new[]
                {
                    new GroundRect(o.MinX, o.MinZ, o.MaxX, o.MinZ + p), new GroundRect(o.MinX, o.MaxZ - p, o.MaxX, o.MaxZ),
                    new GroundRect(o.MinX, o.MinZ + p, o.MinX + p, o.MaxZ - p), new GroundRect(o.MaxX - p, o.MinZ + p, o.MaxX, o.MaxZ - p),
                })
                {
                    MeshBuilder.AddBox(walls, new Vector3(rim.Width, depth + CityMap.KerbHeight, rim.Depth), new Vector3(rim.Centre.X, (CityMap.KerbHeight + CityMap.BasinFloor) * 0.5f, rim.Centre.Z), Color.white);
                    Slab("Quay", rim, CityMap.KerbHeight, depth + CityMap.KerbHeight);
                }
                Slab("Basin Bed", b, CityMap.BasinFloor, 2f);
                Water("Dock Basin", b);
            }
            Solid("Quay Walls", walls, art.Pavement);
            var seaRect = new GroundRect(west - 600f, -1600f, east + 600f, sea);
            Slab("Sea Bed", seaRect, CityMap.BasinFloor, 2f);
            Water("Sea", seaRect);
            // The far side of the bay, so the horizon over the sea is not bare.
            var shore = new MeshData();
            var rnd = new Random(map.Seed + 9);
            for (float x = west - 500f; x < east + 500f; x += 90f)
            {
                float h = 30f + 50f * (float)rnd.NextDouble();
                MeshBuilder.AddCylinder(shore, 90f, 30f, h, 7, new Vector3(x, h * 0.5f - 2f, -1500f + 40f * (float)rnd.NextDouble()), Hill);
            }
            Solid("Far Shore", shore, art.Vertex, false);
        }

        /// <summary>A water surface with a trigger reaching down to its bed; a car inside is put back on the nearest
        /// quay spot.</summary>
        void Water(string name, GroundRect r)
        {
            var go = new GameObject(name);
            go.transform.SetParent(w.transform, false);
            go.transform.position = new Vector3(r.Centre.X, CityMap.WaterLevel, r.Centre.Z);
            // One cell per 200 units, at least one: 450 wide gives 2.
            go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(r.Width, r.Depth, Math.Max(1, (int)(r.Width / 200f)), Math.Max(1, (int)(r.Depth / 200f)));
            var mr = go.AddComponent<MeshRenderer>();
            mr.sharedMaterial = art.Water;
            mr.shadowCastingMode = ShadowCastingMode.Off;
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            float below = CityMap.WaterLevel - CityMap.BasinFloor;
            // Local to the surface, the box spans from the bed up to 0.5 above the water, so a car
            // touches it just before it reaches the surface.
            trigger.center = new Vector3(0f, -below * 0.5f + 0.25f, 0f);
            trigger.size = new Vector3(r.Width, below + 0.5f, r.Depth);
            var water = go.AddComponent<WaterBasic>();
            water.spawnPos = w.RespawnPoints();
            w.waters.Add(water);
        }
    }

    /// <summary>
    /// Null until the first water surface asks; the null test, not the count, marks it as built, so
    /// a map without respawn spots is not built again.
    /// </summary>
    List<Transform>? respawnPoints;

    /// <summary>The quay spots every water surface puts a car back on (one shared set).</summary>
    List<Transform> RespawnPoints()
    {
        if (respawnPoints != null) return respawnPoints;
        respawnPoints = new List<Transform>();
        var holder = new GameObject("Water Respawns");
        holder.transform.SetParent(transform, false);
        foreach (var s in map.WaterRespawns)
        {
            var p = new GameObject("Respawn");
            p.transform.SetParent(holder.transform, false);
            p.transform.SetPositionAndRotation(s.Position, VectorUtil.Euler(0f, s.Heading, 0f));
            respawnPoints.Add(p.transform);
        }
        return respawnPoints;
    }
}
