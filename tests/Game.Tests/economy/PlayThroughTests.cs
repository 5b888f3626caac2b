using Lintora.Engine;
using Lintora.Game.Tests.stage;

namespace Lintora.Game.Tests.economy;

/// <summary>The felting scene with the economy screens, played by the pointer bot over the generated content.</summary>
public sealed class PlayThroughTests : IDisposable
{
    readonly StageWorld w;
    readonly Action<World, MainGameScene.Parts> addPanels = (_, parts) => EconomyPanels.AddToMainGame(parts);

    public PlayThroughTests()
    {
        EconomyWorld.ResetEconomy();
        w = new StageWorld();
        DontLose(Config.Instance.Node);
        var loc = GPLocalizeMgr.instance;
        loc.Init();
        DontLose(loc.Node);
        EconomyPanels.EnsureNeedleCatalogue(w.World);
        MainGameScene.Built += addPanels;
        w.World.Scenes.Register(GameScenes.Hall, "RoomHall", _ => EconomyPanels.AddToHall(Widgets.OverlayCanvas("HallUI", 0).Node));
    }

    void DontLose(Node n) => w.World.DontDestroyOnLoad(n);

    public void Dispose()
    {
        MainGameScene.Built -= addPanels;
        w.Dispose();
        EconomyWorld.ResetEconomy();
    }

    [Fact]
    public void Two_levels_are_felted_counted_on_the_finish_screen_and_the_second_opens_the_chest()
    {
        var prefs = w.Sdk.Prefs;
        w.Load();
        var scenes = new List<string>();
        w.World.Scenes.SceneLoaded += s => scenes.Add(s.Name);
        var bot = Autoplay.Install(w.World, 2);
        Assert.Equal("cat", EconomyLinks.GetLatticeSelect());
        // The stage felts with the selected needle's reach and speed.
        Assert.Equal(PokingNeedleManager.Instance.curPnRange, StageLinks.NeedleRange());

        int frames = 0;
        while (frames < 30 * 60 * 12 && !w.World.Platform.QuitRequested)
        {
            w.Step();
            frames++;
        }
        Assert.True(w.World.Platform.QuitRequested, $"bot still playing after {frames} frames");
        Assert.Equal(0, bot.ExitCode);
        Assert.Equal(["RoomHall", "MainGame"], scenes);

        Assert.Equal(2, prefs.GetInt("curModelIndex_"));
        Assert.Equal(1, prefs.GetInt("Lattice_cat"));
        Assert.Equal(1, prefs.GetInt("Lattice_dog"));
        Assert.Equal(2, prefs.GetInt("LockStarsCount"));
        Assert.Equal(2, prefs.GetInt("completeIndex"));
        Assert.Equal(1, prefs.GetInt("LoadNextLevel"));
        Assert.Equal(2, w.Stage.curModelIndex);

        var finish = UIFinish.Instance;
        Assert.Equal("chuozhen2", finish.curPN!.pn_Name);
        w.Seconds(2);
        Assert.Equal(2, finish.finishSlider_go.Count(m => m.GetChild(0).ActiveSelf));
        Assert.Equal(1f, finish.treasureChestCanvas!.Alpha);
        Assert.False(w.Stage.pivotRoot!.ActiveSelf);
        Assert.True(UITop.Instance.pokingButton!.ActiveSelf);
        Assert.Equal(1f, UITop.Instance.returnCanvas!.Alpha);
        // The needle the stage shows is the selected one, made by the needle list when the scene started.
        Assert.Equal("chuozhen0", w.Input.pnTools!.GetChild(0).Name);
    }
}
