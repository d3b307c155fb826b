/*
 * Checks how the city's props appear and vanish as the player's car comes and goes, and where
 * their layout comes from. Teleport sets the car down at a distance given by Beside, time runs on,
 * and the tests read what the clusters, yard chunks or crate spawner have loaded. Clusters react
 * within the frames Teleport runs, whereas chunks check on a timer and need about 0.3 s more.
 * Layout tests compare prepared files with a layout made on the spot, and the last class tests the
 * variant picker without a city.
 */
using System.Numerics;
using Stuntfield.City;
using Stuntfield.Content.Layout;
using Stuntfield.Content.Props;
using Stuntfield.Engine;

namespace Game.Tests.City;

/// <summary>
/// Shares its collection with the driving tests, so the two classes do not run side by side.
/// Searches such as FindObjectOfType take no run as argument, so a second live city could confuse
/// them.
/// </summary>
[Collection("City scene")]
public class CityPropsTests
{
    /// <summary>Puts the player's car down at a point on the ground and lets a frame pass.</summary>
    static void Teleport(CityRun run, Vector3 at)
    {
        var car = run.Car!;
        var rb = car.GetComponent<Rigidbody>()!;
        // Body and transform are both set so that neither pulls the car back to its old place, and
        // the speed is cleared so it does not carry on from there.
        rb.position = at;
        car.transform.position = at;
        rb.velocity = Vector3.Zero;
        run.host.RunFrames(2);
    }

    /// <summary>
    /// The 0.6 m lift keeps the car clear of the ground and hardly alters the distance: at 249 m it
    /// adds less than a millimetre, so the cases 1 m either side of the radius hold.
    /// </summary>
    static Vector3 Beside(Vector3 centre, float distance) => centre + new Vector3(distance, 0.6f, 0f);

    [Theory]
    // Inside and outside the cluster radius of 250 m, both ways.
    [InlineData(249f, true)]
    [InlineData(251f, false)]
    [InlineData(120f, true)]
    public void A_prop_cluster_loads_inside_its_radius_and_unloads_outside(float distance, bool loaded)
    {
        using var run = new CityRun();
        run.host.RunSeconds(0.7f);
        var cluster = run.World.clusters.First(c => c.name.StartsWith("Lot", StringComparison.Ordinal));
        // From far away first, so a load is a fresh entry.
        Teleport(run, Beside(cluster.transform.position, 600f));
        Assert.False(cluster.transformHandled);
        Teleport(run, Beside(cluster.transform.position, distance));
        Assert.Equal(loaded, cluster.transformHandled);
        // A record counts as live when it holds an object that is also active in the scene, so a
        // prop kept but hidden would not pass as loaded.
        var live = cluster.Childtransforms.Count(r => r.obj_ != null && r.obj_.activeInHierarchy);
        Assert.Equal(loaded ? cluster.Childtransforms.Count : 0, live);
        if (loaded)
            foreach (var r in cluster.Childtransforms)
            {
                // Loose props may have settled a little in the two frames since they appeared.
                float slack = r.obj_!.GetComponent<Rigidbody>() != null ? 1.5f : 0.01f;
                Assert.True(Vector3.Distance(r.obj_.transform.position, r.objPos) < slack, $"{r.obj_.name} at {r.obj_.transform.position}, recorded {r.objPos}");
            }
        // And out again: every prop goes back to its pool.
        Teleport(run, Beside(cluster.transform.position, 600f));
        // The records must let go of their objects as well; a kept reference could point to a prop
        // that the pool has since handed to another cluster.
        Assert.All(cluster.Childtransforms, r => Assert.Null(r.obj_));
    }

