using System.Text.Json;

namespace Lintora.Engine;

/// <summary>Loaders of raw bytes, pictures, sounds and JSON records.</summary>
public sealed partial class Resources
{
    static readonly string[] ByteExtensions = ["", ".bytes"];
    static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    static readonly string[] SoundExtensions = [".wav", ".ogg"];
    static readonly string[] JsonExtensions = [".json", ".txt", ""];

    /// <summary>How JSON resources are read: fields as well as properties, as plain game records declare them.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    readonly object loadGate = new();
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>The bytes of a resource file with one of the extensions (tried in order), or null (warned once) when missing.</summary>
    public byte[]? LoadBytes(string path, IEnumerable<string>? extensions = null)
    {
        var exts = extensions?.ToArray() ?? ByteExtensions;
        var file = FindFile(path, exts);
        if (file == null)
        {
            WarnOnce("bytes:" + path, $"Resource \"{path}\" not found (looked for {string.Join(", ", exts.Select(e => e.Length == 0 ? "no extension" : e))}).");
            return null;
        }
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce("read:" + path, $"Resource \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A PNG or JPEG picture resource; the same path gives the same texture. Null (warned once) when missing or unreadable.</summary>
    public Texture2D? LoadTexture(string path)
    {
        lock (loadGate)
            if (textures.TryGetValue(path, out var cached)) return cached;
        var bytes = LoadBytes(path, PictureExtensions);
        if (bytes == null) return null;
        if (!ImageCodec.TryDecode(bytes, out var texture, out string? error, keepFile: true))
        {
            WarnOnce("picture:" + path, $"Picture \"{path}\" is not a readable picture: {error}");
            return null;
        }
        texture!.Name = path;
        lock (loadGate)
        {
            // Another thread may have loaded it meanwhile; keep the first so every caller shares one texture.
            if (textures.TryGetValue(path, out var raced)) return raced;
            textures[path] = texture;
        }
        return texture;
    }

    /// <summary>
    /// Decodes the pixels of every picture loaded so far, which pictures otherwise do when first drawn: a thread that
    /// builds the first scene while the window opens calls it, so the first frame only uploads them. Call it before
    /// the world runs; pictures are not shared across threads while it does.
    /// </summary>
    public void DecodeLoadedPictures()
    {
        Texture2D[] loaded;
        lock (loadGate) loaded = [.. textures.Values];
        foreach (var picture in loaded) _ = picture.Pixels;
    }

    /// <summary>A sound resource (.wav or .ogg) with its length read from the file; the same path gives the same clip. Null (warned once) when missing or unreadable.</summary>
    public AudioClip? LoadSound(string path)
    {
        lock (loadGate)
            if (sounds.TryGetValue(path, out var cached)) return cached;
        var file = FindFile(path, SoundExtensions);
        if (file == null)
        {
            WarnOnce("sound:" + path, $"Sound \"{path}\" not found (looked for .wav, .ogg).");
            return null;
        }
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce("read:" + path, $"Sound \"{path}\" could not be read: {e.Message}");
            return null;
        }
        string format = Path.GetExtension(file).TrimStart('.').ToLowerInvariant();
        float? length = SoundLength.Of(format, data);
        if (length == null)
        {
            WarnOnce("badsound:" + path, $"Sound \"{path}\" is not a readable {format} file ({SoundLength.Describe(data)}).");
            return null;
        }
        var clip = new AudioClip(path, format, data, length.Value);
        lock (loadGate)
        {
            if (sounds.TryGetValue(path, out var raced)) return raced;
            sounds[path] = clip;
        }
        return clip;
    }

    /// <summary>A JSON resource read as a record (fields included), or null (warned once) when missing or malformed.</summary>
    public T? LoadJson<T>(string path) where T : class
    {
        var file = FindFile(path, JsonExtensions);
        if (file == null)
        {
            WarnOnce("json:" + path, $"JSON resource \"{path}\" not found.");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), JsonOptions);
        }
        catch (JsonException e)
        {
            WarnOnce("badjson:" + path, $"JSON resource \"{path}\" is malformed: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WarnOnce("read:" + path, $"JSON resource \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Forgets cached pictures and sounds (after the assets on disk changed).</summary>
    public void ClearCache()
    {
        lock (loadGate)
        {
            textures.Clear();
            sounds.Clear();
            warned.Clear();
        }
    }

    void WarnOnce(string key, string message)
    {
        bool first;
        lock (loadGate) first = warned.Add(key);
        if (first) Log.Warning(message);
    }
}
