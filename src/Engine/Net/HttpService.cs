/*
 * Fetches and posts over one shared HttpClient and turns outcomes, including the failures caught
 * here, into an HttpResponse. Each public call first checks for a "file:" address: a GET then
 * reads from disk, a POST is refused. Other addresses go to one send routine, which builds the
 * request, applies the time-out and maps errors to failed replies. The client lives as long as the
 * service, so dispose the service only once its requests are done.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Lintora.Engine;

/// <summary>The real HTTP client: GET and POST over HTTP(S) with a time-out per request, and "file://" reads from disk. Never throws.</summary>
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
    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel = default)
    {
        // The time-out is not passed on for files; only the cancel token can stop a disk read.
        if (TryFileUri(url, out var file)) return ReadFileAsync(file, cancel);
        return SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), url, timeout, cancel);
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
        }, url, timeout, cancel);
    }

    /// <summary>
    /// The request comes as a factory so that it is built inside the try: a malformed address then
    /// becomes a failed reply instead of an exception.
    /// </summary>
    async Task<HttpResponse> SendAsync(Func<HttpRequestMessage> makeRequest, string url, TimeSpan timeout, CancellationToken cancel)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            // Zero or a negative time-out sets no limit, leaving only the caller's token to stop
            // the request.
            if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan) timer.CancelAfter(timeout);
            using var request = makeRequest();
            // Returns once the headers are in; the body is read next under the same timer, so the
            // time-out covers both.
            using var reply = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            byte[] body = await reply.Content.ReadAsByteArrayAsync(timer.Token).ConfigureAwait(false);
            int status = (int)reply.StatusCode;
            // An error status keeps its body, so callers can still read what the server sent with,
            // say, a 404.
            return reply.IsSuccessStatusCode ? new HttpResponse(status, body, null) : new HttpResponse(status, body, $"HTTP {status} {reply.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return HttpResponse.Failed($"timed out after {timeout.TotalSeconds:0.###} s: {url}");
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

    static async Task<HttpResponse> ReadFileAsync(string path, CancellationToken cancel)
    {
        if (path.Length == 0) return HttpResponse.Failed("not a valid file address");
        try
        {
            if (!File.Exists(path)) return HttpResponse.Failed($"file not found: {path}", 404);
            // Uses HTTP's 200 and 404 so callers can treat files and web replies alike.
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
