/*
 * Plays the free-roam city's missions in the headless game and checks what the player would see,
 * be paid and have stored. Each test builds its own MissionRun, whose StartMission puts the car in
 * a zone, presses start and accept, and returns the live LevelManager. From there ThroughRing and
 * WinRingCourse collect rings by placing the car, while other tests write leveltime directly so
 * that a run ends soon. Tests step the game by frames, by seconds or until a condition holds, and
 * then read the HUD, the course and PlayerPrefs. MissionTableTests checks the mission table itself
 * and how a locked mission opens by tier.
 */
using System.Numerics;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.FreeRoam;
using Stuntfield.LevelPlay;
using Stuntfield.Shell;
using Stuntfield.Content.Breakables;
using Stuntfield.Content.Course;
using Stuntfield.Hud;

namespace Game.Tests.FreeRoam;

/// <summary>The city's missions played through the real scene: objectives, rewards, difficulty, zones, respawn,
/// skip, gifts and abort.</summary>
public class MissionPlayTests
{
    /// <summary>
    /// Miles per hour in one engine speed unit (a metre per second), so dividing a speed in mph by
    /// it gives the value a Rigidbody velocity takes.
    /// </summary>
    const float Mph = VehicleMenu.MphPerMetrePerSecond;

    /// <summary>Drives the car through ring i: put down on it, at the given speed along the course.</summary>
    static void ThroughRing(MissionRun run, LevelManager lm, int i, float mph = 0f)
    {
        var ring = lm.ringsobject[i].transform;
        // Ring 0 has no ring before it, so it borrows the direction of the first leg, from 0 to 1.
        // Height is dropped before normalising, which keeps the car level on a sloping course; two
        // successive rings straight above each other would leave no direction to normalise.
        var along = i > 0 ? lm.ringPosition[i] - lm.ringPosition[i - 1] : lm.ringPosition[1] - lm.ringPosition[0];
        along.Y = 0f;
        var dir = Vector3.Normalize(along);
        // The car goes down two units short of the ring and slightly above it, facing along the
        // course.
        CarPlacement.Place(run.Car, ring.position - dir * 2f + Vector3.UnitY * 0.1f, VectorUtil.LookRotation(dir));
        if (mph > 0f) run.Car.GetComponent<Rigidbody>()!.velocity = dir * (mph / Mph);
        // The wait ends as soon as the count passes i, or after one second if it does not. The
        // outcome is not asserted here, so a caller can also use this for a ring that must not
        // count and check collectedRings itself.
        run.host.RunUntil(() => lm.collectedRings > i, 1f);
    }

    /// <summary>
    /// Starts at the current count, so it also finishes a course that is already partly driven.
    /// collectedRings doubles as the index of the next ring, and going up by one keeps to the order
    /// the course demands.
    /// </summary>
    static void WinRingCourse(MissionRun run, LevelManager lm)
    {
        for (int i = lm.collectedRings; i < lm.ringPosition.Count; i++) ThroughRing(run, lm, i);
    }

    [Fact]
    public void AMissionCourse_SetsWhereAChaseCarStarts_AndOneCalledInFollowsTheCar()
    {
        using var run = new MissionRun();
        var lm = run.StartMission(run.MissionOf(Missions.TimeTrial));
        var menu = EngineObject.FindObjectOfType<VehicleMenu>()!;
        // The menu's spawn point and direction come from the course's first leg: position 0, and
        // the vector from there to position 1.
        Assert.Equal(lm.ringPosition[0], menu.spawnPoint);
        Assert.Equal(lm.ringPosition[1] - lm.ringPosition[0], menu.spawnRot);
        menu.SpawnChaseVehicle();
        var chaser = GameObject.Find("Chase Car")!.GetComponent<Stuntfield.Engine.Vehicles.FollowAIDriver>()!;
        Assert.True(chaser.enabled);
        Assert.Same(run.Car.transform, chaser.target);
    }

