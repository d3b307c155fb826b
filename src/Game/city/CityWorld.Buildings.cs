/*
 * Puts buildings on the city's building blocks: each block is cut into equal lots, and each lot
 * gets a tower in downtown districts or a shed elsewhere. Every building is written to a detailed
 * wall mesh, a roof mesh and a simplified far mesh, and its main box also gets a collider. All
 * random choices on a block come from one generator seeded by that block, so a map repeats
 * exactly, but adding, removing or reordering a draw changes everything built after it on the same
 * block.
 */
using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.City;

public sealed partial class CityWorld
{
    /// <summary>How each district builds on a block: lots across and along, least and greatest height, gap to
    /// the pavement.</summary>
    static readonly Dictionary<string, (int across, int along, float low, float high, float setback)> BuildingTable = new()
    {
        ["Downtown"] = (2, 2, 45f, 150f, 3f),
        ["Midtown"] = (2, 3, 14f, 48f, 2.5f),
        ["Harbour"] = (1, 2, 9f, 14f, 4f),
        ["Industrial Estate"] = (1, 2, 8f, 16f, 5f),
    };

    sealed partial class Builder
    {
        static readonly Color RoofTop = Color.Hex("#4A5058"), Plant = Color.Hex("#9AA1A8"), Chimney = Color.Hex("#B5543C"), Stripe = Color.Hex("#E9C46A");

        public void Buildings()
        {
            foreach (var b in map.Blocks)
            {
                if (b.Use != BlockUse.Buildings) continue;
                // The size rule is looked up by district name, while tower or shed depends on the
                // district's kind. A district whose name has no entry in BuildingTable is skipped
                // silently, so renaming one leaves its blocks empty.
                var district = map.DistrictAt(b.Bounds.Centre);
                if (!BuildingTable.TryGetValue(district.Name, out var rule)) continue;
                var rnd = new Random(b.Seed);
                bool towers = district.Kind == DistrictKind.Downtown;
                float cellW = b.Bounds.Width / rule.across, cellD = b.Bounds.Depth / rule.along;
                for (int i = 0; i < rule.across; i++)
                    for (int j = 0; j < rule.along; j++)
                    {
                        // The setback comes off all four sides. On a block 84 m wide with two lots
                        // across and a 3 m setback, each cell is 42 m and each lot 36 m, with 6 m
                        // between neighbours.
                        var lot = new GroundRect(b.Bounds.MinX + i * cellW, b.Bounds.MinZ + j * cellD, b.Bounds.MinX + (i + 1) * cellW, b.Bounds.MinZ + (j + 1) * cellD).Shrink(rule.setback);
                        var roofs = Block(art.BuildingRoofs, lot.Centre);
                        var far = Far(lot.Centre);
                        if (towers)
                        {
                            // The same index picks the facade and its far tone, so a building
                            // keeps its colour when seen from afar.
                            int f = rnd.Next(art.Facades.Length);
                            Tower(lot, district, rule.low, rule.high, rnd, Block(art.Facades[f], lot.Centre), roofs, far, FacadeTones[f]);
                        }
                        else
                        {
                            int f = rnd.Next(art.Sheds.Length);
                            Shed(lot, district.Kind, rule.low, rule.high, rnd, Block(art.Sheds[f], lot.Centre), roofs, far, ShedTones[f]);
                        }
                    }
            }
        }

        /// <summary>A tower on a lot: taller towards the middle of downtown; some on a wider podium, some stepped.</summary>
        Color[]? facadeTones, shedTones;
        /// <summary>
        /// Worked out on first use and then kept, in the same order as the art's facades so that
        /// one index fits both.
        /// </summary>
        Color[] FacadeTones => facadeTones ??= art.Facades.Select(CityArt.Tone).ToArray();
        Color[] ShedTones => shedTones ??= art.Sheds.Select(CityArt.Tone).ToArray();

        /// <summary>The far version of a building's box: its tone, the roof's colour on top.</summary>
        static void FarBox(MeshData far, Vector3 size, Vector3 centre, Color tone)
        {
            MeshBuilder.AddBox(far, size, centre, tone);
            // The roof slab rests on the box, since its centre is 0.3 m above the top, and
            // overhangs 0.3 m on each side.
            MeshBuilder.AddBox(far, new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f), centre + Vector3.UnitY * (size.Y * 0.5f + 0.3f), RoofTop);
        }

