/*
 * Plays the library's three-file download chain (settings, then creative group, then apps list)
 * against a LoopbackServer that answers well, badly or not at all. Each test builds a KivraRun,
 * shows it and pumps frames until the chain ends, then looks at the state fields, the requests the
 * server recorded and the settings file on disk. The rule behind most of the failure tests is that
 * a download replaces the stored file only when all three texts arrived and parsed. Tests that
 * need an earlier or later start of the game share one TempDir between runs.
 */
using System.Text;
using Stuntfield.Engine;
using Stuntfield.Kivra;
using Xunit;

namespace Kivra.Tests;

public class DownloadChainTests
{
    [Fact]
    public void Show_CompleteServer_StoresTheSetAndAnswersFromIt()
    {
        // The game's own name is put in the group on purpose: it is stored with the others, yet
        // the game promoted below is "Ramp Riot", the first name that is not the game itself.
        using var server = RemoteFiles.Complete(new LoopbackServer(), KivraRun.GameName, "Ramp Riot", "Sky Loop");
        using var run = new KivraRun(server.BaseUrl).Show();

        Assert.True(run.Pump(() => run.ChainEnded));
        Assert.Equal("true", run.Kivra.isInitializing);
        Assert.True(run.Kivra.isInitialized);
        // error_ is not empty after a success: it holds "AppsList", the last file of the chain.
        // Success is told by isInitialized, not by an empty error_.
        Assert.Equal("AppsList", run.Kivra.error_);
        // Only the first three requests are compared, because picture requests may follow them.
        Assert.Equal(new[] { RemoteFiles.SettingsPath(), RemoteFiles.GroupPath(), RemoteFiles.AppsPath }, server.Requested.Take(3));

        var stored = KivraDataFile.Load(run.SettingsFile);
        Assert.NotNull(stored);
        Assert.Equal("live-rewarded", stored!.remoteSettings_Kivra.admobGPRewarded);
        Assert.Equal(new[] { KivraRun.GameName, "Ramp Riot", "Sky Loop" }, stored.creativeGroup.appNames_GP);
        Assert.Equal(3, stored.appsList.gameList.Count);

        Assert.Equal("live-rewarded", run.Kivra.GetRemoteSettings()!.admobGPRewarded);
        Assert.Equal("https://play.example.com/store/apps/details?id=" + RemoteFiles.Id(KivraRun.GameName), run.Kivra.GetRateGameLink());
        Assert.Equal("Ramp Riot", run.Kivra.newGame);
        Assert.Equal("https://play.example.com/store/apps/details?id=com.example.rampriot", run.Kivra.GetNewGameAdLink());
    }

    [Fact]
    public void Show_ResultsArriveOnlyWhenTheMainLoopRuns()
    {
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot");
        using var run = new KivraRun(server.BaseUrl).Show();
        // The answers are in long before this wait ends, yet without frames nothing may change:
        // the library takes them up in its coroutine, on the game's thread.
        Assert.True(SpinWait.SpinUntil(() => server.Requested.Count >= 1, TimeSpan.FromSeconds(10)));
        // The spin above ends when the request reaches the server, not when its answer is back;
        // the pause gives the answer time to arrive while no frame runs.
        Thread.Sleep(200);
        Assert.Equal("none", run.Kivra.isInitializing);
        Assert.Equal("", run.Kivra.error_);
        Assert.Single(server.Requested); // the next file is asked for only after a frame has read the first
        Assert.True(run.Pump(() => run.ChainEnded));
        Assert.Equal("true", run.Kivra.isInitializing);
    }

    /// <summary>
    /// Each space becomes one underscore, so two spaces give two, and then "/", "?" and "#" are
    /// percent-encoded so that the name stays a single path segment. Nothing is served here: the
    /// 404 ends the chain, and the path was recorded before the reply was sent.
    /// </summary>
    [Theory]
    [InlineData("Stunt Test", "/wp-content/appsremotesettings/Stunt_Test.txt")]
    [InlineData("Big  Stunt Car 3D", "/wp-content/appsremotesettings/Big__Stunt_Car_3D.txt")]
    [InlineData("Crash/../../AppsList", "/wp-content/appsremotesettings/Crash%2F..%2F..%2FAppsList.txt")]
    [InlineData("Stunts?x=1#y", "/wp-content/appsremotesettings/Stunts%3Fx%3D1%23y.txt")]
    public void Show_GameName_RequestsItsEscapedFileWithSpacesAsUnderscores(string gameName, string expectedPath)
    {
        using var server = new LoopbackServer();
        using var run = new KivraRun(server.BaseUrl, gameName: gameName).Show();
        Assert.True(run.Pump(() => run.ChainEnded));
        Assert.Equal(expectedPath, server.Requested.First());
    }

