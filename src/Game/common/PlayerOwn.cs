namespace Lintora.Game.Common;

/// <summary>The player's own figures and rooms, told apart from the catalogue's by their names.</summary>
public static class PlayerOwn
{
    /// <summary>Start of every id of a figure the player made.</summary>
    public const string FigureIdPrefix = "my_";

    /// <summary>Name of the first of the player's rooms; later ones add "_2", "_3" ...</summary>
    public const string RoomName = "MyFigures";

    /// <summary>True for the id of a figure the player made.</summary>
    public static bool IsFigure(string id) => id.StartsWith(FigureIdPrefix, StringComparison.Ordinal);

    /// <summary>True for the name of one of the player's rooms.</summary>
    public static bool IsRoom(string roomName) => roomName.StartsWith(RoomName, StringComparison.Ordinal);
}
