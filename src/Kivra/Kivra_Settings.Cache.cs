using System.Collections;
using Stuntfield.Engine;

namespace Stuntfield.Kivra;

public partial class Kivra_Settings
{
    /// <summary>Seconds between cache runs while the cache has room.</summary>
    public const float CacheRefillSeconds = 3f;
    /// <summary>Seconds between cache runs once it is full.</summary>
    public const float CacheFullSeconds = 10f;
    public const string TextureNullError = "Texture is null";
    public const string CreativeErrorPrefix = "Could not download creative ";

    /// <summary>Pictures asked for and not yet arrived; they count towards the cache's limit, so a slow server
    /// cannot push the cache past it.</summary>
    int picturesInFlight;
    /// <summary>Where this run's apps list came from; relative picture links are resolved against it.</summary>
    string appsListUrl = "";

    /// <summary>Builds the promotion list of this platform from the stored group, without this game itself.</summary>
    public void GetTargetedAdsList()
    {
        var group = file_Data_Loaded?.creativeGroup ?? new CreativeGroup();
        targeted_Apps = new List<string>(StoreLinks.ForPlatform(group));
        int own = targeted_Apps.IndexOf(GameName);
        if (own >= 0) targeted_Apps.RemoveAt(own);
        if (targeted_Apps.Count > 0) newGame = targeted_Apps[0];
    }

    /// <summary>True when there is something to promote; puts a stale rotation index back to the start.</summary>
    public bool IsAdValid()
    {
        if (targeted_Apps == null)
        {
            Debug.Log("targeted_Apps is null initializing again wait...");
            GetTargetedAdsList();
        }
        if (targeted_Apps!.Count == 0) return false;
        int index = PlayerPrefs.GetInt(LastAdLoadedKey, 0);
        // A negative index (a hand-edited store) would fail the lookup, so it restarts the rotation as well.
        if (index >= targeted_Apps.Count || index < 0) PlayerPrefs.SetInt(LastAdLoadedKey, 0);
        return true;
    }

    /// <summary>Starts the picture download of the app the rotation points at, then moves the rotation on.</summary>
    public void CacheIconAd()
    {
        if (!IsAdValid()) return;
        int index = PlayerPrefs.GetInt(LastAdLoadedKey, 0);
        var name = targeted_Apps![index];
        var app = FindApp(name);
        if (app == null) Debug.Log("Kivra promoted app is not in the apps list: " + name);
        else if (app.imageUrls == null || app.imageUrls.Count == 0) Debug.Log("Kivra promoted app has no pictures: " + name);
        else LoadImage(app);
        index++;
        if (index >= targeted_Apps.Count) index = 0;
        PlayerPrefs.SetInt(LastAdLoadedKey, index);
    }

    /// <summary>Keeps the picture cache filled: one more picture every few seconds while it has room.</summary>
    /// <remarks>The limit is compared not-greater-than, so the cache fills to one more than <see cref="maxLimit_IconCached_Ads"/>.</remarks>
    public void CacheAllAds()
    {
        if (iconCached_Ads.Count + picturesInFlight <= maxLimit_IconCached_Ads)
        {
            CacheIconAd();
            Invoke(nameof(CacheAllAds), CacheRefillSeconds);
        }
        else Invoke(nameof(CacheAllAds), CacheFullSeconds);
    }

    /// <summary>Fetches one of the app's pictures and caches it as a promotion when it arrives.</summary>
    /// <remarks>The draw leaves out the last link (it excludes the upper bound of count − 1), so an app with three
    /// links only shows its first two; a single link is always drawn.</remarks>
    public void LoadImage(AppData_Struct app)
    {
        int count = app.imageUrls.Count;
        if (count == 0) return;
        int pick = random.Next(0, Math.Max(count - 1, 0));
        var settings = kivra_Settings_ ?? new Kivra_Settings_Data();
        var url = ResolvePictureLink(app.imageUrls[pick]);
        int side = settings.maxPictureSide;
        var request = KivraRequest.Get(url, settings.timeoutSeconds, settings.maxPictureBytes, bytes => DecodedPicture.From(bytes, side));
        picturesInFlight++;
        StartCoroutine(TakePicture(run, app, request));
    }

    IEnumerator TakePicture(int started, AppData_Struct app, KivraRequest request)
    {
        yield return request.Wait();
        if (started != run) yield break;
        picturesInFlight--;
        if (request.error != null)
        {
            error_ = CreativeErrorPrefix + request.error;
            yield break;
        }
        if (request.result is not DecodedPicture picture)
        {
            error_ = TextureNullError;
            yield break;
        }
        var texture = picture.ToTexture(app.name);
        texture_ = texture;
        iconCached_Ads.Add(new Ad_Details_Loaded { label = app.name, appURL = StoreLinks.ForPlatform(app), texture = texture });
    }

    /// <summary>Absolute links are used as they are; a relative link is taken from the apps list's own server.</summary>
    string ResolvePictureLink(string link)
    {
        link = (link ?? "").Trim();
        if (Uri.TryCreate(link, UriKind.Absolute, out var absolute) && absolute.Scheme != Uri.UriSchemeFile) return absolute.AbsoluteUri;
        if (Uri.TryCreate(appsListUrl, UriKind.Absolute, out var root) && Uri.TryCreate(root, link, out var resolved)) return resolved.AbsoluteUri;
        return link;
    }
}

/// <summary>A promotion picture decoded off the main thread, turned into a texture on it.</summary>
sealed class DecodedPicture
{
    public readonly Color32[] pixels;
    public readonly int width, height;
    DecodedPicture(Color32[] pixels, int width, int height) { this.pixels = pixels; this.width = width; this.height = height; }

    /// <summary>The picture, or null when the bytes are not a PNG this decoder reads or it is larger than allowed.</summary>
    public static DecodedPicture? From(byte[] bytes, int maxSide) =>
        PngCodec.TryDecode(bytes, Math.Clamp(maxSide, 1, Texture2D.MaxLoadSide), out var px, out int w, out int h, out _) && w > 0 && h > 0
            ? new DecodedPicture(px, w, h) : null;

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(width, height) { name = name, wrapMode = TextureWrapMode.Clamp };
        Array.Copy(pixels, t.RawPixels, Math.Min(pixels.Length, t.RawPixels.Length));
        t.Apply();
        return t;
    }
}
