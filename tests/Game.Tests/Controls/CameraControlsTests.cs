/*
 * Starts classic level 2 for each test, gives it pointer, key or slider input, and reads the
 * camera's reaction from the scene objects. Frames run before the first lookup so the level can
 * set itself up, and after pointer events so they are handled. The slider tests cover two cameras
 * that turn the same control into different movements.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Cameras;
using Stuntfield.Career;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;
using Stuntfield.Engine.UI;
using Stuntfield.Shell;

namespace Game.Tests.Controls;

/// <summary>The level's two camera controls: the drag area behind the driving controls and the look slider.</summary>
public class CameraControlsTests
{
    [Fact]
    public void DraggingTheOpenScreen_TurnsTheOrbitCameraAroundTheCar()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunSeconds(1.5f);
        var cam = GameObject.FindWithTag("MainCamera")!.transform;
        var area = EngineObject.FindObjectOfType<CameraDragArea>()!;
        // Unit direction from car to camera, so neither the car's own movement nor a change of
        // distance counts as turning.
        Vector3 Seen() => Vector3.Normalize(cam.position - run.Car!.transform.position);
        var before = Seen();
        run.input.PointerDown(new Vector2(640, 300));
        run.host.RunFrame(1f / 60f);
        for (int i = 1; i <= 20; i++)
        {
            run.input.PointerMove(new Vector2(640 + i * 12, 300));
            run.host.RunFrame(1f / 60f);
        }
        Assert.True(area.pressed);
        run.input.PointerUp(new Vector2(880, 300));
        run.host.RunFrames(2);
        Assert.False(area.pressed);
        // A dot product below 0.95 means a turn of more than about 18 degrees.
        Assert.True(Vector3.Dot(before, Seen()) < 0.95f, "the camera did not turn");
    }

    [Fact]
    public void ADragStartedOnAPedal_StaysWithThePedal()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunFrames(3);
        var gas = GameObject.Find("Accelerate")!.GetComponent<RectTransform>()!.GetScreenRect().center;
        run.input.PointerDown(gas);
        run.host.RunFrame(1f / 60f);
        // The pointer slides 200 pixels from its press point without being released, and the pedal
        // must still read 1.
        run.input.PointerMove(gas - new Vector2(200, 0));
        run.host.RunFrames(3);
        Assert.False(EngineObject.FindObjectOfType<CameraDragArea>()!.pressed);
        Assert.Equal(1f, EngineObject.FindObjectOfType<MobileInput>()!.accel);
    }

    /// <summary>
    /// Past the dead zone x is a full push against the value's sign and y is 1 - |value|, so 0.8
    /// gives -1 and 0.2. A value of 0.2 still gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0.8f, -1f, 0.2f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(-0.05f, 0f, 0f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    public void TheLookSlider_TurnsTheOrbitCamerasLook(float value, float x, float y)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunFrames(3);
        GameObject.Find("Slider")!.GetComponent<Slider>()!.value = value;
        var look = GameObject.FindWithTag("MainCamera")!.GetComponent<OrbitCamera>()!.lookInput;
        Assert.Equal(x, look.X, 4);
        Assert.Equal(y, look.Y, 4);
    }

    [Theory]
    [InlineData(0.5f, 25f)]
    [InlineData(0.05f, 0f)]
    public void TheLookSlider_TurnsTheStuntsCamerasPivot(float value, float yaw)
    {
        // Starting from option 1 makes a single press of C land on option 2, whose pivot the
        // slider turns.
        using var run = new CareerRun(ModeTable.Classic, 2, () => PlayerPrefs.SetInt(PrefKeys.CamOption, 1));
        run.host.RunFrames(3);
        run.Tap(Key.C);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.CamOption, 1));
        run.host.RunFrames(2);
        GameObject.Find("Slider")!.GetComponent<Slider>()!.value = value;
        var pivot = GameObject.FindWithTag("MainCamera")!.GetComponent<SmoothFollow>()!.target!;
        Assert.Equal(yaw, pivot.localEulerAngles.Y, 2);
    }
}
