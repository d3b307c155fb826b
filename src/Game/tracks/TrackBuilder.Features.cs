using System.Numerics;
using Stuntfield.Content.Course;
using Stuntfield.Content.Props;
using Stuntfield.Content.Zones;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

public static partial class TrackBuilder
{
    public const float RingRadius = 3.4f;
    /// <summary>Width of a checkpoint's light beam once it has widened, metres: thick enough to read as light, and no
    /// wider, since every pixel of a see-through column up to the sky is blended.</summary>
    public const float CheckpointBeamWidth = 1.6f;

    static void Features(Context ctx, BuiltTrack built)
    {
        var pools = Child(ctx.Root, "Pool Handler", false);
        var handler = pools.AddComponent<PoolHandler>();
        handler.objPrefabs_ = PropTemplates.ForPools();
        int ring = 0, breakable = 0;
        var ordered = new List<(float d, Transform t)>();
        foreach (var p in ctx.Layout.Features)
        {
            var f = p.Feature;
            string name = $"{f.Kind} {p.Segment}.{p.Index}";
            switch (p.Info.Category)
            {
                case FeatureCategory.Ring:
                {
                    var r = Ring(ctx, p, ++ring);
                    built.rings.Add(r);
                    ordered.Add((p.Distance, r.transform));
                    break;
                }
                case FeatureCategory.Checkpoint:
                    ordered.Add((p.Distance, Checkpoint(ctx, p, name).transform));
                    break;
                case FeatureCategory.Trap or FeatureCategory.Boost:
                    Trap(ctx, p, name);
                    break;
                case FeatureCategory.Breakable:
                    Breakable(ctx, p, name, ++breakable);
                    break;
                case FeatureCategory.Prop:
                    Cluster(ctx, handler, p, name);
                    break;
                case FeatureCategory.Gravity:
                    GravitySection(ctx, p, name);
                    break;
            }
        }
        built.checkpoints.AddRange(ordered.OrderBy(o => o.d).Select(o => o.t));
    }

    /// <summary>An upright ring over the road that the car drives through; its volume reaches down to the road.</summary>
    static PickUp Ring(Context ctx, FeaturePlacement p, int number)
    {
        var pose = p.Pose;
        var holder = Marker(ctx.Moving, "Ring " + number, pose);
        float lift = MathF.Max(0f, p.Feature.Height) + RingRadius - 1f;
        Solid(holder, "Ring Model", MeshBuilder.Torus(RingRadius, 0.35f, 28, 8, Color.white), ctx.M.Ring,
            pose.Position + pose.Up * lift, pose.Rotation);
        // The ring a ring-of-fire jump flies through is the one over its gap.
        if (ctx.Level.Segments[p.Segment].Kind == SegmentKind.Gap && InSetPiece(ctx, p.Segment, SetPieceKinds.RingOfFire))
            FireRing(holder, ctx, pose.Position + pose.Up * lift, pose);
        var volume = new GameObject(CourseTrackers.RingName(number));
        volume.transform.SetParent(holder.transform, false);
        volume.transform.SetPositionAndRotation(pose.Position + pose.Up * (lift * 0.5f + 0.5f), pose.Rotation);
        Trigger<BoxCollider>(volume, new Vector3(RingRadius * 2f, lift + RingRadius, 1.5f));
        var pick = volume.AddComponent<PickUp>();
        pick.ring_ = holder;
        return pick;
    }

