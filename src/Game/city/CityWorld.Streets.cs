/*
 * Dresses the streets and the open blocks with lamps, street furniture, trees, park paths and
 * fences. Streets walks the road edges first and then the blocks; the small helpers add their
 * shapes to the mesh that Cell gives for a spot, and lamps, trees and fences also get a box
 * collider. The road pass shares one random stream, so an extra draw in Furniture or Tree changes
 * what follows on later roads. Each block instead starts its own stream from its seed, which keeps
 * it apart from the rest.
 */
using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.City;

public sealed partial class CityWorld
{
    /// <summary>Street lights stand this far from the road's centre, this tall, this far apart along a road.</summary>
    public const float LampSetback = CityMap.RoadWidth * 0.5f + 0.7f, LampHeight = 7.5f, LampsPerSide = 2;

    sealed partial class Builder
    {
        static readonly Color Steel = Color.Hex("#5B6570"), Bark = Color.Hex("#7F5539"), Wood = Color.Hex("#A1724E"), Bin = Color.Hex("#2F6B4F"),
            Hydrant = Color.Hex("#D62828"), Fence = Color.Hex("#9DA5AD"), Shelter = Color.Hex("#3A86FF");
        static readonly Color[] Leaves = { Color.Hex("#55A630"), Color.Hex("#2B9348"), Color.Hex("#80B918"), Color.Hex("#3F7D20") };

        public void Streets()
        {
            var rnd = new Random(map.Seed + 31);
            foreach (var e in map.Roads.Edges)
            {
                var d = e.Direction;
                var right = RoadGraph.RightOf(d);
                var mid = Vector3.Lerp(e.From, e.To, 0.5f);
                var kind = map.KindAt(mid);
                foreach (float side in new[] { -1f, 1f })
                {
                    var outward = right * side;
                    var kerb = mid + outward * LampSetback;
                    // Skips a side with water both 3 and 6 units past the kerb, where a lamp would
                    // have no ground; a basin's rim has pavement, so its lamps stay.
                    if (map.InWater(kerb + outward * 3f) && map.InWater(kerb + outward * 6f) && !OnBasinRim(kerb)) continue;
                    // The right side gets t = 0.125 and 0.625, the left 0.375 and 0.875, so a
                    // light comes every quarter of the road's length.
                    for (int k = 0; k < LampsPerSide; k++)
                    {
                        // Staggered on the two sides, so the lights alternate along the road.
                        float t = (k + (side > 0 ? 0.25f : 0.75f)) / LampsPerSide;
                        var at = Vector3.Lerp(e.From, e.To, t) + outward * LampSetback + Vector3.UnitY * CityMap.KerbHeight;
                        var detail = Cell(art.Detail, at);
                        Lamp(detail, Cell(art.Glow, at, false), at, -outward);
                        // The draw happens only downtown, as the test on kind comes first;
                        // swapping the two would shift the stream for roads in other districts.
                        if (kind == DistrictKind.Downtown && rnd.Next(2) == 0) Furniture(detail, at + d * 6f + outward * 0.6f, d, outward, rnd);
                        if (kind == DistrictKind.Park) Tree(detail, at + d * 12f + outward * 1.2f, 6f + 3f * (float)rnd.NextDouble(), rnd, true);
                    }
                }
            }
            foreach (var b in map.Blocks)
            {
                var rb = new Random(b.Seed + 1);
                if (b.Use == BlockUse.Green) Green(Cell(art.Detail, b.Bounds.Centre), b, rb);
                else if (b.Use == BlockUse.Lot) Lot(Cell(art.Detail, b.Bounds.Centre), b, rb);
            }
        }

        /// <summary>
        /// True on the strip of pavement round a dock basin: inside the basin grown by the
        /// pavement's width, but not in the water itself. The MinZ limit leaves out water that
        /// starts beyond the shore.
        /// </summary>
        bool OnBasinRim(Vector3 p) => map.Water.Any(w => w.MinZ > -CityMap.HalfSize - CityMap.Corridor && w.Shrink(-CityMap.PavementWidth).Contains(p) && !w.Contains(p));

