using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Cameras;
using Stuntfield.Career;
using Stuntfield.Content.Course;
using Stuntfield.Content.Zones;
using Stuntfield.Engine.Cameras;
using Stuntfield.Settings;
using Stuntfield.Engine;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Tracks;

namespace Game.Tests.Cameras;

/// <summary>Whatever the car is doing, the level camera shows it: nothing solid between the lens and the car, the
/// lens never inside a wall or prop.</summary>
public class CarInViewTests
{
    /// <summary>A career level with the car at hand and the track's road frames.</summary>
    sealed class Spot : IDisposable
    {
        public readonly CareerRun run;
        public readonly BuiltTrack track;
        public Spot(string mode, int number, int view, Action? prefs = null)
        {
            run = new CareerRun(mode, number, () => { PlayerPrefs.SetInt(PrefKeys.CamOption, view); prefs?.Invoke(); });
            run.host.RunSeconds(1f);
            track = EngineObject.FindObjectOfType<TrackPacer>()!.track!;
        }

        public GameObject Car => run.Car!;
        public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
        public Transform Camera => GameObject.FindWithTag("MainCamera")!.transform;

        /// <summary>The road's frame a share of the way along the samples that carry the flag (any road for none):
        /// where it is, forward along it, up off its surface.</summary>
        public (Vector3 at, Vector3 forward, Vector3 up) Frame(float share, TrackFlags flag = TrackFlags.None)
        {
            var picked = track.layout!.Samples.Where(x => flag == TrackFlags.None
                ? (x.Flags & (TrackFlags.Loop | TrackFlags.Airborne)) == 0 : (x.Flags & flag) != 0).ToList();
            var p = picked[Math.Clamp((int)(share * picked.Count), 0, picked.Count - 1)];
            return (p.Position, p.Forward, p.Up);
        }

        public void Dispose() => run.Dispose();
    }

