using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Game.Hall;

/// <summary>The progress of one room: how many of its models are finished, kept in the preference store.</summary>
public sealed class Room
{
    public string roomName = "";
    public int AllObjCount;

    /// <summary>The store of the world the room belongs to.</summary>
    public required IPreferences Prefs { get; init; }

    /// <summary>The room's title in the player's language.</summary>
    public string roomeName() => GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue("ID_ROOMHALL_" + roomName) ?? "";

    /// <summary>The stored number of finished models.</summary>
    public int CurFinishCount() => Prefs.GetInt(roomName + "finish", 0);

    /// <summary>Stores the finished count from the number of models still unfinished.</summary>
    public void setFinishCount(int UnfinishCount) => Prefs.SetInt(roomName + "finish", AllObjCount - UnfinishCount);
}
