using System.Globalization;
using Lintora.Engine;
using ZOSDK;

namespace Lintora.Game.Platform;

/// <summary>What the simulated ads look like on screen; the overlay panels implement it.</summary>
public interface IAdView
{
    void ShowBanner(bool top);
    void HideBanner();
    void ShowInterstitial(string scene);
    void HideInterstitial();
    void ShowRewardVideo(string scene);

    /// <summary>Seconds left of the video; 0 once it has played to the end.</summary>
    void SetRewardCountdown(int secondsLeft);

    void HideRewardVideo();
}

/// <summary>Which full-screen ad is on screen.</summary>
public enum DesktopAdShowing { None, Interstitial, RewardVideo }

/// <summary>
/// The ad aggregator of the desktop build, standing behind the Java ad manager's method names. It reports what happens
/// as state strings delivered to the ad bridge on the main thread, in the order open, then complete or interrupt, then
/// loaded again after a random 0 to 9 seconds.
/// </summary>
public sealed class DesktopAdProvider : IWorldSystem
{
    readonly List<(double Due, Action Act)> timers = new();
    World? world;
    int countdown;
    double nextTick;
    bool interstitialLoading;
    bool rewardLoading;

    /// <summary>Picks the reload delays; tests seed it.</summary>
    public Random Random { get; set; } = new();

    /// <summary>The panels on screen; null where there is no window (state strings still flow).</summary>
    public IAdView? View { get; set; }

    /// <summary>Length of a rewarded video in seconds.</summary>
    public int RewardVideoSeconds { get; set; } = 5;

    public bool InterstitialLoaded { get; private set; }
    public bool RewardVideoLoaded { get; private set; }
    public bool BannerShown { get; private set; }
    public bool BannerTop { get; private set; }
    public DesktopAdShowing Showing { get; private set; }

    /// <summary>True once the current rewarded video has played to the end.</summary>
    public bool RewardVideoWatched { get; private set; }

    /// <summary>Seconds left of the current rewarded video.</summary>
    public int RewardSecondsLeft => countdown;

    /// <summary>The scene label of the full-screen ad on screen.</summary>
    public string ShowingScene { get; private set; } = "";

    /// <inheritdoc/>
    public void Attach(World w) => world = w;

    World W => world ?? throw new InvalidOperationException("The ad provider is not attached to a world.");

    double Now => W.Time.UnscaledTime;

    /// <summary>The Java object answering the ad manager's method names.</summary>
    public JavaPeer CreatePeer() => new JavaPeer(AdsManager.AdsClass)
        .Method("initSdk", _ => InitSdk())
        .Method("showBanner", a => ShowBanner(a.Length > 1 && a[1] is true))
        .Method("hideBanner", _ => HideBanner())
        .Method("hasInterstitial", _ => (object)HasInterstitial)
        .Method("showInterstitial", a => ShowInterstitial(Text(a, 1)))
        .Method("hasRewardVideo", _ => (object)HasRewardVideo)
        .Method("showRewardVideo", a => ShowRewardVideo(Text(a, 1)))
        .Method("showFeedAd", a => Log.Info($"Feed ad of type {(a.Length > 0 ? a[0] : null)} requested; the desktop build shows none."))
        .Method("loadInterstitialAd", _ => LoadInterstitial())
        .Method("loadRewardedAd", _ => LoadRewardVideo())
        .Method("loadSplash", _ => { Send("SPLASH_REQUEST"); Send("SPLASH_LOADED"); })
        .Method("showSplash", _ => Send("SPLASH_IMPRESSION"))
        .Method("hasIntersPage", _ => (object)false)
        .Method("showIntersPage", _ => Send("INTERSPAGE_FAILED"))
        .Method("loadNativeAd", _ => Send("NATIVE_FAILED"))
        .Method("hasNative", _ => (object)false)
        .Method("showNativeAd", _ => Send("NATIVE_FAILED"))
        .Method("hideNative", _ => { })
        .Method("getRealCountry", _ => RegionInfo.CurrentRegion.TwoLetterISORegionName)
        .Method("getGDPRStatus", _ => (object)false)
        .Method("agreeGDPR", a => Log.Info($"GDPR consent: {(a.Length > 0 ? a[0] : null)}"))
        .Method("agreeCOPPA", a => Log.Info($"COPPA state: {(a.Length > 0 ? a[0] : null)}"))
        .Method("setAdSoundEnable", a => Log.Info($"Ad sound enabled: {(a.Length > 0 ? a[0] : null)}"))
        .Method("setChannel", a => Log.Info($"Ad channel: {Text(a, 0)}"))
        .Method("setSubChannel", a => Log.Info($"Ad sub-channel: {Text(a, 0)}"))
        .Method("initSdkStart", _ => Log.Info("Ad SDK start"))
        .Method("showAppDialog", a => Log.Info($"App download dialog: {(a.Length > 0 ? a[0] : null)}"));

    static string Text(object?[] args, int i) => i < args.Length && args[i] is string s ? s : "";

