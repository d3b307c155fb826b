/*
 * Answers HTTP requests on the loopback address with replies that a test registers per path,
 * including broken, slow and missing ones. The constructor starts AcceptLoop, which hands each
 * connection to its own Handle task; that reads one request, records its path, looks up the Reply
 * and lets Send write it. The reply table and the request queue are shared between the test's
 * thread and these tasks, hence the concurrent collections. One cancellation token runs through
 * the waits, and Dispose cancels it to end them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kivra.Tests;

/// <summary>How the test server answers one path.</summary>
public abstract record Reply
{
    /// <summary>A normal answer with a Content-Length.</summary>
    public sealed record Ok(byte[] Body, string ContentType = "text/plain") : Reply;
    /// <summary>
    /// Carries no body; Send makes a small HTML one from the code.
    /// </summary>
    public sealed record Status(int Code, string Reason) : Reply;
    /// <summary>Declares <paramref name="DeclaredLength"/> bytes, sends only the body given, then closes.</summary>
    public sealed record Truncated(byte[] Body, int DeclaredLength) : Reply;
    /// <summary>No Content-Length: the body ends when the connection closes.</summary>
    public sealed record UntilClose(byte[] Body) : Reply;
    /// <summary>Waits before sending anything.</summary>
    public sealed record Delayed(TimeSpan Delay, Reply Then) : Reply;
    /// <summary>Sends the headers, then one byte of the body every interval.</summary>
    public sealed record Trickle(byte[] Body, TimeSpan Interval) : Reply;
    /// <summary>Reads the request and never answers.</summary>
    public sealed record Silent : Reply;

    public static Reply Text(string text) => new Ok(Encoding.UTF8.GetBytes(text));
    public static Reply Png(byte[] png) => new Ok(png, "image/png");
}

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 with a port the system picks, answering each path as told, so
/// tests can play every kind of server fault against the real HTTP client.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Paths are matched exactly as sent, with case and escapes: "/a%2Fb" and "/a/b" are two
    /// entries.
    /// </summary>
    readonly ConcurrentDictionary<string, Reply> replies = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> requested = new();
    readonly Task loop;

    public LoopbackServer()
    {
        // The system picks the port when the listener starts, so Port can be read only after this,
        // and the loop begins once both are set.
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    /// <summary>Request paths in arrival order (as sent, still escaped).</summary>
    public IReadOnlyCollection<string> Requested => requested;

    /// <summary>
    /// A later call for the same path replaces the reply, also while the server runs; tests use
    /// this to spoil one file of a complete set.
    /// </summary>
    public LoopbackServer Serve(string path, Reply reply) { replies[path] = reply; return this; }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a slow or silent reply does not hold up other connections.
            _ = Task.Run(() => Handle(client));
        }
    }

    async Task Handle(TcpClient client)
    {
        // Disposing the client closes the connection, which is what ends an UntilClose body and
        // cuts a Truncated one short.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            if (path == null) return;
            // Recorded before the reply is chosen, so paths answered with 404, late or not at all
            // are counted too.
            requested.Enqueue(path);
            var reply = replies.TryGetValue(path, out var r) ? r : new Reply.Status(404, "Not Found");
            await Send(stream, reply);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Reads byte by byte up to the blank line that ends the headers, or 16 KB, and takes the
    /// second word of the first line: "GET /a.txt HTTP/1.1" gives "/a.txt". Null means that the
    /// client closed early or the line had no second word.
    /// </summary>
    async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var line = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        return line.Length >= 2 ? line[1] : null;
    }

    async Task Send(NetworkStream stream, Reply reply)
    {
        switch (reply)
        {
            case Reply.Ok ok:
                await Head(stream, 200, "OK", ok.ContentType, ok.Body.Length);
                await stream.WriteAsync(ok.Body, stop.Token);
                break;
            case Reply.Status s:
                var body = Encoding.UTF8.GetBytes($"<html>{s.Code}</html>");
                await Head(stream, s.Code, s.Reason, "text/html", body.Length);
                await stream.WriteAsync(body, stop.Token);
                break;
            case Reply.Truncated t:
                // Announces the declared length rather than the real one, so the client waits for
                // bytes that never come.
                await Head(stream, 200, "OK", "text/plain", t.DeclaredLength);
                await stream.WriteAsync(t.Body, stop.Token);
                break;
            case Reply.UntilClose u:
                // Written by hand because Head always sends a Content-Length.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"), stop.Token);
                await stream.WriteAsync(u.Body, stop.Token);
                break;
            case Reply.Delayed d:
                await Task.Delay(d.Delay, stop.Token);
                // Calls itself, so any kind of reply can be delayed.
                await Send(stream, d.Then);
                break;
            case Reply.Trickle tr:
                await Head(stream, 200, "OK", "text/plain", tr.Body.Length);
                foreach (var b in tr.Body)
                {
                    await stream.WriteAsync(new[] { b }, stop.Token);
                    // The whole body takes its length times the interval: 100 bytes at 50 ms take
                    // 5 s.
                    await Task.Delay(tr.Interval, stop.Token);
                }
                break;
            case Reply.Silent:
                // Ends only when Dispose cancels the token; the exception is caught in Handle.
                await Task.Delay(Timeout.Infinite, stop.Token);
                break;
        }
        await stream.FlushAsync(stop.Token);
    }

    /// <summary>
    /// "Connection: close" tells the client to open a new connection for its next request, as
    /// Handle serves just one.
    /// </summary>
    Task Head(NetworkStream stream, int code, string reason, string type, long length) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {code} {reason}\r\nContent-Type: {type}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n"), stop.Token).AsTask();

    /// <summary>An address where nothing listens: a port the system gave out and took back.</summary>
    public static string ClosedAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public void Dispose()
    {
        // Cancelling first wakes the pending accept and the delayed replies. The loop gets up to 2
        // s to finish before the token source it uses is disposed.
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
