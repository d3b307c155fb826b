/*
 * Turns one placed feature of a level into a live trap, zone prop or booth. Trap puts a marker at
 * the feature's pose, picks a case by its kind, builds the parts under that marker and adds the
 * behaviour component, whose fields take the level's values or a default. Box and Ball make parts
 * with colliders, AddModel and Solid only draw, and Trigger adds the volumes. Parts that a
 * behaviour moves sit on their own child object, so the marker keeps the road pose and offsets are
 * read from it.
 */
using System.Numerics;
using Stuntfield.Content.Boosts;
using Stuntfield.Content.Traps;
using Stuntfield.Content.Zones;
using Stuntfield.Engine;

namespace Stuntfield.Tracks;

public static partial class TrackBuilder
{
    /// <summary>A trap or zone prop with the component of its kind and the level's field values.</summary>
    static void Trap(Context ctx, FeaturePlacement p, string name)
    {
        var f = p.Feature;
        var pose = p.Pose;
        var m = ctx.M;
        // Everything below hangs from this marker, so local offsets are in the road's frame: X
        // across, Y up, Z along. It sits under Moving, not Static, which keeps it out of the final
        // static batching.
        var go = Marker(ctx.Moving, name, pose);
        // A kind with no case here leaves just the empty marker, without an error.
        switch (f.Kind)
        {
            case "box_out":
            {
                var pad = new GameObject("Launch Pad");
                pad.transform.SetParent(go.transform, false);
                pad.transform.localPosition = new Vector3(0f, box_out.Bottom, 0f);
                // The slab is 0.5 high and centred 0.25 below the pad's origin, so the origin lies
                // on its top face. The trigger below then spans from 0.3 under that face to 0.9
                // above it.
                AddModel(pad, MeshBuilder.Box(new Vector3(3.6f, 0.5f, 3.6f), Color.white, new Vector3(0f, -0.25f, 0f)), m.TrapAccent);
                Trigger<BoxCollider>(pad, new Vector3(3.6f, 1.2f, 3.6f), new Vector3(0f, 0.3f, 0f));
                Kinematic(pad);
                var c = pad.AddComponent<box_out>();
                // Defaults apply only where the level gives no value; an explicit 0 is kept.
                c.launchSpeed = f.LaunchSpeed ?? 2f;
                c.compressSpeed = f.CompressSpeed ?? 1f;
                c.frequency = f.Frequency ?? 1f;
                break;
            }
            case "RandomLevel":
                CrateGroup(ctx, go, p);
                break;
            case "DelayedMoveBox":
            {
                // The lift is half the crate's height, so it starts resting on the road.
                var crate = Box(go, "Crate", new Vector3(2f, 2f, 2f), m.Crate, 1f);
                crate.AddComponent<DelayedMoveBox>();
                break;
            }
            case "WallsCollide":
            {
                var wall = Box(go, "Sliding Wall", new Vector3(2.6f, 2.4f, 0.8f), m.Trap, 1.2f);
                Kinematic(wall);
                var c = wall.AddComponent<WallsCollide>();
                c.speed = f.Speed ?? 2f;
                c.minlimit = f.Minlimit ?? 1f;
                c.maxlimit = f.Maxlimit ?? 3f;
                break;
            }
            case "HammerRotation":
            {
                // The pivot hangs above the road; the head swings along the road at the hammer's offset.
                var pivot = new GameObject("Hammer Pivot");
                pivot.transform.SetParent(go.transform, false);
                pivot.transform.localPosition = new Vector3(0f, 6.5f, 0f);
                AddModel(pivot, MeshBuilder.Box(new Vector3(0.4f, 5f, 0.4f), Color.white, new Vector3(0f, -2.5f, 0f)), m.Pole);
                // The head hangs 5.2 below a pivot 6.5 up, so its centre passes 1.3 above the road
                // and its underside 0.5 above it at the lowest point. Only the head has a
                // collider; the rod is just drawn.
                var head = Box(pivot, "Hammer Head", new Vector3(1.6f, 1.6f, 2.8f), m.Trap, -5.2f);
                _ = head;
                Kinematic(pivot);
                pivot.AddComponent<HammerRotation>().speed = f.Speed ?? 90f;
                // The gantry hangs from the marker rather than the pivot, so it stays still while
                // the hammer swings.
                Gantry(ctx, go, pose, 7f);
                break;
            }
            case "FanRotation":
            {
                var hub = new GameObject("Fan");
                hub.transform.SetParent(go.transform, false);
                hub.transform.localPosition = new Vector3(0f, 2.6f, 0f);
                for (int k = 0; k < 3; k++)
                {
                    var blade = Box(hub, "Blade", new Vector3(0.5f, 2.3f, 0.3f), m.Trap, 0f);
                    blade.transform.localRotation = VectorUtil.Euler(0f, 0f, k * 120f);
                    // Box only sets a height, so the place is overwritten here. Moving the centre
                    // half a blade's length along the turned up axis puts each inner end on the
                    // hub: for k = 1 (120 degrees) the centre lies 0.575 below the hub and about
                    // 1.0 to the side.
                    blade.transform.localPosition = Vector3.Transform(new Vector3(0f, 1.15f, 0f), blade.transform.localRotation);
                }
                Kinematic(hub);
                hub.AddComponent<FanRotation>().speed = f.Speed ?? 180f;
                // Solid takes a world pose, hence the sums from the marker's pose. The half metre
                // forward keeps the mast clear of the blades, which are 0.3 deep.
                Solid(go, "Fan Mast", MeshBuilder.Box(new Vector3(0.4f, 2.6f, 0.4f), Color.white), m.Pole, pose.Position + pose.Up * 1.3f + pose.Forward * 0.5f, pose.Rotation);
                break;
            }
            case "Spinner":
            {
                var bar = new GameObject("Spinner");
                bar.transform.SetParent(go.transform, false);
                bar.transform.localPosition = new Vector3(0f, 0.8f, 0f);
                Box(bar, "Spinner Bar", new Vector3(5.6f, 0.6f, 0.6f), m.Trap, 0f);
                AddModel(bar, MeshBuilder.Cylinder(0.5f, 1.6f, 10, Color.white), m.TrapAccent);
                Kinematic(bar);
                var c = bar.AddComponent<Spinner>();
                c.speed = f.Speed ?? 1f;
                // The level sets only the speed; this vector is the same for every spinner.
                c.rotation_ = new Vector3(0f, 90f, 0f);
                break;
            }
            case "Rotator":
            {
                var cross = new GameObject("Rotator");
                cross.transform.SetParent(go.transform, false);
                // Each arm reaches 2.6 from the centre, so at 2.8 up an arm that points straight
                // down still clears the road by about 0.2.
                cross.transform.localPosition = new Vector3(0f, 2.8f, 0f);
                Box(cross, "Rotator Arm", new Vector3(5.2f, 0.5f, 0.5f), m.Trap, 0f);
                Box(cross, "Rotator Arm", new Vector3(0.5f, 0.5f, 5.2f), m.TrapAccent, 0f);
                Kinematic(cross);
                var c = cross.AddComponent<Rotator>();
                c.rightSpeed = f.RightSpeed ?? 10f;
                c.upSpeed = f.UpSpeed ?? 10f;
                break;
            }
            case "SphereBall":
            {
                // The ball starts 12 above the feature's height but no lower than 8: a height of 0
                // gives 12, and -10 gives 8 rather than 2.
                var ball = Ball(go, "Falling Ball", 1.2f, m.Trap, MathF.Max(8f, f.Height + 12f), 40f);
                ball.AddComponent<SphereBall>().destoryDistance = f.DestoryDistance ?? 2f;
                break;
            }
            case "Ballz":
            {
                var ball = Ball(go, "Thrust Ball", 1.1f, m.TrapAccent, 1.2f, 30f);
                ball.AddComponent<Ballz>().thrust = f.Thrust ?? 240f;
                break;
            }
            case "NitrousBoost":
            {
                float w = ctx.Level.Segments[p.Segment].Width * 0.8f;
                AddModel(go, BoostPad(w, BoostPadLength), m.Boost).GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
                // The trigger is as long as the plate (BoostPadLength) and as wide, and rises 2.5
                // from the road. On a road 10 wide both are 8 across.
                Trigger<BoxCollider>(go, new Vector3(w, 2.5f, 5f), new Vector3(0f, 1.25f, 0f));
                go.AddComponent<NitrousBoost>().boostValue = f.BoostValue ?? 60000f;
                break;
            }
            case "SpingBox":
            {
                // AddModel gives no collider, so the box does not block a car; the trigger alone
                // detects it, reaching 0.6 above the box's top.
                AddModel(go, MeshBuilder.Box(new Vector3(3f, 1.4f, 3f), Color.white, new Vector3(0f, 0.7f, 0f)), m.TrapAccent);
                Trigger<BoxCollider>(go, new Vector3(3f, 2f, 3f), new Vector3(0f, 1f, 0f));
                go.AddComponent<SpingBox>().thrust = f.Thrust ?? 30000f;
                break;
            }
            case "TicketBooth":
                Booth(ctx, go, p);
                break;
        }
    }

