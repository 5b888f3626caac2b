using System.Net.Http;
using Lintora.Engine;

namespace Lintora.Game.Tests.content_services;

/// <summary>A real HTTP client (and "file://" reader) for the tests, until the engine's own client is on main.</summary>
internal sealed class LoopbackHttpClient : IHttpClient, IDisposable
{
    /// <summary>
    /// The client's own limit is switched off because GetAsync applies the caller's timeout to each
    /// request.
    /// </summary>
    readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public int FileReads;

    public async Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (url.StartsWith("file://", StringComparison.Ordinal))
        {
            // Counted atomically, since reads may overlap on different threads; a read that then
            // fails is counted too.
            Interlocked.Increment(ref FileReads);
            try { return new HttpResponse(200, await File.ReadAllBytesAsync(new Uri(url).LocalPath, cancel).ConfigureAwait(false), null); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return HttpResponse.Failed(e.Message); }
        }
        // Whichever comes first, the caller's cancellation or the timeout, stops the request, and
        // both are reported as "timed out".
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var res = await client.GetAsync(url, cts.Token).ConfigureAwait(false);
            var body = await res.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            int status = (int)res.StatusCode;
            // An error status keeps its code and body and gains an error text, so 500 gives "HTTP
            // 500".
            return new HttpResponse(status, body, res.IsSuccessStatusCode ? null : $"HTTP {status}");
        }
        catch (OperationCanceledException) { return HttpResponse.Failed("timed out"); }
        catch (HttpRequestException e) { return HttpResponse.Failed(e.Message); }
    }

    public Task<HttpResponse> PostAsync(string url, byte[] body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, CancellationToken cancel = default) =>
        Task.FromResult(HttpResponse.Failed("not used here"));

    public void Dispose() => client.Dispose();
}
