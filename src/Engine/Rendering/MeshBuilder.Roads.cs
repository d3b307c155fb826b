using System.Numerics;

namespace Stuntfield.Engine;

/// <summary>A centre line with an up vector per point (roads, loops, banked turns).</summary>
public sealed class CentreLine
{
    public readonly List<Vector3> points = new();
    public readonly List<Vector3> ups = new();
    public void Add(Vector3 p, Vector3 up) { points.Add(p); ups.Add(Vector3.Normalize(up)); }
    public int Count => points.Count;
}

public static partial class MeshBuilder
{
    /// <summary>A straight line of <paramref name="steps"/> pieces from <paramref name="start"/> along a direction.</summary>
    public static CentreLine StraightLine(Vector3 start, Vector3 direction, float length, int steps = 1)
    {
        var line = new CentreLine();
        var f = Vector3.Normalize(direction);
        var right = Vector3.Cross(Vector3.UnitY, f);
        var up = right.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Cross(f, Vector3.Normalize(right));
        for (int i = 0; i <= steps; i++) line.Add(start + f * (length * i / steps), up);
        return line;
    }

    /// <summary>A vertical loop entered at <paramref name="entry"/> heading along <paramref name="forward"/>, drifting
    /// sideways by <paramref name="sideShift"/> over the turn so the exit clears the entry. Ups point to the loop's centre.</summary>
    public static CentreLine LoopLine(Vector3 entry, Vector3 forward, float radius, float sideShift, int steps = 48)
    {
        var line = new CentreLine();
        var f = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var right = Vector3.Cross(Vector3.UnitY, f);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, a = t * MathF.Tau;
            var side = right * (sideShift * t);
            var centre = entry + Vector3.UnitY * radius + side;
            var p = entry + f * (radius * MathF.Sin(a)) + Vector3.UnitY * (radius * (1 - MathF.Cos(a))) + side;
            line.Add(p, centre - p);
        }
        return line;
    }

    /// <summary>A flat arc around <paramref name="centre"/> from angle <paramref name="startDegrees"/> (0 = +X, growing
    /// towards +Z) through <paramref name="sweepDegrees"/>, banked by <paramref name="bankDegrees"/> towards the centre.</summary>
    public static CentreLine BankedTurnLine(Vector3 centre, float radius, float startDegrees, float sweepDegrees, float bankDegrees, int steps = 24)
    {
        var line = new CentreLine();
        float bank = bankDegrees * Mathf.Deg2Rad;
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDegrees + sweepDegrees * i / steps) * Mathf.Deg2Rad;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var up = Vector3.UnitY * MathF.Cos(bank) - radial * MathF.Sin(bank);
            line.Add(centre + radial * radius, up);
        }
        return line;
    }

    /// <summary>A road slab along a centre line: the driving surface (top, textured across 0..1 and along in metres ×
    /// <paramref name="uvPerMetre"/>) in <paramref name="top"/>, sides, bottom and end caps in <paramref name="side"/>.
    /// Submesh 0 is the surface, submesh 1 the rest, so each can have its own material.</summary>
    /// <param name="mergeFlatRuns">Joins the faces of runs where the slab goes on flat and straight into one face each
    /// (see <see cref="KeptRings"/>): the same surface in far fewer triangles, for drawing. Colliders keep the fine mesh.</param>
    public static Mesh Road(CentreLine line, float width, float thickness, Color top, Color side, float uvPerMetre = 0.1f, bool mergeFlatRuns = false)
    {
        if (line.Count < 2) throw new ArgumentException("a road needs at least two centre points");
        var surface = new MeshData();
        var rest = new MeshData();
        int n = line.Count;
        var l = new Vector3[n]; var r = new Vector3[n]; var lb = new Vector3[n]; var rb = new Vector3[n];
        var along = new float[n];
        for (int i = 0; i < n; i++)
        {
            Frame(line, i, out var f, out var u, out var right);
            var p = line.points[i];
            l[i] = p - right * (width / 2); r[i] = p + right * (width / 2);
            lb[i] = l[i] - u * thickness; rb[i] = r[i] - u * thickness;
            if (i > 0) along[i] = along[i - 1] + Vector3.Distance(line.points[i], line.points[i - 1]);
        }
        var kept = mergeFlatRuns ? KeptRings(new[] { l, r, lb, rb }, new[] { (0, 1), (2, 3), (1, 3), (0, 2) }, along, n) : null;
        for (int q = 0; q + 1 < (kept?.Count ?? n); q++)
        {
            int i = kept?[q] ?? q, i1 = kept?[q + 1] ?? q + 1;
            Frame(line, i, out _, out var u0, out var right0);
            Frame(line, i1, out _, out var u1, out var right1);
            var up = (u0 + u1) * 0.5f; var rt = (right0 + right1) * 0.5f;
            float v0 = along[i] * uvPerMetre, v1 = along[i1] * uvPerMetre;
            surface.AddQuad(l[i], l[i1], r[i1], r[i], top, new(0, v0), new(0, v1), new(1, v1), new(1, v0), up);
            rest.AddQuad(lb[i], lb[i1], rb[i1], rb[i], side, -up);
            rest.AddQuad(r[i], r[i1], rb[i1], rb[i], side, rt);
            rest.AddQuad(l[i], l[i1], lb[i1], lb[i], side, -rt);
        }
        Frame(line, 0, out var f0, out _, out _);
        Frame(line, n - 1, out var fn, out _, out _);
        rest.AddQuad(l[0], r[0], rb[0], lb[0], side, -f0);
        rest.AddQuad(l[n - 1], r[n - 1], rb[n - 1], lb[n - 1], side, fn);

        var mesh = new Mesh("Road");
        int sv = surface.vertices.Count;
        foreach (var v in rest.vertices) surface.vertices.Add(v);
        foreach (var v in rest.normals) surface.normals.Add(v);
        foreach (var v in rest.uv) surface.uv.Add(v);
        foreach (var v in rest.colors) surface.colors.Add(v);
        mesh.vertices = surface.vertices.ToArray();
        mesh.normals = surface.normals.ToArray();
        mesh.uv = surface.uv.ToArray();
        mesh.colors32 = surface.colors.ToArray();
        mesh.subMeshCount = 2;
        mesh.SetTriangles(surface.indices.ToArray(), 0);
        var restIdx = rest.indices.ToArray();
        for (int i = 0; i < restIdx.Length; i++) restIdx[i] += sv;
        mesh.SetTriangles(restIdx, 1);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A closed 2D profile (x across to the right, y up) swept along a centre line, with end caps.</summary>
    /// <param name="mergeFlatRuns">Joins the faces of straight runs into one face each (see <see cref="KeptRings"/>).</param>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, CentreLine line, Color color, bool capEnds = true, bool mergeFlatRuns = false)
    {
        if (profile.Count < 3 || line.Count < 2) throw new ArgumentException("a profile needs three points and a line two");
        var d = new MeshData();
        int n = line.Count, k = profile.Count;
        var centroid = Vector2.Zero;
        foreach (var p in profile) centroid += p;
        centroid /= k;
        var rings = new Vector3[n][];
        var frames = new (Vector3 f, Vector3 u, Vector3 r)[n];
        for (int i = 0; i < n; i++)
        {
            Frame(line, i, out var f, out var u, out var r);
            frames[i] = (f, u, r);
            rings[i] = new Vector3[k];
            for (int j = 0; j < k; j++) rings[i][j] = line.points[i] + r * profile[j].X + u * profile[j].Y;
        }
        List<int>? kept = null;
        if (mergeFlatRuns)
        {
            var edges = new Vector3[k][];
            for (int j = 0; j < k; j++)
            {
                edges[j] = new Vector3[n];
                for (int i = 0; i < n; i++) edges[j][i] = rings[i][j];
            }
            var faces = new (int, int)[k];
            for (int j = 0; j < k; j++) faces[j] = (j, (j + 1) % k);
            kept = KeptRings(edges, faces, null, n);
        }
        for (int q = 0; q + 1 < (kept?.Count ?? n); q++)
        {
            int i = kept?[q] ?? q, i1 = kept?[q + 1] ?? q + 1;
            for (int j = 0; j < k; j++)
            {
                int j1 = (j + 1) % k;
                var mid2 = (profile[j] + profile[j1]) * 0.5f - centroid;
                var (_, u, r) = frames[i];
                d.AddQuad(rings[i][j], rings[i][j1], rings[i1][j1], rings[i1][j], color, r * mid2.X + u * mid2.Y);
            }
        }
        if (capEnds)
        {
            var c0 = line.points[0] + frames[0].r * centroid.X + frames[0].u * centroid.Y;
            var c1 = line.points[n - 1] + frames[n - 1].r * centroid.X + frames[n - 1].u * centroid.Y;
            for (int j = 0; j < k; j++)
            {
                int j1 = (j + 1) % k;
                d.AddTriangle(c0, rings[0][j], rings[0][j1], color, -frames[0].f);
                d.AddTriangle(c1, rings[n - 1][j], rings[n - 1][j1], color, frames[n - 1].f);
            }
        }
        return d.ToMesh("Extrusion");
    }

    /// <summary>Longest run of rings joined into one face: bounds the work of checking a run.</summary>
    const int MaxMergedRun = 64;

    /// <summary>How far (m) a left-out ring's point may lie off the merged face's edge, and a distance along the line
    /// off its share of the run: well under a pixel at the nearest a camera comes.</summary>
    const float MergeTolerance = 5e-4f;

    /// <summary>The rings a merged sweep keeps. Each edge lists one point of the profile at every ring; a ring is left
    /// out when, on every edge, its point lies on the straight piece joining the kept rings either side, in order,
    /// and its distance along the line (when given) is the same share of the run; and every face (a pair of edges)
    /// stays flat over the run, as a slab that twists into a bank does not. The kept faces then cover the same surface
    /// with the same mapping as the fine ones, so the picture does not change.</summary>
    internal static List<int> KeptRings(IReadOnlyList<Vector3[]> edges, IReadOnlyList<(int, int)> faces, float[]? along, int n)
    {
        var kept = new List<int> { 0 };
        int a = 0;
        while (a < n - 1)
        {
            int b = a + 1;
            while (b + 1 < n && b + 1 - a <= MaxMergedRun && Joins(edges, faces, along, a, b + 1)) b++;
            kept.Add(b);
            a = b;
        }
        return kept;
    }

    static bool Joins(IReadOnlyList<Vector3[]> edges, IReadOnlyList<(int, int)> faces, float[]? along, int a, int b)
    {
        foreach (var (p, q) in faces)
        {
            // The merged face's far corner must lie in the plane of its other three.
            var e0 = edges[p]; var e1 = edges[q];
            var normal = Vector3.Cross(e1[a] - e0[a], e0[b] - e0[a]);
            float len = normal.Length();
            if (len < 1e-8f) return false;
            if (MathF.Abs(Vector3.Dot(e1[b] - e0[a], normal / len)) > MergeTolerance) return false;
        }
        foreach (var e in edges)
        {
            var d = e[b] - e[a];
            float len2 = d.LengthSquared();
            if (len2 < 1e-8f) return false;
            float last = 0f;
            for (int i = a + 1; i < b; i++)
            {
                float t = Vector3.Dot(e[i] - e[a], d) / len2;
                if (t <= last || t >= 1f) return false;
                if (Vector3.DistanceSquared(e[i], e[a] + d * t) > MergeTolerance * MergeTolerance) return false;
                if (along != null && MathF.Abs(along[i] - (along[a] + (along[b] - along[a]) * t)) > MergeTolerance) return false;
                last = t;
            }
        }
        return true;
    }

    /// <summary>Forward along the line, up made square to it, and right = up × forward (left-handed).</summary>
    static void Frame(CentreLine line, int i, out Vector3 forward, out Vector3 up, out Vector3 right)
    {
        int a = Math.Max(0, i - 1), b = Math.Min(line.Count - 1, i + 1);
        forward = VectorUtil.SafeNormalize(line.points[b] - line.points[a]);
        up = VectorUtil.SafeNormalize(VectorUtil.ProjectOnPlane(line.ups[i], forward));
        if (up == Vector3.Zero) up = Vector3.UnitY;
        right = Vector3.Cross(up, forward);
    }
}