    const float BoostPadLength = 5f;
    /// <summary>
    /// Booth uses the time both for the arm's animation and for the length of its trigger, so a
    /// slower arm is also triggered from further away.
    /// </summary>
    public const float BoothArmSeconds = 0.4f, BoothArmOpenDegrees = 80f;

    /// <summary>A boost pad's plate: a low slab whose top carries the chevrons once across its width and length.</summary>
    static Mesh BoostPad(float width, float length)
    {
        const float thick = 0.06f;
        var d = MeshBuilder.AddBox(new MeshData(), new Vector3(width, thick, length), new Vector3(0f, thick / 2f, 0f), Color.white);
        // The chevron quad floats 0.005 above the slab so the two faces do not flicker against
        // each other.
        float x = width / 2f, z = length / 2f, y = thick + 0.005f;
        d.AddQuad(new Vector3(-x, y, -z), new Vector3(-x, y, z), new Vector3(x, y, z), new Vector3(x, y, -z), Color.white,
            new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), Vector3.UnitY);
        return d.ToMesh("Boost Pad");
    }

    /// <summary>A mesh on the object itself, drawn with one material.</summary>
    static GameObject AddModel(GameObject go, Mesh mesh, Material material)
    {
        // The mesh goes on a child called Model, and that child is what is returned, so callers
        // must take the renderer from the result and not from go.
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.AddComponent<MeshFilter>().sharedMesh = mesh;
        model.AddComponent<MeshRenderer>().sharedMaterial = material;
        return model;
    }

    /// <summary>A solid box child, its centre <paramref name="lift"/> above the parent along the parent's up.</summary>
    /// <summary>Where the crates of a crate group stand: two on the road along it and one on top between them.</summary>
    static readonly Vector3[] CrateStack = { new(0f, 0.9f, -1f), new(0f, 0.9f, 1f), new(0f, 2.7f, 0f) };

    /// <summary>A stack of crates the level randomises when it starts: one in nine goes, the rest drop a while
    /// after they are hit. The draws come from the level and the group's place in it, so a level plays the same.</summary>
    static void CrateGroup(Context ctx, GameObject group, FeaturePlacement p)
    {
        foreach (var at in CrateStack)
        {
            var crate = Box(group, "Crate", new Vector3(1.8f, 1.8f, 1.8f), ctx.M.Crate, at.Y);
            // Box places a crate by height alone, so the full offset is set here. With crates 1.8
            // high, centres at 0.9 rest on the road and the one at 2.7 rests on both.
            crate.transform.localPosition = at;
        }
        var random = group.AddComponent<Shell.RandomLevel>();
        random.delayedDrop = typeof(DelayedMoveBox);
        // The group has its own generator, so its draws do not depend on how often the shared
        // ctx.Random was used before. Level 3, index 2 and a mode name of 6 letters give the seed
        // 23757 + 62 + 6 = 23825.
        var draws = new Random(ctx.Level.Number * 7919 + p.Index * 31 + ctx.Level.Mode.Length);
        // The upper bound is exclusive, so a roll is 1 to 9. The closure keeps one generator, so
        // each call takes the next number of the sequence.
        random.roll = () => draws.Next(1, 10);
    }

    /// <summary>
    /// Mesh and collider share one size and one object, so what is seen is what is hit. No body is
    /// added; callers that move the part give one to it or to its parent through Kinematic.
    /// </summary>
    static GameObject Box(GameObject parent, string name, Vector3 size, Material material, float lift)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0f, lift, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(size, Color.white);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    static GameObject Ball(GameObject parent, string name, float radius, Material material, float lift, float mass)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(0f, lift, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(radius, 14, 9, Color.white);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<SphereCollider>().radius = radius;
        // The body is left dynamic, unlike those from Kinematic, so the physics moves the ball.
        go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>Moving traps carry a kinematic body so the physics sees them move and pushes what they hit.</summary>
    static void Kinematic(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
    }

    /// <summary>A frame over the road that a hammer hangs from.</summary>
    static void Gantry(Context ctx, GameObject parent, Pose pose, float height)
    {
        float half = ctx.Level.Segments.Count > 0 ? 2.5f : 2.5f;
        foreach (float side in new[] { -1f, 1f })
            Solid(parent, "Gantry Leg", MeshBuilder.Box(new Vector3(0.4f, height, 0.4f), Color.white), ctx.M.Pole,
                pose.Position + pose.Right * (side * half) + pose.Up * (height / 2f), pose.Rotation);
        // The beam runs to the outer faces of the legs: 2 × 2.5 between their centres plus one
        // leg's thickness makes 5.4.
        Solid(parent, "Gantry Beam", MeshBuilder.Box(new Vector3(2f * half + 0.4f, 0.4f, 0.4f), Color.white), ctx.M.Pole,
            pose.Position + pose.Up * height, pose.Rotation);
    }

    /// <summary>A ticket booth beside the road with a barrier pole over it that opens for the car.</summary>
    static void Booth(Context ctx, GameObject go, FeaturePlacement p)
    {
        float w = ctx.Level.Segments[p.Segment].Width;
        var pose = p.Pose;
        // The centre lies 1.6 outside the left edge and the booth is 2.4 wide, so its near wall
        // stands 0.4 clear of the road.
        var booth = Solid(go, "Booth", MeshBuilder.Box(new Vector3(2.4f, 3f, 3f), Color.white), ctx.M.Stand,
            pose.Position - pose.Right * (w / 2f + 1.6f) + pose.Up * 1.5f, pose.Rotation);
        _ = booth;
        var pole = new GameObject("Poll");
        pole.transform.SetParent(go.transform, false);
        // The pole's origin is on the road's left edge and the arm's mesh is shifted by half its
        // length, so the arm turns about its end and spans the full width when closed.
        pole.transform.SetPositionAndRotation(pose.Position - pose.Right * (w / 2f) + pose.Up * 1.2f, pose.Rotation);
        var arm = AddModel(pole, MeshBuilder.Box(new Vector3(w, 0.25f, 0.25f), Color.Hex("#E63946"), new Vector3(w / 2f, 0f, 0f)), ctx.M.Vertex);
        _ = arm;
        var anim = pole.AddComponent<Animator>();
        anim.AddState("PollOpen").Rotate("", Vector3.Zero, new Vector3(0f, 0f, BoothArmOpenDegrees), BoothArmSeconds);
        // Closing runs the same angles backwards in the same time, so it starts where opening
        // ends.
        anim.AddState("PollClose").Rotate("", new Vector3(0f, 0f, BoothArmOpenDegrees), Vector3.Zero, BoothArmSeconds);
        // The volume reaches back along the road as far as a car at top speed covers while the arm swings, so the
        // arm is up before any car gets to it.
        float lead = TrackLayout.TopSpeed * BoothArmSeconds + 4f;
        // Shifting the centre back by half the lead keeps the far end fixed at 1.5 past the arm
        // while the near end grows. A top speed of 50 would give a lead of 24 and a volume from
        // -25.5 to 1.5.
        Trigger<BoxCollider>(go, new Vector3(w, 4f, 3f + lead), new Vector3(0f, 2f, -lead / 2f));
        go.AddComponent<TicketBooth>().poll = pole;
    }
}
