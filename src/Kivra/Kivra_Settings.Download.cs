/*
 * Runs the download chain as a coroutine and turns its outcome into the state the rest of the
 * class reads. DownloadChain collects the three parsed files in kivra_Data_, saves them, loads
 * them back into file_Data_Loaded and only then starts the picture cache. After each wait it
 * compares started with run, because a later OnEnable raises run and makes this chain obsolete.
 * Failures end the chain through Arrived or ParseFailed, which put the reason in error_ and set
 * isInitializing to "false".
 */
using System.Collections;
using Stuntfield.Engine;

namespace Stuntfield.Kivra;

public partial class Kivra_Settings
{
    public const string RemoteSettingsFile = "AppRemoteSettings";
    public const string CreativeGroupFile = "CreativeGroup";
    public const string AppsListFile = "AppsList";
    public const string ParseError = "Could not parse config file";
    public const string DownloadErrorPrefix = "Could not download file: ";

    /// <summary>The remote settings file of a game: spaces become "_", the rest is escaped for the URL path.</summary>
    public static string RemoteSettingsFileName(string gameName) => Uri.EscapeDataString((gameName ?? "").Replace(' ', '_')) + ".txt";

    /// <summary>The file of a promotion group, escaped for the URL path.</summary>
    public static string CreativeGroupFileName(string group) => Uri.EscapeDataString(group ?? "") + ".txt";

    /// <summary>Remote settings, then the promotion group they name, then the apps list; each step only after the
    /// one before arrived and parsed, so the settings file is replaced only by a complete set.</summary>
    IEnumerator DownloadChain(int started, Kivra_Settings_Data settings)
    {
        kivra_Data_ = new Kivra_Data();

        var remote = Fetch(settings, settings.urlRemoteSettings + RemoteSettingsFileName(settings.gameName));
        yield return remote.Wait();
        // The run test comes first, so a superseded chain stops before Arrived can overwrite the
        // error_ and isInitializing of the newer one.
        if (started != run || !Arrived(remote, RemoteSettingsFile)) yield break;
        if (!KivraJson.TryParseRemoteSettings(remote.data!, out var remoteSettings)) { ParseFailed(); yield break; }
        kivra_Data_.remoteSettings_Kivra = remoteSettings;

        var group = Fetch(settings, settings.urlCreativesGroups + CreativeGroupFileName(remoteSettings.creativeGroup));
        yield return group.Wait();
        if (started != run || !Arrived(group, CreativeGroupFile)) yield break;
        if (!KivraJson.TryParseCreativeGroup(group.data!, out var creativeGroup)) { ParseFailed(); yield break; }
        kivra_Data_.creativeGroup = creativeGroup;
        error_ = "CreativeGroups";

        var apps = Fetch(settings, settings.urlllApps);
        yield return apps.Wait();
        if (started != run || !Arrived(apps, AppsListFile)) yield break;
        if (!KivraJson.TryParseAppsList(apps.data!, out var appsList)) { ParseFailed(); yield break; }
        kivra_Data_.appsList = appsList;
        // Must be set before CacheAllAds, since LoadImage resolves relative picture links against
        // it: a list at /wp-content/AppsList.txt turns the link "a.png" into /wp-content/a.png on
        // the same server.
        appsListUrl = apps.url;
        error_ = "AppsList";

        try
        {
            // Reading the record back makes file_Data_Loaded hold what a later start would load.
            // CacheAllAds has to follow, because GetTargetedAdsList and FindApp look only there.
            KivraDataFile.Save(SettingsFile, kivra_Data_);
            file_Data_Loaded = GetData_Kivra() ?? throw new IOException("the settings file did not read back");
            CacheAllAds();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ParseFailed();
            yield break;
        }
        // From here on GetRemoteSettings answers from file_Data_Loaded without reading the file
        // again.
        isInitialized = true;
        isInitializing = "true";
    }

    static KivraRequest Fetch(Kivra_Settings_Data settings, string url) =>
        KivraRequest.Get(url, settings.timeoutSeconds, settings.maxTextBytes);

    bool Arrived(KivraRequest request, string fileName)
    {
        if (request.error == null) return true;
        error_ = DownloadErrorPrefix + fileName + request.error;
        isInitializing = "false";
        Debug.Log(error_);
        return false;
    }

    void ParseFailed()
    {
        error_ = ParseError;
        isInitializing = "false";
        Debug.Log(error_);
    }
}
