using Stuntfield.Engine;

namespace Stuntfield.Kivra;

/// <summary>The library's configuration, registered by the game as the resource "Kivra_Settings".</summary>
/// <remarks>The three addresses are empty until the game names a server: without one nothing is downloaded and
/// the library answers from its settings file alone.</remarks>
public sealed class Kivra_Settings_Data
{
    /// <summary>The name the game is registered under on the maker's server.</summary>
    public const string ResourceName = "Kivra_Settings";
    public const string RemoteSettingsPath = "/wp-content/appsremotesettings/";
    public const string CreativesGroupsPath = "/wp-content/creatives/";
    public const string AppsListPath = "/wp-content/AppsList.txt";

    /// <summary>This game's name in the apps list and promotion groups; also the base of its remote settings file.</summary>
    public string gameName = "";
    /// <summary>Folder of the per-game remote settings files (ends with "/").</summary>
    public string urlRemoteSettings = "";
    /// <summary>Folder of the promotion group files (ends with "/").</summary>
    public string urlCreativesGroups = "";
    /// <summary>The apps list file.</summary>
    public string urlllApps = "";

    /// <summary>Seconds a download may take from the request to its last byte.</summary>
    public float timeoutSeconds = 10f;
    /// <summary>The largest settings, group or apps list file accepted.</summary>
    public int maxTextBytes = 256 * 1024;
    /// <summary>The largest promotion picture file accepted.</summary>
    public int maxPictureBytes = 2 * 1024 * 1024;
    /// <summary>Promotion pictures wider or taller than this are refused before their pixels are decoded.</summary>
    public int maxPictureSide = 1024;

    /// <summary>The configuration for a server at <paramref name="baseUrl"/> (scheme, host, port and an optional
    /// path prefix); the fixed paths of the three files are appended to it. Null when the address is not an
    /// absolute http(s) address.</summary>
    public static Kivra_Settings_Data? ForServer(string? baseUrl, string gameName)
    {
        if (!TryNormaliseBase(baseUrl, out var root)) return null;
        return new Kivra_Settings_Data
        {
            gameName = gameName ?? "",
            urlRemoteSettings = root + RemoteSettingsPath,
            urlCreativesGroups = root + CreativesGroupsPath,
            urlllApps = root + AppsListPath,
        };
    }

    /// <summary>A configuration for this game with no server: nothing is downloaded.</summary>
    public static Kivra_Settings_Data Offline(string gameName) => new() { gameName = gameName ?? "" };

    /// <summary>Registers this record as the resource the library loads when it starts.</summary>
    public void Register() => Resources.Register(ResourceName, this);

    /// <summary>True when all three addresses are set.</summary>
    public bool HasServer =>
        !string.IsNullOrWhiteSpace(urlRemoteSettings) && !string.IsNullOrWhiteSpace(urlCreativesGroups) && !string.IsNullOrWhiteSpace(urlllApps);

    static bool TryNormaliseBase(string? baseUrl, out string root)
    {
        root = "";
        if (string.IsNullOrWhiteSpace(baseUrl)) return false;
        if (!Uri.TryCreate(baseUrl.Trim(), UriKind.Absolute, out var u)) return false;
        if ((u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(u.Host)) return false;
        if (!string.IsNullOrEmpty(u.Query) || !string.IsNullOrEmpty(u.Fragment) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        root = u.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return true;
    }
}

/// <summary>Where the maker's server is: the command line's --kivra-url, then STUNTFIELD_KIVRA_URL.</summary>
public static class KivraServerAddress
{
    public const string EnvironmentVariable = "STUNTFIELD_KIVRA_URL";

    /// <summary>The server address to use, or null when none is given.</summary>
    public static string? Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return commandLine.Trim();
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(env) ? null : env.Trim();
    }

    /// <summary>Registers the configuration for <paramref name="gameName"/> with the server given on the command
    /// line or in the environment; with none (or an address that is not http(s)) the library stays offline.</summary>
    public static Kivra_Settings_Data Configure(string gameName, string? commandLine)
    {
        var address = Resolve(commandLine);
        var data = Kivra_Settings_Data.ForServer(address, gameName);
        if (data == null)
        {
            if (address != null) Debug.Log("Kivra server address is not an http(s) address: " + address);
            data = Kivra_Settings_Data.Offline(gameName);
        }
        data.Register();
        return data;
    }
}
