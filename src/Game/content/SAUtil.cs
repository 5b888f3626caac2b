using System.Collections;
using Lintora.Engine;

namespace Lintora.Game.Content;

/// <summary>Folders, cached thumbnails and the screen-shape tests that switch screens between phone and wide layouts.</summary>
public static class SAUtil
{
    static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(15);

    /// <summary>A folder in the temporary cache, made if missing; the empty text when it cannot be made.</summary>
    public static string GetFolderInTemp(string folderName) => MakeFolder(World.Current.Folders.TemporaryCachePath, folderName);

    /// <summary>A folder in the persistent-data folder, made if missing; the empty text when it cannot be made.</summary>
    public static string GetFolderInPersist(string folderName) => MakeFolder(World.Current.Folders.PersistentDataPath, folderName);

    static string MakeFolder(string root, string folderName)
    {
        string path = Path.Combine(root, folderName);
        try
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"folder {path} not made: {e.Message}");
            return "";
        }
    }

    /// <summary>A routine that shows the picture at an address on a raw image, from the thumbnail cache or the server.</summary>
    public static IEnumerator RequestTexture(string url, RawImage thumbnail, string cachedFolderName)
    {
        string folder = GetFolderInPersist("thumbnail/" + CachePaths.SafeFileName(cachedFolderName));
        return Request(url, folder, tex => thumbnail.Texture = tex);
    }

    /// <summary>The same for a sprite image, cached under "thumbnail".</summary>
    public static IEnumerator RequestSprit(string url, Image thumbnail)
    {
        string folder = GetFolderInPersist("thumbnail");
        return Request(url, folder, tex => thumbnail.Sprite = Sprite.FromTexture(tex));
    }

    static IEnumerator Request(string url, string folder, Action<Texture2D> show)
    {
        string cached = folder.Length == 0 ? "" : Path.Combine(folder, CachePaths.SafeFileName(url));
        if (cached.Length > 0 && File.Exists(cached))
        {
            var fromDisk = ReadCached(cached);
            if (fromDisk != null)
            {
                show(fromDisk);
                yield break;
            }
        }
        var request = World.Current.Http.GetAsync(url, DownloadTimeout, DownloadKind.Picture);
        yield return request;
        var www = request.Outcome();
        var tex = www.IsSuccess ? PictureCodec.Decode(www.Body, url) : null;
        if (tex == null)
        {
            Log.Error("RequestTexture Error");
            yield break;
        }
        show(tex);
        if (cached.Length > 0 && url.StartsWith("http", StringComparison.OrdinalIgnoreCase))
        {
            AsyncTaskLoader.StreamWriter(cached, ImageCodec.EncodePng(tex));
        }
    }

    // A cached thumbnail, or null when it cannot be read; one that is no picture is deleted so the server is asked again.
    static Texture2D? ReadCached(string cached)
    {
        byte[] bytes;
        try
        {
            if (new FileInfo(cached).Length > DownloadLimits.Picture) throw new IOException("larger than any picture");
            bytes = File.ReadAllBytes(cached);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"thumbnail {cached} not read: {e.Message}");
            return null;
        }
        var tex = PictureCodec.Decode(bytes, cached);
        if (tex != null) return tex;
        Log.Warning($"cached thumbnail {cached} is not a picture; deleted and asked for again");
        try { File.Delete(cached); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"thumbnail {cached} not deleted: {e.Message}"); }
        return null;
    }

    /// <summary>A wide screen: width / height of at least 0.7.</summary>
    public static bool isWidthSreen() => Utils.Ratio() >= 0.7f;

    /// <summary>(width / height) / 0.5625, clamped to 0..1.</summary>
    public static float CalcPopUpAreaScale() => Math.Clamp(Utils.Ratio() / 0.5625f, 0f, 1f);

    /// <summary>width / 1440, clamped to 0..1.</summary>
    public static float CalcScreenWidthScale() => Math.Clamp(CalcScreenWidthScaleWithoutLimit(), 0f, 1f);

    /// <summary>width / 1440.</summary>
    public static float CalcScreenWidthScaleWithoutLimit() => World.Current.Platform.ScreenWidth / 1440f;

    /// <summary>Every supported device has a notch-sized safe area.</summary>
    public static bool IsIphoneXAbove() => true;
}
