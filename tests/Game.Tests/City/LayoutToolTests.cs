/*
 * Exercises the layout tools CreateLevel_, RBhandler, CityObjecsManage and ObjectsPosRayCast on
 * small hand-built hierarchies, with no level loaded. The constructor makes a bare host current,
 * so that the objects a test creates and the log it reads belong to that host. xUnit makes a new
 * instance for each test case, and Dispose ends the host with it. Holder, Block and Slab build the
 * inputs. The tools are called directly and no frames are stepped, so their results must be there
 * as soon as a call returns.
 */
using System.Numerics;
using Stuntfield.Content.Layout;
using Stuntfield.Content.Props;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.LevelPlay;
using Xunit;

namespace Game.Tests.City;

/// <summary>The scene-preparation tools on small holders in a bare headless host.</summary>
public sealed class LayoutToolTests : IDisposable
{
    readonly GameHost host = new(new HeadlessBackend(), new MemoryPreferenceStore());

    public LayoutToolTests()
    {
        host.Use();
        Debug.EchoToConsole = false;
    }

    IReadOnlyList<string> log => host.Runtime.LogLines;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The world position is set after parenting. The holder is left at the origin, so at first
    /// each child's local and world positions are the same.
    /// </summary>
    static GameObject Holder(params (string name, Vector3 at)[] children)
    {
        var holder = new GameObject("Holder");
        foreach (var (name, at) in children)
        {
            var c = new GameObject(name);
            c.transform.SetParent(holder.transform, false);
            c.transform.position = at;
        }
        return holder;
    }

    [Fact]
    public void Checkpoints_BecomeMarkers_AndTheMovedMarkersBecomeTheCheckpointsInChildOrder()
    {
        var course = GameObject.CreateTemplate("Course");
        var tracker = course.AddComponent<LevelManager>();
        tracker.ringPosition = new List<Vector3> { new(0, 1, 0), new(0, 1, 50), new(20, 1, 90) };
        var tool = new GameObject("Checkpoints").AddComponent<CreateLevel_>();
        tool.levelmanager_ = tracker;
        tool.CreateOldPoints();
        Assert.Equal(3, tool.transform.childCount);
        // One marker per ring position, in list order; the way back relies on that same order.
        Assert.Equal(tracker.ringPosition, tool.transform.Children.Select(c => c.position));
        Assert.NotNull(tool.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>());
        // The designer moves the middle marker and adds a finish after the last.
        tool.transform.GetChild(1).position = new Vector3(5, 1, 45);
        // Added last, so it is the fourth child and must become the fourth checkpoint.
        var finish = new GameObject("Finish");
        finish.transform.SetParent(tool.transform, false);
        finish.transform.position = new Vector3(40, 1, 120);
        tool.SetCheckPoints();
        // The list is replaced, not added to: four markers give four entries, where appending to
        // the old three would give seven.
        Assert.Equal(new[] { new Vector3(0, 1, 0), new Vector3(5, 1, 45), new Vector3(20, 1, 90), new Vector3(40, 1, 120) }, tracker.ringPosition);
        Assert.All(tool.transform.Children, c => Assert.False(c.gameObject.activeSelf));
    }

    [Fact]
    public void ClusterRecords_PreviewBack_AndTheHolderOfHoldersRecordsEveryCluster()
    {
        var parent = new GameObject("Clusters").AddComponent<CreateLevel_>();
        var clusters = new List<RBhandler>();
        for (int i = 0; i < 2; i++)
        {
            var h = Holder(("Barrel", new Vector3(i, 0, 1)), ("Cone", new Vector3(i, 0, 2)), ("Barrel 2", new Vector3(i, 0, 3)));
            h.transform.SetParent(parent.transform, false);
            // Each cluster needs both components: RBhandler keeps the records, and the cluster's
            // own CreateLevel_ plays them back further down.
            h.AddComponent<CreateLevel_>();
            clusters.Add(h.AddComponent<RBhandler>());
        }
        parent.callChildSet();
        foreach (var c in clusters)
            Assert.Equal(new[] { 2, 1, 0 }, c.Childtransforms.Select(r => r.poolIndex));
        // The records put the moved children back where they were.
        var first = clusters[0].transform.GetChild(0);
        // Position and scale are both spoiled, so the preview has to restore both from the record.
        // In cluster 0 the first child was built at (0, 0, 1) with scale one.
        first.position = new Vector3(9, 9, 9);
        first.localScale = new Vector3(3, 3, 3);
        clusters[0].gameObject.GetComponent<CreateLevel_>()!.PreiewChildTransform();
        Assert.Equal(new Vector3(0, 0, 1), first.position);
        Assert.Equal(Vector3.One, first.localScale);
    }

