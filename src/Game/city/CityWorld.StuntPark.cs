/*
 * Builds the stunt park from the map's lists of ramps and features, with the paint and flags
 * around them. StuntPark goes through both lists and picks a builder by the feature's name;
 * TableTop and the two landings come back to Ramp for their slopes. Ramps, the loop and the
 * half-pipe become objects under one park object, with a mesh collider made from the same vertices
 * that are drawn, so what a car touches matches what is seen. Ramp takes the foot of a slope, so
 * callers that start from a feature's centre convert first.
 */
using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.City;

public sealed partial class CityWorld
{
    /// <summary>Loop radius and the sideways drift that lets its exit clear its entry; half-pipe shape.</summary>
    public const float LoopRadius = 10f, PipeFloor = 8f, PipeRadius = 6f, PipeDeck = 4f;

    sealed partial class Builder
    {
        static readonly Color RampSide = Color.Hex("#E76F51"), DeckSide = Color.Hex("#264653"), Padding = Color.Hex("#F4A261"), Banner = Color.Hex("#E63946");

        /// <summary>The stunt park on its plaza: kickers, the jump over a row of buildings, the mega-ramp, a spine, a
        /// table-top, a loop and a half-pipe, each solid to drive on.</summary>
        public void StuntPark()
        {
            var park = new GameObject("Stunt Park") { isStatic = true };
            park.transform.SetParent(w.scenery.transform, false);
            foreach (var r in map.Ramps) Ramp(park, r.Name, r.Position, r.Heading, r.Width, r.TopHeight, r.Length, rising: true);
            // The name is the key, so it must match the map's spelling; a name without a case adds
            // nothing and raises no error.
            foreach (var f in map.StuntFeatures)
                switch (f.Name)
                {
                    case "Building Row": BuildingRow(park, f); break;
                    // Position is the centre here, so half the length is taken off to get the
                    // foot, which for a falling ramp is its high end.
                    case "Building Jump Landing":
                    case "Mega Ramp Landing":
                        // A down-slope: highest on the side facing the jump.
                        Ramp(park, f.Name, f.Position - Forward(f.Heading) * (f.Size.Z * 0.5f), f.Heading, f.Size.X, f.Size.Y, f.Size.Z, rising: false);
                        break;
                    case "Table Top Deck": TableTop(park, f); break;
                    case "Loop": Loop(park, f); break;
                    case "Half Pipe": HalfPipe(park, f); break;
                }
            Flags(park);
            RunUps();
        }

