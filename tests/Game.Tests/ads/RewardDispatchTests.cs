/*
 * Follows a reward from the request for a video to the one requester that is paid. ShowRewarded
 * stores the wanted kind in the static GPAdsManager.rewardType; on completion the static event
 * calls the subscribers in turn, and the first of that kind pays and sets the field back to
 * Normal. An early close raises the close event and pays nobody. The tests go through the desktop
 * ad window or send state strings to the bridge, and count payments, closes, preferences and
 * tracking events.
 */
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Economy;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.Ads;

public sealed class RewardDispatchTests
{
    /// <summary>A requester as the game's reward offers are written: it acts only on its own kind and resets it.</summary>
    sealed class Requester(RewardType kind)
    {
        public int Paid;
        public int Closed;

        public void Subscribe()
        {
            // Handlers of a C# event run in the order they were added, so the order of the
            // Subscribe calls decides which of two equal requesters is paid.
            GPAdsManager.OnWatchRewardedCompleted += OnCompleteReward;
            GPAdsManager.OnCloseRewardVideo += OnClose;
        }

        void OnCompleteReward()
        {
            if (GPAdsManager.rewardType != kind) return;
            // Resetting the shared kind is what makes the payment single: later handlers of the
            // same event see Normal and return.
            GPAdsManager.rewardType = RewardType.Normal;
            Paid++;
        }

        void OnClose()
        {
            Closed++;
            // After an early close this requester can no longer be paid by a later video, even one
            // of its own kind.
            GPAdsManager.OnWatchRewardedCompleted -= OnCompleteReward;
        }
    }

    static void WatchToTheEnd(GameHost w)
    {
        // Checked first, because stepping time with no video open would make the later checks fail
        // for a less clear reason.
        Assert.Equal(DesktopAdShowing.RewardVideo, w.Ads.Showing);
        w.StepSeconds(w.Ads.RewardVideoSeconds + 0.5);
        Assert.True(w.Ads.RewardVideoWatched);
        w.Ads.CloseRewardVideo();
        w.Step(2);
    }

