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

        // The mission aborted from the pause panel: the checkpoint mark goes and the zones are marked again.
        EngineObject.FindObjectOfType<PausePanel>(true)!.AbortMission();
        run.host.RunSeconds(1.5f);
        Assert.Null(marks.checkpointMark);
        Assert.Equal(run.Manager.mission_.Count, marks.zoneMarksShown);
    }

    [Fact]
    public void EveryZoneMark_ShowsItsMissionTypeByColourAndShape_OneLookPerType()
    {
        using var run = new MissionRun();
        run.host.RunFrames(2);
        var marks = EngineObject.FindObjectOfType<MinimapMarks>()!;
        var looks = new Dictionary<int, (Color colour, int vertices)>();
        for (int i = 0; i < run.Manager.mission_.Count; i++)
        {
            int type = run.Manager.mission_[i].missionType;
            var mark = marks.ZoneMark(run.Zone(i))!;
            var look = (mark.GetComponent<MeshRenderer>()!.sharedMaterial!.color, mark.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
            Assert.Equal(MissionArt.Tint(type), look.Item1);
            if (looks.TryGetValue(type, out var seen)) Assert.Equal(seen, look);
            else looks[type] = look;
        }
        Assert.Equal(4, looks.Count);
        Assert.Equal(looks.Count, looks.Values.Distinct().Count());
    }

    /// <summary>The zone marks reach the map as one mesh: each shown mark's triangles in its own colour at its place,
    /// nearest the map camera first (the marks lie in one plane, so the first drawn shows where two overlap), nothing
    /// of a hidden mark, and no mark drawn by itself as well.</summary>
    [Theory]
    [InlineData("all zones")]
    [InlineData("a zone switched off")]
    [InlineData("the car moved on")]
    [InlineData("a course running")]
    [InlineData("the course aborted")]
    public void TheZoneMarks_ReachTheMapAsOneMesh_OfTheShownMarksNearestFirst(string moment)
    {
        using var run = new MissionRun();
        run.host.RunFrames(2);
        var marks = EngineObject.FindObjectOfType<MinimapMarks>()!;
        switch (moment)
        {
            case "a zone switched off":
                run.Zone(1).gameObject.SetActive(false);
                run.host.RunFrames(2);
                break;
            case "the car moved on":
                // The marks are written once where the car starts, then again from a place far across the city.
                run.PutCar(run.Zone(run.Manager.mission_.Count - 1).transform.position + new Vector3(20f, 0.6f, 0f));
                run.host.RunFrames(2);
                break;
            case "a course running":
                run.StartMission(run.MissionOf(Missions.TimeTrial));
                run.host.RunFrames(2);
                break;
            case "the course aborted":
                run.StartMission(run.MissionOf(Missions.TimeTrial));
                run.host.RunFrames(2);
                EngineObject.FindObjectOfType<PausePanel>(true)!.AbortMission();
                run.host.RunSeconds(1.5f);
                break;
        }
        var batch = GameObject.Find("Zone Marks");
        var shown = Enumerable.Range(0, run.Manager.mission_.Count).Select(i => marks.ZoneMark(run.Zone(i))!).Where(m => m.activeSelf)
            .OrderBy(m => Vector3.DistanceSquared(m.GetComponent<MeshRenderer>()!.bounds.center, marks.centre)).ToList();
        Assert.Equal(moment == "a zone switched off" ? run.Manager.mission_.Count - 1 : moment == "a course running" ? 0 : run.Manager.mission_.Count, shown.Count);
        Assert.All(Enumerable.Range(0, run.Manager.mission_.Count), i => Assert.False(marks.ZoneMark(run.Zone(i))!.GetComponent<MeshRenderer>()!.enabled));
        if (shown.Count == 0)
        {
            Assert.True(batch == null || !batch.activeInHierarchy, "no zone is marked while a course runs");
            return;
        }
        Assert.NotNull(batch);
        Assert.Equal(MinimapMarks.Layer, batch!.layer);
        var mesh = batch.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(Color.white, batch.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        var v = mesh.vertices;
        var c = mesh.colors32;
        var t = mesh.triangles;
        int at = 0;
        foreach (var mark in shown)
        {
            // The mark's triangles in order, at its place, in its colour; then the slot's unused rest folds into a point.
            var own = mark.GetComponent<MeshFilter>()!.sharedMesh!;
            Color32 tint = mark.GetComponent<MeshRenderer>()!.sharedMaterial!.color * own.colors[0];
            while (at < t.Length && Area(v, t, at) == 0f) at += 3;
            var ownTris = own.triangles;
            for (int k = 0; k < ownTris.Length; k++, at++)
            {
                Assert.True(Vector3.Distance(own.vertices[ownTris[k]] + mark.transform.position, v[t[at]]) < 1e-3f, $"{mark.name} vertex {k}");
                Assert.Equal(tint, c[t[at]]);
            }
        }
        for (; at < t.Length; at += 3) Assert.Equal(0f, Area(v, t, at));
    }

    static float Area(Vector3[] v, int[] t, int i) => Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length();

    /// <summary>The city's own HUD parts (the trick readout, the reset control) against the dashboard and driving
    /// controls they sit beside, at the window's size.</summary>
    [Theory]
    [InlineData(true, "Trick Readout")]
    [InlineData(true, "Reset Car")]
    [InlineData(false, "Reset Car")]
    public void TheCitysHudParts_OverlapNoDashboardOrDrivingControl(bool trick, string part)
    {
        using var run = new MissionRun(() => PlayerPrefs.SetInt(PrefKeys.IsStuntMode, trick ? 1 : 0));
        run.host.RunFrames(2);
        var rect = GameObject.Find(part)!.GetComponent<Stuntfield.Engine.UI.RectTransform>()!.GetScreenRect();
        var others = new List<GameObject> { GameObject.Find("Top Left")!, GameObject.Find("Speedometer")!, GameObject.Find("Steering Preset")!, GameObject.Find("Minimap")! };
        foreach (var t in GameObject.Find("Button Controls")!.transform.Children) others.Add(t.gameObject);
        foreach (var other in others)
        {
            var o = other.GetComponent<Stuntfield.Engine.UI.RectTransform>()!.GetScreenRect();
            bool overlaps = rect.xMin < o.xMax && o.xMin < rect.xMax && rect.yMin < o.yMax && o.yMin < rect.yMax;
            Assert.False(overlaps, $"{part} {rect} overlaps {other.name} {o}");
        }
    }

    /// <summary>Each main-menu entry decides the city's mode by itself, whatever the visit before stored: "FreeMode"
    /// stays 1 after the first free roam, "IsStuntMode" 1 after a trick-mode visit or a car chosen for a career set.</summary>
    [Theory]
    [InlineData("Trick Mode", 1f, 0, true)]
    [InlineData("Trick Mode", 0f, 0, true)]
    [InlineData("Free Roam", 1f, 1, false)]
    [InlineData("Free Roam", 0f, 1, false)]
    public void EachMenuEntry_OpensItsOwnCityMode(string entry, float freeModeBefore, int stuntBefore, bool trick)
    {
        using var game = Game.Tests.Shell.ShellGame.Menu(prefs: new (string, object)[] { (PrefKeys.FreeMode, freeModeBefore), (PrefKeys.IsStuntMode, stuntBefore) });
        game.Click(entry);
        Assert.True(game.RunUntil(() => EngineObject.FindObjectOfType<MissionManager>(true) != null));
        game.RunFrames(3);
        var manager = EngineObject.FindObjectOfType<MissionManager>(true)!;
        Assert.Equal(trick, EngineObject.FindObjectOfType<TrickReadout>() != null);
        Assert.Equal(trick, manager.mission_.Count == 0);
        Assert.Equal(trick, EngineObject.FindObjectOfType<VehicleMenu>()!.stuntMode);
    }

    /// <summary>The drop onto the road as the car appears is no jump: the readout, the best combo and the lifetime
    /// stunt score stay at nothing until the car leaves the ground from its wheels.</summary>
    [Fact]
    public void TrickMode_OnArrival_ShowsNoJump()
    {
        using var run = new MissionRun(() => PlayerPrefs.SetInt(PrefKeys.IsStuntMode, 1));
        run.host.RunSeconds(2f);
        var readout = EngineObject.FindObjectOfType<TrickReadout>()!;
        Assert.Contains("Air time  0.0 s", readout.text!.text);
        Assert.Equal(0f, readout.bestCombo);
        Assert.Equal(0f, PlayerPrefs.GetFloat(PrefKeys.StuntScore, 0f));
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
