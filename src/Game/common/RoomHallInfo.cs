namespace Lintora.Game.Common;

/// <summary>One room of the hall: its key, the stars that open it and its models in cell order.</summary>
public sealed class RoomHallInfo
{
    public string RoomHall_Name = "";
    public int RoomHall_Star;
    public List<string> RoomHall_List = new();
}

/// <summary>The room list document.</summary>
public sealed class RoomHallJson
{
    public List<RoomHallInfo> HallRoom = new();
}
