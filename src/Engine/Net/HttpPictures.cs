namespace Lintora.Engine;

/// <summary>Picture and text downloads on top of any <see cref="IHttpClient"/>.</summary>
public static class HttpPictures
{
    /// <summary>Downloads a PNG or JPEG and decodes it; null when the request or the decoding fails (the reason is logged).</summary>
    public static async Task<Texture2D?> GetTextureAsync(this IHttpClient http, string url, TimeSpan timeout, CancellationToken cancel = default)
    {
        var reply = await http.GetAsync(url, timeout, DownloadKind.Picture, cancel).ConfigureAwait(false);
        if (!reply.IsSuccess)
        {
            Log.Warning($"Picture download failed: {reply.Error}");
            return null;
        }
        if (!ImageCodec.TryDecode(reply.Body, out var texture, out string? error, keepFile: true))
        {
            Log.Warning($"Picture at {url} is not a readable picture: {error}");
            return null;
        }
        texture!.Name = url;
        return texture;
    }

    /// <summary>Downloads a text; null when the request fails.</summary>
    public static async Task<string?> GetTextAsync(this IHttpClient http, string url, TimeSpan timeout, CancellationToken cancel = default)
    {
        var reply = await http.GetAsync(url, timeout, cancel).ConfigureAwait(false);
        return reply.IsSuccess ? reply.Text : null;
    }
}
