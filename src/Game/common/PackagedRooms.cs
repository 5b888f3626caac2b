using Lintora.Engine;

namespace Lintora.Game.Common;

/// <summary>
/// The rooms as the packaged room list gives them, for a world without the hall's room manager (a screen or scene
/// tried on its own): the list is read once, the current room's unfinished models come from the store, and a finished
/// model is marked with its star.
/// </summary>
public sealed class PackagedRooms(World world) : IRooms
{
    IReadOnlyList<RoomListing>? all;
    List<string>? incomplete;
    string select = "";

    IPreferences Prefs => world.Preferences;

    /// <inheritdoc/>
    public string Selected
    {
        get
        {
            if (select.Length == 0 && Incomplete.Count > 0) select = Incomplete[0];
            return select;
        }
        set => select = value;
    }

    /// <inheritdoc/>
    public IReadOnlyList<string> Incomplete => incomplete ??= LoadIncomplete();

    /// <inheritdoc/>
    public IReadOnlyList<RoomListing> All => all ??= Read(world);

    /// <inheritdoc/>
    public int SurplusStars(int room) =>
        room < 0 || room >= All.Count ? 0 : All[room].Star - Prefs.GetInt("LockStarsCount", 0);

    /// <inheritdoc/>
    public int FinishCount(string room) => Prefs.GetInt(room + "finish", 0);

    /// <inheritdoc/>
    public bool Step(RoomProgressPart part)
    {
        if (part == RoomProgressPart.FirstUnlock)
        {
            if (Prefs.HasKey("FirstUnlockLevel")) return false;
            Prefs.SetInt("FirstUnlockLevel", 1);
            return true;
        }
        string model = Selected;
        if (model.Length > 0)
        {
            Prefs.SetInt("Lattice_" + model, 1);
            (incomplete ??= LoadIncomplete()).Remove(model);
        }
        Prefs.SetInt("AddStarState", 1);
        Prefs.SetInt("LockStarsCount", Prefs.GetInt("LockStarsCount", 0) + 1);
        return false;
    }

    /// <inheritdoc/>
    public void DestroyRoomInstances() { }

    List<string> LoadIncomplete()
    {
        var list = new List<string>();
        int c = Prefs.GetInt("CurRoomHall", 0);
        if (c < 0 || c >= All.Count) return list;
        foreach (var name in All[c].Models)
            if (!Prefs.HasKey("Lattice_" + name)) list.Add(name);
        return list;
    }

    static IReadOnlyList<RoomListing> Read(World world)
    {
        var doc = JsonUtil.TryFromJson<RoomHallJson>(world.Resources.LoadText("Configs/RoomHallData"), "Room list");
        if (doc == null) return [];
        return doc.HallRoom.Select(r => new RoomListing(r.RoomHall_Name, r.RoomHall_Star, r.RoomHall_List)).ToList();
    }
}
