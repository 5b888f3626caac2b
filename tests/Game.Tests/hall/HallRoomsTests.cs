/*
 * Checks that the room service from GameServices and the hall manager share one state. A selection
 * written on either side is read back on the other, the unfinished list is the same object, and
 * the room names match in order.
 */
using Lintora.Game.Common;
using Lintora.Game.Hall;

namespace Lintora.Game.Tests.Hall;

/// <summary>Once the boot scene has made the hall's room manager, every subsystem reads and moves the rooms through it.</summary>
public sealed class HallRoomsTests : IDisposable
{
    readonly GameHost run = GameHost.WithGame();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_figure_to_play_is_the_hall_managers_for_every_reader()
    {
        run.Boot();
        var rooms = GameServices.Of(run.World).Rooms;
        Assert.IsType<HallRooms>(rooms);

        rooms.Selected = "bunny";
        Assert.Equal("bunny", run.Manager.curLatticeSelect);
        run.Manager.curLatticeSelect = "chick";
        Assert.Equal("chick", GameServices.Of(run.World).Rooms.Selected);
        Assert.Same(run.Manager.curRoomInfoIncomplete, rooms.Incomplete);
    }

    [Fact]
    public void The_lists_see_the_halls_rooms_with_the_players_own_after_the_listed_ones()
    {
        run.Boot();
        var rooms = GameServices.Of(run.World).Rooms;

        Assert.Equal(run.Manager.HallRoom.Select(r => r.RoomHall_Name), rooms.All.Select(r => r.Name));
        Assert.Equal(PlayerOwn.RoomName, rooms.All[^1].Name);
        Assert.Same(rooms.All, rooms.All);
        // Surplus is the room's threshold minus the stars held: a threshold of 5 with 2 stars held
        // would give 3.
        Assert.Equal(run.Manager.HallRoom[1].RoomHall_Star - run.Manager.LockStarsCount, rooms.SurplusStars(1));
    }
}
