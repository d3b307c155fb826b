using System.Diagnostics;
using System.Text;
using Stuntfield.Engine;
using Stuntfield.Engine.Hosting;
using Stuntfield.Kivra;
using Debug = Stuntfield.Engine.Debug;

namespace Kivra.Tests;

/// <summary>One headless run of a game that carries the library on a hidden object, as the boot scene does:
/// <see cref="Show"/> starts the library, <see cref="Pump"/> steps frames while the network answers.</summary>
public sealed class KivraRun : IDisposable
{
    public const string GameName = "Stunt Test";
    /// <summary>Longest wall-clock wait of any pump: a bound against a hung test, not a measurement.</summary>
    const double PumpBoundSeconds = 15;

    readonly GameHost host;
    public string DataDir { get; }
    public Kivra_Settings Kivra { get; }
    public GameObject Manager { get; }
    public Kivra_Settings_Data Settings { get; }
    public RecordingBrowser Browser { get; } = new();
    public string SettingsFile => Path.Combine(DataDir, "Kivra_SettingsFile.kivra");

    /// <param name="dataDir">The data folder; pass the one of an earlier run to play the next start of the game.</param>
    public KivraRun(string? serverUrl, string? dataDir = null, string gameName = GameName, Action<Kivra_Settings_Data>? configure = null,
        IPreferenceStore? prefs = null)
    {
        Debug.EchoToConsole = false;
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("kivra-test-").FullName;
        host = new GameHost(new HeadlessBackend(), prefs);
        Application.SetDataDirectory(DataDir);
        Application.SetBrowser(Browser);
        Settings = (serverUrl == null ? Kivra_Settings_Data.Offline(gameName) : Kivra_Settings_Data.ForServer(serverUrl, gameName))!;
        Settings.timeoutSeconds = 5f;
        configure?.Invoke(Settings);
        Settings.Register();

        GameObject? manager = null;
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition(0, "boot", () =>
            {
                manager = new GameObject("Kivra Manager");
                manager.SetActive(false);
                manager.AddComponent<Kivra_Settings>();
            }),
        });
        host.Start("0");
        Manager = manager!;
        Kivra = Manager.GetComponent<Kivra_Settings>()!;
        Kivra.random = new Random(1234);
    }

    public IReadOnlyList<string> Log => host.Runtime.LogLines;

    /// <summary>Shows the library's object, which starts its download chain.</summary>
    public KivraRun Show()
    {
        host.Use();
        Manager.SetActive(true);
        return this;
    }

    /// <summary>True once the download chain has ended, either way.</summary>
    public bool ChainEnded => Kivra.isInitializing != "none";

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until the condition holds, giving the network a
    /// moment between frames; false if it never does within a generous wall-clock bound.</summary>
    public bool Pump(Func<bool> until, float frameSeconds = 1f / 60f, Action? afterFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < PumpBoundSeconds)
        {
            host.Use();
            if (until()) return true;
            host.RunFrame(frameSeconds);
            afterFrame?.Invoke();
            Thread.Sleep(1);
        }
        host.Use();
        return until();
    }

    /// <summary>Runs this much game time, giving the network a moment between frames.</summary>
    public void PumpGameTime(float seconds, float frameSeconds = 1f / 60f, Action? afterFrame = null)
    {
        host.Use();
        double end = Time.time + seconds;
        Pump(() => Time.time >= end, frameSeconds, afterFrame);
    }

    public void Frames(int n) { host.Use(); host.RunFrames(n); }

    public void Use() => host.Use();

    public void Dispose()
    {
        host.Dispose();
        if (ownsDataDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
    readonly bool ownsDataDir;

    /// <summary>A complete earlier download, written where a run leaves it.</summary>
    public static Kivra_Data EarlierDownload(string marker = "earlier")
    {
        var data = new Kivra_Data();
        data.remoteSettings_Kivra.admobGPRewarded = marker + "-rewarded";
        data.remoteSettings_Kivra.admobGPInterstitial = marker + "-interstitial";
        data.remoteSettings_Kivra.creativeGroup = "group";
        data.creativeGroup.appNames_GP.Add("Other Game");
        data.appsList.gameList.Add(new AppData_Struct { name = GameName, playStoreLink = "https://play.example.com/store/apps/details?id=" + marker });
        return data;
    }
}

/// <summary>The files of a maker's server for the test game, as JSON texts.</summary>
public static class RemoteFiles
{
    public const string Group = "test-group";
    public static string SettingsPath(string game = KivraRun.GameName) => Kivra_Settings_Data.RemoteSettingsPath + game.Replace(' ', '_') + ".txt";
    public static string GroupPath(string group = Group) => Kivra_Settings_Data.CreativesGroupsPath + group + ".txt";
    public const string AppsPath = Kivra_Settings_Data.AppsListPath;

    public static string Settings(string group = Group, string rewarded = "live-rewarded") =>
        $$"""{"admobGPRewarded": "{{rewarded}}", "admobGPInterstitial": "live-interstitial", "admobGPBanner": "live-banner", "creativeGroup": "{{group}}"}""";

    public static string GroupOf(params string[] android) =>
        $$"""{"appNames_GP": [{{string.Join(", ", android.Select(a => "\"" + a + "\""))}}], "appNames_IOS": []}""";

    /// <summary>An apps list of these apps, each with the given picture paths on the same server.</summary>
    public static string Apps(params (string name, string[] pictures)[] apps)
    {
        var sb = new StringBuilder("{\"gameList\": [");
        for (int i = 0; i < apps.Length; i++)
        {
            var (name, pictures) = apps[i];
            if (i > 0) sb.Append(',');
            sb.Append($$"""{"name": "{{name}}", "playStoreLink": "https://play.example.com/store/apps/details?id={{Id(name)}}", "appStoreLink": "https://apps.example.com/app/id{{i + 1}}", "imageUrls": [{{string.Join(", ", pictures.Select(p => "\"" + p + "\""))}}]}""");
        }
        return sb.Append("]}").ToString();
    }

    public static string Id(string name) => "com.example." + name.Replace(" ", "").ToLowerInvariant();

    public static string PicturePath(string app, int n) => $"/pictures/{Id(app)}-{n}.png";

    /// <summary>A small PNG of one colour.</summary>
    public static byte[] Png(int width = 8, int height = 8)
    {
        var t = new Texture2D(width, height);
        t.Fill(new Color(0.2f, 0.6f, 0.9f));
        return t.EncodeToPNG();
    }

    /// <summary>A server holding a complete, valid set for the test game promoting <paramref name="apps"/>
    /// (each with two pictures), plus the game itself in its group.</summary>
    public static LoopbackServer Complete(LoopbackServer server, params string[] apps)
    {
        server.Serve(SettingsPath(), Reply.Text(Settings()))
              .Serve(GroupPath(), Reply.Text(GroupOf(apps)))
              .Serve(AppsPath, Reply.Text(Apps(apps.Select(a => (a, new[] { PicturePath(a, 1), PicturePath(a, 2) })).ToArray())));
        foreach (var a in apps)
        {
            server.Serve(PicturePath(a, 1), Reply.Png(Png()));
            server.Serve(PicturePath(a, 2), Reply.Png(Png()));
        }
        return server;
    }
}

/// <summary>A data folder shared by the runs of one test, removed at its end.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("kivra-test-").FullName;
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
