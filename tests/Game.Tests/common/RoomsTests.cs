/*
 * Checks the rooms a world offers by default, which combine the list in Configs/RoomHallData.json
 * under the assets root with the progress kept in the world's preferences. xUnit makes a new
 * instance of the class for each test case, so each case gets its own assets folder, created in
 * the constructor and deleted in Dispose. MakeWorld puts the list file in place before it makes
 * the world, and the tests then reach the rooms through GameServices.Of(world).Rooms.
 */
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Tests.Common;

/// <summary>The rooms a world shares between its subsystems when no hall keeps them: the packaged list, read once.</summary>
public sealed class RoomsTests : IDisposable
{
    /// <summary>
    /// R0 asks for no stars and holds three figures; R1 asks for 3 stars, the number the
    /// SurplusStars assertions count down from.
    /// </summary>
    const string TwoRooms =
        "{\"HallRoom\":[{\"RoomHall_Name\":\"R0\",\"RoomHall_Star\":0,\"RoomHall_List\":[\"cat\",\"dog\",\"owl\"]}," +
        "{\"RoomHall_Name\":\"R1\",\"RoomHall_Star\":3,\"RoomHall_List\":[\"fox\"]}]}";

    readonly string assets = Path.Combine(Path.GetTempPath(), "lintora-rooms-" + Guid.NewGuid().ToString("N"));

    public RoomsTests() => Directory.CreateDirectory(Path.Combine(assets, "Configs"));

    public void Dispose()
    {
        // An I/O error here leaves the folder in the temp directory and does not fail the test.
        try { Directory.Delete(assets, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A null roomList stands for a missing file; File.Delete accepts a file that isn't there as
    /// long as its folder exists. The store action runs before the world is returned, so stored
    /// progress is in place before a test asks for rooms.
    /// </summary>
    World MakeWorld(string? roomList = TwoRooms, Action<IPreferences>? store = null)
    {
        string file = Path.Combine(assets, "Configs", "RoomHallData.json");
        if (roomList != null) File.WriteAllText(file, roomList);
        else File.Delete(file);
        var world = new World(new WorldOptions { AssetsRoot = assets });
        store?.Invoke(world.Preferences);
        return world;
    }

    [Fact]
    public void The_figure_played_next_is_the_first_unfinished_one_of_the_current_room()
    {
        using var world = MakeWorld(store: p => p.SetInt("Lattice_cat", 1));
        var rooms = GameServices.Of(world).Rooms;

        Assert.Equal(["dog", "owl"], rooms.Incomplete);
        Assert.Equal("dog", rooms.Selected);
        Assert.Equal(["R0", "R1"], rooms.All.Select(r => r.Name));
        // R1 asks for 3 stars and none are earned, since marking cat as finished in the store adds
        // no star: 3 - 0 = 3. Index 7 is past the two rooms and gives 0 instead of throwing.
        Assert.Equal(3, rooms.SurplusStars(1));
        Assert.Equal(0, rooms.SurplusStars(7));
    }

    [Fact]
    public void Finishing_the_selected_figure_marks_it_earns_a_star_and_leaves_the_rest()
    {
        using var world = MakeWorld();
        var rooms = GameServices.Of(world).Rooms;
        // Owl is last in its room, so the assertions below show that the step finishes the
        // selected figure and not the first unfinished one.
        rooms.Selected = "owl";

        Assert.False(rooms.Step(RoomProgressPart.Rest));

        Assert.Equal(1, world.Preferences.GetInt("Lattice_owl"));
        Assert.Equal(1, world.Preferences.GetInt("LockStarsCount"));
        Assert.Equal(["cat", "dog"], rooms.Incomplete);
        // One star is now earned, so R1 lacks 3 - 1 = 2.
        Assert.Equal(2, rooms.SurplusStars(1));
    }

    [Fact]
    public void The_first_chapter_opens_once_per_installation()
    {
        using var world = MakeWorld();
        var rooms = GameServices.Of(world).Rooms;

        Assert.True(rooms.Step(RoomProgressPart.FirstUnlock));
        // The first call stored FirstUnlockLevel as 1, and the repeated call must report false.
        Assert.False(rooms.Step(RoomProgressPart.FirstUnlock));
        Assert.Equal(1, world.Preferences.GetInt("FirstUnlockLevel"));
    }

    [Fact]
    public void The_list_is_read_once_per_world()
    {
        using var world = MakeWorld();
        var rooms = GameServices.Of(world).Rooms;
        // This read has to come before the file is overwritten, so that the two rooms are already
        // loaded when the content on disk changes.
        Assert.Equal(2, rooms.All.Count);

        File.WriteAllText(Path.Combine(assets, "Configs", "RoomHallData.json"), "{\"HallRoom\":[]}");

        Assert.Same(rooms.All, GameServices.Of(world).Rooms.All);
        Assert.Equal(2, rooms.All.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("{\"HallRoom\":[]}")]
    public void A_missing_or_broken_list_leaves_no_rooms_and_nothing_to_play(string? roomList)
    {
        using var world = MakeWorld(roomList);
        var rooms = GameServices.Of(world).Rooms;

        Assert.Empty(rooms.All);
        Assert.Empty(rooms.Incomplete);
        // With nothing to play, Selected is an empty string, not null, and the step below returns
        // false without throwing.
        Assert.Equal("", rooms.Selected);
        Assert.False(rooms.Step(RoomProgressPart.Rest));
    }

    [Fact]
    public void Each_world_keeps_its_own_figure_to_play()
    {
        using var first = MakeWorld();
        using var second = MakeWorld();
        GameServices.Of(first).Rooms.Selected = "owl";

        Assert.Equal("owl", GameServices.Of(first).Rooms.Selected);
        // The second world still falls back to cat, the first unfinished figure of R0, although
        // both worlds use the same assets folder.
        Assert.Equal("cat", GameServices.Of(second).Rooms.Selected);
    }

    [Fact]
    public void A_plugged_implementation_replaces_the_stand_alone_one_for_every_reader()
    {
        using var world = MakeWorld();
        var services = GameServices.Of(world);
        var standAlone = services.Rooms;
        // Fox belongs to R1 and would not be the default choice, which is cat, so reading fox back
        // proves that the plugged object answers.
        var plugged = new PackagedRooms(world) { Selected = "fox" };

        services.Use<IRooms>(plugged);

        Assert.NotSame(standAlone, services.Rooms);
        Assert.Equal("fox", services.Rooms.Selected);
    }
}
