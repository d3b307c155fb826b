using System.Numerics;

namespace Stuntfield.City;

public sealed record RoadNode(int Id, Vector3 Position)
{
    public List<int> Edges { get; } = new();
}

/// <summary>One stretch of road between two junctions, straight, two lanes (one each way).</summary>
public sealed record RoadEdge(int Id, int A, int B, Vector3 From, Vector3 To)
{
    public float Length => Vector3.Distance(From, To);
    public Vector3 Direction => Vector3.Normalize(To - From);
    public int Other(int node) => node == A ? B : A;

    /// <summary>Centre of the right-hand lane when driving from <paramref name="fromNode"/> to the other end, from
    /// junction mouth to junction mouth, one point every <paramref name="step"/> metres at least.</summary>
    public List<Vector3> Lane(int fromNode, float step = 10f)
    {
        var a = fromNode == A ? From : To;
        var b = fromNode == A ? To : From;
        var pts = new List<Vector3>();
        AppendLane(pts, a, b, step);
        return pts;
    }

    internal static void AppendLane(List<Vector3> pts, Vector3 a, Vector3 b, float step)
    {
        var d = Vector3.Normalize(b - a);
        var right = RoadGraph.RightOf(d);
        float mouth = CityMap.Corridor * 0.5f;
        float len = Vector3.Distance(a, b) - 2f * mouth;
        int n = Math.Max(1, (int)MathF.Ceiling(len / step));
        for (int i = 0; i <= n; i++) pts.Add(a + d * (mouth + len * i / n) + right * CityMap.LaneOffset);
    }
}

/// <summary>The junctions and roads of the city, with shortest paths along the lanes.</summary>
public sealed class RoadGraph
{
    public List<RoadNode> Nodes { get; } = new();
    public List<RoadEdge> Edges { get; } = new();
    readonly Dictionary<(int, int), int> byGrid = new();

    /// <summary>Right-hand side of a ground-plane direction (+z ahead has +x to its right).</summary>
    public static Vector3 RightOf(Vector3 d) => Vector3.Normalize(new Vector3(d.Z, 0f, -d.X));

    public RoadNode AddNode(int gx, int gz, Vector3 p)
    {
        var n = new RoadNode(Nodes.Count, p);
        Nodes.Add(n);
        byGrid[(gx, gz)] = n.Id;
        return n;
    }

    public RoadNode? NodeAt(int gx, int gz) => byGrid.TryGetValue((gx, gz), out int id) ? Nodes[id] : null;

    public RoadEdge Connect(RoadNode a, RoadNode b)
    {
        var e = new RoadEdge(Edges.Count, a.Id, b.Id, a.Position, b.Position);
        Edges.Add(e);
        a.Edges.Add(e.Id);
        b.Edges.Add(e.Id);
        return e;
    }

    public RoadEdge? EdgeBetween(int a, int b)
    {
        foreach (int id in Nodes[a].Edges)
            if (Edges[id].Other(a) == b) return Edges[id];
        return null;
    }

    public int Nearest(Vector3 p)
    {
        int best = 0;
        float bd = float.MaxValue;
        foreach (var n in Nodes)
        {
            var d = n.Position - p; d.Y = 0f;
            float l = d.LengthSquared();
            if (l < bd) { bd = l; best = n.Id; }
        }
        return best;
    }

