/*
 * Runs the autopilot through the city once for each pairing of mission and difficulty, and expects
 * a win every time. MissionAutopilotTable holds all the logic: Cases picks the missions for one
 * half of the table, and Completes plays one and checks its result. The six test classes only pass
 * a difficulty from 0 to 2 and a half, 0 or 1, because xUnit by default runs separate classes in
 * parallel but the cases of one class in turn. A further difficulty would need two more such
 * classes to be played at all.
 */
using Stuntfield.FreeRoam;
using Stuntfield.Shell;
using Stuntfield.Engine;

namespace Game.Tests.FreeRoam;

/// <summary>The autopilot plays every mission of the table at every difficulty through the real city: each course
/// can be finished in its time. Split into classes so the runs go side by side.</summary>
public static class MissionAutopilotTable
{
    /// <summary>
    /// The half size is rounded up so that an odd count loses no mission. With 7 rows it is 4: half
    /// 0 gives missions 0 to 3, and half 1 starts at 4 and is stopped by Math.Min at 6.
    /// </summary>
    public static TheoryData<int, int> Cases(int difficulty, int half)
    {
        var data = new TheoryData<int, int>();
        int n = MissionCatalogue.Rows.Length;
        for (int m = half * ((n + 1) / 2); m < Math.Min(n, (half + 1) * ((n + 1) / 2)); m++) data.Add(m, difficulty);
        return data;
    }

    public static void Completes(int mission, int difficulty)
    {
        using var run = new MissionRun(() =>
        {
            // The mission's saved value is the difficulty it is played at, and the same key is
            // read again at the end to see the progress.
            PlayerPrefs.SetInt(PrefKeys.Mission(mission), difficulty);
            // Opens the locked missions too: the autopilot proves every course can be done.
            PlayerPrefs.SetInt(PrefKeys.TierNo, 10);
        }, autopilot: true, mission: mission);
        var pilot = run.Pilot!;
        pilot.startAtZone = true;
        pilot.stopAfterResult = true;
        // A run that never reaches Done gives false after the limit of 150, and the message below
        // then tells where it got stuck.
        bool done = run.host.RunUntil(() => pilot.phase == MissionAutopilot.Phase.Done, 150f);
        Assert.True(done, $"mission {mission} ({MissionCatalogue.Rows[mission].Name}) at {difficulty}: no result, phase {pilot.phase}, rings {run.Tracker?.collectedRings}, time {run.Tracker?.leveltime}");
        var lm = run.Tracker;
        // Exactly one result is allowed, so a loss followed by a winning retry still fails.
        Assert.True(pilot.results.Count == 1 && pilot.results[0] == (mission, true),
            $"mission {mission} at {difficulty} lost: rings {lm?.collectedRings}/{lm?.ringPosition.Count}, time left {lm?.leveltime}, destroyed {lm?.collectedRings} of {lm?.destructionAmout}, speed score {lm?.SpeedTrap_Score} of {lm?.speedtrap_Target}, car {run.Car.transform.position}");
        // A win raises the saved difficulty by one, up to 2: 0 becomes 1, 1 becomes 2, and 2 stays
        // 2.
        Assert.Equal(Math.Min(difficulty + 1, 2), PlayerPrefs.GetInt(PrefKeys.Mission(mission), 0));
    }
}

public class MissionAutopilotEasyTests
{
    /// <summary>
    /// MemberData looks up the name in the test's own class, so each class carries its own
    /// property.
    /// </summary>
    public static TheoryData<int, int> First => MissionAutopilotTable.Cases(0, 0);
    [Theory, MemberData(nameof(First))] public void Autopilot_CompletesMission(int mission, int difficulty) => MissionAutopilotTable.Completes(mission, difficulty);
}

public class MissionAutopilotEasyTests2
{
    /// <summary>
    /// With an odd number of missions this half is one shorter than the first.
    /// </summary>
    public static TheoryData<int, int> Second => MissionAutopilotTable.Cases(0, 1);
    [Theory, MemberData(nameof(Second))] public void Autopilot_CompletesMission(int mission, int difficulty) => MissionAutopilotTable.Completes(mission, difficulty);
}

public class MissionAutopilotMediumTests
{
    public static TheoryData<int, int> First => MissionAutopilotTable.Cases(1, 0);
    [Theory, MemberData(nameof(First))] public void Autopilot_CompletesMission(int mission, int difficulty) => MissionAutopilotTable.Completes(mission, difficulty);
}

public class MissionAutopilotMediumTests2
{
    public static TheoryData<int, int> Second => MissionAutopilotTable.Cases(1, 1);
    [Theory, MemberData(nameof(Second))] public void Autopilot_CompletesMission(int mission, int difficulty) => MissionAutopilotTable.Completes(mission, difficulty);
}

public class MissionAutopilotHardTests
{
    public static TheoryData<int, int> First => MissionAutopilotTable.Cases(2, 0);
    [Theory, MemberData(nameof(First))] public void Autopilot_CompletesMission(int mission, int difficulty) => MissionAutopilotTable.Completes(mission, difficulty);
}

public class MissionAutopilotHardTests2
{
    /// <summary>
    /// Half 1 runs to the end of the table, so a mission added there is picked up without a change
    /// here.
    /// </summary>
    public static TheoryData<int, int> Second => MissionAutopilotTable.Cases(2, 1);
    [Theory, MemberData(nameof(Second))] public void Autopilot_CompletesMission(int mission, int difficulty) => MissionAutopilotTable.Completes(mission, difficulty);
}
