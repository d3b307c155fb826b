using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Hud;
using Stuntfield.Testing;

namespace Game.Tests.Hud;

public class MinimapTests
{
    static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"rotation {VectorUtil.ToEuler(actual)}, wanted {VectorUtil.ToEuler(expected)}");

    [Fact]
    public void InADriftLevel_TheMapIsShown_AndFollowsTheCarAtItsOwnHeight()
    {
        using var run = new CareerRun(ModeTable.Drift, 1, scene: 43);
        var map = EngineObject.FindObjectOfType<Minimap>()!;
        float height = map.transform.position.Y;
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
        Assert.True(Vector3.Dot(map.transform.forward, -Vector3.UnitY) > 0.999f);

        // The HUD shows the camera's own target, and the camera draws every other frame, never more.
        var raw = GameObject.Find("Map")!.GetComponent<RawImage>()!;
        var cam = map.GetComponent<Camera>()!;
        Assert.Same(cam.targetTexture, raw.texture);
        Assert.Equal((256, 256), (cam.targetTexture!.width, cam.targetTexture.height));
        Assert.Contains(UiDrawList.Build().Commands, c => c.kind == UiDrawKind.RenderTexture && c.renderTexture == cam.targetTexture);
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
        Assert.Equal(0, map.renderCount);
        Assert.DoesNotContain(UiDrawList.Build().Commands, c => c.kind == UiDrawKind.RenderTexture);
    }

    [Fact]
    public void InitMiniMap_HidesAndShowsThePanel()
    {
        using var run = new CareerRun(ModeTable.Drift, 1, scene: 43);
        var hud = EngineObject.FindObjectOfType<CanvasManager_>()!;
        hud.InitMiniMap(false);
        run.host.RunFrames(2);
        Assert.False(run.Shown("Minimap"));
        hud.InitMiniMap(true);
        run.host.RunFrames(2);
        Assert.True(run.Shown("Minimap"));
    }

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
                go.transform.position = new Vector3(0f, 80f, 0f);
                map = go.AddComponent<Minimap>();
                spawner = new GameObject("Spawner").AddComponent<LateSpawner>();
            }),
        });
        host.Start("0");
        spawner.frame = Time.frameCount + 5;
        host.RunUntil(() => spawner.car != null, 1f);

        Assert.Same(spawner.car!.transform, map.player);
        Assert.Equal(new Vector3(12f, 80f, -7f), map.transform.position);
        AssertRotation(VectorUtil.Euler(90f, 135f, 0f), map.transform.rotation);

        spawner.car.transform.position = new Vector3(20f, 45f, 4f);
        host.RunFrames(1);
        Assert.Equal(new Vector3(20f, 80f, 4f), map.transform.position);
    }
}
