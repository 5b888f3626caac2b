/*
 * Runs the works gallery inside the felting scene and follows it from row data to shown cells,
 * thumbnails and the detail view. Each test builds a host, loads the scene, opens the gallery and
 * then steps frames, because rows and pictures appear over time. Finished models are marked by a
 * stored "Lattice_" key, which is set before the scene loads. Thumbnail tests point PictureServer
 * at a local server or folder before opening, so that the first requests already go there, and
 * then read the server's request list.
 */
using System.Numerics;
using Lintora.Engine;
using CS = Lintora.ContentServer.ContentServer;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Collection;

/// <summary>The works gallery of the felting scene: its rows, its thumbnails from the picture server, and its detail view.</summary>
public sealed class GalleryTests
{
    /// <summary>
    /// Path prefix shared by the recorded requests and the failures set up on the server, so both
    /// must match it exactly.
    /// </summary>
    const string Thumbs = "/resource/lintora/zuopinji/";

    [Fact]
    public void Seven_models_make_four_rows_of_two_and_the_last_shows_one_cell()
    {
        using var w = GameHost.WithCollection();
        var g = w.LoadMainGame(models: 7);
        w.Open(g);
        w.Step(2);

        var lines = g.View.lines;
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Equal(("collectionLine", 2, 100f), (l.lineName, l.PerRowCount, l.height)));
        // Seven models in pairs fill three rows and leave one over for the fourth.
        Assert.Equal([2, 2, 2, 1], lines.Select(l => l.datas.Count));
        var first = lines[0].datas[0];
        Assert.Equal((1, "cat", "Tangerine Cat"), (first.index, first.imageName, first.name));
        // The index counts models from 1 across the whole gallery, not within a row.
        Assert.Equal(7, lines[3].datas[0].index);

