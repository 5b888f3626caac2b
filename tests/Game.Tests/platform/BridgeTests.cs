/*
 * Drives the ad and tools bridge against a desktop ad provider and checks what reaches the game's
 * side. Most tests build a GameHost with the SDK installed, boot the ad objects with BootAds where
 * they need them, and then act through the bridge while moving time on by hand. Provider events
 * arrive during a stepped frame, so a test has to step before it looks at a callback's result.
 * Settings, registered Java classes and listeners are changed in the middle of a test to see which
 * answers follow them.
 */
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Common;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.Platform;

public sealed class BridgeTests
{
    [Fact]
    public void The_provider_reports_open_then_complete_then_loaded_on_the_main_thread()
    {
        using var w = GameHost.WithSdk();
        var (bridge, _) = w.BootAds();
        var seen = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // The thread check comes before the Add, so an event raised on another thread throws and
        // also leaves its name out of the list compared below.
        void Note(string s)
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            seen.Add(s);
        }
        AdsManager.onRewardOpen += () => Note("open");
        AdsManager.onRewardComplete += () => Note("complete");
        AdsManager.onRewardInterrupt += () => Note("interrupt");
        AdsManager.onRewardLoaded += () => Note("loaded");
        AdsManager.onInterstitialOpen += () => Note("i-open");
        AdsManager.onInterstitialClose += () => Note("i-close");
        AdsManager.onInterstitialLoaded += () => Note("i-loaded");

        // The call itself raises nothing; "open" is delivered by the next frame, which is why the
        // list must still be empty before Step.
        bridge.ShowRewardVideo("PN_Gold");
        Assert.Empty(seen);
        w.Step();
        Assert.Equal(["open"], seen);
        Assert.False(bridge.IsAvailableRewardVideo());
        // Half a second past the video's length makes the close count as a full watch, giving
        // "complete" rather than "interrupt".
        w.StepSeconds(w.Ads.RewardVideoSeconds + 0.5);
        w.Ads.CloseRewardVideo();
        w.Step();
        Assert.Equal(["open", "complete"], seen);
        // The next video is fetched after the last one closes, so availability returns only once
        // "loaded" has arrived.
        w.StepSeconds(10);
        Assert.Equal(["open", "complete", "loaded"], seen);
        Assert.True(bridge.IsAvailableRewardVideo());

