/*
 * Drives the main menu's achievements page headlessly and checks it against the saved keys. A test
 * seeds keys through OpenPage, clicks controls by name, then reads slot texts, button states and
 * the keys written back. The stored tier picks the set on show, and slot s of tier t is row s + 3
 * * t of the task table. The saved keys are the state that ties page, main menu and badge
 * together, so a key changed after the start needs the page reopened, or some time run, before the
 * screen is checked.
 */
using Game.Tests.Shell;
using Stuntfield.Achievements;
using Stuntfield.Shell;

namespace Game.Tests.Achievements;

/// <summary>The achievements page of the real main menu, headless: opened from the menu, its controls clicked by
/// name as a player would, and the saved keys read back.</summary>
public class AchievementsPageTests
{
    /// <summary>The main menu with the given saved keys and the achievements page open.</summary>
    static ShellGame OpenPage(params (string key, object value)[] prefs)
    {
        // The keys go in as the menu is created, so the page meets them at its start. The caller
        // owns the returned game and has to dispose it.
        var game = ShellGame.Menu(prefs: prefs);
        game.Click("Achievements");
        return game;
    }

    /// <summary>
    /// The index is the position on the page, 0 to 2, and not the row in the task table.
    /// </summary>
    static AchievementData Slot(ShellGame game, int slot) => game.Get<AchievementManager>().slots[slot];

    /// <summary>
    /// Needs the page to be open already, because the first click is on the page's own Back
    /// control.
    /// </summary>
    static void Reopen(ShellGame game)
    {
        game.Click("Achievements Back");
        game.Click("Achievements");
    }

    /// <summary>
    /// The Easy trial task has target 2 and reward 2000. Starting from 100 coins, one collect gives
    /// a balance of 2100, while the earned-cash counter, which the test leaves unset, reads 2000:
    /// it counts the money earned and not the balance.
    /// </summary>
    [Fact]
    public void AReachedTask_Shows2Of2AndCollect_AndCollectingPaysItsRewardOnce()
    {
        using var game = OpenPage((PrefKeys.TimeTrialPrefix + "Easy", 2f), (PrefKeys.Coins, 100));
        var slot = Slot(game, 0);
        Assert.Equal("Complete Time Trial Mission (Easy)", slot.Title!.text);
        Assert.Equal("2/2", slot.progressText!.text);
        Assert.Equal("2000 $", slot.Reward!.text);
        Assert.True(game.CanClick("Collect 0"));
        // Collect and skip exclude each other: a slot at its target hides its skip button, and one
        // below it hides collect.
        Assert.False(slot.skipBtn!.gameObject.activeSelf);

        game.Click("Collect 0");
        Assert.Equal(2100, game.Int(PrefKeys.Coins));
        Assert.Equal(2000f, game.Float(PrefKeys.EarnCash));
        Assert.Equal(1, game.Int(PrefKeys.Achievement(0)));
        // The coin label belongs to the main menu and not to the page, so this shows that a
        // payment refreshes it while the page is still open.
        Assert.Equal("2100", game.Get<MainMenu>().coinsText!.text);
        Assert.True(slot.completeImage!.activeSelf);
        Assert.False(slot.collectBtn!.gameObject.activeSelf);
        // One finished task out of three fills one share of the bar. The 3 is the number of
        // decimals compared.
        Assert.Equal(AchievementManager.FillPerTask, game.Get<AchievementManager>().tireProgressBar!.fillAmount, 3);

        // A second collect step (the flag a scene may set) must not pay the task twice.
        slot.achievementComplete = true;
        // Gives the page frames in which to act on the flag. With the balance read straight after
        // setting it, the check would prove nothing.
        game.RunFrames(2);
        Assert.Equal(2100, game.Int(PrefKeys.Coins));
        Assert.Equal(2000f, game.Float(PrefKeys.EarnCash));
    }

