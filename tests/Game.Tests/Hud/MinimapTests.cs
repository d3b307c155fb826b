/*
 * Tests the minimap: a camera above the car that turns with it, draws to a texture and is shown by
 * the HUD in Drift levels. The career tests start a level through CareerRun, let frames pass, then
 * compare the map's transform, render count and UI commands with the car. LateSpawner and a
 * one-scene build list give a bare scene where the car's arrival can be timed. FrameDevice takes
 * the renderer's place, so the last test can compare map and car at the moment a frame is drawn.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.UI;
using Stuntfield.Hud;
using Stuntfield.Launch;
using Stuntfield.Scenes;
using Stuntfield.Testing;

namespace Game.Tests.Hud;

public class MinimapTests
{
    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. A dot of 0.9999 lets the two differ by about 1.6 degrees, since the angle is twice
    /// its arc cosine.
    /// </summary>
    static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"rotation {VectorUtil.ToEuler(actual)}, wanted {VectorUtil.ToEuler(expected)}");

    [Fact]
    public void InADriftLevel_TheMapIsShown_AndFollowsTheCarAtItsOwnHeight()
    {
        using var run = new CareerRun(ModeTable.Drift, 1, scene: 43);
        var map = EngineObject.FindObjectOfType<Minimap>()!;
        // Read before the car moves, so the exact comparison below shows that following leaves Y
        // untouched, while X and Z are compared to three decimals.
        float height = map.transform.position.Y;
        // Throttle and steering together change both position and heading; driving straight ahead
        // could leave the yaw check passing on its starting value.
        run.input.Press(Key.W); run.input.Press(Key.D);
        run.host.RunSeconds(2.5f);

        var car = run.Car!.transform;
        Assert.True(run.Shown("Minimap"));
        Assert.Same(car, map.player);
        Assert.Equal(car.position.X, map.transform.position.X, 3);
        Assert.Equal(car.position.Z, map.transform.position.Z, 3);
        Assert.Equal(height, map.transform.position.Y);
        Assert.True(height > car.position.Y + 50f, $"map at {height}, car at {car.position.Y}");
        AssertRotation(VectorUtil.Euler(90f, car.eulerAngles.Y, 0f), map.transform.rotation);
        // With a pitch of 90 degrees the map camera looks straight down, whatever the car's yaw.
        Assert.True(Vector3.Dot(map.transform.forward, -Vector3.UnitY) > 0.999f);

        // The HUD shows the camera's own target, and the camera draws every other frame, never more.
        var raw = GameObject.Find("Map")!.GetComponent<RawImage>()!;
        var cam = map.GetComponent<Camera>()!;
        Assert.Same(cam.targetTexture, raw.texture);
        Assert.Equal((256, 256), (cam.targetTexture!.width, cam.targetTexture.height));
        Assert.Contains(UiDrawList.Build().Commands, c => c.kind == UiDrawKind.RenderTexture && c.renderTexture == cam.targetTexture);
        // Only the difference is used, as the 2.5 seconds above have already added renders. Twenty
        // frames at every other frame give 10, and the range allows one either way.
        int before = map.renderCount;
        run.host.RunFrames(20);
        Assert.InRange(map.renderCount - before, 9, 11);
    }

    [Theory]
    [InlineData(ModeTable.Classic, 1, 2)]
    [InlineData(ModeTable.Rush, 1, 33)]
    [InlineData(ModeTable.Gravity, 1, 42)]
    public void OutsideTheDriftSet_TheMapIsHidden_AndNotDrawn(string mode, int level, int scene)
    {
        using var run = new CareerRun(mode, level, scene: scene);
        run.host.RunFrames(30);
        var map = EngineObject.FindObjectOfType<Minimap>()!;
        Assert.False(run.Shown("Minimap"));
        // The count covers the whole run from the start of the level, so a single render before
        // the panel was hidden would fail this.
        Assert.Equal(0, map.renderCount);
        Assert.DoesNotContain(UiDrawList.Build().Commands, c => c.kind == UiDrawKind.RenderTexture);
    }

    [Fact]
    public void InitMiniMap_HidesAndShowsThePanel()
    {
        // A Drift level starts with the panel shown, so the first call has something to hide and
        // the second must bring it back.
        using var run = new CareerRun(ModeTable.Drift, 1, scene: 43);
        var hud = EngineObject.FindObjectOfType<CanvasManager_>()!;
        hud.InitMiniMap(false);
        run.host.RunFrames(2);
        Assert.False(run.Shown("Minimap"));
        hud.InitMiniMap(true);
        run.host.RunFrames(2);
        Assert.True(run.Shown("Minimap"));
    }

    /// <summary>
    /// Creates one car, in the first Update at or after the chosen frame. Until the test sets frame
    /// it is 0, which any frame count satisfies, so it has to be set before frames are run.
    /// </summary>
    sealed class LateSpawner : Behaviour
    {
        public int frame;
        public GameObject? car;
        protected internal override void Update()
        {
            if (car != null || Time.frameCount < frame) return;
            car = new GameObject("Car") { tag = "Car" };
            car.transform.position = new Vector3(12f, 3f, -7f);
            car.transform.rotation = VectorUtil.Euler(0f, 135f, 0f);
        }
    }

    [Fact]
    public void ACarSpawnedLater_IsPickedUpOnItsFirstFrame_AndTheMapKeepsItsHeightWhenTheCarJumps()
    {
        using var host = TestHost.Create();
        Minimap map = null!;
        LateSpawner spawner = null!;
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "map", () =>
            {
                var go = new GameObject("Minimap Camera");
                // The height of 80 is the value the later assertions expect to survive both the
                // car's arrival and its jump.
                go.transform.position = new Vector3(0f, 80f, 0f);
                map = go.AddComponent<Minimap>();
                spawner = new GameObject("Spawner").AddComponent<LateSpawner>();
            }),
        });
        host.Start("0");
        spawner.frame = Time.frameCount + 5;
        // Stops as soon as the car exists, and no further frame is run before the assertions, so
        // the map must have found and followed the car within the frame that spawned it.
        host.RunUntil(() => spawner.car != null, 1f);

        Assert.Same(spawner.car!.transform, map.player);
        Assert.Equal(new Vector3(12f, 80f, -7f), map.transform.position);
        AssertRotation(VectorUtil.Euler(90f, 135f, 0f), map.transform.rotation);

        // The car rises from 3 to 45 while the map must stay at 80; a map that kept its distance
        // above the car would end at 122.
        spawner.car.transform.position = new Vector3(20f, 45f, 4f);
        host.RunFrames(1);
        Assert.Equal(new Vector3(20f, 80f, 4f), map.transform.position);
    }

    /// <summary>Stands in for the window's renderer: keeps the cameras asked to be drawn with the frame and, when the
    /// frame is drawn, notes where each of them and the car stand then.</summary>
    sealed class FrameDevice : IRenderDevice
    {
        readonly List<(Camera camera, bool shadows)> asked = new();
        public readonly List<(Vector3 camera, Vector3 car, float cameraYaw, float carYaw, bool shadows)> drawn = new();
        /// <summary>
        /// Counts renders requested outside the frame; the map test expects this to stay at 0.
        /// </summary>
        public int drawnAtOnce;
        public void RenderCamera(Camera camera) => drawnAtOnce++;
        public void RenderCameraWithFrame(Camera camera, bool shadows) => asked.Add((camera, shadows));
        public Color32[]? ReadPixels(RenderTexture? target, out int width, out int height) { width = height = 0; return null; }
        public void Release(RenderTexture target) { }

        public void DrawFrame()
        {
            // Positions are read here and not when the camera was queued, so a map placed before
            // the car's last move of the frame would show up as a difference. The scene must hold
            // an object tagged Car whenever a frame is drawn.
            var car = GameObject.FindWithTag("Car")!.transform;
            foreach (var (camera, shadows) in asked)
                drawn.Add((camera.transform.position, car.position, camera.transform.eulerAngles.Y, car.eulerAngles.Y, shadows));
            // Each request is good for one frame; without clearing, old requests would be drawn
            // again and the count of maps would be too high.
            asked.Clear();
        }
    }

    public static TheoryData<string> MapScenes => new() { "city", "drift" };

    [Theory]
    [MemberData(nameof(MapScenes))]
    public void TheMap_IsDrawnWithTheFrame_EveryOtherFrame_WithoutShadows_WhereTheCarIsThen(string where)
    {
        var device = new FrameDevice();
        // The headless backend calls this when it renders, which is what turns the queued requests
        // into entries in drawn.
        var backend = new HeadlessBackend { OnRender = _ => device.DrawFrame() };
        using var game = where == "city"
            ? new HeadlessGame(BuildList.FreeRoamCity.ToString(System.Globalization.CultureInfo.InvariantCulture), new LaunchOptions { Headless = true, Seed = 1 }, backend: backend)
            : HeadlessGame.Career(ModeTable.Drift, 1, scene: 43, backend: backend);
        // Registered once the game exists, so the device records only what is requested from here
        // on.
        game.Host.Runtime.SetService<IRenderDevice>(device);
        game.Input.Press(Key.W);
        game.RunSeconds(2f);
        var car = GameObject.FindWithTag("Car")!.transform;
        // Where it matters: the car put down somewhere else (a rescue, a mission start) shows there on the next map.
        car.position += new Vector3(60f, 0f, -40f);
        game.RunFrames(40);

        Assert.Equal(0, device.drawnAtOnce);
        // At 60 frames a second, 2 seconds and 40 frames make 160 frames, and half of them is 80;
        // the range leaves room for frames without a map around the start.
        Assert.InRange(device.drawn.Count, 75, 81);
        Assert.All(device.drawn, d =>
        {
            Assert.False(d.shadows);
            Assert.Equal(d.car.X, d.camera.X, 3);
            Assert.Equal(d.car.Z, d.camera.Z, 3);
            // DeltaAngle takes the short way round, so headings of 359.999 and 0.001 count as
            // 0.002 apart and not as almost a full turn.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(d.carYaw, d.cameraYaw)) < 0.01f, $"map heading {d.cameraYaw}, car {d.carYaw}");
        });
        // The drive and the move are in the maps drawn: the test sees a car on the move.
        Assert.True(Vector3.Distance(device.drawn[0].car, device.drawn[^1].car) > 30f);

        // Hidden, the map asks for nothing.
        int shown = device.drawn.Count;
        // The panel is switched off directly, and ten more frames, which would otherwise bring
        // about five maps, must add none.
        EngineObject.FindObjectOfType<Minimap>()!.display!.SetActive(false);
        game.RunFrames(10);
        Assert.Equal(shown, device.drawn.Count);
    }
}