        seen.Clear();
        bridge.ShowRewardVideo("");
        // One second is too short for the video to pay, so this close must report "interrupt".
        w.StepSeconds(1);
        w.Ads.CloseRewardVideo();
        bridge.ShowInterstitial("LoadNextMesh");
        w.Ads.CloseInterstitial();
        w.StepSeconds(10);
        // The show and close events have a fixed order. The two reloads may finish in either
        // order, so the remaining names are sorted before they are compared.
        Assert.Equal(["open", "interrupt", "i-open", "i-close"], seen.Take(4));
        Assert.Equal(["i-loaded", "loaded"], seen.Skip(4).Order());
    }

    [Fact]
    public void Availability_answers_from_what_is_loaded()
    {
        using var w = GameHost.WithSdk();
        // Skipping the wait leaves both ad kinds unloaded, so the first show request below has
        // nothing to put on screen and must leave Showing at None.
        var (bridge, _) = w.BootAds(waitForAds: false);
        Assert.False(bridge.IsAvailableInterstitial());
        bridge.ShowInterstitial("");
        w.Step();
        Assert.Equal(DesktopAdShowing.None, w.Ads.Showing);
        w.StepSeconds(10);
        Assert.True(bridge.IsAvailableInterstitial());
        Assert.True(bridge.IsAvailableRewardVideo());
        // While the interstitial is up the rewarded video is refused as well, although it was
        // available a moment before; no frame is needed for the answer to change.
        bridge.ShowInterstitial("");
        Assert.False(bridge.IsAvailableInterstitial());
        Assert.False(bridge.IsAvailableRewardVideo());
    }

    [Fact]
    public void A_banner_is_shown_once_and_counted_as_an_impression()
    {
        using var w = GameHost.WithSdk();
        var (_, ads) = w.BootAds();
        int shows = 0;
        GPAdsManager.OnBannerShow += () => shows++;
        // Two requests before one frame must still give a single impression, so the count is 1 and
        // not 2.
        ads.ShowBanner();
        ads.ShowBanner();
        w.Step();
        Assert.True(w.Ads.BannerShown);
        Assert.False(w.Ads.BannerTop);
        Assert.Equal(1, shows);
        ads.DestoryBanner();
        Assert.False(w.Ads.BannerShown);
    }

    [Fact]
    public void Without_the_ad_manager_class_the_sdk_is_never_started()
    {
        using var w = GameHost.WithSdk();
        // The class has to go before BootAds, because starting the ad objects is what looks for
        // it. The failure shows up as a log line, and availability then answers false instead of
        // throwing.
        JavaBridge.Unregister(AdsManager.AdsClass);
        var (bridge, ads) = w.BootAds();
        Assert.True(w.Logs.Contains("聚合初始化异常"));
        Assert.False(bridge.IsAdsInitSucceed());
        Assert.False(ads.IsAvailableRewardVideo());
        Assert.False(ads.IsAviableInterstitial("back_menu"));
    }

    [Fact]
    public void Tools_answer_from_settings_and_report_vibration()
    {
        using var w = GameHost.WithSdk();
        GameSettings.Of(w.World).ChannelName = "Taptap";
        GameSettings.Of(w.World).VersionName = "2.3.1";
        GameSettings.Of(w.World).VersionCode = 231;
        Assert.Equal("Taptap", CommonUtils.GetChannelName("CHANNEL_NAME"));
        // Only the known key reads the channel from the settings; another key yields an empty
        // string.
        Assert.Equal("", CommonUtils.GetChannelName("OTHER_KEY"));
        Assert.Equal("2.3.1", CommonUtils.GetVerName());
        Assert.Equal(231, CommonUtils.GetVerCode());
        Assert.True(CommonUtils.CheckAndroidPermission("android.permission.READ_PHONE_STATE"));

        // The first call has no listener and shows only in the log; the second, made after
        // subscribing, hands its 35 ms to the handler.
        CommonUtils.Vibrator(20);
        Assert.True(w.Logs.Contains("Vibrate 20 ms"));
        long felt = 0;
        DesktopTools.Vibrated += ms => felt = ms;
        CommonUtils.Vibrator(35);
        Assert.Equal(35, felt);
    }

    [Fact]
    public void Without_the_tools_class_the_channel_is_empty()
    {
        using var w = GameHost.WithSdk();
        JavaBridge.Unregister(CommonUtils.ToolsClass);
        // Caches are cleared after the class is unregistered, so the calls below cannot be
        // answered from a lookup kept from earlier. Texts then fall back to empty and the version
        // code to 0.
        DesktopSdk.ResetBridgeCaches();
        Assert.Equal("", CommonUtils.GetChannelName("CHANNEL_NAME"));
        Assert.Equal("", CommonUtils.GetVerName());
        Assert.Equal(0, CommonUtils.GetVerCode());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_switch_answers_the_setting(bool developer)
    {
        using var w = GameHost.WithSdk();
        GameSettings.Of(w.World).DeveloperMode = developer;
        var (_, ads) = w.BootAds(waitForAds: false);
        Assert.Equal(developer, ads.DevloperClick());
    }

    [Fact]
    public void The_tracker_token_follows_the_channel()
    {
        using var w = GameHost.WithSdk();
        var (bridge, _) = w.BootAds(waitForAds: false);
        // The bridge is booted once and the channel changed between calls, so each call has to
        // read the setting afresh. The first Huawei token is taken before the override is stored,
        // and Xiaomi, having no token of its own, gets the default one.
        GameSettings.Of(w.World).ChannelName = "Huawei";
        string huawei = bridge.InitAdjustWithAndroid();
        GameSettings.Of(w.World).ChannelName = "Xiaomi";
        string unlisted = bridge.InitAdjustWithAndroid();
        GameSettings.Of(w.World).Attribution["tracker_Huawei"] = "abcdefg";
        Assert.Matches("^[a-z0-9]{7}$", huawei);
        Assert.Equal(AttributionTokens.Get(GameSettings.Of(w.World), AttributionTokens.TrackerDefault), unlisted);
        Assert.NotEqual(huawei, unlisted);
        // With the "tracker_Huawei" entry now in the settings, the same channel answers the stored
        // value.
        GameSettings.Of(w.World).ChannelName = "Huawei";
        Assert.Equal("abcdefg", bridge.InitAdjustWithAndroid());
    }

    [Fact]
    public void A_missing_java_method_is_an_error_line_not_a_crash()
    {
        using var w = GameHost.WithSdk();
        var activity = AndroidManager.GetCurrentlyActivity();
        Assert.NotNull(activity);
        // The failed call yields null and the log line names the method, so a caller sees a
        // missing result and not an exception.
        Assert.Null(activity!.Call<string>("noSuchMethod", 1));
        Assert.True(w.Logs.Contains("noSuchMethod"));
    }
}
