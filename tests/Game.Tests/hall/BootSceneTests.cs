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

namespace Lintora.Game.Tests.Hall;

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
        // The first frame shows the splash alone; the run-long objects come with the next, the packaged texts and
        // room list ready at once.
        run.Step();
        Assert.Null(Config.InstanceOrNull);
        run.Step();
        Assert.NotNull(Config.InstanceOrNull);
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
        run.LoadBoot();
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

    // What a first start reports and stores from the splash to the first level, as the boot did when it made
    // everything before its first frame.
    static readonly string[] FirstStartReport =
    [
        "track app_open", "user_set in_date", "user_set install_version", "user_set version", "user_set build",
        "user_set current_model_name", "track levelstart",
        "store UserChooseAgree True", "store FisterEnter True", "store install_version True", "store FirstLaunchDate True",
    ];

    [Fact]
    public void A_first_start_stepped_frame_by_frame_reports_and_stores_what_it_did_when_made_at_once()
    {
        run = GameHost.WithGame(consented: false);
        var w = run.World;
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);
        bool Shown(string name) => w.FindObjectsOfType<Button>().Any(b => b.Node.Name == name && b.Node.ActiveInHierarchy);
        // As a person does: wait for the dialog, press Agree, wait for the notice, press OK, wait for the first level.
        Assert.True(run.StepUntil(() => Shown("AgreeButton")));
        run.Step(10);
        run.ClickButton("AgreeButton");
        Assert.True(run.StepUntil(() => Shown("ConfirmButton")));
        run.Step(30);
        run.ClickButton("ConfirmButton");
        Assert.True(run.StepUntil(() => w.Scenes.ActiveIndex == SceneNumbers.MainGame));

        var report = run.Sink.ReadAll().Select(l => (string?)l["type"] + " " + ((string?)l["event"] ?? string.Join(",", l["properties"]!.AsObject().Select(p => p.Key))))
            .Concat(new[] { UserChoose.AgreeKey, "FisterEnter", "install_version", "FirstLaunchDate" }.Select(k => $"store {k} {run.Prefs.HasKey(k)}"))
            .ToArray();
        Assert.Equal(FirstStartReport, report);
    }
}