        /// <summary>A pole on the pavement with its arm reaching over the road towards <paramref name="over"/>.</summary>
        void Lamp(MeshData steel, MeshData glow, Vector3 foot, Vector3 over)
        {
            MeshBuilder.AddCylinder(steel, 0.14f, 0.1f, LampHeight, 6, foot + Vector3.UnitY * (LampHeight * 0.5f), Steel);
            var armMid = foot + Vector3.UnitY * (LampHeight - 0.1f) + over * 0.9f;
            // Absolute values give a box on world axes whichever way the arm points, so roads must
            // run along X or Z for it to fit.
            var armSize = new Vector3(MathF.Abs(over.X) * 1.8f + 0.12f, 0.12f, MathF.Abs(over.Z) * 1.8f + 0.12f);
            MeshBuilder.AddBox(steel, armSize, armMid, Steel);
            var headSize = new Vector3(MathF.Abs(over.X) * 0.9f + 0.35f, 0.18f, MathF.Abs(over.Z) * 0.9f + 0.35f);
            // Hangs right under the arm: the head spans 7.16 to 7.34 up the pole and the arm 7.34
            // to 7.46.
            MeshBuilder.AddBox(glow, headSize, foot + Vector3.UnitY * (LampHeight - 0.25f) + over * 1.6f, Color.white);
            BoxCollider("Lamp Post", foot + Vector3.UnitY * (LampHeight * 0.5f), new Vector3(0.28f, LampHeight, 0.28f));
        }

        /// <summary>A bench, a bin, now and then a hydrant or a bus shelter, along the pavement.</summary>
        static void Furniture(MeshData d, Vector3 at, Vector3 along, Vector3 outward, Random rnd)
        {
            var seat = new Vector3(MathF.Abs(along.X) * 1.8f + MathF.Abs(outward.X) * 0.5f, 0.1f, MathF.Abs(along.Z) * 1.8f + MathF.Abs(outward.Z) * 0.5f);
            MeshBuilder.AddBox(d, seat, at + Vector3.UnitY * 0.45f + outward * 0.6f, Wood);
            var back = new Vector3(MathF.Abs(along.X) * 1.8f + MathF.Abs(outward.X) * 0.08f, 0.45f, MathF.Abs(along.Z) * 1.8f + MathF.Abs(outward.Z) * 0.08f);
            MeshBuilder.AddBox(d, back, at + Vector3.UnitY * 0.75f + outward * 0.85f, Wood);
            MeshBuilder.AddCylinder(d, 0.28f, 0.25f, 0.9f, 6, at + along * 2.2f + outward * 0.5f + Vector3.UnitY * 0.45f, Bin);
            // One in four gets a hydrant and one in four a shelter; 2 and 3 add nothing.
            switch (rnd.Next(4))
            {
                case 0:
                    MeshBuilder.AddCylinder(d, 0.18f, 0.16f, 0.8f, 6, at - along * 2f + Vector3.UnitY * 0.4f, Hydrant);
                    break;
                case 1:
                    var roof = new Vector3(MathF.Abs(along.X) * 4f + MathF.Abs(outward.X) * 1.6f, 0.12f, MathF.Abs(along.Z) * 4f + MathF.Abs(outward.Z) * 1.6f);
                    MeshBuilder.AddBox(d, roof, at + Vector3.UnitY * 2.6f + outward * 0.9f, Shelter);
                    // Its outer face is flush with the roof's edge, 1.7 out, and its top at 2.55
                    // reaches just into the roof, so no slit shows.
                    var wall = new Vector3(MathF.Abs(along.X) * 4f + MathF.Abs(outward.X) * 0.1f, 2.5f, MathF.Abs(along.Z) * 4f + MathF.Abs(outward.Z) * 0.1f);
                    MeshBuilder.AddBox(d, wall, at + Vector3.UnitY * 1.3f + outward * 1.65f, Color.Hex("#BFD7EA"));
                    break;
            }
        }

        void Tree(MeshData d, Vector3 foot, float h, Random rnd, bool withCollider)
        {
            // The parts overlap so that no gap opens: for h = 10 the trunk runs from 0 to 4, the
            // lower crown from 3 to 8 and the upper one from 7.05 to 10.55.
            MeshBuilder.AddCylinder(d, 0.3f, 0.22f, h * 0.4f, 6, foot + Vector3.UnitY * (h * 0.2f), Bark);
            var leaf = Leaves[rnd.Next(Leaves.Length)];
            MeshBuilder.AddCylinder(d, h * 0.32f, h * 0.05f, h * 0.5f, 7, foot + Vector3.UnitY * (h * 0.55f), leaf);
            MeshBuilder.AddCylinder(d, h * 0.24f, 0f, h * 0.35f, 7, foot + Vector3.UnitY * (h * 0.88f), leaf);
            // Covers the trunk alone, not the crown.
            if (withCollider) BoxCollider("Tree", foot + Vector3.UnitY * (h * 0.2f), new Vector3(0.6f, h * 0.4f, 0.6f));
        }