    [Fact]
    public void Show_GroupNameFromTheServer_IsEscapedInItsPath()
    {
        using var server = new LoopbackServer();
        // Only the settings file is served, so the group request gets a 404 and ends the chain;
        // its path is the second one recorded. The dots of "../AppsList?" stay as they are, while
        // the slash and the question mark are escaped.
        server.Serve(RemoteFiles.SettingsPath(), Reply.Text(RemoteFiles.Settings(group: "../AppsList?")));
        using var run = new KivraRun(server.BaseUrl).Show();
        Assert.True(run.Pump(() => run.ChainEnded));
        Assert.Equal("/wp-content/creatives/..%2FAppsList%3F.txt", server.Requested.ElementAt(1));
    }

    /// <summary>
    /// Closed has no reply of its own and FaultReply throws for it; the test plays it with an
    /// address where nobody listens.
    /// </summary>
    public enum Fault { Closed, NotFound, ServerError, NotJson, CutShortDeclared, CutShortAtClose, OverCap, OverCapNoLength, SlowHeaders, SlowBody, NeverAnswers, WrongTypes, ArrayRoot, BadUtf8 }

    /// <summary>
    /// Given to the run as maxTextBytes. It must stay above the length of the good texts, or the
    /// files meant to succeed would fail as too large.
    /// </summary>
    const int TextCap = 4096;

