using System.Net;

namespace Stuntfield.Tools.KivraServer;

/// <summary>Serves the files of one folder over HTTP on the loopback address only, for development and tests.</summary>
/// <remarks>GET and HEAD only; paths are decoded, checked to stay inside the folder, and anything else is a 404.</remarks>
public sealed class StaticFileServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly string root;
    readonly Action<string>? log;
    Task? loop;

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Starts serving <paramref name="folder"/> on 127.0.0.1:<paramref name="port"/>; port 0 takes a free one.</summary>
    public StaticFileServer(string folder, int port, Action<string>? log = null)
    {
        // The trailing separator makes the prefix test in Resolve match whole folder names: with
        // root "/srv/www/", the path "/srv/www2/a.png" does not pass.
        root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        this.log = log;
        Port = port == 0 ? StartOnFreePort() : Start(port);
        // Must follow the start of the listener, because Serve returns at once when IsListening is
        // false.
        loop = Task.Run(Serve);
    }

    /// <summary>
    /// The prefix needs a concrete port number, so a probe socket bound to port 0 lets the system
    /// pick one. The probe has to stop before the listener can bind that port, and another process
    /// may take it in between. An HttpListenerException at attempt 5 no longer passes the filter
    /// and reaches the caller.
    /// </summary>
    int StartOnFreePort()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            try { return Start(port); }
            catch (HttpListenerException) when (attempt < 5) { listener.Prefixes.Clear(); }
        }
    }

    int Start(int port)
    {
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        return port;
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    void Answer(HttpListenerContext ctx)
    {
        var request = ctx.Request;
        var response = ctx.Response;
        try
        {
            int status = 200;
            byte[] body = Array.Empty<byte>();
            if (request.HttpMethod != "GET" && request.HttpMethod != "HEAD") status = 405;
            else if (Resolve(request.Url?.AbsolutePath) is not { } path) status = 404;
            else
            {
                // Read before any status or header is set, so a failed read can still be answered
                // with 500.
                body = File.ReadAllBytes(path);
                response.ContentType = ContentType(path);
            }
            response.StatusCode = status;
            response.KeepAlive = false;
            if (status == 200)
            {
                // HEAD gets the same length as GET, but no body.
                response.ContentLength64 = body.Length;
                if (request.HttpMethod == "GET") response.OutputStream.Write(body);
            }
            log?.Invoke($"{request.HttpMethod} {request.Url?.AbsolutePath} {status}");
        }
        catch (Exception e) when (e is IOException or HttpListenerException or UnauthorizedAccessException)
        {
            log?.Invoke($"{request.HttpMethod} {request.Url?.AbsolutePath} failed: {e.Message}");
            // Setting the status throws once the headers are sent; the response is then just
            // closed.
            try { response.StatusCode = 500; } catch (InvalidOperationException) { }
        }
        finally
        {
            try { response.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { }
        }
    }

    /// <summary>The file a request path names, or null when it is outside the folder or does not exist.</summary>
    internal string? Resolve(string? urlPath)
    {
        if (string.IsNullOrEmpty(urlPath)) return null;
        // Decoding comes before the checks, so they see the real characters: "/..%2Fa.png" becomes
        // "../a.png", which GetFullPath resolves to a path outside root. Leading slashes go
        // because Path.Combine would drop root before a rooted path.
        var relative = Uri.UnescapeDataString(urlPath).TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\0') || relative.Contains('\\')) return null;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full)) return null;
        return full;
    }

    static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".txt" or ".json" => "text/plain; charset=utf-8",
        ".png" => "image/png",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// Waits up to two seconds for the accept loop, not for answers still being sent. A repeated
    /// call does nothing more.
    /// </summary>
    public void Dispose()
    {
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        loop = null;
    }
}
