namespace Lintora.Game.Common;

/// <summary>The finish screen's parts of the room progress step: the first-finish chapter event, then the rest.</summary>
public enum RoomProgressPart { FirstUnlock, Rest }

/// <summary>A room as the lists show it: its key, its star threshold and its models in cell order.</summary>
public sealed record RoomListing(string Name, int Star, IReadOnlyList<string> Models);

/// <summary>
/// The rooms' bookkeeping that the stage, the finish screen, the lists and the player's figures share: the figure
/// played next, what is left in the current room, and a finished figure's star. The hall keeps it while it lives.
/// </summary>
public interface IRooms
{
    /// <summary>The model the felting scene plays next.</summary>
    string Selected { get; set; }

    /// <summary>The current room's unfinished models, in list order.</summary>
    IReadOnlyList<string> Incomplete { get; }

    /// <summary>The rooms in hall order.</summary>
    IReadOnlyList<RoomListing> All { get; }

    /// <summary>The stars still missing for a room (0 or less: open).</summary>
    int SurplusStars(int room);

    /// <summary>The stored finished count of a room, by room key.</summary>
    int FinishCount(string room);

    /// <summary>
    /// Runs a part of the room progress step for <see cref="Selected"/>. The first part is true when the first chapter
    /// opened just now (its event is the caller's to send); the rest is true when it reached the all-done case.
    /// </summary>
    bool Step(RoomProgressPart part);

    /// <summary>Takes the hall's room instances down (they must not stand in another scene).</summary>
    void DestroyRoomInstances();
}
