using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lintora.ContentServer;

/// <summary>A request as a mapped handler sees it.</summary>
public sealed record ContentRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);
}

/// <summary>What a mapped handler answers.</summary>
public sealed record ContentReply(int StatusCode, byte[] Body, string ContentType = "application/json; charset=utf-8")
{
    /// <summary>A text answer.</summary>
    public static ContentReply FromText(string text, int status = 200, string contentType = "application/json; charset=utf-8") =>
        new(status, Encoding.UTF8.GetBytes(text), contentType);
}

/// <summary>
/// A loopback HTTP server for a folder laid out by address path (server/), with switchable faults so the
/// online paths can be tried against a real socket: an error status, a slow answer, a broken body.
/// </summary>
public sealed class ContentServer : IDisposable
{
    readonly ConcurrentDictionary<string, int> failures = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, TimeSpan> delays = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, byte[]?> malformed = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, TimeSpan> trickles = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, long> floods = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Func<ContentRequest, ContentReply>> handlers = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> requests = new();
    readonly ConcurrentDictionary<Task, byte> answering = new();
    readonly int requestedPort;
    HttpListener? listener;
    CancellationTokenSource? stopping;
    Task? loop;

    /// <summary>A server for a folder; port 0 picks a free port at start.</summary>
    public ContentServer(string root, int port = 0)
    {
        Root = Path.GetFullPath(root);
        requestedPort = port;
    }

    /// <summary>The folder served.</summary>
    public string Root { get; }

    /// <summary>The port listened on (known after start).</summary>
    public int Port { get; private set; }

    /// <summary>Scheme and host of the server, "http://127.0.0.1:port", without a trailing slash.</summary>
    public string Url => $"http://127.0.0.1:{Port}";

    /// <summary>True while listening.</summary>
    public bool IsRunning => listener?.IsListening == true;

    /// <summary>Every request path seen so far, in arrival order.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    /// <summary>How many requests asked for a path.</summary>
    public int RequestCount(string path) => requests.Count(p => p == path);

    /// <summary>Makes a path answer with an HTTP status (500 by default) instead of its file.</summary>
    public void FailWith(string path, int status = 500) => failures[path] = status;

    /// <summary>Holds the answer for a path back for a while (longer than a client's time-out to test it).</summary>
    public void Delay(string path, TimeSpan delay) => delays[path] = delay;

    /// <summary>Answers a path with a broken body: the given bytes, or the first half of the file followed by junk.</summary>
    public void Malform(string path, byte[]? body = null) => malformed[path] = body;

    /// <summary>Answers a path at once but sends its body one byte per interval.</summary>
    public void Trickle(string path, TimeSpan interval) => trickles[path] = interval;

    /// <summary>Answers a path with a body of that many zero bytes, streamed from a small buffer (never held whole).</summary>
    public void Flood(string path, long bytes) => floods[path] = bytes;

    /// <summary>Drops every fault switch.</summary>
    public void ClearFaults()
    {
        failures.Clear();
        delays.Clear();
        malformed.Clear();
        trickles.Clear();
        floods.Clear();
    }

    /// <summary>Serves a path with a handler instead of a file (any method; used for POST endpoints).</summary>
    public void Map(string path, Func<ContentRequest, ContentReply> handler) => handlers[path] = handler;

