/*
 * Checks how store links become web pages that may be opened, which store's fields a desktop build
 * reads, and how the server's addresses are built from a base URL. Refused input gives null or
 * false, and nothing reaches the browser.
 */
using Stuntfield.Engine;
using Stuntfield.Kivra;
using Xunit;

namespace Kivra.Tests;

public class StoreLinksTests
{
    /// <summary>
    /// Web links pass unchanged. Market links are rebuilt from the id alone, so "&amp;referrer=x"
    /// is dropped, and in "id=a&amp;id=" the first id counts. An id with an escaped space is
    /// refused, and an itms-apps link needs digits after "id".
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=a.b", "https://play.example.com/store/apps/details?id=a.b")]
    [InlineData("http://example.com/x", "http://example.com/x")]
    [InlineData("market://details?id=com.example.game", "https://play.google.com/store/apps/details?id=com.example.game")]
    [InlineData("market://details?id=com.example.game&referrer=x", "https://play.google.com/store/apps/details?id=com.example.game")]
    [InlineData("itms-apps://itunes.apple.com/app/id123456", "https://apps.apple.com/app/id123456")]
    [InlineData("market://details?id=a%20b", null)]
    [InlineData("market://details?id=a&id=", "https://play.google.com/store/apps/details?id=a")]
    [InlineData("market://search?q=x", null)]
    [InlineData("itms-apps://itunes.apple.com/app/name", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("intent://details?id=x#Intent;end", null)]
    [InlineData("", null)]
    [InlineData("/relative/link", null)]
    public void ToWebPage_OpensOnlyWebAndMappedStoreLinks(string link, string? expected) => Assert.Equal(expected, StoreLinks.ToWebPage(link));

    [Fact]
    public void Open_RefusedLink_OpensNothing()
    {
        var browser = new RecordingBrowser();
        // The browser is set for the whole application, so the recorder has to be in place before
        // Open is called.
        Application.SetBrowser(browser);
        Assert.False(StoreLinks.Open("javascript:alert(1)"));
        Assert.True(StoreLinks.Open("market://details?id=com.example.game"));
        // Comparing the whole list also proves that the refused link left no entry.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.example.game" }, browser.Opened);
    }

    /// <summary>
    /// The two stores hold different values, so the answer shows which field was read.
    /// </summary>
    [Fact]
    public void Desktop_UsesTheAndroidFields()
    {
        var app = new AppData_Struct { playStoreLink = "gp", appStoreLink = "ios" };
        var group = new CreativeGroup { appNames_GP = { "gp" }, appNames_IOS = { "ios" } };
        Assert.Equal("gp", StoreLinks.ForPlatform(app));
        Assert.Equal(new[] { "gp" }, StoreLinks.ForPlatform(group));
    }

    /// <summary>
    /// A trailing slash on the base makes no difference and a sub-folder such as /maker/ is kept. A
    /// base with a query is refused, since a path appended after "?q=1" would become part of the
    /// query.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8787", "http://127.0.0.1:8787/wp-content/appsremotesettings/")]
    [InlineData("http://127.0.0.1:8787/", "http://127.0.0.1:8787/wp-content/appsremotesettings/")]
    [InlineData("https://games.example.com/maker/", "https://games.example.com/maker/wp-content/appsremotesettings/")]
    [InlineData("ftp://example.com", null)]
    [InlineData("file:///tmp", null)]
    [InlineData("http://example.com/?q=1", null)]
    [InlineData("not a url", null)]
    [InlineData("", null)]
    public void ForServer_BuildsTheThreeAddressesFromABase(string baseUrl, string? remoteSettingsFolder)
    {
        var data = Kivra_Settings_Data.ForServer(baseUrl, "Game");
        // ForServer returns null for a refused base, so the null-conditional access lets one
        // assert cover both outcomes.
        Assert.Equal(remoteSettingsFolder, data?.urlRemoteSettings);
        if (data != null)
        {
            Assert.EndsWith("/wp-content/creatives/", data.urlCreativesGroups);
            Assert.EndsWith("/wp-content/AppsList.txt", data.urlllApps);
            Assert.True(data.HasServer);
        }
    }
}
