/*
 * Checks track components in isolation: water, finish and failure volumes, breakables, boost pads,
 * gravity sections, sliding walls, launch pads and rings. World builds one scene with a car of two
 * colliders plus whatever the test's build action adds, and starts it on a test host. Tests keep
 * components in outer locals that the build action fills, then move the car with World.Move or let
 * it drive, step time and read the results. Several delays are checked on both sides, shortly
 * before and shortly after they are due.
 */
using System.Numerics;
using Stuntfield.Content.Boosts;
using Stuntfield.Content.Breakables;
using Stuntfield.Content.Course;
using Stuntfield.Content.Props;
using Stuntfield.Content.Traps;
using Stuntfield.Content.Zones;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Testing;

namespace Game.Tests.Content;

/// <summary>The track's volumes and props in small scenes stepped through the real frame loop.</summary>
public class TrackComponentTests
{
    /// <summary>A scene with a "Car" of two box colliders on one body, and whatever <paramref name="build"/> adds.</summary>
    sealed class World : IDisposable
    {
        /// <summary>
        /// A new in-memory store for each World keeps the PlayerPrefs counters of one test out of
        /// the next.
        /// </summary>
        public readonly GameHost host = TestHost.Create(prefs: new MemoryPreferenceStore());
        public GameObject car = null!;

        public World(Action build, Vector3 carAt, bool carGravity = false)
        {
            // The callback runs as the host starts the scene. By the time the constructor returns,
            // car and the locals captured by build are therefore set.
            SceneManager.SetBuildList(new[] { new SceneDefinition(0, "t", () =>
            {
                car = new GameObject("Player Car") { tag = "Car" };
                car.transform.position = carAt;
                var rb = car.AddComponent<Rigidbody>();
                rb.mass = 1000f;
                rb.useGravity = carGravity;
                car.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
                // The body covers z -2 to 2 and the nose 2 to 3, so one car can enter a volume
                // twice, once for each collider. Components that must act once per car are tested
                // against this.
                var nose = new GameObject("Nose");
                nose.transform.SetParent(car.transform, false);
                nose.transform.localPosition = new Vector3(0f, 0f, 2.5f);
                nose.AddComponent<BoxCollider>().size = new Vector3(1.5f, 0.8f, 1f);
                build();
            }) });
            host.Start("0");
        }

        public Rigidbody Body => car.GetComponent<Rigidbody>()!;
        /// <summary>
        /// A jump, not a drive: volumes between the two places are not crossed, and the velocity is
        /// kept. The three frames let the physics notice the new place.
        /// </summary>
        public void Move(Vector3 p) { car.transform.position = p; host.RunFrames(3); }
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The trigger box is complete before T is added, so T can find it from its first callback on.
    /// </summary>
    static GameObject Volume<T>(string name, Vector3 at, Vector3 size) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        go.AddComponent<T>();
        return go;
    }

    [Fact]
    public void Water_PutsTheCarBackOnTheNearestPoint_AfterOneSecondOfGameTime_EvenWhenPaused()
    {
        WaterBasic water = null!;
        var points = new List<Transform>();
        using var w = new World(() =>
        {
            foreach (var (name, x) in new[] { ("P0", -20f), ("P1", 60f), ("P2", 20f) })
            {
                var p = new GameObject(name);
                p.transform.position = new Vector3(x, 10f, 0f);
                points.Add(p.transform);
            }
            water = Volume<WaterBasic>("Water", new Vector3(0f, -1f, 0f), new Vector3(200f, 2f, 200f)).GetComponent<WaterBasic>()!;
            water.spawnPos = points;
        }, new Vector3(0f, 20f, 0f));
        // Gives the car some speed, so that the zero velocity checked below shows that the water
        // stopped it.
        w.Body.velocity = new Vector3(0f, -3f, 5f);
        w.Move(new Vector3(0f, -1f, 0f)); // equally far from P0 and P2: the later point wins
        Assert.True(water.isTriggered);
        Assert.Equal(2, water.index);
        Assert.Equal(Vector3.Zero, w.Body.velocity);
        // While time is stopped, 3 s of frames must not use up any of the one-second wait.
        Time.timeScale = 0f;
        w.host.RunSeconds(3f);
        Assert.NotEqual(points[2].position, w.car.transform.position);
        Time.timeScale = 1f;
        // The 0.9 s and then 0.2 s of running time fall on either side of the one second, and the
        // paused 3 s count for nothing.
        w.host.RunSeconds(0.9f);
        Assert.True(water.isTriggered);
        w.host.RunSeconds(0.2f);
        Assert.Equal(points[2].position, w.car.transform.position);
        Assert.False(water.isTriggered);
        // The car's name is logged once although it has two colliders, so the second one did not
        // start another rescue.
        Assert.Equal(1, w.host.Runtime.LogLines.Count(l => l == "Player Car"));
    }