    /// <summary>Progress is the counter rounded to a whole number over the target; collect shows from the target on.</summary>
    [Theory]
    [InlineData(3, 1, "TotalDrift", 12.6f, "Complete Drift Score", "13/500", false)]
    [InlineData(0, 2, "EarnCash", 49999.4f, "Earn Total Cash", "49999/50000", false)]
    [InlineData(0, 2, "EarnCash", 50000f, "Earn Total Cash", "50000/50000", true)]
    [InlineData(0, 0, "TimeTrialEasy", 0.4f, "Complete Time Trial Mission (Easy)", "0/2", false)]
    [InlineData(6, 1, "DriftDistance", 24999.6f, "Cover Distance By Drifting ", "25000/25000", false)]
    [InlineData(10, 2, "TotalDrift", 700f, "Complete Drift Score", "700/700", true)]
    public void ProgressText_RoundsTheCounter_AndCollectShowsOnlyAtTheTarget(int tier, int slotNo, string key, float value, string title, string shown, bool collect)
    {
        using var game = OpenPage((PrefKeys.TierNo, tier), (key, value));
        var slot = Slot(game, slotNo);
        Assert.Equal(title, slot.Title!.text);
        Assert.Equal(shown, slot.progressText!.text);
        // The button follows the raw counter and not the rounded text: 24999.6 reads as
        // 25000/25000, yet it is below the target, so collect stays hidden and skip stays on
        // offer.
        Assert.Equal(collect, slot.collectBtn!.gameObject.activeSelf);
        Assert.Equal(!collect, slot.skipBtn!.gameObject.activeSelf);
        Assert.False(slot.completeImage!.activeSelf);
    }

    /// <summary>
    /// A skip costs three gems and pays nothing: 3 gems become 0 and 4 become 1, while 2 or 0 are
    /// refused and left as they are. Coins and earned cash must stay at 0 on both paths.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0)]
    [InlineData(4, true, 1)]
    [InlineData(2, false, 2)]
    [InlineData(0, false, 0)]
    public void Skip_CostsThreeGems_AndIsRefusedBelowThree(int gems, bool skipped, int gemsAfter)
    {
        using var game = OpenPage((PrefKeys.Gems, gems), (PrefKeys.Coins, 0));
        game.Click("Skip 2");
        // The pop-up opens even when the player can't pay; only its confirm button is disabled.
        Assert.True(game.Shown("Skip Popup"));
        var confirm = game.Get<AchievementManager>().skipbtn!;
        Assert.Equal(skipped, confirm.interactable);
        Assert.Equal(skipped, game.CanClick("Skip Confirm"));
        if (skipped) game.Click("Skip Confirm");
        else game.Get<AchievementManager>().skipButton(); // the confirm step itself refuses too
        Assert.Equal(gemsAfter, game.Int(PrefKeys.Gems));
        Assert.Equal(skipped ? 1 : 0, game.Int(PrefKeys.Achievement(2)));
        // This key reads 1 after a single skip and is back at 0 once the set has ended, which
        // TheThirdTask_DecidesTheBonus checks.
        Assert.Equal(skipped ? 1 : 0, game.Int(PrefKeys.Skip));
        Assert.Equal(0, game.Int(PrefKeys.Coins));
        Assert.Equal(0f, game.Float(PrefKeys.EarnCash));
        Assert.Contains("Skip", game.Log);
        // A paid skip closes the pop-up by itself. A refused one leaves it open, which is why only
        // that case goes on to click Cancel.
        Assert.Equal(!skipped, game.Shown("Skip Popup"));
        Assert.Equal(skipped, Slot(game, 2).completeImage!.activeSelf);
        if (!skipped)
        {
            game.Click("Skip Cancel");
            Assert.False(game.Shown("Skip Popup"));
            Assert.True(confirm.interactable, "closing the pop-up enables its confirm again");
        }
    }