    /// <summary>A ring of a ring-of-fire jump: a burning band round it and flames licking up from its rim.</summary>
    static void FireRing(GameObject holder, Context ctx, Vector3 centre, Pose pose)
    {
        var band = Solid(holder, "Fire Band", MeshBuilder.Torus(RingRadius + 0.1f, 0.5f, 28, 8, Color.Hex("#FF6A1A")), ctx.M.Glow, centre, pose.Rotation);
        band.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        foreach (float degrees in new[] { 0f, 60f, 120f, 180f, 240f, 300f })
        {
            float a = degrees * MathF.PI / 180f;
            var flame = new GameObject("Flames");
            flame.transform.SetParent(holder.transform, false);
            flame.transform.SetPositionAndRotation(centre + pose.Right * (MathF.Cos(a) * RingRadius) + pose.Up * (MathF.Sin(a) * RingRadius),
                Quaternion.Identity);
            var fire = ParticleSystem.Create(flame, ParticlePreset.Smoke);
            (fire.emissionRate, fire.startLifetime, fire.startSpeed, fire.startSize, fire.endSize) = (18f, 0.55f, 2.2f, 0.9f, 0.15f);
            (fire.startColor, fire.endColor) = (new Color(1f, 0.62f, 0.12f, 0.9f), new Color(1f, 0.18f, 0.02f, 0f));
            (fire.gravityModifier, fire.coneAngle, fire.shapeRadius, fire.additive, fire.maxParticles) = (-0.4f, 18f, 0.4f, true, 24);
            fire.Seed(ctx.Level.Number * 1000 + (int)degrees);
        }
    }

    /// <summary>A checkpoint gate: two light beams that reach up to whatever is above them, each as wide as a post and
    /// fading out upwards, on glowing feet.</summary>
    static GameObject Checkpoint(Context ctx, FeaturePlacement p, string name)
    {
        var pose = p.Pose;
        var gate = Marker(ctx.Moving, name, pose);
        float half = ctx.Level.Segments[p.Segment].Width / 2f + 0.6f;
        foreach (float side in new[] { -1f, 1f })
        {
            var at = pose.Position + pose.Right * (side * half) + pose.Up * 0.2f;
            var beam = Solid(gate, "Beam", PropTemplates.UnitBeam(), ctx.M.Beam, at, Quaternion.Identity);
            beam.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
            var change = beam.AddComponent<ChangeScaleWithRay>();
            change.initscale = 0.2f;
            change.finalScale = CheckpointBeamWidth;
            beam.transform.localScale = new Vector3(0.2f, 1f, CheckpointBeamWidth);
            Solid(ctx.Static, "Beam Base", MeshBuilder.Cylinder(1.4f, 0.4f, 10, Color.Hex("#2EC4B6")), ctx.M.Glow, at, Quaternion.Identity, true);
        }
        return gate;
    }

    static void GravitySection(Context ctx, FeaturePlacement p, string name)
    {
        var section = ctx.Layout.GravitySections.FirstOrDefault(g => g.Segment == p.Segment && MathF.Abs(g.StartDistance - p.Distance) < 0.01f);
        if (section is null) return;
        var a = ctx.Layout.SampleAt(section.StartDistance);
        var b = ctx.Layout.SampleAt(section.EndDistance);
        var flat = b.Position - a.Position; flat.Y = 0f;
        float length = MathF.Max(2f, flat.Length());
        var rot = VectorUtil.LookRotation(flat.LengthSquared() > 1e-4f ? flat : a.Forward, Vector3.UnitY);
        float low = MathF.Min(a.Position.Y, b.Position.Y) - 40f, high = MathF.Max(a.Position.Y, b.Position.Y) + 60f;
        var mid = (a.Position + b.Position) / 2f;
        var go = new GameObject(name);
        go.transform.SetParent(ctx.Moving.transform, false);
        go.transform.SetPositionAndRotation(new Vector3(mid.X, (low + high) / 2f, mid.Z), rot);
        Trigger<BoxCollider>(go, new Vector3(ctx.Level.Segments[p.Segment].Width + 30f, high - low, length));
        var gravity = go.AddComponent<Gravitytest>();
        gravity.check = section.Check;
        gravity.enabled = false;
        go.AddComponent<GravitySectionVolume>().gravity_ = gravity;
        // A faint tinted strip marks the section on the road.
        var strip = MeshBuilder.StraightLine(a.Position + a.Up * 0.05f, flat.LengthSquared() > 1e-4f ? flat : a.Forward, length, 1);
        var mat = section.Check ? ctx.M.CheckStrip : ctx.M.GravityStrip;
        Solid(go, "Gravity Strip", MeshBuilder.Road(strip, ctx.Level.Segments[p.Segment].Width * 0.9f, 0.02f, Color.white, Color.white), mat, Vector3.Zero, Quaternion.Identity)
            .GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        GravityGates(ctx, a, b, ctx.Level.Segments[p.Segment].Width, section.Check);
    }