        /// <summary>A park block: trees, cross paths with benches, a pond in one of them.</summary>
        void Green(MeshData d, CityBlock b, Random rnd)
        {
            var c = b.Bounds.Centre;
            float y = CityMap.KerbHeight + 0.02f;
            var paths = new MeshData();
            Quad(paths, new GroundRect(c.X - 2f, b.Bounds.MinZ, c.X + 2f, b.Bounds.MaxZ), y, Color.white);
            // Lifted by 0.005 because the paths cross at the centre, where equal heights would
            // flicker.
            Quad(paths, new GroundRect(b.Bounds.MinX, c.Z - 2f, b.Bounds.MaxX, c.Z + 2f), y + 0.005f, Color.white);
            Solid("Park Paths", paths, art.Pavement, false);
            // Each park draws its own one-in-four chance. The pond's radius of 14 at 20 off the
            // centre leaves 6 to each centre line, clear of the paths.
            bool pond = rnd.Next(4) == 0;
            if (pond) MeshBuilder.AddCylinder(d, 14f, 14f, 0.1f, 16, new Vector3(c.X + 20f, y + 0.02f, c.Z + 20f), Color.Hex("#4F97C9"));
            // 16 to 29 tries, not trees: a spot near a path or the pond is dropped and not drawn
            // again.
            int trees = 16 + rnd.Next(14);
            for (int i = 0; i < trees; i++)
            {
                var p = new Vector3(b.Bounds.MinX + 4f + (b.Bounds.Width - 8f) * (float)rnd.NextDouble(), CityMap.KerbHeight, b.Bounds.MinZ + 4f + (b.Bounds.Depth - 8f) * (float)rnd.NextDouble());
                if (MathF.Abs(p.X - c.X) < 4f || MathF.Abs(p.Z - c.Z) < 4f) continue;
                if (pond && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.X + 20f, c.Z + 20f)) < 16f) continue;
                Tree(d, p, 6f + 6f * (float)rnd.NextDouble(), rnd, true);
            }
            // Swapping X and Z turns one axis into the other, which gives the bench an outward
            // side at right angles to along.
            foreach (var (o, along) in new[] { (new Vector3(6f, 0f, 3f), Vector3.UnitX), (new Vector3(-3f, 0f, -6f), Vector3.UnitZ) })
                Furniture(d, c + o + Vector3.UnitY * CityMap.KerbHeight, along, Vector3.Normalize(new Vector3(along.Z, 0f, along.X)), rnd);
        }

        /// <summary>A parking or yard lot: a low fence with two gates and a flood light; its props are streamed.</summary>
        void Lot(MeshData d, CityBlock b, Random rnd)
        {
            var r = b.Bounds.Shrink(1f);
            float y = CityMap.KerbHeight + 0.6f;
            float gate = 10f;
            // Fences one side with a gap of 10 at its middle: a side of 60 gets pieces from 0 to
            // 25 and 35 to 60. A side must be longer than the gate, or the pieces get negative
            // lengths.
            void Run(Vector3 a, Vector3 z)
            {
                float len = Vector3.Distance(a, z);
                var dir = Vector3.Normalize(z - a);
                // A gate in the middle of the side.
                foreach (var (s0, s1) in new[] { (0f, len * 0.5f - gate * 0.5f), (len * 0.5f + gate * 0.5f, len) })
                {
                    var m = a + dir * ((s0 + s1) * 0.5f) + Vector3.UnitY * y;
                    var size = new Vector3(MathF.Abs(dir.X) * (s1 - s0) + 0.1f, 1.2f, MathF.Abs(dir.Z) * (s1 - s0) + 0.1f);
                    MeshBuilder.AddBox(d, size, m, Fence);
                    BoxCollider("Fence", m, size);
                }
            }
            Run(new Vector3(r.MinX, 0f, r.MinZ), new Vector3(r.MaxX, 0f, r.MinZ));
            Run(new Vector3(r.MinX, 0f, r.MaxZ), new Vector3(r.MaxX, 0f, r.MaxZ));
            Run(new Vector3(r.MinX, 0f, r.MinZ), new Vector3(r.MinX, 0f, r.MaxZ));
            Run(new Vector3(r.MaxX, 0f, r.MinZ), new Vector3(r.MaxX, 0f, r.MaxZ));
            if (rnd.Next(2) == 0)
            {
                var at = new Vector3(r.MinX + 3f, CityMap.KerbHeight + 6f, r.MinZ + 3f);
                MeshBuilder.AddCylinder(d, 0.2f, 0.15f, 12f, 6, at, Steel);
            }
        }
    }
}