    void Send(string state) => JavaBridge.SendMessage(W, AdsManager.MessageObjectName, "Callback", state);

    void After(double seconds, Action act) => timers.Add((Now + seconds, act));

    int ReloadDelay() => Random.Next(0, 10);

    void InitSdk()
    {
        Send("INIT_SUCCEED");
        LoadInterstitial();
        LoadRewardVideo();
    }

    /// <summary>True when an interstitial is loaded and no full-screen ad is on screen.</summary>
    public bool HasInterstitial => InterstitialLoaded && Showing == DesktopAdShowing.None;

    /// <summary>True when a rewarded video is loaded and no full-screen ad is on screen.</summary>
    public bool HasRewardVideo => RewardVideoLoaded && Showing == DesktopAdShowing.None;

    // After a close the next ad loads quietly, as the reference provider does: open, close, loaded.
    void LoadInterstitial(bool announce = true)
    {
        if (InterstitialLoaded || interstitialLoading) return;
        interstitialLoading = true;
        if (announce) Send("INTERSTITIAL_REQUESTING");
        After(ReloadDelay(), () =>
        {
            interstitialLoading = false;
            InterstitialLoaded = true;
            Send("INTERSTITIAL_LOADED");
        });
    }

    void LoadRewardVideo(bool announce = true)
    {
        if (RewardVideoLoaded || rewardLoading) return;
        rewardLoading = true;
        if (announce) Send("REWARD_REQUESTING");
        After(ReloadDelay(), () =>
        {
            rewardLoading = false;
            RewardVideoLoaded = true;
            Send("REWARD_LOADED");
        });
    }

    void ShowBanner(bool top)
    {
        if (BannerShown && BannerTop == top) return;
        BannerShown = true;
        BannerTop = top;
        View?.ShowBanner(top);
        Send("BANNER_IMPRESSION");
    }

    void HideBanner()
    {
        if (!BannerShown) return;
        BannerShown = false;
        View?.HideBanner();
    }

    /// <summary>A press on the interstitial's offer.</summary>
    public void ClickInterstitial()
    {
        if (Showing == DesktopAdShowing.Interstitial) Send("INTERSTITIAL_CLICK");
    }

    /// <summary>A press on the playing video.</summary>
    public void ClickRewardVideo()
    {
        if (Showing == DesktopAdShowing.RewardVideo) Send("REWARD_CLICK");
    }

    /// <summary>A press on the banner.</summary>
    public void ClickBanner()
    {
        if (BannerShown) Send("BANNER_CLICK");
    }

    void ShowInterstitial(string scene)
    {
        if (!HasInterstitial)
        {
            Log.Warning("An interstitial was asked for while none is ready.");
            return;
        }
        InterstitialLoaded = false;
        Showing = DesktopAdShowing.Interstitial;
        ShowingScene = scene;
        View?.ShowInterstitial(scene);
        Send("INTERSTITIAL_OPEN");
    }

    /// <summary>The interstitial's close button.</summary>
    public void CloseInterstitial()
    {
        if (Showing != DesktopAdShowing.Interstitial) return;
        Showing = DesktopAdShowing.None;
        View?.HideInterstitial();
        Send("INTERSTITIAL_CLOSE");
        LoadInterstitial(announce: false);
    }

    void ShowRewardVideo(string scene)
    {
        if (!HasRewardVideo)
        {
            Send("REWARD_PLAY_ERROR");
            return;
        }
        RewardVideoLoaded = false;
        Showing = DesktopAdShowing.RewardVideo;
        ShowingScene = scene;
        RewardVideoWatched = false;
        countdown = Math.Max(0, RewardVideoSeconds);
        nextTick = Now + 1;
        View?.ShowRewardVideo(scene);
        View?.SetRewardCountdown(countdown);
        Send("REWARD_OPEN");
        if (countdown == 0) RewardVideoWatched = true;
    }

    /// <summary>The rewarded video's close button: a payout when it played to the end, an interruption before.</summary>
    public void CloseRewardVideo()
    {
        if (Showing != DesktopAdShowing.RewardVideo) return;
        Showing = DesktopAdShowing.None;
        View?.HideRewardVideo();
        Send(RewardVideoWatched ? "REWARD_COMPLETE" : "REWARD_CLOSE");
        LoadRewardVideo(announce: false);
    }

    /// <inheritdoc/>
    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.BeforeUpdate || world == null) return;
        double now = Now;
        if (Showing == DesktopAdShowing.RewardVideo && !RewardVideoWatched && now >= nextTick)
        {
            countdown--;
            nextTick += 1;
            if (countdown <= 0)
            {
                countdown = 0;
                RewardVideoWatched = true;
            }
            View?.SetRewardCountdown(countdown);
        }
        for (int i = 0; i < timers.Count;)
        {
            if (timers[i].Due > now) { i++; continue; }
            var act = timers[i].Act;
            timers.RemoveAt(i);
            act();
        }
    }
}
