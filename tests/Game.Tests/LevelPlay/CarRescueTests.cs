using System.Numerics;
using Stuntfield.Content.Course;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;
using Stuntfield.LevelPlay;
using Xunit;

namespace Game.Tests.LevelPlay;

/// <summary>A car wedged, overturned or stranded on Classic 2 is put back on the road facing along it, by the reset
/// key or control or by itself, and never beyond the finish line.</summary>
public class CarRescueTests
{
    /// <summary>A career level a second into play, the rescue and its centre line at hand.</summary>
    sealed class Level : IDisposable
    {
        public readonly CareerRun run;
        public readonly CarRescue rescue;
        public IReadOnlyList<Vector3> line => rescue.line;

        public Level(string mode = "Classic", int number = 2, float settle = 1f)
        {
            run = new CareerRun(mode, number);
            run.host.RunSeconds(settle);
            rescue = EngineObject.FindObjectOfType<CarRescue>()!;
            Assert.NotNull(run.Car);
        }

        public GameObject Car => run.Car!;

        public (Vector3 point, Vector3 along) At(float distance)
        {
            float walked = 0f;
            for (int i = 1; i < line.Count; i++)
            {
                float step = Vector3.Distance(line[i - 1], line[i]);
                if (walked + step >= distance || i == line.Count - 1)
                {
                    var along = Vector3.Normalize(line[i] - line[i - 1]);
                    return (Vector3.Lerp(line[i - 1], line[i], Math.Clamp((distance - walked) / MathF.Max(step, 1e-4f), 0f, 1f)), along);
                }
                walked += step;
            }
            return (line[^1], Vector3.UnitZ);
        }

        public float Length
        {
            get { float l = 0f; for (int i = 1; i < line.Count; i++) l += Vector3.Distance(line[i - 1], line[i]); return l; }
        }

        /// <summary>Puts the car at rest on the road at a distance along it, turned by a yaw and a roll (degrees).</summary>
        public void Place(float distance, float yaw = 0f, float roll = 0f, float lift = 0.6f, float aside = 0f)
        {
            var (p, along) = At(distance);
            var flat = Vector3.Normalize(new Vector3(along.X, 0f, along.Z));
            var right = Vector3.Cross(Vector3.UnitY, flat);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f) * VectorUtil.LookRotation(flat, Vector3.UnitY)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
            CarPlacement.Place(Car, p + Vector3.UnitY * lift - right * aside, rotation);
        }

