using System.Net;
using System.Net.Http.Headers;
using Stuntfield.Engine;

namespace Stuntfield.Kivra;

/// <summary>One HTTP GET running off the main thread; the game polls <see cref="isDone"/> from a coroutine, so
/// its result is handled on the main loop like any other engine callback.</summary>
/// <remarks>The whole exchange, from connecting to the last byte, is bounded by the timeout, and the body by the
/// size cap: a server that stalls, trickles or sends too much ends the request with an error.</remarks>
public sealed class KivraRequest
{
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseProxy = false,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { UserAgent = { new ProductInfoHeaderValue("Stuntfield-Kivra", "1.0") } },
    };

    public const string TimeoutError = "Request timeout";
    public const string CannotConnectError = "Cannot connect to destination host";
    public const string CannotResolveError = "Cannot resolve destination host";
    public const string MalformedUrlError = "Malformed URL";
    public const string IncompleteBodyError = "Received less data than expected";

    readonly Task task;
    volatile string? errorText;
    byte[]? body;

    /// <summary>The address asked for.</summary>
    public string url { get; }
    /// <summary>True once the request has ended, successfully or not.</summary>
    public bool isDone => task.IsCompleted;
    /// <summary>Null on success; otherwise what went wrong (network, HTTP status, size or time).</summary>
    public string? error => task.IsCompleted ? errorText : null;
    /// <summary>The body's bytes once done without an error.</summary>
    public byte[]? data => task.IsCompleted && errorText == null ? body : null;
    /// <summary>What <see cref="Get"/>'s post-processing made of the body (off the main thread), if any.</summary>
    public object? result { get; private set; }

    KivraRequest(string url, float timeoutSeconds, int maxBytes, Func<byte[], object?>? process)
    {
        this.url = url;
        if (!IsHttpUrl(url, out var uri))
        {
            errorText = MalformedUrlError;
            task = Task.CompletedTask;
            return;
        }
        var timeout = TimeSpan.FromSeconds(Math.Clamp(float.IsFinite(timeoutSeconds) ? timeoutSeconds : 10f, 0.05f, 600f));
        task = Task.Run(() => Run(uri!, timeout, Math.Max(0, maxBytes), process));
    }

    /// <summary>Starts a GET of <paramref name="url"/>; <paramref name="process"/> runs on the body off the main thread.</summary>
    public static KivraRequest Get(string url, float timeoutSeconds, int maxBytes, Func<byte[], object?>? process = null) =>
        new(url, timeoutSeconds, maxBytes, process);

    /// <summary>A coroutine wait that ends when the request has.</summary>
    public CustomYieldInstruction Wait() => new WaitUntil(() => isDone);

    public static bool IsHttpUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if ((u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    async Task Run(Uri uri, TimeSpan timeout, int maxBytes, Func<byte[], object?>? process)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                errorText = $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
                return;
            }
            long? declared = response.Content.Headers.ContentLength;
            if (declared > maxBytes) { errorText = TooLarge(maxBytes); return; }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream(declared is > 0 ? (int)declared.Value : 4096);
            var chunk = new byte[16 * 1024];
            while (true)
            {
                int n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false);
                if (n == 0) break;
                if (buffer.Length + n > maxBytes) { errorText = TooLarge(maxBytes); return; }
                buffer.Write(chunk, 0, n);
            }
            if (declared is long d && buffer.Length < d) { errorText = IncompleteBodyError; return; }
            body = buffer.ToArray();
            if (process != null) result = process(body);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            errorText = TimeoutError;
        }
        catch (HttpRequestException e)
        {
            errorText = e.HttpRequestError switch
            {
                HttpRequestError.ConnectionError => CannotConnectError,
                HttpRequestError.NameResolutionError => CannotResolveError,
                HttpRequestError.ResponseEnded => IncompleteBodyError,
                _ => e.Message,
            };
        }
        catch (HttpIOException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded)
        {
            errorText = IncompleteBodyError;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            errorText = e.Message;
        }
    }

    static string TooLarge(int maxBytes) => $"Response is larger than {maxBytes} bytes";
}
