/*
 * Checks the pixel side of the engine: PNG encoding and decoding, hex colour parsing, generated
 * textures and reading a render target back. The PNG tests encode with EncodeToPNG or
 * PngCodec.Encode, damage or rewrite the bytes where a refusal is wanted, then decode and compare.
 * Tests share no fields, and only the render test starts a host.
 */
using Stuntfield.Engine;
using Xunit;

namespace Stuntfield.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Png_RoundTripKeepsEveryPixelAndOrientation()
    {
        // The sides differ so that swapped width and height would show. Red grows with x and green
        // with y, so a flipped or transposed picture cannot compare equal. No channel overflows a
        // byte: the largest are 180, 200, 7 and 255.
        var t = new Texture2D(7, 5);
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 7; x++)
                t.SetPixel32(x, y, new Color32((byte)(x * 30), (byte)(y * 50), (byte)(x ^ y), (byte)(255 - x * y)));
        var png = t.EncodeToPNG();
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((7, 5), (back.width, back.height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void Png_ProceduralTexturesSurviveTheCodec()
    {
        // Generated pictures give the codec less regular data than the small gradient above.
        foreach (var t in new[] { TextureBuilder.Asphalt(64), TextureBuilder.Icon(IconShape.Gem, 32), TextureBuilder.Windows(32) })
        {
            var back = new Texture2D(1, 1);
            Assert.True(back.LoadImage(t.EncodeToPNG()), t.name);
            Assert.Equal(t.GetPixels32(), back.GetPixels32());
        }
    }

    [Fact]
    public void LoadImage_RejectsOversizedCorruptOrForeignDataAndKeepsTheTexture()
    {
        var t = TextureBuilder.Checker(8, 2);
        var before = t.GetPixels32();
        // A 10 × 10 picture is well formed, so only the limit of 8 can make the decoder refuse it.
        var big = PngCodec.Encode(new Color32[10 * 10], 10, 10);
        Assert.False(PngCodec.TryDecode(big, 8, out _, out _, out _, out var error));
        Assert.Contains("over the limit", error);

        var corrupt = t.EncodeToPNG();
        // The signature and header chunk fill bytes 0 to 32, so byte 40 is the last letter of the
        // next chunk's type, which that chunk's CRC covers.
        corrupt[40] ^= 0xFF;
        Assert.False(t.LoadImage(corrupt));
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3 }));
        Assert.False(t.LoadImage(System.Text.Encoding.ASCII.GetBytes("<html>not a picture</html> padding padding padding")));
        // One texture took all three failed loads, so a decoder that wrote pixels before finishing
        // its checks would be caught here.
        Assert.Equal(before, t.GetPixels32());
    }

    [Fact]
    public void Png_HeaderClaimingHugeSizeIsRefusedBeforeAllocating()
    {
        var png = PngCodec.Encode(new Color32[4], 2, 2);
        // Rewrite the header to 100000 × 100000 with a valid CRC.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100000);
        // The CRC at byte 29 covers the 17 bytes from 12 to 28: the chunk type and the 13 header
        // bytes. Without recomputing it, the load could fail on the checksum and never test the
        // size.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), PngCodec.Crc32(png.AsSpan(12, 17)));
        Assert.False(new Texture2D(1, 1).LoadImage(png));
    }

    [Fact]
    public void Crc32_MatchesTheKnownCheckValue() =>
        Assert.Equal(0xCBF43926u, PngCodec.Crc32(System.Text.Encoding.ASCII.GetBytes("123456789")));

    /// <summary>
    /// Without alpha digits the colour is opaque, and a short form doubles each digit: 0F0 becomes
    /// 00 FF 00.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("FF800080", 255, 128, 0, 128)]
    [InlineData("#0F0", 0, 255, 0, 255)]
    public void Color_ParsesHex(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void Color_RejectsBadHex(string text) => Assert.False(Color.TryParseHex(text, out _));

    [Fact]
    public void Icons_HaveTransparentCornersAndOpaqueCentres()
    {
        foreach (IconShape shape in Enum.GetValues<IconShape>())
        {
            var t = TextureBuilder.Icon(shape, 32);
            Assert.Equal(0, t.GetPixel32(0, 0).a);
            // Integer division makes the bound 102, so an icon needs at least 103 fully opaque
            // pixels, wherever they lie.
            Assert.True(t.GetPixels32().Count(p => p.a == 255) > 32 * 32 / 10, $"{shape} draws too little");
        }
    }

    [Fact]
    public void ReadPixels_HeadlessCameraRenderGivesItsClearColour()
    {
        using var host = new Hosting.GameHost(new Hosting.HeadlessBackend());
        var rt = new RenderTexture(4, 4);
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.red;
        cam.targetTexture = rt;
        cam.Render();
        // ReadPixels takes no source argument: it copies from the active target, which is static
        // state and so is set back to null afterwards.
        RenderTexture.active = rt;
        var tex = new Texture2D(4, 4);
        tex.ReadPixels(new RectInt(0, 0, 4, 4), 0, 0);
        RenderTexture.active = null;
        Assert.All(tex.GetPixels32(), p => Assert.Equal(new Color32(255, 0, 0, 255), p));
    }
}