    /// <summary>How the set's last task is done decides the bonus: collected offers six gems, skipped does not,
    /// whatever was done to the tasks before it.</summary>
    [Theory]
    [InlineData("collect", "collect", "collect", true)]
    [InlineData("collect", "collect", "skip", false)]
    [InlineData("skip", "collect", "collect", true)]
    [InlineData("skip", "skip", "skip", false)]
    [InlineData("collect", "skip", "collect", true)]
    public void TheThirdTask_DecidesTheBonus(string first, string second, string third, bool bonus)
    {
        // Nine gems pay for three skips, so no combination runs out, and the three counters stand
        // at the targets of set 0 (2, 2 and 50000), so any slot can be collected.
        using var game = OpenPage((PrefKeys.Gems, 9), ("TimeTrialEasy", 2f), ("Stunt", 2f), ("EarnCash", 50000f));
        var ways = new[] { first, second, third };
        for (int s = 0; s < 3; s++)
        {
            string n = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (ways[s] == "collect") game.Click("Collect " + n);
            else
            {
                // A reached task offers collect, so its skip is taken through the slot's own control path.
                game.Get<AchievementManager>().SkipObject(s);
                // SkipObject has to come first: it picks the slot that the confirm click will then
                // skip.
                game.Get<AchievementManager>().SkipPopUP(true);
                game.Click("Skip Confirm");
            }
        }
        int skips = ways.Count(w => w == "skip");
        // The third finished task ends the set at once, whether or not a bonus follows. The tier
        // rises, and the skip key and the three done keys are cleared because the next set uses
        // the same ones.
        Assert.Equal(1, game.Int(PrefKeys.TierNo));
        Assert.Equal(0, game.Int(PrefKeys.Skip));
        for (int s = 0; s < 3; s++) Assert.Equal(0, game.Int(PrefKeys.Achievement(s)));
        Assert.Equal(bonus, game.Shown("Gem Popup"));
        // The label shows the stored tier, which counts from 0, so the second set reads 1.
        Assert.Equal("Mission Set : 1", game.Get<AchievementManager>().tierNo_!.text);
        Assert.Equal(0f, game.Get<AchievementManager>().tireProgressBar!.fillAmount);
        Assert.Equal("Complete Time Trial Mission (Medium)", Slot(game, 0).Title!.text);
        Assert.True(Slot(game, 0).skipBtn!.gameObject.activeSelf);
        Assert.False(Slot(game, 0).completeImage!.activeSelf);
        if (bonus)
        {
            game.Click("Gem Bonus");
            Assert.False(game.Shown("Gem Popup"));
        }
        // Three gems go for each skip and six come with the bonus: skip, collect, collect leaves 9
        // - 3 + 6 = 12, and three skips leave 0.
        Assert.Equal(9 - 3 * skips + (bonus ? 6 : 0), game.Int(PrefKeys.Gems));
        Assert.Equal((9 - 3 * skips + (bonus ? 6 : 0)).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Get<MainMenu>().gemText!.text);
    }

    /// <summary>
    /// Two tasks of set 0 start out ready: the trial counter is at its target of 2 and the stunt
    /// counter, at 5, is past its own 2. Earned cash is still short of 50000.
    /// </summary>
    [Fact]
    public void TheMainPageBadge_CountsTheTasksReadyToCollect()
    {
        // Starts the menu without OpenPage, because the badge is first read on the main page,
        // before the achievements page has been opened.
        using var game = ShellGame.Menu(prefs: new (string, object)[] { ("TimeTrialEasy", 2f), ("Stunt", 5f) });
        var badge = game.Get<AchievementBadge>();
        Assert.True(badge.badge!.activeSelf);
        Assert.Equal("2", badge.countText!.text);

        game.Click("Achievements");
        game.Click("Collect 0");
        game.Click("Achievements Back");
        Assert.Equal("1", badge.countText.text);

        // A counter passing its target while the main page is shown is counted without leaving the page.
        game.Set("EarnCash", 50000f);
        // The badge recounts at intervals, so the wait is a little longer than one interval to be
        // sure that a recount falls inside it.
        game.RunSeconds(AchievementBadge.RefreshEvery + 0.1f);
        Assert.Equal("2", badge.countText.text);
        game.Click("Achievements");
        game.Click("Collect 1");
        game.Click("Collect 2");
        game.Click("Gem Bonus");
        game.Click("Achievements Back");
        // The next set counts: its stunt task (4) is already passed, its others are not.
        Assert.Equal("1", badge.countText.text);
        // Taking the stunt counter from 5 down to 3 puts it under the new target of 4. With no
        // task ready the badge is hidden instead of showing 0.
        game.Set("Stunt", 3f);
        game.RunSeconds(AchievementBadge.RefreshEvery + 0.1f);
        Assert.False(badge.badge.activeSelf);
    }

    [Fact]
    public void ShareGame_NeverProgresses_AndSkippingIsTheOnlyWayToFinishIt()
    {
        // Every counter the game writes, far past any target: the sharing task still has nothing to collect.
        var prefs = PrefKeys.Statistics.Where(k => k != PrefKeys.ShareLink).Select(k => (k, (object)1e9f))
            .Append((PrefKeys.TierNo, 2)).Append((PrefKeys.Gems, 3)).ToArray();
        // Exactly enough gems for one skip. Tier 2 puts the sharing task in slot 1.
        using var game = OpenPage(prefs);
        var share = Slot(game, 1);
        Assert.Equal("Share Game", share.Title!.text);
        Assert.Equal("0/1", share.progressText!.text);
        Assert.False(game.CanClick("Collect 1"));
        // The neighbouring task can be collected, which proves that the huge counters did reach
        // the page and that the sharing task is held back by its own counter alone.
        Assert.True(game.CanClick("Collect 0"));
        game.Click("Skip 1");
        game.Click("Skip Confirm");
        Assert.Equal(1, game.Int(PrefKeys.Achievement(1)));
        // Skipping marks the task as done but leaves its counter untouched.
        Assert.Equal(0f, game.Float(PrefKeys.ShareLink));
    }

