/*
 * Checks physics queries and what happens when a scene is changed while it runs. A test hands a
 * builder to Start, advances the returned host by frames or seconds, and then asserts through the
 * static physics class P or through object transforms. Objects needed later are declared outside
 * the builder and assigned inside it, so they can be read only once it has run. Where no frame
 * runs between a change and its check, the query itself must already see the change.
 */
using System.Numerics;
using Xunit;
using static Stuntfield.Engine.Tests.Physics.PhysicsScene;
using P = Stuntfield.Engine.Physics;

namespace Stuntfield.Engine.Tests.Physics;

public class QueryAndRuntimeChangeTests
{
    /// <summary>
    /// The ray starts at the centre of Beam, so hitting Ceiling shows that a collider enclosing the
    /// origin is not reported. Ceiling is centred at 40.5 and is 1 thick, which puts its underside
    /// at 40.5 - 0.5 = 40.
    /// </summary>
    [Fact]
    public void RayFromBeamUnderCeiling_HitsCeilingAt40()
    {
        using var host = Start(() =>
        {
            Box("Beam", Vector3.Zero, new Vector3(4, 1, 1), body: false);
            Box("Ceiling", new Vector3(0, 40.5f, 0), new Vector3(20, 1, 20), body: false);
        });
        host.RunFrames(2);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitY, out var hit, 100f));
        Assert.Equal(40f, hit.distance, 3);
        Assert.Equal("Ceiling", hit.collider.name);
        Assert.True(hit.normal.Y < -0.99f);
        // This ray ends one unit short of the underside, so the length limit has to turn the hit
        // into a miss.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitY, out _, 39f));
    }

    /// <summary>
    /// Three surfaces lie under the ray: the top of Car at 1 + 0.5 = 1.5, the top of Zone at 0.2 +
    /// 0.1 = 0.3, and Ground at 0. Seen from y = 3 they are 1.5, 2.7 and 3 away, so a filter that
    /// removes one exposes the next.
    /// </summary>
    [Fact]
    public void Raycast_SkipsIgnoredBody_MaskedLayers_AndTriggersUnlessAsked()
    {
        Rigidbody car = null!;
        using var host = Start(() =>
        {
            MeshGround();
            var go = Box("Car", new Vector3(0, 1f, 0), new Vector3(2, 1, 4));
            car = go.GetComponent<Rigidbody>()!;
            // A kinematic body is not pulled down by gravity, so Car stays above Zone while the
            // frames run.
            car.isKinematic = true;
            var zone = Box("Zone", new Vector3(0, 0.2f, 0), new Vector3(1, 0.2f, 1), body: false);
            zone.GetComponent<BoxCollider>()!.isTrigger = true;
        });
        host.RunFrames(2);
        var from = new Vector3(0, 3f, 0);
        Assert.True(P.Raycast(from, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Car", hit.collider.name);
        Assert.Same(car, hit.rigidbody);

        Assert.True(P.Raycast(from, -Vector3.UnitY, out hit, 10f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, ignore: car));
        Assert.Equal("Ground", hit.collider.name);
        Assert.Equal(3f, hit.distance, 3);

        Assert.True(P.Raycast(from, -Vector3.UnitY, out hit, 10f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, ignore: car));
        Assert.Equal("Zone", hit.collider.name);

        car.gameObject.layer = LayerMask.NameToLayer("Car");
        // No trigger option is passed here, so getting Ground rather than the nearer Zone also
        // pins the default: triggers are skipped. The layer was changed just above without running
        // a frame, so the mask must be tested against the current layer.
        Assert.True(P.Raycast(from, -Vector3.UnitY, out hit, 10f, ~LayerMask.GetMask("Car")));
        Assert.Equal("Ground", hit.collider.name);

        // With all layers and triggers admitted, the hits must come back nearest first; the names
        // are deliberately not sorted before comparing.
        var all = P.RaycastAll(from, -Vector3.UnitY, 10f, P.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Car", "Zone", "Ground" }, all.Select(h => h.collider.name).ToArray());
    }

    [Fact]
    public void SphereCastAndOverlap_FindTheGround()
    {
        using var host = Start(() => { MeshGround(); Box("Crate", new Vector3(5, 0.5f, 0), Vector3.One, body: false); });
        host.RunFrames(1);
        Assert.True(P.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var hit, 10f));
        // The distance is how far the sphere's centre travels before its surface touches: 5 - 0.5
        // = 4.5.
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.True(hit.normal.Y > 0.99f);
        // A radius of 1 around y = 0.5 reaches down to -0.5, so Ground is found along with Crate.
        // Sorting the names keeps the check independent of the order of the results.
        var found = P.OverlapSphere(new Vector3(5, 0.5f, 0), 1f);
        Assert.Equal(new[] { "Crate", "Ground" }, found.Select(c => c.name).OrderBy(n => n).ToArray());
        Assert.Empty(P.OverlapSphere(new Vector3(5, 5f, 0), 1f));
    }

    [Fact]
    public void CollidersAddedRemovedAndToggledAtRunTime_TakeEffect()
    {
        GameObject wall = null!;
        using var host = Start(() => { wall = new GameObject("Wall"); wall.transform.position = new Vector3(0, 0, 10); });
        host.RunFrames(1);
        // Casts anew on each call. No frame runs between the toggles below, so adding, disabling
        // or deactivating a collider must reach the query without waiting for a step.
        bool Hit() => P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 20f);
        Assert.False(Hit());
        var bc = wall.AddComponent<BoxCollider>();
        Assert.True(Hit());
        bc.enabled = false;
        Assert.False(Hit());
        bc.enabled = true;
        Assert.True(Hit());
        wall.SetActive(false);
        Assert.False(Hit());
        wall.SetActive(true);
        Assert.True(Hit());
        // A depth of 5 around z = 10 brings the near face to 10 - 2.5 = 7.5, which shows that the
        // shape is rebuilt when its size changes.
        bc.size = new Vector3(1, 1, 5);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 20f));
        Assert.Equal(7.5f, h.distance, 3);
        EngineObject.Destroy(bc);
        // Unlike the toggles above, a destroyed component is given a frame before the check.
        host.RunFrames(1);
        Assert.False(Hit());
    }

    [Fact]
    public void BodySwappedForFragmentsMidGame_FragmentsFallAndTheOldBodyIsGone()
    {
        GameObject prop = null!;
        using var host = Start(() => { MeshGround(); prop = Box("Prop", new Vector3(0, 0.5f, 0), Vector3.One); });
        host.RunSeconds(0.5f);
        EngineObject.Destroy(prop);
        var pieces = new List<GameObject>();
        // The pieces are centred at x = -0.9, -0.3, 0.3 and 0.9. At 0.5 wide they keep gaps of
        // 0.1, so they fall without pushing each other and rest with their centres at 0.25.
        for (int i = 0; i < 4; i++) pieces.Add(Box("Piece" + i, new Vector3(i * 0.6f - 0.9f, 3f, 0), new Vector3(0.5f, 0.5f, 0.5f)));
        host.RunSeconds(2f);
        foreach (var p in pieces) Assert.InRange(p.transform.position.Y, 0.2f, 0.3f);
        // At z = 0.4 the ray clears the pieces, which reach only to 0.25, but would still meet the
        // old Prop, which reached to 0.5. A hit on Ground is fine; only the name Prop fails the
        // test.
        Assert.False(P.Raycast(new Vector3(0, 5, 0.4f), -Vector3.UnitY, out var hit, 10f) && hit.collider.name == "Prop");
    }

    [Fact]
    public void RigidbodyAddedAndRemovedAtRunTime_TurnsStaticColliderDynamicAndBack()
    {
        GameObject box = null!;
        using var host = Start(() => { MeshGround(); box = Box("Crate", new Vector3(0, 3f, 0), Vector3.One, body: false); });
        host.RunSeconds(0.5f);
        // Without a body the crate must still hang where it was placed; this is the baseline that
        // makes the later fall to 0.5 meaningful.
        Assert.Equal(3f, box.transform.position.Y, 3);
        var rb = box.AddComponent<Rigidbody>();
        host.RunSeconds(1.5f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        EngineObject.Destroy(rb);
        host.RunFrames(2);
        // The collider has to outlive its body: it loses the link to the body but must still be
        // found by the ray below.
        Assert.Null(box.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Crate", hit.collider.name);
    }

    /// <summary>Two static sloped meshes shifted against each other, so their triangles' boxes overlap everywhere (like a
    /// road and its rails). The broad phase must keep no pairs between them (the narrow phase walks every kept pair each
    /// step), and the meshes must still carry a body.</summary>
    [Fact]
    public void OverlappingStaticMeshes_KeepNoBroadPhasePairs_AndStillCarryABox()
    {
        GameObject box = null!;
        using var host = Start(() =>
        {
            Grid("Road", 0f);
            Grid("Rail", 0.3f);
            box = Box("Crate", new Vector3(0.15f, 3f, 0.15f), Vector3.One);
        });
        // After three frames the crate is still near y = 3, well above the meshes' highest point
        // of 0.1 * 10 = 1, so any pair counted here could come only from the two meshes.
        host.RunFrames(3);
        // The falling box overlaps no triangle yet; the meshes' 1,400 overlaps must not be there either.
        Assert.Equal(0, host.Runtime.ActiveScene.physicsWorld!.world.DynamicTree.HashSetInfo.Count);
        host.RunSeconds(1.5f);
        // Road is the upper surface, at 0.1 * (0.15 + 5) = 0.515 under the crate's centre. Half
        // the crate's height on top of that gives about 1.02.
        Assert.InRange(box.transform.position.Y, 1.0f, 1.2f);

        static void Grid(string name, float shift)
        {
            const int n = 10;
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            for (int z = 0; z <= n; z++)
                for (int x = 0; x <= n; x++) vertices.Add(new Vector3(x - n / 2f + shift, 0.1f * x, z - n / 2f + shift));
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                {
                    // Rows hold n + 1 vertices, so b is the vertex one row further along z. For x
                    // = 2, z = 1: a = 13 and b = 24, giving triangles 13, 24, 25 and 13, 25, 14.
                    // This order makes both face normals point up; keep it when changing the grid.
                    int a = z * (n + 1) + x, b = a + n + 1;
                    triangles.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
                }
            new GameObject(name).AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), triangles.ToArray());
        }
    }

    /// <summary>Game code moving transforms after every body fell asleep: the next step must still see each move.</summary>
    [Theory]
    [InlineData("sleeping body teleported")]
    [InlineData("static shelf moved")]
    [InlineData("child collider moved")]
    [InlineData("parent of a sleeping body moved")]
    public void TransformsMovedWhileTheSceneSleeps_AreTakenUp(string move)
    {
        GameObject crate = null!, shelf = null!, arm = null!, stand = null!, rider = null!;
        using var host = Start(() =>
        {
            MeshGround();
            crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
            shelf = Box("Shelf", new Vector3(30, 2f, 0), new Vector3(4, 0.2f, 4), body: false);
            var lever = Box("Lever", new Vector3(0, 0.5f, 10), Vector3.One);
            arm = new GameObject("Arm");
            arm.transform.SetParent(lever.transform, false);
            arm.transform.localPosition = new Vector3(0, 0, 1);
            arm.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 1f);
            stand = new GameObject("Stand");
            stand.transform.position = new Vector3(0, 0, -10);
            rider = Box("Rider", new Vector3(0, 0.5f, -10), Vector3.One);
            rider.transform.SetParent(stand.transform, true);
        });
        host.RunSeconds(3f);
        // Guards the premise: if the bodies were still awake, the cases below could pass without
        // testing a sleeping scene.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping());
        Assert.True(rider.GetComponent<Rigidbody>()!.IsSleeping());

        switch (move)
        {
            case "sleeping body teleported":
                crate.transform.position = new Vector3(5, 3, 0);
                host.RunSeconds(2f);
                Assert.Equal(5f, crate.transform.position.X, 2);
                Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
                break;
            case "static shelf moved":
                shelf.transform.position = new Vector3(-30, 2f, 0);
                // The shelf's move gets a step of its own before the crate is dropped over it. The
                // crate then rests at 2 + 0.1 + 0.5 = 2.6; had the move been missed, it would fall
                // past that height.
                host.RunFrames(1);
                crate.transform.position = new Vector3(-30, 4, 0);
                host.RunSeconds(2f);
                Assert.InRange(crate.transform.position.Y, 2.55f, 2.65f);
                break;
            case "child collider moved":
                // Lever stands at z = 10, so Arm's centre goes from z = 11 to 13. Its old span
                // ended at 11.5, so the ray at 13 can hit it only in the new place.
                arm.transform.localPosition = new Vector3(0, 0, 3);
                host.RunFrames(3);
                Assert.True(P.Raycast(new Vector3(0, 5, 13), -Vector3.UnitY, out var armHit, 10f));
                Assert.Equal("Arm", armHit.collider.name);
                break;
            default:
                // Rider was parented with its world position kept, so it sits 0.5 above Stand and
                // must follow to (8, 0.5, -10) although its own local position never changes.
                stand.transform.position = new Vector3(8, 0, -10);
                host.RunFrames(2);
                Assert.True(P.Raycast(new Vector3(8, 5, -10), -Vector3.UnitY, out var hit, 10f));
                Assert.Equal("Rider", hit.collider.name);
                break;
        }
    }

    [Fact]
    public void IgnoredLayerPair_FallsThrough()
    {
        GameObject box = null!;
        using var host = Start(() =>
        {
            var ground = MeshGround();
            ground.layer = LayerMask.NameToLayer("Ground");
            box = Box("Shard", new Vector3(0, 1f, 0), Vector3.One);
            box.layer = LayerMask.NameToLayer("Fragments");
            P.IgnoreLayerCollision(LayerMask.NameToLayer("Ground"), LayerMask.NameToLayer("Fragments"));
        });
        host.RunSeconds(1f);
        // Resting on the ground would leave the centre at 0.5, so a height below -1 proves that
        // the box went through.
        Assert.True(box.transform.position.Y < -1f);
    }

    [Fact]
    public void DebugView_IsOffByDefault_AndListsOutlinesWhenOn()
    {
        using var host = Start(() => Box("Crate", Vector3.Zero, Vector3.One, body: false));
        host.RunFrames(2);
        Assert.Empty(P.debugLines);
        P.debugDraw = true;
        host.RunFrames(2);
        // Twelve is the number of edges of a single box, the one shape this test builds.
        Assert.True(P.debugLines.Count >= 12);
    }
}
