using System.Collections;
using Stuntfield.Engine;
using Stuntfield.Kivra;
using Stuntfield.Shell;

namespace Stuntfield.Services.CrossPromo;

/// <summary>The bridge from the remote-settings library to the game: copies the advert ids and the rate link into
/// the saved keys, and only then shows the ads-manager object, whose controller reads the ids when it starts.</summary>
/// <remarks>On the first run it waits for this run's download; on later runs it copies at once from the stored
/// settings of the last complete download. A later run whose library has no stored settings copies empty values,
/// so the ads-manager object starts without ids and serves no adverts, rather than keeping ids nobody confirmed.</remarks>
public sealed class Kivra_Ads : Behaviour
{
    /// <summary>One instruction for every wait, so a poll that runs each frame makes no garbage.</summary>
    static readonly WaitForEndOfFrame EndOfFrame = new();

    public Kivra_Settings? Kivra_Settings_instance;
    public RemoteSettings_Kivra remote_set_ = new();
    public GameObject? adsManager;

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        if (adsManager != null) DontDestroyOnLoad(adsManager);
        if (PlayerPrefs.GetInt(PrefKeys.Initiilzed, 0) == 0) StartCoroutine(WaitForFirstDownload());
        else
        {
            GetRemoteSettings();
            adsManager?.SetActive(true);
        }
    }

    IEnumerator WaitForFirstDownload()
    {
        while (Kivra_Settings_instance == null || !Kivra_Settings_instance.isInitialized) yield return EndOfFrame;
        PlayerPrefs.SetInt(PrefKeys.Initiilzed, 1);
        yield return null;
        GetRemoteSettings();
        adsManager?.SetActive(true);
    }

    public void GetRemoteSettings()
    {
        GetRemoteValues();
        string link = Kivra_Settings_instance?.GetRateGameLink() ?? "";
        PlayerPrefs.SetString(PrefKeys.RateURL, link);
        Debug.Log("Rate Link " + link);
    }

    /// <summary>The ten advert keys, in the order and with the spellings the controller and the catalogue use.</summary>
    public void GetRemoteValues()
    {
        remote_set_ = Kivra_Settings_instance?.GetRemoteSettings() ?? new RemoteSettings_Kivra();
        var r = remote_set_;
        string[] values =
        {
            r.admobGPAppID, r.admobIOSAppID, r.admobGPBanner, r.admobIOSBanner, r.admobGPInterstitial, r.admobIOSInterstitial,
            r.admobGPRewarded, r.admobIOSRewarded, r.unityAdsGP, r.unityAdsIOS,
        };
        for (int i = 0; i < PrefKeys.AdvertIdKeys.Length; i++) PlayerPrefs.SetString(PrefKeys.AdvertIdKeys[i], values[i] ?? "");
    }

    public string NewGameLink() => Kivra_Settings_instance?.GetNewGameAdLink() ?? "";

    public void ShowNewGameAd()
    {
        if (Kivra_Settings_instance != null && Kivra_Settings_instance.isInitialized) Kivra_Settings_instance.ShowNewGameAd();
    }
}
