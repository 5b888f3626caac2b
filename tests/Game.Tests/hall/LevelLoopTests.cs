using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Hall;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Hall;

/// <summary>The road of one level through the real scenes, played by the stage's bot with pointer input only.</summary>
public sealed class LevelLoopTests : IDisposable
{
    GameHost? run;

    public void Dispose() => run?.Dispose();

    [Fact]
    public void A_finished_figure_earns_a_star_in_the_hall_and_the_next_figure_follows()
    {
        run = GameHost.WithGame();
        var w = run.World;
        var bot = Autoplay.Install(w, 2);
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);
        var host = new HeadlessHost(w);
        Assert.True(host.RunUntil(() => w.Scenes.ActiveIndex == SceneNumbers.MainGame, 60 * 5));
        Assert.Equal("cat", run.Manager.curLatticeSelect);

        // The bot felts and places every piece, then presses the finish screen's Next: the hall comes first.
        Assert.True(host.RunUntil(() => w.Scenes.ActiveIndex == SceneNumbers.Hall, 60 * 600), "the hall did not follow the first level");
        host.Step(2);
        Assert.Equal("1", RM_UI_Manager.Instance.StarsCountText!.Value);
        Assert.True(run.Prefs.HasKey("Lattice_cat"));
        Assert.Equal(1, run.Prefs.GetInt("curModelIndex_", 0));
        Assert.Equal(1, run.Prefs.GetInt("complete_FirstLevel_ShowTips", 0));
        Assert.Equal(["dog", "bunny", "chick", "panda"], run.Manager.curRoomInfoIncomplete);
        double hallAt = w.Time.Time;

        // A second later the felting scene plays the room's next figure.
        Assert.True(host.RunUntil(() => w.Scenes.ActiveIndex == SceneNumbers.MainGame, 60 * 3));
        Assert.InRange(w.Time.Time - hallAt, 0.8, 1.3);
        Assert.Equal("dog", run.Manager.curLatticeSelect);
        host.Step(2);
        Assert.Equal("dog", PrickMakerMain.Instance.mainInfo?.mainModelName);
        Assert.Equal(1, run.Prefs.GetInt("LockStarsCount", 0));
        Assert.Equal(1, bot.LevelsFinished);
    }
}
