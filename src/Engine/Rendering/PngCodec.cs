/*
 * Converts between Color32 arrays and PNG bytes held in memory. Encode writes the signature, a
 * header, one compressed data chunk and an end chunk, each framed by WriteChunk. TryDecode wraps
 * Decode, which checks and gathers the chunks, inflates the joined image data, has Unfilter
 * restore the row bytes, and only then expands them to colours. Both directions use Crc32 and its
 * table, which is built once; nothing else is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Stuntfield.Engine;

/// <summary>PNG writing (RGBA 8-bit, no filter) and reading of the common non-interlaced 8-bit formats.</summary>
/// <remarks>Pixels are bottom row first, as textures are addressed; PNG rows run top-down, so rows are flipped.</remarks>
public static class PngCodec
{
    static readonly byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] crcTable = BuildCrcTable();

    /// <summary>
    /// Entry n is the remainder of byte n after eight single-bit steps, lowest bit first, so Crc32
    /// needs one lookup per byte. For n = 128, seven shifts leave 1 and the eighth step yields
    /// 0xEDB88320.
    /// </summary>
    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Passing an earlier result as crc continues it, because the first inversion undoes the last
    /// one of the previous call. Crc32(b, Crc32(a)) thus equals the checksum of a followed by b,
    /// which WriteChunk relies on.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc ^= 0xFFFFFFFFu;
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    public static byte[] Encode(Color32[] pixels, int width, int height)
    {
        if (pixels.Length < width * height) throw new ArgumentException("fewer pixels than the picture size");
        using var ms = new MemoryStream();
        ms.Write(signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // 8 bits per channel and colour type 6 (RGBA), then the standard compression and filter
        // methods and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);

        // Each row is a filter byte followed by 4 bytes per pixel: a 2x2 picture takes (2 * 4 + 1)
        // * 2 = 18 bytes.
        var raw = new byte[(width * 4 + 1) * height];
        int k = 0;
        for (int row = height - 1; row >= 0; row--)
        {
            // Filter 0 means the row's bytes are stored unchanged.
            raw[k++] = 0;
            int o = row * width;
            for (int x = 0; x < width; x++)
            {
                var p = pixels[o + x];
                raw[k++] = p.r; raw[k++] = p.g; raw[k++] = p.b; raw[k++] = p.a;
            }
        }
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before z is read, since that writes out its last
            // block and checksum; leaveOpen keeps z usable afterwards.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
            // GetBuffer returns the whole backing array, which may be longer than the data, hence
            // the cut to Length.
            WriteChunk(ms, "IDAT", z.GetBuffer().AsSpan(0, (int)z.Length));
        }
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum, with numbers big-endian. The length counts the data
    /// alone, while the checksum covers type and data but not the length. The type must have at
    /// least four ASCII characters.
    /// </summary>
    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc32(data, Crc32(head[4..]));
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>Decodes a PNG of colour type grey, RGB, palette, grey+alpha or RGBA at 8 bits, not interlaced.</summary>
    /// <param name="maxSide">Pictures wider or taller than this are refused before any pixel memory is taken.</param>
    public static bool TryDecode(byte[] data, int maxSide, out Color32[] pixels, out int width, out int height, out string error)
    {
        // Set up front so the out values exist on each early exit. A picture refused for its size
        // still reports that size in width and height.
        pixels = Array.Empty<Color32>(); width = height = 0;
        try { return Decode(data, maxSide, ref pixels, ref width, ref height, out error); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            error = "corrupt PNG: " + e.Message;
            return false;
        }
    }

    static bool Decode(byte[] data, int maxSide, ref Color32[] pixels, ref int width, ref int height, out string error)
    {
        // The shortest accepted input is the 8-byte signature plus a header chunk of 25 bytes: 12
        // of framing and 13 of data.
        if (data == null || data.Length < 8 + 25 || !data.AsSpan(0, 8).SequenceEqual(signature)) { error = "not a PNG"; return false; }
        int pos = 8, bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        bool haveHeader = false;
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // 12L makes the sum 64-bit, so a huge length cannot wrap round and pass the check.
            if (len < 0 || pos + 12L + len > data.Length) { error = "chunk runs past the end"; return false; }
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len));
            if (Crc32(data.AsSpan(pos + 4, 4 + len)) != crc) { error = $"bad CRC in {type}"; return false; }
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    if (len != 13) { error = "bad header"; return false; }
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8]; colorType = body[9]; interlace = body[12];
                    if (width <= 0 || height <= 0 || width > maxSide || height > maxSide) { error = $"picture size {width}x{height} is over the limit of {maxSide}"; return false; }
                    if (bitDepth != 8 || interlace != 0 || colorType is not (0 or 2 or 3 or 4 or 6)) { error = "unsupported PNG format"; return false; }
                    haveHeader = true;
                    break;
                case "PLTE": palette = body.ToArray(); break;
                // Used only for palette pictures; a tRNS chunk in the other colour types has no
                // effect.
                case "tRNS": paletteAlpha = body.ToArray(); break;
                case "IDAT":
                    if (!haveHeader) { error = "data before header"; return false; }
                    // One compressed stream may be split over several IDAT chunks, so the bodies
                    // are joined before inflating.
                    idat.Write(body);
                    break;
                // Moving pos to the end stops the loop, so bytes after IEND are ignored.
                case "IEND": pos = data.Length; break;
            }
        }
        if (!haveHeader) { error = "no header"; return false; }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        if (colorType == 3 && palette == null) { error = "palette missing"; return false; }
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        idat.Position = 0;
        using (var zs = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A single read may return less than asked for, so the loop goes on until raw is
                // full; 0 means the stream ended early.
                int n = zs.Read(raw, read, raw.Length - read);
                if (n == 0) { error = "image data is short"; return false; }
                read += n;
            }
        }
        Unfilter(raw, stride, height, channels);
        pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            // src skips the row's filter byte, and dst flips the rows: with a height of 3, file
            // row 0 lands in row 2.
            int src = y * (stride + 1) + 1, dst = (height - 1 - y) * width;
            for (int x = 0; x < width; x++, src += channels)
                pixels[dst + x] = colorType switch
                {
                    0 => new Color32(raw[src], raw[src], raw[src]),
                    2 => new Color32(raw[src], raw[src + 1], raw[src + 2]),
                    3 => PaletteColor(palette!, paletteAlpha, raw[src]),
                    4 => new Color32(raw[src], raw[src], raw[src], raw[src + 1]),
                    _ => new Color32(raw[src], raw[src + 1], raw[src + 2], raw[src + 3]),
                };
        }
        error = "";
        return true;
    }

    static Color32 PaletteColor(byte[] pal, byte[]? alpha, int i)
    {
        // Entries are three bytes each, so index 5 needs bytes 15 to 17. The alpha table may be
        // shorter than the palette, and entries beyond it are opaque.
        if (i * 3 + 2 >= pal.Length) throw new InvalidDataException("palette index out of range");
        return new Color32(pal[i * 3], pal[i * 3 + 1], pal[i * 3 + 2], alpha != null && i < alpha.Length ? alpha[i] : (byte)255);
    }

    /// <summary>
    /// Restores the bytes in place. Rows must go top down and bytes left to right, because each
    /// prediction reads neighbours that are already restored. bpp is the bytes per pixel, so the
    /// left neighbour is the same channel of the previous pixel; neighbours outside the picture
    /// count as 0.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            int cur = row + 1, prev = row - stride; // prev row data start (invalid on y = 0)
            for (int x = 0; x < stride; x++)
            {
                int a = x >= bpp ? raw[cur + x - bpp] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prev + x - bpp] : 0;
                int add = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
                // The cast keeps the low 8 bits, as the filters work modulo 256: 200 + 100 gives
                // 44.
                raw[cur + x] = (byte)(raw[cur + x] + add);
            }
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c. For 10, 20 and 15 the
    /// estimate is 15, so c wins. Ties go to a, then b; another order would decode wrong bytes.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
