/*
 * Turns the downloaded JSON bytes into the records that DownloadChain stores. Each public method
 * creates an empty record and hands Read a callback that fills it; Read owns the parsed document
 * and turns parse errors into false. String and StringList apply the shared rules for missing,
 * null and wrongly typed values. A record may be partly filled when the result is false, so
 * callers use it only after true.
 */
using System.Text.Json;

namespace Stuntfield.Kivra;

/// <summary>Reads the three downloaded files field by field: known keys fill their field, missing keys leave it
/// empty, other keys are ignored, and a value of the wrong kind makes the whole file unreadable.</summary>
public static class KivraJson
{
    /// <summary>
    /// Depth 16 leaves ample room: the deepest shape read here, a picture list inside an app, nests
    /// four levels (root, gameList, app, imageUrls). Deeper input makes the parse throw, which Read
    /// reports as false.
    /// </summary>
    static readonly JsonDocumentOptions options = new() { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The string overloads only encode to UTF-8 and forward. DownloadChain passes byte arrays,
    /// which bind to the ReadOnlyMemory overloads, so the server's own bytes are what gets checked.
    /// </summary>
    public static bool TryParseRemoteSettings(string text, out RemoteSettings_Kivra settings) =>
        TryParseRemoteSettings(System.Text.Encoding.UTF8.GetBytes(text ?? ""), out settings);
    public static bool TryParseCreativeGroup(string text, out CreativeGroup group) =>
        TryParseCreativeGroup(System.Text.Encoding.UTF8.GetBytes(text ?? ""), out group);
    public static bool TryParseAppsList(string text, out AppsList list) =>
        TryParseAppsList(System.Text.Encoding.UTF8.GetBytes(text ?? ""), out list);

    public static bool TryParseRemoteSettings(ReadOnlyMemory<byte> text, out RemoteSettings_Kivra settings)
    {
        settings = new RemoteSettings_Kivra();
        // A lambda cannot capture an out parameter, so it fills the same object through this
        // local.
        var result = settings;
        return Read(text, root =>
        {
            for (int i = 0; i < RemoteSettings_Kivra.FieldNames.Length; i++)
            {
                if (!String(root, RemoteSettings_Kivra.FieldNames[i], out var s)) return false;
                result[i] = s;
            }
            return true;
        });
    }

    public static bool TryParseCreativeGroup(ReadOnlyMemory<byte> text, out CreativeGroup group)
    {
        group = new CreativeGroup();
        var result = group;
        // The keys come from nameof, so renaming one of these fields also changes the key expected
        // in the file.
        return Read(text, root =>
            StringList(root, nameof(CreativeGroup.appNames_GP), result.appNames_GP) &&
            StringList(root, nameof(CreativeGroup.appNames_IOS), result.appNames_IOS));
    }

    public static bool TryParseAppsList(ReadOnlyMemory<byte> text, out AppsList list)
    {
        list = new AppsList();
        var result = list;
        return Read(text, root =>
        {
            // A missing or null gameList is accepted as an empty list.
            if (!root.TryGetProperty(nameof(AppsList.gameList), out var games) || games.ValueKind == JsonValueKind.Null) return true;
            if (games.ValueKind != JsonValueKind.Array) return false;
            foreach (var g in games.EnumerateArray())
            {
                // A null entry is refused here, unlike a null field, and one bad entry rejects the
                // whole list.
                if (g.ValueKind != JsonValueKind.Object) return false;
                var app = new AppData_Struct();
                if (!String(g, nameof(AppData_Struct.name), out app.name) ||
                    !String(g, nameof(AppData_Struct.playStoreLink), out app.playStoreLink) ||
                    !String(g, nameof(AppData_Struct.appStoreLink), out app.appStoreLink) ||
                    !StringList(g, nameof(AppData_Struct.imageUrls), app.imageUrls)) return false;
                result.gameList.Add(app);
            }
            return true;
        });
    }

    /// <summary>Parses UTF-8 text (a leading byte-order mark is skipped); invalid UTF-8 is a parse failure.</summary>
    static bool Read(ReadOnlyMemory<byte> text, Func<JsonElement, bool> fill)
    {
        // The parser does not accept a byte-order mark, so its three bytes are cut off first.
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            // The document is disposed when Read returns, so fill must copy values out, as
            // GetString does, and keep no JsonElement.
            using var doc = JsonDocument.Parse(text, options);
            return doc.RootElement.ValueKind == JsonValueKind.Object && fill(doc.RootElement);
        }
        // Invalid UTF-8 inside a string value shows only when the value is read.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A string field; a missing or null key gives the empty string, any other kind fails.</summary>
    static bool String(JsonElement obj, string key, out string value)
    {
        value = "";
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString() ?? "";
        return true;
    }

    /// <summary>
    /// Appends the items in file order, and a missing or null key leaves the list as it was. A null
    /// item fails: ["a", null] adds "a" and then returns false.
    /// </summary>
    static bool StringList(JsonElement obj, string key, List<string> into)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.Array) return false;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) return false;
            into.Add(item.GetString() ?? "");
        }
        return true;
    }
}
