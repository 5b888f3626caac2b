using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Hall;

/// <summary>What the hall needs of the player's own figures: their rooms, word when they change, and one to play at once.</summary>
public interface IHallFigures
{
    /// <summary>The player's rooms as they are now, after the room list's rooms.</summary>
    List<RoomHallInfo> Rooms();

    /// <summary>Raised when a figure joined or left.</summary>
    event Action? Changed;

    /// <summary>A figure asked to be played at once (the command line), taken by the hall's start step.</summary>
    string? PlayNow { get; set; }
}

/// <summary>The hall's needs in force for a world; on its own the hall has no figures of the player's.</summary>
public static class HallNeeds
{
    public static IHallFigures Figures(World world) => GameServices.Of(world).Get<IHallFigures>(_ => new NoFigures());

    sealed class NoFigures : IHallFigures
    {
        public List<RoomHallInfo> Rooms() => [];

        public event Action? Changed
        {
            add { }
            remove { }
        }

        public string? PlayNow { get => null; set { } }
    }
}
