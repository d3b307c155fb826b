/*
 * Runs the library against a loopback HTTP server and checks how promotion pictures are fetched,
 * cached in rotation, capped and handed out, and when the new-game link appears. A test registers
 * canned replies on the server, shows a KivraRun and pumps frames until a condition holds, because
 * downloads finish some frames after they are requested. Results are read from the library's own
 * state (iconCached_Ads, error_, newGame), from the server's log of requested paths and from the
 * recorded browser. The chain of setup downloads must end before the cache is judged, which the
 * shared Initialised helper takes care of.
 */
using Stuntfield.Engine;
using Stuntfield.Kivra;
using Xunit;

namespace Kivra.Tests;

public class PromotionCacheTests
{
    /// <summary>
    /// Hands back a run whose download chain has already succeeded; the caller disposes it. The
    /// chain's last step requests one picture itself, so a test that counts requests starts from
    /// one, not zero.
    /// </summary>
    static KivraRun Initialised(LoopbackServer server, Action<Kivra_Settings_Data>? configure = null, IPreferenceStore? prefs = null)
    {
        var run = new KivraRun(server.BaseUrl, configure: configure, prefs: prefs).Show();
        // Waits for the chain to end rather than for isInitialized, so a failed chain stops the
        // wait at once and the next assert can report error_.
        Assert.True(run.Pump(() => run.ChainEnded));
        Assert.True(run.Kivra.isInitialized, run.Kivra.error_);
        return run;
    }

    [Fact]
    public void Cache_OwnGameOnlyInItsGroup_PromotesNothing()
    {
        using var server = RemoteFiles.Complete(new LoopbackServer(), KivraRun.GameName);
        using var run = Initialised(server);
        // Ten game seconds span three of the 3 s refills, so an empty cache here means nothing was
        // promoted, not that it was checked too early.
        run.PumpGameTime(10f);

        Assert.Empty(run.Kivra.targeted_Apps!);
        Assert.Empty(run.Kivra.iconCached_Ads);
        Assert.Equal("", run.Kivra.newGame);
        Assert.Equal("", run.Kivra.GetNewGameAdLink());
        Assert.DoesNotContain(server.Requested, p => p.StartsWith("/pictures/"));
        run.Kivra.ShowNewGameAd();
        Assert.Empty(run.Browser.Opened);
    }

    [Fact]
    public void Cache_FirstCaching_PutsAStaleRotationBackToTheStart()
    {
        var prefs = new MemoryPreferenceStore();
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot", "Sky Loop", "Mud Monsters");
        server.Serve(RemoteFiles.SettingsPath(), new Reply.Delayed(TimeSpan.FromMilliseconds(50), Reply.Text(RemoteFiles.Settings())));
        using var run = new KivraRun(server.BaseUrl, prefs: prefs);
        // The stale index has to be stored before Show starts the library. Of three apps, 7 merely
        // wrapped would give 7 % 3 = 1, Sky Loop, so expecting Ramp Riot below tells a reset to 0
        // from a wrap.
        PlayerPrefs.SetInt("lastAdLoaded_Kivra", 7);
        run.Show();
        Assert.True(run.Pump(() => run.Kivra.isInitialized));

        // The chain's last step cached one picture: app 0, and the rotation now points at app 1.
        Assert.Equal(1, PlayerPrefs.GetInt("lastAdLoaded_Kivra"));
        // isInitialized turns true before the picture has arrived, so the cache needs its own
        // wait.
        Assert.True(run.Pump(() => run.Kivra.iconCached_Ads.Count == 1));
        Assert.Equal("Ramp Riot", run.Kivra.iconCached_Ads[0].label);
        Assert.StartsWith("/pictures/com.example.rampriot-", server.Requested.Last());
    }

    [Fact]
    public void Cache_Rotation_ContinuesAcrossTheAppsAndWraps()
    {
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot", "Sky Loop", "Mud Monsters");
        using var run = Initialised(server);
        // Four entries are one full turn of the three apps plus the wrap back to the first.
        Assert.True(run.Pump(() => run.Kivra.iconCached_Ads.Count >= 4));
        Assert.Equal(new[] { "Ramp Riot", "Sky Loop", "Mud Monsters", "Ramp Riot" }, run.Kivra.iconCached_Ads.Take(4).Select(a => a.label));
        // Taking an ad also removes it from the cache, which is why index 0 holds Sky Loop
        // afterwards.
        var ad = run.Kivra.GetIconGameAd()!;
        Assert.Equal("https://play.example.com/store/apps/details?id=com.example.rampriot", ad.appURL);
        Assert.Equal((8, 8), (ad.texture!.width, ad.texture.height));
        Assert.Equal("Sky Loop", run.Kivra.iconCached_Ads[0].label); // taken oldest first
    }

