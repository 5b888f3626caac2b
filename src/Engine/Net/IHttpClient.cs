using System.Text;

namespace Lintora.Engine;

/// <summary>The outcome of a request: a status and body, or an error text. Requests never throw.</summary>
public sealed record HttpResponse(int StatusCode, byte[] Body, string? Error)
{
    /// <summary>True for a 2xx answer without a transport error.</summary>
    public bool IsSuccess => Error == null && StatusCode is >= 200 and < 300;

    /// <summary>The body as UTF-8 text (invalid bytes become replacement characters).</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>A failed request.</summary>
    public static HttpResponse Failed(string error, int status = 0) => new(status, [], error);
}

/// <summary>What a download is for; each kind has its own byte limit.</summary>
public enum DownloadKind
{
    /// <summary>A text document: configuration, catalogues, room list, language file, service answers.</summary>
    Document,

    /// <summary>A picture (PNG or JPEG).</summary>
    Picture,
}

/// <summary>The most bytes a body of each kind may have; a longer one fails the request while it is being read.</summary>
public static class DownloadLimits
{
    /// <summary>
    /// 2 MiB: the largest document the game reads (the model catalogue) is about 20 KB, so this leaves room for a
    /// catalogue a hundred times larger while a runaway or hostile body is cut off long before memory matters.
    /// </summary>
    public const long Document = 2L << 20;

    /// <summary>
    /// 8 MiB: a 1024 x 1024 RGBA picture stored without any compression is about 4 MiB; real thumbnails are 50-200 KB.
    /// </summary>
    public const long Picture = 8L << 20;

    /// <summary>The limit of a kind.</summary>
    public static long For(DownloadKind kind) => kind == DownloadKind.Picture ? Picture : Document;
}

/// <summary>GET and POST over HTTP(S), and reads of "file://" addresses from disk.</summary>
public interface IHttpClient
{
    /// <summary>Fetches a document; a reply slower than the time-out (body included) or larger than the document limit fails.</summary>
    Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel = default);

    /// <summary>Fetches an address with the byte limit of its kind; the time-out covers the whole request, body included.</summary>
    /// <remarks>A client that cannot stop a body early checks its length once it has it.</remarks>
    async Task<HttpResponse> GetAsync(string url, TimeSpan timeout, DownloadKind kind, CancellationToken cancel = default)
    {
        var reply = await GetAsync(url, timeout, cancel).ConfigureAwait(false);
        long limit = DownloadLimits.For(kind);
        return reply.Body.Length > limit ? HttpResponse.Failed($"body over the {limit} byte limit: {url}", reply.StatusCode) : reply;
    }

    /// <summary>Posts a raw body with headers; the answer has the document limit.</summary>
    Task<HttpResponse> PostAsync(string url, byte[] body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, CancellationToken cancel = default);
}

/// <summary>Helpers for waiting routines that hold a request's task.</summary>
public static class HttpTasks
{
    /// <summary>The reply of a finished request; a request whose task failed or was cancelled reads as a failed reply.</summary>
    public static HttpResponse Outcome(this Task<HttpResponse> request) =>
        request.IsCompletedSuccessfully ? request.Result
        : HttpResponse.Failed(request.Exception?.GetBaseException().Message ?? (request.IsCanceled ? "cancelled" : "not finished"));
}
