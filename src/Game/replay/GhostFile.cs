using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.Vehicles;

namespace Stuntfield.Replay;

/// <summary>The file of a recorded run (the ghost of a level's best run): an explicit little-endian layout read with a
/// check on every field, so a damaged, cut-short or foreign file is refused and never trusted.</summary>
/// <remarks>
/// Layout, version 1: "SFGH", version (u16), set name (u8 length, ASCII letters), level number (i32), car (i32), run
/// time in hundredths (i32), poses per second (u16), pose count (i32), incident count (u8); then each pose: position
/// (3 × f32), rotation (4 × i16, unit quaternion × 32767), wheel spin (u16, 1/100 degree), steer (i16, 1/100 degree),
/// speed (u16, 1/100 m/s), flags (u8); then each incident: kind (u8), time (f32). Nothing may follow.
/// </remarks>
public static class GhostFile
{
    public const string Magic = "SFGH";
    public const ushort Version = 1;
    public const string Folder = "ghosts", Extension = ".ghost";
    const int MaxModeLength = 16;
    const int HeaderSize = 4 + 2 + 1 + MaxModeLength + 4 + 4 + 4 + 2 + 4 + 1;
    public const int PoseSize = 12 + 8 + 2 + 2 + 2 + 1, IncidentSize = 1 + 4;
    public const long MaxFileSize = HeaderSize + (long)RunRecording.MaxFrames * PoseSize + RunRecording.MaxIncidents * IncidentSize;
    /// <summary>The physics world's own edge: a pose beyond it is no pose of a real run.</summary>
    const float MaxDistance = 100_000f;
    const float MaxSpeed = 655f;

    /// <summary>The ghost of level <paramref name="number"/> of <paramref name="mode"/> in the data folder.</summary>
    public static string PathFor(string mode, int number) =>
        Path.Combine(Application.persistentDataPath, Folder, mode.ToLowerInvariant() + "-" + number.ToString("00", CultureInfo.InvariantCulture) + Extension);

    public static byte[] Encode(RunRecording run)
    {
        var mode = Encoding.ASCII.GetBytes(run.Mode);
        using var ms = new MemoryStream(HeaderSize + run.Count * PoseSize);
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(Version);
        w.Write((byte)mode.Length);
        w.Write(mode);
        w.Write(run.Level);
        w.Write(run.Car);
        w.Write(run.Centiseconds);
        w.Write((ushort)RunRecording.Rate);
        w.Write(run.Count);
        w.Write((byte)run.IncidentCount);
        for (int i = 0; i < run.Count; i++)
        {
            var p = run[i];
            w.Write(p.Position.X); w.Write(p.Position.Y); w.Write(p.Position.Z);
            var q = Quaternion.Normalize(p.Rotation);
            w.Write(Pack(q.X)); w.Write(Pack(q.Y)); w.Write(Pack(q.Z)); w.Write(Pack(q.W));
            w.Write((ushort)Math.Clamp((int)MathF.Round(Mathf.Repeat(p.Spin, 360f) * 100f), 0, 35999));
            w.Write((short)Math.Clamp((int)MathF.Round(p.Steer * 100f), short.MinValue, short.MaxValue));
            w.Write((ushort)Math.Clamp((int)MathF.Round(p.Speed * 100f), 0, ushort.MaxValue));
            w.Write((byte)p.Flags);
        }
        for (int i = 0; i < run.IncidentCount; i++)
        {
            var e = run.IncidentAt(i);
            w.Write((byte)e.Kind);
            w.Write(e.Time);
        }
        w.Flush();
        return ms.ToArray();
    }

    static short Pack(float v) => (short)Math.Clamp((int)MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue);

