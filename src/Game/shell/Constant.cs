using System.Text.Json;
using Stuntfield.Engine;
using Stuntfield.Launch;

namespace Stuntfield.Shell;

/// <summary>Named keys and the outside links the game opens.</summary>
/// <remarks>The links are a settings file (see <see cref="GameSettings"/>), not compiled in, so a build can point
/// them elsewhere without a code change.</remarks>
public static class Constant
{
    public const string levelCompleted = "LevelCompleted";
    public const string levelSelected = "LevelSelected";
    public const string rateGame = "RateGame";
    public const string enableCount = "EnableCount";
    public const string rateURL = "RateURL";
    public const string Quality = "Quality";
    /// <summary>Holds "Sound", the on/off key, despite its name.</summary>
    public const string SoundVolume = "Sound";

    public const string AndriodAppId = "AndriodAppId";
    public const string IosAppId = "IosAppId";
    public const string AndriodBanner = "AndriodBanner";
    public const string IosBanner = "IosBanner";
    public const string AndriodInterstitial = "AndriodInterstitial";
    public const string IosInterstitial = "IosInterstitial";
    public const string AndroidRewarded = "AndroidRewarded";
    public const string IosRewarded = "IosRewarded";
    public const string Andriod_UAds = "Andriod_UAds";
    public const string Ios_UAds = "Ios_UAds";

    // Declared for compatibility; no key of these names is read or written.
    public const string totalPlayerUnlocked = "TotalPlayerUnlocked";
    public const string playerSelected = "PlayerSelected";
    public const string playerCash = "PlayerCash";
    public const string playerUnlocked = "PlayerUnlocked";
    public const string stopButtonPressed = "StopButtonPressed";
    public const string tutorial = "Tutorial";
    public const string isQualitySet = "IsQualitySet";
    public const string Shadow = "Shadow";
    public const string Vibration = "Vibration";

    sealed record LinkSettings(string? moreGames, string? privacyPolicy, string? facebookShare, string? facebookLike,
        string? storeHost = null, string? developerName = null);

    static LinkSettings? links;
    static LinkSettings Links => links ??= LoadLinks();

    public static string m_MoreGames => Links.moreGames ?? "";
    public static string m_RateUS => "";
    public static string m_PrivacyPolicy => Links.privacyPolicy ?? "";
    public static string m_FacebookShare => Links.facebookShare ?? "";
    public static string m_FacebookLike => Links.facebookLike ?? "";

    /// <summary>The store page listing the maker's games: "/store/apps/developer" with the developer name and
    /// "hl" = "en".</summary>
    public static string MoreGamesStorePage
    {
        get
        {
            var host = (Links.storeHost ?? "").TrimEnd('/');
            if (host.Length == 0) return "";
            return host + "/store/apps/developer?id=" + Uri.EscapeDataString(Links.developerName ?? "") + "&hl=en";
        }
    }

    static LinkSettings LoadLinks()
    {
        var path = GameSetup.Options.LinksFile ?? Path.Combine(Application.dataPath, GameSettings.DefaultLinksFile);
        try
        {
            if (File.Exists(path))
                return JsonSerializer.Deserialize<LinkSettings>(File.ReadAllText(path)) ?? new LinkSettings(null, null, null, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not read link settings {path}: {e.Message}");
        }
        return new LinkSettings(null, null, null, null);
    }
}
