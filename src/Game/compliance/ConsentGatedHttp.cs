using Lintora.Engine;

namespace Lintora.Game.Compliance;

/// <summary>
/// Keeps the network shut until the player has agreed to the terms: before that nothing leaves the machine. A download
/// asked for meanwhile is held and sent the moment the player agrees, its time-out counted from then, so a first
/// session runs on the servers' documents like any other. A post (analytics) fails at once and stays in its local
/// file for a later try. Reads of "file://" addresses stay on the machine and pass.
/// </summary>
public sealed class ConsentGatedHttp(IHttpClient inner, Func<bool> agreed) : IHttpClient, IDisposable
{
    const string NotSent = "not sent: the terms have not been agreed to yet";

    // How often a held download looks whether the player has agreed; short against a frame, cheap against nothing.
    static readonly TimeSpan HoldPoll = TimeSpan.FromMilliseconds(15);

    bool told;

    /// <inheritdoc/>
    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel = default) =>
        GetAsync(url, timeout, DownloadKind.Document, cancel);

    /// <inheritdoc/>
    public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, DownloadKind kind, CancellationToken cancel = default) =>
        Allowed(url) ? inner.GetAsync(url, timeout, kind, cancel) : HeldAsync(url, timeout, kind, cancel);

    /// <inheritdoc/>
    public Task<HttpResponse> PostAsync(string url, byte[] body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, CancellationToken cancel = default) =>
        Allowed(url) ? inner.PostAsync(url, body, headers, timeout, cancel) : Task.FromResult(HttpResponse.Failed(NotSent));

    /// <summary>The number of downloads waiting for the player's consent.</summary>
    public int HeldCount => held;

    int held;

    async Task<HttpResponse> HeldAsync(string url, TimeSpan timeout, DownloadKind kind, CancellationToken cancel)
    {
        Interlocked.Increment(ref held);
        try
        {
            // Resumes where it was asked (the game's main thread), so the consent is read where it is written.
            while (!agreed())
                await Task.Delay(HoldPoll, cancel);
        }
        catch (OperationCanceledException)
        {
            return HttpResponse.Failed($"cancelled before consent: {url}");
        }
        finally
        {
            Interlocked.Decrement(ref held);
        }
        return await inner.GetAsync(url, timeout, kind, cancel);
    }

    bool Allowed(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) || agreed()) return true;
        if (!told)
        {
            told = true;
            Log.Info("Network requests wait for the player's consent; downloads are sent once the terms are agreed to.");
        }
        return false;
    }

    /// <inheritdoc/>
    public void Dispose() => (inner as IDisposable)?.Dispose();
}
