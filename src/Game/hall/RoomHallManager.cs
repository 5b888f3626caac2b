using System.Collections;
using Lintora.Engine;
using Lintora.Game.Analytics;
using Lintora.Game.Common;

namespace Lintora.Game.Hall;

/// <summary>
/// The room state of the whole run: the room list, stars, finished models, the current room and the model to play next,
/// the start-up decision and the bookkeeping of a finished model. Kept alive across scene loads; its carousel side is in
/// RoomHallManager.Carousel.cs.
/// </summary>
public sealed partial class RoomHallManager : YaSingleton<RoomHallManager>
{
    /// <summary>Seconds after creation at which the start step runs.</summary>
    public const float StartDelay = 2f;

    /// <summary>Longest wait, from creation, for a room list still on its way; then the packaged list is taken.</summary>
    public const float RoomListWaitLimit = 6f;

    /// <summary>The star total at which the game counts as complete.</summary>
    public const int AllCompleteStars = 25;

    public List<RoomHallInfo> HallRoom = new();
    public int roomAllCount;
    public Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    public int midRoomIndex;
    public List<string> curRoomInfo = new();
    public List<string> curRoomInfoIncomplete = new();
    public string curLatticeSelect = "";
    public int _lockStarsCount;

    double createdAt;

    /// <summary>True once the start step has made its decision and loaded a scene.</summary>
    public bool StartStepDone { get; private set; }

    IPreferences Prefs => World.Preferences;

