/*
 * Starts the game at its boot scene with chosen stored settings, preferences and, where needed, a
 * loopback server, then follows the remote ids into the preferences, the ads manager and the
 * promotion cards. Boot is the common entry: it registers the server and writes the settings file
 * from a callback, while preferences stand for what earlier runs left behind. Tests that download
 * wait with RunUntilReal, which mixes game frames with real time; the others put promotions
 * straight into the library's icon cache and need no network. Results are read from preferences,
 * the visible card, the browser record and the analytics file. Static engine calls such as
 * PlayerPrefs and FindObjectOfType follow Host.Use, which selects the game they act on.
 */
using Game.Tests.Shell;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Kivra;
using Stuntfield.Launch;
using Stuntfield.LevelPlay;
using Stuntfield.Scenes;
using Stuntfield.Services.Ads;
using Stuntfield.Services.CrossPromo;
using Stuntfield.Shell;

namespace Game.Tests.Services;

/// <summary>The bridge between the remote-settings library and the game, and the promotion cards, from the boot scene.</summary>
[Collection(RemoteSettingsCollection.Name)]
public class PromotionTests
{
    /// <summary>
    /// Pairs each preference key with the value the sample settings give it. The keys are spelled
    /// unevenly (AndriodBanner but AndroidRewarded) and must stay so, because they are looked up
    /// exactly as the game saves them.
    /// </summary>
    static readonly (string key, string value)[] SampleIds =
    {
        ("AndriodAppId", "gp-app"), ("IosAppId", "ios-app"), ("AndriodBanner", "gp-banner"), ("IosBanner", "ios-banner"),
        ("AndriodInterstitial", "gp-interstitial"), ("IosInterstitial", "ios-interstitial"), ("AndroidRewarded", "gp-rewarded"),
        ("IosRewarded", "ios-rewarded"), ("Andriod_UAds", "gp-second"), ("Ios_UAds", "ios-second"),
    };
    const string OwnPage = "https://play.google.com/store/apps/details?id=com.example.stuntfield";

    /// <summary>Runs frames while real time passes, for answers that come over the network; the limit is generous
    /// because a loaded machine can take many seconds to answer, and success returns at once.</summary>
    static bool RunUntilReal(ShellGame game, Func<bool> condition, double seconds = 60)
    {
        // The deadline is counted in real milliseconds, 60 seconds being 60000 ticks, because game
        // time moves with the frames and says nothing about the network.
        long end = Environment.TickCount64 + (long)(seconds * 1000);
        while (Environment.TickCount64 < end)
        {
            game.RunFrames(1);
            // Selected again after each frame, so a condition that uses static engine calls reads
            // this game.
            game.Host.Use();
            if (condition()) return true;
            // Gives the server and download threads time to work between frames.
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>
    /// A null server registers no remote settings, which stands for a run without network; null
    /// stored settings write no file, which stands for a run that has never downloaded any.
    /// </summary>
    static ShellGame Boot(LocalKivraServer? server, Kivra_Data? stored, params (string key, object value)[] prefs) =>
        new(BuildList.Boot, false, () =>
        {
            if (server != null) Kivra_Settings_Data.ForServer(server.Url, GameSetup.GameName)!.Register();
            if (stored != null) KivraDataFile.SaveKivra_DataFile(stored);
        }, prefs);

    /// <summary>
    /// Builds the settings a finished download would have left, with the same ids as SampleIds and
    /// the game's own entry in the apps list, from which the rate link is taken. A change to an id
    /// here needs the same change in SampleIds.
    /// </summary>
    static Kivra_Data StoredSample()
    {
        var d = new Kivra_Data();
        var r = d.remoteSettings_Kivra;
        (r.admobGPAppID, r.admobIOSAppID, r.admobGPBanner, r.admobIOSBanner, r.admobGPInterstitial, r.admobIOSInterstitial) =
            ("gp-app", "ios-app", "gp-banner", "ios-banner", "gp-interstitial", "ios-interstitial");
        (r.admobGPRewarded, r.admobIOSRewarded, r.unityAdsGP, r.unityAdsIOS) = ("gp-rewarded", "ios-rewarded", "gp-second", "ios-second");
        d.appsList.gameList.Add(new AppData_Struct { name = GameSetup.GameName, playStoreLink = OwnPage });
        return d;
    }

    /// <summary>
    /// The instance is static, so the game is selected first; the ads manager counts as shown as
    /// soon as it exists.
    /// </summary>
    static bool AdsShown(ShellGame game) { game.Host.Use(); return AdsManager.instance != null; }

    [Fact]
    public void FirstRun_WaitsForTheDownload_ThenSavesTheIdsAndRateLink_StartsTheAds_AndFillsTheMenuCard()
    {
        using var server = LocalKivraServer.WithSampleGame();
        using var game = Boot(server, null);
        game.RunSeconds(1f);
        // The server is already registered and a second has passed, so the zero shows that consent
        // holds the download back, not a lack of time.
        Assert.Equal(0, server.Requests); // nothing is downloaded before consent
        game.Click("Accept");
        // On failure the last 15 log lines become the message, since a timeout alone would not
        // tell where the start got stuck.
        Assert.True(RunUntilReal(game, () => AdsShown(game)), string.Join("\n", game.Log.TakeLast(15)));
        Assert.Equal(1, game.Int(PrefKeys.Initiilzed));
        foreach (var (key, value) in SampleIds) Assert.Equal(value, game.Text(key));
        Assert.Equal(OwnPage, game.Text(PrefKeys.RateURL));
        Assert.Contains("Rate Link " + OwnPage, game.Log);
        // Consent goes from 1, accepted, to 2 once it has been passed on to the ads; the offline
        // test below stops at 1.
        Assert.Equal(2, game.Int(PrefKeys.ConsentPopUp));

        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu, 3f));
        Assert.True(RunUntilReal(game, () => game.Shown("Ad Holder")), "the menu card takes a cached promotion");
        var name = game.Get<SetNativeAd>().productName!.text;
        // Either promoted app may come first, depending on which download is cached; the game's
        // own entry, though it heads the list, must not be promoted.
        Assert.Contains(name, new[] { "Sky Trucks", "Block Bakery Deluxe" });
        Assert.NotNull(game.Get<SetNativeAd>().productIcon!.sprite);
    }