    [Fact]
    public void LoadImage_ThreeLinks_OnlyEverFetchesTheFirstTwo()
    {
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot");
        using var run = Initialised(server);
        var app = new AppData_Struct
        {
            name = "Ramp Riot",
            imageUrls = { RemoteFiles.PicturePath("Ramp Riot", 1), RemoteFiles.PicturePath("Ramp Riot", 2), RemoteFiles.PicturePath("Ramp Riot", 3) },
        };
        // The third picture is served too, so its absence from the log comes from the choice of
        // link and not from a missing reply.
        server.Serve(RemoteFiles.PicturePath("Ramp Riot", 3), Reply.Png(RemoteFiles.Png()));
        // One call fetches one link, so it takes many calls to see both of the first two turn up
        // and the third stay out.
        for (int i = 0; i < 40; i++) run.Kivra.LoadImage(app);
        // 41 is the chain's own picture plus the 40 direct calls. The test is "at least" because
        // the timed refill may add requests of its own.
        Assert.True(run.Pump(() => server.Requested.Count(p => p.StartsWith("/pictures/")) >= 41));

        // A set drops order and repeats, leaving just which links were fetched.
        var fetched = server.Requested.Where(p => p.StartsWith("/pictures/")).ToHashSet();
        Assert.Equal(new[] { RemoteFiles.PicturePath("Ramp Riot", 1), RemoteFiles.PicturePath("Ramp Riot", 2) }.ToHashSet(), fetched);
    }

    /// <summary>
    /// With one link the pick between the first two has to stay inside the list, where index 1
    /// would be out of range.
    /// </summary>
    [Fact]
    public void LoadImage_SingleLink_FetchesIt()
    {
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot");
        using var run = Initialised(server);
        run.Kivra.iconCached_Ads.Clear();
        // The label "Solo" tells this load apart from the Ramp Riot pictures that the chain and
        // the refill add.
        run.Kivra.LoadImage(new AppData_Struct { name = "Solo", imageUrls = { RemoteFiles.PicturePath("Ramp Riot", 2) } });
        Assert.True(run.Pump(() => run.Kivra.iconCached_Ads.Any(a => a.label == "Solo")));
    }

