using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Hall;

// The player's "My figures" rooms: after the room list's rooms, open from the start, five figures each. They are
// rooms like the others (carousel, board, progress keys); their figures earn no star, so the stars stay the count
// of the packaged figures that open the rooms.
public sealed partial class RoomHallManager
{
    /// <summary>Name of the first of the player's rooms; later ones add "_2", "_3" ...</summary>
    public const string PlayerRoomName = PlayerOwn.RoomName;

    IHallFigures? playerFigures;

    /// <summary>True for one of the player's rooms.</summary>
    public static bool IsPlayerRoom(RoomHallInfo room) => IsPlayerRoom(room.RoomHall_Name);

    /// <summary>True for the name of one of the player's rooms.</summary>
    public static bool IsPlayerRoom(string roomName) => PlayerOwn.IsRoom(roomName);

    /// <summary>The hall's rooms: the listed ones, then the player's rooms as they are now (put into the list itself).</summary>
    void TakeRooms(List<RoomHallInfo> listed)
    {
        var figures = HallNeeds.Figures(World);
        if (!ReferenceEquals(playerFigures, figures))
        {
            if (playerFigures != null) playerFigures.Changed -= RefreshPlayerRooms;
            playerFigures = figures;
            figures.Changed += RefreshPlayerRooms;
        }
        // The room list's own object, so every reader of it sees the same rooms.
        listed.RemoveAll(IsPlayerRoom);
        listed.AddRange(figures.Rooms());
        HallRoom = listed;
        roomAllCount = HallRoom.Count - 1;
        for (int i = 0; i < HallRoom.Count; i++)
            if (IsPlayerRoom(HallRoom[i])) RegisterPlayerRoomTemplate(i);
        CreateRoom();
    }

    // A player's room stands in the first packaged room's cabinet when no room template has its index.
    void RegisterPlayerRoomTemplate(int index)
    {
        string path = RoomTemplatePrefix + index;
        var resources = World.Resources;
        if (resources.GetRegisteredTemplate(path) != null || resources.FindFile(path, [".glb", ".gltf"]) != null) return;
        if (resources.LoadTemplate(RoomTemplatePrefix + "0") is { Prototype: { } prototype })
            resources.RegisterTemplate(new Template(path, prototype));
    }

    /// <summary>The index of the room holding a player's figure, or none.</summary>
    public int? PlayerRoomOf(string id)
    {
        for (int i = 0; i < HallRoom.Count; i++)
            if (IsPlayerRoom(HallRoom[i]) && HallRoom[i].RoomHall_List.Contains(id)) return i;
        return null;
    }

    // A new figure joined: the rooms are taken again and a hall on screen shows it.
    void RefreshPlayerRooms()
    {
        if (IsDestroyed || !StartStepDone) return;
        TakeRooms(HallRoom);
        GetCurRMCompleteState();
        if (m_midRoom != null) StartCoroutine(CreatRoom(midRoomIndex));
    }

    // Asked on the command line: the figure is played at once, from its room.
    bool TakePlayNow()
    {
        var figures = HallNeeds.Figures(World);
        if (figures.PlayNow is not { } id) return false;
        figures.PlayNow = null;
        if (PlayerRoomOf(id) is not int room) return false;
        midRoomIndex = room;
        GetCurRMCompleteState();
        curLatticeSelect = id;
        return true;
    }

    // A player's figure keeps its own finished key and the room's count; it earns no star and moves no room.
    bool CompletePlayerFigure()
    {
        Prefs.SetInt("Lattice_" + curLatticeSelect, 1);
        curRoomInfoIncomplete.Remove(curLatticeSelect);
        if (PlayerRoomOf(curLatticeSelect) is int room && rooms.TryGetValue(HallRoom[room].RoomHall_Name, out var r))
            r.setFinishCount(HallRoom[room].RoomHall_List.Count(m => !IsFinished(m)));
        return false;
    }

    protected override void OnDestroy()
    {
        if (playerFigures != null) playerFigures.Changed -= RefreshPlayerRooms;
        base.OnDestroy();
    }
}
