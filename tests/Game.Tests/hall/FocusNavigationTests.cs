/*
 * Drives the hall by keyboard and gamepad and checks where the focus goes and what a press does. A
 * returning player's store is prepared and the hall booted before each test; then single key or
 * pad presses are sent, and the focus navigator is asked for the focused node and whether its ring
 * shows. The tests cover buttons, an open panel, the eggs in the room and a scrolling list. A tip
 * may cover the hall at first, so tests that need the buttons behind it put it away before
 * anything else.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Economy;
using Lintora.Game.Hall;

namespace Lintora.Game.Tests.Hall;

/// <summary>Tab, the arrows and the gamepad reach the buttons a press could reach, and Enter or A presses them.</summary>
public sealed class FocusNavigationTests : IDisposable
{
    /// <summary>
    /// The store is filled before the boot: with one level finished and the cat done, the start
    /// leads to the hall and not to the first level.
    /// </summary>
    readonly GameHost w = GameHost.WithGame(store: p =>
    {
        p.SetInt("curModelIndex_", 1);
        p.SetInt("Lattice_cat", 1);
        p.SetInt("LockStarsCount", 1);
    });

    public FocusNavigationTests() => w.Boot(SceneNumbers.Hall);

    public void Dispose() => w.Dispose();

    FocusNavigator Nav => FocusNavigator.Of(w.World);

    /// <summary>
    /// One frame down and one frame up, so each call is a separate press even when the same key
    /// follows. Inside this class the plain name means this method, which is why callers write
    /// Engine.Key for the values.
    /// </summary>
    void Key(Key k)
    {
        w.World.Input.SetKey(k, true);
        w.Step();
        w.World.Input.SetKey(k, false);
        w.Step();
    }

    void Pad(PadButton b)
    {
        w.World.Input.Gamepad.Set(b, true);
        w.Step();
        w.World.Input.Gamepad.Set(b, false);
        w.Step();
    }

    /// <summary>
    /// Presses Tab 40 times and gathers the names reached. That is enough for a full round only
    /// while the screen has at most 40 stops, and nodes with equal names count as one.
    /// </summary>
    HashSet<string> TabRound()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            Key(Engine.Key.Tab);
            Assert.True(Nav.RingShown);
            seen.Add(Nav.Focused!.Name);
        }
        return seen;
    }

    [Fact]
    public void Tab_reaches_every_button_of_the_hall_and_only_the_open_panel_s_while_it_is_up()
    {
        // The first tip of a returning player covers the hall: put it away with the keys first.
        if (w.Find("CloseTips").ActiveInHierarchy) { Key(Engine.Key.Tab); Key(Engine.Key.Enter); w.Step(10); }
        var hall = TabRound();
        foreach (var name in new[] { "SettingButton", "NeedleButton", "CatalogueButton", "StarGameButton", "RightArrow" })
            Assert.Contains(name, hall);

        while (Nav.Focused!.Name != "SettingButton") Key(Engine.Key.Tab);
        Key(Engine.Key.Enter);
        w.Step(10);
        // The panel must be open before the next round, as focus is then expected to stay inside
        // it.
        Assert.Equal(1f, RoomHall_UI.Instance.settingPanel_canvas!.Alpha);
        var settings = TabRound();
        Assert.Contains("ToggleFeltButton", settings);
        Assert.Contains("TextSizeButton", settings);
        Assert.DoesNotContain("StarGameButton", settings);
        var panel = w.Find("settingPanel_canvas");
        Assert.True(Nav.Focused!.IsChildOf(panel));

        while (Nav.Focused!.Name != "TextSizeButton") Key(Engine.Key.Tab);
        // One press on the text size button stores 125, which shows that Enter really pressed the
        // focused button and not just moved onto it.
        Key(Engine.Key.Enter);
        w.Step(3);
        Assert.Equal(125, w.Prefs.GetInt(Comfort.TextScaleKey));
    }

    [Fact]
    public void The_pad_moves_the_focus_with_its_d_pad_and_presses_with_A()
    {
        if (w.Find("CloseTips").ActiveInHierarchy) { Pad(PadButton.DpadDown); Pad(PadButton.A); w.Step(10); }
        Pad(PadButton.DpadDown);
        Assert.True(Nav.RingShown);
        // Bounded to ten presses, so a button that the pad cannot reach fails the assertion below
        // instead of looping on.
        for (int i = 0; i < 10 && Nav.Focused!.Name != "StarGameButton"; i++) Pad(PadButton.DpadDown);
        Assert.Equal("StarGameButton", Nav.Focused!.Name);
        Pad(PadButton.DpadUp);
        Assert.NotEqual("StarGameButton", Nav.Focused!.Name);
        for (int i = 0; i < 10 && Nav.Focused!.Name != "StarGameButton"; i++) Pad(PadButton.DpadDown);
        Pad(PadButton.A);
        for (int i = 0; i < 120 && w.World.Scenes.ActiveIndex != SceneNumbers.MainGame; i++) w.Step();
        Assert.Equal(SceneNumbers.MainGame, w.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_a_panel_over_the_focus_hides_it_too()
    {
        Key(Engine.Key.Tab);
        Assert.True(Nav.RingShown);
        var ring = w.Find("FocusRing").FindDeep("Ring")!;
        Assert.True(ring.ActiveSelf);
        w.World.Input.SetPointer(false, new System.Numerics.Vector2(300, 300));
        w.Step(2);
        // The second position differs from the first by 10 and 20 pixels, so the pointer surely
        // moves, wherever it was before the test.
        w.World.Input.SetPointer(false, new System.Numerics.Vector2(310, 320));
        w.Step(2);
        Assert.False(Nav.RingShown);
        Assert.False(ring.ActiveSelf);

        Key(Engine.Key.Tab);
        Assert.True(ring.ActiveSelf);
        // The viewer opens over the focused button, so the ring must go although no pointer has
        // moved.
        PolicyViewer.Of(w.World).Show("");
        w.Step(3);
        Assert.False(ring.ActiveSelf);
    }

    /// <summary>
    /// Does nothing when no tip is up. Otherwise the tip confines the focus, so one Tab lands on
    /// its close button and Enter presses it.
    /// </summary>
    void PutTipAway()
    {
        if (w.Find("CloseTips").ActiveInHierarchy) { Key(Engine.Key.Tab); Key(Engine.Key.Enter); w.Step(10); }
    }

    [Fact]
    public void Every_egg_of_the_room_is_reached_by_the_keys_and_Enter_picks_it_as_a_tap_would()
    {
        PutTipAway();
        var manager = RoomHallManager.Instance;
        var eggs = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            Key(Engine.Key.Tab);
            // Skips stops that are not eggs and eggs already picked, since Tab comes round again
            // within 40 presses. The egg's name is on the cell's first child, which is read only
            // after the component check has passed.
            if (Nav.Focused!.GetComponent<PressableInWorld>() == null || eggs.Contains(Nav.Focused.GetChild(0).Name)) continue;
            var egg = Nav.Focused.GetChild(0).Name;
            eggs.Add(egg);
            Key(Engine.Key.Enter);
            w.Step(3);
            Assert.Equal(egg, manager.curLatticeSelect);
        }
        // The room's unfinished figures, each once; the finished cat stands in its cell and takes no press.
        Assert.Equal(manager.curRoomInfoIncomplete.OrderBy(n => n), eggs.OrderBy(n => n));
        Assert.DoesNotContain("cat", eggs);
        Assert.True(eggs.Count >= 2);
        // The ring sits on the egg's cell, where the egg is drawn.
        Assert.True(w.Find("FocusRing").FindDeep("Ring")!.ActiveSelf);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void Focus_moving_into_the_part_of_a_list_out_of_view_scrolls_it_into_view(int percent)
    {
        // At the larger text the grid's rows can still grow as the list makes new ones, after focus has moved.
        w.Prefs.SetInt(Comfort.TextScaleKey, percent);
        PutTipAway();
        while (Nav.Focused?.Name != "NeedleButton") Key(Engine.Key.Tab);
        Key(Engine.Key.Enter);
        w.Step(20);
        var view = w.Find("PokingNeedle").FindDeep("ListView")!.GetComponent<RectTransform>()!;
        var canvas = Canvas.RootOf(view.Node)!;
        // Turns two opposite corners into a screen rectangle. Taking the minimum and maximum of
        // each axis keeps it valid whichever way the screen axis runs.
        Rect Box(RectTransform rt)
        {
            var c = rt.GetWorldCorners();
            var a = canvas.WorldToScreen(c[0]);
            var b = canvas.WorldToScreen(c[2]);
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        // Compares heights only, as the list scrolls vertically, and allows one pixel for
        // rounding: a cell ending at 600.8 in a view ending at 600 still counts as visible.
        bool InView(Node n)
        {
            var (r, v) = (Box(n.GetComponent<RectTransform>()!), Box(view));
            return r.YMin >= v.YMin - 1 && r.YMax <= v.YMax + 1;
        }
        // Down the cells with the arrow until the list's last row: each focused cell is wholly in view.
        var content = view.Node.FindDeep("Content")!.GetComponent<RectTransform>()!;
        float start = content.AnchoredPosition.Y;
        Key(Engine.Key.Tab);
        while (!Nav.Focused!.Name.StartsWith("Cell", StringComparison.Ordinal)) Key(Engine.Key.Tab);
        var seen = new HashSet<Node>();
        int rows = ListViewManager.instance!.mLoopListView!.RowCount;
        // Starts at 1 because the focus is already on the first row, so five rows need four
        // presses down.
        for (int i = 1; i < rows; i++)
        {
            Key(Engine.Key.Down);
            // Gives the list six frames to scroll and settle before the cell is measured.
            w.Step(6);
            Assert.True(InView(Nav.Focused!), $"{Nav.Focused!.PathName} is not in view");
            seen.Add(Nav.Focused!);
        }
        // Without this, a list short enough to fit its view would pass while testing no scrolling.
        Assert.True(content.AnchoredPosition.Y > start + 50, "the list did not scroll");
        Assert.True(seen.Count >= 2);
        // Below the last row, the list's video offer.
        Key(Engine.Key.Down);
        w.Step(6);
        Assert.Equal("VideoNeedleButton", Nav.Focused!.Name);
        // And back up to the top row.
        static int Row(Node n) => n.Parent?.GetComponent<ListViewRow>()?.ItemIndex ?? -1;
        // The climb starts on the video button, which lies in no row and so counts as -1. From
        // there a list of five rows needs five presses to reach row 0, which the bound just
        // allows.
        for (int i = 0; i < rows && Row(Nav.Focused!) != 0; i++)
        {
            Key(Engine.Key.Up);
            w.Step(6);
            Assert.True(InView(Nav.Focused!), $"{Nav.Focused!.PathName} is not in view");
        }
        Assert.Equal(0, Row(Nav.Focused!));
        // Back at the top row, the content must rest where it began, so the upward scroll leaves
        // no offset behind.
        Assert.Equal(start, content.AnchoredPosition.Y, 1);
    }
}
