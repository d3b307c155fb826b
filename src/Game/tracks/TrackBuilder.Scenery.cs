using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Worlds;

namespace Stuntfield.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Least distance on the ground plane between the road's edge and the rim of an island.</summary>
    public const float SceneryClearance = 10f;
    /// <summary>Size of the cells the scenery is merged in, metres (the road's are the batcher's 40).</summary>
    const float SceneryCell = 160f;

    /// <summary>Decoration in the set's world, all static and merged by the batcher, nothing within reach of the road:
    /// islands with beaches, palms and lighthouses by the sea; lit towers and street lamps in the city; crags, pines
    /// and a ring of far peaks in the mountains; deck platforms, modules and light gantries round the station.</summary>
    static void Scenery(Context ctx)
    {
        var layout = ctx.Layout;
        var env = ctx.Level.Environment;
        bool water = env.Ground == "water";
        var rnd = ctx.Random;
        var holder = Child(ctx.Static, "Scenery", true);
        var samples = layout.Samples;
        var world = ctx.World;
        int sites = Math.Clamp(samples.Count / 60, 6, 30);
        // A city needs more blocks than a sea needs islands to read as a city, but each tower fills much of the
        // screen, and a software renderer pays for every pixel of it.
        if (world.Scenery == WorldScenery.City) sites += sites / 2;
        for (int i = 0; i < sites; i++)
        {
            var s = samples[rnd.Next(samples.Count)];
            float side = rnd.Next(2) == 0 ? -1f : 1f;
            float away = s.Width / 2f + 28f + (float)rnd.NextDouble() * 70f;
            var flatRight = Vector3.Normalize(new Vector3(s.Right.X, 0f, s.Right.Z) + new Vector3(1e-4f, 0f, 0f));
            var at = s.Position + flatRight * (side * away);
            float radius = 8f + (float)rnd.NextDouble() * 12f;
            // Clear by the site's own reach too: a wide one once reached under loops and lower stretches of road.
            // Towers stand back a street's width more: the camera behind the car must not look into them. A station
            // module's solar wings reach further than its deck.
            float reach = world.Scenery switch
            {
                WorldScenery.City => radius + 14f,
                WorldScenery.Station => MathF.Max(radius, 16f),
                _ => radius * (water ? 1.15f : 1.05f),
            };
            if (TooCloseToRoad(layout, at, reach + SceneryClearance)) continue;
            float top = water ? env.GroundHeight + 0.8f : s.Position.Y - 6f - (float)rnd.NextDouble() * 20f;
            var site = new Vector3(at.X, top, at.Z);
            switch (world.Scenery)
            {
                case WorldScenery.Seaside: Island(ctx, holder, site, radius, water, rnd); break;
                case WorldScenery.City: Towers(ctx, holder, site, radius, water, rnd); break;
                case WorldScenery.Mountains: Crag(ctx, holder, site, radius, water, rnd); break;
                case WorldScenery.Station: Module(ctx, holder, new Vector3(at.X, s.Position.Y - 10f - (float)rnd.NextDouble() * 30f, at.Z), radius, rnd); break;
            }
        }
        if (world.Scenery == WorldScenery.Mountains) Peaks(ctx, holder, rnd);
        Roadside(ctx, Child(ctx.Static, "Roadside", true));
        // Scenery stands apart, piece by piece: merged in wide cells it costs a few draws instead of one or more per
        // tower or island, and being off the road it loses little to the coarser culling.
        StaticBatcher.Combine(holder, SceneryCell, batchParent: ctx.Static);
    }

    static bool TooCloseToRoad(TrackLayout layout, Vector3 p, float clearance)
    {
        foreach (var s in layout.Samples)
        {
            var d = s.Position - p; d.Y = 0f;
            if (d.LengthSquared() < (clearance + s.Width / 2f) * (clearance + s.Width / 2f)) return true;
        }
        var q = layout.StartPlatform.Position - p; q.Y = 0f;
        return q.Length() < clearance + 20f;
    }

    /// <summary>True where another stretch of the course passes beside or over this point (a loop's other leg, a
    /// switchback): a roadside prop there would stand in that road.</summary>
    static bool NearOtherRoad(TrackLayout layout, TrackSample at, float reach)
    {
        foreach (var o in layout.Samples)
        {
            if (MathF.Abs(o.Distance - at.Distance) < 60f) continue;
            var d = o.Position - at.Position;
            if (MathF.Abs(d.Y) > 14f) continue;
            d.Y = 0f;
            if (d.LengthSquared() < (reach + o.Width / 2f) * (reach + o.Width / 2f)) return true;
        }
        return false;
    }

    static float Next(Random rnd, float min, float max) => min + (float)rnd.NextDouble() * (max - min);

    static void Part(MeshData d, Mesh mesh, Vector3 at, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        d.Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at), tint);

    static readonly Mesh UnitCube = MeshBuilder.Box(Vector3.One);
    static readonly Mesh UnitBall = MeshBuilder.Sphere(1f, 8, 5);

    /// <summary>A seaside island: a sand beach round a green top, palms, a rock, now and then a lighthouse or a
    /// beach umbrella.</summary>
    static void Island(Context ctx, GameObject holder, Vector3 top, float radius, bool water, Random rnd)
    {
        float depth = water ? 4f : radius * 0.9f;
        var rotation = VectorUtil.Euler(0f, (float)rnd.NextDouble() * 360f, 0f);
        var d = new MeshData();
        MeshBuilder.AddCylinder(d, radius * 0.82f, radius * 0.86f, 1.3f, 10, new Vector3(0f, -0.45f, 0f), Color.Hex(ctx.World.Land));
        MeshBuilder.AddCylinder(d, radius * 1.08f, radius, 1.2f, 12, new Vector3(0f, -0.7f, 0f), Color.Hex("#F1DCA7"));
        MeshBuilder.AddCylinder(d, water ? radius * 1.1f : radius * 0.25f, radius * 1.08f, depth, 10, new Vector3(0f, -1.3f - depth / 2f, 0f), Color.Hex(water ? "#D9C38C" : "#9C6644"));
        int palms = 2 + rnd.Next(4);
        for (int t = 0; t < palms; t++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau, r = (float)rnd.NextDouble() * radius * 0.65f;
            var at = new Vector3(MathF.Cos(a) * r, 0.2f, MathF.Sin(a) * r);
            float h = Next(rnd, 4f, 7f);
            MeshBuilder.AddCylinder(d, 0.32f, 0.2f, h, 6, at + new Vector3(0f, h / 2f, 0f), Color.Hex("#8B5E3C"));
            for (int leaf = 0; leaf < 6; leaf++)
            {
                var turn = Quaternion.CreateFromYawPitchRoll(leaf * MathF.Tau / 6f + a, 0.35f, 0f);
                Part(d, UnitCube, at + new Vector3(0f, h, 0f) + Vector3.Transform(new Vector3(0f, -0.3f, 1.4f), turn), turn, new Vector3(0.9f, 0.12f, 3f),
                    Color.Hex(leaf % 2 == 0 ? "#2B9348" : "#55A630"));
            }
        }
        if (rnd.Next(3) == 0)
        {
            // A lighthouse in red and white bands with a lit lamp room.
            var at = new Vector3(-radius * 0.35f, 0.2f, radius * 0.3f);
            for (int band = 0; band < 5; band++)
                MeshBuilder.AddCylinder(d, 1.7f - band * 0.15f, 1.55f - band * 0.15f, 2.4f, 10, at + new Vector3(0f, 1.2f + band * 2.4f, 0f),
                    Color.Hex(band % 2 == 0 ? "#F8F9FA" : "#D62828"));
            MeshBuilder.AddCylinder(d, 1.4f, 0.2f, 1.6f, 10, at + new Vector3(0f, 14.4f, 0f), Color.Hex("#264653"));
            Solid(holder, "Lighthouse Lamp", MeshBuilder.Cylinder(0.9f, 1.4f, 8, Color.Hex("#FFE66D")), ctx.M.Glow,
                top + Vector3.Transform(at + new Vector3(0f, 12.9f, 0f), rotation), Quaternion.Identity, true);
        }
        else if (rnd.Next(2) == 0)
        {
            var at = new Vector3(radius * 0.4f, 0.2f, -radius * 0.3f);
            MeshBuilder.AddCylinder(d, 0.08f, 0.08f, 2.4f, 4, at + new Vector3(0f, 1.2f, 0f), Color.white);
            MeshBuilder.AddCylinder(d, 1.8f, 0.1f, 0.7f, 8, at + new Vector3(0f, 2.5f, 0f), Color.Hex(rnd.Next(2) == 0 ? "#F77F00" : "#E63946"));
        }
        Part(d, UnitBall, new Vector3(radius * 0.6f, 0.2f, -radius * 0.55f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0f),
            new Vector3(1.8f, 1.2f, 1.5f), Color.Hex("#8E9AAF"));
        Solid(holder, "Island", d.ToMesh("Island"), ctx.M.Vertex, top, rotation, true);
    }

    /// <summary>A city block: one or two towers with lit windows, a neon band round each roof and a plinth that
    /// stands in the harbour water or drops into the dark.</summary>
    static void Towers(Context ctx, GameObject holder, Vector3 top, float radius, bool water, Random rnd)
    {
        var neon = new[] { "#00E5FF", "#FF2E88", "#B388FF", "#FFD60A" };
        float baseY = water ? ctx.Level.Environment.GroundHeight - 1f : top.Y - 40f;
        int count = 1 + rnd.Next(2);
        for (int i = 0; i < count; i++)
        {
            float w = Next(rnd, 8f, 16f), dpt = Next(rnd, 8f, 16f);
            float height = Next(rnd, 30f, 110f) + (top.Y - baseY);
            var at = top + new Vector3(Next(rnd, -radius, radius) * 0.5f, 0f, Next(rnd, -radius, radius) * 0.5f);
            var centre = new Vector3(at.X, baseY + height / 2f, at.Z);
            var tower = Solid(holder, "Tower", MeshBuilder.Box(new Vector3(w, height, dpt)), ctx.M.Towers, centre, Quaternion.Identity, true);
            tower.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
            var colour = Color.Hex(neon[rnd.Next(neon.Length)]);
            var glow = new MeshData();
            MeshBuilder.AddBox(glow, new Vector3(w + 0.3f, 0.7f, dpt + 0.3f), new Vector3(0f, height / 2f - 1.2f, 0f), colour);
            if (rnd.Next(2) == 0)
                MeshBuilder.AddBox(glow, new Vector3(0.35f, height * 0.6f, 0.35f), new Vector3(w / 2f, height * 0.05f, dpt / 2f), colour);
            Solid(holder, "Neon", glow.ToMesh("Neon"), ctx.M.Glow, centre, Quaternion.Identity, true).GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
            Solid(holder, "Plinth", MeshBuilder.Box(new Vector3(w + 2f, 3f, dpt + 2f), Color.Hex("#1B1E28")), ctx.M.Vertex, new Vector3(at.X, baseY + 1.5f, at.Z), Quaternion.Identity, true);
        }
    }

    /// <summary>A mountain crag: a rocky outcrop of stacked cones with pines and, on the tall ones, snow.</summary>
    static void Crag(Context ctx, GameObject holder, Vector3 top, float radius, bool water, Random rnd)
    {
        var d = new MeshData();
        float depth = water ? 4f : radius * 1.2f;
        MeshBuilder.AddCylinder(d, water ? radius * 1.15f : radius * 0.3f, radius, depth, 9, new Vector3(0f, -depth / 2f, 0f), Color.Hex(ctx.World.LandUnder));
        MeshBuilder.AddCylinder(d, radius, radius * 0.92f, 0.8f, 9, new Vector3(0f, 0.4f, 0f), Color.Hex(ctx.World.Land));
        float peak = Next(rnd, 6f, 26f);
        var rock = new Vector3(Next(rnd, -0.3f, 0.3f) * radius, 0.8f, Next(rnd, -0.3f, 0.3f) * radius);
        MeshBuilder.AddCylinder(d, radius * 0.55f, radius * 0.12f, peak, 7, rock + new Vector3(0f, peak / 2f, 0f), Color.Hex("#8A8178"));
        if (peak > 16f) MeshBuilder.AddCylinder(d, radius * 0.2f, 0.2f, peak * 0.22f, 7, rock + new Vector3(0f, peak * 0.89f, 0f), Color.Hex("#F4F1EA"));
        int pines = 3 + rnd.Next(6);
        for (int t = 0; t < pines; t++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau, r = Next(rnd, 0.55f, 0.85f) * radius;
            var at = new Vector3(MathF.Cos(a) * r, 0.8f, MathF.Sin(a) * r);
            float h = Next(rnd, 5f, 9f);
            MeshBuilder.AddCylinder(d, 0.3f, 0.2f, h * 0.3f, 5, at + new Vector3(0f, h * 0.15f, 0f), Color.Hex("#5A3E2B"));
            MeshBuilder.AddCylinder(d, h * 0.28f, 0f, h * 0.5f, 6, at + new Vector3(0f, h * 0.5f, 0f), Color.Hex("#1F4D3A"));
            MeshBuilder.AddCylinder(d, h * 0.2f, 0f, h * 0.4f, 6, at + new Vector3(0f, h * 0.8f, 0f), Color.Hex("#2D6A4F"));
        }
        Solid(holder, "Crag", d.ToMesh("Crag"), ctx.M.Vertex, top, VectorUtil.Euler(0f, (float)rnd.NextDouble() * 360f, 0f), true);
    }

    /// <summary>A ring of far peaks with snow caps round the whole course, hazed by the dusk's fog; each moved out
    /// until its foot is clear of the road.</summary>
    static void Peaks(Context ctx, GameObject holder, Random rnd)
    {
        var (min, max) = Extent(ctx.Layout, 0f);
        var centre = (min + max) / 2f;
        float reach = MathF.Max(max.X - min.X, max.Z - min.Z) / 2f + 260f;
        float floor = ctx.Level.Environment.GroundHeight - 2f;
        const int count = 18;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + Next(rnd, -0.1f, 0.1f);
            float height = Next(rnd, 140f, 320f), radius = height * Next(rnd, 0.75f, 1.1f);
            float dist = reach + Next(rnd, 0f, 220f);
            var at = new Vector3(centre.X + MathF.Cos(a) * dist, floor, centre.Z + MathF.Sin(a) * dist);
            for (int tries = 0; tries < 12 && TooCloseToRoad(ctx.Layout, at, radius + SceneryClearance); tries++)
            {
                dist += 80f;
                at = new Vector3(centre.X + MathF.Cos(a) * dist, floor, centre.Z + MathF.Sin(a) * dist);
            }
            if (TooCloseToRoad(ctx.Layout, at, radius + SceneryClearance)) continue;
            var d = new MeshData();
            MeshBuilder.AddCylinder(d, radius, radius * 0.08f, height, 8, new Vector3(0f, height / 2f, 0f), Color.Hex(i % 2 == 0 ? "#5B5266" : "#6B5F70"));
            MeshBuilder.AddCylinder(d, radius * 0.3f, radius * 0.03f, height * 0.3f, 8, new Vector3(0f, height * 0.86f, 0f), Color.Hex("#F2E9F0"));
            Solid(holder, "Peak", d.ToMesh("Peak"), ctx.M.Vertex, at, VectorUtil.Euler(0f, Next(rnd, 0f, 360f), 0f), true)
                .GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        }
    }

    /// <summary>A piece of the station in orbit: a deck platform with a lit rim, a habitat module with solar wings,
    /// floating below and beside the course.</summary>
    static void Module(Context ctx, GameObject holder, Vector3 at, float radius, Random rnd)
    {
        var d = new MeshData();
        var glow = new MeshData();
        var rim = Color.Hex(ctx.World.LoopGlow);
        MeshBuilder.AddCylinder(d, radius, radius, 1.2f, 6, Vector3.Zero, Color.Hex("#8D99AE"));
        MeshBuilder.AddCylinder(d, radius * 0.5f, radius * 0.95f, 3f, 6, new Vector3(0f, -2.1f, 0f), Color.Hex("#495057"));
        MeshBuilder.AddCylinder(glow, radius * 1.02f, radius * 1.02f, 0.3f, 6, new Vector3(0f, 0.3f, 0f), rim);
        float len = Next(rnd, 10f, 22f);
        var hab = new Vector3(0f, 0.6f + 2.6f, 0f);
        Part(d, MeshBuilder.Cylinder(2.4f, len, 10), hab, Quaternion.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 2f), Vector3.One, Color.Hex("#DEE2E6"));
        for (int band = -1; band <= 1; band++)
            Part(glow, MeshBuilder.Cylinder(2.5f, 0.4f, 10), hab + new Vector3(band * len * 0.3f, 0f, 0f), Quaternion.CreateFromYawPitchRoll(0f, 0f, MathF.PI / 2f), Vector3.One, rim);
        foreach (float side in new[] { -1f, 1f })
        {
            MeshBuilder.AddBox(d, new Vector3(0.3f, 0.3f, 4f), hab + new Vector3(0f, 0f, side * 4f), Color.Hex("#ADB5BD"));
            MeshBuilder.AddBox(d, new Vector3(len * 0.8f, 0.15f, 6f), hab + new Vector3(0f, 0f, side * 9f), Color.Hex("#1D3557"));
        }
        MeshBuilder.AddCylinder(d, 0.12f, 0.05f, 7f, 4, hab + new Vector3(len * 0.3f, 5f, 0f), Color.Hex("#ADB5BD"));
        var rot = VectorUtil.Euler(0f, (float)rnd.NextDouble() * 360f, 0f);
        Solid(holder, "Station Module", d.ToMesh("Station Module"), ctx.M.Vertex, at, rot, true);
        Solid(holder, "Station Lights", glow.ToMesh("Station Lights"), ctx.M.Glow, at, rot, true).GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>What stands along the road outside its rails: street lamps and neon boards in the city, warning
    /// chevrons on the outside of mountain bends, light gantries over the station's straights. Only beside plain
    /// road (no jumps, loops, tunnels or pools), never on it, and without colliders.</summary>
    static void Roadside(Context ctx, GameObject holder)
    {
        var world = ctx.World;
        if (world.Scenery == WorldScenery.Seaside) return;
        var d = new MeshData();
        var glow = new MeshData();
        float spacing = world.Scenery switch { WorldScenery.City => 36f, WorldScenery.Mountains => 14f, _ => 70f };
        float last = -1e9f;
        var segs = ctx.Level.Segments;
        foreach (var s in ctx.Layout.Samples)
        {
            var kind = segs[s.Segment].Kind;
            const TrackFlags busy = TrackFlags.Airborne | TrackFlags.Loop | TrackFlags.OverWater | TrackFlags.Tunnel;
            bool plain = kind is SegmentKind.Straight or SegmentKind.Turn or SegmentKind.Bank && (s.Flags & busy) == 0;
            if (!plain || s.Distance - last < spacing || NearOtherRoad(ctx.Layout, s, s.Width / 2f + 10f)) continue;
            if (world.Scenery == WorldScenery.Mountains && kind == SegmentKind.Straight) continue;
            last = s.Distance;
            float half = s.Width / 2f + RailWidth;
            int n = (int)(s.Distance / spacing);
            switch (world.Scenery)
            {
                case WorldScenery.City:
                {
                    float side = n % 2 == 0 ? -1f : 1f;
                    var foot = s.Position + s.Right * (side * (half + 0.9f));
                    d.Append(UnitCube, Matrix4x4.CreateScale(0.25f, 8f, 0.25f) * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * 4f), Color.Hex("#3A3F58"));
                    var arm = foot + Vector3.UnitY * 8f - s.Right * (side * 1.6f);
                    d.Append(UnitCube, Matrix4x4.CreateScale(3.2f, 0.2f, 0.25f) * Matrix4x4.CreateFromQuaternion(s.Rotation) * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * 8f - s.Right * (side * 1.5f)), Color.Hex("#3A3F58"));
                    glow.Append(UnitCube, Matrix4x4.CreateScale(1.2f, 0.25f, 0.6f) * Matrix4x4.CreateFromQuaternion(s.Rotation) * Matrix4x4.CreateTranslation(arm - s.Right * (side * 1.3f) - Vector3.UnitY * 0.2f), Color.Hex("#FFE8B0"));
                    if (n % 5 == 2)
                    {
                        // A neon board on two legs, facing the road.
                        var board = s.Position + s.Right * (-side * (half + 4f));
                        var colour = Color.Hex(n % 2 == 0 ? "#FF2E88" : "#00E5FF");
                        glow.Append(UnitCube, Matrix4x4.CreateScale(6f, 2.6f, 0.2f) * Matrix4x4.CreateFromQuaternion(s.Rotation * Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f)) * Matrix4x4.CreateTranslation(board + Vector3.UnitY * 5.2f), colour);
                        d.Append(UnitCube, Matrix4x4.CreateScale(0.3f, 4f, 0.3f) * Matrix4x4.CreateTranslation(board + Vector3.UnitY * 2f), Color.Hex("#22243A"));
                    }
                    break;
                }
                case WorldScenery.Mountains:
                {
                    // Outside of the bend: the side the road turns away from.
                    float turn = segs[s.Segment].Angle ?? 0f;
                    float side = turn >= 0f ? -1f : 1f;
                    var foot = s.Position + s.Right * (side * (half + 0.8f));
                    var face = s.Rotation * Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
                    d.Append(UnitCube, Matrix4x4.CreateScale(0.15f, 1.6f, 0.15f) * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * 0.8f), Color.Hex("#495057"));
                    d.Append(UnitCube, Matrix4x4.CreateScale(1.3f, 0.9f, 0.08f) * Matrix4x4.CreateFromQuaternion(face) * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * 1.9f), Color.Hex("#FFC400"));
                    glow.Append(UnitCube, Matrix4x4.CreateScale(0.5f, 0.5f, 0.1f) * Matrix4x4.CreateFromQuaternion(face * Quaternion.CreateFromYawPitchRoll(0f, 0f, side * MathF.PI / 4f))
                        * Matrix4x4.CreateTranslation(foot + Vector3.UnitY * 1.9f - s.Forward * 0.06f), Color.Hex("#1A1A1A"));
                    break;
                }
                case WorldScenery.Station:
                {
                    // A gantry high over the deck with a strip of light under its beam.
                    const float height = 9f;
                    foreach (float side in new[] { -1f, 1f })
                        d.Append(UnitCube, Matrix4x4.CreateScale(0.6f, height, 0.6f) * Matrix4x4.CreateFromQuaternion(s.Rotation)
                            * Matrix4x4.CreateTranslation(s.Position + s.Right * (side * (half + 0.8f)) + s.Up * (height / 2f)), Color.Hex("#6C757D"));
                    d.Append(UnitCube, Matrix4x4.CreateScale(2f * half + 2.2f, 0.8f, 0.8f) * Matrix4x4.CreateFromQuaternion(s.Rotation)
                        * Matrix4x4.CreateTranslation(s.Position + s.Up * height), Color.Hex("#6C757D"));
                    glow.Append(UnitCube, Matrix4x4.CreateScale(2f * half, 0.15f, 0.3f) * Matrix4x4.CreateFromQuaternion(s.Rotation)
                        * Matrix4x4.CreateTranslation(s.Position + s.Up * (height - 0.45f)), Color.Hex(world.LoopGlow));
                    break;
                }
            }
        }
        if (d.vertices.Count > 0) Solid(holder, "Roadside", d.ToMesh("Roadside"), ctx.M.Vertex, Vector3.Zero, Quaternion.Identity, true);
        if (glow.vertices.Count > 0)
            Solid(holder, "Roadside Lights", glow.ToMesh("Roadside Lights"), ctx.M.Glow, Vector3.Zero, Quaternion.Identity, true)
                .GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>Grandstands with a crowd on both sides of the finish gate, set back behind the rails.</summary>
    static void Stands(Context ctx, Pose end, float width)
    {
        var rnd = new Random(ctx.Level.Number);
        var crowdColours = new[] { "#E63946", "#F1FAEE", "#FFD166", "#118AB2", "#06D6A0", "#EF476F" };
        foreach (float side in new[] { -1f, 1f })
        {
            var d = new MeshData();
            for (int step = 0; step < 4; step++)
                MeshBuilder.AddBox(d, new Vector3(3f, 1f + step * 1f, 14f), new Vector3(side * (1.5f + step * 3f), (1f + step) / 2f, 0f), Color.Hex("#457B9D"));
            for (int step = 0; step < 4; step++)
                for (int k = 0; k < 12; k++)
                    MeshBuilder.AddBox(d, new Vector3(0.5f, 0.8f, 0.5f), new Vector3(side * (1.5f + step * 3f) + (float)(rnd.NextDouble() - 0.5), 1f + step + 0.4f, -6f + k * 1.1f),
                        Color.Hex(crowdColours[rnd.Next(crowdColours.Length)]));
            var origin = end.Position - end.Forward * 6f + end.Right * (side * (width / 2f + 3f)) - end.Up * 0.4f;
            Solid(ctx.Static, "Stand", d.ToMesh("Stand"), ctx.M.Vertex, origin, end.Rotation, true);
        }
    }
}
