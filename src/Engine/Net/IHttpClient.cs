using System.Text;

namespace Lintora.Engine;

/// <summary>The outcome of a request: a status and body, or an error text. Requests never throw.</summary>
public sealed record HttpResponse(int StatusCode, byte[] Body, string? Error)
{
    /// <summary>True for a 2xx answer without a transport error.</summary>
    public bool IsSuccess => Error == null && StatusCode is >= 200 and < 300;

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>A failed request.</summary>
    public static HttpResponse Failed(string error, int status = 0) => new(status, [], error);
}

/// <summary>GET and POST over HTTP(S), and reads of "file://" addresses from disk.</summary>
public interface IHttpClient
{
    /// <summary>Fetches an address; a reply slower than the time-out fails.</summary>
    Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel = default);

    /// <summary>Posts a raw body with headers.</summary>
    Task<HttpResponse> PostAsync(string url, byte[] body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, CancellationToken cancel = default);
}