    /// <summary>What stands between the camera and the car, or null when the view is clear.</summary>
    static string? Blocked(Spot s)
    {
        var cam = s.Camera.position;
        var target = s.Body.position + VectorUtil.Rotate(s.Body.rotation, Vector3.UnitY) * 0.6f;
        var d = target - cam;
        if (Physics.Raycast(cam, d, out var hit, d.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, s.Body))
            return $"{hit.collider.gameObject.name} {hit.distance:0.0} m from the lens, car {d.Length():0.0} m";
        foreach (var c in Physics.OverlapSphere(cam, 0.25f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            if (c.attachedRigidbody != s.Body) return $"the lens is inside {c.gameObject.name}";
        return null;
    }

    public static TheoryData<string, int> HardSpots()
    {
        var data = new TheoryData<string, int>();
        foreach (var spot in new[] { "reversing into a wall", "loop entry", "loop top", "loop exit", "tall prop behind" })
            foreach (int view in new[] { 1, 2, 3 })
                data.Add(spot, view);
        return data;
    }

    /// <summary>Views: 1 "CLASSIC", 2 "STUNTS", 3 "SPORTS".</summary>
    [Theory]
    [MemberData(nameof(HardSpots))]
    public void TheCamera_SeesTheCar_InHardSpots(string spot, int view)
    {
        using var s = new Spot(ModeTable.Classic, spot.StartsWith("loop") ? 8 : 2, view);
        var (at, fwd, up) = spot switch
        {
            "loop entry" => s.Frame(0.25f, TrackFlags.Loop),
            "loop top" => s.Frame(0.5f, TrackFlags.Loop),
            "loop exit" => s.Frame(0.75f, TrackFlags.Loop),
            _ => s.Frame(0.3f),
        };
        bool reversing = spot == "reversing into a wall";
        // Held in place, so the car stays where the road would not hold it (upside down at the loop's top).
        s.Body.isKinematic = !reversing;
        CarPlacement.Place(s.Car, at + up * 0.6f, VectorUtil.LookRotation(fwd, up));
        s.run.host.RunSeconds(1f);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        if (reversing) Solid("Wall", at - fwd * 5f + Vector3.UnitY * 2f, fwd, new Vector3(14f, 6f, 1f));
        if (spot == "tall prop behind") Solid("Column", at - fwd * 4f + right * 0.3f + Vector3.UnitY * 5f, fwd, new Vector3(1.5f, 10f, 1.5f));
        if (reversing) s.run.input.Press(Key.S);
        for (int f = 0; f < 150; f++)
        {
            s.run.host.RunFrames(1);
            // A moment to swing round once the prop appears; from then on, every frame.
            if (f >= 20 && Blocked(s) is { } what) Assert.Fail($"frame {f}: {what}");
        }
        if (reversing) Assert.True(Vector3.Distance(s.Body.position, at) > 1.5f, "the car did not reverse");
    }

    /// <summary>A wall lower than the camera behind the car: the view rises to look over it instead of closing in on
    /// the car's roof.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ALowWallBehindTheCar_IsLookedOver(int view)
    {
        using var s = new Spot(ModeTable.Classic, 2, view);
        var (at, fwd, up) = s.Frame(0.3f);
        s.Body.isKinematic = true;
        CarPlacement.Place(s.Car, at + up * 0.6f, VectorUtil.LookRotation(fwd, up));
        s.run.host.RunSeconds(1f);
        const float top = 2.2f;
        Solid("Low Wall", at - fwd * 4f + Vector3.UnitY * (top / 2f), fwd, new Vector3(14f, top, 1f));
        s.run.host.RunSeconds(1.5f);
        Assert.Null(Blocked(s));
        var cam = s.Camera.position;
        Assert.True(Vector3.Distance(cam, s.Body.position) > 3.5f, $"the camera closed in to {Vector3.Distance(cam, s.Body.position):0.0} m");
        Assert.True(cam.Y > at.Y + top, "the camera is not above the wall");
    }

    static void Solid(string name, Vector3 at, Vector3 facing, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, VectorUtil.LookRotation(facing, Vector3.UnitY));
        go.AddComponent<BoxCollider>().size = size;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACrashIntoAWall_JoltsTheCamera_OnlyWithCameraShakeOn_AndNeverRollsOrHidesTheCar(bool shake)
    {
        using var s = new Spot(ModeTable.Classic, 2, 1, () => PlayerOptions.CameraShake = shake);
        var (at, fwd, up) = s.Frame(0.3f);
        CarPlacement.Place(s.Car, at + up * 0.6f, VectorUtil.LookRotation(fwd, up));
        s.run.host.RunSeconds(1f);
        Solid("Wall", at + fwd * 9f + Vector3.UnitY * 2f, fwd, new Vector3(14f, 4f, 1f));
        s.Body.velocity = fwd * 22f;
        var orbit = s.Camera.GetComponent<OrbitCamera>()!;
        float most = 0f, slowest = float.MaxValue;
        for (int f = 0; f < 90; f++)
        {
            s.run.host.RunFrames(1);
            most = MathF.Max(most, orbit.shakeOffset.Length());
            slowest = MathF.Min(slowest, Vector3.Dot(s.Body.velocity, fwd));
            Assert.True(Roll(s.Camera) < 8f, $"frame {f}: the horizon rolled {Roll(s.Camera):0} degrees");
            Assert.Null(Blocked(s));
        }
        Assert.True(slowest < 8f, "the car never hit the wall");
        if (shake) Assert.True(most > 0.05f, $"the camera shook only {most:0.000} m");
        else Assert.Equal(0f, most);
    }

    /// <summary>How far the camera's picture is turned off the horizon, degrees.</summary>
    static float Roll(Transform cam) => MathF.Asin(Math.Clamp(MathF.Abs(cam.right.Y), 0f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AHitThatTumblesTheCar_DoesNotRollTheHorizon(int view)
    {
        using var s = new Spot(ModeTable.Classic, 2, view);
        var (at, fwd, up) = s.Frame(0.3f);
        CarPlacement.Place(s.Car, at + up * 0.6f, VectorUtil.LookRotation(fwd, up));
        s.run.host.RunSeconds(1f);
        s.Body.velocity = fwd * 10f + Vector3.UnitY * 5f;
        s.Body.angularVelocity = fwd * 9f + Vector3.UnitY * 2f;
        float worst = 0f, tumbled = 0f;
        for (int f = 0; f < 180; f++)
        {
            s.run.host.RunFrames(1);
            worst = MathF.Max(worst, Roll(s.Camera));
            tumbled = MathF.Max(tumbled, VectorUtil.Angle(VectorUtil.Rotate(s.Body.rotation, Vector3.UnitY), Vector3.UnitY));
        }
        Assert.True(tumbled > 80f, $"the car only tipped {tumbled:0} degrees");
        Assert.True(worst < 8f, $"the horizon rolled {worst:0} degrees");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ACarSinkingInAPool_IsSeenFromUnderTheSurface_ThroughAShortHaze(int view)
    {
        using var s = new Spot(ModeTable.Classic, 2, view);
        var pool = EngineObject.FindObjectsOfType<WaterBasic>().First(w => w.name.StartsWith("Pool")).transform;
        float surface = pool.position.Y;
        CarPlacement.Place(s.Car, pool.position + pool.right * 14f + Vector3.UnitY * 1.5f, VectorUtil.LookRotation(pool.forward, Vector3.UnitY));
        var haze = s.Camera.GetComponent<UnderwaterView>()!;
        var cam = s.Camera.GetComponent<Camera>()!;
        int under = 0;
        // Dropped beside the road over the pool: in, down to the bed, and put back on the road a second later.
        for (int f = 0; f < 90 && !(under > 0 && s.Body.position.Y > surface); f++)
        {
            s.run.host.RunFrames(1);
            var c = s.Camera;
            if (s.Body.position.Y > surface - 1.5f) continue;
            under++;
            Assert.True(c.position.Y < surface - 0.3f, $"frame {f}: the lens is {c.position.Y - surface:0.0} m off the surface, the car under it");
            Assert.True(Vector3.Distance(c.position, s.Body.position) < 7f, "the lens is too far from the car to see it through the water");
            Assert.Null(Blocked(s));
            Assert.True(haze.underwater && RenderSettings.fog && RenderSettings.fogColor == UnderwaterView.WaterHaze, "no underwater haze");
            // The top of the picture looks up at the surface.
            var top = VectorUtil.Rotate(Quaternion.CreateFromAxisAngle(c.right, -cam.fieldOfView / 2f * MathF.PI / 180f), c.forward);
            Assert.True(top.Y > 0.1f, $"frame {f}: the picture does not reach the surface (top edge {top.Y:0.00})");
        }
        Assert.True(under > 10, "the car never went under");
        s.run.RunUntil(() => s.Body.position.Y > surface + 1f, 3f);
        s.run.host.RunFrames(5);
        Assert.False(RenderSettings.fog && RenderSettings.fogColor == UnderwaterView.WaterHaze, "the haze stayed after the car came out");
    }

    /// <summary>The camera knows a pool's surface from the water awake in the game, not from a search of the scene:
    /// what it knows must be what such a search finds, as the water is switched off, hidden, removed or brought back.</summary>
    [Theory]
    [InlineData("as built", true)]
    [InlineData("water switched off", false)]
    [InlineData("its object hidden", false)]
    [InlineData("removed", false)]
    [InlineData("switched off and on again", true)]
    public void APoolsSurface_IsKnownToTheCamera_JustWhileItsWaterIsAwake(string change, bool known)
    {
        using var s = new Spot(ModeTable.Classic, 2, 1);
        var water = EngineObject.FindObjectsOfType<WaterBasic>().First(w => w.name.StartsWith("Pool"));
        var pool = water.transform;
        var over = pool.position + Vector3.UnitY * 0.5f;
        switch (change)
        {
            case "water switched off": water.enabled = false; break;
            case "its object hidden": water.gameObject.SetActive(false); break;
            case "removed": EngineObject.Destroy(water.gameObject); break;
            case "switched off and on again": water.enabled = false; s.run.host.RunSeconds(2.1f); water.enabled = true; break;
        }
        // The camera looks for surfaces again every two seconds.
        s.run.host.RunSeconds(2.1f);
        Assert.Equal(EngineObject.FindObjectsOfType<WaterBasic>().ToHashSet(), WaterBasic.awakeSurfaces.ToHashSet());
        var haze = s.Camera.GetComponent<UnderwaterView>()!;
        float? found = haze.SurfaceAt(over);
        if (known) Assert.Equal(pool.position.Y, found);
        else Assert.True(found is null || found != pool.position.Y, $"the {change} pool is still taken for water");
    }

    /// <summary>A loose thing the camera passes over (a barrel the car knocked onto the road, below the line from the
    /// lens to the car) would fill the bottom of the picture: it fades out while it is up against the lens and gets
    /// its own look back once the lens has moved on. The followed car never fades.</summary>
    [Theory]
    [InlineData(1, "below the line to the car", true)]
    [InlineData(2, "below the line to the car", true)]
    [InlineData(3, "below the line to the car", true)]
    [InlineData(1, "beside the road, well clear", false)]
    [InlineData(3, "beside the road, well clear", false)]
    public void ALooseThingAgainstTheLens_FadesOut_AndComesBackWhenClear(int view, string where, bool hidden)
    {
        using var s = new Spot(ModeTable.Classic, 2, view);
        var (at, fwd, up) = s.Frame(0.3f);
        s.Body.isKinematic = true;
        CarPlacement.Place(s.Car, at + up * 0.6f, VectorUtil.LookRotation(fwd, up));
        s.run.host.RunSeconds(1.5f);
        var lens = s.Camera.position;
        var ahead = Vector3.Normalize(new Vector3(s.Camera.forward.X, 0f, s.Camera.forward.Z));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        var spot = hidden ? lens + ahead * 1.2f - Vector3.UnitY * 1.4f : lens + ahead * 1.2f + side * 6f;
        var barrel = LooseBarrel(spot);
        var look = barrel.GetComponent<MeshRenderer>()!;
        var own = look.sharedMaterial!;
        var carLooks = s.Car.GetComponentsInChildren<MeshRenderer>().Select(r => (r, r.sharedMaterial)).ToList();
        s.run.host.RunFrames(3);
        Assert.Null(Blocked(s));
        bool drawnSolid = look.enabled && look.sharedMaterial!.color.a > 0.2f;
        Assert.True(hidden != drawnSolid, hidden ? $"the barrel {where} is still drawn solid" : $"a barrel {where} faded");
        foreach (var (r, m) in carLooks) Assert.Same(m, r.sharedMaterial);
        barrel.transform.position = lens + side * 12f;
        s.run.host.RunFrames(3);
        Assert.True(look.enabled, "the barrel stayed hidden once the lens had moved on");
        Assert.Same(own, look.sharedMaterial);
    }

    static GameObject LooseBarrel(Vector3 at)
    {
        var go = new GameObject("Barrel");
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(0.45f, 1.2f, 12, Color.Hex("#2A9D8F"));
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Props", MaterialKind.Lit, Color.white);
        var shape = go.AddComponent<CapsuleCollider>();
        shape.radius = 0.45f;
        shape.height = 1.2f;
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }
}
