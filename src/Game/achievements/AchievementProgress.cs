using System.Globalization;
using Stuntfield.Engine;
using Stuntfield.Shell;

namespace Stuntfield.Achievements;

/// <summary>The saved state of the achievements and every change to it: the tier, the three slots' done flags,
/// collecting, skipping and finishing a tier. The panel components only show what this decides.</summary>
/// <remarks>Everything is read from the store at the moment it is needed and written back at once; the keys of one
/// step (a collect, a skip, a tier's end) are saved in one commit, so a quit leaves each step whole or undone.</remarks>
public static class AchievementProgress
{
    /// <summary>Gems a skip costs.</summary>
    public const int SkipCost = 3;
    /// <summary>Gems of the bonus offered when a tier is finished by collecting its last task.</summary>
    public const int TierBonusGems = 6;

    /// <summary>The tier the player has reached, 0 to 10 (10: every set of the table is finished).</summary>
    /// <remarks>The city's locked missions read this to decide whether they are open.</remarks>
    public static int Tier => Math.Clamp(PlayerPrefs.GetInt(PrefKeys.TierNo, 0), 0, AchievementTable.LastTier);

    /// <summary>Tiers that open the city's two locked missions: the first after the first two sets (a session or
    /// two of missions and crystals), the second after the set of rating, sharing and liking the game.</summary>
    /// <remarks>The same tiers as the city's mission table.</remarks>
    public static readonly int[] CityMissionUnlockTiers = { 2, 3 };

    /// <summary>True once the player has reached <paramref name="tier"/>.</summary>
    public static bool TierReached(int tier) => Tier >= tier;

    /// <summary>The record shown in <paramref name="slot"/> of the current tier.</summary>
    public static Achievement Current(int slot) => AchievementTable.AchievementsData(slot + AchievementTable.SlotsPerTier * PlayerPrefs.GetInt(PrefKeys.TierNo, 0));

    public static bool IsDone(int slot) => PlayerPrefs.GetInt(PrefKeys.Achievement(slot), 0) == 1;

    public static float Progress(Achievement a) => PlayerPrefs.GetFloat(a.playerPref_, 0f);

    public static bool Reached(Achievement a) => Progress(a) >= a.achievementValue;

    /// <summary>"progress/target" with the progress rounded to a whole number (12.6 of 500 shows "13/500").</summary>
    public static string ProgressText(Achievement a) =>
        MathF.Round(Progress(a)).ToString("0", CultureInfo.InvariantCulture) + "/" + a.achievementValue.ToString(CultureInfo.InvariantCulture);

    /// <summary>A slot's task that can be collected now: reached and not yet done.</summary>
    public static bool Collectable(int slot) => !IsDone(slot) && Reached(Current(slot));

    public static int DoneCount()
    {
        int n = 0;
        for (int s = 0; s < AchievementTable.SlotsPerTier; s++) if (IsDone(s)) n++;
        return n;
    }

    /// <summary>Pays a reached task's reward once: the slot is done, "Coins" and "EarnCash" grow by the reward.</summary>
    /// <returns>False, changing nothing, for a task already done or not reached (a second press of a collect
    /// button that is on its way out must not pay twice).</returns>
    public static bool Collect(int slot)
    {
        var a = Current(slot);
        if (IsDone(slot) || !Reached(a)) return false;
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.SetInt(PrefKeys.Achievement(slot), 1);
            PrefKeys.AddInt(PrefKeys.Coins, a.reward_);
            PrefKeys.AddStatistic(PrefKeys.EarnCash, a.reward_);
            // "Skip" tells how the latest task was done, so the bonus follows how the tier's last task was finished.
            PlayerPrefs.SetInt(PrefKeys.Skip, 0);
        });
        return true;
    }

    public static bool CanSkip => PlayerPrefs.GetInt(PrefKeys.Gems, 0) >= SkipCost;

    /// <summary>Finishes a task for <see cref="SkipCost"/> gems, with no coin reward.</summary>
    /// <returns>False, changing nothing, with too few gems or for a task already done.</returns>
    public static bool Skip(int slot)
    {
        if (!CanSkip || IsDone(slot)) return false;
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.SetInt(PrefKeys.Achievement(slot), 1);
            PrefKeys.AddInt(PrefKeys.Gems, -SkipCost);
            PlayerPrefs.SetInt(PrefKeys.Skip, 1);
        });
        return true;
    }

    /// <summary>Finishes a tier whose three tasks are done: below the last tier the tier rises and the slots
    /// start over; the bonus is offered when the last task was collected rather than skipped.</summary>
    /// <param name="byPlayer">True when a collect or skip of the player finished the set just now. At the last
    /// tier the finished set stays finished, and only that moment offers the bonus; every later visit would
    /// otherwise offer six gems again.</param>
    /// <returns>Whether the bonus is to be offered.</returns>
    public static bool CompleteTier(bool byPlayer)
    {
        bool offer = false;
        // The new tier, its emptied slots and the used "Skip" are saved together: a quit in between would either
        // repeat the step or find it done, never a tier raised over slots still marked done.
        PlayerPrefs.Batch(() =>
        {
            int tier = PlayerPrefs.GetInt(PrefKeys.TierNo, 0);
            bool advanced = tier < AchievementTable.LastTier;
            if (advanced)
            {
                PlayerPrefs.SetInt(PrefKeys.TierNo, tier + 1);
                for (int s = 0; s < AchievementTable.SlotsPerTier; s++)
                    if (IsDone(s)) PlayerPrefs.SetInt(PrefKeys.Achievement(s), 0);
            }
            bool skipped = PlayerPrefs.GetInt(PrefKeys.Skip, 0) != 0;
            if (skipped) PlayerPrefs.SetInt(PrefKeys.Skip, 0);
            offer = !skipped && (advanced || byPlayer);
        });
        return offer;
    }

    public static void PayTierBonus() => PlayerPrefs.Batch(() => PrefKeys.AddInt(PrefKeys.Gems, TierBonusGems));
}