    [Fact]
    public void TidyingOperations_FlattenDeleteShowHideAndStripBodies_AndTheKeptRemovalRemovesNothing()
    {
        var tool = Holder(("A", Vector3.Zero), ("B", Vector3.UnitX)).AddComponent<CreateLevel_>();
        var a = tool.transform.GetChild(0);
        // A grandchild shows which operations stop at direct children and which go deeper.
        var grand = new GameObject("A1");
        grand.transform.SetParent(a, false);
        grand.transform.localPosition = new Vector3(0, 0, 4);
        grand.AddComponent<Rigidbody>();
        a.gameObject.AddComponent<Rigidbody>();

        tool.destroyChild();
        // One line is logged for each direct child, so two for A and B. A1 is not counted, and the
        // child counts below show that nothing was removed.
        Assert.Equal(2, log.Count(l => l == CreateLevel_.KeptLogLine));
        Assert.Equal(2, tool.transform.childCount);
        Assert.Equal(1, a.childCount);

        tool.RemoveRigidbody();
        // The search includes inactive objects and all depths, so the bodies on both A and its
        // child A1 must be gone.
        Assert.Empty(tool.GetComponentsInChildren<Rigidbody>(true));

        tool.AllChildOFF();
        Assert.All(tool.transform.Children, c => Assert.False(c.gameObject.activeSelf));
        tool.AllChildOn();
        Assert.All(tool.transform.Children, c => Assert.True(c.gameObject.activeSelf));

        tool.MakeAll_GO_Child();
        // A1 moves up from A to the tool, making 2 + 1 = 3 direct children. It keeps its world
        // position of (0, 0, 4).
        Assert.Equal(3, tool.transform.childCount);
        Assert.Same(tool.transform, grand.transform.parent);
        Assert.Equal(new Vector3(0, 0, 4), grand.transform.position);

        var b = tool.transform.GetChild(1);
        new GameObject("B1").transform.SetParent(b, false);
        new GameObject("B2").transform.SetParent(b, false);
        // Deletes one level below the tool's children: B loses B1 and B2, while the three direct
        // children stay.
        tool.DeleteChild();
        Assert.Equal(0, b.childCount);
        Assert.Equal(3, tool.transform.childCount);
    }

