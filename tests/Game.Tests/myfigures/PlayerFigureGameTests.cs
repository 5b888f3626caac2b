using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Hall;
using Lintora.Game.MyFigures;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.MyFigures;

/// <summary>A player's figure through the whole game: asked for at start, played, counted, kept, shown in its room.</summary>
public sealed class PlayerFigureGameTests : IDisposable
{
    readonly GameHost run = GameHost.WithGame();
    readonly string models = Path.Combine(Path.GetTempPath(), "lintora-models-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        run.Dispose();
        if (Directory.Exists(models)) Directory.Delete(models, true);
    }

    PlayerFigures Figures => run.World.GetSystem<PlayerFigures>();

    [Fact]
    public void A_figure_asked_for_at_start_is_played_at_once_then_kept_with_its_own_progress_and_no_star()
    {
        var w = run.World;
        var import = Figures.Import(TestModels.Write(models, "trio.glb", TestModels.ThreeNodes()));
        Assert.True(import.Ok, import.Message);
        string id = import.Figure!.Id;
        Figures.PlayNow = id;
        var bot = Autoplay.Install(w, 1);
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);
        var host = new HeadlessHost(w);
        Assert.True(host.RunUntil(() => w.Scenes.ActiveIndex == SceneNumbers.MainGame, 60 * 5));
        host.Step(2);
        Assert.Equal(id, PrickMakerMain.Instance.mainInfo?.mainModelName);

        Assert.True(host.RunUntil(() => w.Platform.QuitRequested, 60 * 600), "the level did not end");
        Assert.Equal(0, bot.ExitCode);
        Assert.Equal(1, run.Prefs.GetInt("Lattice_" + id, 0));
        // The player's figures earn no star: the stars stay the count of the packaged figures, which open the rooms.
        Assert.Equal(0, run.Prefs.GetInt("LockStarsCount", 0));
        Assert.False(run.Prefs.HasKey("Lattice_cat"));
        Assert.False(run.Find("StarText").ActiveInHierarchy);

        // The rooms: the packaged five, then "My figures", open from the start, holding the figure.
        var rooms = run.Manager.HallRoom;
        Assert.Equal(6, rooms.Count);
        Assert.Equal(RoomHallManager.PlayerRoomName, rooms[5].RoomHall_Name);
        Assert.Equal([id], rooms[5].RoomHall_List);
        Assert.False(run.Manager.IsLocked(5));

        // The model is kept in the data folder and comes back, with the same id, on the next start.
        var kept = Assert.Single(Directory.GetFiles(Figures.Folder));
        Assert.Equal("trio.glb", Path.GetFileName(kept));
        using var next = new World(new WorldOptions { Folders = run.Folders, AssetsRoot = w.Resources.Root });
        var again = next.GetSystem<PlayerFigures>().Figures;
        Assert.Equal(id, Assert.Single(again).Id);
        Assert.Equal("trio", again[0].Name);
        Assert.NotNull(next.Resources.LoadTemplate("Prefabs/" + id));
    }

    [Fact]
    public void A_model_dropped_on_the_hall_joins_the_my_figures_room_on_screen()
    {
        run.Boot(expectScene: SceneNumbers.MainGame);
        run.World.Scenes.LoadSceneNow(SceneNumbers.Hall);
        run.Step(3);
        var ui = RoomHall_UI.Instance;
        // Slide to the last room, "My figures", with the arrows.
        for (int i = 0; i < 8; i++)
        {
            ui.ClickManipulationRight();
            run.Step(3);
        }
        Assert.Equal(5, run.Manager.midRoomIndex);
        // Empty, the room says how it fills.
        Assert.Equal(GPLocalizeMgr.instance.GetLocalizedValue("ID_UI_MYFIG_EMPTY"), run.World.FindObjectOfType<FigureNotice>()?.Shown);
        Assert.Equal(GPLocalizeMgr.instance.GetLocalizedValue("ID_ROOMHALL_MyFigures"), ui.RoomName!.Value);
        Assert.NotEqual("", ui.RoomName.Value);

        string path = TestModels.Write(models, "pebble.glb", TestModels.VertexColoured());
        run.World.Input.DropFiles([path]);
        run.Step(3);
        var figure = Assert.Single(Figures.Figures);
        Assert.Equal([figure.Id], run.Manager.HallRoom[5].RoomHall_List);
        Assert.Contains("pebble", run.World.FindObjectOfType<FigureNotice>()!.Shown);
        // The room on screen was built again: its first cell holds the new figure's egg.
        var board = run.Manager.m_midRoom!.GetComponent<LatticeModel>()!;
        Assert.Equal(figure.Id, board.lattice[0].GetChild(0).Name);
        Assert.Equal(5, run.Manager.midRoomIndex);
    }

    [Fact]
    public void A_finished_figure_joins_the_works_gallery_with_its_picture_drawn_off_screen()
    {
        using var w = GameHost.WithCollection();
        var figures = w.World.GetSystem<PlayerFigures>();
        var red = figures.Import(TestModels.Write(models, "trio.glb", TestModels.ThreeNodes())).Figure!;
        var open = figures.Import(TestModels.Write(models, "pebble.glb", TestModels.VertexColoured())).Figure!;
        w.Prefs.SetInt("Lattice_" + red.Id, 1);
        var g = w.LoadMainGame(models: 2);
        w.Open(g);
        w.Step(2);

        var names = g.View.lines.SelectMany(l => l.datas).Select(d => d.imageName).ToList();
        Assert.Equal(["cat", "dog", red.Id], names);
        g.View.collections!.ScrollTo(1);
        w.Step(2);
        var cell = w.Cell(red.Id);
        Assert.Equal("trio", cell.nameLbl!.Value);
        Assert.True(cell.unlock);
        var picture = cell.selfImage!.Texture!;
        Assert.Equal(PlayerFigures.ThumbnailSize, picture.Width);
        // The figure fills the middle of its picture in its own colours; the corners stay see-through.
        int Alpha(int x, int y) => picture.Pixels[(y * picture.Width + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(picture.Width / 2, picture.Height / 2));
        int reddish = 0, greenish = 0;
        for (int i = 0; i < picture.Pixels.Length; i += 4)
        {
            if (picture.Pixels[i + 3] < 255) continue;
            if (picture.Pixels[i] > 2 * picture.Pixels[i + 1]) reddish++;
            if (picture.Pixels[i + 1] > 2 * picture.Pixels[i]) greenish++;
        }
        Assert.True(reddish > 1000 && greenish > 500, $"{reddish} red and {greenish} green pixels");
        Assert.False(cell.loadingPic!.Node.ActiveSelf);
        Assert.DoesNotContain(open.Id, names);
    }
}
