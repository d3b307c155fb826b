using Stuntfield.Engine;

namespace Stuntfield.Kivra;

/// <summary>Store links from the apps list, and the web pages they may be opened as.</summary>
public static class StoreLinks
{
    /// <summary>The Android store's web page for an app id.</summary>
    public const string AndroidStorePage = "https://play.google.com/store/apps/details?id=";
    /// <summary>The iOS store's web page for an app ("id" + number).</summary>
    public const string IosStorePage = "https://apps.apple.com/app/";

    /// <summary>True where the iOS fields and lists apply; every other platform, this desktop build included,
    /// uses the Android ones.</summary>
    public static bool UsesIosStore => Application.platform == RuntimePlatform.IPhonePlayer;

    /// <summary>The app's store link for this platform.</summary>
    public static string ForPlatform(AppData_Struct app) => (UsesIosStore ? app.appStoreLink : app.playStoreLink) ?? "";

    /// <summary>The promotion list of a group for this platform.</summary>
    public static List<string> ForPlatform(CreativeGroup group) => (UsesIosStore ? group.appNames_IOS : group.appNames_GP) ?? new List<string>();

    /// <summary>The link as a page a browser may open: http(s) links as they are, the stores' own schemes
    /// ("market://details?id=…", "itms-apps://…/app/id…") as their https pages; null for anything else.</summary>
    public static string? ToWebPage(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        link = link.Trim();
        if (LinkPolicy.IsWebLink(link, out var web)) return web!.AbsoluteUri;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var u)) return null;
        switch (u.Scheme)
        {
            case "market":
            {
                var id = QueryValue(u.Query, "id");
                return IsAppId(id) ? AndroidStorePage + id : null;
            }
            case "itms-apps":
            case "itms":
            {
                var last = u.AbsolutePath.TrimEnd('/');
                var segment = last[(last.LastIndexOf('/') + 1)..];
                return segment.StartsWith("id", StringComparison.Ordinal) && segment.Length > 2 && segment[2..].All(char.IsAsciiDigit)
                    ? IosStorePage + segment : null;
            }
            default: return null;
        }
    }

    /// <summary>Opens a store or web link in the browser when it is safe to; false (nothing opened) otherwise.</summary>
    public static bool Open(string? link)
    {
        var page = ToWebPage(link);
        if (page == null)
        {
            Debug.Log("Refused to open link: " + link);
            return false;
        }
        return Application.OpenURL(page);
    }

    static string? QueryValue(string query, string key)
    {
        foreach (var part in query.TrimStart('?').Split('&'))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && part[..eq] == key) return Uri.UnescapeDataString(part[(eq + 1)..]);
        }
        return null;
    }

    static bool IsAppId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 200 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_');
}
