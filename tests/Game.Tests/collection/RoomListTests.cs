/*
 * Builds the hall's room list on a bare canvas and checks what its rows show, how they are reused
 * and how they answer touch. Stored stars and finished counts are written before BuildRoomList, so
 * the rows are filled from them. Most checks compare the row data in view.lines with the HallLine
 * components found through Row. The last test feeds pointer frames to the scroll view and reads
 * the speed it keeps on release.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Collection;

namespace Lintora.Game.Tests.Collection;

/// <summary>The hall catalogue's room list over the packaged rooms (R0..R4, five models each, 0/5/10/15/20 stars).</summary>
public sealed class RoomListTests
{
    /// <summary>
    /// Works only for a row in view: GetShownRow gives null for one scrolled away, and the lookup
    /// then throws.
    /// </summary>
    static HallLine Row(HallView view, int index) => view.collections!.GetShownRow(index)!.GetComponent<HallLine>()!;

    [Theory]
    [InlineData(7, "5/5")]
    [InlineData(3, "3/5")]
    [InlineData(0, "0/5")]
    public void Progress_is_the_stored_finished_count_capped_at_the_rooms_models(int stored, string shown)
    {
        using var w = GameHost.WithCollection();
        // The stored count may exceed the room's size; 7 finished of 5 models is shown as 5/5.
        w.Prefs.SetInt("R0finish", stored);
        var view = w.BuildRoomList();
        Assert.Equal(5, view.lines.Count);
        Assert.Equal(shown, Row(view, 0).progress!.Value);
    }

    [Fact]
    public void A_row_shows_its_room_background_title_icons_and_lock_with_the_full_threshold()
    {
        using var w = GameHost.WithCollection();
        // Three stars open room 0, which needs none, but not room 1, which needs 5. One list
        // therefore shows both an open and a locked row.
        w.Prefs.SetInt("LockStarsCount", 3);
        w.Prefs.SetInt("Lattice_cat", 1);
        var view = w.BuildRoomList();
        var lines = view.lines.Cast<HallLineData>().ToList();
        Assert.Equal(["room1BG", "room2BG", "room3BG", "room4BG", "room5BG"], lines.Select(l => l.imageName));
        Assert.Equal(["R0", "R1", "R2", "R3", "R4"], lines.Select(l => l.roomeName));
        Assert.Equal([0, 1, 2, 3, 4], lines.Select(l => l.roomIndex));
        Assert.All(lines, l => Assert.Equal(("HallLine", 5, 5, 460f), (l.lineName, l.PerRowCount, l.datas.Count, l.height)));

        var open = Row(view, 0);
        Assert.False(open.Lock!.ActiveSelf);
        Assert.Equal("Pet Corner", open.title!.Value);
        Assert.Equal("HallIcon/room1BG", open.BG!.Sprite!.Texture.Name);
        var icons = open.currentHolds.Select(c => c.GetComponent<HallCell>()!).ToList();
        Assert.Equal(["cat", "dog", "bunny", "chick", "panda"], icons.Select(c => c.data!.imageName));
        Assert.All(icons, c => Assert.True(c.Node.ActiveSelf));
        Assert.Equal("HallIcon/cat_ICON", icons[0].showImg!.Texture!.Name);
        Assert.Equal(Color.White, icons[0].showImg!.Color);
        Assert.True(icons[0].unlock);
        Assert.Equal("HallIcon/dog_ICON", icons[1].showImg!.Texture!.Name);
        // An unfinished model keeps its icon but is tinted black at 0.6 opacity; a finished one is
        // drawn in plain white.
        Assert.Equal(new Color(0, 0, 0, 0.6f), icons[1].showImg!.Color);
        // A cell's unlock follows its own model, not the room: the dog is unfinished and stays
        // locked in an open room.
        Assert.False(icons[1].unlock);

        // 3 stars of 5: the number is the room's threshold, not the 2 still missing.
        var locked = Row(view, 1);
        Assert.True(locked.Lock!.ActiveSelf);
        Assert.Equal("5", locked.starLeft!.Value);
        Assert.Equal("HallIcon/room2BG", locked.BG!.Sprite!.Texture.Name);
    }

    [Fact]
    public void A_recycled_row_shows_the_room_it_now_holds()
    {
        using var w = GameHost.WithCollection();
        // Room 0 starts open with 5/5, so lock, progress, title and icons must all change when its
        // row object moves to a locked, unstarted room.
        w.Prefs.SetInt("LockStarsCount", 5);
        w.Prefs.SetInt("R0finish", 5);
        w.Prefs.SetInt("R1finish", 2);
        var view = w.BuildRoomList();
        var list = view.collections!;
        var first = list.GetShownRow(0)!;
        Assert.False(first.GetComponent<HallLine>()!.Lock!.ActiveSelf);

        list.ScrollTo(4);
        w.Step(2);

        Assert.True(list.CreatedRowCount < list.RowCount, "the list made a row object per room instead of reusing them");
        Assert.Null(list.GetShownRow(0));
        // Finds the reused row by node identity. Which room it lands on depends on the list's
        // recycling, so rooms 3 and 4 are both accepted and the expected values below branch on
        // the index.
        var reused = list.ShownRows.Single(r => r.Value.Node == first);
        int index = reused.Key;
        Assert.True(index >= 3);
        var row = first.GetComponent<HallLine>()!;
        Assert.Equal(index, row.data!.roomIndex);
        Assert.Equal(index == 3 ? "Ocean World" : "Toy Kingdom", row.title!.Value);
        Assert.Equal("0/5", row.progress!.Value);
        Assert.True(row.Lock!.ActiveSelf);
        Assert.Equal(index == 3 ? "15" : "20", row.starLeft!.Value);
        // Background names count from 1 and room indexes from 0, so room 3 uses room4BG.
        Assert.Equal("HallIcon/room" + (index + 1) + "BG", row.BG!.Sprite!.Texture.Name);
        Assert.Equal(index == 3 ? "whale" : "teddy", row.currentHolds[0].GetComponent<HallCell>()!.data!.imageName);
    }

    [Fact]
    public void Touching_a_row_opens_its_room_even_when_locked()
    {
        using var w = GameHost.WithCollection();
        var entered = new List<int>();
        // Collects the room numbers in place of entering a room, so the touch can be checked
        // without a hall scene.
        w.FakeCollectionHall().EnterRoom = entered.Add;
        var view = w.BuildRoomList();
        var row = Row(view, 1);
        Assert.True(row.Lock!.ActiveSelf);

        w.Click(row.Node);

        Assert.Equal([1], entered);
        Assert.Contains(w.Logs.Lines, l => l.Message == "click on : 1");
        // Touching the row must not store the room as the current one.
        Assert.False(w.Prefs.HasKey("CurRoomHall"));
    }

    // Press on the list, a first stroke of 20 pixels that sets the direction, then 300 pixels over 0.1 s (three frames
    // of 1/30 s); optionally rest before letting go.
    [Theory]
    [InlineData(0, 6000)]
    [InlineData(3, 0)]
    public void Letting_go_of_a_flick_gives_the_list_the_strokes_speed(int restFrames, int speed)
    {
        using var w = GameHost.WithCollection();
        var view = w.BuildRoomList();
        var smooth = view.Node.GetComponent<SmoothScrollView>()!;
        var scroll = view.Node.GetComponent<ScrollRect>()!;
        // Taken once before the drag, because the row moves with the list and its centre would
        // shift.
        var start = GameHost.ScreenCentre(Row(view, 0).Node);
        // The offset is measured from the starting point, not from the frame before, so repeating
        // a value means the finger rests.
        void Frame(bool held, float dy)
        {
            w.World.Input.SetPointer(held, start + new Vector2(0, dy));
            w.Step();
        }
        Frame(true, 0);
        Frame(true, 20);
        Frame(true, 120);
        Frame(true, 220);
        // Three resting frames at the same point make the recent movement zero, and the release
        // then carries no speed.
        for (int i = 0; i < restFrames; i++) Frame(true, 220);
        var before = scroll.Content!.AnchoredPosition.Y;
        // Without a rest the release frame itself moves the last 100 pixels, from 220 to 320.
        // After a rest it stays at 220, since a jump on release would count as movement.
        Frame(false, 320 - (restFrames > 0 ? 100 : 0));

        Assert.Equal(0, smooth.lastVerticalDragDirection);
        // The stroke covers 300 pixels in 0.1 s, or 3000 a second; the speed expected in nowV is
        // twice that.
        Assert.Equal((0, speed), smooth.nowV);
        w.Step(3);
        // The position was read before the release frame, whose own stroke is 100 pixels, so the
        // list must go further than that to count as gliding.
        if (speed > 0) Assert.True(scroll.Content!.AnchoredPosition.Y > before + 100, "the list did not glide on after the flick");
    }
}
