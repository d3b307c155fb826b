using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.FreeRoam;
using Stuntfield.Hud;
using Stuntfield.Scenes;
using Stuntfield.Shell;
using Xunit;

namespace Game.Tests.FreeRoam;

/// <summary>The route aids and trick mode in the real city scene.</summary>
public class RouteAidsTests
{
    [Fact]
    public void City_HidesTheArrowForGood_AndTheMinimapMarksZonesThenTheNextCheckpoint()
    {
        using var run = new MissionRun();
        var arrow = EngineObject.FindObjectOfType<DirectionalArrowScript>(true)!;
        Assert.False(arrow.gameObject.activeSelf);
        var marks = EngineObject.FindObjectOfType<MinimapMarks>()!;
        run.host.RunFrames(2);
        Assert.Equal(run.Manager.mission_.Count, marks.zoneMarksShown);
        Assert.Null(marks.checkpointMark);

        int m = run.MissionOf(Missions.TimeTrial);
        var lm = run.StartMission(m);
        run.host.RunFrames(2);
        Assert.Equal(0, marks.zoneMarksShown);
        var mark = marks.checkpointMark!.Value;
        // Towards the next ring from the map's centre, and on the rim when the ring is beyond the map.
        var toRing = lm.ringPosition[lm.collectedRings] - marks.centre;
        var toMark = mark - marks.centre;
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(toRing.X, toRing.Z)), Vector2.Normalize(new Vector2(toMark.X, toMark.Z))) > 0.99f);
        Assert.True(marks.centre.Y - mark.Y > 1f, "the mark floats under the map camera");
        Assert.Equal(CityScene.MapMarkLayer, GameObject.Find("Checkpoint Mark")!.layer);
        Assert.Equal(0, Camera.main!.cullingMask & (1 << CityScene.MapMarkLayer));
    }

    [Fact]
    public void TrickMode_HasStuntHandlingAndTheTrickReadout_AndNoMissions()
    {
        using var run = new MissionRun(() => PlayerPrefs.SetInt(PrefKeys.IsStuntMode, 1));
        run.host.RunSeconds(1f);
        Assert.True(EngineObject.FindObjectOfType<VehicleMenu>()!.stuntMode);
        Assert.Empty(run.Manager.mission_);
        var readout = EngineObject.FindObjectOfType<TrickReadout>()!;
        Assert.Contains("Best combo", readout.text!.text);
        // A jump off a low wall: the readout counts the air time.
        var body = run.Car.GetComponent<Rigidbody>()!;
        body.position += new Vector3(0f, 6f, 0f);
        body.velocity = new Vector3(0f, 2f, 12f);
        run.host.RunSeconds(1.5f);
        Assert.DoesNotContain("Air time  0.0 s", readout.text.text);
        Assert.DoesNotContain("Jump  0 m", readout.text.text);
    }
}
