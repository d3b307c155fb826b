namespace Stuntfield.Achievements;

/// <summary>One task of the achievements: its text, coin reward, the counter it watches and the counter's target.</summary>
/// <remarks>Built from the table on demand and never stored; the progress lives in the counter's float key.</remarks>
public sealed record Achievement(string statement_, int reward_, int achievementValue, string playerPref_);

/// <summary>The thirty tasks, three per tier, indexed by tier × 3 + slot.</summary>
public static class AchievementTable
{
    public const int SlotsPerTier = 3;
    /// <summary>The highest tier; its three slots all show the catch-all row after the table.</summary>
    public const int LastTier = 10;

    // Several texts end in a space: they are shown as written.
    static readonly Achievement[] rows =
    {
        new("Complete Time Trial Mission (Easy)", 2000, 2, "TimeTrialEasy"),
        new("Complete Stunt Mission", 2000, 2, "Stunt"),
        new("Earn Total Cash", 3000, 50000, "EarnCash"),
        new("Complete Time Trial Mission (Medium)", 3500, 2, "TimeTrialMedium"),
        new("Complete Stunt Mission", 3000, 4, "Stunt"),
        new("Collect Crystal Diamonds", 2500, 10, "CollectCrystal"),
        new("Rate Game", 3000, 1, "RateGame"),
        new("Share Game", 3000, 1, "ShareLink"),
        new("Like Our FaceBook Page ", 2000, 1, "LikeFacebook"),
        new("Unlock More Cars ", 3500, 2, "VehiclePurchase"),
        new("Complete Drift Score", 3000, 500, "TotalDrift"),
        new("Cover Distance in Air ", 4000, 500, "JumpDistance"),
        new("Collect Crystal Diamonds", 4000, 15, "CollectCrystal"),
        new("Unlock More Cars ", 4000, 4, "VehiclePurchase"),
        new("Complete Drift Score", 4000, 2000, "TotalDrift"),
        new("Complete Time Trial Mission (Hard)", 4000, 2, "TimeTrialHard"),
        new("Complete Stunt Mission", 4000, 6, "Stunt"),
        new("Earn Total Cash", 5000, 75000, "EarnCash"),
        new("Complete Drift Score", 6000, 5000, "TotalDrift"),
        new("Cover Distance By Drifting ", 6000, 25000, "DriftDistance"),
        new("Repair your car", 5000, 30, "CarRepaired"),
        new("Complete Total Stunt Score", 6000, 10000, "StuntScore"),
        new("Collect Checkpoints During Mission ", 6000, 100, "CollectCheckpoint"),
        new("Earn Total Cash", 6000, 100000, "EarnCash"),
        new("Cover Distance in Air ", 6000, 5000, "JumpDistance"),
        new("Complete Drift Score", 8000, 35000, "TotalDrift"),
        new("Complete Total Stunt Score", 8000, 80000, "StuntScore"),
        new("Earn Total Cash", 8000, 150000, "EarnCash"),
        new("Complete Total Stunt Score", 10000, 500000, "StuntScore"),
        new("Cover Distance in Air ", 10000, 250000, "JumpDistance"),
    };

    /// <summary>What every index past the table shows (the three slots of the last tier).</summary>
    static readonly Achievement beyond = new("Complete Drift Score", 2000, 700, "TotalDrift");

    /// <summary>Number of distinct rows before the catch-all one.</summary>
    public static int Count => rows.Length;

    /// <summary>The record of table row <paramref name="index"/>; every index above the table gives the last row,
    /// and a negative one the first.</summary>
    public static Achievement AchievementsData(int index) => index < 0 ? rows[0] : index < rows.Length ? rows[index] : beyond;

    /// <summary>The record shown in <paramref name="slot"/> at <paramref name="tier"/>.</summary>
    public static Achievement For(int tier, int slot) => AchievementsData(slot + SlotsPerTier * tier);
}
