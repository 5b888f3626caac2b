using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Economy;

namespace Lintora.Game.Collection;

/// <summary>A room as the room list shows it: its key, its star threshold and its models in cell order.</summary>
public sealed record CollectionRoom(string Name, int Star, IReadOnlyList<string> Models);

/// <summary>
/// What the lists need from the hall and the top bar, in one place. Each hook has a stand-alone default (the packaged
/// room list and the preference store) so the lists work on their own; the hall and the top bar plug their own code in.
/// </summary>
public static class CollectionLinks
{
    // Hall.
    /// <summary>The rooms in hall order (the hall's room list).</summary>
    public static Func<IReadOnlyList<CollectionRoom>> Rooms = null!;
    /// <summary>The stars still missing for a room (0 or less: open).</summary>
    public static Func<int, int> SurplusStars = null!;
    /// <summary>The stored finished count of a room, by room key.</summary>
    public static Func<string, int> RoomFinishCount = null!;
    /// <summary>Opens a room in the hall's carousel without changing the current room.</summary>
    public static Action<int> EnterRoom = null!;

    // Top bar.
    /// <summary>The detail view held by the top bar, else the one built with the gallery.</summary>
    public static Func<DetialView?> CollectionDetailView = null!;
    /// <summary>The top bar takes input again.</summary>
    public static Action ShowUITopPanel = null!;

    /// <summary>The detail view the gallery builder made last.</summary>
    internal static DetialView? GalleryDetail;

    static CollectionLinks()
    {
        ResetDefaults();
        StaticResets.Register(ResetDefaults);
    }

    /// <summary>Puts every hook back to its stand-alone default.</summary>
    public static void ResetDefaults()
    {
        GalleryDetail = null;
        Rooms = PackagedRooms;
        SurplusStars = state =>
        {
            var rooms = Rooms();
            if (state < 0 || state >= rooms.Count) return 0;
            return rooms[state].Star - World.Current.Preferences.GetInt("LockStarsCount", 0);
        };
        RoomFinishCount = name => World.Current.Preferences.GetInt(name + "finish", 0);
        EnterRoom = index => Log.Warning($"No hall carousel to open room {index} in.");
        CollectionDetailView = () =>
            UITop.InstanceOrNull?.CollectionDetailView?.GetComponent<DetialView>()
            ?? (GalleryDetail is { IsDestroyed: false } d ? d : null);
        ShowUITopPanel = () => UITop.InstanceOrNull?.ShowUITopPanel();
    }

    internal sealed class RoomInfo
    {
        public string RoomHall_Name = "";
        public int RoomHall_Star;
        public List<string> RoomHall_List = new();
    }

    internal sealed class RoomList
    {
        public List<RoomInfo> HallRoom = new();
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, IReadOnlyList<CollectionRoom>> Packaged = new();

    // Read once per world: every row asks for the rooms again.
    static IReadOnlyList<CollectionRoom> PackagedRooms() => Packaged.GetValue(World.Current, ReadPackagedRooms);

    static IReadOnlyList<CollectionRoom> ReadPackagedRooms(World world)
    {
        var doc = JsonUtil.TryFromJson<RoomList>(world.Resources.LoadText("Configs/RoomHallData"), "Room list");
        if (doc == null) return [];
        return doc.HallRoom.Select(r => new CollectionRoom(r.RoomHall_Name, r.RoomHall_Star, r.RoomHall_List)).ToList();
    }
}
