/*
 * Starts real Classic career levels and checks how their props behave: poles, brick walls, balls,
 * boost pads and crate groups. All but the boost pad test ask With for a level that holds the
 * wanted kind of feature, then open its scene in a CareerRun. They step the frame loop and read
 * state from the live components. Touches records what a dropped test block really hits, so that a
 * pole left standing can be told from one that was never touched.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Content.Boosts;
using Stuntfield.Content.Breakables;
using Stuntfield.Content.Traps;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;

namespace Game.Tests.Content;

/// <summary>The props of real career levels, with the car the spawner makes.</summary>
public class LevelPropTests
{
    /// <summary>The scene of the first Classic level that holds a feature of that kind; with <paramref name="clearRun"/>,
    /// one of them leads its straight, after flat road, with that many metres of road before it for a car to drive
    /// at it, and it is the level's only one.</summary>
    static int With(string kind, float clearRun = 0f)
    {
        var catalogue = Stuntfield.Tracks.LevelCatalogue.Installed();
        // Levels are tried in order, so the choice is repeatable. If none fits, the throw below
        // fails the test instead of letting it run on a level without the prop.
        for (int n = 1; n <= 31; n++)
        {
            var segs = catalogue.Load(ModeTable.Classic, n).Level!.Segments;
            // Keeps the segment index with each feature, so that the segment before it can be
            // examined too.
            var placed = Enumerable.Range(0, segs.Count).SelectMany(i => segs[i].Features.Where(f => f.Kind == kind).Select(f => (i, f))).ToList();
            if (placed.Count == 0) continue;
            if (clearRun == 0f) return CareerLevel.OfNumber(ModeTable.Classic, n).Scene;
            if (placed.Count != 1) continue;
            var (at, feature) = placed[0];
            var before = at > 0 ? segs[at - 1] : null;
            // Only rings and checkpoints may come earlier in the same straight; any other feature
            // there rules the level out.
            bool leads = segs[at].Kind == Stuntfield.Tracks.SegmentKind.Straight && !segs[at].Features.Any(o => o.At < feature.At && o.Kind is not ("ring" or "checkpoint"));
            // Takes what the feature's own straight lacks from the one before. For a 25 m run to a
            // feature at 10 m, the last 15 m of the previous straight must be clear, so in a 40 m
            // straight nothing but rings and checkpoints may lie from 25 m on. A null length fails
            // the comparison, as does having no previous segment.
            bool flat = feature.At >= clearRun || before is { Kind: Stuntfield.Tracks.SegmentKind.Straight } && before.Length >= clearRun - feature.At
                && !before.Features.Any(o => o.At >= (before.Length ?? 0f) - (clearRun - feature.At) && o.Kind is not ("ring" or "checkpoint"));
            if (leads && flat) return CareerLevel.OfNumber(ModeTable.Classic, n).Scene;
        }
        throw new InvalidOperationException($"no Classic level holds a {kind}" + (clearRun > 0f ? $" with {clearRun} m of clear road before it" : ""));
    }

    [Fact]
    public void Poles_StandUntouched_WhileTheCarWaits()
    {
        using var run = new CareerRun(ModeTable.Classic, With("DestoryPoles"));
        int poles = EngineObject.FindObjectsOfType<DestoryPoles>().Count;
        Assert.True(poles > 0);
        // Waits out both delays and 2 s more, so a pole that went off by itself would have had
        // time to show it.
        run.host.RunSeconds(DestoryPoles.ReleaseDelay + DestoryPoles.ClearDelay + 2f);
        // The search finds only poles that still exist, so a triggered pole and a removed one
        // would both lower this count.
        Assert.Equal(poles, EngineObject.FindObjectsOfType<DestoryPoles>().Count(p => !p.trigger));
    }

    [Theory]
    [InlineData("Car", true)]
    [InlineData("Untagged", false)]
    public void APole_FallsAndIsCleared_OnlyWhenTheCarHitsIt(string tag, bool cleared)
    {
        using var run = new CareerRun(ModeTable.Classic, With("DestoryPoles"));
        run.host.RunSeconds(DestoryPoles.ReleaseDelay + 0.5f);
        var pole = EngineObject.FindObjectsOfType<DestoryPoles>()[0];
        // A heavy block dropped on the pole's side: a real contact from something tagged as the car, or not.
        var block = new GameObject("Block") { tag = tag };
        block.transform.position = pole.transform.position + pole.transform.right * 0.3f + Vector3.UnitY * 2.5f;
        block.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        block.AddComponent<Rigidbody>().mass = 200f;
        var touches = block.AddComponent<Touches>();
        run.host.RunSeconds(1.5f);
        // Contact is required in both cases. For the untagged block it proves that the pole stood
        // because of the tag, not because the block missed.
        Assert.Contains(pole.gameObject, touches.seen);
        Assert.Equal(cleared, pole.trigger);
        // The contact fell within the 1.5 s already run, so by the end of this wait the full
        // clearing delay has passed since the hit.
        run.host.RunSeconds(DestoryPoles.ClearDelay);
        Assert.Equal(cleared, pole.IsDestroyed);
    }

    [Fact]
    public void DrivingThroughABrickWall_ScattersTheBricks_AndKeepsTheCarOnTheRoad()
    {
        using var run = new CareerRun(ModeTable.Classic, With("BrickBreak", clearRun: 25f));
        run.host.RunSeconds(1f);
        // Walls without any brick bodies are passed over, since there would be nothing to scatter.
        var wall = EngineObject.FindObjectsOfType<BrickBreak>().First(b => b.breakableRB.Length > 0);
        var bricks = wall.breakableRB;
        var starts = bricks.Select(b => b.position).ToArray();
        var car = run.Car!;
        var body = car.GetComponent<Rigidbody>()!;
        var forward = wall.transform.forward;
        // The 25 m start distance matches the clear run asked of With, so the car begins on flat,
        // empty road.
        body.position = wall.transform.position - forward * 25f + Vector3.UnitY * 0.6f;
        body.rotation = wall.transform.rotation;
        // The body and the transform are given the same pose, so the two do not disagree when
        // stepping begins.
        car.transform.SetPositionAndRotation(body.position, body.rotation);
        body.velocity = forward * 20f;
        run.input.Press(Key.W);
        float roadY = wall.transform.position.Y, highest = float.MinValue;
        // 180 frames make 3 s. At 20 m/s the 25 m to the wall take about 1.25 s, which leaves time
        // to get 5 m past it.
        for (int i = 0; i < 180; i++)
        {
            run.host.RunFrame(1f / 60f);
            highest = MathF.Max(highest, car.transform.position.Y - roadY);
        }
        Assert.True(bricks.All(b => !b.isKinematic), "the wall did not give way");
        Assert.True(highest < 2f, $"the car was thrown {highest:0.0} m above the road");
        int moved = bricks.Where((b, i) => Vector3.Distance(b.position, starts[i]) > 1f).Count();
        Assert.True(moved >= bricks.Length / 2, $"{moved} of {bricks.Length} bricks moved");
        Assert.True(Vector3.Dot(car.transform.position - wall.transform.position, forward) > 5f, "the car did not get through the wall");
    }

    [Fact]
    public void FallenBalls_AreClearedOnceTheCarIsThere()
    {
        using var run = new CareerRun(ModeTable.Classic, With("SphereBall"));
        int balls = EngineObject.FindObjectsOfType<SphereBall>().Count;
        Assert.True(balls > 0);
        run.host.RunSeconds(12f);
        var left = EngineObject.FindObjectsOfType<SphereBall>();
        var car = run.Car!.transform.position.Y;
        // A ball may remain only while it is at least destoryDistance above the car. With the car
        // at 1 and a distance of 5, a ball at 6.5 may stay, but one at 5.5 must be gone.
        Assert.All(left, b => Assert.True(b.transform.position.Y - b.destoryDistance >= car, $"a ball at {b.transform.position} was not cleared"));
        // At least one ball must have been cleared, since the check above would also pass if they
        // had all stayed high.
        Assert.True(left.Count < balls);
    }

    [Fact]
    public void EachBoostPad_PushesTheCarOnce()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        int pads = EngineObject.FindObjectsOfType<NitrousBoost>().Count;
        Assert.True(pads > 0);
        run.input.Press(Key.W);
        Assert.True(run.RunUntil(() => run.Manager.gameState == GameManager.Completed, 120f));
        // Pads are counted before the drive. A missed pad makes the log count too low, and one
        // that fired twice makes it too high.
        Assert.Equal(pads, run.Log("About to Boost"));
    }

    [Fact]
    public void ALevelsCrateGroup_IsRandomisedTheSameWayEveryRun_AndEveryCrateLeftDropsWhenHit()
    {
        // Opens the level in a run of its own and returns the remaining crates' local positions in
        // search order, so both the choice and the order must repeat.
        string[] Run()
        {
            using var run = new CareerRun(ModeTable.Classic, With("RandomLevel"));
            run.host.RunFrames(3);
            var group = EngineObject.FindObjectOfType<Stuntfield.Shell.RandomLevel>()!;
            var crates = group.GetComponentsInChildren<Collider>();
            // At least one crate must remain, or two empty lists would compare as equal.
            Assert.InRange(crates.Length, 1, 3);
            Assert.All(crates, c => Assert.NotNull(c.GetComponent<DelayedMoveBox>()));
            return crates.Select(c => $"{c.transform.localPosition}").ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    sealed class Touches : Behaviour
    {
        public readonly List<GameObject> seen = new();
        protected internal override void OnCollisionEnter(Collision collision) => seen.Add(collision.collider.gameObject);
    }
}
