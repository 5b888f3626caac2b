using System.Collections;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Hall;

/// <summary>Loads the room list at boot: the resource server's copy when it answers, else the packaged one.</summary>
public sealed class RoomHallData : YaSingleton<RoomHallData>
{
    /// <summary>Path of the room list on the resource server (the scheme and host are a setting).</summary>
    public const string rooms_CN_url = "/resource/file/lintora/rooms_cn.json";

    /// <summary>The packaged room list.</summary>
    public const string PackagedPath = "Configs/RoomHallData";

    /// <summary>Name of the copy of a downloaded list in the persistent-data folder.</summary>
    public const string StoredFileName = "RoomHallData.json";

    public List<RoomHallInfo> HallRoom = new();

    /// <summary>True once the loading routine has ended (downloaded or packaged list, or nothing usable).</summary>
    public bool IsLoaded { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // The hall reads the list in place for the whole run.
        World.DontDestroyOnLoad(Node);
        StartCoroutine(LoadRoomList());
    }

    IEnumerator LoadRoomList()
    {
        string local = Path.Combine(World.Folders.PersistentDataPath, StoredFileName);
        string server = GameSettings.Of(World).ResourceServer.TrimEnd('/');
        HttpResponse? response = null;
        if (server.Length > 0)
        {
            var request = World.Http.GetAsync(server + rooms_CN_url, Config.RequestTimeout);
            yield return request;
            response = request.Outcome();
            Config.LogFailedDownload("room list", response);
        }
        try
        {
            // A download that is not a usable room list would leave the hall empty: the packaged list takes its place.
            if (response is { IsSuccess: true } && Parse(response.Text) is { HallRoom.Count: > 0 })
            {
                WriteStoredCopy(local, response.Text);
                LoadModelsList(response.Text);
            }
            else
            {
                if (response is { IsSuccess: true }) Log.Warning("downloaded room list is not usable; using the packaged copy");
                LoadPackaged();
            }
        }
        finally
        {
            // Whatever came of it, the start step waiting on the list goes on (it takes the packaged list if empty).
            IsLoaded = true;
        }
    }

    /// <summary>Reads the packaged room list into <see cref="HallRoom"/>; true when it gave rooms.</summary>
    public bool LoadPackaged()
    {
        string? text = World.Resources.LoadText(PackagedPath);
        if (text == null)
        {
            Log.Error($"packaged room list {PackagedPath} is missing");
            return false;
        }
        LoadModelsList(text);
        return HallRoom.Count > 0;
    }

    /// <summary>Reads a room list text; a text that yields no document leaves the list as it was.</summary>
    public void LoadModelsList(string jsonTxt)
    {
        var doc = Parse(jsonTxt);
        if (doc != null) HallRoom = doc.HallRoom;
    }

    static RoomHallJson? Parse(string text)
    {
        var doc = JsonUtil.TryFromJson<RoomHallJson>(text, "room list");
        if (doc == null) return null;
        // Missing members read as null; the records promise empty lists and texts.
        doc.HallRoom ??= new();
        doc.HallRoom.RemoveAll(r => r == null);
        foreach (var r in doc.HallRoom)
        {
            r.RoomHall_Name ??= "";
            r.RoomHall_List ??= new();
            r.RoomHall_List.RemoveAll(m => m == null);
        }
        return doc;
    }

    static void WriteStoredCopy(string path, string text)
    {
        try
        {
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"stored room list {path} not written: {e.Message}");
        }
    }
}
