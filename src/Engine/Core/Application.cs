using System.Reflection;

namespace Stuntfield.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>Where the game keeps its data, what it is, and the few things it asks of the desktop.</summary>
public static class Application
{
    sealed class State
    {
        public string? dataDir;
        public string assetsDir = DefaultAssetsDir();
        public int targetFrameRate = -1;
        public bool quitRequested;
        public IBrowser browser = new DesktopBrowser();
    }
    static State S => Runtime.Current.GetService<State>() ?? Install();
    static State Install() { var s = new State(); Runtime.Current.SetService(s); return s; }

    /// <summary>The folder for saved state, logs and screenshots: the one the game set, else
    /// <see cref="DefaultDataDir"/>.</summary>
    public static string persistentDataPath
    {
        get
        {
            var s = S;
            s.dataDir ??= ResolveDataDir(null);
            // A folder that cannot be made is reported by the saved-state store; writers here fail on their own.
            try { Directory.CreateDirectory(s.dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return s.dataDir;
        }
    }
    public static string dataPath => S.assetsDir;
    public static string version => typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0";
    public static string productName => "Stuntfield";
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public static bool isMobilePlatform => false;
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static bool QuitRequested => S.quitRequested;
    public static bool isPlaying => true;

    public static void SetDataDirectory(string path) => S.dataDir = Path.GetFullPath(path);
    public static void SetAssetsDirectory(string path) => S.assetsDir = Path.GetFullPath(path);
    public static void SetBrowser(IBrowser browser) => S.browser = browser;
    public static IBrowser Browser => S.browser;

    /// <summary>The chosen folder made absolute, or the desktop's default when none is chosen.</summary>
    /// <remarks>Which option or variable chooses it is the game's configuration, not the engine's.</remarks>
    public static string ResolveDataDir(string? chosen) =>
        string.IsNullOrWhiteSpace(chosen) ? DefaultDataDir() : Path.GetFullPath(chosen);

    /// <summary>$XDG_DATA_HOME/Stuntfield, or ~/.local/share/Stuntfield.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg)) xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "Stuntfield");
    }

    /// <summary>assets/ next to the executable, else the assets folder of the source tree it runs from.</summary>
    public static string DefaultAssetsDir()
    {
        var local = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(local)) return local;
        // Running from a source tree: walk up to the repository's assets folder.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts")) || Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        return local;
    }

    /// <summary>Opens a web link in the desktop's browser; only http and https links are opened.</summary>
    public static bool OpenURL(string url) => S.browser.Open(url);

    public static void Quit()
    {
        S.quitRequested = true;
        Debug.Log("Application.Quit");
    }
}
