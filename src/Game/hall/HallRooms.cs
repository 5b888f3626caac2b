using Lintora.Game.Common;

namespace Lintora.Game.Hall;

/// <summary>The rooms as the hall's room manager keeps them, for every subsystem once the manager is made.</summary>
public sealed class HallRooms(RoomHallManager manager) : IRooms
{
    List<RoomHallInfo>? listed;
    IReadOnlyList<RoomListing> listing = [];

    /// <inheritdoc/>
    public string Selected
    {
        get => manager.curLatticeSelect;
        set => manager.curLatticeSelect = value;
    }

    /// <inheritdoc/>
    public IReadOnlyList<string> Incomplete => manager.curRoomInfoIncomplete;

    /// <inheritdoc/>
    public IReadOnlyList<RoomListing> All
    {
        get
        {
            // Every row of the room list asks again: the listing is remade only when the hall's list changed.
            if (!ReferenceEquals(listed, manager.HallRoom) || listing.Count != manager.HallRoom.Count)
            {
                listed = manager.HallRoom;
                listing = manager.HallRoom.Select(r => new RoomListing(r.RoomHall_Name, r.RoomHall_Star, r.RoomHall_List)).ToList();
            }
            return listing;
        }
    }

    /// <inheritdoc/>
    public int SurplusStars(int room) =>
        room < 0 || room >= manager.HallRoom.Count ? 0 : manager.HallRoom[room].RoomHall_Star - manager.LockStarsCount;

    /// <inheritdoc/>
    public int FinishCount(string room) =>
        manager.rooms.TryGetValue(room, out var r) ? r.CurFinishCount() : manager.World.Preferences.GetInt(room + "finish", 0);

    /// <inheritdoc/>
    public bool Step(RoomProgressPart part) =>
        part == RoomProgressPart.FirstUnlock ? manager.OpenFirstChapter() : manager.CompleteCurLattice();

    /// <inheritdoc/>
    public void DestroyRoomInstances() => manager.DesTroyRoomHall();
}