    [Fact]
    public void Driving_in_and_out_reuses_the_pooled_props_and_keeps_one_live_set()
    {
        using var run = new CityRun();
        run.host.RunSeconds(0.7f);
        var cluster = run.World.clusters.First(c => c.name.StartsWith("Lot", StringComparison.Ordinal));
        var pools = run.World.poolHandler.Pools_;
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            Teleport(run, Beside(cluster.transform.position, 600f));
            Teleport(run, Beside(cluster.transform.position, 30f));
            // Collects the distinct instances over three visits, which is how reuse is told from
            // fresh creation.
            foreach (var r in cluster.Childtransforms) seen.Add(r.obj_!);
        }
        // Far from every other cluster the live props are this cluster's own, made once and reused.
        int others = run.World.clusters.Where(c => c != cluster && c.transformHandled).Sum(c => c.Childtransforms.Count);
        // Props not returned on leaving would pile up here, since each visit would add another set
        // to the live count.
        Assert.Equal(cluster.Childtransforms.Count + others, pools.Sum(p => p.LiveCount));
        // Neighbours draw on the same pools, so instances may change hands between visits. With 20
        // records here and 12 next door, up to 32 are accepted, while new props on each visit
        // would give 60.
        Assert.True(seen.Count <= cluster.Childtransforms.Count + others, $"{seen.Count} instances for {cluster.Childtransforms.Count} records");
    }

    [Fact]
    public void Parked_cars_keep_one_body_variant_and_their_roof_sign()
    {
        using var run = new CityRun();
        run.host.RunSeconds(0.7f);
        // Pool 0 holds the parked cars, so this finds a cluster with at least one of them.
        var cluster = run.World.clusters.First(c => c.Childtransforms.Any(r => r.poolIndex == 0));
        Teleport(run, Beside(cluster.transform.position, 20f));
        run.host.RunFrames(1);
        foreach (var r in cluster.Childtransforms.Where(r => r.poolIndex == 0))
        {
            var t = r.obj_!.transform;
            // Two children remain from the prefab's variants: the chosen body first, then the roof
            // sign, which must outlast the choice.
            Assert.Equal(2, t.childCount);
            Assert.True(t.GetChild(0).gameObject.activeSelf, "the kept variant is not shown");
            Assert.Equal("Roof Sign", t.GetChild(1).gameObject.name);
            Assert.True(t.GetChild(1).gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_yard_chunk_loads_its_items_within_its_radius_after_its_quarter_second_check()
    {
        using var run = new CityRun();
        run.host.RunSeconds(0.7f);
        var chunk = run.World.chunks[0];
        var loader = chunk.createInstance_!;
        // The radius depends on the chunk's object type, so the distances below are worked out
        // from it, not fixed.
        float radius = PoolPrefabHandler.RadiusOf(chunk.objectType_);
        Teleport(run, Beside(chunk.transform.position, radius + 100f));
        // Slightly longer than the quarter-second check, so the chunk has noticed the move before
        // its items are counted.
        run.host.RunSeconds(0.3f);
        Assert.Empty(loader.items_loaded);
        Teleport(run, Beside(chunk.transform.position, radius - 5f));
        run.host.RunSeconds(0.3f);
        // The loader holds several item lists and uses the one at its own index, so the count is
        // compared with that list.
        Assert.Equal(loader.itemsList[loader.itemNumner].itemList.Count, loader.items_loaded.Count);
        // Barrels are held while the car is near; buoys may only bob up and down.
        foreach (var (record, item) in loader.LoadedRecords())
        {
            if (record.objectName == CityProps.Barrel) Assert.True(item.GetComponent<Rigidbody>()!.isKinematic);
            if (record.objectName == CityProps.Sphere) Assert.NotEqual(RigidbodyConstraints.None, item.GetComponent<Rigidbody>()!.constraints);
        }
        Teleport(run, Beside(chunk.transform.position, radius + 100f));
        run.host.RunSeconds(0.3f);
        Assert.Empty(loader.items_loaded);
    }

    /// <summary>A yard's loaded items go back to the pool service as the yard unloads. When the whole city closes the
    /// service goes with it and nothing needs returning: no complaint then. A service lost while the city runs is
    /// still reported.</summary>
    [Theory]
    [InlineData("leaving for the main menu", 0)]
    [InlineData("closing the game", 0)]
    [InlineData("the pool service lost in play", 1)]
    public void A_loaded_yard_complains_of_a_missing_pool_service_only_while_the_city_runs(string how, int complaints)
    {
        // Not a using declaration, because one case disposes the run itself. The closed flag keeps
        // the finally block from doing it a second time.
        var run = new CityRun();
        bool closed = false;
        try
        {
            run.host.RunSeconds(0.7f);
            var chunk = run.World.chunks[0];
            var loader = chunk.createInstance_!;
            Teleport(run, Beside(chunk.transform.position, PoolPrefabHandler.RadiusOf(chunk.objectType_) - 5f));
            run.host.RunSeconds(0.3f);
            Assert.NotEmpty(loader.items_loaded);
            // Taken before the switch so that the log can still be read after the run has been
            // disposed.
            var logs = run.host.Runtime.LogLines;
            switch (how)
            {
                case "leaving for the main menu":
                    run.game.Load(Stuntfield.Scenes.BuildList.MainMenu);
                    break;
                case "closing the game":
                    run.Dispose();
                    closed = true;
                    break;
                default:
                    // The service has to be gone before the loader is switched off, as that is
                    // when the yard tries to return its items. An ordinary Destroy would take
                    // effect too late.
                    EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<Stuntfield.Engine.Pools.PoolService>()!);
                    loader.gameObject.SetActive(false);
                    break;
            }
            // The line must match exactly and is counted over the whole log, so a complaint
            // repeated for each item would fail the last case.
            Assert.Equal(complaints, logs.Count(l => l == "Pool service not found"));
        }
        finally { if (!closed) run.Dispose(); }
    }

    [Fact]
    public void The_game_loads_the_prepared_layout_and_it_matches_what_the_tools_make_now()
    {
        using var run = new CityRun();
        Assert.True(run.World.layoutFromFiles, "assets/city was not read (run tools/CityLayout)");
        // Prepared from the same map as the running city, so a difference means that the files no
        // longer match the current layout code and need making again.
        var fresh = CityLayout.Prepare(run.Map);
        Assert.Equal(fresh.clusters.Count, run.World.clusters.Count);
        Assert.Equal(fresh.chunks.Count, run.World.chunks.Count);
        // Clusters and props are compared by index, so their order is part of what must match.
        // Chunks are compared by number alone.
        for (int i = 0; i < fresh.clusters.Count; i++)
        {
            var made = fresh.clusters[i].props;
            var loaded = run.World.clusters[i].Childtransforms;
            Assert.Equal(made.Count, loaded.Count);
            for (int k = 0; k < made.Count; k++)
            {
                Assert.Equal(made[k].poolIndex, loaded[k].poolIndex);
                // Positions may differ by up to a centimetre, which leaves room for rounding in
                // the files.
                Assert.True(Vector3.Distance(CityLayout.ToVector(made[k].pos), loaded[k].objPos) < 0.01f);
            }
        }
    }

    [Fact]
    public void Another_seed_makes_its_layout_in_play_with_the_same_tools()
    {
        using var run = new CityRun(seed: 4);
        Assert.False(run.World.layoutFromFiles);
        // Every parked cluster of the map must become either a prop cluster or a yard chunk; one
        // that is dropped or made twice upsets the sum.
        Assert.Equal(run.Map.ParkedClusters.Count, run.World.clusters.Count + run.World.chunks.Count);
    }

    [Fact]
    public void The_layout_files_round_trip_and_a_foreign_or_broken_file_is_not_used()
    {
        using var run = new CityRun();
        // A fresh name for each run keeps parallel or aborted runs from reading each other's
        // files.
        var dir = Path.Combine(Path.GetTempPath(), "cityworld-layout-" + Guid.NewGuid().ToString("N"));
        try
        {
            var layout = CityLayout.Prepare(run.Map);
            layout.Write(dir);
            var back = CityLayout.Read(dir, run.Map.Seed)!;
            Assert.NotNull(back);
            Assert.Equal(layout.parking.Sum(p => p.itemList.Count), back.parking.Sum(p => p.itemList.Count));
            Assert.Equal(layout.parking[0].itemList[0].objectName, back.parking[0].itemList[0].objectName);
            // The same files asked for under another seed are refused, so a layout cannot end up
            // on a map it was not made for.
            Assert.Null(CityLayout.Read(dir, run.Map.Seed + 1));
            // Comes last because it ruins the folder. One broken file is enough for the whole
            // layout to be refused, and the answer is null, not an exception.
            File.WriteAllText(Path.Combine(dir, CityLayout.ParkingFile), "{ not json");
            Assert.Null(CityLayout.Read(dir, run.Map.Seed));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_crate_drop_comes_with_the_car_drops_crates_in_its_box_and_they_remove_themselves()
    {
        using var run = new CityRun();
        run.host.RunSeconds(0.7f);
        Assert.Null(EngineObject.FindObjectOfType<CreateRandomObj>());
        var chunk = run.World.crateDrop;
        Teleport(run, Beside(chunk.transform.position, 60f));
        run.host.RunSeconds(0.3f);
        var spawner = EngineObject.FindObjectOfType<CreateRandomObj>()!;
        Assert.NotNull(spawner);
        // With drops at FirstDrop and after each of three intervals, four crates are expected; the
        // range allows one either way for frame timing.
        run.host.RunSeconds(CreateRandomObj.FirstDrop + CityWorld.CrateInterval * 3f + 0.1f);
        Assert.InRange(spawner.created, 3, 5);
        var crates = EngineObject.FindObjectsOfType<RemoveAfter>();
        Assert.NotEmpty(crates);
        // The two corners may be given in any order, so the bounds are sorted on each axis first.
        var lo = Vector3.Min(spawner.pos_[0], spawner.pos_[1]);
        var hi = Vector3.Max(spawner.pos_[0], spawner.pos_[1]);
        foreach (var c in crates)
        {
            var p = c.transform.position;
            // A metre of slack allows for crates that tumble on landing. Height is left out
            // because they may still be falling.
            Assert.InRange(p.X, lo.X - 1f, hi.X + 1f);
            Assert.InRange(p.Z, lo.Z - 1f, hi.Z + 1f);
        }
        // Crates live a fixed time, so their number levels off instead of growing.
        run.host.RunSeconds(CityProps.CrateLife + 6f);
        int alive = EngineObject.FindObjectsOfType<RemoveAfter>().Count;
        // At most one lifetime's worth of drops can be alive together, plus two for rounding and
        // timing: a life of 10 s with a drop every 3 s would give 3 + 2 = 5.
        Assert.InRange(alive, 1, (int)(CityProps.CrateLife / CityWorld.CrateInterval) + 2);
        // The spawner goes when the car leaves; the crates it dropped still clear themselves.
        Teleport(run, Beside(chunk.transform.position, 600f));
        run.host.RunSeconds(0.5f);
        Assert.Null(EngineObject.FindObjectOfType<CreateRandomObj>());
        run.host.RunSeconds(CityProps.CrateLife + 0.5f);
        Assert.Empty(EngineObject.FindObjectsOfType<RemoveAfter>());
    }
}

/// <summary>
/// Tests CheckForChildObjects on bare objects: it keeps one child chosen from those before the
/// last, discards the others and leaves the last in place.
/// </summary>
public class LayoutPickerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_picker_keeps_one_variant_before_the_last_child_and_never_touches_the_last(int children)
    {
        using var host = new Stuntfield.Engine.Hosting.GameHost(new Stuntfield.Engine.Hosting.HeadlessBackend(), new MemoryPreferenceStore());
        // Makes this host the current one, which has to happen before the objects below are
        // created.
        host.Use();
        var chosen = new HashSet<int>();
        // Sixty rounds make a missed variant very unlikely: with four equally likely candidates,
        // the chance that a given one never comes up is 0.75 to the 60th power, about 3 in 100
        // million.
        for (int run = 0; run < 60; run++)
        {
            var root = new GameObject("Variants");
            // Children start inactive, so finding the kept one active later proves that the picker
            // switched it on.
            for (int i = 0; i < children; i++) new GameObject("Child " + i).Do(c => { c.transform.SetParent(root.transform, false); c.SetActive(false); });
            var last = root.transform.GetChild(children - 1).gameObject;
            var picker = root.AddComponent<CheckForChildObjects>();
            picker.Pick();
            // A second call must change nothing; picking again from the two that remain could
            // remove the last child.
            picker.Pick();
            Assert.Equal(children == 1 ? 1 : 2, root.transform.childCount);
            // Five children give indices 0 to 3. A single child would give -1 as the upper bound,
            // so it is raised to 0.
            Assert.InRange(picker.randomChild, 0, Math.Max(0, children - 2));
            Assert.True(root.transform.GetChild(0).gameObject.activeSelf);
            if (children > 1) Assert.Same(last, root.transform.GetChild(1).gameObject);
            chosen.Add(picker.randomChild);
            EngineObject.DestroyImmediate(root);
        }
        // Every child before the last is chosen now and then.
        Assert.Equal(Math.Max(1, children - 1), chosen.Count);
    }
}

static class TestObjects
{
    /// <summary>
    /// Lets an object be created and set up in one statement. The action runs at once and nothing
    /// is returned, so calls cannot be chained.
    /// </summary>
    public static void Do(this GameObject go, Action<GameObject> a) => a(go);
}