    /// <summary>
    /// Makes a unit box with the given materials in slot order. Called with none, it leaves the
    /// renderer an empty material array, which is enough for the collider test.
    /// </summary>
    static GameObject Block(string name, params Material[] mats)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().sharedMaterials = mats;
        return go;
    }

    [Fact]
    public void BlockMaterials_AreCountedByTheFirstOnly_AndSwappedEverywhere()
    {
        var glass = new Material("Glass", MaterialKind.Lit, Color.white);
        var brick = new Material("Brick", MaterialKind.Lit, Color.red);
        var lit = new Material("Lit Glass", MaterialKind.Lit, Color.yellow);
        var holder = Block("Block", glass, brick);
        var manage = holder.AddComponent<CityObjecsManage>();
        foreach (var mats in new[] { new[] { glass, brick }, new[] { brick, glass }, new[] { glass, glass } })
            Block("Tower", mats).transform.SetParent(holder.transform, false);

        manage.GetMaterials_();
        Assert.Equal("Glass", manage.targetMaterialName);
        Assert.Contains("Material0 Name: Glass", log);

        // Only the first slot counts. The towers start with glass, brick and glass, which gives 2.
        Assert.Equal(2, manage.CountMaterials());
        Assert.Contains(CityObjecsManage.CountLogLine + 2, log);
        manage.replaceMaterial = lit;
        // The swap looks at each slot: one glass in the first tower, one in the second and two in
        // the third make 4. The return value counts slots, not towers.
        Assert.Equal(4, manage.ChangeMaterials());
        Assert.Contains(CityObjecsManage.ChangedLogLine + 4, log);
        Assert.Equal(0, manage.CountMaterials());
        Assert.All(holder.transform.Children, c => Assert.DoesNotContain(glass, c.gameObject.GetComponent<MeshRenderer>()!.sharedMaterials));
        // The holder's own materials are not its children's.
        Assert.Same(glass, holder.GetComponent<MeshRenderer>()!.sharedMaterials[0]);
    }

    [Fact]
    public void TheColliderTool_AddsAMeshColliderOnlyWhereBothKindsAreThere()
    {
        var holder = new GameObject("Block");
        var manage = holder.AddComponent<CityObjecsManage>();
        var both = Block("Both");
        both.AddComponent<MeshCollider>();
        both.AddComponent<BoxCollider>();
        var meshOnly = Block("Mesh Only");
        meshOnly.AddComponent<MeshCollider>();
        both.transform.SetParent(holder.transform, false);
        meshOnly.transform.SetParent(holder.transform, false);
        Assert.Equal(1, manage.ToogleCollider());
        // The object with both kinds goes from one mesh collider to two, while the one without a
        // box collider keeps its single one. The returned 1 is the number of objects that
        // qualified.
        Assert.Equal(2, both.GetComponents<MeshCollider>().Length);
        Assert.Single(meshOnly.GetComponents<MeshCollider>());
    }

    /// <summary>
    /// A collider without a rigidbody, centred on the given point, so its top and underside lie
    /// half of size.Y above and below the centre.
    /// </summary>
    static void Slab(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Slab");
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
    }

    [Fact]
    public void Raycasts_DropChildrenOntoTheGround_AndStretchAHolderUpToARoofOrFiveHundred()
    {
        // The top is at -0.5 + 0.5 = 0 and the slab reaches 20 m each way, so the child at x = 80
        // has no ground beneath it.
        Slab(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var holder = Holder(("Lamp", new Vector3(2, 7, 3)), ("Over The Edge", new Vector3(80, 5, 0)));
        // A child's own collider is not the ground under it.
        holder.transform.GetChild(0).gameObject.AddComponent<BoxCollider>();
        var tool = holder.AddComponent<ObjectsPosRayCast>();
        // Counts only the children that found ground. The lamp drops from 7 to 0, and the other is
        // left exactly where it was.
        Assert.Equal(1, tool.HitRaycast_());
        Assert.True(Vector3.Distance(new Vector3(2, 0, 3), holder.transform.GetChild(0).position) < 0.01f);
        Assert.Equal(new Vector3(80, 5, 0), holder.transform.GetChild(1).position);

        var column = new GameObject("Column").AddComponent<ObjectsPosRayCast>();
        column.transform.position = new Vector3(0, 0, 0);
        column.ChangeScale();
        // With nothing overhead, the height falls back to 500.
        Assert.Equal(500f, column.transform.localScale.Y);
        Slab(new Vector3(0, 30.5f, 0), new Vector3(10, 1, 10));
        column.ChangeScale();
        // The roof's underside is at 30.5 - 0.5 = 30. The column stands at height 0, so its Y
        // scale becomes 30.
        Assert.Equal(30f, column.transform.localScale.Y, 0.01f);
        Slab(new Vector3(0, 600f, 0), new Vector3(10, 1, 10));
        // Here neither roof is overhead, since both span only -5 to 5 in X and Z. The scale must
        // go from 30 back to 500, so an earlier result is not carried over.
        column.transform.position = new Vector3(100, 0, 100);
        column.ChangeScale();
        Assert.Equal(500f, column.transform.localScale.Y);
    }
}