    [Fact]
    public void Two_handlers_of_one_kind_pay_once_per_completed_video()
    {
        using var w = GameHost.WithSdk();
        var (_, ads) = w.BootAds();
        var first = new Requester(RewardType.PN_Gold);
        var second = new Requester(RewardType.PN_Gold);
        var needle = new Requester(RewardType.Pn_Reward);
        first.Subscribe();
        needle.Subscribe();
        second.Subscribe();

        Assert.True(ads.IsAvailableRewardVideo());
        // Set before the request, since it supplies the "position" of the two tracking events
        // checked below.
        EnumEvent.track_Reward = TrackEvent_Reward.more_gold;
        ads.ShowRewarded(RewardType.PN_Gold);
        Assert.Equal("PN_Gold", w.Ads.ShowingScene);
        WatchToTheEnd(w);

        // first sees PN_Gold, resets it and pays. needle and second run after it and see Normal,
        // so both stay at 0.
        Assert.Equal((1, 0, 0), (first.Paid, second.Paid, needle.Paid));
        // Closing a video that was watched to the end does not raise the close event, so the three
        // requesters stay subscribed for the next video.
        Assert.Equal(0, first.Closed);
        Assert.Equal(RewardType.Normal, GPAdsManager.rewardType);
        Assert.Equal(1, w.Prefs.GetInt("ShowRewardedCount"));
        Assert.Equal(1, w.Prefs.GetInt("first_two_rewards"));
        Assert.Equal(1, w.Prefs.GetInt("first_two_ads"));
        Assert.Equal("more_gold", (string?)Assert.Single(w.Events("ad_triger2"))["properties"]!["position"]);
        Assert.Equal("more_gold", (string?)Assert.Single(w.Events("ad_show2"))["properties"]!["position"]);

        // The next video of another kind pays its own requester only.
        w.StepSeconds(10);
        ads.ShowRewarded(RewardType.Pn_Reward);
        WatchToTheEnd(w);
        Assert.Equal((1, 0, 1), (first.Paid, second.Paid, needle.Paid));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_tells_the_requesters()
    {
        using var w = GameHost.WithSdk();
        var (_, ads) = w.BootAds();
        var gold = new Requester(RewardType.PN_Gold);
        gold.Subscribe();
        int interrupts = 0;
        AdsManager.onRewardInterrupt += () => interrupts++;

        ads.ShowRewarded(RewardType.PN_Gold);
        // Shorter than the video, so the close below counts as an interruption.
        w.StepSeconds(1.5);
        w.Ads.CloseRewardVideo();
        w.Step(2);

        Assert.Equal((0, 1, 1), (gold.Paid, gold.Closed, interrupts));
        // No handler ran to reset the kind, so it keeps the value of the abandoned request until
        // something else sets it.
        Assert.Equal(RewardType.PN_Gold, GPAdsManager.rewardType);
        // Counted when the video is shown, so an abandoned one counts as well, while
        // first_two_rewards waits for a completion.
        Assert.Equal(1, w.Prefs.GetInt("ShowRewardedCount"));
        Assert.Equal(0, w.Prefs.GetInt("first_two_rewards"));
        // An early close is stamped too, and that stored time is what the interstitial cooldown is
        // measured from.
        Assert.True(w.Prefs.HasKey("LastPlayADSTime"));
        Assert.Empty(w.Events("ad_show2"));
        Assert.True(w.Logs.Contains("中途关闭广告"));
    }

    [Fact]
    public void With_ads_off_ShowRewarded_pays_before_returning()
    {
        using var w = GameHost.WithSdk();
        w.MakeConfig().shouldShowADS = false;
        var (_, ads) = w.BootAds();
        var cumulative = new Requester(RewardType.Pn_Cumulative);
        cumulative.Subscribe();

        ads.ShowRewarded(RewardType.Pn_Cumulative);

        // No frame is stepped between the call and this check: the completion event is raised
        // inside ShowRewarded. A caller must therefore subscribe before it asks.
        Assert.Equal(1, cumulative.Paid);
        Assert.Equal(1, w.Prefs.GetInt("ShowRewardedCount"));
        Assert.Equal(DesktopAdShowing.None, w.Ads.Showing);
        // The loaded video was not used up; the reward was paid without opening it.
        Assert.True(w.Ads.RewardVideoLoaded);
        w.Step(2);
        Assert.Empty(w.Events("ad_triger2"));
    }

    [Theory]
    [InlineData("reward_complete")]
    [InlineData("Reward_Complete")]
    [InlineData("REWARD_COMPLETE ")]
    [InlineData(" REWARD_COMPLETE")]
    public void A_state_string_in_other_letters_is_ignored(string message)
    {
        using var w = GameHost.WithSdk();
        var (bridge, _) = w.BootAds();
        var gold = new Requester(RewardType.PN_Gold);
        gold.Subscribe();
        // Set by hand because no video is requested here; without it the requester would ignore
        // even the right string.
        GPAdsManager.rewardType = RewardType.PN_Gold;

        bridge.Callback(message);
        Assert.Equal(0, gold.Paid);
        Assert.Equal(RewardType.PN_Gold, GPAdsManager.rewardType);

        // The exact string pays the same requester, which proves that it was listening and that
        // letter case or a stray space alone made the difference above.
        bridge.Callback("REWARD_COMPLETE");
        Assert.Equal(1, gold.Paid);
    }

    [Fact]
    public void Reward_close_interrupts_even_after_a_completion()
    {
        using var w = GameHost.WithSdk();
        var (bridge, _) = w.BootAds();
        var seen = new List<string>();
        AdsManager.onRewardComplete += () => seen.Add("complete");
        AdsManager.onRewardInterrupt += () => seen.Add("interrupt");
        bridge.Callback("REWARD_COMPLETE");
        bridge.Callback("REWARD_CLOSE");
        // The bridge does not remember the completion: REWARD_CLOSE raises the interrupt whatever
        // came before, so a listener must not take it to mean that nothing was paid.
        Assert.Equal(["complete", "interrupt"], seen);
    }

    [Fact]
    public void A_second_manager_neither_replaces_the_first_nor_counts_twice()
    {
        using var w = GameHost.WithSdk();
        var (bridge, first) = w.BootAds();
        var second = new Lintora.Engine.Node("GPAdsManager2", w.World).AddComponent<GPAdsManager>();
        w.Step();
        Assert.Same(first, GPAdsManager.instance);
        int paid = 0;
        GPAdsManager.OnWatchRewardedCompleted += () => paid++;
        bridge.Callback("REWARD_COMPLETE");
        // If the second manager also listened to the bridge, one completion would be raised twice
        // and this would be 2.
        Assert.Equal(1, paid);
        Assert.Equal(1, w.Prefs.GetInt("first_two_rewards"));
        // The extra manager is left alive but idle; it is not destroyed for being a duplicate.
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Init_state_follows_the_latest_answer()
    {
        using var w = GameHost.WithSdk();
        var (bridge, _) = w.BootAds();
        Assert.True(bridge.IsAdsInitSucceed());
        bridge.Callback("INIT_FAIL");
        // A failure after an earlier success takes the state back, and a later success restores
        // it, so callers should ask each time and not keep the answer.
        Assert.False(bridge.IsAdsInitSucceed());
        bridge.Callback("INIT_SUCCEED");
        Assert.True(bridge.IsAdsInitSucceed());
    }
}
