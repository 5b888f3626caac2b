/*
 * Runs the FakeAds component on panels built in code and records the AdsManager events it raises,
 * in order. Make wires the component to the panels; a test then shows an ad, steps time, closes it
 * and compares the list of events. Showing opens a panel, closing hides it, and some seconds later
 * a "loaded" event reports the next ad.
 */
using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Ads;

public sealed class FakeAdsTests
{
    static FakeAds Make(GameHost w, out AdPanels panels)
    {
        panels = AdPanels.Build(w.World, "FakeAdsPanels");
        var fake = new Node("FakeAds", w.World).AddComponent<FakeAds>();
        fake.TopBanner = panels.TopBanner;
        fake.BottomBanner = panels.BottomBanner;
        fake.Interstitial = panels.Interstitial;
        fake.RewardVideo = panels.RewardVideo;
        fake.rewardVideoCountTimeText = panels.RewardCountdown;
        // Three seconds keeps the test short and sets the times below: 3.2 s is past the end, 1 s
        // is an early close.
        fake.rewardVideoTimeLength = 3;
        return fake;
    }

    [Fact]
    public void A_watched_video_completes_then_reloads_and_an_early_close_interrupts()
    {
        using var w = GameHost.WithSdk();
        var fake = Make(w, out var panels);
        w.Step();
        Assert.Same(fake, FakeAds.instance);
        var seen = new List<string>();
        AdsManager.onRewardOpen += () => seen.Add("open");
        AdsManager.onRewardComplete += () => seen.Add("complete");
        AdsManager.onRewardInterrupt += () => seen.Add("interrupt");
        AdsManager.onRewardLoaded += () => seen.Add("loaded");

        fake.ShowRewardVideo();
        Assert.True(panels.RewardVideo.ActiveSelf);
        w.Step();
        Assert.Equal("3", panels.RewardCountdown.Value);
        w.StepSeconds(3.2);
        Assert.True(fake.isCompleteWatchRewardVideo);
        Assert.Equal("", panels.RewardCountdown.Value);
        fake.OnClickCloseRewardVideo();
        // isStop marks a close before the end. This video was complete, so it stays false and no
        // "interrupt" is recorded.
        Assert.False(fake.isStop);
        Assert.False(panels.RewardVideo.ActiveSelf);
        // The reload comes with a delay after the close, so the test steps 9.5 s before it expects
        // "loaded".
        w.StepSeconds(9.5);
        Assert.Equal(["open", "complete", "loaded"], seen);

        // Only the list is emptied; the handlers stay subscribed and record the second video as
        // well.
        seen.Clear();
        fake.ShowRewardVideo();
        w.StepSeconds(1);
        fake.OnClickCloseRewardVideo();
        Assert.True(fake.isStop);
        w.StepSeconds(5);
        // By now 1 + 5 s have passed, twice the video's length, and it still does not count as
        // watched: closing really stopped the countdown.
        Assert.False(fake.isCompleteWatchRewardVideo);
        w.StepSeconds(5);
        Assert.Equal(["open", "interrupt", "loaded"], seen);
    }

    [Fact]
    public void Interstitials_and_banners_raise_the_bridge_events()
    {
        using var w = GameHost.WithSdk();
        var fake = Make(w, out var panels);
        var seen = new List<string>();
        AdsManager.onInterstitialOpen += () => seen.Add("open");
        AdsManager.onInterstitialClose += () => seen.Add("close");
        AdsManager.onInterstitialLoaded += () => seen.Add("loaded");
        AdsManager.onBannerImpression += () => seen.Add("banner");

        fake.ShowBanner(true);
        Assert.True(panels.TopBanner.ActiveSelf);
        fake.HideBanner();
        Assert.False(panels.TopBanner.ActiveSelf);
        fake.ShowInterstitial();
        Assert.True(panels.Interstitial.ActiveSelf);
        fake.OnCloseInterstitial();
        Assert.False(panels.Interstitial.ActiveSelf);
        w.StepSeconds(9.5);
        // The banner raises its event on showing only; hiding it adds nothing to the list.
        Assert.Equal(["banner", "open", "close", "loaded"], seen);
    }
}
