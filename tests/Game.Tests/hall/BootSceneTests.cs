using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Sound;

namespace Lintora.Game.Tests.hall;

/// <summary>The boot scene's objects for the whole run, its splash, and the cover scene that must not break the flow.</summary>
public sealed class BootSceneTests : IDisposable
{
    GameHost? run;

    public void Dispose() => run?.Dispose();

    [Fact]
    public void The_boot_makes_the_run_long_objects_and_they_outlive_its_splash()
    {
        run = GameHost.WithGame(store: p => p.SetInt("curModelIndex_", 1));
        var w = run.World;
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);
        Assert.NotNull(w.Roots.Single(r => r.Name == "BootSplash").FindDeep("Logo"));
        Assert.True(GPLocalizeMgr.instance.isReady);
        Assert.True(RoomHallData.Instance.IsLoaded);
        run.Boot(SceneNumbers.Hall);
        Component[] kept = [Config.Instance, TGAEvent.Instance, SoundManager.Instance, AdsManager.instance!, GPAdsManager.instance!,
            RoomHallData.Instance, RoomHallManager.Instance, GPLocalizeMgr.instance, AsyncTaskLoader.inst];
        Assert.All(kept, c => Assert.False(c.IsDestroyed));
        Assert.DoesNotContain(w.Roots, r => r.Name == "BootSplash");
        Assert.Single(w.FindObjectsOfType<RoomHallManager>());
        // The configuration read the channel through the SDK stand-ins, which were there before it.
        Assert.True(run.Logs.Contains("===platform：Official"));
    }

    [Fact]
    public void The_cover_scene_after_the_start_step_hands_back_to_the_hall()
    {
        run = GameHost.WithGame(store: p => p.SetInt("curModelIndex_", 1));
        run.Boot(SceneNumbers.Hall);
        Config.Instance.IDFARequestCallBack("authorized");
        run.StepSeconds(1.2);
        Assert.Equal(SceneNumbers.Cover, run.World.Scenes.ActiveIndex);
        run.StepSeconds(1.2);
        Assert.Equal(SceneNumbers.Hall, run.World.Scenes.ActiveIndex);
        Assert.NotNull(run.Manager.m_midRoom);
    }

    [Fact]
    public void The_cover_scene_before_the_start_step_leaves_the_start_to_it()
    {
        run = GameHost.WithGame();
        run.World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        Config.Instance.IDFARequestCallBack("denied");
        run.StepSeconds(1.3);
        Assert.Equal(SceneNumbers.Cover, run.World.Scenes.ActiveIndex);
        run.StepSeconds(1.5);
        Assert.Equal(SceneNumbers.MainGame, run.World.Scenes.ActiveIndex);
        Assert.Equal("cat", run.Manager.curLatticeSelect);
    }

    [Fact]
    public void A_first_start_waits_for_the_consent_before_the_first_level()
    {
        run = GameHost.WithGame(consented: false);
        var w = run.World;
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);
        run.StepSeconds(4);
        Assert.Equal(SceneNumbers.Boot, w.Scenes.ActiveIndex);
        Assert.True(UserChoose.ConsentPending);
        run.Click(run.Find("AgreeButton"));
        run.Step(3);
        Assert.Equal(SceneNumbers.MainGame, w.Scenes.ActiveIndex);
        Assert.Equal("cat", run.Manager.curLatticeSelect);
        Assert.Equal(1, run.Prefs.GetInt(UserChoose.AgreeKey, 0));
    }
}