        /// <summary>Distance of the car from the centre line, and how well its nose points along the road there.</summary>
        public (float off, float facing, float along) OnRoad()
        {
            var pos = Car.GetComponent<Rigidbody>()!.position;
            int best = 0;
            float bd = float.MaxValue, walked = 0f, bestAlong = 0f;
            for (int i = 0; i < line.Count; i++)
            {
                if (i > 0) walked += Vector3.Distance(line[i - 1], line[i]);
                var d = Vector3.DistanceSquared(new Vector3(line[i].X, 0f, line[i].Z), new Vector3(pos.X, 0f, pos.Z));
                if (d < bd) { bd = d; best = i; bestAlong = walked; }
            }
            int a = Math.Min(best, line.Count - 2);
            var t = line[a + 1] - line[a];
            t.Y = 0f;
            var forward = VectorUtil.Rotate(Car.GetComponent<Rigidbody>()!.rotation, Vector3.UnitZ);
            forward.Y = 0f;
            return (MathF.Sqrt(bd), Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(t)), bestAlong);
        }

        public void Dispose() => run.Dispose();
    }

    [Fact]
    public void ACarNoseInAgainstABarrier_WithTheAcceleratorHeld_IsPutBackFacingAlongTheRoad()
    {
        using var level = new Level();
        float at = level.Length * 0.3f;
        level.Place(at, yaw: 90f);
        level.run.host.RunSeconds(0.3f);
        // A wall right in front of its nose, across its way.
        var car = level.Car.GetComponent<Rigidbody>()!;
        var nose = VectorUtil.Rotate(car.rotation, Vector3.UnitZ);
        nose.Y = 0f;
        nose = Vector3.Normalize(nose);
        var wall = new GameObject("Barrier");
        wall.transform.position = car.position + nose * 3.2f;
        wall.transform.rotation = VectorUtil.LookRotation(nose, Vector3.UnitY);
        wall.AddComponent<BoxCollider>().size = new Vector3(12f, 4f, 1f);

        level.run.input.Press(Key.W);
        level.run.host.RunSeconds(CarRescue.StuckSeconds - 0.5f);
        Assert.Equal(0, level.rescue.rescues);
        Assert.True(level.run.RunUntil(() => level.rescue.rescues == 1 && !level.rescue.busy, 2f), "the wedged car was not put back");
        level.run.input.Release(Key.W);

        var (off, facing, along) = level.OnRoad();
        Assert.True(off < 1.5f, $"put back {off:0.0} m off the centre line");
        Assert.True(facing > 0.95f, $"put back facing {facing:0.00} along the road");
        Assert.InRange(along, at - FollowBack, at + 2f);
        Assert.True(GameObject.Find("Rescue Hint") is { activeInHierarchy: true }, "the hint did not show");
        Assert.Equal(GameManager.Playing, level.run.Manager.gameState);
    }

    /// <summary>How far back from where the car stood a put-back may land (a run-up before a jump or loop).</summary>
    const float FollowBack = 50f;

    [Fact]
    public void ACarStandingStill_WithNoPedalPressed_IsLeftAlone()
    {
        using var level = new Level();
        level.Place(level.Length * 0.3f, yaw: 90f);
        level.run.host.RunSeconds(CarRescue.StuckSeconds + 2f);
        Assert.Equal(0, level.rescue.rescues);
    }

    [Fact]
    public void TheAcceleratorHeldWhileATimedLevelWaitsAtTheStart_IsNotBeingStuck()
    {
        using var level = new Level(Stuntfield.Career.ModeTable.Rush, 33, settle: 0.5f);
        Assert.True(level.run.Shown("Objective"));
        level.run.input.Press(Key.W);
        level.run.host.RunSeconds(CarRescue.StuckSeconds + 2f);
        Assert.Equal(0, level.rescue.rescues);
    }

    public static TheoryData<string> Resets => new() { "T", "Backspace", "Reset Car" };

    [Theory, MemberData(nameof(Resets))]
    public void TheResetKeyOrControl_PutsAStrandedCarBackAtOnce(string how)
    {
        using var level = new Level();
        float at = level.Length * 0.4f;
        // Beside the road, turned the wrong way, the last spot on the road just behind it.
        level.Place(at, yaw: 150f, aside: 5f);
        level.run.host.RunSeconds(0.5f);
        if (how == "Reset Car") level.run.Click(how);
        else level.run.Tap(how == "T" ? Key.T : Key.Backspace);
        Assert.True(level.run.RunUntil(() => level.rescue.rescues == 1 && !level.rescue.busy, 1.2f), "the reset did not put the car back");
        Assert.False(GameObject.Find("Rescue Hint") is { activeInHierarchy: true }, "the hint shows for a reset the player asked for");

        var (off, facing, along) = level.OnRoad();
        Assert.True(off < 1.5f, $"put back {off:0.0} m off the centre line");
        Assert.True(facing > 0.95f, $"put back facing {facing:0.00} along the road");
        Assert.InRange(along, at - FollowBack, at + 2f);
    }

    [Fact]
    public void ACarOnItsRoof_ThatCannotRightItself_IsPutBackUpright()
    {
        using var level = new Level();
        float at = level.Length * 0.3f;
        // A car lying still on its roof rights itself; one held on its roof (wedged in a pit) cannot.
        level.Car.GetComponent<FlipControl>()!.enabled = false;
        level.Place(at, roll: 180f, lift: 1.5f);
        Assert.True(level.run.RunUntil(() => level.rescue.rescues == 1 && !level.rescue.busy, CarRescue.UpsideDownSeconds + 3f), "the overturned car was not put back");
        level.run.host.RunSeconds(0.5f);
        var up = VectorUtil.Rotate(level.Car.GetComponent<Rigidbody>()!.rotation, Vector3.UnitY);
        Assert.True(up.Y > 0.9f, $"the car's roof points {up}");
        var (off, facing, _) = level.OnRoad();
        Assert.True(off < 1.5f && facing > 0.95f, $"put back {off:0.0} m off the line facing {facing:0.00}");
    }

    /// <summary>Metres from the finish line where the car stands when the reset key is pressed: well before it,
    /// just before it, and in the run-out past it with the line never crossed.</summary>
    public static TheoryData<float> NearTheFinish => new() { -40f, -3f, 25f };

    [Theory, MemberData(nameof(NearTheFinish))]
    public void AReset_NeverPutsTheCarPastTheFinish(float fromFinish)
    {
        using var level = new Level();
        float finish = level.rescue.finishDistance;
        Assert.InRange(finish, 50f, level.Length);
        var end = EngineObject.FindObjectOfType<EndPoint>()!;
        level.Place(finish + fromFinish, yaw: 90f);
        level.run.host.RunFrames(3);
        Assert.True(end.crossedAt < 0f);
        level.run.Tap(Key.T);
        Assert.True(level.run.RunUntil(() => level.rescue.rescues == 1 && !level.rescue.busy, 1.2f), "the reset did not put the car back");

        var (off, facing, along) = level.OnRoad();
        Assert.True(off < 1.5f && facing > 0.95f, $"put back {off:0.0} m off the line facing {facing:0.00}");
        Assert.True(along <= finish - CarRescue.FinishMargin + 2f, $"put back at {along:0} m with the finish at {finish:0} m");
        Assert.True(along >= MathF.Min(finish + fromFinish, finish - CarRescue.FinishMargin) - FollowBack, $"put back at {along:0} m, far behind where it was");
        level.run.host.RunSeconds(0.5f);
        Assert.True(end.crossedAt < 0f, "the put-back car crossed the finish");
        Assert.Equal(GameManager.Playing, level.run.Manager.gameState);
    }

    /// <summary>The rescue asks every fixed step whether the finish was crossed; the finish it is told of must be the
    /// one a search of the scene finds, as the finish is switched off, hidden, removed or a second one comes.</summary>
    [Theory]
    [InlineData("as built")]
    [InlineData("switched off")]
    [InlineData("its object hidden")]
    [InlineData("removed")]
    [InlineData("a second finish")]
    public void TheFinishTheRescueAsksAbout_IsTheOneASearchFinds(string change)
    {
        using var level = new Level();
        var finish = EngineObject.FindObjectOfType<EndPoint>()!;
        switch (change)
        {
            case "switched off": finish.enabled = false; break;
            case "its object hidden": finish.gameObject.SetActive(false); break;
            case "removed": EngineObject.Destroy(finish.gameObject); break;
            case "a second finish": new GameObject("Second Finish").AddComponent<EndPoint>(); break;
        }
        level.run.host.RunFrames(2);
        var found = EngineObject.FindObjectOfType<EndPoint>();
        Assert.Equal(change is "as built" or "a second finish", found != null);
        Assert.Same(found, EndPoint.InPlay());
    }
}