    /// <summary>Starts listening on 127.0.0.1.</summary>
    public void Start()
    {
        if (IsRunning) return;
        // HttpListener cannot bind port 0 itself: ask the system for a free port and retry if it is taken meanwhile.
        for (int attempt = 0; ; attempt++)
        {
            int port = requestedPort != 0 ? requestedPort : FreePort();
            var l = new HttpListener();
            l.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                l.Start();
                listener = l;
                Port = port;
                break;
            }
            catch (HttpListenerException) when (requestedPort == 0 && attempt < 10)
            {
                l.Close();
            }
        }
        stopping = new CancellationTokenSource();
        loop = Task.Run(() => AcceptLoop(listener, stopping.Token));
    }

    /// <summary>Stops listening; slow answers still waiting are cut short.</summary>
    public void Stop()
    {
        var l = listener;
        if (l == null) return;
        listener = null;
        stopping?.Cancel();
        // Let held answers fail with their own status first: closing the listener under them sends an empty 200.
        Task.WaitAll(answering.Keys.ToArray(), TimeSpan.FromSeconds(2));
        try { l.Stop(); } catch (ObjectDisposedException) { }
        l.Close();
        try { loop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stopping?.Dispose();
        stopping = null;
    }

    /// <inheritdoc/>
    public void Dispose() => Stop();

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task AcceptLoop(HttpListener l, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await l.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var t = Task.Run(() => Answer(ctx, cancel), CancellationToken.None);
            answering[t] = 0;
            _ = t.ContinueWith(done => answering.TryRemove(done, out _), TaskScheduler.Default);
        }
    }

    async Task Answer(HttpListenerContext ctx, CancellationToken cancel)
    {
        var res = ctx.Response;
        try
        {
            string path = ctx.Request.Url?.AbsolutePath ?? "/";
            requests.Enqueue(path);
            if (delays.TryGetValue(path, out var delay))
                await Task.Delay(delay, cancel).ConfigureAwait(false);
            if (failures.TryGetValue(path, out int status))
            {
                Write(res, status, Encoding.UTF8.GetBytes("fault"), "text/plain");
                return;
            }
            if (floods.TryGetValue(path, out long flood))
            {
                await Stream(res, flood, cancel).ConfigureAwait(false);
                return;
            }
            if (handlers.TryGetValue(path, out var handler))
            {
                var reply = handler(await ReadRequest(ctx, path).ConfigureAwait(false));
                Write(res, reply.StatusCode, reply.Body, reply.ContentType);
                return;
            }
            if (ctx.Request.HttpMethod is not ("GET" or "HEAD"))
            {
                Write(res, 405, [], "text/plain");
                return;
            }
            var file = Resolve(path);
            if (file == null)
            {
                Write(res, 403, Encoding.UTF8.GetBytes("refused"), "text/plain");
                return;
            }
            if (!File.Exists(file))
            {
                Write(res, 404, Encoding.UTF8.GetBytes("not found"), "text/plain");
                return;
            }
            byte[] body = await File.ReadAllBytesAsync(file, cancel).ConfigureAwait(false);
            if (malformed.TryGetValue(path, out var broken))
                body = broken ?? [.. body.AsSpan(0, body.Length / 2), .. "\u0000{<broken"u8];
            if (trickles.TryGetValue(path, out var interval))
            {
                await TrickleOut(res, body, interval, ContentType(file), cancel).ConfigureAwait(false);
                return;
            }
            Write(res, 200, body, ContentType(file));
        }
        catch (OperationCanceledException)
        {
            // Stopping while an answer is held back: fail it plainly rather than leave a half answer.
            try { Write(res, 503, Encoding.UTF8.GetBytes("stopping"), "text/plain"); }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away or the server is stopping; nothing to answer.
            try { res.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    /// <summary>The file under the root for an address path, or null when the path would leave the root.</summary>
    public string? Resolve(string urlPath)
    {
        string decoded = Uri.UnescapeDataString(urlPath);
        if (decoded.Contains('\0') || decoded.Contains('\\')) return null;
        var segments = decoded.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Any(s => s is "." or "..")) return null;
        string full = Path.GetFullPath(Path.Combine([Root, .. segments]));
        string rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    static async Task<ContentRequest> ReadRequest(HttpListenerContext ctx, string path)
    {
        using var ms = new MemoryStream();
        if (ctx.Request.HasEntityBody) await ctx.Request.InputStream.CopyToAsync(ms).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string? k in ctx.Request.Headers.AllKeys)
            if (k != null) headers[k] = ctx.Request.Headers[k] ?? "";
        return new ContentRequest(ctx.Request.HttpMethod, path, ctx.Request.Url?.Query ?? "", headers, ms.ToArray());
    }

    static void Write(HttpListenerResponse res, int status, byte[] body, string contentType)
    {
        res.StatusCode = status;
        res.ContentType = contentType;
        res.ContentLength64 = body.Length;
        res.OutputStream.Write(body);
        res.Close();
    }

    static async Task Stream(HttpListenerResponse res, long bytes, CancellationToken cancel)
    {
        res.StatusCode = 200;
        res.ContentType = "text/plain; charset=utf-8";
        res.SendChunked = true;
        byte[] block = new byte[64 * 1024];
        for (long sent = 0; sent < bytes; sent += block.Length)
            await res.OutputStream.WriteAsync(block.AsMemory(0, (int)Math.Min(block.Length, bytes - sent)), cancel).ConfigureAwait(false);
        res.Close();
    }

    static async Task TrickleOut(HttpListenerResponse res, byte[] body, TimeSpan interval, string contentType, CancellationToken cancel)
    {
        res.StatusCode = 200;
        res.ContentType = contentType;
        res.ContentLength64 = body.Length;
        for (int i = 0; i < body.Length; i++)
        {
            await res.OutputStream.WriteAsync(body.AsMemory(i, 1), cancel).ConfigureAwait(false);
            await res.OutputStream.FlushAsync(cancel).ConfigureAwait(false);
            await Task.Delay(interval, cancel).ConfigureAwait(false);
        }
        res.Close();
    }

    static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".txt" or ".db" => "text/plain; charset=utf-8",
        ".html" or ".htm" => "text/html; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };
}