    /// <summary>Distance on the ground plane from a point to the nearest road centre line.</summary>
    public float DistanceToRoad(Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        foreach (var e in Edges)
        {
            var a = new Vector2(e.From.X, e.From.Z);
            var b = new Vector2(e.To.X, e.To.Z);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    /// <summary>Junctions from <paramref name="from"/> to <paramref name="to"/> by the shortest road distance
    /// (empty when no road joins them).</summary>
    public List<int> ShortestNodes(int from, int to)
    {
        var dist = new float[Nodes.Count];
        var prev = new int[Nodes.Count];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(prev, -1);
        dist[from] = 0f;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(from, 0f);
        while (open.TryDequeue(out int n, out float d))
        {
            if (d > dist[n]) continue;
            if (n == to) break;
            foreach (int id in Nodes[n].Edges)
            {
                var e = Edges[id];
                int m = e.Other(n);
                float nd = d + e.Length;
                if (nd < dist[m]) { dist[m] = nd; prev[m] = n; open.Enqueue(m, nd); }
            }
        }
        var path = new List<int>();
        if (dist[to] == float.MaxValue) return path;
        for (int n = to; n != -1; n = prev[n]) path.Add(n);
        path.Reverse();
        return path;
    }

    /// <summary>Lane points through a chain of junctions, with a point where the lanes meet inside each junction;
    /// a closed chain (first = last) also gets the corner back into its first road.</summary>
    public List<Vector3> LaneThrough(IReadOnlyList<int> nodes, float step = 10f)
    {
        var pts = new List<Vector3>();
        bool closed = nodes.Count > 2 && nodes[0] == nodes[^1];
        for (int i = 0; i + 1 < nodes.Count; i++)
        {
            if (i > 0) AddCorner(pts, nodes[i - 1], nodes[i], nodes[i + 1]);
            RoadEdge.AppendLane(pts, Nodes[nodes[i]].Position, Nodes[nodes[i + 1]].Position, step);
        }
        if (closed) AddCorner(pts, nodes[^2], nodes[0], nodes[1]);
        return pts;
    }

    /// <summary>How the arriving lane joins the leaving one inside a junction: straight on, the lane's point at the
    /// junction's middle; on a turn, an arc from mouth to mouth (tight to the right, wide to the left, as a driver
    /// keeping right takes them). Nothing for a turn back.</summary>
    void AddCorner(List<Vector3> pts, int before, int at, int after)
    {
        var p = Nodes[at].Position;
        var din = Vector3.Normalize(p - Nodes[before].Position);
        var dout = Vector3.Normalize(Nodes[after].Position - p);
        float turn = Vector3.Dot(din, dout);
        if (turn < -0.5f) return;
        var rin = RightOf(din);
        if (turn > 0.5f) { pts.Add(p + rin * CityMap.LaneOffset); return; }
        float mouth = CityMap.Corridor * 0.5f;
        bool right = Vector3.Dot(dout, rin) > 0f;
        var a = p - din * mouth + rin * CityMap.LaneOffset;
        float radius = right ? mouth - CityMap.LaneOffset : mouth + CityMap.LaneOffset;
        var centre = a + (right ? rin : -rin) * radius;
        for (int i = 1; i < CornerSteps; i++)
        {
            float t = MathF.PI * 0.5f * i / CornerSteps;
            // From the centre, start pointing back at the arriving lane, end pointing at the leaving one.
            var from = Vector3.Normalize(a - centre);
            pts.Add(centre + from * (radius * MathF.Cos(t)) + din * (radius * MathF.Sin(t)));
        }
    }

    const int CornerSteps = 4;

    /// <summary>The lane path between two junctions, trimmed to start and end at the lane points nearest the two
    /// places asked for.</summary>
    public List<Vector3> LanePath(int fromNode, int toNode, Vector3 from, Vector3 to)
    {
        var chain = ShortestNodes(fromNode, toNode);
        // One more junction at each end, so the lane reaches past a place that lies mid-way along a road.
        Extend(chain, from, atStart: true);
        Extend(chain, to, atStart: false);
        var pts = LaneThrough(chain);
        if (pts.Count < 2) return pts;
        int s = NearestIndex(pts, from, 0, pts.Count);
        int t = NearestIndex(pts, to, s, pts.Count);
        return pts.GetRange(s, Math.Min(pts.Count - s, Math.Max(2, t - s + 1)));
    }

    void Extend(List<int> chain, Vector3 place, bool atStart)
    {
        if (chain.Count == 0) return;
        int end = atStart ? chain[0] : chain[^1];
        int next = atStart ? (chain.Count > 1 ? chain[1] : -1) : (chain.Count > 1 ? chain[^2] : -1);
        int best = -1;
        float bd = float.MaxValue;
        foreach (int id in Nodes[end].Edges)
        {
            var e = Edges[id];
            int m = e.Other(end);
            if (m == next) continue;
            // The neighbour whose road passes closest to the place.
            float d = SegmentDistance(place, e.From, e.To);
            if (d < bd) { bd = d; best = m; }
        }
        if (best < 0 || bd > CityMap.Corridor) return;
        if (atStart) chain.Insert(0, best); else chain.Add(best);
    }

    static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a; ab.Y = 0f;
        var ap = p - a; ap.Y = 0f;
        float t = Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(ap, ab * t);
    }

    static int NearestIndex(List<Vector3> pts, Vector3 p, int start, int end)
    {
        int best = start;
        float bd = float.MaxValue;
        for (int i = start; i < end; i++)
        {
            var d = pts[i] - p; d.Y = 0f;
            if (d.LengthSquared() < bd) { bd = d.LengthSquared(); best = i; }
        }
        return best;
    }
}