        /// <summary>
        /// Works upwards from the kerb: optional podium, shaft, optional crown, then roof slab,
        /// plant and mast. The variable top tracks the highest finished level, and w and d the
        /// footprint there, so each step must update them before the next one.
        /// </summary>
        void Tower(GroundRect lot, District district, float low, float high, Random rnd, MeshData facade, MeshData roofs, MeshData far, Color tone)
        {
            var c = lot.Centre;
            float toMiddle = Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(district.Bounds.Centre.X, district.Bounds.Centre.Z));
            float reach = MathF.Max(district.Bounds.Width, district.Bounds.Depth) * 0.6f;
            // Falls from 1 at the district's centre to 0 at the reach and beyond. In a district
            // 400 m long the reach is 240 m, so a lot 120 m out gets 0.5.
            float near = Math.Clamp(1f - toMiddle / reach, 0f, 1f);
            // With low 45, high 150 and near 0.5 the height lies between about 74 and 97.5 m
            // before rounding to whole floors. Where near is 0, the random factor has no effect
            // and the tower gets the least height.
            float h = Floors(low + (high - low) * near * (0.55f + 0.45f * (float)rnd.NextDouble()));
            float baseY = CityMap.KerbHeight;
            // Each side takes 72 to 100 per cent of the lot, drawn separately.
            float w = lot.Width * (0.72f + 0.28f * (float)rnd.NextDouble()), d = lot.Depth * (0.72f + 0.28f * (float)rnd.NextDouble());
            // About one tower in three gets a podium.
            if (rnd.Next(3) == 0)
            {
                // A podium filling the lot, the tower set back on it.
                float ph = 2f * CityArt.FloorHeight;
                MeshBuilder.AddBox(facade, new Vector3(lot.Width, ph, lot.Depth), new Vector3(c.X, baseY + ph * 0.5f, c.Z), Color.white);
                FarBox(far, new Vector3(lot.Width, ph, lot.Depth), new Vector3(c.X, baseY + ph * 0.5f, c.Z), tone);
                BoxCollider("Podium", new Vector3(c.X, baseY + ph * 0.5f, c.Z), new Vector3(lot.Width, ph, lot.Depth));
                // Leaves a ledge of at least 3 m on every side of the podium.
                w = MathF.Min(w, lot.Width - 6f); d = MathF.Min(d, lot.Depth - 6f);
            }
            // The shaft starts at the kerb even with a podium, so h is the full height from the
            // ground and the podium only wraps its foot.
            MeshBuilder.AddBox(facade, new Vector3(w, h, d), new Vector3(c.X, baseY + h * 0.5f, c.Z), Color.white);
            FarBox(far, new Vector3(w, h, d), new Vector3(c.X, baseY + h * 0.5f, c.Z), tone);
            BoxCollider("Tower", new Vector3(c.X, baseY + h * 0.5f, c.Z), new Vector3(w, h, d));
            float top = baseY + h;
            // The second test is drawn only for towers above 60 m, so a change in height can also
            // shift the later draws.
            if (h > 60f && rnd.Next(2) == 0)
            {
                // A stepped crown.
                float sh = Floors(h * 0.18f);
                MeshBuilder.AddBox(facade, new Vector3(w * 0.7f, sh, d * 0.7f), new Vector3(c.X, top + sh * 0.5f, c.Z), Color.white);
                FarBox(far, new Vector3(w * 0.7f, sh, d * 0.7f), new Vector3(c.X, top + sh * 0.5f, c.Z), tone);
                // Covers the ledge around the crown, so it uses the shaft's footprint and must
                // come before top, w and d change.
                MeshBuilder.AddBox(roofs, new Vector3(w + 0.6f, 0.6f, d + 0.6f), new Vector3(c.X, top + 0.3f, c.Z), RoofTop);
                top += sh;
                w *= 0.7f; d *= 0.7f;
            }
            MeshBuilder.AddBox(roofs, new Vector3(w + 0.6f, 0.8f, d + 0.6f), new Vector3(c.X, top + 0.4f, c.Z), RoofTop);
            // Starts at top + 0.8, the upper face of the roof slab.
            RoofPlant(roofs, new Vector3(c.X, top + 0.8f, c.Z), w, d, rnd);
            // The 14 m mast is placed by its middle: 7.8 m up puts its foot on the slab. The test
            // uses the shaft's height without the crown.
            if (h > 100f) MeshBuilder.AddCylinder(roofs, 0.3f, 0.1f, 14f, 6, new Vector3(c.X, top + 7.8f, c.Z), Color.Hex("#DDE1E4"));
        }

        /// <summary>A warehouse or factory hall filling most of a lot, with a roof and, in the industrial estate,
        /// a chimney.</summary>
        void Shed(GroundRect lot, DistrictKind kind, float low, float high, Random rnd, MeshData mesh, MeshData roofs, MeshData far, Color tone)
        {
            var c = lot.Centre;
            // Not rounded to whole floors, unlike a tower: with limits of 8 and 16 a draw of 0.5
            // gives 12 m.
            float h = low + (high - low) * (float)rnd.NextDouble();
            float w = lot.Width, d = lot.Depth;
            float baseY = CityMap.KerbHeight;
            MeshBuilder.AddBox(mesh, new Vector3(w, h, d), new Vector3(c.X, baseY + h * 0.5f, c.Z), Color.white);
            FarBox(far, new Vector3(w, h, d), new Vector3(c.X, baseY + h * 0.5f, c.Z), tone);
            BoxCollider("Shed", new Vector3(c.X, baseY + h * 0.5f, c.Z), new Vector3(w, h, d));
            // A shallow pitched roof along the longer side.
            bool alongZ = d > w;
            // The ridge follows the longer side and the slopes cross the shorter one; a square lot
            // gets its ridge along x. A span of 20 m rises 2.4 m.
            float span = alongZ ? w : d, length = alongZ ? d : w;
            float rise = span * 0.12f;
            var top = new Vector3(c.X, baseY + h, c.Z);
            var ax = alongZ ? Vector3.UnitZ : Vector3.UnitX;
            var ac = alongZ ? Vector3.UnitX : Vector3.UnitZ;
            // Maps roof coordinates (across the ridge, along it, up from the wall top) to the
            // world, so the quads and triangles below serve both orientations.
            Vector3 P(float across, float along, float up) => top + ac * across + ax * along + Vector3.UnitY * up;
            float hs = span * 0.5f + 0.4f, hl = length * 0.5f + 0.4f;
            // The last argument points upwards and away from the ridge; it is mirrored for the
            // other slope, while the gable ends use the ridge's own direction.
            roofs.AddQuad(P(-hs, -hl, 0f), P(-hs, hl, 0f), P(0f, hl, rise), P(0f, -hl, rise), RoofTop, Vector3.UnitY - ac);
            roofs.AddQuad(P(hs, -hl, 0f), P(hs, hl, 0f), P(0f, hl, rise), P(0f, -hl, rise), RoofTop, Vector3.UnitY + ac);
            roofs.AddTriangle(P(-hs, hl, 0f), P(hs, hl, 0f), P(0f, hl, rise), RoofTop, ax);
            roofs.AddTriangle(P(-hs, -hl, 0f), P(hs, -hl, 0f), P(0f, -hl, rise), RoofTop, -ax);
            // Loading doors along the front and a band of colour.
            MeshBuilder.AddBox(roofs, new Vector3(alongZ ? w + 0.2f : w * 0.9f, 0.8f, alongZ ? d * 0.9f : d + 0.2f), new Vector3(c.X, baseY + h - 1.2f, c.Z), Stripe);
            if (kind == DistrictKind.Industrial && rnd.Next(2) == 0)
            {
                // The chimney tops out 12 to 26 m above the hall's wall height. It is placed by
                // its middle, so it starts at the kerb and passes up through the roof.
                float ch = h + 12f + 14f * (float)rnd.NextDouble();
                var at = new Vector3(c.X + w * 0.3f, baseY + ch * 0.5f, c.Z + d * 0.3f);
                MeshBuilder.AddCylinder(roofs, 1.6f, 1.1f, ch, 10, at, Chimney);
                // The far copy has five sides where the detailed one has ten.
                MeshBuilder.AddCylinder(far, 1.6f, 1.1f, ch, 5, at, Chimney);
                // A white band centred 2 m below the chimney's top.
                MeshBuilder.AddCylinder(roofs, 1.25f, 1.25f, 1.2f, 10, at + Vector3.UnitY * (ch * 0.5f - 2f), Color.white);
            }
        }

        /// <summary>
        /// Rounds to a whole number of storeys, with two as the least, so wall heights are
        /// multiples of the floor height.
        /// </summary>
        static float Floors(float h) => MathF.Max(2f, MathF.Round(h / CityArt.FloorHeight)) * CityArt.FloorHeight;

        /// <summary>
        /// Puts one to three boxes on a roof whose upper face is at the given point.
        /// </summary>
        static void RoofPlant(MeshData d, Vector3 at, float w, float depth, Random rnd)
        {
            int n = 1 + rnd.Next(3);
            for (int i = 0; i < n; i++)
            {
                var s = new Vector3(2f + 3f * (float)rnd.NextDouble(), 1.2f + 1.5f * (float)rnd.NextDouble(), 2f + 3f * (float)rnd.NextDouble());
                // The range shrinks by the box's own size plus 2 m, keeping it 1 m inside the
                // edge: on a 20 m roof a 4 m box moves at most 7 m, so its side reaches 9 of 10 m.
                var o = new Vector3((float)(rnd.NextDouble() - 0.5) * (w - s.X - 2f), s.Y * 0.5f, (float)(rnd.NextDouble() - 0.5) * (depth - s.Z - 2f));
                MeshBuilder.AddBox(d, s, at + o, Plant);
            }
        }
    }
}
