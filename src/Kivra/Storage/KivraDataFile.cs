using System.Buffers.Binary;
using System.Text;
using Stuntfield.Engine;

namespace Stuntfield.Kivra;

/// <summary>The settings file "/Kivra_SettingsFile.kivra" in the persistent data folder: the last complete download.</summary>
/// <remarks>
/// Layout, little-endian:
/// <code>
/// "KVRA" | version u16 (1) | reserved u16 (0) | payload length u32 | payload CRC-32 u32 | payload
/// payload: remote settings: field count u16, then that many strings (in RemoteSettings_Kivra.FieldNames order)
///          apps list:       app count u32, each: name, playStoreLink, appStoreLink, picture count u32, strings
///          creative group:  Android count u32, strings; iOS count u32, strings
/// string:  byte length u32, UTF-8 bytes
/// </code>
/// Every length is checked against what is left before anything is allocated, and the checksum rejects a file
/// cut short or overwritten. The file is written to a temporary file and renamed over the old one, so a run that
/// stops half-way leaves the previous complete file in place.
/// </remarks>
public static class KivraDataFile
{
    public const string FileName = "/Kivra_SettingsFile.kivra";
    public const ushort Version = 1;
    /// <summary>Files larger than this are not read.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;
    const int HeaderBytes = 16;
    static readonly byte[] magic = "KVRA"u8.ToArray();

    /// <summary>The settings file of this game's data folder.</summary>
    public static string DefaultPath => Application.persistentDataPath + FileName;

    /// <summary>Writes the record as the settings file (create or overwrite).</summary>
    public static void SaveKivra_DataFile(Kivra_Data data) => Save(DefaultPath, data);

    /// <summary>The record of the settings file, or null when there is none or it is not a settings file.</summary>
    public static Kivra_Data? GetData() => Load(DefaultPath);

    public static void Save(string path, Kivra_Data data)
    {
        var bytes = Encode(data);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static Kivra_Data? Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes) return null;
            return Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Encoding ------------------------------------------------------------------------------------------------

    public static byte[] Encode(Kivra_Data data)
    {
        var w = new Writer();
        var rs = data.remoteSettings_Kivra ?? new RemoteSettings_Kivra();
        w.U16((ushort)RemoteSettings_Kivra.FieldNames.Length);
        for (int i = 0; i < RemoteSettings_Kivra.FieldNames.Length; i++) w.Str(rs[i]);

        var apps = data.appsList?.gameList ?? new List<AppData_Struct>();
        w.U32((uint)apps.Count);
        foreach (var app in apps)
        {
            var a = app ?? new AppData_Struct();
            w.Str(a.name); w.Str(a.playStoreLink); w.Str(a.appStoreLink);
            w.List(a.imageUrls);
        }
        var group = data.creativeGroup ?? new CreativeGroup();
        w.List(group.appNames_GP);
        w.List(group.appNames_IOS);

        var payload = w.ToArray();
        var file = new byte[HeaderBytes + payload.Length];
        magic.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), Version);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(6), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), PngCodec.Crc32(payload));
        payload.CopyTo(file, HeaderBytes);
        return file;
    }

    /// <summary>The record these bytes hold, or null when they are not a complete settings file of a known version.</summary>
    public static Kivra_Data? Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderBytes || !file[..4].SequenceEqual(magic)) return null;
        if (BinaryPrimitives.ReadUInt16LittleEndian(file[4..]) != Version || BinaryPrimitives.ReadUInt16LittleEndian(file[6..]) != 0) return null;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file[8..]);
        if (length != (uint)(file.Length - HeaderBytes)) return null;
        var payload = file[HeaderBytes..];
        if (PngCodec.Crc32(payload) != BinaryPrimitives.ReadUInt32LittleEndian(file[12..])) return null;

        var r = new Reader(payload);
        var data = new Kivra_Data();
        if (!r.U16(out var fields)) return null;
        for (int i = 0; i < fields; i++)
        {
            if (!r.Str(out var s)) return null;
            if (i < RemoteSettings_Kivra.FieldNames.Length) data.remoteSettings_Kivra[i] = s;
        }
        // Each app takes at least 16 bytes, so a count larger than what is left cannot be true.
        if (!r.Count(16, out var appCount)) return null;
        for (int i = 0; i < appCount; i++)
        {
            var app = new AppData_Struct();
            if (!r.Str(out app.name) || !r.Str(out app.playStoreLink) || !r.Str(out app.appStoreLink) || !r.List(app.imageUrls)) return null;
            data.appsList.gameList.Add(app);
        }
        if (!r.List(data.creativeGroup.appNames_GP) || !r.List(data.creativeGroup.appNames_IOS)) return null;
        return r.AtEnd ? data : null;
    }

    sealed class Writer
    {
        readonly MemoryStream ms = new();
        readonly byte[] scratch = new byte[4];
        public void U16(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(scratch, v); ms.Write(scratch, 0, 2); }
        public void U32(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(scratch, v); ms.Write(scratch, 0, 4); }
        public void Str(string? s)
        {
            var bytes = Encoding.UTF8.GetBytes(s ?? "");
            U32((uint)bytes.Length);
            ms.Write(bytes);
        }
        public void List(List<string>? items)
        {
            items ??= new List<string>();
            U32((uint)items.Count);
            foreach (var s in items) Str(s);
        }
        public byte[] ToArray() => ms.ToArray();
    }

    ref struct Reader
    {
        static readonly UTF8Encoding strictUtf8 = new(false, true);
        readonly ReadOnlySpan<byte> data;
        int pos;
        public Reader(ReadOnlySpan<byte> data) { this.data = data; pos = 0; }
        public readonly bool AtEnd => pos == data.Length;
        readonly int Left => data.Length - pos;

        public bool U16(out ushort v)
        {
            v = 0;
            if (Left < 2) return false;
            v = BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]); pos += 2;
            return true;
        }
        public bool U32(out uint v)
        {
            v = 0;
            if (Left < 4) return false;
            v = BinaryPrimitives.ReadUInt32LittleEndian(data[pos..]); pos += 4;
            return true;
        }
        /// <summary>A count of items of at least <paramref name="minItemBytes"/> each that fits in what is left.</summary>
        public bool Count(int minItemBytes, out int count)
        {
            count = 0;
            if (!U32(out var n) || n > (uint)(Left / minItemBytes)) return false;
            count = (int)n;
            return true;
        }
        public bool Str(out string s)
        {
            s = "";
            if (!U32(out var n) || n > (uint)Left) return false;
            try { s = strictUtf8.GetString(data.Slice(pos, (int)n)); }
            catch (DecoderFallbackException) { return false; }
            pos += (int)n;
            return true;
        }
        public bool List(List<string> into)
        {
            if (!Count(4, out var n)) return false;
            for (int i = 0; i < n; i++)
            {
                if (!Str(out var s)) return false;
                into.Add(s);
            }
            return true;
        }
    }
}