    [Fact]
    public void TimeTrial_CounterTimerAndWin_FollowTheRings()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        var lm = run.StartMission(m);
        // Position 0 is the start and is already counted when the course goes live, so
        // collectedRings runs one ahead of the counter: 1 reads as "0/n", and 2 as "1/n".
        int checkpoints = lm.ringPosition.Count - 1;
        Assert.Equal(1, lm.collectedRings);
        Assert.Equal("0/" + checkpoints, run.Hud.CounterText);
        ThroughRing(run, lm, 1);
        Assert.Equal("1/" + checkpoints, run.Hud.CounterText);
        // A ring out of order does nothing.
        ThroughRing(run, lm, 3);
        // Ring 1 brought the count to 2, so the next one due is ring 2. Driving to ring 3 only
        // used up the helper's one-second wait.
        Assert.Equal(2, lm.collectedRings);

        // Two frames take only a little off the clock, so 9.5 still shows as "09": the fraction is
        // cut, not rounded, and the text is padded to two digits. Raising the time to 11.4 must
        // also bring the normal colour back, so the warning follows the current value and does not
        // latch.
        lm.leveltime = 9.5f;
        run.host.RunFrames(2);
        Assert.Equal("09", lm.Timertext!.text);
        Assert.Equal(LevelManager.TimerWarning, lm.Timertext.color);
        lm.leveltime = 11.4f;
        run.host.RunFrames(2);
        Assert.Equal("11", lm.Timertext.text);
        Assert.Equal(LevelManager.TimerNormal, lm.Timertext.color);

