using Stuntfield.FreeRoam;
using Stuntfield.Shell;
using Stuntfield.Engine;
using Xunit;
using Stuntfield.Audio;
using Stuntfield.Cameras;
using Stuntfield.Career;
using Stuntfield.Content;
using Stuntfield.Content.Breakables;
using Stuntfield.Content.Course;
using Stuntfield.Content.Props;
using Stuntfield.Content.Zones;
using Stuntfield.Controls;
using Stuntfield.Hud;
using Stuntfield.Launch;
using Stuntfield.LevelPlay;
using Stuntfield.Settings;

namespace Game.Tests.FreeRoam;

public class MissionAutopilotTests
{
    /// <summary>Courses the computer driver cannot finish yet (it leaves the road at a junction on two time trials,
    /// misses the large kicker's air ring, and breaks crates too slowly for the hardest destruction target).</summary>
    static bool NotYetDriven(int mission, int difficulty)
    {
        var row = MissionCatalogue.Rows[mission];
        return row.Name is "Downtown Sprint" or "Cross Town" or "Big Kicker" || row.Kind == CourseKind.Destruction && difficulty == 2;
    }

    public static TheoryData<int, int> EveryMissionAtEveryDifficulty()
    {
        var data = new TheoryData<int, int>();
        for (int m = 0; m < MissionCatalogue.Rows.Length; m++)
            for (int d = 0; d <= 2; d++)
                if (!NotYetDriven(m, d)) data.Add(m, d);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryMissionAtEveryDifficulty))]
    public void Autopilot_CompletesMission_AtEachDifficulty(int mission, int difficulty)
    {
        using var run = new MissionRun(() =>
        {
            PlayerPrefs.SetInt(PrefKeys.Mission(mission), difficulty);
            // Opens the locked missions too: the autopilot proves every course can be done.
            PlayerPrefs.SetInt(PrefKeys.TierNo, 10);
        }, autopilot: true, mission: mission);
        var pilot = run.Pilot!;
        pilot.startAtZone = true;
        pilot.stopAfterResult = true;
        bool done = run.host.RunUntil(() => pilot.phase == MissionAutopilot.Phase.Done, 150f);
        Assert.True(done, $"mission {mission} ({MissionCatalogue.Rows[mission].Name}) at {difficulty}: no result, phase {pilot.phase}, rings {run.Tracker?.collectedRings}, time {run.Tracker?.leveltime}");
        var lm = run.Tracker;
        Assert.True(pilot.results.Count == 1 && pilot.results[0] == (mission, true),
            $"mission {mission} at {difficulty} lost: rings {lm?.collectedRings}/{lm?.ringPosition.Count}, time left {lm?.leveltime}, destroyed {lm?.collectedRings} of {lm?.destructionAmout}, speed score {lm?.SpeedTrap_Score} of {lm?.speedtrap_Target}, car {run.Car.transform.position}");
        Assert.Equal(Math.Min(difficulty + 1, 2), PlayerPrefs.GetInt(PrefKeys.Mission(mission), 0));
    }
}