    /// <summary>What the player sees in the three slots at each tier: task text (trailing spaces kept), target and reward.</summary>
    public static TheoryData<int, string[]> Tiers => new()
    {
        { 0, new[] { "Complete Time Trial Mission (Easy)|2|2000", "Complete Stunt Mission|2|2000", "Earn Total Cash|50000|3000" } },
        { 1, new[] { "Complete Time Trial Mission (Medium)|2|3500", "Complete Stunt Mission|4|3000", "Collect Crystal Diamonds|10|2500" } },
        { 2, new[] { "Rate Game|1|3000", "Share Game|1|3000", "Like Our FaceBook Page |1|2000" } },
        { 3, new[] { "Unlock More Cars |2|3500", "Complete Drift Score|500|3000", "Cover Distance in Air |500|4000" } },
        { 4, new[] { "Collect Crystal Diamonds|15|4000", "Unlock More Cars |4|4000", "Complete Drift Score|2000|4000" } },
        { 5, new[] { "Complete Time Trial Mission (Hard)|2|4000", "Complete Stunt Mission|6|4000", "Earn Total Cash|75000|5000" } },
        { 6, new[] { "Complete Drift Score|5000|6000", "Cover Distance By Drifting |25000|6000", "Repair your car|30|5000" } },
        { 7, new[] { "Complete Total Stunt Score|10000|6000", "Collect Checkpoints During Mission |100|6000", "Earn Total Cash|100000|6000" } },
        { 8, new[] { "Cover Distance in Air |5000|6000", "Complete Drift Score|35000|8000", "Complete Total Stunt Score|80000|8000" } },
        { 9, new[] { "Earn Total Cash|150000|8000", "Complete Total Stunt Score|500000|10000", "Cover Distance in Air |250000|10000" } },
        { 10, new[] { "Complete Drift Score|700|2000", "Complete Drift Score|700|2000", "Complete Drift Score|700|2000" } },
    };

    /// <summary>
    /// Each expected string splits at the bars into task text, target and reward.
    /// </summary>
    [Theory, MemberData(nameof(Tiers))]
    public void EachTier_ShowsItsThreeTasks(int tier, string[] expected)
    {
        using var game = OpenPage((PrefKeys.TierNo, tier));
        for (int s = 0; s < 3; s++)
        {
            var parts = expected[s].Split('|');
            var slot = Slot(game, s);
            Assert.Equal(parts[0], slot.Title!.text);
            // Only the part after the slash is compared, since the target is under test here and
            // not the counter.
            Assert.EndsWith("/" + parts[1], slot.progressText!.text);
            Assert.Equal(parts[2] + " $", slot.Reward!.text);
        }
        Assert.Equal("Mission Set : " + tier.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Get<AchievementManager>().tierNo_!.text);
    }

