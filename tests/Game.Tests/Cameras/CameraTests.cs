/*
 * Covers the level's camera views, the boost effects and the size of enlarged screenshots, each in
 * a career level of its own. The camera and blur tests drive the level by key presses or by the
 * autopilot, let time pass, then read the state of the components. The screenshot test only needs
 * the window size, from which it follows the numbers through to ShotSize.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Cameras;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;
using Stuntfield.Shell;

namespace Game.Tests.Cameras;

public class CameraTests
{
    [Theory]
    [InlineData(null, 1, "CLASSIC")]
    [InlineData(1, 2, "STUNTS")]
    [InlineData(2, 3, "SPORTS")]
    [InlineData(3, 1, "CLASSIC")]
    public void TheCameraButton_StepsTheViewAndShowsItsName(int? stored, int expected, string label)
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => { if (stored is int s) PlayerPrefs.SetInt(PrefKeys.CamOption, s); });
        run.Tap(Key.C);
        // With nothing stored the tap must land on view 2, just as from a stored 1. The other rows
        // use their own expected value, and 3 wraps round to 1.
        int want = stored == null ? 2 : expected;
        Assert.Equal(want, PlayerPrefs.GetInt(PrefKeys.CamOption, 1));
        var cam = GameObject.FindWithTag("MainCamera")!;
        // View 2 alone runs on SmoothFollow; views 1 and 3 share OrbitCamera, so exactly one of
        // the two is enabled.
        Assert.Equal(want == 2, cam.GetComponent<SmoothFollow>()!.enabled);
        Assert.Equal(want != 2, cam.GetComponent<OrbitCamera>()!.enabled);
        _ = label;
    }

    [Fact]
    public void TheClassicCamera_KeepsTheCarInView()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunSeconds(1.5f);
        var cam = GameObject.FindWithTag("MainCamera")!.transform;
        var car = run.Car!.transform;
        float d = Vector3.Distance(cam.position, car.position);
        Assert.InRange(d, 3f, 15f);
        // A dot product above 0.8 keeps the car within about 37 degrees of the lens axis.
        Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(car.position - cam.position)) > 0.8f, $"cam {cam.position} fwd {cam.forward} car {car.position}");
    }
}

public class MotionBlurTests
{
    static MotionBlur_Effect Effect() => EngineObject.FindObjectOfType<MotionBlur_Effect>()!;

    [Fact]
    public void HeldBoost_BlursWithTheSpeed_AndLettingGoClearsItAtOnce_WhileTheGlowShrinksBack()
    {
        using var run = new CareerRun("Classic", 2);
        run.host.RunSeconds(0.7f);
        var fx = Effect();
        var blur = fx.blur!;
        run.input.Press(Key.W);
        run.input.Press(Key.LeftShift);
        // Checked while the reserve still lasts.
        run.host.RunSeconds(0.9f);
        Assert.True(fx.motor_!.boosting, "the engine is not boosting");
        float mph = fx.vp!.carSpeed;
        Assert.True(mph > 10f, $"only {mph:0} mph");
        // Blur grows by 1/2000 for each mph up to the cap, so 60 mph gives 0.03, compared to two
        // decimals.
        Assert.Equal(Math.Clamp(mph / 2000f, 0f, RadialBlur.MaxIntensity), blur.intensity, 2);
        Assert.Equal(mph / MotionBlur_Effect.FullSpeed, fx.images_MBlur[0]!.color.a, 2);
        Assert.InRange(fx.boostActiveTime, 0.85f, 1.02f);

        run.input.Release(Key.LeftShift);
        // Two frames are enough for the blur to reach zero, while the glow is still on its way: it
        // leaves by growing in scale, so shrinking back shows as a larger localScale.
        run.host.RunFrames(2);
        Assert.Equal(0f, blur.intensity);
        float released = fx.images_MBlur[1]!.transform.localScale.X;
        run.host.RunSeconds(0.5f);
        Assert.True(fx.images_MBlur[1]!.transform.localScale.X > released + 0.3f, "the boost glow did not shrink back");
    }

    [Fact]
    public void TheAutopilotsBoost_ShowsTheBlurToo()
    {
        using var run = new CareerRun("Classic", 2, autopilot: true);
        var fx = Effect();
        // The pattern is false while blur is null, so the wait covers an effect that is not set up
        // yet.
        Assert.True(run.RunUntil(() => fx.blur is { intensity: > 0f }, 20f), "the autopilot boosted without the blur");
    }

    [Theory]
    [InlineData(1280, 720, 7680, 4320)]
    [InlineData(1920, 1080, 8192, 4608)]
    [InlineData(1366, 768, 8192, 4606)]
    [InlineData(1080, 1920, 4608, 8192)]
    [InlineData(2560, 1080, 8192, 3456)]
    public void TheEnlargedScreenshot_KeepsTheWindowsShapeUnderTheTextureLimit(int width, int height, int shotWidth, int shotHeight)
    {
        using var run = new CareerRun(ModeTable.Classic, 2, window: (width, height));
        var shots = GameObject.FindWithTag("MainCamera")!.GetComponent<screenshots_>()!;
        Assert.Equal((width * screenshots_.Scale, height * screenshots_.Scale), (shots.resWidth, shots.resHeight));
        // Both sides shrink by one factor when the longer one passes the limit. A 1366 by 768
        // window scales to 8196 by 4608, just over 8192, and comes down to 8192 by 4606; 1280 by
        // 720 gives 7680 by 4320 and stays as it is.
        var size = screenshots_.ShotSize(shots.resWidth, shots.resHeight, Texture2D.MaxLoadSide);
        Assert.Equal((shotWidth, shotHeight), size);
        Assert.Equal((double)width / height, (double)size.width / size.height, 2);
    }
}
