using System.Net;

namespace Lintora.Engine;

/// <summary>The real HTTP client: GET and POST over HTTP(S) with one deadline and a byte limit per request, and "file://" reads from disk. Never throws.</summary>
public sealed class HttpService : IHttpClient, IDisposable
{
    readonly HttpClient client;

    /// <summary>A client with its own connection pool.</summary>
    public HttpService()
    {
        // Pooled connections are replaced after five minutes, so a long-running program picks up
        // DNS changes. Connecting is limited to 30 seconds even when the request's own time-out is
        // longer.
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        // Each request carries its own time-out; the client-wide one would cut long downloads short.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <inheritdoc/>
    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel = default) =>
        GetAsync(url, timeout, DownloadKind.Document, cancel);

    /// <inheritdoc/>
    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, DownloadKind kind, CancellationToken cancel = default)
    {
        long limit = DownloadLimits.For(kind);
        if (TryFileUri(url, out var file)) return ReadFileAsync(file, limit, cancel);
        return SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), url, timeout, limit, cancel);
    }

    /// <inheritdoc/>
    public Task<HttpResponse> PostAsync(string url, byte[] body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (TryFileUri(url, out _)) return Task.FromResult(HttpResponse.Failed($"cannot post to a file address: {url}"));
        return SendAsync(() =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body ?? []) };
            if (headers != null)
            {
                foreach (var (name, value) in headers)
                {
                    // Content headers (Content-Type ...) belong to the body; the rest to the request.
                    if (!request.Headers.TryAddWithoutValidation(name, value))
                        request.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }
            return request;
        }, url, timeout, DownloadLimits.Document, cancel);
    }

    async Task<HttpResponse> SendAsync(Func<HttpRequestMessage> makeRequest, string url, TimeSpan timeout, long limit, CancellationToken cancel)
    {
        bool bounded = timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (bounded) deadline.CancelAfter(timeout);
        var exchange = ExchangeAsync(makeRequest, url, limit, deadline.Token);
        if (bounded)
        {
            // Every step of the exchange watches the deadline; this also ends the wait for a step that would not
            // (a name lookup, a stuck socket), so the caller always has its answer at the deadline.
            using var late = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            var first = await Task.WhenAny(exchange, Task.Delay(timeout + DeadlineGrace, late.Token)).ConfigureAwait(false);
            late.Cancel();
            if (first != exchange)
            {
                deadline.Cancel();
                _ = exchange.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
                return cancel.IsCancellationRequested ? HttpResponse.Failed($"cancelled: {url}") : TimedOut(timeout, url);
            }
        }
        try
        {
            return await exchange.ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return TimedOut(timeout, url);
        }
        catch (OperationCanceledException)
        {
            return HttpResponse.Failed($"cancelled: {url}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException or ArgumentException)
        {
            return HttpResponse.Failed($"{e.Message} ({url})");
        }
    }

    // How long past its deadline a request may take to notice it was cancelled before it is given up on.
    static readonly TimeSpan DeadlineGrace = TimeSpan.FromMilliseconds(100);

    static HttpResponse TimedOut(TimeSpan timeout, string url) => HttpResponse.Failed($"timed out after {timeout.TotalSeconds:0.###} s: {url}");

    async Task<HttpResponse> ExchangeAsync(Func<HttpRequestMessage> makeRequest, string url, long limit, CancellationToken cancel)
    {
        using var request = makeRequest();
        using var reply = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        int status = (int)reply.StatusCode;
        if (reply.Content.Headers.ContentLength is long announced && announced > limit)
            return HttpResponse.Failed($"body of {announced} bytes is over the {limit} byte limit: {url}", status);
        byte[]? body = await ReadBodyAsync(reply.Content, limit, cancel).ConfigureAwait(false);
        if (body == null) return HttpResponse.Failed($"body over the {limit} byte limit: {url}", status);
        return reply.IsSuccessStatusCode ? new HttpResponse(status, body, null) : new HttpResponse(status, body, $"HTTP {status} {reply.ReasonPhrase}");
    }

    // Reads a body up to the limit; null as soon as it goes past it, so a huge body is never held.
    static async Task<byte[]?> ReadBodyAsync(HttpContent content, long limit, CancellationToken cancel)
    {
        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) return body.ToArray();
            if (body.Length + n > limit) return null;
            body.Write(chunk, 0, n);
        }
    }

    /// <summary>
    /// True means the address starts with "file:", not that it is valid: a malformed one gives true
    /// with an empty path, which ReadFileAsync reports as a failure.
    /// </summary>
    static bool TryFileUri(string url, out string path)
    {
        path = "";
        if (!url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return false;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile) path = uri.LocalPath;
        return true;
    }

    static async Task<HttpResponse> ReadFileAsync(string path, long limit, CancellationToken cancel)
    {
        if (path.Length == 0) return HttpResponse.Failed("not a valid file address");
        try
        {
            if (!File.Exists(path)) return HttpResponse.Failed($"file not found: {path}", 404);
            long size = new FileInfo(path).Length;
            if (size > limit) return HttpResponse.Failed($"file of {size} bytes is over the {limit} byte limit: {path}");
            return new HttpResponse(200, await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false), null);
        }
        catch (OperationCanceledException)
        {
            return HttpResponse.Failed($"cancelled: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return HttpResponse.Failed($"{e.Message} ({path})");
        }
    }

    /// <inheritdoc/>
    public void Dispose() => client.Dispose();
}