    /// <summary>The whole road: each set's counters brought to their targets, the three tasks collected, the bonus
    /// taken, from set 0 to set 10; the last set is finished once and then stays finished.</summary>
    [Fact]
    public void TheWalkFromTierZeroToTen_PaysEveryRewardAndBonus_AndTheLastSetStaysFinished()
    {
        // Starts with no keys given, so the running sums of coins and gems can begin at 0.
        using var game = OpenPage();
        int coins = 0, gems = 0;
        for (int tier = 0; tier <= 10; tier++)
        {
            Assert.Equal(tier, AchievementProgressTier(game));
            // The set's three rows lie together in the table: tier 2 reads rows 6, 7 and 8.
            var rows = Enumerable.Range(0, 3).Select(s => AchievementTable.AchievementsData(s + 3 * tier)).ToArray();
            // Raises a counter only when it falls short. Counters carry over between sets, and
            // earned cash also grows as rewards are collected, so some may already be past their
            // target and must not be lowered.
            foreach (var a in rows)
                if (game.Float(a.playerPref_) < a.achievementValue) game.Set(a.playerPref_, (float)a.achievementValue);
            // The counters were changed while the page was open, so it is left and entered again
            // to show them before the collect clicks.
            Reopen(game);
            for (int s = 0; s < 3; s++)
            {
                Assert.Equal(rows[s].statement_, Slot(game, s).Title!.text);
                game.Click("Collect " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));
                coins += rows[s].reward_;
                Assert.Equal(coins, game.Int(PrefKeys.Coins));
            }
            // No task is skipped on this walk, so the third collect of a set offers the bonus.
            // Eleven sets at six gems come to 66 in the end.
            Assert.True(game.Shown("Gem Popup"), $"the bonus after set {tier}");
            game.Click("Gem Bonus");
            gems += 6;
            Assert.Equal(gems, game.Int(PrefKeys.Gems));
            // Finishing set 10 keeps the tier at 10, as there is no later set to rise to.
            Assert.Equal(Math.Min(tier + 1, 10), game.Int(PrefKeys.TierNo));
        }
        Assert.Equal(10, AchievementProgressTier(game));
        // Unlike the earlier sets, the last one keeps its done keys. They mark it as finished on
        // later visits.
        for (int s = 0; s < 3; s++) Assert.Equal(1, game.Int(PrefKeys.Achievement(s)));