    /// <summary>
    /// Makes the faulty answer from the good text, so that one thing is wrong at a time. Padding
    /// with spaces keeps the JSON valid and leaves only its size to fail. The slow replies must
    /// outlast the run's 1 s timeout: headers come after 5 s, and at 50 ms a byte only about 20
    /// bytes of the body arrive in time. For BadUtf8, U+00FF is encoded as C3 BF, and turning BF
    /// into "x" leaves C3 without its continuation byte.
    /// </summary>
    static Reply FaultReply(Fault fault, string goodText) => fault switch
    {
        Fault.NotFound => new Reply.Status(404, "Not Found"),
        Fault.ServerError => new Reply.Status(500, "Internal Server Error"),
        Fault.NotJson => Reply.Text("<html><body>Maintenance</body></html>"),
        Fault.CutShortDeclared => new Reply.Truncated(Encoding.UTF8.GetBytes(goodText[..(goodText.Length / 2)]), goodText.Length),
        Fault.CutShortAtClose => new Reply.UntilClose(Encoding.UTF8.GetBytes(goodText[..(goodText.Length / 2)])),
        Fault.OverCap => Reply.Text(goodText + new string(' ', TextCap)),
        Fault.OverCapNoLength => new Reply.UntilClose(Encoding.UTF8.GetBytes(goodText + new string(' ', TextCap * 4))),
        Fault.SlowHeaders => new Reply.Delayed(TimeSpan.FromSeconds(5), Reply.Text(goodText)),
        Fault.SlowBody => new Reply.Trickle(Encoding.UTF8.GetBytes(goodText), TimeSpan.FromMilliseconds(50)),
        Fault.NeverAnswers => new Reply.Silent(),
        Fault.WrongTypes => Reply.Text(WrongTypes(goodText)),
        Fault.ArrayRoot => Reply.Text("[" + goodText + "]"),
        Fault.BadUtf8 => new Reply.Ok(Encoding.UTF8.GetBytes(goodText.Replace("live-rewarded", "live-\u00FFrewarded")).Select(b => b == 0xBF ? (byte)'x' : b).ToArray()),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    /// <summary>The same file with its first string value turned into a number (or a list of strings into one string).</summary>
    static string WrongTypes(string json) =>
        json.Contains("\"appNames_GP\"") ? """{"appNames_GP": "Ramp Riot", "appNames_IOS": []}"""
        : json.Contains("\"gameList\"") ? """{"gameList": [{"name": "Ramp Riot", "imageUrls": [1, 2]}]}"""
        : """{"admobGPRewarded": 12345, "creativeGroup": "test-group"}""";

    /// <summary>
    /// File name and error are joined without a separator, as in "Could not download file:
    /// AppsListHTTP/1.1 503 Service Unavailable".
    /// </summary>
    static string Download(string file, string error) => "Could not download file: " + file + error;
    const string Parse = "Could not parse config file";
    static readonly string Timeout = KivraRequest.TimeoutError;
    static readonly string TooLarge = $"Response is larger than {TextCap} bytes";

    /// <summary>
    /// Each row holds the file that fails, how it fails and the exact error_ expected. A body cut
    /// short of its declared length is a download error, but one cut short without a Content-Length
    /// looks complete to the client and fails only in the parser.
    /// </summary>
    public static TheoryData<string, Fault, string> FailedRuns => new()
    {
        { "AppRemoteSettings", Fault.Closed, Download("AppRemoteSettings", KivraRequest.CannotConnectError) },
        { "AppRemoteSettings", Fault.NotFound, Download("AppRemoteSettings", "HTTP/1.1 404 Not Found") },
        { "CreativeGroup", Fault.ServerError, Download("CreativeGroup", "HTTP/1.1 500 Internal Server Error") },
        { "AppsList", Fault.ServerError, Download("AppsList", "HTTP/1.1 500 Internal Server Error") },
        { "AppRemoteSettings", Fault.NotJson, Parse },
        { "AppsList", Fault.NotJson, Parse },
        { "CreativeGroup", Fault.CutShortDeclared, Download("CreativeGroup", KivraRequest.IncompleteBodyError) },
        { "AppsList", Fault.CutShortAtClose, Parse },
        { "AppRemoteSettings", Fault.OverCap, Download("AppRemoteSettings", TooLarge) },
        { "AppsList", Fault.OverCapNoLength, Download("AppsList", TooLarge) },
        { "AppRemoteSettings", Fault.SlowHeaders, Download("AppRemoteSettings", Timeout) },
        { "AppsList", Fault.SlowBody, Download("AppsList", Timeout) },
        { "CreativeGroup", Fault.NeverAnswers, Download("CreativeGroup", Timeout) },
        { "AppRemoteSettings", Fault.WrongTypes, Parse },
        { "CreativeGroup", Fault.WrongTypes, Parse },
        { "AppsList", Fault.WrongTypes, Parse },
        { "CreativeGroup", Fault.ArrayRoot, Parse },
        { "AppRemoteSettings", Fault.BadUtf8, Parse },
    };

    [Theory]
    [MemberData(nameof(FailedRuns))]
    public void Show_FaultyServer_EndsWithTheErrorAndKeepsTheLastCompleteDownload(string faultyFile, Fault fault, string expectedError)
    {
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot");
        var path = faultyFile switch
        {
            "AppRemoteSettings" => RemoteFiles.SettingsPath(),
            "CreativeGroup" => RemoteFiles.GroupPath(),
            _ => RemoteFiles.AppsPath,
        };
        // The good text of the file under test, from which FaultReply derives its answer.
        var good = faultyFile switch
        {
            "AppRemoteSettings" => RemoteFiles.Settings(),
            "CreativeGroup" => RemoteFiles.GroupOf("Ramp Riot"),
            _ => RemoteFiles.Apps(("Ramp Riot", new[] { RemoteFiles.PicturePath("Ramp Riot", 1) })),
        };
        // Replaces the reply that Complete registered for this path; the other two files stay
        // valid, so the chain reaches the faulty one and stops there.
        if (fault != Fault.Closed) server.Serve(path, FaultReply(fault, good));
        var url = fault == Fault.Closed ? LoopbackServer.ClosedAddress() : server.BaseUrl;

        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "Kivra_SettingsFile.kivra");
        // Written before the run is created, so the library finds an earlier download in its data
        // folder. The bytes are kept to show that a failed chain leaves the file untouched.
        KivraDataFile.Save(file, KivraRun.EarlierDownload());
        var before = File.ReadAllBytes(file);

        // configure runs after the default of 5 s is set, so 1 s wins. A longer timeout would let
        // the 5 s SlowHeaders reply through.
        using var run = new KivraRun(url, dir.Path, configure: s => { s.timeoutSeconds = 1f; s.maxTextBytes = TextCap; }).Show();
        Assert.True(run.Pump(() => run.ChainEnded), "the chain must end by itself, whatever the server does");

        Assert.Equal(expectedError, run.Kivra.error_);
        Assert.Equal("false", run.Kivra.isInitializing);
        Assert.False(run.Kivra.isInitialized);
        Assert.Contains(expectedError, run.Log);
        Assert.Equal(before, File.ReadAllBytes(file));
        // Settings are still answered from the earlier file after the failure, while icons and the
        // new game's link stay empty.
        Assert.Equal("earlier-rewarded", run.Kivra.GetRemoteSettings()!.admobGPRewarded);
        Assert.Empty(run.Kivra.iconCached_Ads);
        Assert.Equal("", run.Kivra.GetNewGameAdLink());
    }