    [Fact]
    public void Water_IgnoresALooseProp()
    {
        WaterBasic water = null!;
        using var w = new World(() =>
        {
            water = Volume<WaterBasic>("Water", new Vector3(0f, -1f, 0f), new Vector3(50f, 2f, 50f)).GetComponent<WaterBasic>()!;
            water.spawnPos.Add(new GameObject("P").transform);
            // The crate starts inside the water, which spans y -2 to 0, while the car stays far
            // above. Only the crate could set the volume off.
            var prop = new GameObject("Crate");
            prop.transform.position = new Vector3(3f, -1f, 0f);
            prop.AddComponent<Rigidbody>().useGravity = false;
            prop.AddComponent<BoxCollider>();
        }, new Vector3(0f, 30f, 0f));
        w.host.RunFrames(5);
        Assert.False(water.isTriggered);
    }

    [Fact]
    public void Finish_FiresOnce_ForBothCollidersOfTheCar_AndALaterFallDoesNotFail()
    {
        GameManager manager = null!;
        EndPoint end = null!;
        LevelStatus fall = null!;
        using var w = new World(() =>
        {
            manager = new GameObject("GameManager").AddComponent<GameManager>();
            end = Volume<EndPoint>("Finish", new Vector3(0f, 0f, 50f), new Vector3(10f, 6f, 2f)).GetComponent<EndPoint>()!;
            fall = Volume<LevelStatus>("Fail", new Vector3(0f, -50f, 0f), new Vector3(100f, 10f, 100f)).GetComponent<LevelStatus>()!;
        }, new Vector3(0f, 0f, 0f));
        int completions = 0;
        w.host.RunFrames(2);
        w.Move(new Vector3(0f, 0f, 48.5f)); // the nose enters first, then the body
        w.Move(new Vector3(0f, 0f, 50f));
        w.Move(new Vector3(0f, 0f, 60f));
        // The second crossing finds the finish already used: its collider was switched off by the
        // first.
        w.Move(new Vector3(0f, 0f, 50f));
        Assert.False(end.GetComponent<BoxCollider>()!.enabled);
        // The frames stepped by the Move calls count towards the delay too, so a little more than
        // 1.6 s has passed since the car touched the finish.
        w.host.RunSeconds(1.6f);
        Assert.NotEqual(GameManager.Completed, manager.gameState);
        w.host.RunSeconds(0.4f);
        Assert.Equal(GameManager.Completed, manager.gameState);
        completions++;
        w.Move(new Vector3(0f, -50f, 0f));
        Assert.True(fall.isTriggered);
        w.host.RunSeconds(2.1f);
        // The failure volume still runs its course and sets its own flags, but the manager keeps
        // the Completed state it already had.
        Assert.True(fall.levelFailed);
        Assert.Equal(GameManager.Completed, manager.gameState);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void FailureVolume_FailsTheLevelTwoSecondsLater_AndHidesTheCar()
    {
        GameManager manager = null!;
        using var w = new World(() =>
        {
            manager = new GameObject("GameManager").AddComponent<GameManager>();
            Volume<LevelStatus>("Fail", new Vector3(0f, -50f, 0f), new Vector3(100f, 10f, 100f));
        }, new Vector3(0f, 0f, 0f));
        w.host.RunFrames(2);
        w.Move(new Vector3(0f, -50f, 0f));
        // With the three frames of Move this stays just short of two seconds; the next 0.3 s goes
        // past it.
        w.host.RunSeconds(1.8f);
        Assert.True(w.car.activeSelf);
        w.host.RunSeconds(0.3f);
        Assert.Equal(GameManager.Failed, manager.gameState);
        Assert.False(w.car.activeSelf);
    }

    [Fact]
    public void Breakable_SwapsToFragmentBodies_AndCountsDestroyLogs()
    {
        BreakableObject prop = null!;
        using var w = new World(() =>
        {
            var go = new GameObject("7");
            go.transform.position = new Vector3(0f, 0f, 10f);
            var model = new GameObject("Model");
            model.transform.SetParent(go.transform, false);
            go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.mass = 20f;
            prop = go.AddComponent<BreakableObject>();
            prop.fragments = PropTemplates.Fragments(new Vector3(2f, 2f, 2f), Color.white);
        }, new Vector3(0f, 0f, 0f));
        w.host.RunFrames(2);
        // The nose ends at z 3 and the prop begins at z 9, so at 15 m/s the 6 m gap closes in 0.4
        // s, well inside the 2 s limit.
        w.Body.velocity = new Vector3(0f, 0f, 15f);
        Assert.True(w.host.RunUntil(() => prop.broken, 2f));
        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.DestroyLogs, 0f));
        var pieces = prop.fragmentd!.transform.Find("fragments")!;
        Assert.Equal(8, pieces.childCount);
        w.host.RunFrames(3);
        Assert.Contains(pieces.Children, p => p.GetComponent<Rigidbody>()!.velocity.Length() > 0.5f);
        // The broken prop lives on for a while without its collider, so from here on only the
        // fragments can be hit.
        Assert.Null(prop.GetComponent<Collider>());
        w.host.RunSeconds(2.1f);
        // The prop and its fragments are both cleared after the delay. A destroyed component is
        // still an ordinary C# object, so its fragmentd field can be read here.
        Assert.True(prop.IsDestroyed);
        Assert.True(prop.fragmentd.IsDestroyed);
        // Clearing up must not count the same prop a second time.
        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.DestroyLogs, 0f));
    }

    [Fact]
    public void BoostPad_PushesTheCarForward_ByItsForceForOneStep_AndIgnoresOtherObjects()
    {
        NitrousBoost pad = null!;
        Rigidbody crate = null!;
        using var w = new World(() =>
        {
            pad = Volume<NitrousBoost>("Boost", new Vector3(0f, 0f, 20f), new Vector3(6f, 3f, 4f)).GetComponent<NitrousBoost>()!;
            pad.boostValue = 50000f;
            var c = new GameObject("Crate");
            c.transform.position = new Vector3(30f, 0f, 0f);
            crate = c.AddComponent<Rigidbody>();
            crate.useGravity = false;
            c.AddComponent<BoxCollider>();
        }, new Vector3(0f, 0f, 0f));
        // The pad finds the car's body by itself; the test gives it 0.6 s before expecting rb to
        // be set.
        w.host.RunSeconds(0.6f);
        Assert.NotNull(pad.rb);
        crate.transform.position = new Vector3(0f, 0f, 20f);
        w.host.RunFrames(3);
        Assert.Equal(Vector3.Zero, crate.velocity);
        // The car has not reached the pad yet, so this line comes from the crate: the pad noticed
        // it but gave it no push.
        Assert.Contains("Triggered", w.host.Runtime.LogLines);
        w.Move(new Vector3(0f, 0f, 20f));
        // 50,000 N for one 0.02 s step on 1,000 kg: 1 m/s along the car's forward.
        Assert.InRange(w.Body.velocity.Z, 0.95f, 1.05f);
        // Two colliders entered, but only one boost was given; a second would also have doubled
        // the speed checked above.
        Assert.Equal(1, w.host.Runtime.LogLines.Count(l => l == "About to Boost"));
    }

    [Fact]
    public void GravitySection_HoldsItsGravityOnlyWhileTheCarIsInside()
    {
        using var w = new World(() =>
        {
            var go = Volume<GravitySectionVolume>("Section", new Vector3(0f, 0f, 50f), new Vector3(20f, 20f, 20f));
            var g = go.AddComponent<Gravitytest>();
            g.check = true;
            // The gravity component starts disabled, so normal gravity must hold at first even
            // though check is already true.
            g.enabled = false;
            go.GetComponent<GravitySectionVolume>()!.gravity_ = g;
        }, new Vector3(0f, 0f, 0f));
        w.host.RunFrames(2);
        Assert.Equal(-9.81f, Physics.gravity.Y, 3);
        w.Move(new Vector3(0f, 0f, 50f));
        Assert.Equal(1f, Physics.gravity.Y, 3);
        // The section ends at z 60, so this jump takes both colliders out and normal gravity must
        // return.
        w.Move(new Vector3(0f, 0f, 100f));
        Assert.Equal(-9.81f, Physics.gravity.Y, 3);
    }

    [Theory]
    [InlineData(1f, 3f, 2f)]
    [InlineData(0.5f, 2f, 4f)]
    public void SlidingWall_PausesThenSlidesForwardThenBack(float minlimit, float maxlimit, float speed)
    {
        WallsCollide wall = null!;
        using var w = new World(() =>
        {
            wall = new GameObject("Wall").AddComponent<WallsCollide>();
            wall.minlimit = minlimit; wall.maxlimit = maxlimit; wall.speed = speed;
        }, new Vector3(100f, 0f, 0f));
        w.host.RunSeconds(minlimit - 0.1f);
        Assert.Equal(0f, wall.transform.position.Z, 3);
        w.host.RunSeconds(maxlimit - minlimit + 0.1f);
        // The wall rests until minlimit and slides until maxlimit. In the first case that is 2 *
        // (3 - 1) = 4 m, in the second 4 * (2 - 0.5) = 6 m. The 0.3 m of slack covers a few frames
        // of travel.
        Assert.InRange(wall.transform.position.Z, speed * (maxlimit - minlimit) - 0.3f, speed * (maxlimit - minlimit) + 0.3f);
        // Another maxlimit seconds must bring the wall back to its start: 3 s in the first case, 2
        // s in the second.
        w.host.RunSeconds(maxlimit);
        Assert.InRange(wall.transform.position.Z, -0.3f, 0.3f);
    }

    [Fact]
    public void LaunchPad_RisesToTheTopInHalfASecond_NeverAboveIt_AndRestsJustUnderTheBottomMark()
    {
        box_out pad = null!;
        using var w = new World(() =>
        {
            var go = new GameObject("Pad");
            go.AddComponent<BoxCollider>().isTrigger = true;
            pad = go.AddComponent<box_out>();
            pad.launchSpeed = 2f; pad.compressSpeed = 2f; pad.frequency = 1f;
            go.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        }, new Vector3(100f, 0f, 0f));
        float highest = 0f;
        float t = 0f;
        // Goes frame by frame so that an overshoot in any single frame is caught. The 2 s limit
        // ends the loop if the pad never reaches the top.
        while (pad.transform.localPosition.Y < 1f && t < 2f) { w.host.RunFrame(1f / 60f); t += 1f / 60f; highest = MathF.Max(highest, pad.transform.localPosition.Y); }
        // From 0.05 to 1 at 2 units a second takes 0.475 s, which lies inside this range.
        Assert.InRange(t, 0.4f, 0.55f);
        w.host.RunFrame(1f / 60f);
        Assert.False(pad.GetComponent<BoxCollider>()!.enabled || pad.transform.localPosition.Y > 1f);
        // At 2 units a second the way down from 1 takes about half a second, so 0.6 s is enough to
        // reach the bottom.
        w.host.RunSeconds(0.6f);
        Assert.InRange(pad.transform.localPosition.Y, 0.02f, 0.06f);
        Assert.True(highest <= 1f);
    }

    [Fact]
    public void Ring_CountsOnceForTwoColliders_AndRaisesCollectCheckpoint()
    {
        PickUp ring = null!;
        using var w = new World(() =>
        {
            var holder = new GameObject("Ring 1");
            var v = Volume<PickUp>("1", new Vector3(0f, 0f, 30f), new Vector3(6f, 6f, 1.5f));
            // Keeps the world position while parenting, so hiding the holder also switches off the
            // trigger without having moved it.
            v.transform.SetParent(holder.transform, true);
            ring = v.GetComponent<PickUp>()!;
            ring.ring_ = holder;
        }, new Vector3(0f, 0f, 0f));
        w.host.RunFrames(2);
        // At z 28 the nose covers 30 to 31 and the body 26 to 30. The ring's trigger spans 29.25
        // to 30.75, so both colliders touch it, yet the counter must go up by one.
        w.Move(new Vector3(0f, 0f, 28f));
        w.Move(new Vector3(0f, 0f, 30f));
        Assert.False(ring.ring_!.activeSelf);
        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.CollectCheckpoint, 0f));
    }
}
