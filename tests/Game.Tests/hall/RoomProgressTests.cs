/*
 * Runs the room hall on small room lists written to a temporary assets folder and checks what
 * finishing models does to stars, stored keys, the selection and the sent events. A test calls
 * Start once, which writes the lists, seeds the store and boots the game, then works on
 * RoomHallManager directly. To finish a model it sets curLatticeSelect and calls Finish; to look
 * into a room it sets midRoomIndex and calls GetCurRMCompleteState, which refills the manager's
 * lists for that room. Events are read after two more steps of the host.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Hall;

namespace Lintora.Game.Tests.Hall;

/// <summary>Stars, finished keys, room counts and the move to the next room, on small room lists.</summary>
public sealed class RoomProgressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// folder.
    /// </summary>
    readonly string assets = Path.Combine(Path.GetTempPath(), "lintora-rooms-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Start has run, so Dispose must cope with a test that failed before it.
    /// </summary>
    GameHost? run;

    public void Dispose()
    {
        run?.Dispose();
        // If Start never made the folder, Delete throws DirectoryNotFoundException, which is an
        // IOException and so is swallowed here too.
        try { Directory.Delete(assets, true); }
        catch (IOException) { }
    }

    // Five rooms of two models, thresholds 0, 2, 4, 6, 8 (so the last star is the tenth).
    static string Rooms(params (string Name, int Star, string[] Models)[] rooms) =>
        "{\"HallRoom\":[" + string.Join(",", rooms.Select(r =>
            $"{{\"RoomHall_Name\":\"{r.Name}\",\"RoomHall_Star\":{r.Star},\"RoomHall_List\":[{string.Join(",", r.Models.Select(m => $"\"{m}\""))}]}}")) + "]}";

    /// <summary>
    /// Each threshold equals the number of models in the rooms before it: C needs 4 stars, the two
    /// of A plus the two of B. Finishing a whole room therefore gives just enough stars for the
    /// next.
    /// </summary>
    static readonly string FiveRooms = Rooms(("A", 0, ["a1", "a2"]), ("B", 2, ["b1", "b2"]), ("C", 4, ["c1", "c2"]), ("D", 6, ["d1", "d2"]), ("E", 8, ["e1", "e2"]));

    /// <summary>
    /// The list must be on disk before the host is built on this folder, and the store callback is
    /// handed over before Boot so that the start already sees the seeded keys. Call it once per
    /// test: only the latest host is kept for Dispose.
    /// </summary>
    GameHost Start(string roomList, Action<IPreferences>? store = null)
    {
        Directory.CreateDirectory(Path.Combine(assets, "Configs"));
        File.WriteAllText(Path.Combine(assets, "Configs", "RoomHallData.json"), roomList);
        File.WriteAllText(Path.Combine(assets, "Configs", "models_cn.json"), "{}");
        run = GameHost.WithGame(store: store, assets: assets);
        run.Boot();
        return run;
    }

    // Plays what the finish screen does for the model chosen now.
    static bool Finish(RoomHallManager m) => m.RoomProgressStep();

    [Fact]
    public void A_first_start_with_an_empty_store_plays_the_first_model_of_the_first_room()
    {
        var w = Start(FiveRooms);
        Assert.Equal(SceneNumbers.MainGame, w.World.Scenes.ActiveIndex);
        Assert.Equal("a1", w.Manager.curLatticeSelect);
        Assert.Equal(0, w.Manager.LockStarsCount);
        // The five listed rooms, then the player's own "My figures" room.
        Assert.Equal(5, w.Manager.roomAllCount);
        // The room count of 5 leaves the player's room out, so index 5 is still valid in HallRoom,
        // which has six entries.
        Assert.Equal(RoomHallManager.PlayerRoomName, w.Manager.HallRoom[5].RoomHall_Name);
        Assert.Equal(["a1", "a2"], w.Manager.curRoomInfoIncomplete);
    }

    [Fact]
    public void A_returning_player_starts_in_the_hall()
    {
        // This one stored key is the whole difference from the first start above, which went to
        // the main game.
        var w = Start(FiveRooms, p => p.SetInt("curModelIndex_", 1));
        Assert.Equal(SceneNumbers.Hall, w.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_finished_room_has_no_unfinished_models()
    {
        var w = Start(FiveRooms, p => { p.SetInt("Lattice_a1", 1); p.SetInt("Lattice_a2", 1); p.SetInt("curModelIndex_", 2); });
        // GetCurRMCompleteState reads the room at midRoomIndex, so the index has to be set first.
        w.Manager.midRoomIndex = 0;
        w.Manager.GetCurRMCompleteState();
        Assert.Empty(w.Manager.curRoomInfoIncomplete);
        // curRoomInfo still lists finished models; only curRoomInfoIncomplete drops them.
        Assert.Equal(["a1", "a2"], w.Manager.curRoomInfo);
    }

    [Fact]
    public void Finishing_a_room_opens_the_next_and_offers_exactly_its_unfinished_models()
    {
        var w = Start(FiveRooms);
        var m = w.Manager;
        Assert.False(Finish(m));
        Assert.Equal(["a2"], m.curRoomInfoIncomplete);
        // The key is the room's name plus "finish" and holds how many of its models are done: 1
        // after a1, 2 after a2.
        Assert.Equal(1, w.Prefs.GetInt("Afinish", 0));
        Assert.Equal(1, w.Prefs.GetInt("AddStarState", 0));
        // While the room still has unfinished models the selection stays on the finished one, so
        // the test has to choose a2 itself.
        Assert.Equal("a1", m.curLatticeSelect);

        m.curLatticeSelect = "a2";
        Assert.False(Finish(m));
        Assert.Equal(["b1", "b2"], m.curRoomInfoIncomplete);
        Assert.Equal("b1", m.curLatticeSelect);
        // A zero-based room index: 1 is B. The passed room A gets its own key on the next line.
        Assert.Equal(1, w.Prefs.GetInt("CurRoomHall", 0));
        Assert.Equal(1, w.Prefs.GetInt("CurRoomHall_A", 0));
        Assert.Equal(2, w.Prefs.GetInt("Afinish", 0));
        Assert.True(w.Prefs.HasKey("Lattice_a1"));
        w.Step(2);
        var unlocks = w.Events("chapter_unlock");
        Assert.Equal(["R0", "B"], unlocks.Select(e => (string?)e["properties"]!["chapter_id"]));
        Assert.Equal(2, (int)unlocks[1]["properties"]!["unlock"]!);
        Assert.Equal([1], w.UserProperty("chapter_unlock_num").Select(v => (int)v!));
    }

    [Fact]
    public void The_last_model_of_the_last_room_changes_no_room()
    {
        // Nine of the ten models; e2 is left out so that the test can finish it as the tenth.
        string[] all = ["a1", "a2", "b1", "b2", "c1", "c2", "d1", "d2", "e1"];
        var w = Start(FiveRooms, p =>
        {
            foreach (var x in all) p.SetInt("Lattice_" + x, 1);
            // Going through the string yields single letters, so the keys are CurRoomHall_A to
            // CurRoomHall_D. E stays unmarked.
            foreach (var r in "ABCD") p.SetInt("CurRoomHall_" + r, 1);
            p.SetInt("LockStarsCount", all.Length);
            p.SetInt("CurRoomHall", 4);
            // A store without this key gives an R0 unlock event in the test above, while this test
            // expects no unlock event at all.
            p.SetInt("FirstUnlockLevel", 1);
            p.SetInt("curModelIndex_", all.Length);
        });
        var m = w.Manager;
        m.midRoomIndex = 4;
        m.GetCurRMCompleteState();
        m.curLatticeSelect = "e2";
        Assert.False(Finish(m));
        Assert.Equal(10, m.LockStarsCount);
        Assert.Empty(m.curRoomInfoIncomplete);
        Assert.Equal("e2", m.curLatticeSelect);
        Assert.Equal(4, w.Prefs.GetInt("CurRoomHall", 0));
        Assert.False(w.Prefs.HasKey("CurRoomHall_E"));
        w.Step(2);
        Assert.Empty(w.Events("chapter_unlock"));
    }

    [Fact]
    public void Two_rooms_of_one_name_share_their_keys_and_the_later_counts()
    {
        var w = Start(Rooms(("A", 0, ["a1", "a2"]), ("A", 2, ["x1", "x2", "x3"])));
        var m = w.Manager;
        // Rooms are looked up by name, so the second A takes the place of the first and two keys
        // remain. They are sorted because the test does not depend on the dictionary's order.
        Assert.Equal(["A", RoomHallManager.PlayerRoomName], m.rooms.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, m.rooms["A"].AllObjCount);
        Finish(m);
        // The room progress step writes the shared key from the later room's size.
        Assert.Equal(3 - 1, w.Prefs.GetInt("Afinish", 0));
        // Only a1 has been finished, yet the count is 2, the same as the shared key.
        Assert.Equal(2, m.rooms["A"].CurFinishCount());
    }

    [Fact]
    public void A_model_in_two_rooms_is_finished_in_both()
    {
        var w = Start(Rooms(("A", 0, ["a1", "shared"]), ("B", 1, ["shared", "b2"])));
        var m = w.Manager;
        // A finish is stored per model and not per room, so the single key Lattice_shared takes
        // the model off both rooms' lists.
        m.curLatticeSelect = "shared";
        Finish(m);
        m.midRoomIndex = 1;
        m.GetCurRMCompleteState();
        Assert.Equal(["b2"], m.curRoomInfoIncomplete);
        m.midRoomIndex = 0;
        m.GetCurRMCompleteState();
        Assert.Equal(["a1"], m.curRoomInfoIncomplete);
    }

    [Fact]
    public void A_finish_with_no_model_chosen_records_nothing()
    {
        var w = Start(FiveRooms);
        var m = w.Manager;
        m.curLatticeSelect = "";
        Assert.False(m.CompleteCurLattice());
        Assert.Equal(0, m.LockStarsCount);
        // With an empty selection the key would be the bare prefix, so this shows that no nameless
        // model was recorded.
        Assert.False(w.Prefs.HasKey("Lattice_"));
        Assert.False(w.Prefs.HasKey("AddStarState"));
    }

    [Fact]
    public void A_model_finished_again_earns_no_second_star()
    {
        var w = Start(FiveRooms);
        var m = w.Manager;
        Finish(m);
        // Chosen again on purpose, so that the second finish meets a model whose key is already
        // stored.
        m.curLatticeSelect = "a1";
        Finish(m);
        Assert.Equal(1, m.LockStarsCount);
        w.Step(2);
        Assert.Single(w.Events("chapter_unlock"));
    }

    [Fact]
    public void Passing_every_room_at_the_full_star_total_reaches_the_all_done_case()
    {
        // One star per room, the fifth room opens at the 25th star, which the finish of the fourth room's model gives.
        var rooms = Rooms(("A", 0, ["a"]), ("B", 1, ["b"]), ("C", 2, ["c"]), ("D", 3, ["d"]), ("E", 25, ["e"]));
        var w = Start(rooms, p =>
        {
            foreach (var x in "ABC") p.SetInt("CurRoomHall_" + x, 1);
            foreach (var x in "abc") p.SetInt("Lattice_" + x, 1);
            // E is marked as passed in advance and D is not, so finishing d leaves no unpassed
            // room.
            p.SetInt("CurRoomHall_E", 1);
            // 24 stars are seeded although three models are marked finished; d brings the 25th,
            // which is E's threshold.
            p.SetInt("LockStarsCount", 24);
            p.SetInt("CurRoomHall", 3);
            p.SetInt("curModelIndex_", 24);
        });
        var m = w.Manager;
        m.midRoomIndex = 3;
        m.GetCurRMCompleteState();
        m.curLatticeSelect = "d";
        // The step returns true in this case, whereas finishing e2 in the last room above returned
        // false.
        Assert.True(Finish(m));
        Assert.Equal(4, w.Prefs.GetInt("completeAll", -1));
        w.Step(2);
        Assert.Equal([5], w.UserProperty("chapter_unlock_num").Select(v => (int)v!));
    }
}
