/*
 * Drives a career level with keys and pointer events, then checks the result at several points
 * along the way: the MobileInput values, the car's controller behind the MobileInputGet bridge,
 * the stored preferences and the panels on screen. Input takes effect only as frames run, so tests
 * step the host between an event and its assertion. The second class covers the repair key, which
 * acts on the car's transform.
 */
using System.Numerics;
using Game.Tests.LevelPlay;
using Stuntfield.Career;
using Stuntfield.Controls;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;

namespace Game.Tests.Controls;

public class ControlsTests
{
    /// <summary>
    /// Searches the scene, so the CareerRun has to be constructed before this is called.
    /// </summary>
    static MobileInput Input(CareerRun run) => EngineObject.FindObjectOfType<MobileInput>()!;

    /// <summary>
    /// Boost holds the accelerator at 1 even when W is up. Letting go of boost drops it to 0,
    /// unless W is still down to keep it at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void ReleasingBoost_ReleasesTheAccelerator_UnlessItsKeyIsStillHeld(bool holdW, float accelAfter)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        var m = Input(run);
        if (holdW) run.input.Press(Key.W);
        run.host.RunFrames(2);
        run.input.Press(Key.LeftShift);
        run.host.RunFrames(2);
        Assert.True(m.boost);
        Assert.Equal(1f, m.accel);
        run.input.Release(Key.LeftShift);
        run.host.RunFrames(2);
        Assert.False(m.boost);
        Assert.Equal(accelAfter, m.accel);
        // The car's controller is checked as well as the control, after the same 0.7 seconds that
        // the keyboard steering test allows before it expects the bridge to be enabled.
        run.host.RunSeconds(0.7f);
        Assert.Equal(accelAfter, run.Car!.GetComponent<MobileInputGet>()!.vp!.accelInput);
    }

    [Fact]
    public void ReleasingTheBoostControl_ReleasesTheAcceleratorControlHeldBesideIt()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        var m = Input(run);
        // Stands in for a held pedal without any key down, so nothing keeps the accelerator up
        // once boost is released.
        m.SetAccel(1f);
        Press("Boost", down: true);
        Assert.True(m.boost);
        Press("Boost", down: false);
        Assert.False(m.boost);
        Assert.Equal(0f, m.accel);

        void Press(string control, bool down)
        {
            var at = GameObject.Find(control)!.GetComponent<RectTransform>()!.GetScreenRect().center;
            if (down) run.input.PointerDown(at); else run.input.PointerUp(at);
            run.host.RunFrames(2);
        }
    }

    /// <summary>
    /// Steer is limited to -1..1 and accelerate to 0..1. Values that are not finite become 0
    /// instead of the nearest limit: positive infinity gives accelerate 0, not 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, -3f, 0f)]
    [InlineData(-7f, -1f, 1.5f, 1f)]
    [InlineData(float.NaN, 0f, float.PositiveInfinity, 0f)]
    public void Inputs_AreClampedToTheirRanges(float steerIn, float steerOut, float accelIn, float accelOut)
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        var m = Input(run);
        m.SetSteer(steerIn);
        m.SetAccel(accelIn);
        Assert.Equal(steerOut, m.steer);
        Assert.Equal(accelOut, m.accel);
    }

    [Fact]
    public void KeyboardSteering_GoesThroughTheTouchControlsToTheCar()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunSeconds(0.7f);
        var bridge = run.Car!.GetComponent<MobileInputGet>()!;
        Assert.True(bridge.enabled);
        run.input.Press(Key.D);
        run.host.RunFrames(3);
        Assert.Equal(1f, Input(run).steer);
        Assert.Equal(1f, bridge.vp!.steerInput);
        run.input.Release(Key.D);
        run.host.RunFrames(3);
        Assert.Equal(0f, bridge.vp.steerInput);
    }

    /// <summary>
    /// No layout is stored beforehand, unlike in the steering wheel tests, so the level itself has
    /// to choose one and save it.
    /// </summary>
    [Fact]
    public void FirstRun_ShowsTheButtonLayoutAndStoresIt()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        Assert.Equal("Button", PlayerPrefs.GetString(PrefKeys.GameMode, ""));
        Assert.True(run.Shown("Button Controls"));
        Assert.False(run.Shown("Tilt Controls"));
        Assert.False(run.Shown("Steer Controls"));
    }

    [Fact]
    public void SteeringWheel_ReleasedAt135Degrees_ReturnsBy20DegreesAFrame()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => PlayerPrefs.SetString(PrefKeys.GameMode, "Steer"));
        var wheel = EngineObject.FindObjectOfType<SteeringWheelControl>()!;
        var rect = wheel.GetComponent<Stuntfield.Engine.UI.RectTransform>()!.GetScreenRect();
        var c = rect.center;
        float r = rect.width * 0.4f;
        // Point on the wheel at an angle: 0 degrees is c + (0, -r) and 90 degrees is c + (r, 0).
        Vector2 At(float deg) => c + new Vector2(MathF.Sin(deg * MathF.PI / 180f), -MathF.Cos(deg * MathF.PI / 180f)) * r;

        run.input.PointerDown(At(5f));
        run.host.RunFrame(1f / 60f);
        // Only movement since the touch counts: grabbed at 5 degrees and dragged to 140 in steps
        // of 15, the wheel stands at 135, which is half output.
        for (float a = 20f; a <= 140f; a += 15f) { run.input.PointerMove(At(a)); run.host.RunFrame(1f / 60f); }
        Assert.Equal(135f, wheel.wheelAngle, 2);
        Assert.Equal(0.5f, wheel.output);
        Assert.Equal(0.5f, Input(run).steer);

        run.input.PointerUp(At(140f));
        var seen = new List<float>();
        for (int i = 0; i < 8; i++) { run.host.RunFrame(1f / 60f); seen.Add(MathF.Round(wheel.wheelAngle, 2)); }
        // The last step goes from 15 to 0, not to -5, and the extra frame shows that the wheel
        // then stays centred.
        Assert.Equal(new[] { 115f, 95f, 75f, 55f, 35f, 15f, 0f, 0f }, seen);
        Assert.Equal(0f, Input(run).steer);
    }

    [Fact]
    public void SteeringWheel_ATouchInsideTheDeadZone_DoesNotTurnIt()
    {
        using var run = new CareerRun(ModeTable.Classic, 2, () => PlayerPrefs.SetString(PrefKeys.GameMode, "Steer"));
        var wheel = EngineObject.FindObjectOfType<SteeringWheelControl>()!;
        var c = wheel.GetComponent<Stuntfield.Engine.UI.RectTransform>()!.GetScreenRect().center;
        // Both points lie within 5 pixels of the centre. By the angles of the test above the move
        // sweeps from about 18 to 135 degrees, which would turn the wheel if the touch counted.
        run.input.PointerDown(c + new Vector2(1f, -3f));
        run.host.RunFrame(1f / 60f);
        run.input.PointerMove(c + new Vector2(3f, 3f));
        run.host.RunFrames(3);
        Assert.Equal(0f, wheel.wheelAngle);
    }

    /// <summary>
    /// One press of Escape undoes one layer only, so closing the help must not also open the pause
    /// panel.
    /// </summary>
    [Fact]
    public void BackKey_ClosesAPopUpThenLeavesSettingsThenPauses()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.Click("Help");
        Assert.True(run.Shown("Controls Help"));
        run.Tap(Key.Escape);
        Assert.False(run.Shown("Controls Help"));
        Assert.False(run.Shown("Pause Panel"));

        run.Tap(Key.Escape);
        Assert.True(run.Shown("Pause Panel"));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(run.Shown("HUD"));

        run.Click("Pause Settings");
        Assert.True(run.Shown("Pause Settings View"));
        run.Tap(Key.Escape);
        Assert.False(run.Shown("Pause Settings View"));
        Assert.True(run.Shown("Pause Main"));

        // On the pause panel's main view Escape does nothing more; it does not resume the level.
        run.Tap(Key.Escape);
        Assert.True(run.Shown("Pause Main"));
        Assert.True(run.Shown("Pause Panel"));
    }

    [Fact]
    public void PauseButton_AsksForAnInterstitialAndStopsTime()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.Click("Pause");
        Assert.Equal(0f, Time.timeScale);
        // The ad request shows up here as a log entry, so a count of 1 means pausing asked exactly
        // once.
        Assert.Equal(1, run.Log("Adsmanager is Null"));
        Assert.False(run.Shown("HUD"));
        Assert.False(run.Shown("Abort Mission"));
    }

    [Fact]
    public void Pause_HoldsEveryGameTimeDelay_AndResumeRestoresTimeScaleOne()
    {
        using var run = new CareerRun(ModeTable.Rush, 33);
        run.Click("Accept");
        var timer = EngineObject.FindObjectOfType<timeMode>()!;
        run.host.RunSeconds(1f);
        run.Tap(Key.Escape);
        // Completing the level while paused starts a delay that must wait with the game: nothing
        // is logged during the 3 seconds of pause, and "Ad Called" appears once within 1.1 seconds
        // of resuming.
        run.Manager.LevelComplete();
        float left = timer.levelTime;
        var carPos = run.Car!.transform.position;
        run.host.RunSeconds(3f);
        Assert.Equal(0, run.Log("Ad Called"));
        Assert.Equal(left, timer.levelTime);
        Assert.Equal(carPos, run.Car!.transform.position);
        run.Click("Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(run.Shown("HUD"));
        run.host.RunSeconds(1.1f);
        Assert.Equal(1, run.Log("Ad Called"));
    }
}

public class RepairTests
{
    [Fact]
    public void Repair_PutsTheCarUprightOnItsHeadingOneUnitHigherAndCountsIt()
    {
        using var run = new CareerRun(ModeTable.Classic, 2);
        run.host.RunSeconds(1f);
        var car = run.Car!.transform;
        // Heading 30 degrees with a roll of 170, so the car lies almost on its roof. The repair
        // must remove the roll but keep the 30.
        car.rotation = VectorUtil.Euler(0f, 30f, 170f);
        var before = car.position;
        run.Tap(Key.R);
        Assert.Equal(30f, car.eulerAngles.Y, 1);
        Assert.True(MathF.Abs(Vector3.Dot(car.up, Vector3.UnitY) - 1f) < 0.05f);
        // The bound is half a unit, which leaves room for the car to start falling before its
        // height is read.
        Assert.True(car.position.Y > before.Y + 0.5f);
        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.CarRepaired, 0f));
        Assert.Equal(1, run.Log("Adsmanager is Null"));
    }
}