    [Fact]
    public void Cache_SlowPictures_NeverHoldsMoreThanSix()
    {
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot", "Sky Loop");
        // Both links of both apps are slowed, since either link may be picked and a fast one would
        // weaken the pile-up.
        foreach (var app in new[] { "Ramp Riot", "Sky Loop" })
            for (int n = 1; n <= 2; n++)
                server.Serve(RemoteFiles.PicturePath(app, n), new Reply.Delayed(TimeSpan.FromMilliseconds(150), Reply.Png(RemoteFiles.Png())));
        using var run = Initialised(server);

        // Long frames run the 3 s refill far faster than the pictures arrive, so requests pile up in flight.
        int most = 0;
        // Runs after each frame, so a brief overshoot is caught even if the count is back at six
        // by the end.
        void Watch() => most = Math.Max(most, run.Kivra.iconCached_Ads.Count);
        Assert.True(run.Pump(() => run.Kivra.iconCached_Ads.Count == 6, frameSeconds: 0.1f, afterFrame: Watch));
        // 120 game seconds at 0.1 s a frame are 1200 frames and 40 refill periods, all met by a
        // full cache.
        run.PumpGameTime(120f, frameSeconds: 0.1f, afterFrame: Watch);
        Assert.Equal(6, most);
        Assert.Equal(6, run.Kivra.iconCached_Ads.Count);
        // Exactly six requests show that pictures still in flight count towards the limit. If only
        // arrived ones counted, extra downloads would be sent and thrown away.
        Assert.Equal(6, server.Requested.Count(p => p.StartsWith("/pictures/")));

        // A card taking one frees a place that a later run refills.
        Assert.NotNull(run.Kivra.GetIconGameAd());
        Assert.True(run.Pump(() => run.Kivra.iconCached_Ads.Count == 6, frameSeconds: 0.1f, afterFrame: Watch));
        Assert.Equal(6, most);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a factory for the reply and the expected
    /// error_. Bytes that arrive but give no usable picture end as "Texture is null"; failed
    /// transfers end as "Could not download creative" plus the reason. The sizes are chosen against
    /// the limits set in the test: 300 is over the 256 side limit and 5000 is over 4096 bytes.
    /// </summary>
    public static TheoryData<string, Func<Reply>, string> PictureFaults => new()
    {
        { "not a picture", () => Reply.Text("<html>oops</html>"), "Texture is null" },
        { "cut PNG", () => new Reply.Ok(RemoteFiles.Png()[..40], "image/png"), "Texture is null" },
        { "too large a picture", () => Reply.Png(RemoteFiles.Png(300, 20)), "Texture is null" },
        { "missing", () => new Reply.Status(404, "Not Found"), "Could not download creative HTTP/1.1 404 Not Found" },
        { "server error", () => new Reply.Status(500, "Internal Server Error"), "Could not download creative HTTP/1.1 500 Internal Server Error" },
        { "too many bytes", () => new Reply.Ok(new byte[5000], "image/png"), "Could not download creative Response is larger than 4096 bytes" },
        { "never answers", () => new Reply.Silent(), "Could not download creative " + KivraRequest.TimeoutError },
    };

    [Theory]
    [MemberData(nameof(PictureFaults))]
    public void Cache_BrokenPicture_RecordsTheErrorAndMovesOn(string fault, Func<Reply> reply, string expectedError)
    {
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot", "Sky Loop");
        // Both links must fail, or picking the good one would cache a Ramp Riot picture.
        for (int n = 1; n <= 2; n++) server.Serve(RemoteFiles.PicturePath("Ramp Riot", n), reply());
        // A one-second timeout keeps the "never answers" row short.
        using var run = Initialised(server, s => { s.timeoutSeconds = 1f; s.maxPictureBytes = 4096; s.maxPictureSide = 256; });

        // The rotation already moved on, so the next app's picture is cached while this one's keeps failing.
        Assert.True(run.Pump(() => run.Kivra.error_ == expectedError && run.Kivra.iconCached_Ads.Any(a => a.label == "Sky Loop")),
            $"{fault}: {run.Kivra.error_}");
        Assert.DoesNotContain(run.Kivra.iconCached_Ads, a => a.label == "Ramp Riot");
        // A failed picture leaves the library initialised, unlike a failure in the chain itself.
        Assert.True(run.Kivra.isInitialized);
    }

    [Fact]
    public void Cache_PromotedAppMissingFromTheListOrWithoutPictures_IsSkipped()
    {
        using var server = new LoopbackServer();
        // "Ghost" is in the group but not in the apps list, and "Bare" is listed with no pictures,
        // so Ramp Riot is the one app that can be cached.
        server.Serve(RemoteFiles.SettingsPath(), Reply.Text(RemoteFiles.Settings()))
              .Serve(RemoteFiles.GroupPath(), Reply.Text(RemoteFiles.GroupOf("Ghost", "Bare", "Ramp Riot")))
              .Serve(RemoteFiles.AppsPath, Reply.Text(RemoteFiles.Apps(("Bare", []), ("Ramp Riot", new[] { RemoteFiles.PicturePath("Ramp Riot", 1) }))))
              .Serve(RemoteFiles.PicturePath("Ramp Riot", 1), Reply.Png(RemoteFiles.Png()));
        using var run = Initialised(server);
        // A second entry proves that the rotation went round past both unusable apps again instead
        // of stopping at them.
        Assert.True(run.Pump(() => run.Kivra.iconCached_Ads.Count >= 2));
        Assert.All(run.Kivra.iconCached_Ads, a => Assert.Equal("Ramp Riot", a.label));
        Assert.Equal("", run.Kivra.GetNewGameAdLink()); // "Ghost" leads the group but has no entry
    }

    [Fact]
    public void ShowNewGameAd_OpensTheStorePageOfTheFirstPromotedApp()
    {
        // The game's own name leads the group, so the link is right only if the game is left out
        // before the first app is picked.
        using var server = RemoteFiles.Complete(new LoopbackServer(), KivraRun.GameName, "Ramp Riot");
        using var run = Initialised(server);
        run.Kivra.ShowNewGameAd();
        Assert.Equal(new[] { "https://play.example.com/store/apps/details?id=com.example.rampriot" }, run.Browser.Opened);
    }

    [Fact]
    public void NewGameLink_StaysEmptyUntilThisRunsChainCompletes_EvenWithAStoredFile()
    {
        using var dir = new TempDir();
        KivraDataFile.Save(Path.Combine(dir.Path, "Kivra_SettingsFile.kivra"), KivraRun.EarlierDownload());
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot");
        // The 200 ms delay holds the chain open while the two asserts after Show run.
        server.Serve(RemoteFiles.AppsPath, new Reply.Delayed(TimeSpan.FromMilliseconds(200), Reply.Text(RemoteFiles.Apps(("Ramp Riot", new[] { RemoteFiles.PicturePath("Ramp Riot", 1) })))));
        using var run = new KivraRun(server.BaseUrl, dir.Path).Show();
        // Shows that the stored file was read, so the empty link below is not due to missing data.
        Assert.NotNull(run.Kivra.GetRemoteSettings());
        Assert.Equal("", run.Kivra.GetNewGameAdLink());
        Assert.True(run.Pump(() => run.Kivra.isInitialized));
        Assert.Equal("Ramp Riot", run.Kivra.newGame);
    }
}
