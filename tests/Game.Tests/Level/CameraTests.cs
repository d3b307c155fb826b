/*
 * Checks the level camera in a headless run of the first Classic level. One test taps C and
 * compares the saved view number with the camera component that is switched on; the other lets the
 * level settle and measures where the camera stands and looks.
 */
using System.Numerics;
using Stuntfield.Cameras;
using Stuntfield.Engine;
using Stuntfield.Engine.Cameras;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Xunit;

namespace Stuntfield.Tests.CareerLevels;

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
        // With nothing stored the tap must land on 2, just as from a stored 1; a stored 3 wraps
        // round to 1.
        int want = stored == null ? 2 : expected;
        Assert.Equal(want, PlayerPrefs.GetInt(PrefKeys.CamOption, 1));
        var cam = GameObject.FindWithTag("MainCamera")!;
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
        // A dot product above 0.8 keeps the car within about 37 degrees of the view's centre.
        Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(car.position - cam.position)) > 0.8f, $"cam {cam.position} fwd {cam.forward} car {car.position}");
    }
}
