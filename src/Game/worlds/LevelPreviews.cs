using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Stuntfield.Career;
using Stuntfield.Engine;
using Stuntfield.Engine.UI;
using Stuntfield.Tracks;

namespace Stuntfield.Worlds;

/// <summary>A level's name and preview picture for the level pickers.</summary>
/// <param name="FromCache">True when the picture came from the data folder rather than being painted now.</param>
public sealed record LevelPreview(string Name, UiTexture? Picture, bool FromCache);

/// <summary>Level preview pictures, painted by <see cref="PreviewPainter"/> and kept as PNG files in the data
/// folder's "previews" folder. A picture's file name carries a digest of the level file it was painted from, so a
/// changed level file gets a new picture; a cache file that cannot be read is ignored and painted again.</summary>
public static class LevelPreviews
{
    /// <summary>Raised whenever the painting changes, so pictures of an older painter are not reused.</summary>
    const int PainterVersion = 2;
    const string FolderName = "previews";

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>The preview of level <paramref name="number"/> of <paramref name="set"/> from the level files under
    /// <paramref name="levelsRoot"/>; null when the level file is missing or unreadable (the picker then shows the
    /// number alone).</summary>
    public static LevelPreview? Get(string levelsRoot, CareerSet set, int number)
    {
        string path = Path.Combine(levelsRoot, set.Folder, number.ToString("00", CultureInfo.InvariantCulture) + ".json");
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > LevelLimits.MaxFileBytes) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }

        string name = NameIn(bytes) ?? "";
        string stem = $"{set.Folder}-{number:00}-";
        string cacheFile = Path.Combine(Folder, stem + Digest(bytes) + ".png");
        if (Read(cacheFile) is { } cached) return new LevelPreview(name, cached, true);

        var result = LevelCatalogue.Parse(System.Text.Encoding.UTF8.GetString(bytes), set.FileName(number), set, number);
        if (!result.Ok) return new LevelPreview(name, null, false);
        var pixels = PreviewPainter.Paint(result.Level!, result.Layout!);
        Write(cacheFile, stem, pixels);
        return new LevelPreview(result.Level!.Name, ToTexture(pixels, PreviewPainter.Width, PreviewPainter.Height), false);
    }

    /// <summary>The first bytes of the file's SHA-256 with the painter's version, as hex.</summary>
    static string Digest(byte[] bytes)
    {
        var hash = SHA256.HashData(bytes);
        return PainterVersion.ToString(CultureInfo.InvariantCulture) + Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }

    /// <summary>The level's "name" without reading the rest: a cached picture needs no full load.</summary>
    static string? NameIn(byte[] bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isName = reader.ValueTextEquals("name");
                if (!reader.Read()) return null;
                if (isName) return reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                reader.Skip();
            }
        }
        catch (JsonException) { }
        return null;
    }

    static UiTexture? Read(string file)
    {
        byte[] data;
        try
        {
            if (!File.Exists(file)) return null;
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (!PngCodec.TryDecode(data, 1024, out var pixels, out int w, out int h, out var error)
            || w != PreviewPainter.Width || h != PreviewPainter.Height)
        {
            Debug.Log($"Level preview {Path.GetFileName(file)} cannot be read ({(error.Length > 0 ? error : $"{w}x{h}")}); painting it again");
            return null;
        }
        return ToTexture(pixels, w, h);
    }

    /// <summary>Writes the picture through a temporary file and removes the level's older pictures. A data folder that
    /// cannot be written costs only the cache: the picture is shown all the same.</summary>
    static void Write(string file, string stem, Color32[] pixels)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            foreach (var old in Directory.EnumerateFiles(Folder, stem + "*.png"))
                if (!string.Equals(old, file, StringComparison.Ordinal)) File.Delete(old);
            string temp = file + ".tmp";
            File.WriteAllBytes(temp, PngCodec.Encode(pixels, PreviewPainter.Width, PreviewPainter.Height));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Level preview {Path.GetFileName(file)} not cached: {e.Message}");
        }
    }

    static UiTexture ToTexture(Color32[] pixels, int w, int h)
    {
        var t = new UiTexture(w, h) { name = "Level Preview" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, pixels[y * w + x]);
        t.MarkChanged();
        return t;
    }
}