        // Every later visit finds the finished set: no bonus again, nothing to collect or skip.
        for (int visit = 0; visit < 3; visit++)
        {
            Reopen(game);
            Assert.False(game.Shown("Gem Popup"));
            for (int s = 0; s < 3; s++) Assert.True(Slot(game, s).completeImage!.activeSelf);
        }
        Assert.Equal(gems, game.Int(PrefKeys.Gems));
        Assert.Equal(coins, game.Int(PrefKeys.Coins));
    }

    /// <summary>
    /// The tier is read through a static member that takes no game, so this game's host is made the
    /// current one first.
    /// </summary>
    static int AchievementProgressTier(ShellGame game) { game.Host.Use(); return AchievementProgress.Tier; }

    /// <summary>The read the city's locked missions use: the stored tier, kept within 0..10.</summary>
    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(2, 2, true, false)]
    [InlineData(3, 3, true, true)]
    [InlineData(14, 10, true, true)]
    [InlineData(-3, 0, false, false)]
    public void TheTierRead_KeepsToTheTiersThatExist(int stored, int tier, bool first, bool second)
    {
        using var game = ShellGame.Menu(prefs: (PrefKeys.TierNo, stored));
        game.Host.Use();
        Assert.Equal(tier, AchievementProgress.Tier);
        // The rows pin down both thresholds: the second is false at tier 2 and true at 3, so it
        // lies at 3, while the first is false at 0 and true at 2.
        Assert.Equal(first, AchievementProgress.TierReached(AchievementProgress.CityMissionUnlockTiers[0]));
        Assert.Equal(second, AchievementProgress.TierReached(AchievementProgress.CityMissionUnlockTiers[1]));
    }

    /// <summary>
    /// Runs with the skip key at 0 and at 1, because a set without a skipped last task would
    /// normally earn the bonus, and a finished last set must not.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AFinishedLastSet_OffersNoBonusOnANewStartOfTheMenu(int skip)
    {
        var prefs = new (string, object)[]
        {
            (PrefKeys.TierNo, 10), (PrefKeys.Achievement(0), 1), (PrefKeys.Achievement(1), 1), (PrefKeys.Achievement(2), 1),
            (PrefKeys.Skip, skip), (PrefKeys.Gems, 4), ("TotalDrift", 800f),
        };
        using var game = OpenPage(prefs);
        Assert.False(game.Shown("Gem Popup"));
        Assert.Equal(10, game.Int(PrefKeys.TierNo));
        Assert.Equal(4, game.Int(PrefKeys.Gems));
        // The drift counter, 800, is past the target of 700, so only the done key keeps this task
        // from being collected again.
        Assert.False(game.CanClick("Collect 0"));
        Assert.False(game.CanClick("Skip 0"));
        Assert.Equal(3 * AchievementManager.FillPerTask, game.Get<AchievementManager>().tireProgressBar!.fillAmount, 3);
    }

    /// <summary>
    /// Three done keys below tier 10 mean a set still to be closed, whereas at tier 10 the same
    /// keys are the resting state. No skip is stored, so the bonus is offered as well.
    /// </summary>
    [Fact]
    public void ASetLeftWithThreeDoneTasks_IsFinishedWhenThePageOpens()
    {
        // A quit between the last task and the set's end: the page finishes the set on its next start.
        using var game = OpenPage((PrefKeys.TierNo, 4), (PrefKeys.Achievement(0), 1), (PrefKeys.Achievement(1), 1), (PrefKeys.Achievement(2), 1));
        Assert.Equal(5, game.Int(PrefKeys.TierNo));
        Assert.True(game.Shown("Gem Popup"));
        Assert.Equal("Complete Time Trial Mission (Hard)", Slot(game, 0).Title!.text);
    }

    [Fact]
    public void TheRecordsPage_ShowsTheLifetimeStatistics_AndClosesWithThePage()
    {
        // Two car keys are given but three cars are expected, so one more counts as owned without
        // being seeded. The Medium trial is left out and must show as 0.
        using var game = OpenPage(
            (PrefKeys.SingleDrift, 412.4f), (PrefKeys.SingleJumpDistance, 37.6f), (PrefKeys.JumpDistance, 12500f), (PrefKeys.StuntScore, 3210f),
            (PrefKeys.Car(3), 1), (PrefKeys.Car(7), 1), ("TimeTrialEasy", 4f), ("TimeTrialHard", 1f), (PrefKeys.CarRepaired, 7f), (PrefKeys.EarnCash, 123456f));
        game.Click("Records");
        Assert.True(game.Shown("Records Page"));
        // The texts are taken once, as an ordered list in which a value stands directly after its
        // caption. A label placed between the two would break the lookup below.
        var shown = game.Texts();
        foreach (var (caption, value) in new[]
        {
            ("BEST DRIFT SCORE", "412"), ("LONGEST JUMP", "38 m"), ("TOTAL AIR DISTANCE", "12,500 m"), ("STUNT SCORE", "3,210"),
            ("CARS OWNED", "3 / 16"), ("TIME TRIALS  E · M · H", "4 · 0 · 1"), ("REPAIRS", "7"), ("CASH EARNED", "123,456 $"),
        })
        {
            int at = shown.IndexOf(caption);
            // A missing caption gives -1, and the next line would then compare the first text on
            // the screen, so this check has to come before it.
            Assert.True(at >= 0, caption + " is shown");
            Assert.Equal(value, shown[at + 1]);
        }
        game.Click("Records Back");
        Assert.False(game.Shown("Records Page"));
        Assert.True(game.Shown("Achievement Panel"));

        // The back key closes the records page first, then the page.
        game.Click("Records");
        game.Back();
        Assert.False(game.Shown("Records Page"));
        Assert.True(game.Shown("Achievement Panel"));
        game.Back();
        Assert.False(game.Shown("Achievement Panel"));
        // The menu's own button can be clicked again, so the second press really returned to the
        // main page.
        Assert.True(game.CanClick("Achievements"));
    }

    [Fact]
    public void TheBackKey_ClosesTheSkipPopUpFirst_AndLeavesAnUntakenBonusForTheNextVisit()
    {
        using var game = OpenPage((PrefKeys.Gems, 1), ("TimeTrialEasy", 2f), ("Stunt", 2f), ("EarnCash", 50000f));
        game.Get<AchievementManager>().SkipObject(0);
        game.Get<AchievementManager>().SkipPopUP(true);
        // One gem can't pay for a skip, so the confirm starts out disabled. That makes the later
        // check, that closing with the back key enables it again, mean something.
        Assert.False(game.Get<AchievementManager>().skipbtn!.interactable);
        game.Back();
        Assert.False(game.Shown("Skip Popup"));
        Assert.True(game.Shown("Achievement Panel"));
        Assert.True(game.Get<AchievementManager>().skipbtn!.interactable);

        // Backing out of the pop-up skipped nothing, so slot 0 can still be collected.
        game.Click("Collect 0");
        game.Click("Collect 1");
        game.Click("Collect 2");
        Assert.True(game.Shown("Gem Popup"));
        // With the bonus on offer, the back key leaves the whole page instead of closing the
        // pop-up alone.
        game.Back();
        Assert.False(game.Shown("Achievement Panel"));
        game.Click("Achievements");
        Assert.True(game.Shown("Gem Popup"));
        game.Click("Gem Bonus");
        // The one gem from the start plus the six of the bonus, paid once although its pop-up was
        // shown on two visits.
        Assert.Equal(7, game.Int(PrefKeys.Gems));
    }
}
