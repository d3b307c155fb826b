using System.Numerics;
using Stuntfield.Engine;

namespace Stuntfield.City;

public sealed partial class CityWorld
{
    sealed partial class Builder
    {
        static readonly Color Paint = Color.Hex("#F2F2EC");
        /// <summary>Zebra crossing: stripes across the carriageway this far from the junction's edge.</summary>
        const float CrossingBack = 1.5f, CrossingDepth = 3f, StripeWidth = 0.6f, StripeGap = 0.6f;

        /// <summary>Every road between two junctions (lanes with edge and centre lines), the junction squares,
        /// zebra crossings and stop lines.</summary>
        public void Roads()
        {
            float half = CityMap.RoadWidth * 0.5f;
            foreach (var e in map.Roads.Edges)
            {
                var d = e.Direction;
                var right = RoadGraph.RightOf(d);
                var a = e.From + d * half;
                var b = e.To - d * half;
                float len = Vector3.Distance(a, b);
                var roads = Cell(art.Road, Vector3.Lerp(a, b, 0.5f), false);
                roads.AddQuad(a - right * half, b - right * half, b + right * half, a + right * half, Color.white,
                    new Vector2(0f, 0f), new Vector2(0f, len * 0.1f), new Vector2(1f, len * 0.1f), new Vector2(1f, 0f), Vector3.UnitY);
                Crossing(Cell(art.Detail, a, false), a, d, right);
                Crossing(Cell(art.Detail, b, false), b, -d, -right);
            }
            foreach (var n in map.Roads.Nodes)
            {
                var p = n.Position;
                Quad(Cell(art.Junction, p, false), new GroundRect(p.X - half, p.Z - half, p.X + half, p.Z + half), 0f, Color.white, 1f);
            }
        }

        /// <summary>Stripes across the road just past a junction's mouth at <paramref name="mouth"/>, and the stop
        /// line of the lane that arrives there.</summary>
        static void Crossing(MeshData d, Vector3 mouth, Vector3 along, Vector3 right)
        {
            float half = CityMap.RoadWidth * 0.5f - 0.4f;
            const float y = 0.02f;
            for (float s = -half; s + StripeWidth <= half; s += StripeWidth + StripeGap)
            {
                var c0 = mouth + along * CrossingBack + right * s + Vector3.UnitY * y;
                var c1 = c0 + along * CrossingDepth;
                var w = right * StripeWidth;
                d.AddQuad(c0, c1, c1 + w, c0 + w, Paint, Vector3.UnitY);
            }
            // The lane arriving at this mouth runs on the side left of 'right' here (traffic keeps right).
            var s0 = mouth + along * (CrossingBack + CrossingDepth + 0.6f) - right * 0.2f + Vector3.UnitY * y;
            var s1 = s0 + along * 0.5f;
            var lane = -right * (CityMap.LaneWidth - 0.4f);
            d.AddQuad(s0, s1, s1 + lane, s0 + lane, Paint, Vector3.UnitY);
        }
    }
}
