/*
 * Compares the prepared course file with courses worked out afresh from the same city map, then
 * checks how reading copes with files that do not fit. The first test walks the fresh courses and
 * the running game's missions by index, so their order has to agree as well as their content. The
 * second writes a file to a temporary folder, reads it back into plans, then spoils it one way at
 * a time and expects null, not an exception.
 */
using System.Numerics;
using Stuntfield.City;
using Stuntfield.Engine;
using Stuntfield.FreeRoam;
using Stuntfield.LevelPlay;
using Xunit;

namespace Game.Tests.FreeRoam;

/// <summary>The missions' courses come from the files the preparation command writes under assets/city.</summary>
public class CityCoursesTests
{
    /// <summary>
    /// A change to how courses are made fails here until the file is written again.
    /// </summary>
    [Fact]
    public void TheGamePlaysThePreparedCourses_AndTheyMatchWhatTheToolMakesNow()
    {
        using var run = new MissionRun();
        Assert.True(run.Manager.coursesFromFiles, "assets/city/courses.json was not read (run tools/CityLayout)");
        var fresh = CityCourses.Prepare(CityMap.Generate(1));
        Assert.Equal(fresh.courses.Count, run.Manager.mission_.Count);
        for (int i = 0; i < fresh.courses.Count; i++)
        {
            var made = fresh.courses[i];
            var mission = run.Manager.mission_[i];
            Assert.Equal(made.name, mission.missionName);
            var lm = mission.missionPrefab!.GetComponent<LevelManager>()!;
            Assert.Equal(made.rings.Count, lm.ringPosition.Count);
            // A ring is stored as three numbers in the order X, Y, Z.
            for (int k = 0; k < made.rings.Count; k++)
                Assert.True(Vector3.Distance(new Vector3(made.rings[k][0], made.rings[k][1], made.rings[k][2]), lm.ringPosition[k]) < 0.01f, $"{made.name} ring {k}");
            Assert.Equal(made.crates.Count, mission.missionPrefab.GetComponentsInChildren<Stuntfield.Content.Breakables.BreakableObject>(true).Length);
            var zone = run.Zone(i).transform.position;
            // The course stores its zone as an index into the map's MissionZones, so the index is
            // turned into a position before comparing.
            Assert.True(Vector3.Distance(CityMap.Generate(1).MissionZones[made.zone].Position, zone) < 0.01f, $"{made.name} zone");
        }
    }

    [Fact]
    public void TheFileRoundTrips_AndAForeignBrokenOrStaleFileIsNotUsed()
    {
        using var run = new MissionRun();
        var map = CityMap.Generate(1);
        var dir = Path.Combine(Path.GetTempPath(), "city-courses-" + Guid.NewGuid().ToString("N"));
        try
        {
            var made = CityCourses.Prepare(map);
            made.Write(dir);
            // Loading has two stages, each with its own refusals: Read gives null for another seed
            // or text that does not parse, ToPlans for a course it cannot match to the mission
            // table or whose lists do not fit.
            var plans = CityCourses.Read(dir, map.Seed)!.ToPlans(map)!;
            var planned = MissionCourses.Plan(map);
            Assert.Equal(planned.Count, plans.Count);
            for (int i = 0; i < plans.Count; i++)
            {
                // The very same row object is expected, so ToPlans must look the mission up in the
                // table and not build a copy.
                Assert.Same(planned[i].Row, plans[i].Row);
                Assert.Equal(planned[i].Zone, plans[i].Zone);
                Assert.Equal(planned[i].Rings.Count, plans[i].Rings.Count);
                Assert.Equal(planned[i].Route.Count, plans[i].Route.Count);
                Assert.True(Vector3.Distance(planned[i].Rings[^1], plans[i].Rings[^1]) < 0.01f);
            }
            // Another seed's file, a broken one, and one naming a mission the table no longer has.
            Assert.Null(CityCourses.Read(dir, map.Seed + 1));
            made.courses[0].name = "No Such Mission";
            made.Write(dir);
            Assert.Null(CityCourses.Read(dir, map.Seed)!.ToPlans(map));
            // The right name goes back first, so the next null can only come from the shortened
            // speed list.
            made.courses[0].name = planned[0].Row.Name;
            made.courses[0].routeMinSpeeds.RemoveAt(0);
            made.Write(dir);
            Assert.Null(CityCourses.Read(dir, map.Seed)!.ToPlans(map));
            File.WriteAllText(Path.Combine(dir, CityCourses.File), "{ not json");
            Assert.Null(CityCourses.Read(dir, map.Seed));
        }
        finally { Directory.Delete(dir, true); }
    }
}
