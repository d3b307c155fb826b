/*
 * Checks the sample files under assets/remote in three ways, and then the path rules of the server
 * that hands them out. One test runs the whole download chain through StaticFileServer, one parses
 * the settings file directly and loads its ad units, and one redraws the pictures and compares
 * them. All of them find the files through RemoteFolder, so they need a checkout around the test
 * binaries. Names, counts and order of the sample apps are fixed here and must change together
 * with the files.
 */
using Stuntfield.Engine;
using Stuntfield.Kivra;
using Stuntfield.Tools.KivraServer;
using Xunit;

namespace Kivra.Tests;

/// <summary>The development server with the committed sample files, as a developer runs the game against them.</summary>
public class DevServerTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the first ancestor that holds assets/remote,
    /// and throws once the root has been passed.
    /// </summary>
    static string RemoteFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets", "remote");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("assets/remote");
    }

    [Fact]
    public void SampleFiles_CompleteTheChainAndFillTheCache()
    {
        using var server = new StaticFileServer(RemoteFolder(), 0);
        using var run = new KivraRun(server.BaseUrl, gameName: "Stuntfield").Show();
        Assert.True(run.Pump(() => run.ChainEnded));
        Assert.True(run.Kivra.isInitialized, run.Kivra.error_);

        var settings = run.Kivra.GetRemoteSettings()!;
        Assert.Equal("stunt-drivers", settings.creativeGroup);
        Assert.DoesNotContain("Stuntfield", run.Kivra.targeted_Apps!);
        Assert.Equal(4, run.Kivra.targeted_Apps!.Count);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.stuntfield.sample.stuntfield", run.Kivra.GetRateGameLink());

        // Pictures arrive after the chain has ended, so they need a second wait; it steps 0.1 s of
        // game time per frame instead of 1/60 s.
        Assert.True(run.Pump(() => run.Kivra.iconCached_Ads.Count >= 4, frameSeconds: 0.1f));
        Assert.Equal(new[] { "Ramp Riot", "Harbour Drift", "Sky Loop Rally", "Mud Monsters" }, run.Kivra.iconCached_Ads.Take(4).Select(a => a.label));
        Assert.All(run.Kivra.iconCached_Ads, a => Assert.Equal((256, 256), (a.texture!.width, a.texture.height)));
        Assert.All(run.Kivra.iconCached_Ads, a => Assert.NotNull(StoreLinks.ToWebPage(a.appURL)));
    }

    [Fact]
    public void SampleUnitIds_AreServedByTheSimulatedAdPlatform()
    {
        var file = Path.Combine(RemoteFolder(), "wp-content", "appsremotesettings", "Stuntfield.txt");
        Assert.True(KivraJson.TryParseRemoteSettings(File.ReadAllText(file), out var rs));
        // Never shown, so nothing is downloaded; the run only supplies the frames that Pump steps
        // while the ad platform answers.
        using var run = new KivraRun(null);
        var ads = SimulatedAdPlatform.Current;
        ads.Settings.LoadSeconds = 0f;
        bool ready = false;
        ads.Initialize(() => ready = true);
        Assert.True(run.Pump(() => ready));
        foreach (var unit in new[] { rs.admobGPRewarded, rs.admobGPInterstitial })
        {
            var ad = unit == rs.admobGPRewarded ? (FullScreenAd)ads.CreateRewardedAd(unit) : ads.CreateInterstitialAd(unit);
            string? failure = null;
            ad.OnAdFailedToLoad += m => failure = m;
            ad.Load();
            // Either outcome ends the wait, so a refused unit shows its message in the next assert
            // instead of using up the pump's 15 seconds.
            Assert.True(run.Pump(() => ad.IsLoaded || failure != null));
            Assert.Null(failure);
        }
    }

    [Fact]
    public void SamplePictures_MatchTheirGenerator()
    {
        var folder = Path.Combine(RemoteFolder(), "wp-content", "creatives", "pictures");
        foreach (var p in SamplePictures.Pictures)
        {
            var committed = new Texture2D(1, 1);
            Assert.True(committed.LoadImage(File.ReadAllBytes(Path.Combine(folder, p.file))), p.file);
            // Compares decoded pixels, so the same picture compressed differently still matches.
            Assert.Equal(SamplePictures.Draw(p.emblem, p.bottom, p.top, p.mark).GetPixels32(), committed.GetPixels32());
        }
    }

    /// <summary>
    /// A path may contain ".." as long as it ends inside the folder; a folder, a missing file or a
    /// backslash resolves to null.
    /// </summary>
    [Theory]
    [InlineData("/wp-content/AppsList.txt", true)]
    [InlineData("/wp-content/../wp-content/AppsList.txt", true)]
    [InlineData("/..%2F..%2Fetc/passwd", false)]
    [InlineData("/../README.md", false)]
    [InlineData("/wp-content/", false)]
    [InlineData("/wp-content/missing.txt", false)]
    [InlineData("/wp-content\\AppsList.txt", false)]
    public void Resolve_ServesOnlyFilesInsideTheFolder(string path, bool served)
    {
        using var server = new StaticFileServer(RemoteFolder(), 0);
        Assert.Equal(served, server.Resolve(path) != null);
    }
}