    [Fact]
    public void AFirstRunWithoutNetwork_ShowsNoAds_KeepsConsentAtOne_AndTheNextRunPassesItOnOnce()
    {
        MemoryPreferenceStore carried;
        using (var offline = Boot(null, null))
        {
            offline.Click("Accept");
            offline.RunSeconds(3f);
            Assert.Equal(BuildList.MainMenu, offline.ActiveScene.buildIndex);
            Assert.False(AdsShown(offline));
            Assert.Equal(0, offline.Int(PrefKeys.Initiilzed));
            Assert.Equal(1, offline.Int(PrefKeys.ConsentPopUp));
            Assert.False(offline.Shown("Ad Holder"));
            // The store is kept beyond the end of the offline game, so that its contents can
            // become the starting preferences of the next one.
            carried = offline.Prefs;
        }
        using var server = LocalKivraServer.WithSampleGame();
        // Unwraps each stored value into a plain int, float or string, the form Boot takes. The
        // cast on the first arm gives the switch the type object, as the three kinds share no
        // other. Text that is null becomes empty.
        var prefs = carried.Snapshot().Select(p => (p.Key, p.Value.Kind switch
        {
            PrefKind.Int => (object)p.Value.Int,
            PrefKind.Float => p.Value.Float,
            _ => p.Value.Text ?? "",
        })).ToArray();
        using var next = Boot(server, null, prefs);
        // Accept is not clicked in this run: the carried consent of 1 has to be enough to start
        // the download and the ads.
        Assert.True(RunUntilReal(next, () => AdsShown(next)));
        next.Host.Use();
        // The exact count catches consent that is not passed on as well as consent passed on
        // twice.
        Assert.Equal(4, SimulatedAdPlatform.Current.ConsentLog.Count);
        Assert.Equal(2, next.Int(PrefKeys.ConsentPopUp));
    }