    [Fact]
    public void NextStart_AfterAFailedAppsList_StillGetsTheLastCompleteRunsSettings()
    {
        using var dir = new TempDir();
        // The folder is passed in, so disposing this run leaves its file for the next ones. The
        // run is ended before the file is read.
        using (var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot"))
        using (var first = new KivraRun(server.BaseUrl, dir.Path).Show())
            Assert.True(first.Pump(() => first.Kivra.isInitialized));
        var complete = File.ReadAllBytes(Path.Combine(dir.Path, "Kivra_SettingsFile.kivra"));

        using (var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot"))
        {
            // The newer settings arrive and parse before the apps list fails, so this would catch
            // a library that saves each file as it comes.
            server.Serve(RemoteFiles.SettingsPath(), Reply.Text(RemoteFiles.Settings(rewarded: "newer-rewarded")));
            server.Serve(RemoteFiles.AppsPath, new Reply.Status(503, "Service Unavailable"));
            using var failed = new KivraRun(server.BaseUrl, dir.Path).Show();
            Assert.True(failed.Pump(() => failed.ChainEnded));
            Assert.Equal("Could not download file: AppsListHTTP/1.1 503 Service Unavailable", failed.Kivra.error_);
        }

        // Without a server the answer can come only from the file, which must still be the first
        // run's, byte for byte.
        using var next = new KivraRun(null, dir.Path).Show();
        Assert.Equal("live-rewarded", next.Kivra.GetRemoteSettings()!.admobGPRewarded);
        Assert.Equal(complete, File.ReadAllBytes(next.SettingsFile));
    }

    [Fact]
    public void Show_WithoutServer_DownloadsNothingAndAnswersFromTheFile()
    {
        // Two starts on one folder: the first finds no file and answers null, the second finds the
        // download saved in between.
        using var dir = new TempDir();
        using (var none = new KivraRun(null, dir.Path).Show())
        {
            none.Frames(30);
            Assert.Equal("none", none.Kivra.isInitializing);
            Assert.Null(none.Kivra.GetRemoteSettings());
            Assert.Contains("Kivra SDK not initialize", none.Log);
        }
        KivraDataFile.Save(Path.Combine(dir.Path, "Kivra_SettingsFile.kivra"), KivraRun.EarlierDownload());
        using var stored = new KivraRun(null, dir.Path).Show();
        Assert.Equal("earlier-rewarded", stored.Kivra.GetRemoteSettings()!.admobGPRewarded);
        // Answers from the stored file do not count as initialized; only a completed chain sets
        // that.
        Assert.False(stored.Kivra.isInitialized);
    }

    [Fact]
    public void Show_WithoutGameName_LogsAndRequestsNothing()
    {
        using var server = new LoopbackServer();
        using var run = new KivraRun(server.BaseUrl, gameName: "").Show();
        // A chain that never starts leaves ChainEnded false, so Pump would wait out its bound; a
        // fixed number of frames is run instead.
        run.Frames(30);
        Assert.Contains("Game Name Is missing", run.Log);
        Assert.Empty(server.Requested);
        Assert.Equal("none", run.Kivra.isInitializing);
    }

    [Fact]
    public void ShowAgain_RestartsTheChainAndDropsTheEarlierStartsAnswers()
    {
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot");
        // Holds back the first file for 300 ms, so the object is hidden and shown again while the
        // first start is still waiting for it.
        server.Serve(RemoteFiles.SettingsPath(), new Reply.Delayed(TimeSpan.FromMilliseconds(300), Reply.Text(RemoteFiles.Settings())));
        using var run = new KivraRun(server.BaseUrl).Show();
        run.Frames(2);
        run.Manager.SetActive(false);
        run.Manager.SetActive(true);
        Assert.True(run.Pump(() => run.Kivra.isInitialized));
        // Extra frames give a surviving first chain the chance to ask for the apps list a second
        // time, which the count below would show.
        run.Frames(5);
        // One chain: each file once per start, the first start's answers dropped with its coroutine.
        Assert.Equal(1, server.Requested.Count(p => p == RemoteFiles.AppsPath));
    }
}