        WinRingCourse(run, lm);
        // The result card comes up only after a delay following the last ring, hence a wait with a
        // limit instead of an immediate check.
        Assert.True(run.host.RunUntil(() => run.Shown(run.Hud.completePopup[Missions.TimeTrial]), 7f));
        Assert.Equal(checkpoints + "/" + checkpoints, run.Hud.target_[Missions.TimeTrial]!.text);
        Assert.Equal(1f, PlayerPrefs.GetFloat("TimeTrialEasy", 0f));
    }

    [Fact]
    public void TimeTrial_TimeRunningOut_LosesAndLeavesTheDifficulty()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        var lm = run.StartMission(m);
        lm.leveltime = 0.3f;
        Assert.True(run.host.RunUntil(() => run.Shown(run.Hud.losePopup), 2f));
        Assert.True(lm.gameover);
        // Mission(m) stores the difficulty level, which only a win may raise; a loss leaves it at
        // 0 and pays nothing.
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Mission(m), 0));
        Assert.Equal(0, run.Coins);
    }

    /// <summary>
    /// The third array holds the running total after each trap. 40 + 50 + 70 = 160 reaches the
    /// target of 150 and wins, while 40 + 50 + 50 = 140 falls short and loses.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 40, 50, 70 }, true, new float[] { 40, 90, 160 })]
    [InlineData(new float[] { 40, 50, 50 }, false, new float[] { 40, 90, 140 })]
    public void SpeedTrap_TotalAgainstTarget_DecidesAtTheLastTrap(float[] speeds, bool wins, float[] stored)
    {
        using var run = new MissionRun();
        int m = run.MissionOf(MissionCatalogue.SpeedTrapType);
        var lm = run.StartMission(m);
        Assert.Equal(150f, lm.speedtrap_Target);
        float before = 0f;
        var added = new List<float>();
        for (int i = 0; i < speeds.Length; i++)
        {
            // Trap i sits at ring i + 1, because ring 0 is the start and is already counted.
            ThroughRing(run, lm, i + 1, speeds[i]);
            float now = PlayerPrefs.GetFloat(PrefKeys.SpeedTrapScore, 0f);
            // What is compared is the growth of the stored score at each trap, and that growth is
            // the running total, not the single speed. With 40, 50 and 70 the preference goes to
            // about 40, 130 and 290, so the steps are 40, 90 and 160.
            added.Add(now - before);
            before = now;
        }
        // The margin of 1.5 allows for the car's speed changing a little between being set and
        // being measured at the trap.
        for (int i = 0; i < stored.Length; i++) Assert.InRange(added[i], stored[i] - 1.5f, stored[i] + 1.5f);
        var shown = wins ? run.Hud.completePopup[MissionCatalogue.SpeedTrapType] : run.Hud.losePopup;
        Assert.True(run.host.RunUntil(() => run.Shown(shown), 7f));
    }

    [Fact]
    public void MirroredCourse_StartsOnTheLastPosition_AndRunsBackwards()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        var template = run.Manager.mission_[m].missionPrefab!.GetComponent<LevelManager>()!;
        // A copy, not a reference: if mirroring reversed the template's own list, a reference
        // would change along with it and the last check would compare the list with itself.
        var forward = new List<Vector3>(template.ringPosition);
        // Set on the template before the mission starts, since the course that gets played is a
        // copy made from it.
        template.mirrorpoints = true;
        var lm = run.StartMission(m);
        Assert.Equal(Enumerable.Reverse(forward), lm.ringPosition);
        Assert.True(Vector3.Distance(forward[^1], run.Car.transform.position) < 3f);
        // The template itself is untouched: the next copy mirrors the same list again.
        Assert.Equal(forward, template.ringPosition);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Destruction_TenthPropWins_NineAtZeroLoses(int broken, bool wins)
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.Destruction);
        var lm = run.StartMission(m);
        // Here collectedRings counts broken props and starts at 0, unlike a ring course, where the
        // start is already counted.
        Assert.Equal(0, lm.collectedRings);
        // Replaces the target for this run only. The table row keeps its own target, and that is
        // the number the result card shows further down.
        lm.destructionAmout = 10;
        var crates = lm.GetComponentsInChildren<BreakableObject>().ToList();
        for (int i = 0; i < broken; i++)
        {
            var crate = crates[i].transform;
            var dir = crate.forward;
            // Starts four units behind the crate at ten units a second, so the hit comes after
            // roughly 0.4 seconds, well inside the two-second limit.
            CarPlacement.Place(run.Car, crate.position - dir * 4f + Vector3.UnitY * 0.2f, VectorUtil.LookRotation(dir));
            run.Car.GetComponent<Rigidbody>()!.velocity = dir * 10f;
            int before = lm.collectedRings;
            Assert.True(run.host.RunUntil(() => lm.collectedRings > before, 2f), $"crate {i} not broken");
        }
        // A crate knocked into its neighbour may break that one too: the display follows the count.
        Assert.Equal(lm.collectedRings.ToString("00") + "/10", lm.destroyedObj!.text);
        // Below the target nothing ends the run but the clock, so it is cut to a moment to bring
        // on the loss.
        if (!wins) lm.leveltime = 0.2f;
        var shown = wins ? run.Hud.completePopup[Missions.Destruction] : run.Hud.losePopup;
        Assert.True(run.host.RunUntil(() => run.Shown(shown), 7f));
        if (wins) Assert.Equal(lm.collectedRings + "/" + run.Manager.mission_[m].target, run.Hud.target_[Missions.Destruction]!.text);
    }

    [Fact]
    public void Destruction_WonAtTheTarget_CountsNoCratesBrokenAfter()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.Destruction);
        var lm = run.StartMission(m);
        lm.destructionAmout = 2;
        var crates = lm.GetComponentsInChildren<BreakableObject>().ToList();
        // The car keeps breaking crates during the wait before the result, as the autopilot does.
        for (int i = 0; i < 4; i++)
        {
            // A crate hit earlier may have taken this one with it. Such a crate is either marked
            // broken or already destroyed, and the null check has to come first because a
            // destroyed one cannot be asked for its flag.
            if (crates[i] == null || crates[i].broken) continue;
            var crate = crates[i].transform;
            var dir = crate.forward;
            CarPlacement.Place(run.Car, crate.position - dir * 4f + Vector3.UnitY * 0.2f, VectorUtil.LookRotation(dir));
            run.Car.GetComponent<Rigidbody>()!.velocity = dir * 10f;
            // Waits on the crate's own flag and not on the count, because the count stops at 2
            // while crates go on breaking.
            Assert.True(run.host.RunUntil(() => crates[i].broken, 2f), $"crate {i} not broken");
            Assert.True(lm.collectedRings <= 2, $"counted {lm.collectedRings} of 2");
        }
        Assert.True(lm.won);
        // The count is padded to two digits and the target is not, hence "02/2". The result card
        // pads neither.
        Assert.Equal("02/2", lm.destroyedObj!.text);
        Assert.True(run.host.RunUntil(() => run.Shown(run.Hud.completePopup[Missions.Destruction]), 7f));
        Assert.Equal(2, lm.collectedRings);
        Assert.Equal("2/" + run.Manager.mission_[m].target, run.Hud.target_[Missions.Destruction]!.text);
    }

    [Fact]
    public void Wins_PayOneTwoThreeTimes_AndRaiseTheDifficultyToTwo()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        var mission = run.Manager.mission_[m];
        int paid = 0;
        var times = new List<string>();
        var levels = new List<int>();
        for (int win = 0; win < 4; win++)
        {
            var lm = run.StartMission(m);
            // Read before the win, so each entry shows the time limit at the difficulty that run
            // was played at.
            times.Add(run.Manager.time!.text);
            WinRingCourse(run, lm);
            Assert.True(run.host.RunUntil(() => run.Shown(run.Hud.completePopup[Missions.TimeTrial]), 7f));
            // The multiplier is the level played plus one, and the level stops at 2: the four wins
            // pay 1, 2, 3 and 3 times the reward, nine rewards in all.
            int k = Math.Min(win, 2) + 1;
            paid += mission.reward * k;
            Assert.Equal(paid, run.Coins);
            Assert.Equal((mission.reward * k).ToString(), run.Hud.rewards[Missions.TimeTrial]!.text);
            levels.Add(PlayerPrefs.GetInt(PrefKeys.Mission(m), 0));
            // Closing the card drops the course. The next pass needs that, since it starts again
            // from the zone.
            run.Click("Continue");
            Assert.Null(run.Tracker);
        }
        // Levels are those stored after each win, times those shown before it. Each level takes a
        // tenth off the 60 seconds, so levels 0, 1, 2 and 2 give 60, 54, 48 and 48.
        Assert.Equal(new[] { 1, 2, 2, 2 }, levels);
        Assert.Equal(new[] { "60", "54", "48", "48" }, times);
        Assert.Equal(paid, (int)PlayerPrefs.GetFloat(PrefKeys.EarnCash, 0f));
        // The stored count is 2, because the third and the fourth win were both played at level 2.
        Assert.Equal(1f, PlayerPrefs.GetFloat("TimeTrialHard", 0f) - 1f);
    }

    /// <summary>The result comes up a few seconds after the last ring; a player who aborts or leaves the city in
    /// between has still won the run.</summary>
    [Theory]
    [InlineData("abort")]
    [InlineData("home")]
    [InlineData("restart")]
    public void AWonRunLeftBeforeItsResultShows_IsPaidOnce(string way)
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        int reward = run.Manager.mission_[m].reward;
        var lm = run.StartMission(m);
        WinRingCourse(run, lm);
        Assert.True(lm.won);
        // Guards the setup: if the card were already up, the run would not be left during the
        // delay and the cases below would prove nothing.
        Assert.False(run.Shown(run.Hud.completePopup[Missions.TimeTrial]));
        run.Hud.mobileInput_!.Pause();
        run.host.RunFrames(1);
        var pause = EngineObject.FindObjectOfType<PausePanel>(true)!;
        switch (way)
        {
            case "abort": pause.abortMissionBtn_!.GetComponent<Button>()!.Press(); break;
            case "home": pause.Home(); break;
            default: pause.loadLevel(); break;
        }
        // Runs past the moment the delayed result would have come, so that a second payment from
        // it would show up in the exact coin count below.
        run.host.RunSeconds(LevelManager.CompletionDelay + 2f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(reward, run.Coins);
        Assert.Equal(reward, (int)PlayerPrefs.GetFloat(PrefKeys.EarnCash, 0f));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Mission(m), 0));
        Assert.Equal(1f, PlayerPrefs.GetFloat("TimeTrialEasy", 0f));
    }

    /// <summary>The offer card leaves the HUD in reach; the first Tab marks its START, so Tab and Enter start the
    /// mission rather than pausing the game.</summary>
    [Fact]
    public void StoppedInAZone_TabThenEnter_StartsTheOfferedMission()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        run.EnterZone(m);
        run.game.Tap(Key.Tab);
        run.game.Tap(Key.Enter);
        // Enter must have gone to the offer's start button and not to the HUD's pause control.
        Assert.False(run.Shown(EngineObject.FindObjectOfType<PausePanel>(true)!.gameObject));
        Assert.True(run.Shown(run.Manager.missionObjectivePanel));
        Assert.NotNull(run.Tracker);
    }

    [Fact]
    public void PausingInAZone_PutsTheOfferAway_AndResumingBringsItBack()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        run.EnterZone(m);
        run.game.Back();
        var pause = EngineObject.FindObjectOfType<PausePanel>(true)!;
        Assert.True(run.Shown(pause.gameObject));
        Assert.False(run.Shown(run.Manager.missionPanel));
        Assert.False(run.game.CanClick("Start Mission"));
        run.Click("Resume");
        Assert.True(run.Shown(run.Manager.missionPanel));
        Assert.True(run.game.CanClick("Start Mission"));
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>The objective card is a pop-up: the back key answers it "not now", and it takes no pause (the
    /// pause panel would lie under it).</summary>
    [Fact]
    public void OnTheObjectiveCard_TheBackKeyDropsTheCourse_AndNothingPauses()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        run.OpenObjective(m);
        var pause = EngineObject.FindObjectOfType<PausePanel>(true)!;
        // With the card up a pause request has no effect, and "GO!" can still be pressed
        // afterwards.
        run.Hud.mobileInput_!.Pause();
        run.host.RunFrames(2);
        Assert.False(run.Shown(pause.gameObject));
        Assert.True(run.game.CanClick("GO!"));
        run.game.Back();
        Assert.False(run.Shown(pause.gameObject));
        Assert.Null(run.Tracker);
        Assert.False(run.Shown(run.Manager.missionObjectivePanel));
        Assert.Equal(1f, Time.timeScale);
        // The zone offers the mission again on the next visit.
        run.PutCar(run.Zone(m).transform.position + Vector3.UnitX * 40f);
        // The car has been moved out of the zone, and these frames let that take effect before it
        // is put back in.
        run.host.RunFrames(5);
        run.EnterZone(m);
        Assert.True(run.Shown(run.Manager.missionPanel));
    }

    /// <summary>Like a career level's result, a mission's result card takes no back key and no pause: its own
    /// buttons lead on.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnAMissionsResultCard_TheBackKeyDoesNotPause(bool won)
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        var lm = run.StartMission(m);
        if (won) WinRingCourse(run, lm);
        else lm.leveltime = 0.2f;
        var card = won ? run.Hud.completePopup[Missions.TimeTrial] : run.Hud.losePopup;
        // The limit is built on CompletionDelay so that it covers the wait after a win; a loss has
        // to show within the same time.
        Assert.True(run.host.RunUntil(() => run.Shown(card), LevelManager.CompletionDelay + 2f));
        // Tries both ways to pause, the back key and the HUD's own pause call, since either could
        // open the panel over the card.
        run.game.Back();
        run.Hud.mobileInput_!.Pause();
        run.host.RunFrames(2);
        Assert.False(run.Shown(EngineObject.FindObjectOfType<PausePanel>(true)!.gameObject));
        Assert.False(run.game.CanClick("Abort Mission"));
        Assert.True(run.Shown(card));
        Assert.Equal(1f, Time.timeScale);
        run.Click("Continue");
        Assert.Null(run.Tracker);
        Assert.True(run.Manager.gameObject.activeSelf);
        Assert.False(run.Shown(card));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Difficulty_ScalesTargetsTimeAndReward_OnTheObjectivePanel(int level)
    {
        // Every row gets the same level in the setup callback, so both missions opened below are
        // at the level under test.
        using var run = new MissionRun(() =>
        {
            for (int i = 0; i < MissionCatalogue.Rows.Length; i++) PlayerPrefs.SetInt(PrefKeys.Mission(i), level);
        });
        int d = run.MissionOf(Missions.Destruction);
        var destruction = run.OpenObjective(d);
        var row = run.Manager.mission_[d];
        // At level 2 the target grows by 10, the reward is tripled and the time falls to 80 per
        // cent.
        Assert.Equal(row.target + 5 * level, destruction.destructionAmout);
        Assert.Equal((row.target + 5 * level).ToString(), run.Manager.target!.text);
        Assert.Equal((row.reward * (level + 1)).ToString(), run.Manager.objectivereward!.text);
        Assert.Equal(row.time * (1f - 0.1f * level), destruction.leveltime, 0.1f);
        // The first course must be gone before the second opens, because Tracker looks a course up
        // by tag and could otherwise return the wrong one.
        run.Manager.MissionRejectButton();
        run.host.RunFrames(2);
        Assert.Null(run.Tracker);

        int s = run.MissionOf(MissionCatalogue.SpeedTrapType);
        var trap = run.OpenObjective(s);
        // Speed targets grow by a fifth per level, not by a fixed step: a base of 150 becomes 180
        // and then 210.
        Assert.Equal(run.Manager.mission_[s].target * (1f + 0.2f * level), trap.speedtrap_Target, 0.01f);
        Assert.Equal(trap.speedtrap_Target.ToString("0"), run.Hud.speedTrap_Target!.text);
    }

    [Fact]
    public void LockedMission_OffersNoStart()
    {
        using var run = new MissionRun();
        int locked = run.Manager.mission_.FindIndex(x => !x.isUnlocked);
        run.EnterZone(locked);
        // A locked mission still brings up its card; only the start button gives way to the lock
        // image.
        Assert.True(run.Shown(run.Manager.missionPanel));
        Assert.Equal(MissionManager.LockedText, run.Manager.missionDifficulity!.text);
        Assert.False(run.Shown(run.Manager.startbtn));
        Assert.True(run.Shown(run.Manager.lockImage_));
    }

    [Fact]
    public void LeavingTheZone_HidesTheOffer_AndComingBackOffersAgain()
    {
        using var run = new MissionRun();
        run.EnterZone(0);
        Assert.True(run.Shown(run.Manager.missionPanel));
        var zone = run.Zone(0).transform;
        run.PutCar(zone.position + zone.forward * 60f + Vector3.UnitY * 0.6f, zone.eulerAngles.Y);
        run.host.RunFrames(3);
        Assert.False(run.Shown(run.Manager.missionPanel));
        run.EnterZone(0);
        Assert.True(run.Shown(run.Manager.missionPanel));
        Assert.Equal("Easy", run.Manager.missionDifficulity!.text);
    }

    [Fact]
    public void ZoneMarker_ShowsOnlyWithin500Units()
    {
        using var run = new MissionRun();
        var zone = run.Zone(0);
        // Normalising the diagonal first makes the distance exactly 30 units on the ground, far
        // inside the limit. The second placement, at 520, lies just beyond it.
        run.PutCar(zone.transform.position + new Vector3(0f, 0.6f, 0f) + Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 30f);
        run.host.RunSeconds(4.1f);
        Assert.True(zone.Marker!.activeSelf);
        zone.car_ = run.Car;
        var far = zone.transform.position - zone.transform.forward * 520f;
        run.PutCar(new Vector3(far.X, 0.6f, far.Z));
        run.host.RunSeconds(1.1f);
        Assert.False(zone.Marker.activeSelf);
    }

    [Fact]
    public void Respawn_EarlyGoesToTheStart_LaterToTheLastRingTurnedRound()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.StuntType);
        var lm = run.StartMission(m);
        Assert.True(run.Shown(run.Hud.respawnBtn));
        Assert.True(run.Shown(run.Hud.skipbtn));
        run.Hud.RespawnTocheckpoint();
        run.host.RunFrames(1);
        Assert.True(Vector3.Distance(lm.ringPosition[0], run.Car.transform.position) < 1.5f);
        // A quaternion and its negative describe the same rotation, so a dot product near -1 is as
        // good a match as one near 1.
        Assert.True(Quaternion.Dot(lm.ringsobject[0].transform.rotation, run.Car.transform.rotation) is > 0.99f or < -0.99f);
        ThroughRing(run, lm, 1);
        Assert.Equal(2, lm.collectedRings);
        run.Hud.RespawnTocheckpoint();
        run.host.RunFrames(1);
        Assert.True(Vector3.Distance(lm.ringPosition[1], run.Car.transform.position) < 1.5f);
        var course = Vector3.Normalize(lm.ringPosition[2] - lm.ringPosition[1]);
        // Compares headings on the ground plane only, so the car's pitch does not matter. A dot
        // product above 0.9 allows about 25 degrees either side of the direction to the next ring.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(run.Car.transform.forward.X, run.Car.transform.forward.Z)), Vector2.Normalize(new Vector2(course.X, course.Z))) > 0.9f);
    }

    [Fact]
    public void Skip_PaysOneGem_ThenOffersTheFreeWait()
    {
        using var run = new MissionRun(() => PlayerPrefs.SetInt(PrefKeys.Gems, 1));
        int m = run.MissionOf(Missions.StuntType);
        var lm = run.StartMission(m);
        run.Hud.SkipCheckpoint();
        Assert.Equal(0, run.Gems);
        Assert.True(run.host.RunUntil(() => lm.collectedRings == 2, 1f));
        // The only gem is spent, so this call opens the popup and leaves both the balance and the
        // ring count alone.
        run.Hud.SkipCheckpoint();
        Assert.True(run.Shown(run.Hud.skipPopup));
        Assert.Equal(0, run.Gems);
        run.Click("Free Skip");
        // Pins the free wait between two bounds: no ring after 1.5 seconds, and the ring granted
        // within another 1.5.
        run.host.RunSeconds(1.5f);
        Assert.Equal(2, lm.collectedRings);
        Assert.True(run.host.RunUntil(() => lm.collectedRings == 3, 1.5f));
        Assert.False(run.Shown(run.Hud.skipPopup));
        while (lm.collectedRings < lm.ringPosition.Count) ThroughRing(run, lm, lm.collectedRings);
        Assert.False(run.Shown(run.Hud.skipbtn));
    }

    [Fact]
    public void Gifts_PayOncePerSlot_AcrossVisitsAndRestarts()
    {
        using var run = new MissionRun();
        run.host.RunSeconds(0.6f);
        var gifts = EngineObject.FindObjectOfType<GiftBOx>()!;
        Assert.True(gifts.transform.childCount >= 20);
        var slot = gifts.transform.GetChild(0);
        Assert.Equal(1, slot.childCount);
        run.PutCar(slot.position + Vector3.UnitY * 0.2f);
        run.host.RunFrames(5);
        Assert.Equal(1, run.Gems);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.IsGiftCollected(0), 0));
        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.CollectCrystal, 0f));
        // Puts the car on the emptied slot again, where the gem count must stay at 1.
        run.PutCar(slot.position + Vector3.UnitY * 0.2f);
        run.host.RunFrames(5);
        Assert.Equal(1, run.Gems);

        SceneManager.LoadScene(Stuntfield.Scenes.BuildList.FreeRoamCity);
        run.host.RunSeconds(1f);
        // Loading the scene builds new objects, so the gift box has to be looked up again. Slot 0
        // stays empty because of its stored flag, while slot 1 still holds its gift, which shows
        // that slots are tracked one by one.
        gifts = EngineObject.FindObjectOfType<GiftBOx>()!;
        Assert.Equal(0, gifts.transform.GetChild(0).childCount);
        Assert.Equal(1, gifts.transform.GetChild(1).childCount);
    }

    [Fact]
    public void Abort_ReturnsToFreeRoam_WithTimeRunning()
    {
        using var run = new MissionRun();
        int m = run.MissionOf(Missions.TimeTrial);
        run.StartMission(m);
        // The manager is switched off while a mission runs, which is why MissionRun looks it up
        // with inactive objects included.
        Assert.False(run.Manager.gameObject.activeSelf);
        run.Hud.mobileInput_!.Pause();
        run.host.RunFrames(1);
        Assert.Equal(0f, Time.timeScale);
        var pause = EngineObject.FindObjectOfType<PausePanel>(true)!;
        Assert.True(run.Shown(pause.abortMissionBtn_));
        pause.abortMissionBtn_!.GetComponent<Button>()!.Press();
        run.host.RunFrames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(run.Tracker);
        Assert.True(run.Manager.gameObject.activeSelf);
        Assert.False(run.Shown(run.Hud.timer_Canvas));
        Assert.Equal(0, run.Coins);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Mission(m), 0));
        // Pausing again in free roam checks that the abort button goes with a running mission and
        // does not stay on the panel.
        run.Hud.mobileInput_!.Pause();
        run.host.RunFrames(1);
        Assert.False(run.Shown(EngineObject.FindObjectOfType<PausePanel>(true)!.abortMissionBtn_));
    }
}