    /// <summary>A later run copies at once from the stored settings; with none stored it copies empty ids, so the ads
    /// manager starts without ids (and serves nothing) instead of waiting or failing.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALaterRun_CopiesFromTheStoredSettingsAtOnce(bool stored)
    {
        // No server is registered, so whatever is copied can only come from the settings file. The
        // left-over unit must give way even when nothing is stored; if it stayed, the last check
        // would find a rewarded advert.
        using var game = Boot(null, stored ? StoredSample() : null,
            (PrefKeys.ConsentPopUp, 2), (PrefKeys.Initiilzed, 1), ("AndroidRewarded", "left-over-unit"));
        // Three frames are far too few for any wait, which is what makes the copy immediate.
        game.RunFrames(3);
        Assert.True(AdsShown(game));
        foreach (var (key, value) in SampleIds) Assert.Equal(stored ? value : "", game.Text(key));
        Assert.Equal(stored ? OwnPage : "", game.Text(PrefKeys.RateURL));
        var admob = game.Get<GoogleMobileAdsMediationScript>();
        // Leaves the rewarded advert time to load, so that its absence in the case without ids
        // means it was never served.
        game.RunSeconds(7f);
        Assert.Equal(stored, admob.rewardedAd != null);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Exception"));
    }

    /// <summary>
    /// Makes a cache entry as a finished download would, with a small texture as its icon. The id
    /// at the end of the link is what the analytics later report as app_id.
    /// </summary>
    static Ad_Details_Loaded Promo(string name, string id) =>
        new() { label = name, appURL = "https://play.google.com/store/apps/details?id=" + id, texture = new Texture2D(4, 4) };