    /// <summary>Glowing gates where a gravity section begins and ends, and motes of light floating over it: the section
    /// looks like what it does before the car is in it. No colliders.</summary>
    static void GravityGates(Context ctx, TrackSample a, TrackSample b, float width, bool up)
    {
        var colour = Color.Hex(up ? "#2EE6C5" : "#B388FF");
        var d = new MeshData();
        float half = width / 2f + RailWidth + 0.6f;
        // High over the chase camera, so the camera passes under the gate's beam and not through it.
        const float height = 11f;
        foreach (var s in new[] { a, b })
        {
            var rot = s.Rotation;
            foreach (float side in new[] { -1f, 1f })
                d.Append(UnitCube, Matrix4x4.CreateScale(0.45f, height, 0.45f) * Matrix4x4.CreateFromQuaternion(rot)
                    * Matrix4x4.CreateTranslation(s.Position + s.Right * (side * half) + s.Up * (height / 2f)), colour);
            d.Append(UnitCube, Matrix4x4.CreateScale(2f * half + 0.45f, 0.3f, 0.3f) * Matrix4x4.CreateFromQuaternion(rot)
                * Matrix4x4.CreateTranslation(s.Position + s.Up * height), colour);
        }
        var rnd = new Random(ctx.Level.Number * 31 + (int)a.Distance);
        float length = b.Distance - a.Distance;
        for (int i = 0; i < Math.Clamp((int)(length / 6f), 3, 24); i++)
        {
            var s = ctx.Layout.SampleAt(a.Distance + (float)rnd.NextDouble() * length);
            var at = s.Position + s.Right * ((float)rnd.NextDouble() - 0.5f) * width + s.Up * (2.5f + (float)rnd.NextDouble() * 6f);
            float size = 0.25f + (float)rnd.NextDouble() * 0.25f;
            d.Append(UnitCube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), colour);
        }
        Solid(ctx.Static, "Gravity Gates", d.ToMesh("Gravity Gates"), ctx.M.Glow, Vector3.Zero, Quaternion.Identity, true)
            .GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>An arrow sign moved onto the top of the nearer rail: a sign standing in a lane would stop a car that
    /// the design rules expect to pass it.</summary>
    static Pose OnRail(Context ctx, FeaturePlacement p, Pose item)
    {
        var road = p.Pose;
        var centre = road.Position - road.Right * p.Feature.Offset - road.Up * p.Feature.Height;
        float across = Vector3.Dot(item.Position - centre, road.Right);
        float side = across < 0f ? -1f : 1f;
        float edge = ctx.Level.Segments[p.Segment].Width / 2f + RailWidth / 2f;
        return new Pose(item.Position + road.Right * (side * edge - across) + road.Up * (RailHeight - p.Feature.Height), item.Rotation);
    }

    /// <summary>A prop cluster of one row of pooled props; the layout tool records the hand-placed children.</summary>
    static void Cluster(Context ctx, PoolHandler handler, FeaturePlacement p, string name)
    {
        var go = Marker(handler.gameObject, name, p.Pose);
        var cluster = go.AddComponent<RBhandler>();
        cluster.poolHandler_ = handler;
        cluster.useRB_ = p.Info.Name is "Cone" or "Barrel" or "Wheel";
        var tool = go.AddComponent<CreateLevel_>();
        tool.rbhandler_ = cluster;
        foreach (var item in p.Items)
        {
            var placed = new GameObject(p.Info.Name);
            placed.transform.SetParent(go.transform, false);
            var at = p.Info.Name == "Arrow" ? OnRail(ctx, p, item) : item;
            placed.transform.SetPositionAndRotation(at.Position, at.Rotation);
        }
        tool.SetChildsTransform();
    }
}
