/*
 * Plays the collection screens through the real hall and felting scenes, using button clicks
 * instead of opening panels directly. Both tests start from the saved progress that Returning
 * writes before the game boots. One goes from the catalogue to a room in the carousel; the other
 * goes from the top bar to the gallery, on to the detail view and back out. They also check what
 * is around the screens: the stored room, the selected model, the bar's input and the felting
 * figure.
 */
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Collection;

/// <summary>The collection screens inside the game's own scenes: the hall's catalogue and the felting scene's top bar.</summary>
public sealed class InGameTests
{
    /// <summary>
    /// The three finished models, the star count and room 0's finished count are separate stored
    /// values and are kept in agreement at 3 here.
    /// </summary>
    static GameHost Returning() => GameHost.WithGame(store: p =>
    {
        p.SetInt("curModelIndex_", 3);
        p.SetInt("LockStarsCount", 3);
        p.SetInt("R0finish", 3);
        foreach (var m in new[] { "cat", "dog", "bunny" }) p.SetInt("Lattice_" + m, 1);
    });

    [Fact]
    public void The_catalogue_lists_the_rooms_and_a_touch_opens_one_in_the_carousel_without_making_it_current()
    {
        using var w = Returning();
        w.Boot(SceneNumbers.Hall);
        // Read before the catalogue is opened, to show later that browsing leaves the selected
        // model alone.
        string select = w.Manager.curLatticeSelect;
        w.Click(w.Find("CatalogueButton"));
        var ui = RM_UI_Manager.Instance;
        Assert.Equal(1f, ui.Catalogue_UI!.Alpha);

        var list = w.Find("RoomList").GetComponent<HallView>()!;
        Assert.Equal(5, list.lines.Count);
        var open = list.collections!.GetShownRow(0)!.GetComponent<HallLine>()!;
        Assert.Equal("3/5", open.progress!.Value);
        Assert.False(open.Lock!.ActiveSelf);
        var locked = list.collections.GetShownRow(1)!.GetComponent<HallLine>()!;
        // Room 1 needs 5 stars and the store holds 3, so the row is locked. It is clicked all the
        // same, since a lock does not block looking.
        Assert.True(locked.Lock!.ActiveSelf);
        Assert.Equal("5", locked.starLeft!.Value);

        w.Click(locked.Node);

        // The carousel moves to room 1 while the stored CurRoomHall stays 0, so opening a room
        // from the catalogue does not commit to it.
        Assert.Equal(1, w.Manager.midRoomIndex);
        Assert.Equal(0f, ui.Catalogue_UI.Alpha);
        Assert.Equal(1f, ui.RoomHall_UI!.Alpha);
        Assert.Equal(0, w.Prefs.GetInt("CurRoomHall", 0));
        Assert.Equal(select, w.Manager.curLatticeSelect);
        Assert.Contains(w.Logs.Lines, l => l.Message == "click on : 1");
    }

    [Fact]
    public void The_top_bar_opens_the_gallery_and_closing_it_gives_the_bar_and_the_figure_back()
    {
        using var w = Returning();
        w.Boot(SceneNumbers.Hall);
        // The figure is chosen before the scene loads, because the scene is entered for the
        // selected model.
        w.Manager.curLatticeSelect = "chick";
        w.World.Scenes.LoadSceneNow(SceneNumbers.MainGame);
        w.Step(10);
        var top = UITop.Instance;
        var stage = PrickMakerMain.Instance;

        w.Click(w.Find("CollectionButton"));
        var panel = top.CollectionView!;
        Assert.True(panel.ActiveSelf);
        Assert.Single(w.Events("my_pics_show"));
        Assert.False(stage.pivotRoot!.ActiveSelf);
        // The top bar stops taking touches while the gallery covers it.
        Assert.False(top.uiTopCancas!.BlocksRaycasts);
        var view = panel.GetComponent<CollectionView>()!;
        // Five rooms of five models make 25, which in pairs is 12 full rows and one more.
        Assert.Equal(13, view.lines.Count);

        var cat = w.World.FindObjectsOfType<PieceItem>().Single(p => p.Node.ActiveInHierarchy && p.data?.imageName == "cat");
        w.Click(cat.Node);
        var detail = top.CollectionDetailView!;
        Assert.True(detail.ActiveSelf);
        Assert.Single(w.Events("my_pics_detail_show"));
        Assert.Equal(1, stage.detailRoot!.ChildCount);
        // The button is searched for inside its own panel, since the gallery and the detail view
        // both have a node named Close.
        w.Click(detail.FindDeep("Close")!);
        Assert.False(detail.ActiveSelf);
        Assert.Equal(0, stage.detailRoot.ChildCount);

        w.Click(panel.FindDeep("Close")!);
        Assert.False(panel.ActiveSelf);
        Assert.True(top.uiTopCancas.BlocksRaycasts);
        Assert.True(stage.pivotRoot.ActiveSelf);
    }
}
