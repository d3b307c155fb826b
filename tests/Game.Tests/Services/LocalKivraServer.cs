/*
 * Serves byte arrays from memory over HTTP on a free loopback port, so tests can exercise real
 * downloads without leaving the machine. The constructor picks the port, starts the listener and
 * leaves Serve running in the background; Text, Picture and the two factory methods then fill the
 * path table that Serve answers from. A path must be in the table before it is requested,
 * otherwise the answer is 404. Dispose stops the listener, which also ends the Serve loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Stuntfield.Engine;

namespace Game.Tests.Services;

/// <summary>The maker's web server for one test, on loopback: the three remote-settings files and the pictures.</summary>
internal sealed class LocalKivraServer : IDisposable
{
    readonly HttpListener listener = new();
    /// <summary>
    /// Keys are absolute URL paths with their leading slash, compared by exact case:
    /// "/pics/sky.png" is found, "pics/sky.png" or "/Pics/sky.png" is not.
    /// </summary>
    readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public LocalKivraServer()
    {
        // HttpListener needs a definite port in its prefix, so a socket bound to port 0 lets the
        // system choose a free one. The probe has to stop before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Url + "/");
        listener.Start();
        // The task is not awaited; it lives until Dispose makes its pending wait fail.
        _ = Task.Run(Serve);
    }

    public string Url { get; }
    /// <summary>
    /// Counts each request that arrives, those answered with 404 included, so zero means that
    /// nothing was asked for at all.
    /// </summary>
    public int Requests;

    public void Text(string path, string body) => files[path] = Encoding.UTF8.GetBytes(body);

    /// <summary>A small picture of one colour.</summary>
    public void Picture(string path, Color colour)
    {
        var t = new Texture2D(16, 8);
        t.Fill(colour);
        files[path] = t.EncodeToPNG();
    }

    /// <summary>Every file under <paramref name="root"/> at its path below it (the sample remote files of the assets).</summary>
    public static LocalKivraServer FromFolder(string root)
    {
        var s = new LocalKivraServer();
        // The separator is turned into a slash so that the keys match URL paths on each platform:
        // pics\sky.png below the root becomes /pics/sky.png.
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            s.files["/" + Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')] = File.ReadAllBytes(file);
        return s;
    }

    /// <summary>The game "Stuntfield" with its unit ids, promoting two other apps (one named with two spaces).</summary>
    public static LocalKivraServer WithSampleGame()
    {
        var s = new LocalKivraServer();
        s.Text("/wp-content/appsremotesettings/Stuntfield.txt", """
            {"admobGPAppID":"gp-app","admobIOSAppID":"ios-app","admobGPBanner":"gp-banner","admobIOSBanner":"ios-banner",
             "admobGPInterstitial":"gp-interstitial","admobIOSInterstitial":"ios-interstitial","admobGPRewarded":"gp-rewarded",
             "admobIOSRewarded":"ios-rewarded","unityAdsGP":"gp-second","unityAdsIOS":"ios-second","creativeGroup":"racers"}
            """);
        s.Text("/wp-content/creatives/racers.txt", """{"appNames_GP":["Stuntfield","Sky Trucks","Block Bakery Deluxe"],"appNames_IOS":[]}""");
        // The raw string starts with two dollar signs, so single braces stay JSON and only
        // {{s.Url}} is filled in. The picture links therefore point back to this server's own
        // port.
        s.Text("/wp-content/AppsList.txt", $$"""
            {"gameList":[
              {"name":"Stuntfield","playStoreLink":"https://play.google.com/store/apps/details?id=com.example.stuntfield","appStoreLink":"","imageUrls":[]},
              {"name":"Sky Trucks","playStoreLink":"https://play.google.com/store/apps/details?id=com.example.skytrucks","appStoreLink":"","imageUrls":["{{s.Url}}/pics/sky.png"]},
              {"name":"Block Bakery Deluxe","playStoreLink":"https://play.google.com/store/apps/details?id=com.example.bakery&hl=en","appStoreLink":"","imageUrls":["{{s.Url}}/pics/bakery.png"]}
            ]}
            """);
        s.Picture("/pics/sky.png", Color.FromBytes(60, 140, 255));
        s.Picture("/pics/bakery.png", Color.FromBytes(255, 120, 60));
        return s;
    }

    async Task Serve()
    {
        // One request is answered completely before the next is accepted, so parallel downloads
        // are served in turn.
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref Requests);
            var path = ctx.Request.Url?.AbsolutePath ?? "";
            if (files.TryGetValue(path, out var body))
            {
                ctx.Response.StatusCode = 200;
                // The length is set before the body is written, since headers can no longer change
                // once output has begun.
                ctx.Response.ContentLength64 = body.Length;
                await ctx.Response.OutputStream.WriteAsync(body);
            }
            else ctx.Response.StatusCode = 404;
            // Closing sends the answer, the empty 404 included; without it the client would keep
            // waiting.
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
    }
}
