/*
 * Checks the binary settings file: a save and load round trip, refusal of damaged or dishonest
 * content, and what the library does when the file is unreadable or cannot be written. Decode
 * answers bad input with null instead of throwing, and most tests rest on that. The 16-byte header
 * carries magic, version, payload length and a CRC-32 of the payload. Tests that must get past the
 * checksum build their files with WithPayload.
 */
using System.Buffers.Binary;
using Stuntfield.Engine;
using Stuntfield.Kivra;
using Xunit;

namespace Kivra.Tests;

public class SettingsFileTests
{
    /// <summary>
    /// Fills every settings field with a different value and adds the awkward cases: an empty name
    /// inside a list, multi-byte characters and an app without pictures.
    /// </summary>
    static Kivra_Data Full()
    {
        var d = new Kivra_Data();
        for (int i = 0; i < RemoteSettings_Kivra.FieldNames.Length; i++) d.remoteSettings_Kivra[i] = $"value {i} ✓";
        d.creativeGroup.appNames_GP.AddRange(new[] { "Ramp Riot", "", "Sky Loop" });
        d.creativeGroup.appNames_IOS.Add("Harbour Drift");
        d.appsList.gameList.Add(new AppData_Struct { name = "Ramp Riot", playStoreLink = "market://details?id=a", appStoreLink = "https://x/app/id1", imageUrls = { "/a.png", "/b.png" } });
        d.appsList.gameList.Add(new AppData_Struct { name = "Ünïcode 車", imageUrls = { } });
        return d;
    }

    /// <summary>
    /// Compares member by member and checks the app counts before indexing, so a short list fails
    /// as a count mismatch.
    /// </summary>
    static void AssertSame(Kivra_Data expected, Kivra_Data? actual)
    {
        Assert.NotNull(actual);
        for (int i = 0; i < RemoteSettings_Kivra.FieldNames.Length; i++) Assert.Equal(expected.remoteSettings_Kivra[i], actual!.remoteSettings_Kivra[i]);
        Assert.Equal(expected.creativeGroup.appNames_GP, actual!.creativeGroup.appNames_GP);
        Assert.Equal(expected.creativeGroup.appNames_IOS, actual.creativeGroup.appNames_IOS);
        Assert.Equal(expected.appsList.gameList.Count, actual.appsList.gameList.Count);
        for (int i = 0; i < expected.appsList.gameList.Count; i++)
        {
            var (e, a) = (expected.appsList.gameList[i], actual.appsList.gameList[i]);
            Assert.Equal((e.name, e.playStoreLink, e.appStoreLink), (a.name, a.playStoreLink, a.appStoreLink));
            Assert.Equal(e.imageUrls, a.imageUrls);
        }
    }

