/*
 * Checks the meshes MeshBuilder makes and the rules Mesh keeps about its own arrays. Closed shapes
 * go by name from ClosedShapes to Make, which builds a fresh mesh for the winding, volume and
 * normal tests. Sweeps hands out builders instead of meshes, so one test can build the same road
 * or rail fine and merged and compare the two through Volume, Area and Barycentric. The remaining
 * tests measure small shapes whose sizes can be worked out by hand. No mesh is kept between tests,
 * so they can run in any order.
 */
using System.Numerics;
using Stuntfield.Engine;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name here needs an arm in Make, which throws ArgumentException for a name it does not
    /// know. A shape added to both is then tested for volume, closed edges and normals without
    /// further code.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new()
    {
        "box", "wedge", "cylinder", "cone", "torus", "sphere", "capsule", "road", "loop", "banked", "extrude",
        "course road merged", "course rail merged", "banked merged",
    };

    /// <summary>
    /// Builds the shape anew on each call, so a test may use its mesh freely. The sizes of "box"
    /// and "wedge" are tied to the volumes expected in Volume_MatchesTheSolid and must change with
    /// them.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4)),
        "wedge" => MeshBuilder.Wedge(new Vector3(2, 1, 4)),
        "cylinder" => MeshBuilder.Cylinder(1f, 2f, 16),
        "cone" => MeshBuilder.AddCylinder(new MeshData(), 1f, 0f, 2f, 12, Vector3.Zero, Color.white).ToMesh(),
        "torus" => MeshBuilder.Torus(3f, 0.5f, 24, 8),
        "sphere" => MeshBuilder.Sphere(1.5f, 16, 10),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 12),
        "road" => MeshBuilder.Road(MeshBuilder.StraightLine(Vector3.Zero, Vector3.UnitZ, 20f, 4), 8f, 0.3f, Color.white, Color.gray),
        "loop" => MeshBuilder.Road(MeshBuilder.LoopLine(Vector3.Zero, Vector3.UnitZ, 8f, 8f, 32), 6f, 0.4f, Color.white, Color.gray),
        "banked" => MeshBuilder.Road(MeshBuilder.BankedTurnLine(Vector3.Zero, 30f, 0f, 90f, 25f, 16), 8f, 0.3f, Color.white, Color.gray),
        "extrude" => MeshBuilder.Extrude(new[] { new Vector2(-1, 0), new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, 0) },
            MeshBuilder.StraightLine(Vector3.Zero, Vector3.UnitX, 5f, 2), Color.white),
        "course road merged" => MeshBuilder.Road(Course(), 12f, 0.8f, Color.white, Color.gray, 0.05f, mergeFlatRuns: true),
        "course rail merged" => MeshBuilder.Extrude(RailProfile, Course(), Color.white, mergeFlatRuns: true),
        "banked merged" => MeshBuilder.Road(MeshBuilder.BankedTurnLine(Vector3.Zero, 30f, 0f, 90f, 25f, 16), 8f, 0.3f, Color.white, Color.gray, mergeFlatRuns: true),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// A rectangle 0.5 wide and 1.2 high, set 6 to the side of the line, where the edge of a road
    /// 12 wide runs. The corners go up, across and down, the same way round as the "extrude"
    /// profile. Their order decides which way the faces are wound, and reversed it would turn the
    /// rail inside out.
    /// </summary>
    static readonly Vector2[] RailProfile = { new(6f, -0.1f), new(6f, 1.1f), new(6.5f, 1.1f), new(6.5f, -0.1f) };

    /// <summary>A course sampled every metre as the track layout samples it: a straight far from the origin, a ramp
    /// of even slope, a banked turn, and a straight out of it.</summary>
    static CentreLine Course()
    {
        // The parts are chained: each one starts from the last point added so far, so their order
        // matters and a changed length moves what follows.
        var line = new CentreLine();
        // Near 1530 neighbouring floats lie about 0.0001 apart, so points meant to be in line are
        // slightly off it. The merge has to recognise straight runs in spite of that rounding.
        var start = new Vector3(812.3f, 40f, -1530.7f);
        // After the first part the loop starts at 1, because a part's first point repeats the last
        // one of the line. Adding it twice would leave a step of no length, with no direction to
        // sweep along. The joint keeps the up of the earlier part.
        void Add(CentreLine part) { for (int i = line.Count == 0 ? 0 : 1; i < part.Count; i++) line.Add(part.points[i], part.ups[i]); }
        Add(MeshBuilder.StraightLine(start, Vector3.UnitZ, 120f, 120));
        Add(MeshBuilder.StraightLine(line.points[^1], new Vector3(0f, 0.25f, 1f), 30f, 31));
        // The centre lies 40 to the side, equal to the radius, so the arc at 180 degrees begins on
        // the ramp's last point. Turning by -90 degrees brings the heading from +Z to +X, the
        // direction of the last straight. The arc is 40 × π/2, about 62.8 m, so 63 steps keep the
        // spacing near a metre.
        var turnCentre = line.points[^1] + new Vector3(40f, 0f, 0f);
        var turn = MeshBuilder.BankedTurnLine(turnCentre, 40f, 180f, -90f, 12f, 63);
        Add(turn);
        Add(MeshBuilder.StraightLine(line.points[^1], Vector3.UnitX, 80f, 80));
        return line;
    }

    /// <summary>A straight whose ups turn slowly, three degrees over sixty metres, as a road easing into a bank: its
    /// edges run almost straight, but its faces twist.</summary>
    static CentreLine Twist()
    {
        var line = new CentreLine();
        for (int i = 0; i <= 60; i++)
        {
            // The bank grows by a twentieth of a degree per metre, from 0 at i = 0 to 3 degrees at
            // i = 60. At the edge of a road 12 wide that is a rise of 6 × sin 3°, about 0.31 m,
            // which one flat face over the whole run would miss.
            float bank = i / 60f * 3f * Mathf.Deg2Rad;
            line.Add(new Vector3(100f, 5f, 200f + i), new Vector3(MathF.Sin(bank), MathF.Cos(bank), 0f));
        }
        return line;
    }

    /// <summary>
    /// Each row holds a name for the messages, a builder that takes the merge flag, and whether the
    /// line has straight runs. With true the merged mesh must have under a third of the fine
    /// triangles, with false exactly as many. The twisting rows are false although their points lie
    /// on a straight line, since the ups turn.
    /// </summary>
    public static TheoryData<string, Func<bool, Mesh>, bool> Sweeps => new()
    {
        { "road on the course", merge => MeshBuilder.Road(Course(), 12f, 0.8f, Color.white, Color.gray, 0.05f, merge), true },
        { "rail on the course", merge => MeshBuilder.Extrude(RailProfile, Course(), Color.white, mergeFlatRuns: merge), true },
        { "road on a long straight", merge => MeshBuilder.Road(MeshBuilder.StraightLine(new Vector3(-900f, 3f, 400f), new Vector3(1f, 0f, 1f), 300f, 300), 10f, 0.8f, Color.white, Color.gray, 0.05f, merge), true },
        { "road twisting into a bank on a straight", merge => MeshBuilder.Road(Twist(), 12f, 0.8f, Color.white, Color.gray, 0.05f, merge), false },
        { "rail twisting into a bank on a straight", merge => MeshBuilder.Extrude(RailProfile, Twist(), Color.white, mergeFlatRuns: merge), false },
        { "road round a banked turn", merge => MeshBuilder.Road(MeshBuilder.BankedTurnLine(Vector3.Zero, 30f, 0f, 90f, 25f, 48), 8f, 0.3f, Color.white, Color.gray, 0.1f, merge), false },
        { "rail round a loop", merge => MeshBuilder.Extrude(RailProfile, MeshBuilder.LoopLine(Vector3.Zero, Vector3.UnitZ, 10f, 8f, 48), Color.white, mergeFlatRuns: merge), false },
    };

    /// <summary>A sweep with its straight runs merged is drawn instead of the fine one (colliders keep the fine):
    /// it must cover the very same surface, with the same mapping, in fewer triangles where the line runs straight,
    /// and be left as it is where the line bends.</summary>
    [Theory]
    [MemberData(nameof(Sweeps))]
    public void MergedSweep_CoversTheFineSurfaceWithTheSameMapping(string name, Func<bool, Mesh> build, bool hasStraightRuns)
    {
        // Both meshes come from the same builder, so they differ in the merge flag alone and the
        // fine one serves as the measure for the checks below.
        var fine = build(false);
        var merged = build(true);
        Assert.Equal(fine.subMeshCount, merged.subMeshCount);
        Assert.Equal(fine.bounds.min.X, merged.bounds.min.X, 3);
        Assert.Equal(fine.bounds.max.Y, merged.bounds.max.Y, 3);
        Assert.Equal(fine.bounds.max.Z, merged.bounds.max.Z, 3);
        // Both volumes are summed about the same point, so rounding that comes from the distance
        // to it affects them alike.
        var centre = fine.bounds.center;
        Assert.InRange(Volume(merged, centre), Volume(fine, centre) * 0.9999f, Volume(fine, centre) * 1.0001f);
        // With 3000 fine triangles, 999 merged ones pass and 1000 do not.
        int fineTris = fine.triangles.Length / 3, mergedTris = merged.triangles.Length / 3;
        if (hasStraightRuns) Assert.True(mergedTris * 3 < fineTris, $"{name}: {mergedTris} triangles merged against {fineTris} fine");
        else Assert.Equal(fineTris, mergedTris);
        for (int sub = 0; sub < fine.subMeshCount; sub++)
        {
            // Areas are compared per submesh, so a face that moved from the surface to the sides
            // shows up even when the whole area is unchanged. The vertex search below could not
            // notice a face laid over another, but the area would grow.
            Assert.InRange(Area(merged, sub), Area(fine, sub) * 0.9999f, Area(fine, sub) * 1.0001f);
            // Every fine vertex lies on a merged face of the same submesh, facing the same way, where (on the road's
            // surface, the one textured face of a sweep) the merged face's mapping gives it the fine texture coordinate.
            bool mapped = sub == 0 && fine.subMeshCount == 2;
            var mv = merged.vertices; var mn = merged.normals; var muv = merged.uv; var mt = merged.GetTriangles(sub);
            var fv = fine.vertices; var fn = fine.normals; var fuv = fine.uv;
            // Triangles share vertices, so Distinct saves testing the same one several times.
            foreach (int i in fine.GetTriangles(sub).Distinct())
            {
                bool found = false;
                for (int t = 0; t < mt.Length && !found; t += 3)
                {
                    // A vertex on an edge also touches the neighbouring face, such as the side of
                    // the road. Comparing normals, to within about 0.8 degrees, rules that face
                    // out. One corner's normal stands for the triangle, as the faces are flat.
                    if (Vector3.Dot(mn[mt[t]], fn[i]) < 0.9999f) continue;
                    if (!Barycentric(fv[i], mv[mt[t]], mv[mt[t + 1]], mv[mt[t + 2]], out var w)) continue;
                    var uv = muv[mt[t]] * w.X + muv[mt[t + 1]] * w.Y + muv[mt[t + 2]] * w.Z;
                    // A triangle in the right place with the wrong mapping does not end the
                    // search, since another one touching the same vertex may still match.
                    found = !mapped || Vector2.Distance(uv, fuv[i]) < 1e-3f;
                }
                Assert.True(found, $"{name}: fine vertex {i} at {fv[i]} (uv {fuv[i]}) lies on no merged face of submesh {sub} with its mapping");
            }
        }
    }

    /// <summary>The enclosed volume summed about a point near the mesh: about the origin, far from it, the sum
    /// loses its digits.</summary>
    static double Volume(Mesh m, Vector3 about)
    {
        // Each triangle forms a tetrahedron with the point, with a volume of a sixth of the triple
        // product, signed by the winding. On a closed mesh the parts outside the solid cancel out,
        // so the choice of point changes only the rounding.
        var v = m.vertices; var t = m.triangles;
        double volume = 0;
        for (int i = 0; i < t.Length; i += 3)
            volume += Vector3.Dot(v[t[i]] - about, Vector3.Cross(v[t[i + 1]] - about, v[t[i + 2]] - about)) / 6.0;
        return volume;
    }

    /// <summary>
    /// Half the length of the cross product is a triangle's area. It has no sign, so a flipped face
    /// counts in full here and has to be caught by the volume or the normals.
    /// </summary>
    static float Area(Mesh m, int sub)
    {
        var v = m.vertices; var t = m.GetTriangles(sub);
        double area = 0;
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2f;
        return (float)area;
    }

    /// <summary>The point's weights in the triangle when it lies in its plane (within a millimetre) and inside it.</summary>
    static bool Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 w)
    {
        // The early returns below leave the weights at zero. A point in the plane but outside the
        // triangle still gets its real weights along with false.
        w = default;
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        // A triangle without area has no plane, and dividing by its length would give NaN.
        if (len < 1e-9f) return false;
        if (MathF.Abs(Vector3.Dot(p - a, n / len)) > 1e-3f) return false;
        // A corner's weight is the area of the triangle between the point and the opposite edge,
        // divided by the whole area. With p at a, the cross product equals n, so u is len² / len²
        // = 1 and v is 0.
        float u = Vector3.Dot(Vector3.Cross(c - b, p - b), n) / (len * len);
        float v = Vector3.Dot(Vector3.Cross(a - c, p - c), n) / (len * len);
        w = new Vector3(u, v, 1f - u - v);
        // A point on an edge can come out slightly outside by rounding, so weights down to -0.0001
        // still count as inside. Merged faces need this, as many fine vertices lie on their long
        // edges.
        const float slack = -1e-4f;
        return w.X >= slack && w.Y >= slack && w.Z >= slack;
    }

    /// <summary>
    /// The two checks complete each other. A mesh turned wholly inside out has matching edges but a
    /// negative volume, while one with a single hole or flipped face may still have a positive
    /// volume.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedMesh_EncloseVolumeWithOutwardWinding(string shape)
    {
        var m = Make(shape);
        Assert.True(m.SignedVolume() > 0f, $"{shape} volume {m.SignedVolume()} should be positive (faces wound outwards)");
        AssertWatertight(m, shape);
    }

    /// <summary>
    /// The limit of 0.999 allows about 2.6 degrees. Smoothed normals would fail: on a 16-sided
    /// cylinder they lean 11.25 degrees away from the face, a dot product of 0.981. A triangle
    /// without area fails too, because its normal is NaN.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void StoredNormals_MatchWindingAndAreFlatPerFace(string shape)
    {
        var m = Make(shape);
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0.999f, $"{shape} triangle {i / 3} normal disagrees with its winding");
        }
    }

    /// <summary>
    /// The box is 2 × 3 × 4 = 24, and the wedge is half of its 2 × 1 × 4 box, 4.
    /// </summary>
    [Theory]
    [InlineData("box", 24f)]
    [InlineData("wedge", 4f)]
    public void Volume_MatchesTheSolid(string shape, float expected) =>
        Assert.Equal(expected, Make(shape).SignedVolume(), 3);

    /// <summary>
    /// Flat faces with their corners on the round surface enclose less than the true solid, so the
    /// exact volume is the upper bound. A 32-sided prism reaches 16 × sin 11.25° = 3.121 against π,
    /// about 99.4 percent, above the 97 asked for.
    /// </summary>
    [Fact]
    public void CylinderAndSphere_ApproachTheirVolumes()
    {
        Assert.InRange(MeshBuilder.Cylinder(1f, 2f, 32).SignedVolume(), 0.97f * 2f * MathF.PI, 2f * MathF.PI);
        Assert.InRange(MeshBuilder.Sphere(1f, 32, 16).SignedVolume(), 0.93f * 4f / 3f * MathF.PI, 4f / 3f * MathF.PI);
    }

    /// <summary>
    /// The box is 2 wide and moved by 1, so X runs from 0 to 2. The torus reaches 3 + 0.5 = 3.5
    /// along X but just its tube radius along Z, so the ring lies in the XY plane.
    /// </summary>
    [Fact]
    public void Bounds_CoverTheShape()
    {
        var box = MeshBuilder.Box(new Vector3(2, 3, 4), null, new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(0, -1.5f, -2), box.bounds.min);
        Assert.Equal(new Vector3(2, 1.5f, 2), box.bounds.max);
        var torus = MeshBuilder.Torus(3f, 0.5f);
        Assert.Equal(3.5f, torus.bounds.max.X, 3);
        Assert.Equal(0.5f, torus.bounds.max.Z, 3);
    }

    /// <summary>
    /// The line runs along the top of the road: 8 wide gives a left edge at -4, and the thickness
    /// of 0.5 goes down from y = 0. The side colour is looked up through submesh 1's own indices.
    /// </summary>
    [Fact]
    public void Road_PutsSurfaceAndSidesInTwoSubmeshesFacingUp()
    {
        var road = MeshBuilder.Road(MeshBuilder.StraightLine(Vector3.Zero, Vector3.UnitZ, 10f, 2), 8f, 0.5f, Color.white, Color.red);
        Assert.Equal(2, road.subMeshCount);
        var top = road.GetTriangles(0);
        foreach (var i in top) Assert.True(road.normals[i].Y > 0.99f);
        Assert.Equal(-4f, road.bounds.min.X, 3);
        Assert.Equal(-0.5f, road.bounds.min.Y, 3);
        Assert.Equal(new Color32(255, 0, 0, 255), road.colors32[road.GetTriangles(1)[0]]);
    }

    /// <summary>
    /// With 40 steps, index 20 is half way round, at twice the radius of 10 above the start.
    /// </summary>
    [Fact]
    public void LoopLine_UpsPointToTheCentreAndTheTopIsUpsideDown()
    {
        var line = MeshBuilder.LoopLine(Vector3.Zero, Vector3.UnitZ, 10f, 0f, 40);
        Assert.True(line.ups[0].Y > 0.99f);
        Assert.True(line.ups[20].Y < -0.99f);
        Assert.Equal(20f, line.points[20].Y, 3);
    }

    /// <summary>
    /// The boxes stand 5 to either side of the origin, so the sign of X tells which part a vertex
    /// came from and which colour it must have.
    /// </summary>
    [Fact]
    public void Combine_KeepsVertexColoursAndPlacesParts()
    {
        var red = MeshBuilder.Box(Vector3.One, Color.red);
        var blue = MeshBuilder.Box(Vector3.One, Color.blue);
        var merged = MeshBuilder.Combine(new[]
        {
            new CombineInstance(red, Matrix4x4.CreateTranslation(-5, 0, 0)),
            new CombineInstance(blue, Matrix4x4.CreateTranslation(5, 0, 0)),
        });
        Assert.Equal(red.vertexCount + blue.vertexCount, merged.vertexCount);
        for (int i = 0; i < merged.vertexCount; i++)
        {
            var expected = merged.vertices[i].X < 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255);
            Assert.Equal(expected, merged.colors32[i]);
        }
        Assert.Equal(-5.5f, merged.bounds.min.X, 4);
        Assert.Equal(2f, merged.SignedVolume(), 3);
    }

    /// <summary>
    /// A scale of -1 mirrors the wedge and would turn its faces inwards unless the winding is
    /// reversed too. The wedge holds 1 and the stretched box 2; an inside-out wedge would count as
    /// -1 and give 1 instead of 3.
    /// </summary>
    [Fact]
    public void Combine_MirroredOrScaledPartsStayOutwardFacing()
    {
        var merged = MeshBuilder.Combine(new[]
        {
            new CombineInstance(MeshBuilder.Wedge(new Vector3(1, 1, 2)), Matrix4x4.CreateScale(-1, 1, 1)),
            new CombineInstance(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(0, 5, 0)),
        });
        Assert.Equal(1f + 2f, merged.SignedVolume(), 3);
        var v = merged.vertices; var n = merged.normals; var t = merged.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0.99f);
        }
    }

    /// <summary>
    /// Three vertices allow indices 0 to 2, so 3 is refused, as are two indices that make no whole
    /// triangle. The vertices are set first because the indices are checked against them.
    /// </summary>
    [Fact]
    public void Mesh_RejectsIndicesOutOfRange()
    {
        var m = new Mesh { vertices = new Vector3[3] };
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
    }

    /// <summary>
    /// Assigning the same array back counts as an edit, and MarkModified changes the version
    /// without any assignment. The test asks for a different number, not a higher one.
    /// </summary>
    [Fact]
    public void Mesh_VersionChangesWithEveryEdit()
    {
        var m = MeshBuilder.Box(Vector3.One);
        int v = m.version;
        m.vertices = m.vertices;
        Assert.NotEqual(v, m.version);
        v = m.version;
        m.MarkModified();
        Assert.NotEqual(v, m.version);
    }

    /// <summary>Every edge (by welded positions) is used once in each direction: no holes, no flipped faces.</summary>
    static void AssertWatertight(Mesh m, string shape)
    {
        // Faces have vertices of their own for flat normals, so edges are matched by position,
        // rounded to three decimals, and not by index.
        var v = m.vertices; var t = m.triangles;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (Key(v[t[i + k]]), Key(v[t[i + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        foreach (var (e, count) in edges)
        {
            // An edge whose ends round to the same point has no direction, so there is no opposite
            // to look for.
            if (e.Item1 == e.Item2) continue;
            // An edge never used backwards gives 0 here and fails. The counts need to be equal,
            // not one: an edge where four faces meet passes with two uses each way.
            int back = edges.GetValueOrDefault((e.Item2, e.Item1));
            Assert.True(back == count, $"{shape}: edge {e.Item1}->{e.Item2} used {count} times but {back} times the other way");
        }
    }
}
