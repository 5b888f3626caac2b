/*
 * Boots the real hall from a seeded preference store and checks it through button clicks, taps on
 * room cells and the state of the UI and manager singletons. Each test first calls Hall, which
 * writes the finished models, the star count and any extra keys before the boot, so they are in
 * place before a scene loads. Rooms change by slides that take stepped frames, so tests step after
 * an arrow press before they look at the middle room. The host sits in a field because both
 * CellOnScreen and Dispose need it.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Hall;

namespace Lintora.Game.Tests.Hall;

/// <summary>The hall scene built for real (headless, 1080 x 1920), driven through its buttons and pointer taps.</summary>
public sealed class HallSceneTests : IDisposable
{
    /// <summary>
    /// Null until the test body calls Hall, so Dispose has to cope with a test that ended before
    /// that.
    /// </summary>
    GameHost? run;

    public void Dispose() => run?.Dispose();

    // A returning player with the given finished models of the packaged rooms (stars follow the count).
    GameHost Hall(Action<IPreferences>? more = null, params string[] finished) => Hall(null, more, finished);

    /// <summary>
    /// The extra keys are written last and win over the derived ones: the 24-star case finishes
    /// only cat, which stores 1 star, and then overwrites it with 24.
    /// </summary>
    GameHost Hall(IPlatform? platform, Action<IPreferences>? more = null, params string[] finished)
    {
        run = GameHost.WithGame(platform: platform, store: p =>
        {
            // Held at 1 or more: no finished model still stores 1, five store 5.
            p.SetInt("curModelIndex_", Math.Max(1, finished.Length));
            foreach (var m in finished) p.SetInt("Lattice_" + m, 1);
            p.SetInt("LockStarsCount", finished.Length);
            more?.Invoke(p);
        });
        run.Boot(SceneNumbers.Hall);
        return run;
    }

    /// <summary>
    /// The order matches the room's cells, so an index here is also a Cell index: 3 is chick and 4
    /// is panda.
    /// </summary>
    static readonly string[] Room0 = ["cat", "dog", "bunny", "chick", "panda"];

    static RoomHall_UI Ui => RoomHall_UI.Instance;

    static Node Cell(Node room, int i) => room.GetComponent<LatticeModel>()!.lattice[i];

    /// <summary>
    /// Projects the cell's position at this moment, so call it once a slide has ended; a point
    /// taken in mid-slide would miss the cell by the time of the click.
    /// </summary>
    Vector2 CellOnScreen(Node room, int i) => run!.ScreenOf(Cell(room, i).Position);

    [Fact]
    public void The_first_hall_build_reports_the_first_chapter_and_opens_on_room_0()
    {
        var w = Hall(finished: "cat");
        var m = w.Manager;
        Assert.Equal(0, m.midRoomIndex);
        Assert.Null(m.m_leftRoom);
        Assert.Equal(Vector3.Zero, m.m_midRoom!.LocalPosition);
        // Rooms rest 60 units apart on x: the middle one at 0, the next at 60 and, after a slide,
        // the one left behind at -60.
        Assert.Equal(new Vector3(60, 0, 0), m.m_rightRoom!.LocalPosition);
        Assert.Equal("RoomHall_1", m.m_rightRoom.Name);
        w.Step(2);
        Assert.Equal([1], w.UserProperty("chapter_unlock_num").Select(v => (int)v!));
        Assert.Equal("1", RM_UI_Manager.Instance.StarsCountText!.Value);
    }

    /// <summary>
    /// Room 0 is also where the hall opens without this key, so it is the presence of CurRoomHall,
    /// not its value, that keeps the report from being sent.
    /// </summary>
    [Fact]
    public void A_hall_with_a_current_room_reports_no_first_chapter()
    {
        var w = Hall(p => p.SetInt("CurRoomHall", 0), "cat");
        w.Step(2);
        Assert.Empty(w.UserProperty("chapter_unlock_num").Select(v => (int)v!));
    }

    /// <summary>
    /// The two cases sit on either side of the switch: 24 stars still offer the start button, 25
    /// put the all-done button in its place.
    /// </summary>
    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    public void The_full_star_total_shows_the_all_done_button(int stars, bool over)
    {
        var w = Hall(p => { p.SetInt("LockStarsCount", stars); p.SetInt("CurRoomHall", 4); }, "cat");
        Assert.Equal(over, Ui.overButton!.ActiveSelf);
        Assert.Equal(!over, Ui.StarGameButton!.ActiveSelf);
        // Every build shows it again.
        RM_UI_Manager.Instance.RM_SelectCanvas(false);
        RM_UI_Manager.Instance.RM_SelectCanvas(true);
        w.Step(2);
        Assert.Equal(over, Ui.overButton!.ActiveSelf);
    }

    /// <summary>
    /// Room 1 opens at 5 stars, so 3 leaves it locked and 5 tests the threshold itself.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void The_next_room_shows_its_lock_with_the_full_threshold(int stars, bool locked)
    {
        // The finished list is cut to match the stars: 3 gives cat, dog and bunny. The Min keeps
        // the range inside the five names.
        var w = Hall(p => p.SetInt("LockStarsCount", stars), Room0[..Math.Min(stars, 5)]);
        Assert.False(Ui.UnlockStarCanvas!.BlocksRaycasts);
        w.Click(w.Find("RightArrow"));
        w.Step(3);
        Assert.Equal(1, w.Manager.midRoomIndex);
        Assert.Equal(locked, Ui.UnlockStarCanvas!.BlocksRaycasts);
        Assert.Equal(locked ? 1f : 0f, Ui.UnlockStarCanvas.Alpha);
        // The label names the room's whole threshold of 5, not the 2 stars still missing.
        if (locked) Assert.Equal("需要 5 星解锁本套系", Ui.starUnlockText!.Value);
        // Only arriving at a locked room is expected to send the event; with 5 stars the same
        // slide sends none.
        Assert.Equal(locked ? ["R1"] : [], w.Events("chapter_switch").Select(e => (string?)e["properties"]!["chapter_id"]));
        // The slide ended: the left neighbour is the room left behind, the right one the room after.
        Assert.Equal("RoomHall_0", w.Manager.m_leftRoom!.Name);
        Assert.Equal("RoomHall_2", w.Manager.m_rightRoom!.Name);
        Assert.Equal(Vector3.Zero, w.Manager.m_midRoom!.LocalPosition);
    }

    [Fact]
    public void An_arrow_pressed_during_a_slide_is_ignored()
    {
        var w = Hall(finished: "cat");
        Ui.ClickManipulationRight();
        // A short frame leaves the slide a tenth of the way; a second press then must not shift the targets.
        w.World.Step(0.001f);
        // Guards the test itself: had the slide already ended, the second press would be an
        // ordinary one and prove nothing.
        Assert.True(w.Manager.move);
        Ui.ClickManipulationRight();
        w.Step(3);
        // Two accepted presses would have moved on to room 2, so index 1 and the rest positions
        // together show that the second was dropped.
        Assert.Equal(1, w.Manager.midRoomIndex);
        Assert.Equal(Vector3.Zero, w.Manager.m_midRoom!.LocalPosition);
        Assert.Equal(new Vector3(-60, 0, 0), w.Manager.m_leftRoom!.LocalPosition);
        Ui.ClickManipulationLeft();
        w.Step(3);
        Assert.Equal(0, w.Manager.midRoomIndex);
        // Room 0 has no left neighbour, so this press must leave the index at 0 instead of taking
        // it to -1.
        Ui.ClickManipulationLeft();
        w.Step(3);
        Assert.Equal(0, w.Manager.midRoomIndex);
        // Room 0 in the middle and room 1 on the right, nothing stacked from the slides.
        var rooms = w.World.Roots.Single(r => r.Name == "RoomHallManager").Children.Where(c => !c.IsDestroyPending).Select(c => c.Name);
        // Sorted by name, so sibling order plays no part; a room left over from either slide would
        // make the list longer and fail.
        Assert.Equal(["RoomHall_0", "RoomHall_1"], rooms.Order());
    }

    [Fact]
    public void The_star_animation_plays_once_after_a_new_star()
    {
        var w = Hall(p => p.SetInt("AddStarState", 1), "cat");
        var ui = RM_UI_Manager.Instance;
        w.StepSeconds(0.7);
        Assert.Equal(1, ui.StarSpinePlays);
        // The first play uses up the flag, which is why showing the canvas again below plays
        // nothing. The fallback of 1 makes a missing key fail too.
        Assert.Equal(0, w.Prefs.GetInt("AddStarState", 1));
        ui.RM_SelectCanvas(false);
        ui.RM_SelectCanvas(true);
        w.StepSeconds(1);
        Assert.Equal(1, ui.StarSpinePlays);
    }

    [Fact]
    public void Finished_cells_show_their_figure_and_take_no_touch()
    {
        var w = Hall(finished: "cat");
        var room = w.Manager.m_midRoom!;
        var cat = Cell(room, 0);
        Assert.Equal("cat", cat.GetChild(0).Name);
        Assert.NotNull(cat.GetChild(0).GetComponentInChildren<MeshRenderer>());
        // Without a click component or a collider the cell cannot be hit, so the tap at the end
        // leaves dog chosen.
        Assert.Null(cat.GetComponent<ClickLattice>());
        Assert.Null(cat.GetComponent<Collider>());
        // With cat done, dog is the first unfinished figure and so the chosen one: it runs
        // animation2 while the other eggs stay on animation1.
        var dog = Cell(room, 1).GetChild(0);
        Assert.Equal("dog", dog.Name);
        Assert.Equal("animation2", dog.GetComponent<SkeletonAnimation>()!.CurrentAnimationName);
        Assert.Equal("dog", w.Manager.curLatticeSelect);
        Assert.Equal("animation1", Cell(room, 2).GetChild(0).GetComponent<SkeletonAnimation>()!.CurrentAnimationName);
        w.Click(CellOnScreen(room, 0));
        Assert.Equal("dog", w.Manager.curLatticeSelect);
    }

    [Fact]
    public void Touching_an_egg_chooses_its_model_and_makes_the_room_current()
    {
        var w = Hall(finished: "cat");
        var room = w.Manager.m_midRoom!;
        w.Click(CellOnScreen(room, 3));
        Assert.Equal("chick", w.Manager.curLatticeSelect);
        // The fallback of -1 tells a stored 0 from a missing key; Hall did not store CurRoomHall
        // here, so the touch must have written it.
        Assert.Equal(0, w.Prefs.GetInt("CurRoomHall", -1));
        Assert.Equal("animation2", Cell(room, 3).GetChild(0).GetComponent<SkeletonAnimation>()!.CurrentAnimationName);
        Assert.Equal("animation1", Cell(room, 1).GetChild(0).GetComponent<SkeletonAnimation>()!.CurrentAnimationName);
        // Choosing chick neither removes it from the unfinished list nor moves it to the front;
        // only the finished cat is absent.
        Assert.Equal(["dog", "bunny", "chick", "panda"], w.Manager.curRoomInfoIncomplete);
    }

    [Fact]
    public void An_open_room_browsed_to_becomes_current_on_a_touch()
    {
        var w = Hall(finished: Room0);
        // Five finished figures give the 5 stars room 1 needs, so the touch below lands in an open
        // room, whose cell 1 is donut.
        w.Click(w.Find("RightArrow"));
        w.Step(3);
        w.Click(CellOnScreen(w.Manager.m_midRoom!, 1));
        Assert.Equal("donut", w.Manager.curLatticeSelect);
        Assert.Equal(1, w.Prefs.GetInt("CurRoomHall", -1));
    }

    [Fact]
    public void A_locked_room_refuses_cell_touches_and_shows_its_need()
    {
        var w = Hall(finished: "cat");
        RM_UI_Manager.Instance.EnterRoom(1);
        w.Step(3);
        Assert.Equal(1, w.Manager.midRoomIndex);
        // Being shown in the middle does not make a room current: the key is absent before the
        // touch and must still be absent after it.
        Assert.False(w.Prefs.HasKey("CurRoomHall"));
        // Read after the move, so the comparison shows the effect of the touch alone.
        string before = w.Manager.curLatticeSelect;
        w.Click(CellOnScreen(w.Manager.m_midRoom!, 1));
        Assert.Equal(before, w.Manager.curLatticeSelect);
        Assert.False(w.Prefs.HasKey("CurRoomHall"));
        Assert.True(TipsInfo.Instance.ScaleParent!.ActiveSelf);
        Assert.Equal("需要 5 星解锁本套系", TipsInfo.Instance.tipText!.Value);
    }

    [Fact]
    public void The_start_button_plays_the_chosen_model()
    {
        var w = Hall(finished: "cat");
        w.Click(CellOnScreen(w.Manager.m_midRoom!, 4));
        w.Click(w.Find("StarGameButton"));
        // The change of scene is delayed: the hall is still active right after the click, and the
        // felting scene has taken over 0.6 s later.
        Assert.Equal(SceneNumbers.Hall, w.World.Scenes.ActiveIndex);
        w.StepSeconds(0.6);
        Assert.Equal(SceneNumbers.MainGame, w.World.Scenes.ActiveIndex);
        Assert.Equal("panda", w.Manager.curLatticeSelect);
        Assert.Equal(1, w.Prefs.GetInt("Animation_03", 0));
        Assert.Equal(2, w.Prefs.GetInt("complete_FirstLevel_ShowTips", 0));
        // The rooms do not follow the player into the felting scene.
        w.Step(2);
        // Single also requires the manager's own node to outlive the scene change; only its
        // children may be gone.
        Assert.Equal(0, w.World.Roots.Single(r => r.Name == "RoomHallManager").ChildCount);
    }

    [Fact]
    public void The_first_finish_tip_shows_and_hands_over_to_the_arrow_pointer()
    {
        // The stored 1 arms the tip, which waits before it appears: hidden after the boot, visible
        // 2.1 s later. Closing it stores 2.
        var w = Hall(p => p.SetInt("complete_FirstLevel_ShowTips", 1), "cat");
        Assert.False(Ui.complete_F_L_S_T!.ActiveSelf);
        w.StepSeconds(2.1);
        Assert.True(Ui.complete_F_L_S_T.ActiveSelf);
        w.Click(w.Find("CloseTips"));
        Assert.False(Ui.complete_F_L_S_T.ActiveSelf);
        Assert.True(Ui.rightButtonSpine!.Node.ActiveSelf);
        Assert.Equal("animation", Ui.rightButtonSpine.CurrentAnimationName);
        Assert.Equal(2, w.Prefs.GetInt("complete_FirstLevel_ShowTips", 0));
        // Using the arrow hides the pointer and stores Animation_03, the same key a press on the
        // start button sets.
        w.Click(w.Find("RightArrow"));
        Assert.False(Ui.rightButtonSpine.Node.ActiveSelf);
        Assert.Equal(1, w.Prefs.GetInt("Animation_03", 0));
    }

    [Fact]
    public void The_settings_switches_store_their_state()
    {
        var w = Hall(finished: "cat");
        w.Click(w.Find("SettingButton"));
        Assert.True(Ui.settingPanel_canvas!.BlocksRaycasts);
        w.Click(w.Find("musicGO"));
        w.Click(w.Find("shockGO"));
        // These keys count the other way round from what one expects: 0 is on and 1 is off, as the
        // "off" report below shows for music. The sound switch was not pressed and stays at 0.
        Assert.Equal(1, w.Prefs.GetInt("musicState", 0));
        Assert.Equal(1, w.Prefs.GetInt("shockState", 0));
        Assert.Equal(0, w.Prefs.GetInt("soundState", 0));
        Assert.Same(Ui.settingPanelImages[1], Ui.musicGO!.Sprite);
        w.Click(w.Find("PrivacyButton"));
        Assert.True(Ui.compliancePanel_canvas!.BlocksRaycasts);
        w.Step(2);
        // One press must give exactly one music_state line, so a second report of the same change
        // would fail as well.
        Assert.Equal(["off"], w.Sink.ReadAll().Where(l => (string?)l["type"] == "user_set" && l["properties"]!.AsObject().ContainsKey("music_state"))
            .Select(l => (string?)l["properties"]!["music_state"]));
    }

    [Fact]
    public void The_tip_popup_hides_two_seconds_after_its_first_showing()
    {
        var w = Hall(finished: "cat");
        var tips = TipsInfo.Instance;
        tips.ShowUnlockTipPopUp("one");
        w.StepSeconds(1);
        // The new text does not restart the clock. It arrives at 1 s and the popup is gone by 2.1
        // s, where a restarted timer would have kept it up until 3 s.
        tips.ShowUnlockTipPopUp("two");
        Assert.Equal("two", tips.tipText!.Value);
        w.StepSeconds(1.1);
        Assert.False(tips.ScaleParent!.ActiveSelf);
    }

    [Fact]
    public void The_fifth_star_opens_room_1_and_the_hall_opens_on_it()
    {
        // Four figures and four stars leave panda as the last of room 0, one star short of room 1.
        var w = Hall(p => p.SetInt("CurRoomHall", 0), "cat", "dog", "bunny", "chick");
        var m = w.Manager;
        w.Click(CellOnScreen(m.m_midRoom!, 4));
        Assert.Equal("panda", m.curLatticeSelect);
        // What the finish screen does when panda is done.
        m.RoomProgressStep();
        // The fifth star meets the threshold of room 1, so one call moves both the choice, to that
        // room's first egg, and the stored room, from 0 to 1.
        Assert.Equal("cupcake", m.curLatticeSelect);
        Assert.Equal(1, w.Prefs.GetInt("CurRoomHall", 0));
        // Hiding and showing the canvas builds the hall again around the stored room, so the
        // middle room has to be read afresh from the manager afterwards.
        RM_UI_Manager.Instance.RM_SelectCanvas(false);
        RM_UI_Manager.Instance.RM_SelectCanvas(true);
        w.Step(3);
        Assert.Equal(1, m.midRoomIndex);
        Assert.Equal("RoomHall_1", m.m_midRoom!.Name);
        Assert.False(Ui.UnlockStarCanvas!.BlocksRaycasts);
        // No model of the new room is finished, so even the chosen egg idles until one is touched.
        Assert.Equal("cupcake", m.curLatticeSelect);
        Assert.All(Enumerable.Range(0, 5), i =>
            Assert.Equal("animation1", Cell(m.m_midRoom, i).GetChild(0).GetComponent<SkeletonAnimation>()!.CurrentAnimationName));
        // Room 2 is still locked at five stars.
        w.Click(w.Find("RightArrow"));
        w.Step(3);
        Assert.True(Ui.UnlockStarCanvas.BlocksRaycasts);
        Assert.Equal("需要 10 星解锁本套系", Ui.starUnlockText!.Value);
    }

    /// <summary>
    /// The factor is the height over 1920, whatever the width: 768 x 1024 gives 1024 / 1920 =
    /// 0.533, where the width over 1080 would give 0.711, and 1024 x 768 gives 768 / 1920 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(768, 1024, 1024f / 1920f)]
    [InlineData(1024, 768, 0.4f)]
    public void A_wide_screen_scales_the_hall_by_its_height(int width, int height, float pixelsPerUnit)
    {
        Hall(new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height }, finished: "cat");
        var canvas = run!.World.Roots.Single(r => r.Name == "HallCanvas");
        Assert.Equal(pixelsPerUnit, canvas.GetComponent<Canvas>()!.ScaleFactor, 4);
    }

    [Fact]
    public void Browsing_past_a_finished_room_and_back_keeps_the_touched_egg()
    {
        // Room 0 finished, the hall on room 1: left to room 0, right twice to the locked room 2, back to room 1.
        var w = Hall(p => p.SetInt("CurRoomHall", 1), Room0);
        Assert.Equal(1, w.Manager.midRoomIndex);
        w.Click(w.Find("LeftArrow"));
        w.Step(3);
        w.Click(w.Find("RightArrow"));
        w.Step(3);
        w.Click(w.Find("RightArrow"));
        w.Step(3);
        // Room 2 needs 10 stars and only 5 are held, so its cover is up. Pressing it must not keep
        // the left arrow from working next.
        w.Click(w.Find("LockCover"));
        w.Click(w.Find("LeftArrow"));
        w.Step(3);
        Assert.Equal(1, w.Manager.midRoomIndex);
        w.Click(CellOnScreen(w.Manager.m_midRoom!, 1));
        Assert.Equal("donut", w.Manager.curLatticeSelect);
        w.Click(w.Find("StarGameButton"));
        w.StepSeconds(0.6);
        Assert.Equal(SceneNumbers.MainGame, w.World.Scenes.ActiveIndex);
        // Checked again after the scene change, since a start that fell back to the room's first
        // egg would play cupcake here.
        Assert.Equal("donut", w.Manager.curLatticeSelect);
    }
}