/// <summary>
/// Checks the table's rows against the course kinds and the achievement tiers, then opens a locked
/// mission in the running city with a preset tier.
/// </summary>
public class MissionTableTests
{
    [Fact]
    public void Table_HasEveryKindThreeTimes_AndItsLockedMissionsOpenAtTheAchievementsTiers()
    {
        foreach (var kind in Enum.GetValues<CourseKind>())
            Assert.True(MissionCatalogue.Rows.Count(r => r.Kind == kind) >= 3, kind.ToString());
        var locked = MissionCatalogue.Rows.Where(r => r.Locked).Select(r => r.UnlockTier).ToArray();
        // Compares whole sequences, so the number of locked rows and their order must match the
        // achievement tiers as well as the values.
        Assert.Equal(Stuntfield.Achievements.AchievementProgress.CityMissionUnlockTiers, locked);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void LockedMission_OpensWhenItsTierIsReached(int tier, bool open)
    {
        using var run = new MissionRun(() => PlayerPrefs.SetInt(PrefKeys.TierNo, tier));
        int first = run.Manager.mission_.FindIndex(x => !x.isUnlocked);
        // The card appears at either tier, so the start button and the difficulty text are what
        // tell locked from open.
        run.EnterZone(first);
        Assert.Equal(open, run.Shown(run.Manager.startbtn));
        Assert.Equal(open ? "Easy" : MissionManager.LockedText, run.Manager.missionDifficulity!.text);
    }
}
