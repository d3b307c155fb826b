using Stuntfield.Engine;

namespace Stuntfield.Kivra;

/// <summary>One game's remote settings: ad platform ids and the name of its promotion group.</summary>
/// <remarks>Fields with GP are for the Android store, IOS for the iOS store; every field is a string, empty by default.</remarks>
public sealed class RemoteSettings_Kivra
{
    public string unityAdsIOS = "";
    public string unityAdsGP = "";
    public string admobIOSAppID = "";
    public string admobIOSInterstitial = "";
    public string admobIOSRewarded = "";
    public string admobIOSBanner = "";
    public string admobIOSNative = "";
    public string admobGPAppID = "";
    public string admobGPInterstitial = "";
    public string admobGPRewarded = "";
    public string admobGPBanner = "";
    public string admobGPNative = "";
    public string creativeGroup = "";

    /// <summary>The field names in their stored and downloaded order.</summary>
    public static readonly string[] FieldNames =
    {
        nameof(unityAdsIOS), nameof(unityAdsGP), nameof(admobIOSAppID), nameof(admobIOSInterstitial),
        nameof(admobIOSRewarded), nameof(admobIOSBanner), nameof(admobIOSNative), nameof(admobGPAppID),
        nameof(admobGPInterstitial), nameof(admobGPRewarded), nameof(admobGPBanner), nameof(admobGPNative),
        nameof(creativeGroup),
    };

    /// <summary>Reads or writes a field by its position in <see cref="FieldNames"/>.</summary>
    public string this[int field]
    {
        get => field switch
        {
            0 => unityAdsIOS, 1 => unityAdsGP, 2 => admobIOSAppID, 3 => admobIOSInterstitial, 4 => admobIOSRewarded,
            5 => admobIOSBanner, 6 => admobIOSNative, 7 => admobGPAppID, 8 => admobGPInterstitial,
            9 => admobGPRewarded, 10 => admobGPBanner, 11 => admobGPNative, 12 => creativeGroup,
            _ => throw new ArgumentOutOfRangeException(nameof(field)),
        };
        set
        {
            value ??= "";
            switch (field)
            {
                case 0: unityAdsIOS = value; break;
                case 1: unityAdsGP = value; break;
                case 2: admobIOSAppID = value; break;
                case 3: admobIOSInterstitial = value; break;
                case 4: admobIOSRewarded = value; break;
                case 5: admobIOSBanner = value; break;
                case 6: admobIOSNative = value; break;
                case 7: admobGPAppID = value; break;
                case 8: admobGPInterstitial = value; break;
                case 9: admobGPRewarded = value; break;
                case 10: admobGPBanner = value; break;
                case 11: admobGPNative = value; break;
                case 12: creativeGroup = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(field));
            }
        }
    }
}

/// <summary>A promotion group: which of the maker's other apps a game promotes, per store.</summary>
public sealed class CreativeGroup
{
    public List<string> appNames_GP = new();
    public List<string> appNames_IOS = new();
}

/// <summary>One of the maker's apps, as the apps list describes it.</summary>
public sealed class AppData_Struct
{
    public string name = "";
    public string playStoreLink = "";
    public string appStoreLink = "";
    public List<string> imageUrls = new();
}

/// <summary>Every app of the maker.</summary>
public sealed class AppsList
{
    public List<AppData_Struct> gameList = new();
}

/// <summary>The record a complete download fills; also what the settings file holds.</summary>
public sealed class Kivra_Data
{
    public RemoteSettings_Kivra remoteSettings_Kivra = new();
    public AppsList appsList = new();
    public CreativeGroup creativeGroup = new();
}

/// <summary>One cached promotion, ready for a promotion card; lives in memory only.</summary>
public sealed class Ad_Details_Loaded
{
    /// <summary>The promoted app's name.</summary>
    public string label = "";
    /// <summary>The promoted app's store link for this platform.</summary>
    public string appURL = "";
    public Texture2D? texture;
}
