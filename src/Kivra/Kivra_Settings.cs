using Stuntfield.Engine;

namespace Stuntfield.Kivra;

/// <summary>The maker's remote-settings and cross-promotion library: downloads this game's remote settings, its
/// promotion group and the apps list once per run, keeps the last complete set in the settings file, and keeps a
/// small rotating cache of promotion pictures for the game's promotion cards.</summary>
/// <remarks>Starts when its object is shown. Downloads run off the main thread; every result is taken up by a
/// coroutine on the main loop, so nothing here is touched from another thread.</remarks>
public partial class Kivra_Settings : Behaviour
{
    /// <summary>The saved rotation index into <see cref="targeted_Apps"/>.</summary>
    public const string LastAdLoadedKey = "lastAdLoaded_Kivra";

    public string error_ = "";
    public string isInitializing = "none";
    public Kivra_Settings_Data? kivra_Settings_;
    public bool isInitialized;
    public Texture2D? texture_;
    public Kivra_Data kivra_Data_ = new();
    public List<Ad_Details_Loaded> iconCached_Ads = new();
    public int maxLimit_IconCached_Ads = 5;
    public Kivra_Data? file_Data_Loaded;
    public List<string>? targeted_Apps;
    public string newGame = "";

    /// <summary>Picks which of an app's pictures to fetch.</summary>
    public System.Random random = new();
    /// <summary>The settings file; the data folder's "/Kivra_SettingsFile.kivra" when null.</summary>
    public string? settingsFilePath;

    /// <summary>Counts the starts of the chain, so results of an earlier start are dropped.</summary>
    int run;

    string SettingsFile => settingsFilePath ?? KivraDataFile.DefaultPath;
    string GameName => kivra_Settings_?.gameName ?? "";

    protected override void OnEnable()
    {
        run++;
        picturesInFlight = 0;
        kivra_Settings_ = Resources.Load<Kivra_Settings_Data>(Kivra_Settings_Data.ResourceName);
        isInitialized = false;
        if (string.IsNullOrEmpty(GameName))
        {
            Debug.LogError("Game Name Is missing");
            return;
        }
        if (!kivra_Settings_!.HasServer)
        {
            Debug.Log("Kivra server is not set: remote settings are not downloaded");
            return;
        }
        StartCoroutine(DownloadChain(run, kivra_Settings_));
    }

    protected override void OnDisable() => CancelInvoke(nameof(CacheAllAds));

    // Operations the game calls -------------------------------------------------------------------------------

    /// <summary>The remote settings of this run's download, else of the last complete one stored; null (logged)
    /// when there is neither.</summary>
    public RemoteSettings_Kivra? GetRemoteSettings()
    {
        if (isInitialized && file_Data_Loaded != null) return file_Data_Loaded.remoteSettings_Kivra;
        var stored = GetData_Kivra();
        if (stored != null)
        {
            file_Data_Loaded = stored;
            return stored.remoteSettings_Kivra;
        }
        Debug.Log("Kivra SDK not initialize");
        return null;
    }

    /// <summary>The store link of this game for this platform (empty when the apps list does not name it).</summary>
    public string GetRateGameLink() => LinkOf(GameName);

    /// <summary>The store link of the first promoted app, or empty while there is none.</summary>
    public string GetNewGameAdLink() => string.IsNullOrEmpty(newGame) ? "" : LinkOf(newGame);

    /// <summary>Opens the first promoted app's store page; nothing while there is none.</summary>
    public void ShowNewGameAd()
    {
        if (string.IsNullOrEmpty(newGame)) return;
        StoreLinks.Open(GetNewGameAdLink());
    }

    /// <summary>Takes the oldest cached promotion out of the cache; null when the cache is empty.</summary>
    public Ad_Details_Loaded? GetIconGameAd()
    {
        if (iconCached_Ads.Count == 0) return null;
        var ad = iconCached_Ads[0];
        iconCached_Ads.RemoveAt(0);
        return ad;
    }

    public string GetGameName() => GameName;

    /// <summary>The record of the settings file, or null when there is none or it cannot be read.</summary>
    public Kivra_Data? GetData_Kivra() => KivraDataFile.Load(SettingsFile);

    // Lookups -------------------------------------------------------------------------------------------------

    AppData_Struct? FindApp(string name)
    {
        var games = file_Data_Loaded?.appsList?.gameList;
        if (games == null || string.IsNullOrEmpty(name)) return null;
        foreach (var app in games)
            if (app != null && app.name == name) return app;
        return null;
    }

    string LinkOf(string name) => FindApp(name) is { } app ? StoreLinks.ForPlatform(app) : "";
}
