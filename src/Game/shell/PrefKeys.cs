using Stuntfield.Engine;

namespace Stuntfield.Shell;

/// <summary>The one catalogue of saved keys: every reader and writer names its key through here.</summary>
/// <remarks>Each reader still passes its own default at the moment it reads, as the game has always done;
/// the defaults below are the ones a fresh install shows.</remarks>
public static class PrefKeys
{
    // Currency
    public const string Coins = "Coins";
    public const string Gems = "Gems";

    // Career progress
    public const string ModeSelected = "ModeSelected";
    public const string LevelSelected = "LevelSelected";
    public const string LevelCompletedPrefix = "LevelCompleted";
    public const string LevelComplete = "LevelComplete";
    public const string Levels = "Levels";
    public const string IsStuntMode = "IsStuntMode";
    public const string Mode = "Mode";
    /// <summary>Our own families beside the career keys: a level's best run time in hundredths of a second, and the
    /// best medal it earned (<see cref="Career.Medal"/>), each per set and level number ("BestTimeRush3").</summary>
    public const string BestTimePrefix = "BestTime", MedalPrefix = "Medal";

    // Cars
    public const string CarPrefix = "Car";
    public const string CarSelected = "CarSelected";

    // Free mode, gifts and achievements
    public const string MissionPrefix = "Mission";
    public const string IsGiftCollectedPrefix = "IsGiftCollected";
    public const string TierNo = "TierNo";
    public const string AchievementPrefix = "Achievement";
    public const string Skip = "Skip";

    // Statistics (floats) read by the achievements
    public const string EarnCash = "EarnCash";
    public const string VehiclePurchase = "VehiclePurchase";
    public const string CollectCheckpoint = "CollectCheckpoint";
    public const string CollectCrystal = "CollectCrystal";
    public const string DestroyLogs = "DestroyLogs";
    public const string SpeedTrapScore = "SpeedTrapScore";
    public const string Stunt = "Stunt";
    public const string TimeTrialPrefix = "TimeTrial";
    public const string DestructionPrefix = "Destruction";
    public const string CarRepaired = "CarRepaired";
    public const string JumpDistance = "JumpDistance";
    public const string TotalDrift = "TotalDrift";
    public const string DriftDistance = "DriftDistance";
    public const string StuntScore = "StuntScore";
    public const string SingleJumpDistance = "SingleJumpDistance";
    public const string SingleDrift = "SingleDrift";
    public const string SingleDriftDistance = "SingleDriftDistance";
    public const string FreeMode = "FreeMode";
    public const string StuntMode = "StuntMode";
    public const string LikeFacebook = "LikeFacebook";
    public const string RateGame = "RateGame";
    public const string ShareLink = "ShareLink";

    // Settings
    public const string Quality = "Quality";
    public const string ShadowToggle = "ShadowToggle";
    public const string MusicVolume = "MusicVolume";
    public const string SoundVolume = "SoundVolume";
    public const string Sound = "Sound";
    public const string FlipControl = "FlipControl";
    public const string TrafficState = "TrafficState";
    public const string GameMode = "GameMode";
    public const string CamOption = "cam_Option";
    /// <summary>1: the on-screen driving controls stay up while a keyboard or gamepad drives; 0 (default): they fade
    /// out until the next touch or click.</summary>
    public const string AlwaysShowTouchControls = "AlwaysShowTouchControls";
    /// <summary>1 (the default): the ghost of a level's best run drives along; 0: no ghost.</summary>
    public const string GhostCar = "GhostCar";
    /// <summary>Int, 1 once the first level's goal cards have been shown (they show once per player).</summary>
    public const string FirstRunGuideShown = "FirstRunGuideShown";

    // Consent, rating and remote configuration
    public const string ConsentPopUp = "ConsentPopUp";
    public const string Rate = "Rate";
    public const string EnableCount = "EnableCount";
    public const string NumOfLevelPlayed = "NUMOFLEVELPLAYED";
    public const string RateURL = "RateURL";
    public const string Initiilzed = "Initiilzed";
    public const string LastAdLoadedKivra = "lastAdLoaded_Kivra";

    public static readonly string[] AdvertIdKeys =
    {
        "AndriodAppId", "IosAppId", "AndriodBanner", "IosBanner", "AndriodInterstitial", "IosInterstitial",
        "AndroidRewarded", "IosRewarded", "Andriod_UAds", "Ios_UAds",
    };

    // Families: a fixed prefix joined to a decimal index or a name, with no separator.
    public static string Car(int n) => CarPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string LevelCompleted(string mode) => LevelCompletedPrefix + mode;
    public static string Mission(int n) => MissionPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string IsGiftCollected(int n) => IsGiftCollectedPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string Achievement(int slot) => AchievementPrefix + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string BestTime(string set, int number) => BestTimePrefix + set + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string Medal(string set, int number) => MedalPrefix + set + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string TimeTrial(string difficulty) => TimeTrialPrefix + difficulty;
    public static string Destruction(string difficulty) => DestructionPrefix + difficulty;

    /// <summary>The statistics the achievements watch: floats that start at 0.</summary>
    public static readonly string[] Statistics =
    {
        EarnCash, VehiclePurchase, CollectCheckpoint, CollectCrystal, DestroyLogs, SpeedTrapScore, Stunt, CarRepaired,
        JumpDistance, TotalDrift, DriftDistance, StuntScore, SingleJumpDistance, SingleDrift, SingleDriftDistance,
        FreeMode, StuntMode, LikeFacebook, RateGame, ShareLink,
        "TimeTrialEasy", "TimeTrialMedium", "TimeTrialHard", "DestructionEasy", "DestructionMedium", "DestructionHard",
    };

    /// <summary>Adds to a float statistic the way every writer does: read with 0, add, write back.</summary>
    public static void AddStatistic(string key, float amount) => PlayerPrefs.SetFloat(key, PlayerPrefs.GetFloat(key, 0f) + amount);

    /// <summary>Raises a best-value record only when the new value is strictly larger.</summary>
    public static void RaiseRecord(string key, float value)
    {
        if (value > PlayerPrefs.GetFloat(key, 0f)) PlayerPrefs.SetFloat(key, value);
    }

    /// <summary>Adds to an integer balance or counter: read with 0, add, write back. The sum stops at the ends of the
    /// 32-bit range, so a full balance stays full instead of turning negative.</summary>
    public static void AddInt(string key, int amount) => PlayerPrefs.SetInt(key, SaturatingAdd(PlayerPrefs.GetInt(key, 0), amount));

    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>The car a level spawns: "CarSelected" when it names a car of the catalogue; otherwise (a value no
    /// showroom writes) car 0, which every player owns.</summary>
    public static int SelectedCar()
    {
        int car = PlayerPrefs.GetInt(CarSelected, 0);
        if (car is >= 0 and < Engine.Vehicles.CarCatalogue.Count) return car;
        Debug.LogWarning($"\"CarSelected\" holds {car}, which is no car; driving car 0");
        return 0;
    }
}
