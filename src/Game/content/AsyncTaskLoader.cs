using System.Runtime.CompilerServices;
using System.Text;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Content;

/// <summary>
/// Loads pictures onto display objects through three levels: downloads kept in memory, files in the persistent-data
/// folder, and the server. A newer load for the same object wins, so recycled cells never show an old picture.
/// </summary>
public sealed class AsyncTaskLoader : Component
{
    /// <summary>One running load of a display object.</summary>
    public sealed class LoadInfo
    {
        public int gid;
        public string path = "";
        public object? obj;
        public bool giveup = false;
    }

    static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(15);
    static readonly ConditionalWeakTable<object, object> Ids = new();
    static int nextId;

    static AsyncTaskLoader? _instance;

    public Dictionary<int, LoadInfo> _dictObject = new();
    public Dictionary<string, HttpResponse> _dictRES = new(StringComparer.Ordinal);
    public List<string> _listRES = new();
    public int memMax = 1000;
    public string filelink = "file://";

    /// <summary>The single instance, made on first use and kept across scene loads.</summary>
    public static AsyncTaskLoader inst
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var node = new Node("AsyncTaskLoader");
                _instance = node.AddComponent<AsyncTaskLoader>();
                node.World!.DontDestroyOnLoad(node);
            }
            return _instance;
        }
    }

    static AsyncTaskLoader() => StaticResets.Register(() =>
    {
        _instance = null;
        nextId = 0;
    });

    /// <summary>A number unique to an object for its whole life.</summary>
    public static int InstanceId(object? obj)
    {
        if (obj == null) return 0;
        return (int)Ids.GetValue(obj, _ => Interlocked.Increment(ref nextId));
    }

    /// <summary>"file://" followed by the persistent-data folder.</summary>
    public string GetLocalPath => string.Format("{0}{1}", filelink, World.Folders.PersistentDataPath);

    /// <summary>"file://" followed by the packaged resources folder.</summary>
    public string GetLocalAssetsPath => string.Format("{0}{1}", filelink, World.Resources.Root);

    /// <summary>Shows the picture at an address on a display object and hides the loading indicator; true when shown.</summary>
    public async Task<bool> pictureLoader(string path, object? showObj, Node? loading)
    {
        CheckMax();
        int gid = InstanceId(showObj);
        if (_dictRES.TryGetValue(path, out var cached))
        {
            _dictObject.Remove(gid);
            Show(showObj, cached);
            loading?.SetActive(false);
            return true;
        }
        _dictObject[gid] = new LoadInfo { gid = gid, path = path, obj = showObj };

        string local = GetLocalPath + "/" + CachePaths.SafeFileName(path);
        bool fromFile = FileExists(local);
        var www = await World.Http.GetAsync(fromFile ? local : path, DownloadTimeout, DownloadKind.Picture);

        // The object may have been given another picture while this one was on its way.
        if (!_dictObject.TryGetValue(gid, out var info) || info.path != path) return false;
        // Decoded before anything keeps it: bytes that are no picture (an error page sent with status 200) must
        // not sit in memory or on disk, where the local file would win over the server from then on.
        var tex = www.IsSuccess ? PictureCodec.Decode(www.Body, path) : null;
        if (fromFile && tex == null)
        {
            Log.Warning($"cached picture {ReplaceFileStart(local)} is not a picture; deleted and asked for again");
            DeleteFile(local);
            fromFile = false;
            www = await World.Http.GetAsync(path, DownloadTimeout, DownloadKind.Picture);
            if (!_dictObject.TryGetValue(gid, out info) || info.path != path) return false;
            tex = www.IsSuccess ? PictureCodec.Decode(www.Body, path) : null;
        }
        _dictObject.Remove(gid);
        if (!www.IsSuccess)
        {
            Log.Warning($"picture {path} not loaded: {www.Error ?? "HTTP " + www.StatusCode}");
            return false;
        }
        if (tex == null)
        {
            Log.Warning($"picture {path} is not a picture; not kept, asked for again next time");
            return false;
        }
        DictAdd(path, www);
        ShowTexture(showObj, tex);
        loading?.SetActive(false);
        if (!fromFile) SaveFile(www, path);
        return true;
    }

    static void DeleteFile(string address)
    {
        try
        {
            File.Delete(ReplaceFileStart(address));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cached picture {ReplaceFileStart(address)} not deleted: {e.Message}");
        }
    }

    /// <summary>Loads a text (a stored file when the address names one); the empty text on failure.</summary>
    public async Task<string> txtLoader(string path)
    {
        string result = "";
        if (FileExists(path))
        {
            var www = await World.Http.GetAsync(path, DownloadTimeout);
            if (www.IsSuccess) result = www.Text;
        }
        else
        {
            var www = await World.Http.GetAsync(path, DownloadTimeout);
            if (www.IsSuccess)
            {
                SaveFile(www, path);
                result = www.Text;
            }
        }
        return result;
    }

    /// <summary>Puts a downloaded picture onto a display object, releasing the picture it showed before.</summary>
    public void Show(object? showObj, HttpResponse www)
    {
        if (showObj == null)
        {
            Log.Error("show obj null");
            return;
        }
        if (showObj is not (RawImage or Image))
        {
            Log.Error($"AsyncTaskLoader cannot show a picture on a {showObj.GetType().Name}");
            return;
        }
        var tex = PictureCodec.Decode(www.Body, "download");
        if (tex == null) return;
        ShowTexture(showObj, tex);
    }

    static void ShowTexture(object? showObj, Texture2D tex)
    {
        // The previous picture goes with the new one set: nothing else holds a downloaded texture.
        if (showObj is RawImage raw) raw.Texture = tex;
        else if (showObj is Image image) image.Sprite = Sprite.FromTexture(tex);
        else Log.Error(showObj == null ? "show obj null" : $"AsyncTaskLoader cannot show a picture on a {showObj.GetType().Name}");
    }

    /// <summary>True when the memory cache holds an address.</summary>
    public bool Has(string k) => _dictRES.ContainsKey(k);

    /// <summary>The cached download of an address, or null.</summary>
    public HttpResponse? GetWWW(string k) => _dictRES.TryGetValue(k, out var w) ? w : null;

    /// <summary>Adds a download to the memory cache unless the address is already there.</summary>
    public void DictAdd(string k, HttpResponse www)
    {
        if (_dictRES.ContainsKey(k)) return;
        _dictRES.Add(k, www);
        _listRES.Add(k);
    }

    /// <summary>Drops an address from the memory cache, releasing its data.</summary>
    public void DictDelete(string k)
    {
        _dictRES.Remove(k);
        _listRES.Remove(k);
    }

    /// <summary>Releases the oldest downloads until at most <see cref="memMax"/> remain.</summary>
    public void CheckMax()
    {
        while (_dictRES.Count > memMax && _listRES.Count > 0) DictDelete(_listRES[0]);
    }

    /// <summary>Writes downloaded bytes into the persistent-data folder under the address's file name.</summary>
    public void SaveFile(HttpResponse www, string _path) =>
        StreamWriter(World.Folders.PersistentDataPath + "/" + CachePaths.SafeFileName(_path), www.Body);

    /// <summary>Writes bytes to a file, making its folder; failures are logged, never thrown.</summary>
    public static void StreamWriter(string path, byte[] data)
    {
        string p = ReplaceFileStart(path);
        try
        {
            MakeFolder(p);
            File.WriteAllBytes(p, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("文件写入失败:" + p + " Error:" + e.Message);
        }
    }

    /// <summary>Writes a text (UTF-8) to a file, making its folder; failures are logged, never thrown.</summary>
    public static void StreamWriter(string path, string data)
    {
        string p = ReplaceFileStart(path);
        try
        {
            MakeFolder(p);
            using var w = new System.IO.StreamWriter(p, false, new UTF8Encoding(false));
            w.Write(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("文件写入失败:" + p + " Error:" + e.Message);
        }
    }

    static void MakeFolder(string p)
    {
        string dir = GetFileDirectory(p);
        if (dir.Length > 0 && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
    }

    /// <summary>The path behind a "file://" address; any other text unchanged.</summary>
    public static string ReplaceFileStart(string path) =>
        path.StartsWith("file://", StringComparison.Ordinal) ? path.Replace("file://", "", StringComparison.Ordinal) : path;

    /// <summary>The folder part of a path or "file://" address.</summary>
    public static string GetFileDirectory(string path) =>
        Path.GetDirectoryName(ReplaceFileStart(path.Replace('\\', '/'))) ?? "";

    /// <summary>Whether a path or "file://" address names an existing file.</summary>
    public static bool FileExists(string path) => File.Exists(ReplaceFileStart(path));
}