    /// <summary>Reads a recording, checking every field; null with the reason when the bytes are no sound run.</summary>
    public static RunRecording? Decode(ReadOnlySpan<byte> data, out string? fault)
    {
        fault = null;
        var r = new Reader(data);
        if (data.Length == 0) { fault = "the file is empty"; return null; }
        if (data.Length > MaxFileSize) { fault = "the file is too large"; return null; }
        if (!r.Bytes(4, out var magic) || Encoding.ASCII.GetString(magic) != Magic) { fault = "not a ghost file"; return null; }
        if (!r.U16(out ushort version)) { fault = "cut short in its header"; return null; }
        if (version != Version) { fault = $"version {version.ToString(CultureInfo.InvariantCulture)} is not one this game reads"; return null; }
        if (!r.U8(out byte modeLength) || modeLength is 0 or > MaxModeLength || !r.Bytes(modeLength, out var modeBytes)) { fault = "cut short or damaged in its header"; return null; }
        foreach (byte b in modeBytes)
            if (b is not ((>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z'))) { fault = "its level name is damaged"; return null; }
        string mode = Encoding.ASCII.GetString(modeBytes);
        if (!r.I32(out int level) || !r.I32(out int car) || !r.I32(out int cs) || !r.U16(out ushort rate) || !r.I32(out int count) || !r.U8(out byte incidents))
        { fault = "cut short in its header"; return null; }
        var set = CareerSet.Find(mode);
        if (set == null || level < 1 || level > set.Count) { fault = "it names no level of the game"; return null; }
        if (car < 0 || car >= CarCatalogue.Count) { fault = "it names no car of the game"; return null; }
        if (cs < 0) { fault = "its run time is negative"; return null; }
        if (rate != RunRecording.Rate) { fault = "it was recorded at another rate"; return null; }
        if (count < 1 || count > RunRecording.MaxFrames) { fault = "its pose count is out of range"; return null; }
        if (incidents > RunRecording.MaxIncidents) { fault = "its incident count is out of range"; return null; }
        long expected = r.Offset + (long)count * PoseSize + incidents * IncidentSize;
        if (data.Length != expected)
        {
            fault = data.Length < expected ? "cut short in its poses" : "it has bytes after its end";
            return null;
        }

        var run = new RunRecording(count) { Mode = mode, Level = level, Car = car, Centiseconds = cs };
        for (int i = 0; i < count; i++)
        {
            r.F32(out float x); r.F32(out float y); r.F32(out float z);
            r.I16(out short qx); r.I16(out short qy); r.I16(out short qz); r.I16(out short qw);
            r.U16(out ushort spin); r.I16(out short steer); r.U16(out ushort speed); r.U8(out byte flags);
            var position = new Vector3(x, y, z);
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || position.Length() > MaxDistance) { fault = $"pose {i} lies outside the world"; return null; }
            var q = new Quaternion(qx, qy, qz, qw) * (1f / short.MaxValue);
            float length = q.Length();
            if (length < 0.9f || length > 1.1f) { fault = $"pose {i} has no sound rotation"; return null; }
            if (spin >= 36000 || (flags & ~(int)(PoseFlags.Boost | PoseFlags.Airborne)) != 0 || speed / 100f > MaxSpeed) { fault = $"pose {i} is damaged"; return null; }
            run.Add(new RunPose(position, Quaternion.Normalize(q), spin / 100f, steer / 100f, speed / 100f, (PoseFlags)flags));
        }
        float end = run.Duration;
        for (int i = 0; i < incidents; i++)
        {
            r.U8(out byte kind); r.F32(out float time);
            if (kind is not ((byte)IncidentKind.Fall or (byte)IncidentKind.PutBack or (byte)IncidentKind.Reset) || !float.IsFinite(time) || time < 0f || time > end + 1f)
            { fault = $"incident {i} is damaged"; return null; }
            run.AddIncident((IncidentKind)kind, time);
        }
        return run;
    }

    /// <summary>Reads a ghost file; a missing file gives null quietly, an unsound one null with a log line.</summary>
    public static RunRecording? Load(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileSize) { Ignored(path, "the file is too large"); return null; }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Ignored(path, e.Message);
            return null;
        }
        var run = Decode(data, out var fault);
        if (run == null) Ignored(path, fault ?? "unreadable");
        return run;
    }

    /// <summary>Loads the ghost of a level; a file of another level than its name says is refused too.</summary>
    public static RunRecording? LoadFor(string mode, int number)
    {
        string path = PathFor(mode, number);
        var run = Load(path);
        if (run != null && (run.Mode != mode || run.Level != number))
        {
            Ignored(path, $"it holds {run.Mode} {run.Level.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }
        return run;
    }

    static void Ignored(string path, string why) => Debug.LogWarning($"Ghost file {path} ignored: {why}");

    /// <summary>Writes a recording whole or not at all: a crash mid-write leaves the old file. False (logged) when the
    /// folder refuses it.</summary>
    public static bool Save(RunRecording run, string path)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, Encode(run));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Ghost not saved to {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception ignored) when (ignored is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>A bounds-checked little-endian cursor: every read says whether the bytes were there.</summary>
    ref struct Reader
    {
        readonly ReadOnlySpan<byte> data;
        public int Offset;
        public Reader(ReadOnlySpan<byte> data) { this.data = data; Offset = 0; }

        bool Take(int n, out ReadOnlySpan<byte> bytes)
        {
            if (n < 0 || data.Length - Offset < n) { bytes = default; return false; }
            bytes = data.Slice(Offset, n);
            Offset += n;
            return true;
        }

        public bool Bytes(int n, out ReadOnlySpan<byte> bytes) => Take(n, out bytes);
        public bool U8(out byte v) { bool ok = Take(1, out var b); v = ok ? b[0] : (byte)0; return ok; }
        public bool U16(out ushort v) { bool ok = Take(2, out var b); v = ok ? BinaryPrimitives.ReadUInt16LittleEndian(b) : (ushort)0; return ok; }
        public bool I16(out short v) { bool ok = Take(2, out var b); v = ok ? BinaryPrimitives.ReadInt16LittleEndian(b) : (short)0; return ok; }
        public bool I32(out int v) { bool ok = Take(4, out var b); v = ok ? BinaryPrimitives.ReadInt32LittleEndian(b) : 0; return ok; }
        public bool F32(out float v) { bool ok = Take(4, out var b); v = ok ? BinaryPrimitives.ReadSingleLittleEndian(b) : 0f; return ok; }
    }
}
