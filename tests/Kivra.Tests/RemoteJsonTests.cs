/*
 * Pins which JSON shapes the three parsers of downloaded files accept: remote settings, creative
 * group and apps list. Parsing is lenient about absent and unknown keys but strict about types,
 * and one wrong value fails the whole document through a false return.
 */
using Stuntfield.Kivra;
using Xunit;

namespace Kivra.Tests;

public class RemoteJsonTests
{
    [Fact]
    public void RemoteSettings_KnownKeysFill_MissingStayEmpty_OthersIgnored()
    {
        Assert.True(KivraJson.TryParseRemoteSettings("""
            {"admobGPBanner": "b", "creativeGroup": "g", "somethingNew": {"x": [1]}, "admobIOSNative": null}
            """, out var rs));
        // A missing key and an explicit null both come out as an empty string, so callers need no
        // null check.
        Assert.Equal(("b", "g", "", ""), (rs.admobGPBanner, rs.creativeGroup, rs.admobGPRewarded, rs.admobIOSNative));
    }

    [Fact]
    public void RemoteSettings_EveryKey_ReachesItsField()
    {
        // Each key's value is built from its own name, so a value landing in the wrong field shows
        // up.
        var json = "{" + string.Join(",", RemoteSettings_Kivra.FieldNames.Select(n => $"\"{n}\": \"{n}-value\"")) + "}";
        Assert.True(KivraJson.TryParseRemoteSettings(json, out var rs));
        for (int i = 0; i < RemoteSettings_Kivra.FieldNames.Length; i++) Assert.Equal(RemoteSettings_Kivra.FieldNames[i] + "-value", rs[i]);
        // Checks one field by name as well, since the loop goes through the indexer alone.
        Assert.Equal("admobGPRewarded-value", rs.admobGPRewarded);
    }

    /// <summary>
    /// Covers wrong value types, a root that is not an object, empty text and an object that is
    /// never closed.
    /// </summary>
    [Theory]
    [InlineData("""{"admobGPRewarded": 5}""")]
    [InlineData("""{"creativeGroup": ["a"]}""")]
    [InlineData("""{"unityAdsGP": true}""")]
    [InlineData("""["admobGPRewarded"]""")]
    [InlineData("\"just a string\"")]
    [InlineData("")]
    [InlineData("{\"admobGPRewarded\": \"x\"")]
    public void RemoteSettings_WrongShape_Fails(string json) => Assert.False(KivraJson.TryParseRemoteSettings(json, out _));

    /// <summary>
    /// A null inside a list is refused, although a null setting is accepted. The count is compared
    /// for accepted rows only.
    /// </summary>
    [Theory]
    [InlineData("""{"appNames_GP": ["a", "b"]}""", true, 2)]
    [InlineData("""{"appNames_GP": []}""", true, 0)]
    [InlineData("""{}""", true, 0)]
    [InlineData("""{"appNames_GP": "a"}""", false, 0)]
    [InlineData("""{"appNames_GP": ["a", 1]}""", false, 0)]
    [InlineData("""{"appNames_IOS": [null, "a"]}""", false, 0)]
    public void CreativeGroup_Lists(string json, bool ok, int androidCount)
    {
        Assert.Equal(ok, KivraJson.TryParseCreativeGroup(json, out var g));
        if (ok) Assert.Equal(androidCount, g.appNames_GP.Count);
    }

    /// <summary>
    /// App "B" has no imageUrls and still passes; a key that is present must have the right type.
    /// </summary>
    [Theory]
    [InlineData("""{"gameList": [{"name": "A", "imageUrls": ["x"]}, {"name": "B"}]}""", true)]
    [InlineData("""{"gameList": []}""", true)]
    [InlineData("""{"gameList": {"name": "A"}}""", false)]
    [InlineData("""{"gameList": ["A"]}""", false)]
    [InlineData("""{"gameList": [{"name": 1}]}""", false)]
    [InlineData("""{"gameList": [{"name": "A", "imageUrls": "x"}]}""", false)]
    [InlineData("""{"gameList": [{"name": "A", "playStoreLink": {}}]}""", false)]
    public void AppsList_Shapes(string json, bool ok) => Assert.Equal(ok, KivraJson.TryParseAppsList(json, out _));

    [Fact]
    public void AppsList_ByteOrderMark_IsSkipped()
    {
        // The bytes EF BB BF are the UTF-8 byte order mark, which this byte-taking overload has to
        // step over before parsing.
        byte[] text = [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{"gameList": [{"name": "A"}]}""")];
        Assert.True(KivraJson.TryParseAppsList(text, out var list));
        Assert.Equal("A", list.gameList[0].name);
    }
}