    [Fact]
    public void Cards_ShowCachedAppsInRotation_ReportShowAndClick_AndOpenTheStorePage()
    {
        // The stored settings supply a rate link, so without Rate at 1 the rate panel would open
        // over the menu.
        using var game = Boot(null, StoredSample(), (PrefKeys.ConsentPopUp, 2), (PrefKeys.Initiilzed, 1), (PrefKeys.Rate, 1));
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu, 3f));
        game.Host.Use();
        var library = EngineObject.FindObjectOfType<Kivra_Settings>()!;
        // Added after the menu has opened, so the waiting card must pick the promotion up by
        // itself within the two frames below. The two spaces in the name are deliberate: each
        // becomes its own underscore in the analytics key.
        library.iconCached_Ads.Add(Promo("Block Bakery  Deluxe", "com.example.bakery"));
        library.iconCached_Ads.Add(Promo("Sky Trucks", "com.example.skytrucks"));
        game.RunFrames(2);
        var card = game.Get<SetNativeAd>();
        Assert.Equal("Block Bakery  Deluxe", card.productName!.text);
        var lines = File.ReadAllLines(Path.Combine(game.DataDir, Stuntfield.Engine.AnalyticsLog.FileName));
        Assert.Contains(lines, l => l.Contains("\"event\":\"Native\"") && l.Contains("\"Block_Bakery__Deluxe\":\"Show\""));
        Assert.Contains(lines, l => l.Contains("cross_promote_impression") && l.Contains("\"app_id\":\"com.example.bakery\"")
                                    && l.Contains("\"af_sub1\":\"MainMenu\"") && l.Contains("\"custom_param\":\"val2\""));

        game.Click("Open Promotion");
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.example.bakery" }, game.Browser.Opened);
        // Block Bakery was taken from the cache when it was shown, so the tap moves the card on to
        // Sky Trucks, the only entry left.
        Assert.Equal("Sky Trucks", card.productName!.text);
        lines = File.ReadAllLines(Path.Combine(game.DataDir, Stuntfield.Engine.AnalyticsLog.FileName));
        Assert.Contains(lines, l => l.Contains("\"Block_Bakery__Deluxe\":\"Click\""));
        Assert.Contains(lines, l => l.Contains("attribute_and_open_store") && l.Contains("\"custom_para\":\"Native\""));

        // With the cache empty the tapped promotion stays, and the tap is reported under its name.
        game.Click("Open Promotion");
        Assert.Equal("Sky Trucks", card.productName!.text);
        lines = File.ReadAllLines(Path.Combine(game.DataDir, Stuntfield.Engine.AnalyticsLog.FileName));
        Assert.Contains(lines, l => l.Contains("\"Sky_Trucks\":\"Click\""));
        // Two taps, two pages opened: the first for Block Bakery and the second for Sky Trucks,
        // even though no successor was cached.
        Assert.Equal(2, game.Browser.Opened.Count);
    }

    [Fact]
    public void NewGame_WithNoPromotionYet_RecordsTheTapButOpensNothing()
    {
        using var game = Boot(null, StoredSample(), (PrefKeys.ConsentPopUp, 2), (PrefKeys.Initiilzed, 1), (PrefKeys.Rate, 1));
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu, 3f));
        game.RunSeconds(0.5f);
        game.Click("New Game");
        // The icon cache is empty here, so there is no link to open, yet the tap is still recorded
        // below with an empty app_id.
        Assert.Empty(game.Browser.Opened);
        var lines = File.ReadAllLines(Path.Combine(game.DataDir, Stuntfield.Engine.AnalyticsLog.FileName));
        Assert.Contains(lines, l => l.Contains("attribute_and_open_store") && l.Contains("\"app_id\":\"\"") && l.Contains("\"af_sub1\":\"MainMenu\""));
    }

    [Fact]
    public void TheLevelCompleteCard_TakesTheNextAppAfterTheMenuCard()
    {
        using var game = Boot(null, StoredSample(), (PrefKeys.ConsentPopUp, 2), (PrefKeys.Initiilzed, 1), (PrefKeys.Rate, 1));
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu, 3f));
        game.Host.Use();
        var library = EngineObject.FindObjectOfType<Kivra_Settings>()!;
        library.iconCached_Ads.Add(Promo("Sky Trucks", "com.example.skytrucks"));
        library.iconCached_Ads.Add(Promo("Block Bakery", "com.example.bakery"));
        game.RunFrames(2);
        // The menu card uses up the first entry, leaving Block Bakery at the front of the cache.
        Assert.Equal("Sky Trucks", game.Get<SetNativeAd>().productName!.text);
        // Mode and level must be written before the scene loads, because the level reads its
        // selection from them.
        PlayerPrefs.SetString(PrefKeys.ModeSelected, ModeTable.Classic);
        PlayerPrefs.SetInt(PrefKeys.LevelSelected, 2);
        game.Load(2);
        game.Get<GameManager>().LevelComplete();
        game.RunFrames(2);
        Assert.True(game.Shown("Ad Holder"));
        // The library and its cache outlive the change of scene; a cache filled anew or read from
        // the start would show Sky Trucks again.
        Assert.Equal("Block Bakery", game.Get<SetNativeAd>().productName!.text);
    }

    [Theory]
    [InlineData("Quote \" and\nnew line")]
    [InlineData("{\"event\":\"forged\"}")]
    [InlineData("../../etc/passwd")]
    public void ARemoteAppName_StaysText_InTheCardAndTheAnalyticsFile(string name)
    {
        using var game = Boot(null, StoredSample(), (PrefKeys.ConsentPopUp, 2), (PrefKeys.Initiilzed, 1), (PrefKeys.Rate, 1));
        Assert.True(game.RunUntil(() => game.ActiveScene.buildIndex == BuildList.MainMenu, 3f));
        game.Host.Use();
        EngineObject.FindObjectOfType<Kivra_Settings>()!.iconCached_Ads.Add(Promo(name, "com.example.odd"));
        game.RunFrames(2);
        // The card must show the name unchanged, line break and quotes included; only the
        // analytics file may escape it.
        Assert.Equal(name, game.Get<SetNativeAd>().productName!.text);
        var lines = File.ReadAllLines(Path.Combine(game.DataDir, Stuntfield.Engine.AnalyticsLog.FileName));
        // One record a line, whatever the name holds; the name is a parameter, never an event of its own.
        var events = lines.Select(l =>
        {
            // Parsing is a check in itself: a raw line break or quote from the name would split or
            // spoil a record, and Parse would throw.
            using var doc = System.Text.Json.JsonDocument.Parse(l);
            return doc.RootElement.GetProperty("event").GetString();
        }).ToList();
        Assert.DoesNotContain("forged", events);
        Assert.Contains(lines, l => l.Contains("\"Native\"") && l.Contains("Show"));
    }
}
