using Lintora.Engine;

namespace Lintora.Game;

/// <summary>Keeps the network shut until the player has agreed to the terms: before that, a request to a server fails at
/// once (so every download falls back to its packaged copy and the analytics wait in their local file) and nothing
/// leaves the machine. Reads of "file://" addresses stay on the machine and pass.</summary>
public sealed class ConsentGatedHttp(IHttpClient inner, Func<bool> agreed) : IHttpClient, IDisposable
{
    const string NotSent = "not sent: the terms have not been agreed to yet";
    bool told;

    /// <inheritdoc/>
    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel = default) =>
        Allowed(url) ? inner.GetAsync(url, timeout, cancel) : Task.FromResult(HttpResponse.Failed(NotSent));

    /// <inheritdoc/>
    public Task<HttpResponse> PostAsync(string url, byte[] body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, CancellationToken cancel = default) =>
        Allowed(url) ? inner.PostAsync(url, body, headers, timeout, cancel) : Task.FromResult(HttpResponse.Failed(NotSent));

    bool Allowed(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) || agreed()) return true;
        if (!told)
        {
            told = true;
            Log.Info("Network requests wait for the player's consent; until then the packaged copies are used.");
        }
        return false;
    }

    /// <inheritdoc/>
    public void Dispose() => (inner as IDisposable)?.Dispose();
}