        // GetShownRow answers only for rows in view, so the last row has to be scrolled in and
        // given frames before it is read.
        g.View.collections!.ScrollTo(3);
        w.Step(2);
        var last = g.View.collections.GetShownRow(3)!.GetComponent<ListLine>()!;
        // A row keeps both of its cell nodes even with one model to show; the spare one is
        // switched off, not removed.
        Assert.Equal(2, last.currentHolds.Count);
        Assert.True(last.currentHolds[0].ActiveSelf);
        Assert.False(last.currentHolds[1].ActiveSelf);
        // The felting figure is hidden while the gallery is open.
        Assert.False(PrickMakerMain.Instance.pivotRoot!.ActiveSelf);
        Assert.Single(w.Events("my_pics_show"));
    }

    [Fact]
    public void Thumbnails_come_light_for_finished_and_dark_for_unfinished_models_and_are_cached()
    {
        using var server = new CS(GameHost.ServerFolder);
        server.Start();
        using var w = GameHost.WithCollection();
        // Marks only the cat as finished, so one run covers both the light and the dark picture.
        w.Prefs.SetInt("Lattice_cat", 1);
        var g = w.LoadMainGame(models: 4);
        GameSettings.Of(w.World).PictureServer = server.Url;
        w.Open(g);

        var cat = w.Cell("cat");
        var dog = w.Cell("dog");
        Assert.True(w.StepUntil(() => cat.selfImage!.Texture != null && dog.selfImage!.Texture != null));
        // The suffix follows the finished state: _F1 for the finished cat, _F2 for the unfinished
        // dog. The background sprites split the same way, index 0 for finished and 1 for
        // unfinished.
        Assert.Contains(Thumbs + "cat_F1.png", server.Requests);
        Assert.Contains(Thumbs + "dog_F2.png", server.Requests);
        Assert.DoesNotContain(Thumbs + "cat_F2.png", server.Requests);
        Assert.Same(cat.itemBGSp[0], cat.ItemBG!.Sprite);
        Assert.Same(dog.itemBGSp[1], dog.ItemBG!.Sprite);
        Assert.False(cat.loadingPic!.Node.ActiveSelf);
        Assert.False(dog.loadingPic!.Node.ActiveSelf);
        Assert.Equal(512, cat.selfImage!.Texture!.Width);

        // Reopened with the memory copies gone, the pictures come from the stored files, not the server. Every shown
        // cell's picture has arrived first, so no request still on its way is counted against the reopening.
        Assert.True(w.StepUntil(() => w.World.FindObjectsOfType<PieceItem>()
            .Where(p => p.Node.ActiveInHierarchy && p.data != null).All(p => p.selfImage!.Texture != null)));
        // Baseline for the cache check: the count must still be the same after the refresh.
        int asked = server.Requests.Count;
        Assert.True(File.Exists(Path.Combine(w.Folders.PersistentDataPath, "cat_F1.png")));
        // Both loader collections and the cell's own texture are emptied. If one were left, the
        // picture could reappear without the stored file having been read.
        AsyncTaskLoader.inst._dictRES.Clear();
        AsyncTaskLoader.inst._listRES.Clear();
        cat.selfImage.Texture = null;
        w.InFrame(g.View.refreshList);
        // The cell is looked up again by model, so the check does not depend on the same cell
        // object holding the cat after the refresh.
        Assert.True(w.StepUntil(() => w.Cell("cat").selfImage!.Texture != null));
        Assert.Equal(asked, server.Requests.Count);
    }

    [Fact]
    public void A_failed_thumbnail_leaves_the_loading_indicator_and_no_picture()
    {
        using var server = new CS(GameHost.ServerFolder);
        server.Start();
        // Only the dog's picture fails; the cat's arrival shows that loading works in the same
        // run.
        server.FailWith(Thumbs + "dog_F2.png", 404);
        using var w = GameHost.WithCollection();
        var g = w.LoadMainGame(models: 2);
        GameSettings.Of(w.World).PictureServer = server.Url;
        w.Open(g);

        var cat = w.Cell("cat");
        var dog = w.Cell("dog");
        Assert.True(w.StepUntil(() => cat.selfImage!.Texture != null && server.Requests.Contains(Thumbs + "dog_F2.png")));
        // The request being recorded does not mean the cell has handled the answer. The extra
        // frames give a wrong picture time to show up before its absence is asserted.
        w.Step(10);
        Assert.True(dog.loadingPic!.Node.ActiveSelf);
        Assert.Null(dog.selfImage!.Texture);
    }

    [Fact]
    public void A_recycled_cell_whose_new_thumbnail_fails_shows_no_picture_of_the_model_it_held()
    {
        using var server = new CS(GameHost.ServerFolder);
        server.Start();
        // These models sit at the end of the gallery, so their cells come into view only after the
        // scroll, when row objects that held earlier models are reused.
        string[] late = ["teddy", "duck", "rocket", "robot", "car"];
        foreach (var m in late) server.FailWith(Thumbs + m + "_F2.png", 500);
        using var w = GameHost.WithCollection();
        var g = w.LoadMainGame();
        GameSettings.Of(w.World).PictureServer = server.Url;
        w.Open(g);
        var list = g.View.collections!;
        // The first cells must really hold pictures before the scroll, otherwise there would be no
        // old picture to leave behind and the test would prove nothing.
        Assert.True(w.StepUntil(() => w.Cell("cat").selfImage!.Texture != null && w.Cell("bunny").selfImage!.Texture != null));

        w.InFrame(() => list.ScrollTo(list.RowCount - 1));
        Assert.True(w.StepUntil(() => late.All(m => server.Requests.Contains(Thumbs + m + "_F2.png"))));
        w.Step(10);
        // Fewer row objects than rows confirms that the list reuses them, which the test depends
        // on.
        Assert.True(list.CreatedRowCount < list.RowCount);
        foreach (var m in late)
        {
            var cell = w.Cell(m);
            Assert.Null(cell.selfImage!.Texture);
            Assert.True(cell.loadingPic!.Node.ActiveSelf);
        }
    }

    [Fact]
    public void Offline_the_packaged_server_copy_serves_the_thumbnails()
    {
        using var w = GameHost.WithCollection();
        var g = w.LoadMainGame(models: 2);
        // No server is started here; a file address over the same folder goes through the same
        // setting as a web address.
        GameSettings.Of(w.World).PictureServer = "file://" + GameHost.ServerFolder;
        w.Open(g);
        var cat = w.Cell("cat");
        // The log lines serve as the failure message, so a load that does not arrive can be
        // traced.
        Assert.True(w.StepUntil(() => cat.selfImage!.Texture != null), string.Join("\n", w.Logs.Lines.Select(l => l.Message)));
        Assert.False(cat.loadingPic!.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Touching_a_finished_work_opens_its_turnable_figure_with_name_and_story_when_allowed(int showStory)
    {
        using var w = GameHost.WithCollection();
        w.Prefs.SetInt("Lattice_cat", 1);
        var g = w.LoadMainGame(models: 2);
        // Set after LoadMainGame, which makes the config, and before the touch that opens the
        // detail view.
        Config.Instance.mypics_content_isshow = showStory;
        w.Open(g);
        w.Step(2);
        var detailRoot = PrickMakerMain.Instance.detailRoot!;

        // The unfinished dog is touched first: it must neither open the view nor record an event,
        // so the single event asserted later belongs to the cat.
        w.Click(w.Cell("dog").Node);
        Assert.False(g.Detail.Node.ActiveSelf);
        Assert.Empty(w.Events("my_pics_detail_show"));

        w.Click(w.Cell("cat").Node);
        Assert.True(g.Detail.Node.ActiveSelf);
        Assert.Single(w.Events("my_pics_detail_show"));
        var figure = g.Detail.modelGo!;
        var control = figure.GetComponent<PieceItemControl>()!;
        // The chain from the outside in is detailRoot, Outer, YrotateParent, XrotateParent,
        // figure. Yaw sits inside pitch, so a sideways drag spins the figure about its own tilted
        // axis.
        Assert.Same(control.XrotateParent, figure.Parent);
        Assert.Same(control.YrotateParent, figure.Parent!.Parent);
        Assert.Same(control.Outer, figure.Parent.Parent!.Parent);
        Assert.Same(detailRoot, control.Outer!.Parent);
        Assert.Equal(0.5f, figure.LocalPosition.Y, 4);
        Assert.Equal("cat", figure.Name);
        Assert.Equal("Tangerine Cat", g.Detail.modelName!.Value);
        Assert.Equal(showStory == 1, g.Detail.modelDesc!.Node.Parent!.ActiveSelf);
        if (showStory == 1) Assert.StartsWith("A little orange cat", g.Detail.modelDesc.Value);

        // Dragged sideways on the panel, the figure turns.
        var at = new Vector2(300, 900);
        // Press, move and release each get a frame. Ten pixels at a fifth of a degree each give
        // the -2 degrees expected below.
        w.World.Input.SetPointer(true, at);
        w.Step();
        w.World.Input.SetPointer(true, at + new Vector2(10, 0));
        w.Step();
        w.World.Input.SetPointer(false, at + new Vector2(10, 0));
        w.Step();
        Assert.True(Rotations.Angle(Rotations.AngleAxis(-2, Vector3.UnitY), control.XrotateParent!.LocalRotation) < 0.01f);

        g.Detail.Hide();
        w.Step();
        Assert.False(g.Detail.Node.ActiveSelf);
        // Hiding the detail view must also clear its figure from the stage, or figures would pile
        // up with each opening.
        Assert.Equal(0, detailRoot.ChildCount);

        g.View.Hide();
        Assert.False(g.Panel.ActiveSelf);
        // Closing the gallery brings the felting figure back.
        Assert.True(PrickMakerMain.Instance.pivotRoot!.ActiveSelf);
    }

    // Wide screens take the wide row values and move the detail texts in whole steps of 2048 pixels of height.
    [Theory]
    [InlineData(1080, 1920, false, 170f)]
    [InlineData(1536, 1536, true, 150f)]
    [InlineData(1536, 2048, true, 320f)]
    public void Layout_follows_the_screen_shape(int width, int height, bool wide, float nameY)
    {
        using var w = GameHost.WithCollection(width, height);
        w.Prefs.SetInt("Lattice_cat", 1);
        var g = w.LoadMainGame(models: 3);
        w.Open(g);
        w.Step(2);
        var line = g.View.collections!.GetShownRow(0)!.GetComponent<ListLine>()!;
        Assert.Equal(wide ? line.PadBaseSize : line.PhoneBaseSize, line.itemBaseSize);
        // The row's padding setting is cut to a whole number because the layout's padding is
        // compared as an integer.
        Assert.Equal((int)(wide ? line.PadleftPading : line.PhoneleftPading), line.cellParent!.Padding.Left);
        Assert.Equal(wide ? line.PadSpace : line.PhoneSpace, line.cellParent.Spacing);
        Assert.Equal(line.itemBaseSize.Y + 100, line.Node.GetComponent<RectTransform>()!.Size.Y);

        w.Click(w.Cell("cat").Node);
        // On wide screens the height is divided by 2048 and rounded down: 1536 gives 0 steps and
        // 150, 2048 gives one step and 320, so a step is worth 170. The narrow screen stays at
        // 170.
        Assert.Equal(nameY, g.Detail.modelName!.Node.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        Assert.Equal(0f, g.Detail.modelDesc!.Node.GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }
}