    [Fact]
    public void SaveThenLoad_KeepsEveryFieldAndNestedList()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "Kivra_SettingsFile.kivra");
        KivraDataFile.Save(path, Full());
        AssertSame(Full(), KivraDataFile.Load(path));
        // The temporary file must be gone once the save has finished.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Load_RandomBytes_GivesNothing()
    {
        // A fixed seed makes a failing input repeatable.
        var rng = new Random(7);
        // 15, 16 and 17 sit just below, at and just above the header size.
        foreach (int length in new[] { 0, 1, 15, 16, 17, 64, 4096 })
            for (int trial = 0; trial < 20; trial++)
            {
                var bytes = new byte[length];
                rng.NextBytes(bytes);
                // Even trials get the right magic, so they reach the checks behind it. The length
                // test keeps the four-byte copy within the array.
                if (length >= 4 && trial % 2 == 0) "KVRA"u8.CopyTo(bytes); // a right magic with garbage behind it
                Assert.Null(KivraDataFile.Decode(bytes));
            }
    }

    [Fact]
    public void Load_EveryCutAndEveryFlippedByte_GivesNothing()
    {
        var good = KivraDataFile.Encode(Full());
        for (int cut = 0; cut < good.Length; cut++) Assert.Null(KivraDataFile.Decode(good.AsSpan(0, cut)));
        for (int i = 0; i < good.Length; i++)
        {
            var bad = (byte[])good.Clone();
            // XOR with a non-zero value changes the byte whatever it was. The loop covers the
            // header too, so bytes 6 and 7, which WithPayload leaves at zero, are also checked by
            // Decode.
            bad[i] ^= 0x5A;
            Assert.Null(KivraDataFile.Decode(bad));
        }
        // One byte too many is refused as well: the stated length must match the file exactly.
        Assert.Null(KivraDataFile.Decode([.. good, 0]));
    }

    /// <summary>A well-formed header and checksum around a payload that lies about its counts.</summary>
    static byte[] WithPayload(byte[] payload, ushort version = KivraDataFile.Version)
    {
        // Layout: magic at 0, version at 4, zeros at 6, payload length at 8, checksum at 12,
        // payload from 16, numbers little-endian.
        var file = new byte[16 + payload.Length];
        "KVRA"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), version);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), PngCodec.Crc32(payload));
        payload.CopyTo(file, 16);
        return file;
    }

    /// <summary>
    /// The checksum is right in these rows, so refusal has to come from checks on the content. A
    /// payload starts with a two-byte count of settings, each a four-byte length and its UTF-8
    /// bytes, then the app count and two group-name counts. In the first row 1, 0 announces one
    /// setting and FF FF FF 7F gives its length as 2147483647, with no bytes left to read.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0xFF, 0xFF, 0xFF, 0x7F })]                                   // one string claiming 2 GB
    [InlineData(new byte[] { 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0, 0, 0, 0, 0 })]           // four billion apps
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x0F, 0, 0, 0, 0 })]           // a quarter billion group names
    [InlineData(new byte[] { 1, 0, 2, 0, 0, 0, 0xC3, 0x28, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })] // invalid UTF-8
    public void Load_ChecksummedPayloadWithImpossibleContent_GivesNothing(byte[] payload)
    {
        Assert.Null(KivraDataFile.Decode(WithPayload(payload)));
    }

    [Fact]
    public void Load_OtherVersionOrFewerFields_IsHandled()
    {
        var good = KivraDataFile.Encode(Full());
        // The payload is good and its checksum is recomputed, which leaves the version number as
        // the reason for refusal.
        Assert.Null(KivraDataFile.Decode(WithPayload(good[16..], version: 2)));
        // A file with only the first two remote settings fields reads them and leaves the rest empty.
        byte[] payload = [2, 0, 1, 0, 0, 0, (byte)'a', 1, 0, 0, 0, (byte)'b', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        // Read in order: two settings, length 1 "a", length 1 "b", then three zero counts for the
        // apps and the two name lists. Fields are matched by position, so the order of the
        // settings fields is part of the file format.
        var d = KivraDataFile.Decode(WithPayload(payload));
        Assert.NotNull(d);
        Assert.Equal(("a", "b", ""), (d!.remoteSettings_Kivra.unityAdsIOS, d.remoteSettings_Kivra.unityAdsGP, d.remoteSettings_Kivra.creativeGroup));
    }

    [Fact]
    public void Load_AfterAnInterruptedWrite_StillReadsTheLastCompleteFile()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "Kivra_SettingsFile.kivra");
        KivraDataFile.Save(path, Full());
        // A run stopped half-way through its write leaves a partial temporary file beside the real one.
        File.WriteAllBytes(path + ".tmp", KivraDataFile.Encode(KivraRun.EarlierDownload())[..30]);
        AssertSame(Full(), KivraDataFile.Load(path));
        // A leftover temporary file must not block the next save.
        KivraDataFile.Save(path, KivraRun.EarlierDownload());
        Assert.Equal("earlier-rewarded", KivraDataFile.Load(path)!.remoteSettings_Kivra.admobGPRewarded);
    }

    [Fact]
    public void Library_RandomBytesAsTheSettingsFile_ReturnsNothingAndThrowsNothing()
    {
        using var dir = new TempDir();
        var bytes = new byte[777];
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(dir.Path, "Kivra_SettingsFile.kivra"), bytes);
        // Without a server address the stored file is the only possible source of data, so each
        // getter has to cope with having none.
        using var run = new KivraRun(null, dir.Path).Show();
        Assert.Null(run.Kivra.GetData_Kivra());
        Assert.Null(run.Kivra.GetRemoteSettings());
        Assert.Equal("", run.Kivra.GetRateGameLink());
        Assert.Null(run.Kivra.GetIconGameAd());
    }

    [Fact]
    public void Save_UnwritableFolder_FailsTheChainAsAStoringFault()
    {
        using var dir = new TempDir();
        using var server = RemoteFiles.Complete(new LoopbackServer(), "Ramp Riot");
        using var run = new KivraRun(server.BaseUrl, dir.Path);
        // A folder where the file should be makes the rename fail, as a full or read-only disk would.
        Directory.CreateDirectory(Path.Combine(dir.Path, "Kivra_SettingsFile.kivra"));
        run.Show();
        Assert.True(run.Pump(() => run.ChainEnded));
        // A failure to store is reported with the same text as a parse failure, and it ends the
        // chain uninitialised even though the downloads were served.
        Assert.Equal("Could not parse config file", run.Kivra.error_);
        Assert.False(run.Kivra.isInitialized);
    }
}