        /// <summary>Painted run-up lanes leading to each ramp, with chevrons, so the plaza reads as a course.</summary>
        void RunUps()
        {
            var paint = Color.Hex("#FFD166");
            foreach (var r in map.Ramps)
            {
                var d = Cell(art.Detail, r.Position, false);
                var f = r.Direction;
                var right = RoadGraph.RightOf(f);
                // A short ramp gets a short lane, up to 40: length 16 gives 26, with chevrons at
                // 4, 10, 16 and 22 before the foot.
                float run = MathF.Min(40f, 10f + r.Length);
                for (float s = 4f; s < run; s += 6f)
                {
                    var c = r.Position - f * s + Vector3.UnitY * 0.03f;
                    // A chevron pointing at the ramp: two bars meeting ahead.
                    foreach (float side in new[] { -1f, 1f })
                    {
                        var tip = c + f * 1.2f;
                        var end = c + right * (side * r.Width * 0.3f);
                        // Measured from the bar's own direction, so both bars list their corners
                        // in the same turning order; 0.35 to each side makes a bar 0.7 wide.
                        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tip - end)) * 0.35f;
                        d.AddQuad(end - across, tip - across, tip + across, end + across, paint, Vector3.UnitY);
                    }
                }
                foreach (float side in new[] { -1f, 1f })
                {
                    var a = r.Position + right * (side * r.Width * 0.5f) + Vector3.UnitY * 0.03f;
                    var b = a - f * run;
                    var w = right * 0.3f;
                    d.AddQuad(a - w, b - w, b + w, a + w, Color.white, Vector3.UnitY);
                }
            }
        }

        /// <summary>
        /// Heading 0 looks along +Z, and the angle turns about the vertical axis.
        /// </summary>
        static Vector3 Forward(float heading) => Vector3.Transform(Vector3.UnitZ, VectorUtil.Euler(0f, heading, 0f));

        /// <summary>A wedge from <paramref name="foot"/> along the heading; rising ones lift to their lip, falling
        /// ones start at full height and run down to the ground.</summary>
        void Ramp(GameObject parent, string name, Vector3 foot, float heading, float width, float height, float length, bool rising)
        {
            // A falling ramp is the same wedge turned round by 180 degrees. The centre still uses
            // the plain heading, so both kinds cover the same ground: with heading 0, foot at Z 0
            // and length 20, the centre is at 10 and the high end at 20 when rising, at 0 when
            // falling.
            var rot = VectorUtil.Euler(0f, rising ? heading : heading + 180f, 0f);
            var f = Forward(heading);
            var centre = foot + f * (length * 0.5f);
            var go = new GameObject(name) { isStatic = true };
            go.transform.SetParent(parent.transform, false);
            go.transform.SetPositionAndRotation(centre, rot);
            var size = new Vector3(width, height, length);
            var deck = MeshBuilder.Wedge(size, Color.white, new Vector3(0f, height * 0.5f, 0f));
            go.AddComponent<MeshFilter>().sharedMesh = deck;
            go.AddComponent<MeshRenderer>().sharedMaterial = art.Ramp;
            go.AddComponent<MeshCollider>().SetMesh(deck.vertices, deck.triangles);
        }

        void BuildingRow(GameObject parent, StuntFeature f)
        {
            var rot = VectorUtil.Euler(0f, f.Heading, 0f);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var facade = new MeshData();
            var roofs = new MeshData();
            int houses = 3;
            // With Size.X = 36 each plot is 12 wide: the centres come at -12, 0 and 12 and the
            // houses are 11 wide, which leaves gaps of 1 that the roofs narrow to 0.4.
            float each = f.Size.X / houses;
            for (int i = 0; i < houses; i++)
            {
                var c = f.Position + right * (-f.Size.X * 0.5f + each * (i + 0.5f));
                float h = f.Size.Y - (i % 2) * 1.5f;
                MeshBuilder.AddBox(facade, new Vector3(each - 1f, h, f.Size.Z), c + Vector3.UnitY * (h * 0.5f), Color.white);
                MeshBuilder.AddBox(roofs, new Vector3(each - 0.4f, 0.5f, f.Size.Z + 0.6f), c + Vector3.UnitY * (h + 0.25f), i == 1 ? Banner : Color.Hex("#5C636B"));
                BoxCollider("Jump House", c + Vector3.UnitY * (h * 0.5f), new Vector3(each - 1f, h, f.Size.Z), f.Heading, parent.transform);
            }
            Solid("Jump Houses", facade, art.Facades[2]);
            Solid("Jump House Roofs", roofs, art.Vertex);
        }

        void TableTop(GameObject parent, StuntFeature f)
        {
            var d = new MeshData();
            MeshBuilder.AddBox(d, f.Size, f.Position + Vector3.UnitY * (f.Size.Y * 0.5f), DeckSide);
            Solid("Table Top", d, art.Vertex);
            BoxCollider("Table Top", f.Position + Vector3.UnitY * (f.Size.Y * 0.5f), f.Size, f.Heading, parent.transform);
            var fwd = Forward(f.Heading);
            // Starts at the deck's far edge with the deck's own width and height, so the slope
            // leaves the top without a step.
            Ramp(parent, "Table Top Down", f.Position + fwd * (f.Size.Z * 0.5f), f.Heading, f.Size.X, f.Size.Y, 16f, rising: false);
        }

        /// <summary>A full loop with straight run-in and run-out, drawn and solid as one road piece.</summary>
        void Loop(GameObject parent, StuntFeature f)
        {
            var fwd = Forward(f.Heading);
            var entry = f.Position + Vector3.UnitY * 0.02f;
            // The sideways drift is the road's width plus 1.5, so the exit passes beside the entry
            // with 1.5 to spare instead of running into it.
            var line = MeshBuilder.LoopLine(entry, fwd, LoopRadius, CityMap.RoadWidth + 1.5f, 56);
            var mesh = MeshBuilder.Road(line, CityMap.RoadWidth, 0.5f, Color.white, RampSide);
            var go = new GameObject("Loop") { isStatic = true };
            go.transform.SetParent(parent.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { art.Ramp, art.Vertex };
            go.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
            // Pillars under the top of the loop.
            var legs = new MeshData();
            var right = RoadGraph.RightOf(fwd);
            // Each pillar is twice the radius tall and centred one radius up, so it stands from
            // the entry's level to 20 above it.
            foreach (float s in new[] { -1f, 1f })
                MeshBuilder.AddBox(legs, new Vector3(0.8f, LoopRadius * 2f, 0.8f), entry + right * ((CityMap.RoadWidth + 1.5f) * 0.5f + s * (CityMap.RoadWidth * 0.5f + 1.5f)) + Vector3.UnitY * LoopRadius, DeckSide);
            Solid("Loop Pillars", legs, art.Vertex);
        }

        /// <summary>A half-pipe along the feature's heading: flat floor, curved walls up to a deck on each side.</summary>
        void HalfPipe(GameObject parent, StuntFeature f)
        {
            var rot = VectorUtil.Euler(0f, f.Heading, 0f);
            var along = Vector3.Transform(Vector3.UnitZ, rot);
            var across = Vector3.Transform(Vector3.UnitX, rot);
            float len = f.Size.Z, h = PipeRadius;
            // The surface seen from inside, left deck edge to right deck edge, as (across, up).
            var profile = new List<Vector2> { new(-(PipeFloor * 0.5f + PipeRadius + PipeDeck), h), new(-(PipeFloor * 0.5f + PipeRadius), h) };
            const int arc = 8;
            // In numbers the left side starts at (-14, 6) and (-10, 6), then the arc falls to (-4,
            // 0). It begins at i = 1 because i = 0 would repeat (-10, 6), and a segment of no
            // length has no direction for its normal.
            for (int i = 1; i <= arc; i++)
            {
                float a = MathF.PI * 0.5f * i / arc;
                profile.Add(new Vector2(-(PipeFloor * 0.5f) - PipeRadius * MathF.Cos(a), PipeRadius - PipeRadius * MathF.Sin(a)));
            }
            // Starts at (4, 0), so the step from the last left point becomes the flat floor. It
            // stops before i = 8, as that point, (10, 6), is added after the loop.
            for (int i = 0; i < arc; i++)
            {
                float a = MathF.PI * 0.5f * i / arc;
                profile.Add(new Vector2(PipeFloor * 0.5f + PipeRadius * MathF.Sin(a), PipeRadius - PipeRadius * MathF.Cos(a)));
            }
            profile.Add(new Vector2(PipeFloor * 0.5f + PipeRadius, h));
            profile.Add(new Vector2(PipeFloor * 0.5f + PipeRadius + PipeDeck, h));
            var surface = new MeshData();
            var start = f.Position - along * (len * 0.5f) + Vector3.UnitY * 0.02f;
            // Turns a profile point and a distance along the pipe into a world position; s runs
            // from 0 at the back end to len at the front.
            Vector3 P(Vector2 p, float s) => start + across * p.X + Vector3.UnitY * p.Y + along * s;
            for (int i = 0; i + 1 < profile.Count; i++)
            {
                var a = profile[i];
                var b = profile[i + 1];
                var seg = b - a;
                // The segment turned a quarter to the left. It faces into the pipe only while the
                // profile runs from left to right: the floor's (8, 0) gives straight up, and the
                // falling left wall gives a normal that leans to the right.
                var inward = across * -seg.Y + Vector3.UnitY * seg.X;
                surface.AddQuad(P(a, 0f), P(a, len), P(b, len), P(b, 0f), Color.white,
                    new Vector2(a.X, 0f), new Vector2(a.X, len), new Vector2(b.X, len), new Vector2(b.X, 0f), inward);
            }
            var mesh = surface.ToMesh("Half Pipe");
            var go = new GameObject("Half Pipe") { isStatic = true };
            go.transform.SetParent(parent.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = art.Ramp;
            go.AddComponent<MeshCollider>().SetMesh(mesh.vertices, mesh.triangles);
            // Solid side walls under the decks, and end walls, so the pipe reads as a built thing.
            var walls = new MeshData();
            float outer = PipeFloor * 0.5f + PipeRadius + PipeDeck;
            // The inner face meets the deck's edge at 14 and the wall goes from the ground to deck
            // height.
            foreach (float s in new[] { -1f, 1f })
                MeshBuilder.AddBox(walls, new Vector3(0.4f, h, len), f.Position + across * (s * (outer + 0.2f)) + Vector3.UnitY * (h * 0.5f), Padding);
            Solid("Half Pipe Walls", walls, art.Vertex);
        }

        /// <summary>Flag poles and banners round the plaza's rim, so the park is seen from afar.</summary>
        void Flags(GameObject parent)
        {
            _ = parent;
            var r = map.StuntPlaza;
            var colours = new[] { Banner, Color.Hex("#FFD166"), Color.Hex("#06D6A0"), Color.Hex("#118AB2") };
            // k counts over both rows, so with four colours the row at MinZ alternates between the
            // first and third and the row at MaxZ between the second and fourth.
            int k = 0;
            for (float x = r.MinX + 10f; x < r.MaxX; x += 40f)
                foreach (float z in new[] { r.MinZ - 2f, r.MaxZ + 2f })
                {
                    var d = Cell(art.Detail, new Vector3(x, 0f, z));
                    MeshBuilder.AddCylinder(d, 0.12f, 0.1f, 12f, 6, new Vector3(x, 6f, z), Color.Hex("#DDE1E4"));
                    MeshBuilder.AddBox(d, new Vector3(3f, 1.6f, 0.05f), new Vector3(x + 1.6f, 10.9f, z), colours[k++ % colours.Length]);
                }
        }
    }
}