    /// <summary>The star total (the preference store is the truth).</summary>
    public int LockStarsCount
    {
        get
        {
            _lockStarsCount = Prefs.GetInt("LockStarsCount", 0);
            return _lockStarsCount;
        }
        set
        {
            _lockStarsCount = value;
            Prefs.SetInt("LockStarsCount", value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        World.DontDestroyOnLoad(Node);
        createdAt = World.Time.Time;
        Invoke(InvokeStartGame, StartDelay);
    }

    public void AddStars() => LockStarsCount = LockStarsCount + 1;

    /// <summary>True when the model's completion key exists.</summary>
    public bool IsFinished(string model) => Prefs.HasKey("Lattice_" + model);

    /// <summary>True while the star total is below the room's threshold.</summary>
    public bool IsLocked(int roomIndex) =>
        roomIndex >= 0 && roomIndex < HallRoom.Count && HallRoom[roomIndex].RoomHall_Star - LockStarsCount >= 1;

    public void CreateRoom()
    {
        rooms.Clear();
        foreach (var r in HallRoom)
            rooms[r.RoomHall_Name] = new Room { roomName = r.RoomHall_Name, AllObjCount = r.RoomHall_List.Count, Prefs = Prefs };
    }

    /// <summary>The middle room's models and, freshly, its unfinished ones.</summary>
    public void GetCurRMCompleteState()
    {
        curRoomInfoIncomplete.Clear();
        if (midRoomIndex < 0 || midRoomIndex >= HallRoom.Count)
        {
            curRoomInfo = new List<string>();
            return;
        }
        curRoomInfo = HallRoom[midRoomIndex].RoomHall_List;
        AppendIncomplete(curRoomInfo);
    }

    /// <summary>Takes another room's models and appends its unfinished ones (the list was just used up).</summary>
    public void ChangeRoom(int changeRoomID)
    {
        if (changeRoomID < 0 || changeRoomID >= HallRoom.Count) return;
        curRoomInfo = HallRoom[changeRoomID].RoomHall_List;
        AppendIncomplete(curRoomInfo);
    }

    void AppendIncomplete(List<string> models)
    {
        foreach (var m in models)
            if (!IsFinished(m)) curRoomInfoIncomplete.Add(m);
    }

    /// <summary>The start step: the room list taken, then the felting scene for a new player or the hall for everyone else.</summary>
    public void InvokeStartGame() => StartCoroutine(StartGame());

    IEnumerator StartGame()
    {
        // The list may still be on its way (its request may take 4 seconds); wait for it, but not past the limit,
        // at which the packaged list is taken so the start never runs on an empty list.
        var data = RoomHallData.InstanceOrNull;
        while (data != null && !data.IsLoaded && data.HallRoom.Count == 0 && World.Time.Time - createdAt < RoomListWaitLimit)
            yield return null;
        if (data != null && data.HallRoom.Count == 0)
        {
            Log.Warning("room list not there in time; starting on the packaged list");
            data.LoadPackaged();
        }
        while (StartHolds.Of(World).Holding) yield return null;

        TakeRooms(data?.HallRoom ?? new List<RoomHallInfo>());
        GetCurRMCompleteState();
        StartStepDone = true;
        if (TakePlayNow())
        {
            World.Scenes.LoadScene(SceneNumbers.MainGame);
            yield break;
        }
        if (Prefs.GetInt("curModelIndex_", 0) != 0 || curRoomInfoIncomplete.Count == 0)
        {
            // Also the way for a store whose first room is finished although no level was counted: the hall never fails.
            World.Scenes.LoadScene(SceneNumbers.Hall);
            yield break;
        }
        curLatticeSelect = curRoomInfoIncomplete[0];
        World.Scenes.LoadScene(SceneNumbers.MainGame);
    }

    /// <summary>First sub-step of a finished model: the first chapter event, once per installation.</summary>
    public void UnlockFirstChapter()
    {
        if (OpenFirstChapter()) TGAEvent.InstanceOrNull?.Chapters_unlock("chapter_unlock", "R0", 1);
    }

    /// <summary>Marks the first chapter open, once per installation; true when it opened just now.</summary>
    public bool OpenFirstChapter()
    {
        if (Prefs.HasKey("FirstUnlockLevel")) return false;
        Prefs.SetInt("FirstUnlockLevel", 1);
        return true;
    }

    /// <summary>
    /// The rest of the room progress step for the model just finished (<see cref="curLatticeSelect"/>): its key, a star,
    /// the room's count, and, when the next room has just opened, the move to the first room not yet passed.
    /// True when the all-done case was reached (the finish screen shows its over button).
    /// </summary>
    public bool CompleteCurLattice()
    {
        if (curLatticeSelect.Length == 0)
        {
            Log.Warning("a level finished with no model chosen; nothing is recorded");
            return false;
        }
        if (PlayerOwn.IsFigure(curLatticeSelect)) return CompletePlayerFigure();
        // A model finished once earns its star once: the star total stays the number of finished models.
        bool already = IsFinished(curLatticeSelect);
        Prefs.SetInt("Lattice_" + curLatticeSelect, 1);
        curRoomInfoIncomplete.Remove(curLatticeSelect);
        if (already)
        {
            Log.Warning($"{curLatticeSelect} was finished before; no second star");
            return false;
        }
        Prefs.SetInt("AddStarState", 1);
        AddStars();
        if (HallRoom.Count == 0) return false;

        int c = Math.Clamp(Prefs.GetInt("CurRoomHall", 0), 0, HallRoom.Count - 1);
        if (rooms.TryGetValue(HallRoom[c].RoomHall_Name, out var room)) room.setFinishCount(curRoomInfoIncomplete.Count);

        int stars = LockStarsCount;
        int n = Math.Min(c + 1, roomAllCount);
        if (stars != HallRoom[n].RoomHall_Star) return false;

        bool over = false;
        Prefs.SetInt("CurRoomHall_" + HallRoom[c].RoomHall_Name, 1);
        int i = 0;
        for (; i <= roomAllCount; i++)
        {
            if (Prefs.GetInt("CurRoomHall_" + HallRoom[i].RoomHall_Name, 0) == 0)
            {
                Prefs.SetInt("CurRoomHall", i);
                ChangeRoom(i);
                // A room whose models are all finished already has none to offer: the choice stays.
                if (curRoomInfoIncomplete.Count > 0) curLatticeSelect = curRoomInfoIncomplete[0];
                break;
            }
            if (stars >= AllCompleteStars)
            {
                Prefs.SetInt("completeAll", i);
                over = true;
            }
        }
        TGAEvent.InstanceOrNull?.Chapters_unlock("chapter_unlock", HallRoom[n].RoomHall_Name, stars);
        TGAEvent.InstanceOrNull?.TrackUserUpdateProperty("chapter_unlock_num", i);
        return over;
    }

    /// <summary>The whole room progress step, in order.</summary>
    public bool RoomProgressStep()
    {
        UnlockFirstChapter();
        return CompleteCurLattice();
    }
}
