/*
 * Boots the game through SdkBoot as scene 0, waits for the ads, then moves to a bare second scene.
 * The ad, analytics and sound objects must survive the change, and a rewarded video must still pay
 * through them afterwards.
 */
using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Economy;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;
using Lintora.Game.Sound;

namespace Lintora.Game.Tests.Platform;

public sealed class SdkBootTests
{
    [Fact]
    public void The_boot_objects_start_the_sdk_report_the_launch_and_outlive_the_boot_scene()
    {
        using var w = GameHost.WithSdk();
        w.World.Scenes.Register(0, "Boot", SdkBoot.Build);
        w.World.Scenes.Register(1, "RoomHall", _ => new Node("RoomHall"));
        w.World.Scenes.LoadSceneNow(0);
        // Ten seconds cover the SDK start and the first ad loads that the checks below rely on.
        w.StepSeconds(10);

        Assert.NotNull(AdsManager.instance);
        Assert.True(AdsManager.instance!.IsAdsInitSucceed());
        Assert.True(GPAdsManager.instance!.IsAvailableRewardVideo());
        Assert.Single(w.Events("app_open"));
        Assert.True(w.Logs.Contains("插屏广告加载成功"));

        // LoadScene takes effect over the following frames, unlike LoadSceneNow above, so the
        // survival checks come after two steps.
        w.World.Scenes.LoadScene(1);
        w.Step(2);
        Assert.False(AdsManager.instance.IsDestroyed);
        Assert.False(GPAdsManager.instance!.IsDestroyed);
        Assert.False(TGAEvent.Instance.IsDestroyed);
        Assert.False(SoundManager.Instance.IsDestroyed);

        // A video still pays after the scene change: the handlers stayed attached.
        int paid = 0;
        GPAdsManager.OnWatchRewardedCompleted += () => paid++;
        GPAdsManager.instance.ShowRewarded(RewardType.PN_Gold);
        // The video has to run past its full length before it is closed, or it would not pay.
        w.StepSeconds(w.Ads.RewardVideoSeconds + 0.5);
        w.Ads.CloseRewardVideo();
        w.Step(2);
        // Exactly one payment is expected, so handlers attached twice would fail here just as lost
        // ones would.
        Assert.Equal(1, paid);
    }
}
